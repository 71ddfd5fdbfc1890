/*
 * Turns analytics calls into single lines of JSON text. AppAnalytics unpacks its typed parameters
 * into name and object pairs, passes them to Event, or a property to UserProperty, and appends the
 * returned string to its file. Both methods supply only the middle of the object as a callback;
 * Line wraps it with the braces and the time. Nothing is shared between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Throttlevale.Services;

public enum AnalyticsParameterKind { Text, Double, Long }

/// <summary>One event parameter of the first analytics service: a name with a text, double or 64-bit integer value.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Text;
        TextValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Double;
        DoubleValue = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Long;
        LongValue = value;
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public string? TextValue { get; }
    public double DoubleValue { get; }
    public long LongValue { get; }

    /// <summary>
    /// Boxes the one field that Kind selects. A default struct has Kind Text and a null TextValue,
    /// so it yields null, which WriteValue writes as JSON null.
    /// </summary>
    public object? Value => Kind switch
    {
        AnalyticsParameterKind.Double => DoubleValue,
        AnalyticsParameterKind.Long => LongValue,
        _ => TextValue,
    };

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>
/// The analytics files' lines: {"time", "kind": "event", "name", "params": {...}} and
/// {"time", "kind": "user_property", "name", "value"}; time is ISO 8601 UTC.
/// </summary>
internal static class AnalyticsRecord
{
    /// <summary>
    /// Null parameters still produce an empty "params" object, so that field is present in each
    /// event line. Keys are written in the order given, and a repeated key is written again rather
    /// than merged.
    /// </summary>
    public static string Event(string name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        return Line(writer =>
        {
            writer.WriteString("kind", "event");
            writer.WriteString("name", name);
            writer.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    // The writer throws on a null property name, so a null key becomes an empty
                    // one.
                    writer.WritePropertyName(key ?? "");
                    WriteValue(writer, value);
                }
            }
            writer.WriteEndObject();
        });
    }

    public static string UserProperty(string name, string? value)
    {
        return Line(writer =>
        {
            writer.WriteString("kind", "user_property");
            writer.WriteString("name", name);
            if (value is null) writer.WriteNull("value");
            else writer.WriteString("value", value);
        });
    }

    private static string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; leaving this block disposes it, which
        // must happen before the buffer is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // T and Z are quoted as literals, giving for example 2024-03-05T07:08:09.120Z.
            writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, usually longer than the content, so Length
        // limits what is decoded.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Numbers as numbers (non-finite ones as text), bool and null as themselves, anything else as its text.</summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        // Order matters: the finite-number cases must precede IFormattable, which numbers also
        // match.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case sbyte or short or int or long: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            // Unsigned values take their own path because a ulong above long.MaxValue would
            // overflow in ToInt64.
            case byte or ushort or uint or ulong: writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture)); break;
            case decimal exact: writer.WriteNumberValue(exact); break;
            // The writer rejects NaN and infinities, so the guard lets them fall through to become
            // text such as "NaN". Staying in float writes 0.1f as 0.1, not with the extra digits
            // of a double.
            case float single when float.IsFinite(single): writer.WriteNumberValue(single); break;
            case double real when double.IsFinite(real): writer.WriteNumberValue(real); break;
            case IFormattable formattable: writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
