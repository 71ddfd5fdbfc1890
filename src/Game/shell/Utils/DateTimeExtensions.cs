using System.Globalization;

namespace Throttlevale.Game.Shell;

/// <summary>Wall-clock times as Unix seconds in decimal text, the way the preferences store them.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since the epoch (fractions dropped); a time not marked UTC counts as local.</summary>
    public static string ToUnixTime(this DateTime time) =>
        (TicksSinceEpoch(time) / TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole milliseconds since the epoch.</summary>
    public static string ToUnixTimeMilliSeconds(this DateTime time) =>
        (TicksSinceEpoch(time) / TimeSpan.TicksPerMillisecond).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The local time the text's seconds since the epoch stand for. Text that does not parse, or a count no date can
    /// hold, counts as 0.
    /// </summary>
    public static DateTime UnixTimeStampToDateTime(this string? text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) ||
            !double.IsFinite(seconds))
        {
            seconds = 0d;
        }
        DateTime utc;
        try
        {
            utc = Epoch.AddSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            utc = Epoch;
        }
        return utc.ToLocalTime();
    }

    private static long TicksSinceEpoch(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        return utc.Ticks - Epoch.Ticks;
    }
}
