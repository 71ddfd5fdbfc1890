using System.Globalization;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>Writes the HUD's numbers into their texts in the invariant culture, without making strings.</summary>
public static class HudText
{
    public const string Km = "km";

    private const int MaxChars = 32;

    /// <summary>A plain integer: no grouping, no leading zeros.</summary>
    public static void WriteInt(Text? text, int value)
    {
        if (text is null || text.IsDestroyed) return;
        Span<char> buffer = stackalloc char[MaxChars];
        value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture);
        text.SetCharacters(buffer[..n]);
    }

    /// <summary>The number in its shortest general form followed by <paramref name="suffix"/> ("12.3km").</summary>
    public static void WriteFloat(Text? text, float value, string suffix = "")
    {
        if (text is null || text.IsDestroyed) return;
        Span<char> buffer = stackalloc char[MaxChars];
        if (!value.TryFormat(buffer, out int n, default, CultureInfo.InvariantCulture)) n = 0;
        int length = Math.Min(suffix.Length, MaxChars - n);
        suffix.AsSpan(0, length).CopyTo(buffer[n..]);
        text.SetCharacters(buffer[..(n + length)]);
    }
}
