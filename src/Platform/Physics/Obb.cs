/*
 * Holds a box as a centre, three axes and half sizes, and tells whether two such boxes overlap. Of
 * places a collider's box shape in the world from its body's pose. Overlap looks for an axis that
 * separates the boxes and stops at the first one.
 */
using System.Numerics;

namespace Throttlevale.Physics;

/// <summary>An oriented box in world space; two of them are tested on the 15 separating axes.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center, X, Y, Z, Half;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        X = Vector3.Transform(Vector3.UnitX, rotation);
        Y = Vector3.Transform(Vector3.UnitY, rotation);
        Z = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
    }

    /// <summary>The world box of a box shape on a body at this pose.</summary>
    public static Obb Of(ColliderShape box, Vector3 bodyPosition, Quaternion bodyRotation) =>
        new(bodyPosition + Vector3.Transform(box.BodyTranslation, bodyRotation), bodyRotation * box.BodyRotation, box.BoxHalfSize);

    private Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    /// <summary>
    /// Comparisons are strict, so boxes that just touch count as overlapping.
    /// </summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        // Parallel edges give a cross product near zero; this margin keeps rounding from passing
        // for a gap there.
        const float Epsilon = 1e-6f;
        Span<float> r = stackalloc float[9], abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[3 * i + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                abs[3 * i + j] = MathF.Abs(r[3 * i + j]) + Epsilon;
            }
        Vector3 d = b.Center - a.Center;
        // The centre offset in a's frame.
        Span<float> t = [Vector3.Dot(d, a.X), Vector3.Dot(d, a.Y), Vector3.Dot(d, a.Z)];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z], eb = [b.Half.X, b.Half.Y, b.Half.Z];
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * abs[3 * i] + eb[1] * abs[3 * i + 1] + eb[2] * abs[3 * i + 2];
            // Aligned boxes of half size 1 with centres 3 apart on X: 3 > 1 + 1, so they are
            // apart.
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // Axis i of a crossed with axis j of b; only the other two axes of each box add to its
            // radius.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[3 * i2 + j] + ea[i2] * abs[3 * i1 + j];
                float rb = eb[j1] * abs[3 * i + j2] + eb[j2] * abs[3 * i + j1];
                float tl = t[i2] * r[3 * i1 + j] - t[i1] * r[3 * i2 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
