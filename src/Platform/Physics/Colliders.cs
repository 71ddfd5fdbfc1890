using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Throttlevale.Engine;

namespace Throttlevale.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both in the object's local, scaled frame).</summary>
public sealed class BoxCollider : PhysicsCollider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override void CollectShapes(Vector3 scale, List<LocalShape> into)
    {
        Vector3 s = Abs(_size * scale);
        into.Add(new LocalShape(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), _center * scale, Quaternion.Identity));
    }

    internal override void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents)
    {
        center = _center * scale;
        extents = Abs(_size * scale) * 0.5f;
    }
}

/// <summary>A sphere; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : PhysicsCollider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    private float ScaledRadius(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        return Positive(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
    }

    internal override void CollectShapes(Vector3 scale, List<LocalShape> into) =>
        into.Add(new LocalShape(new SphereShape(ScaledRadius(scale)), _center * scale, Quaternion.Identity));

    internal override void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents)
    {
        center = _center * scale;
        extents = new Vector3(ScaledRadius(scale));
    }
}

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes both
/// caps.
/// </summary>
public sealed class CapsuleCollider : PhysicsCollider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { int d = Math.Clamp(value, 0, 2); if (_direction == d) return; _direction = d; ShapeChanged(); }
    }

    private void Dimensions(Vector3 scale, out float radius, out float length)
    {
        Vector3 a = Abs(scale);
        (float along, float across) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        radius = Positive(MathF.Abs(_radius) * across);
        length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
    }

    private Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CollectShapes(Vector3 scale, List<LocalShape> into)
    {
        Dimensions(scale, out float radius, out float length);
        into.Add(new LocalShape(new CapsuleShape(radius, length), _center * scale, AxisRotation));
    }

    internal override void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents)
    {
        Dimensions(scale, out float radius, out float length);
        center = _center * scale;
        float half = length * 0.5f + radius;
        extents = _direction switch
        {
            0 => new Vector3(half, radius, radius),
            2 => new Vector3(radius, radius, half),
            _ => new Vector3(radius, half, radius),
        };
    }
}

/// <summary>Several boxes in one collider (road furniture, kerbs, a car body made of blocks).</summary>
public sealed class BoxSetCollider : PhysicsCollider
{
    /// <summary>A box in the object's local, scaled frame.</summary>
    public readonly record struct Box(Vector3 Center, Vector3 Size, Quaternion Rotation)
    {
        public Box(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }
    }

    private readonly List<Box> _boxes = [];

    public IReadOnlyList<Box> Boxes => _boxes;

    public void SetBoxes(ReadOnlySpan<Box> boxes)
    {
        _boxes.Clear();
        foreach (Box b in boxes) _boxes.Add(b);
        ShapeChanged();
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(new Box(center, size));

    public void AddBox(Box box)
    {
        _boxes.Add(box);
        ShapeChanged();
    }

    internal override void CollectShapes(Vector3 scale, List<LocalShape> into)
    {
        foreach (Box b in _boxes)
        {
            // Scale applies in the object's frame; a rotated box under non-uniform scale keeps its own proportions.
            Vector3 s = Abs(b.Size * scale);
            into.Add(new LocalShape(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), b.Center * scale, b.Rotation));
        }
    }

    internal override void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents)
    {
        if (_boxes.Count == 0)
        {
            center = extents = Vector3.Zero;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Box b in _boxes)
        {
            Vector3 h = Abs(b.Size * scale) * 0.5f;
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(b.Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            Vector3 c = b.Center * scale;
            min = Vector3.Min(min, c - e);
            max = Vector3.Max(max, c + e);
        }
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }
}

