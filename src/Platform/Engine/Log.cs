using System.Diagnostics;

namespace Throttlevale.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

/// <summary>Receives log entries. Sinks added as "always" see every entry whatever the switch says.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// Engine log with three levels and a global switch. Safe to call from any thread.
/// While <see cref="Enabled"/> is false nothing reaches the console or the captured entries but what
/// <see cref="Always"/> writes; caught exceptions are counted either way (<see cref="CaughtExceptions"/>), and
/// breadcrumbs are a separate channel (<see cref="Breadcrumbs"/>).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [ConsoleSink.Instance];
    private static ILogSink[] _alwaysSinks = [];
    private static readonly Queue<LogEntry> _captured = new();
    private static volatile bool _enabled = true;

    /// <summary>How many entries are kept for sharing as a log file.</summary>
    public const int CaptureCapacity = 2000;

    public static bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Include stack traces with warnings and errors.</summary>
    public static bool StackTraces { get; set; }

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An exception that was caught and carried on from: reported to <see cref="CaughtExceptions"/> (and through it to
    /// the crash reporter) whatever <see cref="Enabled"/> says, then logged as an error.
    /// </summary>
    /// <param name="source">What was running, e.g. "component PlayerView"; by default the method that threw.</param>
    public static void Exception(Exception exception, string? source = null)
    {
        CaughtExceptions.Report(exception, source);
        Emit(new LogEntry(LogLevel.Error, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? ""));
    }

    /// <summary>An entry the player's folder or console must get whatever <see cref="Enabled"/> says (a save that failed).</summary>
    public static void Always(LogLevel level, string message) => Emit(new LogEntry(level, message, ""), always: true);

    public static void Write(LogLevel level, object? message)
    {
        string trace = StackTraces && level != LogLevel.Info ? new StackTrace(2, false).ToString() : "";
        Emit(new LogEntry(level, message?.ToString() ?? "Null", trace));
    }

    private static void Emit(in LogEntry entry, bool always = false)
    {
        ILogSink[] alwaysSinks = _alwaysSinks;
        foreach (var sink in alwaysSinks) sink.Write(entry);
        if (!_enabled && !always) return;
        lock (Gate)
        {
            _captured.Enqueue(entry);
            while (_captured.Count > CaptureCapacity) _captured.Dequeue();
        }
        ILogSink[] sinks = _sinks;
        foreach (var sink in sinks) sink.Write(entry);
    }

    /// <summary>Entries seen while the log was on, oldest first.</summary>
    public static LogEntry[] CapturedEntries()
    {
        lock (Gate) return _captured.ToArray();
    }

    public static void ClearCaptured()
    {
        lock (Gate) _captured.Clear();
    }

    public static void AddSink(ILogSink sink, bool always = false)
    {
        lock (Gate)
        {
            if (always) _alwaysSinks = [.. _alwaysSinks, sink];
            else _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _alwaysSinks = _alwaysSinks.Where(s => s != sink).ToArray();
            _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Turns console output on or off (tests and headless runs keep it quiet).</summary>
    public static bool ConsoleOutput
    {
        get => _sinks.Contains(ConsoleSink.Instance);
        set
        {
            if (value == ConsoleOutput) return;
            if (value) AddSink(ConsoleSink.Instance);
            else RemoveSink(ConsoleSink.Instance);
        }
    }

    private sealed class ConsoleSink : ILogSink
    {
        public static readonly ConsoleSink Instance = new();

        public void Write(in LogEntry entry)
        {
            var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            string prefix = entry.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
            writer.WriteLine(prefix + entry.Message);
            if (entry.StackTrace.Length > 0) writer.WriteLine(entry.StackTrace);
        }
    }
}

/// <summary>A sink that keeps every entry, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_entries) return _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
