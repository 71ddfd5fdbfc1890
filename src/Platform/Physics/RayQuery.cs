/*
 * Casts rays against the physics world or against one collider. Each cast runs in a fixed order:
 * Begin copies the arguments into static fields, Walk or the loop in CastCollider offers candidate
 * shapes, Test keeps hits, and End closes the cast. Because those fields are shared, casts must
 * not overlap or run on several threads. Distances count in lengths of the direction vector, so
 * they are world units only when it has unit length.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Throttlevale.Physics;

/// <summary>
/// Ray casts. The dynamic tree walks the candidates along the ray; each one is tested here (never by the tree, whose
/// filter is told to skip it), so a cast can gather the nearest hit or all hits in one walk. Triangles use our own
/// test, which counts hits on shared edges (Jitter's misses them).
/// </summary>
internal static class RayQuery
{
    private static JVector _origin, _direction;
    private static float _maxDistance;
    private static int _mask;
    private static bool _hitTriggers, _all, _found;
    private static Rigidbody? _ignore;
    private static RaycastHit _best;
    /// <summary>
    /// Emptied only by All and Reset. Callers of All receive this very list, so they must copy what
    /// they want to keep.
    /// </summary>
    private static readonly List<RaycastHit> Found = new(16);
    private static readonly DynamicTree.RayCastFilterPre Visitor = Visit;
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        // The sort is not stable, so equal distances fall back to the collider id to keep the
        // order repeatable.
        return d != 0 ? d : (a.Collider?.InstanceId ?? 0).CompareTo(b.Collider?.InstanceId ?? 0);
    };

    /// <summary>Nearest hit, or false.</summary>
    public static bool Nearest(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        Begin(origin, direction, maxDistance, mask, hitTriggers, ignore, all: false);
        Walk();
        hit = _found ? _best : default;
        bool found = _found;
        End();
        return found;
    }

    /// <summary>All hits nearest first, in <see cref="Found"/> until the next cast.</summary>
    public static List<RaycastHit> All(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers)
    {
        Found.Clear();
        Begin(origin, direction, maxDistance, mask, hitTriggers, null, all: true);
        Walk();
        End();
        CollectionsMarshal.AsSpan(Found).Sort(ByDistance);
        return Found;
    }

    public static bool CastCollider(PhysicsCollider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        // The direction must not be zero, since it is normalized here. Visit is bypassed, so
        // layer, trigger and ignore filters play no part.
        Begin(origin, Vector3.Normalize(direction), maxDistance, -1, true, null, all: false);
        foreach (RigidBodyShape s in c.Shapes)
        {
            JBoundingBox box = s.WorldBoundingBox;
            // The box test is a cheap rejection before the exact one in Test.
            if (!box.RayIntersect(in _origin, in _direction, out float enter) || enter > _maxDistance) continue;
            Test(s, c);
        }
        hit = _found ? _best : default;
        bool found = _found;
        End();
        return found;
    }

    private static void Begin(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, Rigidbody? ignore, bool all)
    {
        _origin = origin;
        _direction = direction;
        // NaN becomes 0, which yields no hits: Walk skips the tree, and Test accepts only
        // distances above 0 and up to the limit.
        _maxDistance = float.IsNaN(maxDistance) ? 0f : maxDistance;
        _mask = mask;
        _hitTriggers = hitTriggers;
        _ignore = ignore;
        _all = all;
        _found = false;
        _best = default;
    }

    /// <summary>
    /// Drops the reference so that the static field does not keep a body alive between casts.
    /// </summary>
    private static void End() => _ignore = null;

    private static void Walk()
    {
        DynamicTree tree = PhysicsWorld.JitterWorld.DynamicTree;
        // Unlimited rays take the overload without a length, as the padding below would overflow.
        // Finite lengths are padded slightly (100 becomes about 100.0101) so rounding in the tree
        // loses no hit near the end; Test applies the exact limit.
        if (float.IsPositiveInfinity(_maxDistance) || _maxDistance >= float.MaxValue)
            tree.RayCast(_origin, _direction, Visitor, null, out _, out _, out _);
        else if (_maxDistance > 0f)
            tree.RayCast(_origin, _direction, _maxDistance * 1.0001f + 1e-4f, Visitor, null, out _, out _, out _);
    }

    private static bool Visit(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned) return false;
        PhysicsCollider c = owned.Owner;
        // Layer 3 is tested as bit value 8; a mask of -1 passes every layer.
        if ((_mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && !_hitTriggers) return false;
        if (_ignore is not null && c.Attached == _ignore) return false;
        Test((RigidBodyShape)proxy, c);
        return false;
    }

    private static void Test(RigidBodyShape shape, PhysicsCollider c)
    {
        RaycastHit hit;
        if (shape is ColliderTriangle triangle)
        {
            if (!HitTriangle(triangle, out hit)) return;
        }
        else
        {
            if (!shape.RayCast(in _origin, in _direction, out JVector normal, out float lambda)) return;
            // A ray that starts inside a shape does not hit it.
            if (lambda <= 0f || lambda > _maxDistance || normal == JVector.Zero) return;
            hit = new RaycastHit { Distance = lambda, Normal = normal, TriangleIndex = -1 };
        }
        hit.Point = (Vector3)_origin + (Vector3)_direction * hit.Distance;
        hit.Collider = c;
        // The strict comparison keeps the first visited of two equally distant hits.
        if (_all) Found.Add(hit);
        else if (!_found || hit.Distance < _best.Distance)
        {
            _best = hit;
            _found = true;
        }
    }

    /// <summary>Front faces only; points on an edge or corner count (within a small tolerance).</summary>
    private static bool HitTriangle(ColliderTriangle triangle, out RaycastHit hit)
    {
        hit = default;
        triangle.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja, e1 = (Vector3)jb - a, e2 = (Vector3)jc - a;
        Vector3 d = _direction, o = _origin;
        Vector3 n = Vector3.Cross(e1, e2);
        // The winding order sets the normal. A ray parallel to the face or leaving through its
        // back stops here, as does a triangle of zero area, whose normal is zero.
        if (Vector3.Dot(d, n) >= 0f) return false;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Algebraically this is the negated dot product above, so it only guards the division
        // against rounding.
        if (det <= 0f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        const float Tolerance = 1e-5f;
        // u and v are the weights of the second and third corners. A u of -0.000005 still counts,
        // -0.00002 does not.
        if (u < -Tolerance || u > 1f + Tolerance) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -Tolerance || u + v > 1f + Tolerance) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f || t > _maxDistance) return false;
        var mesh = (MeshCollider)triangle.Owner;
        hit.Distance = t;
        hit.Normal = Vector3.Normalize(n);
        // The unsigned comparison rejects negative indices too, as -1 turns into 4294967295.
        hit.TriangleIndex = (uint)triangle.Index < (uint)mesh.SourceTriangle.Length ? mesh.SourceTriangle[triangle.Index] : -1;
        hit.TextureCoord = mesh.TextureCoordAt(triangle.Index, 1f - u - v, u, v);
        return true;
    }

    public static void Reset()
    {
        // Also releases the colliders that the stored hits refer to.
        Found.Clear();
        _ignore = null;
    }
}
