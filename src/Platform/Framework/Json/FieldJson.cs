/*
 * Converts between JSON text and plain objects by walking their public fields with reflection.
 * FromJson parses the text, then ReadObject and Read call each other down the document, choosing
 * by the declared field type; one unfit value makes every level above it fail, so no half-filled
 * object gets out. ToJson goes the other way with Write, choosing by the run-time type of each
 * value. Both directions take their fields from FieldsOf and share the kind tests at the end, so a
 * new kind must be added to Read, Write and IsSupported together. The shared state is two caches
 * of reflection results, keyed by type.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Throttlevale.Framework;

/// <summary>
/// The field-matching reader and writer of the game's documents. Reading creates the type with its parameterless
/// constructor (so missing fields keep its values), then sets the public instance fields whose names match exactly,
/// case included; unknown names are ignored; nested objects, arrays and lists are read the same way; enums are
/// numbers. A document that is not a JSON object, is malformed, or holds a value of the wrong kind for a field gives
/// null: nothing is thrown. Writing gives the public fields in declaration order, base class first. Thread-safe.
/// Fields of other kinds (dictionaries, interfaces, engine objects) are neither read nor written.
/// </summary>
public static class FieldJson
{
    /// <summary>
    /// Limits the parser and the recursion in both directions. When writing, it is also what ends a
    /// reference cycle, as visited objects are not tracked.
    /// </summary>
    private const int MaxDepth = 64;
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldsByName = new();
    /// <summary>
    /// SkipValidation turns off the writer's structure checks, so Write must pair each start with
    /// its end itself. The encoder leaves characters such as ampersands and non-ASCII letters
    /// unescaped.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };
    private static readonly JsonWriterOptions Indented = Compact with { Indented = true };

    public static T? FromJson<T>(string? json) where T : class => FromJson(json, typeof(T)) as T;

    public static object? FromJson(string? json, Type type)
    {
        // The root must be a type read field by field: asking for a List or an array gives null
        // even if the text is fine.
        if (string.IsNullOrWhiteSpace(json) || !IsObjectType(type)) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return doc.RootElement.ValueKind == JsonValueKind.Object && ReadObject(doc.RootElement, type, 0, out object? value)
                ? value
                : null;
        }
        catch (Exception)
        {
            // Malformed text, a constructor that throws, a number out of range...
            return null;
        }
    }

    /// <summary>The public fields as a JSON object; null when the object cannot be written (a reference cycle).</summary>
    public static string? ToJson(object? value, bool pretty = false)
    {
        // The text null stands for a null value, while a null return means failure.
        if (value is null) return "null";
        try
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            // Disposing the writer flushes it, so this block must close before the buffer is read.
            using (var writer = new Utf8JsonWriter(buffer, pretty ? Indented : Compact))
            {
                if (!Write(writer, value, 0)) return null;
            }
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception)
        {
            return null;
        }
    }

    // Reading

    private enum Outcome { Set, Skip, Bad }

    private static bool ReadObject(JsonElement element, Type type, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth) return false;
        // A struct stays boxed in target; SetValue then changes that box, where an unboxed copy
        // would lose the values.
        object target = Activator.CreateInstance(type, nonPublic: true)!;
        Dictionary<string, FieldInfo> fields = FieldsByName.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Base fields come first, so when a derived class hides a field with the same name,
            // the derived one replaces it in the map.
            foreach (FieldInfo f in FieldsOf(t)) map[f.Name] = f;
            return map;
        });
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // The value under an unknown name is not examined, so its kind cannot fail the
            // document. A name that occurs twice is set twice, and the last value stays.
            if (!fields.TryGetValue(property.Name, out FieldInfo? field)) continue;
            // Skip matches no case, so the field keeps what the constructor gave it.
            switch (Read(property.Value, field.FieldType, depth + 1, out object? fieldValue))
            {
                case Outcome.Bad:
                    return false;
                case Outcome.Set:
                    field.SetValue(target, fieldValue);
                    break;
            }
        }
        value = target;
        return true;
    }

    private static Outcome Read(JsonElement e, Type type, int depth, out object? value)
    {
        value = null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        // An explicit null overwrites the constructor's value, unlike a missing name. For a plain
        // value type such as int it rejects the document.
        if (e.ValueKind == JsonValueKind.Null)
            return !type.IsValueType || nullable is not null ? Outcome.Set : Outcome.Bad;
        if (nullable is not null) type = nullable;

        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return Outcome.Bad;
            value = e.GetString();
            return Outcome.Set;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Outcome.Bad;
            value = e.GetBoolean();
            return Outcome.Set;
        }
        if (type.IsEnum)
        {
            // Enum.ToObject does not check that the number is a defined member, but the underlying
            // type sets the range: 300 fails for a byte enum.
            if (!ReadInteger(e, Enum.GetUnderlyingType(type), out object? raw)) return Outcome.Bad;
            value = Enum.ToObject(type, raw!);
            return Outcome.Set;
        }
        if (IsInteger(type)) return ReadInteger(e, type, out value) ? Outcome.Set : Outcome.Bad;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return ReadReal(e, type, out value) ? Outcome.Set : Outcome.Bad;
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            // Checked before any item is read, so an unsupported element type leaves the field
            // alone instead of failing the document, even when the value is not an array.
            if (!IsSupported(element)) return Outcome.Skip;
            if (!ReadItems(e, element, depth, out List<object?>? items)) return Outcome.Bad;
            var array = Array.CreateInstance(element, items!.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return Outcome.Set;
        }
        if (IsList(type, out Type? itemType))
        {
            if (!IsSupported(itemType!)) return Outcome.Skip;
            if (!ReadItems(e, itemType!, depth, out List<object?>? items)) return Outcome.Bad;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in items!) list.Add(item);
            value = list;
            return Outcome.Set;
        }
        if (IsObjectType(type))
        {
            if (e.ValueKind != JsonValueKind.Object) return Outcome.Bad;
            return ReadObject(e, type, depth, out value) ? Outcome.Set : Outcome.Bad;
        }
        return Outcome.Skip;
    }

    private static bool ReadItems(JsonElement e, Type element, int depth, out List<object?>? items)
    {
        items = null;
        if (e.ValueKind != JsonValueKind.Array || depth > MaxDepth) return false;
        var list = new List<object?>(e.GetArrayLength());
        foreach (JsonElement item in e.EnumerateArray())
        {
            // All or nothing: one bad item, such as null in an int array, rejects the array and
            // with it the document.
            if (Read(item, element, depth + 1, out object? v) != Outcome.Set) return false;
            list.Add(v);
        }
        items = list;
        return true;
    }

    private static bool ReadInteger(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return false;
        decimal d;
        // Decimal carries every long and ulong exactly. 3.0 fails TryGetInt64 but passes as a
        // whole decimal, 18446744073709551615 passes the same way, and 3.5 is refused.
        if (e.TryGetInt64(out long l)) d = l;
        else if (e.TryGetDecimal(out decimal dec) && decimal.Truncate(dec) == dec) d = dec;
        else return false;
        try
        {
            // Throws OverflowException when the number does not fit the type, such as 300 or -1
            // for a byte.
            value = Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool ReadReal(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String && type != typeof(decimal))
        {
            // The writer's form of the values JSON has no numbers for.
            double nonFinite = e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => 0d,
            };
            // Zero marks text that is none of the three names, so a quoted number such as "1.5" is
            // refused. NaN passes because it does not equal 0.
            if (nonFinite == 0d) return false;
            // Boxed as the field's own type: a double cannot be set into a float field.
            value = type == typeof(float) ? (object)(float)nonFinite : nonFinite;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (type == typeof(decimal))
        {
            if (!e.TryGetDecimal(out decimal m)) return false;
            value = m;
            return true;
        }
        double x = e.GetDouble();
        if (type == typeof(float))
        {
            float f = (float)x;
            // 1e39 is finite as a double but becomes infinity as a float, so it is refused rather
            // than stored.
            if (float.IsInfinity(f)) return false;
            value = f;
            return true;
        }
        if (double.IsInfinity(x)) return false;
        value = x;
        return true;
    }

    // Writing

    private static bool Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > MaxDepth) return false;
        if (value is null)
        {
            w.WriteNullValue();
            return true;
        }
        switch (value)
        {
            case string s:
                w.WriteStringValue(s);
                return true;
            case bool b:
                w.WriteBooleanValue(b);
                return true;
            case Enum:
                // A ulong-based enum can exceed the long range, where ToInt64 would throw.
                if (Convert.GetTypeCode(value) is TypeCode.UInt64) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return true;
            case float f:
                // Utf8JsonWriter refuses non-finite numbers, so they go out as the text ReadReal
                // accepts.
                if (float.IsFinite(f)) w.WriteNumberValue(f);
                else w.WriteStringValue(NonFinite(f));
                return true;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(NonFinite(d));
                return true;
            case decimal m:
                w.WriteNumberValue(m);
                return true;
            case ulong u:
                w.WriteNumberValue(u);
                return true;
            case int or long or short or byte or uint or ushort or sbyte:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return true;
        }
        Type type = value.GetType();
        if (value is IList list && (type.IsArray || IsList(type, out _)))
        {
            w.WriteStartArray();
            foreach (object? item in list)
                if (!Write(w, item, depth + 1)) return false;
            w.WriteEndArray();
            return true;
        }
        w.WriteStartObject();
        // The run-time type decides, so a field declared as a base class writes the derived fields
        // too; reading creates the declared type and ignores those extra names.
        foreach (FieldInfo f in FieldsOf(value.GetType()))
        {
            if (!IsSupported(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            if (!Write(w, f.GetValue(value), depth + 1)) return false;
        }
        w.WriteEndObject();
        return true;
    }

    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    // Types

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        for (Type? c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType) chain.Push(c);
        var fields = new List<FieldInfo>();
        // Sorted by metadata token because GetFields promises no order; the output order rests on
        // this.
        foreach (Type c in chain)
            fields.AddRange(c.GetFields(Declared).Where(f => !f.IsInitOnly && !f.IsLiteral).OrderBy(f => f.MetadataToken));
        return [.. fields];
    });

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsList(Type t, out Type? item)
    {
        item = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return item is not null;
    }

    /// <summary>A class or struct read field by field.</summary>
    private static bool IsObjectType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsInterface || t.IsAbstract || t.IsPointer) return false;
        if (t == typeof(object) || t == typeof(string) || t == typeof(decimal) || typeof(Delegate).IsAssignableFrom(t)) return false;
        // Rules out dictionaries and custom collections; Read and IsSupported have already dealt
        // with List before they reach this test.
        if (typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (typeof(Throttlevale.Engine.EngineObject).IsAssignableFrom(t)) return false;
        if (t.IsGenericTypeDefinition || t.ContainsGenericParameters) return false;
        // A struct can be created without a declared constructor; a class needs a parameterless
        // one of any visibility, or ReadObject could not create it.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Looks through nullables, arrays and lists to the innermost kind: a list of int arrays passes
    /// by way of int. An object type's own fields are not examined, so a type with a field of its
    /// own type does not recurse endlessly.
    /// </summary>
    private static bool IsSupported(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string) || t == typeof(bool) || t.IsEnum || IsInteger(t)) return true;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (IsList(t, out Type? item)) return IsSupported(item!);
        return IsObjectType(t);
    }
}
