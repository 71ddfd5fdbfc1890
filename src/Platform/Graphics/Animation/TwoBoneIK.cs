using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Reaches a goal with a chain of two bones (upper arm, forearm, hand): the middle joint bends in the plane of the
/// hint, and an out-of-reach goal leaves the chain straight toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <param name="positionWeight">0 leaves the end where it is, 1 puts it on the goal.</param>
    /// <param name="rotationWeight">0 keeps the end's rotation, 1 gives it the goal rotation.</param>
    /// <param name="bendHint">World direction the middle joint should point to; zero keeps the current bend.</param>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goalPosition, Quaternion goalRotation,
        float positionWeight, float rotationWeight, Vector3 bendHint)
    {
        positionWeight = Mathx.Clamp01(positionWeight);
        rotationWeight = Mathx.Clamp01(rotationWeight);
        if (positionWeight > 0f) Reach(upper, lower, end, goalPosition, positionWeight, bendHint);
        if (rotationWeight > 0f) end.Rotation = Quaternion.Slerp(end.Rotation, goalRotation, rotationWeight);
    }

    private static void Reach(Transform upper, Transform lower, Transform end, Vector3 goal, float weight, Vector3 hint)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        Vector3 target = Vector3.Lerp(c, goal, weight);
        float upperLength = Vector3.Distance(a, b), lowerLength = Vector3.Distance(b, c);
        Vector3 toTarget = target - a;
        float distance = toTarget.Length();
        if (distance < 1e-6f || upperLength < 1e-6f || lowerLength < 1e-6f) return;
        Vector3 direction = toTarget / distance;
        distance = Mathx.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-5f, upperLength + lowerLength);

        Vector3 bend = Perpendicular(hint, direction);
        if (bend == Vector3.Zero) bend = Perpendicular(b - a, direction);
        if (bend == Vector3.Zero) bend = Perpendicular(MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, direction);

        // Law of cosines at the upper joint.
        float cos = Mathx.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        Vector3 elbow = a + direction * (upperLength * cos) + bend * (upperLength * sin);

        upper.Rotation = Turn(b - a, elbow - a) * upper.Rotation;
        Vector3 joint = lower.Position;
        lower.Rotation = Turn(end.Position - joint, target - joint) * lower.Rotation;
    }

    /// <summary>The unit part of v across the axis, or zero when v lies along it.</summary>
    private static Vector3 Perpendicular(Vector3 v, Vector3 axis)
    {
        Vector3 p = v - axis * Vector3.Dot(v, axis);
        float length = p.Length();
        return length > 1e-4f * MathF.Max(1f, v.Length()) ? p / length : Vector3.Zero;
    }

    /// <summary>Shortest rotation from one direction to another (exact also for tiny angles).</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        Vector3 f = Vector3.Normalize(from), t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot < -0.999999f) return Mathx.FromToRotation(f, t);
        Vector3 axis = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
