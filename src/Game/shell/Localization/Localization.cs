using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>One entry of a string table.</summary>
public sealed class StringTableEntry(string key, string value)
{
    public string Key { get; } = key;

    public string Value { get; } = value;

    public string GetLocalizedString() => Value;
}

/// <summary>The texts of one table in one locale, by key.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, StringTableEntry> _entries = new(StringComparer.Ordinal);

    public StringTable(string tableName, string localeCode, IEnumerable<KeyValuePair<string, string>> entries)
    {
        TableName = tableName;
        LocaleCode = localeCode;
        foreach ((string key, string value) in entries) _entries[key] = new StringTableEntry(key, value);
    }

    public string TableName { get; }

    public string LocaleCode { get; }

    public int Count => _entries.Count;

    public IEnumerable<StringTableEntry> AllEntries => _entries.Values;

    /// <summary>The entry of that key, or null.</summary>
    public StringTableEntry? GetEntry(string key) => _entries.GetValueOrDefault(key);
}

/// <summary>
/// String tables by locale, read from the text resources "Localization/{locale}/{table}" (a JSON object of key to
/// text). A key the selected locale's table lacks falls back to the English table.
/// </summary>
public sealed class StringDatabase
{
    public const string FallbackLocale = "en";
    public const string ResourceFormat = "Localization/{0}/{1}";

    private readonly Dictionary<(string Locale, string Table), StringTable?> _tables = [];

    /// <summary>The table for the selected locale, read at once; null when neither it nor the English one exists.</summary>
    public StringTable? GetTable(string tableName) => GetTable(tableName, LocalizationSettings.SelectedLocale);

    public StringTable? GetTable(string tableName, string locale)
    {
        StringTable? table = Read(tableName, locale);
        if (locale == FallbackLocale) return table;
        StringTable? fallback = Read(tableName, FallbackLocale);
        if (table is null) return fallback;
        if (fallback is null) return table;
        return Merge(table, fallback);
    }

    /// <summary>The table for the selected locale, ready one frame later; fails when no table exists.</summary>
    public TableLoadOperation GetTableAsync(string tableName)
    {
        string locale = LocalizationSettings.SelectedLocale;
        var operation = new TableLoadOperation();
        AssetHandle<TextAsset> handle = Assets.LoadAsync<TextAsset>(string.Format(ResourceFormat, locale, tableName));
        handle.Completed += h =>
        {
            h.Release();
            StringTable? table = GetTable(tableName, locale);
            operation.Finish(table, table is null ? $"No string table '{tableName}' for locale '{locale}'" : null);
        };
        return operation;
    }

    private StringTable? Read(string tableName, string locale)
    {
        if (_tables.TryGetValue((locale, tableName), out StringTable? cached)) return cached;
        StringTable? table = null;
        TextAsset? text = Resources.LoadText(string.Format(ResourceFormat, locale, tableName));
        if (text is not null)
        {
            try
            {
                Dictionary<string, string>? entries = JsonSerializer.Deserialize<Dictionary<string, string>>(text.Text);
                if (entries is not null) table = new StringTable(tableName, locale, entries);
            }
            catch (JsonException e)
            {
                Log.Error($"String table '{tableName}' ({locale}) is not valid: {e.Message}");
            }
        }
        _tables[(locale, tableName)] = table;
        return table;
    }

    private StringTable Merge(StringTable table, StringTable fallback)
    {
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (StringTableEntry entry in fallback.AllEntries) merged[entry.Key] = entry.Value;
        foreach (StringTableEntry entry in table.AllEntries) merged[entry.Key] = entry.Value;
        var result = new StringTable(table.TableName, table.LocaleCode, merged);
        _tables[(table.LocaleCode, table.TableName)] = result;
        return result;
    }
}

/// <summary>An asynchronous string-table load.</summary>
public sealed class TableLoadOperation : IYieldInstruction
{
    public bool IsDone { get; private set; }

    public bool Succeeded => IsDone && Result is not null;

    public StringTable? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    public bool KeepWaiting => !IsDone;

    public event Action<TableLoadOperation>? Completed;

    internal void Finish(StringTable? table, string? error)
    {
        Result = table;
        OperationException = error is null ? null : new InvalidOperationException(error);
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>The selected locale and the string database; a change of locale raises <see cref="SelectedLocaleChanged"/>.</summary>
public static class LocalizationSettings
{
    private static string _selectedLocale = StringDatabase.FallbackLocale;

    static LocalizationSettings()
    {
        EngineRuntime.Resetting += () =>
        {
            _selectedLocale = StringDatabase.FallbackLocale;
            StringDatabase = new StringDatabase();
            SelectedLocaleChanged = null;
        };
    }

    public static StringDatabase StringDatabase { get; private set; } = new();

    /// <summary>The locale code ("en", "fr", ...); setting another one raises the change notice.</summary>
    public static string SelectedLocale
    {
        get => _selectedLocale;
        set
        {
            if (value == _selectedLocale) return;
            _selectedLocale = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    public static event Action<string>? SelectedLocaleChanged;
}
