using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathx.NormalizedOrZero(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>The surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;
    /// <summary>From the ray origin to the hit.</summary>
    public float Distance;
    public PhysicsCollider? Collider;
    /// <summary>Texture coordinate of a mesh-collider hit (when the mesh has them); zero otherwise.</summary>
    public Vector2 TextureCoord;
    /// <summary>Index of the hit triangle of a mesh collider; -1 otherwise.</summary>
    public int TriangleIndex;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its value.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over the physics step (mass does not matter).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass does not matter).</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Speculative contacts found ahead of the motion (Jitter's continuous detection).</summary>
    ContinuousSpeculative,
}
