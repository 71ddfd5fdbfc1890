using System.Globalization;
using Throttlevale.Framework;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Counts a number up into a text with a tween (the tweening facility's default easing, unscaled time). Each returns
/// its tween: killing it with completion writes the target and runs the completion once.
/// </summary>
public static class ScoreHelper
{
    /// <summary>From <paramref name="fromValue"/> to <paramref name="addScore"/>, the text showing the floor of the value.</summary>
    public static Tween CountUp(int addScore, Text? text, float duration, Action? onComplete, float fromValue = 0f)
    {
        var writer = new FloorWriter(text);
        Tweener<float> tween = Tween.Float(fromValue, addScore, duration, writer.Write);
        if (onComplete is not null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>From 0 to <paramref name="addScore"/>, the text showing the floor of the value.</summary>
    public static Tween CountUp(float addScore, Text? text, float duration, Action? onComplete)
    {
        var writer = new FloorWriter(text);
        Tweener<float> tween = Tween.Float(0f, addScore, duration, writer.Write);
        if (onComplete is not null) tween.OnComplete(onComplete);
        return tween;
    }

    /// <summary>From 0 to <paramref name="addScore"/>, the text being <paramref name="format"/> filled with the value as "0.00".</summary>
    public static Tween CountUp(float addScore, Text? text, string format, float duration, Action? onComplete)
    {
        Tweener<float> tween = Tween.Float(0f, addScore, duration, value =>
        {
            if (text is { IsDestroyed: false })
                text.Value = string.Format(CultureInfo.InvariantCulture, format, value.ToString("0.00", CultureInfo.InvariantCulture));
        });
        if (onComplete is not null) tween.OnComplete(onComplete);
        return tween;
    }

    // Writes only when the whole number changes, without making strings.
    private sealed class FloorWriter(Text? text)
    {
        private long _shown = long.MinValue;

        public void Write(float value)
        {
            long floor = (long)MathF.Floor(value);
            if (floor == _shown) return;
            _shown = floor;
            HudText.WriteInt(text, (int)floor);
        }
    }
}
