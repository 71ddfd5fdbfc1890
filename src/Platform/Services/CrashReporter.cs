using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The crash-reporter stand-in: breadcrumbs and non-fatal exceptions go to breadcrumbs.log in the data folder
/// (through the engine's breadcrumb channel), one line each, while collection is on.
/// </summary>
public sealed class CrashReporter
{
    private readonly object _gate = new();
    private readonly List<string> _exceptions = [];
    private volatile bool _enabled = true;

    /// <summary>Whether breadcrumbs and exceptions are collected (on at first).</summary>
    public bool CollectionEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public void Breadcrumb(string message)
    {
        if (!_enabled) return;
        Breadcrumbs.Write(OneLine(message));
    }

    /// <summary>Records a non-fatal exception as "Non-fatal TYPE: MESSAGE", followed by " (in SOURCE)" when given.</summary>
    public void RecordException(Exception exception, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!_enabled) return;
        string line = "Non-fatal " + exception.GetType().FullName + ": " + OneLine(exception.Message);
        if (!string.IsNullOrEmpty(source)) line += " (in " + OneLine(source) + ")";
        lock (_gate) _exceptions.Add(line);
        Breadcrumbs.Write(line);
    }

    /// <summary>The exceptions recorded in this run, as written.</summary>
    public IReadOnlyList<string> RecordedExceptions
    {
        get { lock (_gate) return _exceptions.ToArray(); }
    }

    private static string OneLine(string? text) =>
        (text ?? "").Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