/// <summary>
/// A static triangle mesh (road and terrain tiles, the sky dome). Triangles wind as the engine's meshes do: front
/// faces clockwise seen from outside, so Cross(b - a, c - a) points into the surface. Only front faces are hit by
/// rays and collide. A mesh collider never joins a rigidbody: under one it stays static.
/// </summary>
public sealed class MeshCollider : PhysicsCollider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private Vector2[]? _uvs;
    private Vector3 _boundsMin, _boundsMax;

    /// <summary>For each triangle of the built mesh, its triangle in the given index list.</summary>
    internal int[] SourceTriangle = [];

    /// <summary>The vertex indices of each built triangle, in the built order.</summary>
    private int[] _builtCorners = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> uvs = default)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of three", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {vertices.Length} vertices");
        if (!uvs.IsEmpty && uvs.Length != vertices.Length) throw new ArgumentException("One texture coordinate per vertex", nameof(uvs));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _uvs = uvs.IsEmpty ? null : uvs.ToArray();
        _boundsMin = new Vector3(float.MaxValue);
        _boundsMax = new Vector3(float.MinValue);
        foreach (Vector3 v in _vertices)
        {
            _boundsMin = Vector3.Min(_boundsMin, v);
            _boundsMax = Vector3.Max(_boundsMax, v);
        }
        if (_vertices.Length == 0) _boundsMin = _boundsMax = Vector3.Zero;
        ShapeChanged();
    }

    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, ReadOnlySpan<Vector2> uvs = default)
    {
        var wide = new int[indices.Length];
        for (int i = 0; i < wide.Length; i++) wide[i] = indices[i];
        SetMesh(vertices, wide, uvs);
    }

    internal override bool IsMesh => true;

    internal override void CollectShapes(Vector3 scale, List<LocalShape> into) { }

    /// <summary>Builds the triangles with the scale baked in; degenerate ones are left out.</summary>
    internal void CollectTriangles(Vector3 scale, List<RigidBodyShape> into)
    {
        int count = _indices.Length / 3;
        if (count == 0) return;
        var vertices = new JVector[_vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = _vertices[i] * scale;
        var indices = new List<int>(_indices.Length);
        var source = new List<int>(count);
        // Our front faces are clockwise; Jitter's normal is Cross(b - a, c - a), so b and c swap.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int t = 0; t < count; t++)
        {
            int a = _indices[3 * t], b = _indices[3 * t + 1], c = _indices[3 * t + 2];
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            if (mirrored) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(c);
            indices.Add(b);
            source.Add(t);
        }
        if (source.Count == 0) return;
        _builtCorners = indices.ToArray();
        var mesh = new TriangleMesh(vertices, _builtCorners);
        SourceTriangle = source.ToArray();
        for (int i = 0; i < SourceTriangle.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    /// <summary>
    /// The nearest front face of this mesh hit by a ray, at the transform's pose now, whether or not the collider is
    /// enabled: no physics world is needed and nothing is registered, so a query-only mesh (a sky dome) can be cast
    /// against every frame for nothing. The hit carries the texture coordinate when the mesh has them.
    /// </summary>
    public bool RaycastMesh(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || _indices.Length == 0 || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return false;
        Vector3 o = Vector3.Transform(ray.Origin, toLocal);
        Vector3 d = Vector3.TransformNormal(ray.Direction, toLocal);
        // A mirroring scale turns the winding: what faces the ray in the world is wound the other way locally.
        bool mirrored = toWorld.GetDeterminant() < 0f;
        float bestWorld = maxDistance;
        bool found = false;
        const float Tolerance = 1e-5f;
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            Vector3 a = _vertices[_indices[t]];
            Vector3 e1 = _vertices[_indices[t + 1]] - a, e2 = _vertices[_indices[t + 2]] - a;
            Vector3 n = Vector3.Cross(e1, e2);
            float facing = Vector3.Dot(d, n);
            if (mirrored ? facing >= 0f : facing <= 0f) continue;
            Vector3 p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            Vector3 s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < -Tolerance || u > 1f + Tolerance) continue;
            Vector3 q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < -Tolerance || u + v > 1f + Tolerance) continue;
            float local = Vector3.Dot(e2, q) * inv;
            if (local <= 0f) continue;
            Vector3 point = Vector3.Transform(o + d * local, toWorld);
            float distance = Vector3.Distance(ray.Origin, point);
            if (distance > bestWorld || (found && distance >= hit.Distance)) continue;
            found = true;
            hit.Distance = distance;
            hit.Point = point;
            Vector3 normal = Mathx.NormalizedOrZero(Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal)));
            hit.Normal = Vector3.Dot(normal, ray.Direction) > 0f ? -normal : normal;
            hit.Collider = this;
            hit.TriangleIndex = t / 3;
            hit.TextureCoord = _uvs is null ? Vector2.Zero
                : _uvs[_indices[t]] * (1f - u - v) + _uvs[_indices[t + 1]] * u + _uvs[_indices[t + 2]] * v;
        }
        return found;
    }

    /// <summary>Texture coordinate at barycentric weights of a built triangle's three corners.</summary>
    internal Vector2 TextureCoordAt(int builtTriangle, float w0, float w1, float w2)
    {
        if (_uvs is null || (uint)(3 * builtTriangle + 2) >= (uint)_builtCorners.Length) return Vector2.Zero;
        int i = 3 * builtTriangle;
        return _uvs[_builtCorners[i]] * w0 + _uvs[_builtCorners[i + 1]] * w1 + _uvs[_builtCorners[i + 2]] * w2;
    }

    internal override void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents)
    {
        Vector3 a = _boundsMin * scale, b = _boundsMax * scale;
        Vector3 min = Vector3.Min(a, b), max = Vector3.Max(a, b);
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }
}
