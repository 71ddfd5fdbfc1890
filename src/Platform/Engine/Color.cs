/*
 * Defines the value types for colours and for axis-aligned areas in two and three dimensions. The
 * two colour structs convert into each other implicitly: going to floats divides by 255, going to
 * bytes clamps and rounds. Float arithmetic may therefore leave 0..1 and is cut back only on the
 * way to bytes. The areas store a minimal form, corner and size or centre and extents, and work
 * out their edges on each read. Their edge rules differ: the rectangle leaves its upper edges out
 * of a point test, the box counts its faces as inside.
 */
using System.Numerics;

namespace Throttlevale.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between the two colours: t = 1.5 gives b, not a colour beyond
        // it.
        t = Mathx.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Channel by channel and unclamped, alpha included, so scaling by 0.5 also halves the opacity;
    /// use WithAlpha afterwards to keep it.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Exact float comparison with no tolerance, so two colours reached by different arithmetic can
    /// differ in the last bit and compare unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // The result is White whenever parsing fails, so a caller that ignores the return value
        // still gets a usable colour.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        string s = text[0] == '#' ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get FF below. "#FF8000" becomes
        // FF8000FF, which the shifts below split into 255, 128, 0 and 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps before scaling, so the cast gets a value in 0..255: 1.7 gives 255 and -0.2 gives 0.
    /// Rounding, not truncating, brings a byte back to itself after a trip through float.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
}

/// <summary>An axis-aligned rectangle: position of the lower corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>
    /// Lower edges are inside and upper edges outside, so a point on the border of two adjoining
    /// rectangles belongs to just one. With a size of 10 at the origin, x = 0 is in and x = 10 is
    /// out; a zero or negative size contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
}

/// <summary>Axis-aligned bounds by centre and extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // Takes the full size but stores half of it: a size of (4, 2, 2) gives extents of (2, 1,
        // 1).
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X &&
        p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y &&
        p.Z >= Center.Z - Extents.Z && p.Z <= Center.Z + Extents.Z;

    /// <summary>
    /// On each axis the boxes meet when their centres are no further apart than the sum of the
    /// extents; boxes that just touch count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X &&
        MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y &&
        MathF.Abs(Center.Z - o.Center.Z) <= Extents.Z + o.Extents.Z;

    public void Encapsulate(Vector3 p)
    {
        // Both corners are read before Center changes, because Min and Max are derived from it. A
        // box at the origin with extents 1, grown to (3, 0, 0), spans -1..3 on X and ends with
        // centre (1, 0, 0) and extents (2, 1, 1).
        Vector3 min = Vector3.Min(Min, p), max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        // Two opposite corners are enough, since they hold the lowest and highest value on every
        // axis.
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }
}
