using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The first analytics service: events by name with text, double or 64-bit integer parameters, and user properties.
/// Ready once its start completes (a frame after <see cref="Start"/>, or when the dependency check answers
/// "available"); before that every call is dropped and answers false. Each call it accepts becomes one line of
/// analytics-app.jsonl, written in the background.
/// </summary>
public sealed class AppAnalytics
{
    public const string FileName = "analytics-app.jsonl";

    private readonly JsonLinesFile _file;
    private readonly object _gate = new();
    private TaskCompletionSource? _starting;
    private volatile bool _ready;

    public AppAnalytics() : this(DataFolder.Path)
    {
    }

    public AppAnalytics(string folder)
    {
        _file = new JsonLinesFile(Path.Combine(folder, FileName));
    }

    public string FilePath => _file.Path;

    public bool IsReady => _ready;

    /// <summary>Starts the service; it is ready when the task completes, in a later frame on the loop thread.</summary>
    public Task Start()
    {
        TaskCompletionSource starting;
        lock (_gate)
        {
            if (_starting is not null) return _starting.Task;
            starting = _starting = new TaskCompletionSource();
        }
        ServiceRuntime.Ensure();
        ServiceRuntime.Post(() =>
        {
            _ready = true;
            starting.TrySetResult();
        }, ServiceRuntime.Generation);
        return starting.Task;
    }

    internal void MarkReady()
    {
        TaskCompletionSource starting;
        lock (_gate) starting = _starting ??= new TaskCompletionSource();
        _ready = true;
        starting.TrySetResult();
    }

    public bool SendEvent(string name) => Send(name, []);

    public bool SendEvent(string name, params AnalyticsParameter[] parameters) => Send(name, parameters);

    private bool Send(string name, AnalyticsParameter[] parameters)
    {
        if (!_ready || string.IsNullOrEmpty(name)) return false;
        var pairs = new KeyValuePair<string, object?>[parameters?.Length ?? 0];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = new(parameters![i].Name, parameters[i].Value);
        _file.Append(AnalyticsRecord.Event(name, pairs));
        return true;
    }

    public bool SetUserProperty(string name, string? value)
    {
        if (!_ready || string.IsNullOrEmpty(name)) return false;
        _file.Append(AnalyticsRecord.UserProperty(name, value));
        return true;
    }

    /// <summary>Waits until the lines accepted so far are in the file (10 s at most); false when they are not.</summary>
    public bool Flush(TimeSpan? timeout = null) => _file.Flush(timeout ?? TimeSpan.FromSeconds(10));
}
