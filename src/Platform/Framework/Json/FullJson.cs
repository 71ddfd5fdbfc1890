using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Throttlevale.Framework;

/// <summary>
/// The general reader and writer ("LevelConfig" and the debug panels): public properties and fields, names matched
/// without regard to case, numbers also from text, comments and trailing commas allowed. A bad document gives null;
/// nothing is thrown.
/// </summary>
public static class FullJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static T? Deserialize<T>(string? json) where T : class => Deserialize(json, typeof(T)) as T;

    public static object? Deserialize(string? json, Type type)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize(json, type, Options);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The object as JSON; null when it cannot be written.</summary>
    public static string? Serialize(object? value)
    {
        try
        {
            return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>True when the text is one well-formed JSON value whose names and texts are valid (no lone surrogate).</summary>
    public static bool IsValid(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            return Throttlevale.Engine.JsonText.IsReadable(document.RootElement);
        }
        catch (Exception e) when (e is JsonException || Throttlevale.Engine.JsonText.IsBadText(e))
        {
            return false;
        }
    }
}
