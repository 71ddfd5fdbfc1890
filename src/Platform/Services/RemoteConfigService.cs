using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>What the dependency check answers.</summary>
public enum DependencyStatus { Available, UnavailableMissing, UnavailableDisabled, UnavailableUpdateRequired, UnavailableOther }

public enum LastFetchStatus { NoFetchYet, Pending, Success, Failure }

public enum FetchFailureReason { None, Error, Timeout }

/// <summary>The last fetch's status, why it failed, and the wall-clock (UTC) time of the last successful fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime);

/// <summary>The exception of a failed fetch.</summary>
public sealed class RemoteFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

/// <summary>
/// The local remote-configuration service: remote-config.json in the data folder is the remote side, read afresh
/// by the first fetch of each run and reused within a run while the cache lifetime lasts (host unscaled time).
/// Activated values are kept in remote-config-active.json and stay in force in later runs until something newer is
/// activated. The fetch outcome setting makes fetches fail or time out. Every task completes on the loop thread in
/// a later frame; <see cref="GetValue"/> and the defaults map are safe from any thread.
/// </summary>
public sealed class RemoteConfigService
{
    public const string RemoteFileName = "remote-config.json";
    public const string ActiveFileName = "remote-config-active.json";

    // How long the loop thread waits for the remote file to be read (a stuck disk, not the network timeout).
    private static readonly TimeSpan MinimumReadWait = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MaximumReadWait = TimeSpan.FromMinutes(5);

    private readonly object _gate = new();
    private readonly PlatformSettings _settings;
    private readonly AppAnalytics? _analytics;
    private readonly List<string> _defaultOrder = [];
    private readonly Dictionary<string, (object Value, string Text)> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active;
    private Dictionary<string, string>? _fetched;
    private bool _fetchedIsNew;
    private double _fetchedAt;
    private ConfigInfo _info = new(LastFetchStatus.NoFetchYet, FetchFailureReason.None, DateTime.UnixEpoch);
    private TaskCompletionSource? _pendingFetch;

    /// <summary>The service of this run's settings and data folder.</summary>
    public RemoteConfigService() : this(PlatformSettings.Current, DataFolder.Path)
    {
    }

    /// <param name="analytics">Becomes ready when the dependency check answers "available".</param>
    public RemoteConfigService(PlatformSettings settings, string folder, AppAnalytics? analytics = null)
    {
        _settings = settings;
        _analytics = analytics;
        Folder = folder;
        _active = LoadActive();
    }

    public string Folder { get; }
    private string RemotePath => Path.Combine(Folder, RemoteFileName);
    private string ActivePath => Path.Combine(Folder, ActiveFileName);

    /// <summary>The answer of the last completed dependency check.</summary>
    public DependencyStatus? DependencyStatus { get; private set; }

    /// <summary>60 s until <see cref="SetSettings"/> says otherwise.</summary>
    public TimeSpan FetchTimeout { get; private set; } = TimeSpan.FromSeconds(60);

    /// <summary>The cache lifetime of <see cref="Fetch()"/>; 12 h until <see cref="SetSettings"/> says otherwise.</summary>
    public TimeSpan MinimumFetchInterval { get; private set; } = TimeSpan.FromHours(12);

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task<DependencyStatus> CheckDependencies()
    {
        var done = new TaskCompletionSource<DependencyStatus>();
        DependencyStatus status = _settings.RemoteDependencies;
        Later(() =>
        {
            DependencyStatus = status;
            if (status == Services.DependencyStatus.Available) _analytics?.MarkReady();
            done.TrySetResult(status);
        });
        return done.Task;
    }

