using System.Text.Json;

namespace Throttlevale.Engine;

/// <summary>
/// Checks on parsed JSON from outside files. The parser accepts an escaped lone surrogate ("\ud800") and, inside
/// strings, bytes that are not UTF-8; it throws only when such a name or text is read. Readers check here first, so
/// a bad field falls back like any other damage instead of throwing later.
/// </summary>
public static class JsonText
{
    /// <summary>The property's name, or false when it is not valid text.</summary>
    public static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (Exception e) when (IsBadText(e))
        {
            name = "";
            return false;
        }
    }

    /// <summary>True when every name and string in the value, at any depth, is valid text.</summary>
    public static bool IsReadable(JsonElement value)
    {
        try
        {
            Read(value);
            return true;
        }
        catch (Exception e) when (IsBadText(e))
        {
            return false;
        }
    }

    /// <summary>What System.Text.Json throws on reading text that is not valid (a DecoderFallbackException is an ArgumentException).</summary>
    public static bool IsBadText(Exception e) => e is InvalidOperationException or ArgumentException;

    // The parser's depth limit bounds the recursion.
    private static void Read(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                _ = value.GetString();
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty property in value.EnumerateObject())
                {
                    _ = property.Name;
                    Read(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in value.EnumerateArray()) Read(item);
                break;
        }
    }
}
