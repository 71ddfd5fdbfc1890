using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>Outlines the renderer fills: the pie of a radial fill and polygons clipped to a rectangle.</summary>
internal static class UIGeometry
{
    public const int MaxRadialPoints = 8;
    public const int MaxClippedPoints = 12;

    /// <summary>
    /// The rim of a radial fill on the square -1..1 (y up), from the origin side around by <paramref name="amount"/> of
    /// a turn, with the square's corners in between; the pie is the fan from the centre over these points.
    /// </summary>
    public static int RadialOutline(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        float start = origin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f) * (clockwise ? -1f : 1f);
        float end = start + sweep;
        int n = 0;
        points[n++] = SquarePoint(start);
        float step = clockwise ? -90f : 90f;
        float corner = clockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        while (n < points.Length - 1 && (clockwise ? corner > end : corner < end))
        {
            points[n++] = SquarePoint(corner);
            corner += step;
        }
        points[n++] = SquarePoint(end);
        return n;
    }

    /// <summary>Where a ray from the centre at an angle (degrees, y up) meets the square -1..1.</summary>
    public static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / m, y / m);
    }

    /// <summary>A convex polygon with a value per corner, clipped to the square 0..1; the values are interpolated at new corners.</summary>
    public static int ClipToUnitSquare(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<float> values, Span<Vector2> outPoints, Span<float> outValues)
    {
        Span<Vector2> b = stackalloc Vector2[MaxClippedPoints];
        Span<float> bv = stackalloc float[MaxClippedPoints];
        int n = Math.Min(polygon.Length, MaxClippedPoints);
        polygon[..n].CopyTo(outPoints);
        values[..n].CopyTo(outValues);
        n = ClipEdge(outPoints, outValues, n, b, bv, 0, 0f, true);
        n = ClipEdge(b, bv, n, outPoints, outValues, 0, 1f, false);
        n = ClipEdge(outPoints, outValues, n, b, bv, 1, 0f, true);
        n = ClipEdge(b, bv, n, outPoints, outValues, 1, 1f, false);
        return n;
    }

    /// <summary>One step of Sutherland-Hodgman: keeps the part on one side of x (axis 0) or y (axis 1) = limit.</summary>
    private static int ClipEdge(Span<Vector2> input, Span<float> inValues, int n, Span<Vector2> output, Span<float> outValues, int axis, float limit, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = input[i], q = input[(i + 1) % n];
            float vp = inValues[i], vq = inValues[(i + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - limit, dq = (axis == 0 ? q.X : q.Y) - limit;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0f, qin = dq >= 0f;
            if (pin && m < output.Length)
            {
                output[m] = p;
                outValues[m] = vp;
                m++;
            }
            if (pin != qin && m < output.Length)
            {
                float t = dp / (dp - dq);
                output[m] = Vector2.Lerp(p, q, t);
                outValues[m] = vp + (vq - vp) * t;
                m++;
            }
        }
        return m;
    }
}
