using System.Globalization;

namespace Throttlevale.Services;

/// <summary>Where a remote value came from.</summary>
public enum ValueSource
{
    /// <summary>No default and no activated value: the empty value.</summary>
    Static,
    Default,
    Remote,
}

/// <summary>
/// A remote-configuration value, held as text and read as a boolean, a whole number, a real number or the text.
/// Readings that do not fit the text give false or 0.
/// </summary>
public readonly record struct RemoteValue(string StringValue, ValueSource Source)
{
    public static RemoteValue Empty => new("", ValueSource.Static);

    /// <summary>"true", "1", "yes", "on" (any case) are true; anything else is false.</summary>
    public bool BooleanValue
    {
        get
        {
            string text = StringValue.Trim();
            return text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1"
                || text.Equals("yes", StringComparison.OrdinalIgnoreCase) || text.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>The whole number; a real number is truncated toward zero and held within the 64-bit range.</summary>
    public long LongValue
    {
        get
        {
            string text = StringValue.Trim();
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole)) return whole;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double real) || double.IsNaN(real)) return 0;
            real = Math.Truncate(real);
            if (real >= long.MaxValue) return long.MaxValue;
            if (real <= long.MinValue) return long.MinValue;
            return (long)real;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double real) ? real : 0d;

    /// <summary>The text form of a default: bool as "true"/"false", numbers in the invariant culture.</summary>
    internal static string TextOf(string key, object? value) => value switch
    {
        string text => text,
        bool flag => flag ? "true" : "false",
        sbyte or byte or short or ushort or int or uint or long or ulong => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        float single => single.ToString("R", CultureInfo.InvariantCulture),
        double real => real.ToString("R", CultureInfo.InvariantCulture),
        decimal exact => exact.ToString(CultureInfo.InvariantCulture),
        null => throw new ArgumentException($"The default for \"{key}\" is null.", nameof(value)),
        _ => throw new ArgumentException($"The default for \"{key}\" is a {value.GetType().Name}; a bool, a number or a text is expected.", nameof(value)),
    };
}
