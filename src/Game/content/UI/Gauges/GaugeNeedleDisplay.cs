using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// Draws a gauge needle the screen can show: reads the needle object's turn about <see cref="Axis"/>, places a row of
/// dots from the hub along that angle and lights the dial's ring up to the needle (colour bands toward the red zone).
/// </summary>
public class GaugeNeedleDisplay : Component
{
    public Transform? Needle;
    public Vector3 Axis = Vector3.UnitZ;
    public float ZeroAngle, MaxAngle;
    public RectTransform[] Dots = [];
    public float InnerRadius = 14f, OuterRadius = 80f;
    public Image[] Ring = [];
    public float AmberShare = 0.7f, RedShare = 0.86f;
    /// <summary>Unlit dots: <see cref="DimRed"/> in the red zone, else <see cref="Dim"/> (clear where the dial shows them already).</summary>
    public Color Dim = new(1f, 1f, 1f, 0.14f), DimRed = new(1f, 0.22f, 0.16f, 0.35f), Lit = new(0.55f, 0.92f, 1f, 1f), Amber = new(1f, 0.72f, 0.2f, 1f), Red = new(1f, 0.22f, 0.16f, 1f);

    private int _litCount = -1;

    /// <summary>The needle's share of its sweep, 0..1.</summary>
    public float Share { get; private set; }

    public static float AngleOf(Quaternion q, Vector3 axis)
    {
        if (axis == Vector3.UnitY)
        {
            Vector3 v = Vector3.Transform(Vector3.UnitZ, q);
            return MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
        }
        Vector3 u = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(u.Y, u.X) * Mathx.Rad2Deg;
    }

    /// <summary>Where a dial angle points, with 0 straight up and positive angles counter-clockwise.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    protected override void LateUpdate()
    {
        if (Needle is not { IsDestroyed: false } needle) return;
        float angle = AngleOf(needle.LocalRotation, Axis);
        float span = MaxAngle - ZeroAngle;
        Share = span != 0f ? Mathx.Clamp01((angle - ZeroAngle) / span) : 0f;
        Vector2 dir = Direction(angle);
        for (int i = 0; i < Dots.Length; i++)
        {
            float t = Dots.Length > 1 ? (float)i / (Dots.Length - 1) : 1f;
            Dots[i].AnchoredPosition = dir * (InnerRadius + (OuterRadius - InnerRadius) * t);
        }
        int lit = (int)MathF.Round(Share * Ring.Length);
        if (lit == _litCount) return;
        _litCount = lit;
        for (int i = 0; i < Ring.Length; i++)
        {
            float at = Ring.Length > 1 ? (float)i / (Ring.Length - 1) : 1f;
            Color on = at >= RedShare ? Red : at >= AmberShare ? Amber : Lit;
            Ring[i].Color = i < lit ? on : at >= RedShare ? DimRed : Dim;
        }
    }
}
