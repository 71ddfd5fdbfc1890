namespace Throttlevale.Engine;

/// <summary>
/// Every exception the engine catches and carries on from, counted and handed to <see cref="Reported"/> whatever
/// the log switch says, so a run can tell that something went wrong even with the log off.
/// </summary>
public static class CaughtExceptions
{
    private static readonly object Gate = new();
    private static int _count;
    private static string? _first;

    /// <summary>Raised for each caught exception with its source (what was running), on the thread that caught it.</summary>
    public static event Action<Exception, string>? Reported;

    /// <summary>Exceptions caught since the last engine reset.</summary>
    public static int Count
    {
        get { lock (Gate) return _count; }
    }

    /// <summary>The first of them as "TYPE: MESSAGE (in SOURCE)", or null.</summary>
    public static string? First
    {
        get { lock (Gate) return _first; }
    }

    /// <summary>Counts an exception that was caught and dealt with, and reports it. <see cref="Log.Exception"/> calls it.</summary>
    /// <param name="source">What was running, e.g. "PlayerView.Update"; by default the method that threw.</param>
    public static void Report(Exception exception, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        source ??= SourceOf(exception);
        lock (Gate)
        {
            if (_count++ == 0) _first = exception.GetType().Name + ": " + OneLine(exception.Message) + " (in " + source + ")";
        }
        Action<Exception, string>? handlers = Reported;
        if (handlers is null) return;
        foreach (Action<Exception, string> handler in handlers.GetInvocationList().Cast<Action<Exception, string>>())
        {
            // A failing reporter must not come back here.
            try { handler(exception, source); }
            catch (Exception) { }
        }
    }

    /// <summary>The type and method that threw, or "unknown".</summary>
    public static string SourceOf(Exception exception)
    {
        System.Reflection.MethodBase? site = exception.TargetSite;
        if (site is null) return "unknown";
        return site.DeclaringType is { } type ? type.Name + "." + site.Name : site.Name;
    }

    internal static string OneLine(string? text) =>
        (text ?? "").Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');

    internal static void Reset()
    {
        lock (Gate)
        {
            _count = 0;
            _first = null;
        }
    }
}
