using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The crash-reporter stand-in: breadcrumbs and non-fatal exceptions go to breadcrumbs.log in the data folder
/// (through the engine's breadcrumb channel), one line each, while collection is on.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>
    /// Non-fatal exceptions written per run; past it they are counted only, so that something failing every frame
    /// cannot fill the disk over a long run.
    /// </summary>
    public const int ExceptionLimit = 200;

    private readonly object _gate = new();
    private readonly List<string> _exceptions = [];
    private volatile bool _enabled = true;
    private int _dropped;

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
        lock (_gate)
        {
            if (_exceptions.Count >= ExceptionLimit)
            {
                if (_dropped++ == 0) line = $"More than {ExceptionLimit} non-fatal exceptions in this run; the rest are counted only";
                else return;
            }
            else
            {
                _exceptions.Add(line);
            }
        }
        Breadcrumbs.Write(line);
    }

    /// <summary>Non-fatal exceptions past <see cref="ExceptionLimit"/>, not written.</summary>
    public int DroppedExceptions
    {
        get { lock (_gate) return _dropped; }
    }

    /// <summary>The exceptions recorded in this run, as written.</summary>
    public IReadOnlyList<string> RecordedExceptions
    {
        get { lock (_gate) return _exceptions.ToArray(); }
    }

    private static string OneLine(string? text) =>
        (text ?? "").Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
}
