/*
 * Stateless arithmetic for floats, vectors and quaternions on top of System.Numerics. The scalar
 * helpers build on each other: Repeat wraps a value, DeltaAngle uses it to find the short way
 * round, and the angle versions of Lerp and MoveTowards step along that difference. Smoothing
 * keeps its state in the caller's velocity variable, so the same variable must be passed on each
 * call; the short SmoothDamp overloads read Time.DeltaTime. In the rotation part, Euler and
 * ToEuler must agree on axis order and signs, so change them together.
 */
using System.Numerics;

namespace Throttlevale.Engine;

/// <summary>
/// Scalar, vector and rotation helpers. Coordinates are left-handed, Y up, +Z forward, +X right;
/// angles in degrees; Euler angles apply Z, then X, then Y.
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    /// <summary>
    /// NaN fails both comparisons and comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of a division by zero. The ends may also run downwards: a = 20, b
    /// = 10, value = 15 gives -5 / -10 = 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Floor makes negative input wrap upwards: t = -30 with length 360 gives -30 + 360 = 330. The
    /// clamp catches rounding that would land just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, hence twice the length. For t = 5 and length 3 the
        // wrapped value is 5, and 3 - |5 - 3| = 1, on the way back down.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>True when a and b differ by less than a relative epsilon (or a few ulps near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Returning the target itself within the last step prevents overshoot and rounding residue. A
    /// negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Shortest difference between two angles, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 wraps to 20; from 10 to 350 it is 340, which becomes -20. A
        // half turn stays +180.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        // Within one step the caller's own target value is returned. Otherwise the result
        // continues from current and can leave 0..360: 350 towards 20 by 15 gives 365.
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // 3t² - 2t³ has zero slope at both ends. At t = 0.25 it yields 0.15625, so 0 to 100 gives
        // 15.625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped approach to a target; velocity carries the state between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The lower bound keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Rational approximation of e^-x that stays between 0 and 1 for x >= 0. At x = 1 it gives
        // 1 / 2.715 = 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        // Kept because target is moved below when the gap is limited, while the arrival test needs
        // the real one.
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the gap is what enforces maxSpeed; an infinite maxSpeed leaves it untouched.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two comparisons are evaluated before the equality. They agree when the output has
        // passed the target from below, or has reached or passed it from above.
        if (originalTo - current > 0f == output > originalTo)
        {
            // Arrived: at rest (dividing the zero gap by a paused clock's 0 would give NaN).
            output = originalTo;
            velocity = 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        // Shortens the gap without turning it, so the speed limit applies to the whole vector and
        // not to each axis.
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target as seen from the start.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sq = delta.LengthSquared();
        // The zero test comes first because the step below divides by the distance. A negative
        // maxDistanceDelta skips the arrival test and moves away from the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1E-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN.
        float dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The unsigned angle times the sign of dot(axis, cross(from, to)).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // With Y as the axis, turning from +Z to +X is positive, +90. The sign, and so the result,
        // is 0 when the cross product is zero or perpendicular to the axis.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return angle * sign;
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        // Epsilon is the smallest positive float, so this catches only a squared length of exactly
        // zero. Dividing by sq below means the normal need not be unit length.
        if (sq < Epsilon) return vector;
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < Epsilon) return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sq = vector.LengthSquared();
        return sq > maxLength * maxLength ? vector / MathF.Sqrt(sq) * maxLength : vector;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        // Shorter vectors have no dependable direction and become zero instead of being blown up
        // by the division.
        return length > 1E-05f ? v / length : Vector3.Zero;
    }

    // Rotations

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // In a quaternion product the right-hand factor acts first, so this order gives Z, X, Y.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles of a rotation in degrees, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        // Only the X turn tips forward up or down, to a height of -sin(x). The clamp keeps
        // rounding out of Asin's invalid range.
        float sinX = Clamp(-forward.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        // Within about 0.26 degrees of straight up or down, yaw and roll turn about nearly the
        // same axis, and the Atan2 inputs below shrink towards zero.
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Gimbal lock: put the whole turn into yaw.
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(To360(x * Rad2Deg), To360(y * Rad2Deg), To360(z * Rad2Deg));
    }

    private static float To360(float degrees)
    {
        // The remainder keeps the sign of its input, so -90 needs the added turn to become 270.
        // Values within 0.0001 of a full turn become 0, so tiny negative noise does not read as
        // almost 360.
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f - 1E-04f && r <= 360f) r = 0f;
        return r;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up lies toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1E-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // Also true when up is near zero, which leaves no right direction either.
        if (r.LengthSquared() < 1E-12f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of X, Y and Z: right,
        // up, forward.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite vectors have no usable cross product, so any axis perpendicular to a serves
            // for the half turn. UnitY takes over when a lies along X.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1E-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Normalising (cross, 1 + dot) yields the half-angle quaternion without trigonometry. At
        // 90 degrees both parts have length 1 and become 0.707.
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        // Rotations closer than about 0.16 degrees count as equal, which lets RotateTowards finish
        // exactly on its target.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        // Turns the step into a fraction of the whole angle: 30 of 90 degrees is a third. The cap
        // at 1 prevents overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Normalised linear interpolation of rotations, clamped.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Clamp01(t));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
