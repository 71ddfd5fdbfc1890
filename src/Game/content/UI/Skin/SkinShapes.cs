using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>
/// Signed distances (negative inside) of the simple shapes the menu artwork is painted from, in the icon's own units,
/// and the painter that turns them into anti-aliased texels.
/// </summary>
internal static class SkinShapes
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Exact distance to any simple polygon (points in order).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float cut) => MathF.Max(a, -cut);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Coverage of a shape at a texel: 1 inside, 0 outside, smooth over one texel.</summary>
    public static float Cover(float d, float texel) => Math.Clamp(0.5f - d / texel, 0f, 1f);

    /// <summary>Straight-alpha "over" blend of a colour onto a texel.</summary>
    public static Color Over(Color under, Color over, float coverage)
    {
        float a = over.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        float k = under.A * (1f - a);
        return new Color(
            (over.R * a + under.R * k) / outA,
            (over.G * a + under.G * k) / outA,
            (over.B * a + under.B * k) / outA,
            outA);
    }

    public static Color Mix(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