    /// <summary>Replaces the defaults with these, in this order: bool, number or text values. Takes effect at once.</summary>
    public Task SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var order = new List<string>();
        var values = new Dictionary<string, (object, string)>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            ArgumentNullException.ThrowIfNull(key);
            string text = RemoteValue.TextOf(key, value);
            if (!values.ContainsKey(key)) order.Add(key);
            values[key] = (value, text);
        }
        lock (_gate)
        {
            _defaultOrder.Clear();
            _defaultOrder.AddRange(order);
            _defaults.Clear();
            foreach (var (key, entry) in values) _defaults[key] = entry;
        }
        return Done();
    }

    /// <summary>The in-memory defaults, in registration order (a copy).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> GetDefaults()
    {
        lock (_gate) return _defaultOrder.Select(k => new KeyValuePair<string, object>(k, _defaults[k].Value)).ToArray();
    }

    public bool TryGetDefault(string key, out object value)
    {
        lock (_gate)
        {
            bool found = _defaults.TryGetValue(key, out var entry);
            value = entry.Value;
            return found;
        }
    }

    /// <summary>Changes or adds one default (the debug panel's edit); a new key goes last.</summary>
    public void SetDefault(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string text = RemoteValue.TextOf(key, value);
        lock (_gate)
        {
            if (!_defaults.ContainsKey(key)) _defaultOrder.Add(key);
            _defaults[key] = (value, text);
        }
    }

    public Task SetSettings(long fetchTimeoutMs, long minimumFetchIntervalMs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fetchTimeoutMs);
        ArgumentOutOfRangeException.ThrowIfNegative(minimumFetchIntervalMs);
        FetchTimeout = TimeSpan.FromMilliseconds(fetchTimeoutMs);
        MinimumFetchInterval = TimeSpan.FromMilliseconds(minimumFetchIntervalMs);
        return Done();
    }

    /// <summary>Fetches with the minimum fetch interval as the cache lifetime.</summary>
    public Task Fetch() => Fetch(MinimumFetchInterval);

    /// <summary>
    /// Fetches the remote values; values fetched in this run less than <paramref name="cacheExpiration"/> ago (host
    /// unscaled time) are reused. A failure faults the task with a <see cref="RemoteFetchException"/>.
    /// </summary>
    public Task Fetch(TimeSpan cacheExpiration)
    {
        ServiceRuntime.Ensure();
        int generation = ServiceRuntime.Generation;
        double now = ServiceRuntime.Now;
        TaskCompletionSource pending;
        lock (_gate)
        {
            if (_pendingFetch is { } running) return running.Task;
            if (_fetched is not null && now - _fetchedAt < cacheExpiration.TotalSeconds)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None };
                return Done();
            }
            pending = _pendingFetch = new TaskCompletionSource();
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        RemoteFetchOutcome outcome = _settings.InternetReachable == false ? RemoteFetchOutcome.Fails : _settings.RemoteFetch;
        switch (outcome)
        {
            case RemoteFetchOutcome.Fails:
                ServiceRuntime.Post(() => FailFetch(pending, FetchFailureReason.Error, "The remote configuration could not be fetched."), generation);
                break;
            case RemoteFetchOutcome.TimesOut:
                ServiceRuntime.PostAt(now + FetchTimeout.TotalSeconds,
                    () => FailFetch(pending, FetchFailureReason.Timeout, "The remote configuration fetch timed out."), generation);
                break;
            default:
                // The file is read on the thread pool and the fetch completes in the next frame, so that a headless
                // run, whose frames take no real time, sees it complete in the same frame every time.
                string path = RemotePath;
                var read = Task.Run(() => (Values: ReadValues(path, out string? problem, out List<string> notes), Problem: problem, Notes: notes));
                TimeSpan guard = FetchTimeout < MinimumReadWait ? MinimumReadWait : FetchTimeout > MaximumReadWait ? MaximumReadWait : FetchTimeout;
                ServiceRuntime.Post(() =>
                {
                    if (!read.Wait(guard))
                        FailFetch(pending, FetchFailureReason.Timeout, "The remote configuration file could not be read in time.");
                    else
                        CompleteFetch(pending, read.Result.Values, read.Result.Problem, read.Result.Notes);
                }, generation);
                break;
        }
        return pending.Task;
    }

    private void CompleteFetch(TaskCompletionSource pending, Dictionary<string, string>? values, string? problem, List<string> notes)
    {
        foreach (string note in notes) Log.Warning(note);
        if (values is null)
        {
            Log.Warning(problem);
            FailFetch(pending, FetchFailureReason.Error, problem ?? "The remote configuration could not be read.");
            return;
        }
        lock (_gate)
        {
            _fetched = values;
            _fetchedIsNew = true;
            _fetchedAt = ServiceRuntime.Now;
            _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, DateTime.UtcNow);
            _pendingFetch = null;
        }
        pending.TrySetResult();
    }

    private void FailFetch(TaskCompletionSource pending, FetchFailureReason reason, string message)
    {
        lock (_gate)
        {
            _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
            _pendingFetch = null;
        }
        pending.TrySetException(new RemoteFetchException(reason, message));
    }

    /// <summary>Puts the last fetched values in force and keeps them for later runs; false when nothing new was fetched.</summary>
    public Task<bool> Activate()
    {
        var done = new TaskCompletionSource<bool>();
        Later(() =>
        {
            Dictionary<string, string>? activated = null;
            lock (_gate)
            {
                if (_fetched is not null && _fetchedIsNew)
                {
                    activated = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
                    _active = activated;
                    _fetchedIsNew = false;
                }
            }
            if (activated is not null) SaveActive(activated);
            done.TrySetResult(activated is not null);
        });
        return done.Task;
    }

    /// <summary>The activated value, else the default, else the empty value. Safe from any thread.</summary>
    public RemoteValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_active.TryGetValue(key, out string? remote)) return new RemoteValue(remote, ValueSource.Remote);
            if (_defaults.TryGetValue(key, out var entry)) return new RemoteValue(entry.Text, ValueSource.Default);
        }
        return RemoteValue.Empty;
    }

    private static void Later(Action work)
    {
        ServiceRuntime.Ensure();
        ServiceRuntime.Post(work, ServiceRuntime.Generation);
    }

    private static Task Done()
    {
        var done = new TaskCompletionSource();
        Later(() => done.TrySetResult());
        return done.Task;
    }

    // ---- files ----

    private Dictionary<string, string> LoadActive()
    {
        var values = ReadValues(ActivePath, out string? problem, out List<string> notes);
        foreach (string note in notes) Log.Warning(note);
        if (values is not null) return values;
        Log.Warning(problem + " The values activated earlier are not used.");
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads one JSON object of key to value: booleans and texts as they are, numbers as written, objects and
    /// arrays as their JSON text; null values, and keys or values that are not valid text, are skipped with a note.
    /// A missing file gives no values; null means unreadable.
    /// </summary>
    internal static Dictionary<string, string>? ReadValues(string path, out string? problem, out List<string> notes)
    {
        problem = null;
        notes = [];
        string name = Path.GetFileName(path);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path)) return values;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{name} could not be read: {e.Message}";
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"{name} is not a JSON object of keys to values.";
                return null;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (!JsonText.TryGetName(property, out string key))
                {
                    notes.Add($"{name}: a key is not valid text and its value is ignored.");
                    continue;
                }
                JsonElement value = property.Value;
                if (!JsonText.IsReadable(value))
                {
                    notes.Add($"{name}: \"{key}\" holds text that is not valid and is ignored.");
                    continue;
                }
                switch (value.ValueKind)
                {
                    case JsonValueKind.True: values[key] = "true"; break;
                    case JsonValueKind.False: values[key] = "false"; break;
                    case JsonValueKind.String: values[key] = value.GetString()!; break;
                    case JsonValueKind.Null: notes.Add($"{name}: \"{key}\" is null and is ignored."); break;
                    default: values[key] = value.GetRawText(); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = $"{name} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).";
            return null;
        }
        catch (Exception e) when (JsonText.IsBadText(e))
        {
            problem = $"{name} is not valid text.";
            return null;
        }
    }

    private void SaveActive(Dictionary<string, string> values)
    {
        string path = ActivePath;
        string temporary = path + ".tmp";
        try
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values) writer.WriteString(key, value);
                writer.WriteEndObject();
            }
            File.WriteAllBytes(temporary, buffer.ToArray());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{ActiveFileName} could not be written ({e.Message}); the activated values last for this run only.");
        }
    }
}
