/*
 * Turns linear progress into shaped progress for tweens. Evaluate pins the ends, then picks one
 * closed formula per curve; the curves keep no state, so a result depends only on the two
 * arguments. Bounce curves share one piecewise helper, which the in and in-out forms mirror.
 */
namespace Throttlevale.Framework;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forwards and backwards in turn.</summary>
    Yoyo,
}

/// <summary>Easing functions: 0 maps to 0 and 1 to 1; the back eases overshoot in between.</summary>
public static class Easing
{
    private const float Back = 1.70158f;
    /// <summary>
    /// Each half of the in-out curve is scaled by one half, so the larger factor keeps its
    /// overshoot near 0.1, like the plain back eases.
    /// </summary>
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends matter for the expo curves: without these returns InExpo would give 2^-10,
        // about 0.001, at 0, and OutExpo about 0.999 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow(t - 1f, 3) + Back * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A value outside the enum runs as linear instead of throwing.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // As n equals d squared, the first arc reaches 1 at t = 1/d, and each later parabola also
        // meets 1 where it joins its neighbour.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // The assignment shifts t before the second factor reads it, giving a square: 0.5 becomes
        // about -0.045, and the result is about 0.766.
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base for odd n, which OutBack relies on
    /// with t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
