using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>The second, product-analytics service; the game reaches it through its client.</summary>
public sealed class ProductAnalytics
{
    public const string FileName = "analytics-product.jsonl";

    private readonly ProductAnalyticsClient _client;

    public ProductAnalytics() : this(DataFolder.Path)
    {
    }

    public ProductAnalytics(string folder)
    {
        _client = new ProductAnalyticsClient(Path.Combine(folder, FileName));
    }

    public ProductAnalyticsClient GetClient() => _client;
}

/// <summary>
/// The product-analytics client: initialised with the API key (32 lower-case hex characters), ready once its start
/// completes a frame later. Events logged before that are dropped (false). Each accepted event becomes one line of
/// analytics-product.jsonl with its parameter values as given. The key is never kept in a log or a message.
/// </summary>
public sealed class ProductAnalyticsClient
{
    private readonly JsonLinesFile _file;
    private readonly object _gate = new();
    private TaskCompletionSource? _starting;
    private volatile bool _ready;
    private volatile bool _logging;

    internal ProductAnalyticsClient(string path)
    {
        _file = new JsonLinesFile(path);
    }

    public string FilePath => _file.Path;

    public bool IsReady => _ready;

    public bool LoggingEnabled => _logging;

    /// <summary>With logging on, each accepted event also writes an info line naming it.</summary>
    public void SetLogging(bool enabled) => _logging = enabled;

    /// <summary>
    /// Starts the client with <paramref name="apiKey"/>; it is ready when the task completes, in a later frame on the
    /// loop thread. A key of the wrong shape throws and leaves the client off.
    /// </summary>
    public Task Initialize(string apiKey)
    {
        if (apiKey is null || apiKey.Length != 32 || !apiKey.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new ArgumentException("The product-analytics key must be 32 lower-case hex characters.", nameof(apiKey));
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
            if (_logging) Log.Info("Product analytics started.");
            starting.TrySetResult();
        }, ServiceRuntime.Generation);
        return starting.Task;
    }

    public bool LogEvent(string name) => LogEvent(name, null);

    // Oblivious so that maps of object and of object? both fit.
#nullable disable annotations
    /// <summary>Logs an event; the values are written as given (numbers stay numbers, texts stay texts).</summary>
    public bool LogEvent(string name, IDictionary<string, object> parameters)
#nullable restore annotations
    {
        if (!_ready || string.IsNullOrEmpty(name)) return false;
        _file.Append(AnalyticsRecord.Event(name, parameters));
        if (_logging) Log.Info("Product analytics event: " + name);
        return true;
    }

    /// <summary>Waits until the events accepted so far are in the file (10 s at most); false when they are not.</summary>
    public bool Flush(TimeSpan? timeout = null) => _file.Flush(timeout ?? TimeSpan.FromSeconds(10));
}
