using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Throttlevale.Engine;

/// <summary>Points in a save where tests can stall or abort the writer.</summary>
internal enum PrefsWriteStage
{
    /// <summary>A write is about to start; the snapshot is taken.</summary>
    Begin,
    /// <summary><c>prefs.json.tmp</c> holds the new values and is synced.</summary>
    TempWritten,
    /// <summary>The old <c>prefs.json</c> became <c>prefs.json.bak</c>; <c>prefs.json</c> is absent.</summary>
    BackupMade,
    /// <summary>The temp file became <c>prefs.json</c>.</summary>
    Replaced,
}

/// <summary>
/// Int, float and string values by key, kept in memory and saved to <c>prefs.json</c> in a folder
/// by a background writer. Safe to use from any thread; a Set never waits for the disk.
/// </summary>
/// <remarks>
/// File format: one JSON object, key → <c>{"t":"int"|"float"|"string","v":value}</c>. Floats are written
/// as shortest round-trip numbers, and as the strings "NaN", "Infinity", "-Infinity" when not finite.
/// A save writes <c>prefs.json.tmp</c> and syncs it, renames the current <c>prefs.json</c> to
/// <c>prefs.json.bak</c>, then renames the temp onto <c>prefs.json</c>. A crash at any point leaves
/// either a complete <c>prefs.json</c> or, between the two renames, a complete backup, which loading
/// falls back on. A file that is not a JSON object is moved aside and the backup loaded; an entry that does not
/// read is left out (the backup's value for its key is taken when there is one), the file is copied aside as it was,
/// and the store rewrites it.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    // Wait this long after a change before writing, so a burst of Sets makes one write.
    private static readonly TimeSpan Coalesce = TimeSpan.FromMilliseconds(5);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public bool SameAs(in Entry other) =>
            Kind == other.Kind && Int == other.Int && Text == other.Text &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly Action<PrefsWriteStage>? _writeHook;
    private readonly Thread _writer;

    // Guarded by _gate. Versions count changes; tickets count Save/Flush requests for the writer.
    private long _version;
    private long _attemptedVersion;
    private long _savedVersion;
    private long _ticketsIssued;
    private long _ticketsServed;
    private long _ticketsSaved;
    private bool _writerIdle;
    private bool _stopping;
    private bool _disposed;
    private string? _lastWriteError;

    // Writer thread only.
    private bool _failing;

    public PreferenceStore(string folder) : this(folder, null) { }

    internal PreferenceStore(string folder, Action<PrefsWriteStage>? writeHook)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _path = Path.Combine(Folder, FileName);
        _backupPath = _path + ".bak";
        _tempPath = _path + ".tmp";
        _writeHook = writeHook;
        Load();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
        _writer.Start();
    }

    public string Folder { get; }

    /// <summary>
    /// Raised with the error text each time a write fails to reach the disk. It is raised on the
    /// writer thread, so handlers must hand any UI work over to the main thread themselves,
    /// and must not call <see cref="Save"/>, <see cref="Flush"/> or <see cref="Dispose"/>.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>The error of the last write, or null when it succeeded (or nothing was written yet).</summary>
    public string? LastWriteError
    {
        get { lock (_gate) return _lastWriteError; }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : def;
    }

    public string GetString(string key, string def = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : def;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Writes the current values now and waits for the disk. False when the write failed.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            long ticket = ++_ticketsIssued;
            Monitor.PulseAll(_gate);
            while (_ticketsServed < ticket) Monitor.Wait(_gate);
            return _ticketsSaved >= ticket;
        }
    }

    /// <summary>
    /// Waits until every change made so far is on disk, retrying a failed write once.
    /// False when that write failed or did not finish within <paramref name="timeout"/>.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return FlushLocked(timeout);
        }
    }

    /// <summary>Flushes pending changes, then stops the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            FlushLocked(Timeout.InfiniteTimeSpan);
            _disposed = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
            _values[key] = entry;
            Changed();
        }
    }

    private void Changed()
    {
        _version++;
        // A writer that is coalescing a burst wakes on its own; only an idle one needs the pulse.
        if (_writerIdle) Monitor.PulseAll(_gate);
    }

    private bool FlushLocked(TimeSpan timeout)
    {
        long target = _version;
        if (_savedVersion >= target) return true;

        // The writer is idle after failing on these very values: ask it to retry.
        long ticket = 0;
        if (_attemptedVersion >= target)
        {
            ticket = ++_ticketsIssued;
            Monitor.PulseAll(_gate);
        }

        long deadline = timeout == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (_savedVersion < target && (_attemptedVersion < target || _ticketsServed < ticket))
        {
            if (deadline == long.MaxValue)
            {
                Monitor.Wait(_gate);
                continue;
            }
            long left = deadline - Environment.TickCount64;
            if (left <= 0) break;
            Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
        }
        return _savedVersion >= target;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void WriterLoop()
    {
        while (true)
        {
            KeyValuePair<string, Entry>[] snapshot;
            long version, tickets;
            lock (_gate)
            {
                while (_attemptedVersion == _version && _ticketsServed == _ticketsIssued)
                {
                    if (_stopping) return;
                    _writerIdle = true;
                    Monitor.Wait(_gate);
                    _writerIdle = false;
                }

                // Only a plain change waits to gather the rest of its burst; Save and Flush go at once.
                if (_ticketsServed == _ticketsIssued && !_stopping)
                    Monitor.Wait(_gate, Coalesce);

                snapshot = _values.ToArray();
                version = _version;
                tickets = _ticketsIssued;
            }

            string? error = Write(snapshot);

            // Report before waking Save, so its caller finds the failure already logged and raised.
            if (error is null)
            {
                if (_failing) Log.Info("Preferences are saved again to " + Folder);
                _failing = false;
            }
            else
            {
                if (!_failing) Log.Error($"Could not save preferences to {Folder}: {error}");
                _failing = true;
                RaiseWriteFailed(error);
            }

            lock (_gate)
            {
                _attemptedVersion = version;
                _ticketsServed = tickets;
                if (error is null)
                {
                    _savedVersion = version;
                    _ticketsSaved = tickets;
                }
                _lastWriteError = error;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void RaiseWriteFailed(string error)
    {
        try
        {
            WriteFailed?.Invoke(error);
        }
        catch (Exception e)
        {
            // An exception escaping this thread would end the process.
            Log.Exception(e, "save-failure listener");
        }
    }

    /// <summary>Writes one snapshot; returns the error, or null on success.</summary>
    private string? Write(KeyValuePair<string, Entry>[] snapshot)
    {
        try
        {
            _writeHook?.Invoke(PrefsWriteStage.Begin);
            byte[] bytes = Serialise(snapshot);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            _writeHook?.Invoke(PrefsWriteStage.TempWritten);

            // Between these renames only the backup exists, which loading falls back on.
            // The folder itself is not synced: .NET has no portable way to fsync a directory.
            if (File.Exists(_path)) File.Move(_path, _backupPath, overwrite: true);
            _writeHook?.Invoke(PrefsWriteStage.BackupMade);
            File.Move(_tempPath, _path, overwrite: true);
            _writeHook?.Invoke(PrefsWriteStage.Replaced);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private static byte[] Serialise(KeyValuePair<string, Entry>[] snapshot)
    {
        Array.Sort(snapshot, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            foreach (var (key, entry) in snapshot)
            {
                json.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case Kind.Int:
                        json.WriteString("t", "int");
                        json.WriteNumber("v", entry.Int);
                        break;
                    case Kind.Float:
                        json.WriteString("t", "float");
                        if (float.IsFinite(entry.Float)) json.WriteNumber("v", entry.Float);
                        else json.WriteString("v", float.IsNaN(entry.Float) ? "NaN" : entry.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        json.WriteString("t", "string");
                        json.WriteString("v", entry.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // A temp file is only ever left by a save that did not finish.
            if (File.Exists(_tempPath)) File.Delete(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences folder {Folder} is not usable: {e.Message}");
        }

        var main = Read(_path);
        if (main.Values is not null)
        {
            Fill(main.Values);
            if (main.BadKeys.Count > 0) KeepGoodEntries(main);
            return;
        }

        string problem;
        if (main.Damaged)
        {
            problem = $"Preferences file is damaged, moved it to {MoveAside(_path)}";
        }
        else if (main.Error is not null)
        {
            problem = $"Preferences file {_path} could not be read ({main.Error})";
        }
        else
        {
            problem = "";
        }

        var backup = Read(_backupPath);
        if (backup.Values is not null)
        {
            Fill(backup.Values);
            string partly = "";
            if (backup.BadKeys.Count > 0)
            {
                partly = $" without its {Describe(backup.BadKeys)} (copied it to {CopyAside(_backupPath)})";
                Changed();
            }
            if (problem.Length > 0) Log.Error($"{problem}; restored the backup{partly}.");
            else Log.Warning($"Preferences file is missing in {Folder}; restored the backup{partly}.");
            return;
        }

        string backupState = backup.Damaged ? $"the backup is damaged too, moved it to {MoveAside(_backupPath)}"
            : backup.Error is not null ? $"the backup could not be read either ({backup.Error})"
            : "there is no backup";
        if (problem.Length > 0) Log.Error($"{problem}; {backupState}, starting with empty preferences.");
        else if (backup.Damaged || backup.Error is not null)
            Log.Error($"Preferences file is missing in {Folder} and {backupState}, starting with empty preferences.");
    }

    /// <summary>
    /// The main file read but some entries did not: the good ones are in, a copy of the file keeps the bad ones, and
    /// a bad key the backup holds takes the backup's value. The file is rewritten without the bad entries.
    /// </summary>
    private void KeepGoodEntries(ReadResult main)
    {
        string copy = CopyAside(_path);
        var restored = new List<string?>();
        var backup = Read(_backupPath);
        if (backup.Values is not null)
        {
            foreach (string? key in main.BadKeys)
            {
                if (key is null || _values.ContainsKey(key) || !backup.Values.TryGetValue(key, out var entry)) continue;
                _values[key] = entry;
                restored.Add(key);
            }
        }
        string fromBackup = restored.Count == 0 ? "" : $"; restored {Describe(restored)} from the backup";
        Log.Warning($"Preferences file {_path} has a damaged {Describe(main.BadKeys)}; kept the other entries and copied the file to {copy}{fromBackup}.");
        Changed();
    }

    /// <summary>"entry \"a\"" or "entries \"a\", \"b\"": key names only, never values.</summary>
    private static string Describe(List<string?> keys)
    {
        const int Shown = 5;
        var names = keys.Take(Shown).Select(k => k is null ? "(unreadable key)" : "\"" + k + "\"");
        string more = keys.Count > Shown ? $" and {keys.Count - Shown} more" : "";
        return (keys.Count == 1 ? "entry " : "entries ") + string.Join(", ", names) + more;
    }

    private void Fill(Dictionary<string, Entry> values)
    {
        foreach (var (key, entry) in values) _values[key] = entry;
    }

    /// <param name="Values">The entries that read; null when the file is missing, unreadable or damaged as a whole.</param>
    /// <param name="BadKeys">Keys of entries that did not read (null for a key that is not valid text).</param>
    private readonly record struct ReadResult(Dictionary<string, Entry>? Values, List<string?> BadKeys, bool Damaged, string? Error);

    private static ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new ReadResult(null, [], false, null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, [], false, e.Message);
        }

        var bad = new List<string?>();
        var values = Parse(bytes, bad);
        return new ReadResult(values, bad, values is null, null);
    }

    /// <summary>
    /// The entries of a file in the form <see cref="Serialise"/> writes, or null when the file is not a JSON object.
    /// An entry of another form, or whose text is not valid, is left out and its key added to <paramref name="bad"/>.
    /// </summary>
    private static Dictionary<string, Entry>? Parse(byte[] bytes, List<string?> bad)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Tolerate the byte order mark a hand edit may add.
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string? key = null;
                try
                {
                    key = property.Name;
                    if (ParseEntry(property.Value) is { } entry) values[key] = entry;
                    else bad.Add(key);
                }
                catch (Exception e) when (JsonText.IsBadText(e))
                {
                    // A key or text that is not valid UTF-8, or an escaped lone surrogate.
                    bad.Add(key);
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Malformed JSON, or text that is not valid UTF-8.
            return null;
        }
    }

    /// <summary>One <c>{"t":..,"v":..}</c> entry, or null when it is not one the writer could have written.</summary>
    private static Entry? ParseEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object ||
            !item.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String ||
            !item.TryGetProperty("v", out var value))
            return null;

        return type.GetString() switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => new Entry(Kind.Int, i, 0f, null),
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) =>
                new Entry(Kind.Float, 0, f, null),
            "float" when value.ValueKind == JsonValueKind.String && NonFinite(value.GetString()) is float f => new Entry(Kind.Float, 0, f, null),
            "string" when value.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0f, value.GetString()),
            _ => null,
        };
    }

    private static float? NonFinite(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    /// <summary>Renames a damaged file out of the way, keeping it for inspection.</summary>
    private static string MoveAside(string path) => SetAside(path, move: true);

    /// <summary>Copies a partly damaged file for inspection; the file itself stays until it is rewritten.</summary>
    private static string CopyAside(string path) => SetAside(path, move: false);

    private static string SetAside(string path, bool move)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (move) File.Move(path, target);
            else File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"nowhere (left at {path}: {e.Message})";
        }
    }
}
