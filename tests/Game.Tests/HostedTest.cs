using Throttlevale.Engine;

namespace Throttlevale.Game.Tests;

/// <summary>
/// A test on a fresh headless engine. It fails when a callback logged an error the test did not take out of
/// <see cref="LogSink"/> with <see cref="TakeErrors"/>.
/// </summary>
public abstract class HostedTest : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    protected HostedTest()
    {
        Log.ConsoleOutput = false;
        Log.AddSink(LogSink, always: true);
        TestRunFolder.Use();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink LogSink { get; } = new();

    /// <summary>The error messages logged so far; they no longer fail the test.</summary>
    protected string[] TakeErrors()
    {
        string[] errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        LogSink.Clear();
        return errors;
    }

    /// <summary>Live objects with this name.</summary>
    protected static int CountObjects(string name) => EngineRuntime.AllObjects().Count(o => o.Name == name);

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogSink);
        EngineRuntime.Reset();
        // The loop makes its own context current on the test thread; later tests must not inherit it.
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        string[] errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors: " + string.Join("; ", errors));
        GC.SuppressFinalize(this);
    }
}
