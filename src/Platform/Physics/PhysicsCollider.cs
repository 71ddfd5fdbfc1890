using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Throttlevale.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Throttlevale.Physics;

/// <summary>
/// A collision shape on an object. Under a <see cref="Rigidbody"/> (on the same object or a parent) it is part of
/// that body; otherwise it is static, though code may still move its transform. The layer and tag of its object
/// decide what it meets (<see cref="PhysicsWorld.IgnoreLayerCollision"/>) and what queries see.
/// </summary>
public abstract class PhysicsCollider : Collider
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal JBody? Body;               // the Jitter body holding the shapes: the rigidbody's or a static one of its own
    internal Rigidbody? Attached;
    internal bool Registered;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    internal Vector3 BodyPosition;      // pose in the rigidbody's frame (static: zero)
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal int MaterialVersion = -1;
    internal int TriggerSlot = -1, MovingSlot = -1, StaticSlot = -1;

    /// <summary>Trigger colliders report overlaps and are passed through; switchable at any time.</summary>
    public override bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) PhysicsWorld.TriggerChanged(this);
        }
    }

    /// <summary>Friction and bounce; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MaterialVersion = -1;
        }
    }

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider belongs to; null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Attached : FindRigidbody();

    /// <summary>World axis-aligned bounds; empty while the collider is disabled.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (!Registered) return default;
            PhysicsWorld.SyncIfNeeded();
            return Body is null ? default : ComputeBounds(Body.Position, Body.Orientation);
        }
    }

    /// <summary>The nearest hit of a ray on this collider alone (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Registered || ray.Direction == Vector3.Zero) return false;
        PhysicsWorld.SyncIfNeeded();
        return Body is not null && RayQuery.CastCollider(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    // Shapes

    /// <summary>Convex shapes in the collider's frame, with the transform's scale applied.</summary>
    internal abstract void CollectShapes(Vector3 scale, List<LocalShape> into);

    /// <summary>Local bounds (collider frame, scaled) used for the world bounds of convex colliders.</summary>
    internal abstract void LocalBounds(Vector3 scale, out Vector3 center, out Vector3 extents);

    internal virtual bool IsMesh => false;

    private protected void ShapeChanged()
    {
        if (Registered) PhysicsWorld.Rebuild(this);
    }

    internal Bounds ComputeBounds(JVector bodyPosition, JQuaternion bodyOrientation)
    {
        Vector3 bp = bodyPosition;
        Quaternion bq = bodyOrientation;
        Vector3 com = Attached?.AppliedCom ?? Vector3.Zero;
        Quaternion q = bq * BodyRotation;
        Vector3 origin = bp + Vector3.Transform(BodyPosition - com, bq);
        LocalBounds(SyncedScale, out Vector3 c, out Vector3 e);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        Vector3 center = origin + Vector3.Transform(c, q);
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    // Lifecycle

    protected override void OnEnable() => PhysicsWorld.Register(this);
    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}
