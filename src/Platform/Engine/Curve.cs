/*
 * Turns a time into a float by interpolating between keys kept in time order. The constructor and
 * the Keys setter both copy the caller's array and sort the copy, and Evaluate relies on that
 * order for its end checks and its binary search. The static factories differ in the slopes they
 * give the keys and all build through the same constructor.
 */
namespace Throttlevale.Engine;

public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    /// <summary>
    /// Leaves both slopes at 0, so the curve runs flat through this key.
    /// </summary>
    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A float curve over keys with in and out slopes: cubic Hermite between neighbouring keys,
/// held at the first and last value outside them.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public Keyframe[] Keys
    {
        // Hands out a copy, so editing an element changes nothing until the array is assigned
        // back.
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Keeps keys[lo].Time <= time < keys[hi].Time while halving. With key times 0, 1, 2, 3 and
        // time 1.5, mid 1 moves lo to 1, mid 2 moves hi to 2, and the segment is 1 to 2.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        Keyframe a = keys[lo], b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        // Slopes are per unit of time while t runs 0 to 1 over the segment, hence the factor dt.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>
    /// Zero slopes at both ends give the ease: from (0, 0) to (2, 10), time 0.5 gives t = 0.25, h01
    /// = 0.15625 and a value of 1.5625, where a straight line gives 2.5.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Keys through the given points with slopes that follow the neighbours (a smooth curve).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        // Slopes are taken in the order given, before the constructor sorts, so the points must
        // come in ascending time.
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope;
            if (points.Length < 2) slope = 0f;
            else if (i == 0) slope = (points[1].value - points[0].value) / (points[1].time - points[0].time);
            else if (i == points.Length - 1) slope = (points[i].value - points[i - 1].value) / (points[i].time - points[i - 1].time);
            else slope = (points[i + 1].value - points[i - 1].value) / (points[i + 1].time - points[i - 1].time);
            keys[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
