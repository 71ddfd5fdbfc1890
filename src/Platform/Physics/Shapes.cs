using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Throttlevale.Physics;

/// <summary>A Jitter shape that knows its collider.</summary>
internal interface IOwnedShape
{
    PhysicsCollider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame: the collider's pose minus the body's centre of mass.</summary>
internal sealed class ColliderShape : TransformedShape, IOwnedShape
{
    public ColliderShape(PhysicsCollider owner, RigidBodyShape shape, Vector3 position, Quaternion rotation)
        : base(shape, JVector.Zero)
    {
        Owner = owner;
        if (shape is BoxShape box) BoxHalfSize = (Vector3)box.Size * 0.5f;
        PosePosition = position;
        PoseRotation = rotation;
        Transformation = ToMatrix(rotation);
    }

    public PhysicsCollider Owner { get; }

    /// <summary>Pose in the collider's own frame (scaled units already applied).</summary>
    public readonly Vector3 PosePosition;
    public readonly Quaternion PoseRotation;

    /// <summary>Pose in the body frame (relative to the centre of mass), as last placed.</summary>
    public Vector3 BodyTranslation;
    public Quaternion BodyRotation = Quaternion.Identity;

    /// <summary>Half the size when the shape is a box, else zero.</summary>
    public readonly Vector3 BoxHalfSize;

    /// <summary>Places the shape for a collider at (position, rotation) in the body frame, shifted by -com.</summary>
    public void Place(Vector3 colliderPosition, Quaternion colliderRotation, Vector3 com)
    {
        Quaternion rotation = colliderRotation * PoseRotation;
        Vector3 translation = colliderPosition + Vector3.Transform(PosePosition, colliderRotation) - com;
        BodyTranslation = translation;
        BodyRotation = rotation;
        JMatrix m = ToMatrix(rotation);
        if (!Transformation.Equals(m)) Transformation = m;
        JVector t = translation;
        if (!Translation.Equals(t)) Translation = t;
    }

    public static JMatrix ToMatrix(Quaternion q)
    {
        JQuaternion jq = q;
        return JMatrix.CreateFromQuaternion(jq);
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IOwnedShape
{
    public ColliderTriangle(PhysicsCollider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public PhysicsCollider Owner { get; }
}

/// <summary>A shape a collider asks for, in the collider's frame.</summary>
internal readonly record struct LocalShape(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
