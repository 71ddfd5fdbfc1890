using Throttlevale.Engine;

// The engine and the framework are global state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Throttlevale.Framework.Tests;

/// <summary>Each test starts on a fresh engine and fails when something logged an error it did not expect.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected FrameworkTest(double frameSeconds = 1d / 60d)
    {
        Log.ConsoleOutput = false;
        Log.AddSink(LogSink, always: true);
        Host = new HeadlessHost(frameSeconds);
    }

    protected HeadlessHost Host { get; }

    protected MemoryLogSink LogSink { get; } = new();

    /// <summary>What the test's objects did, in order.</summary>
    protected List<string> Journal { get; } = [];

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        EngineRuntime.Reset();
        string[] errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors: " + string.Join("; ", errors));
        GC.SuppressFinalize(this);
    }

    /// <summary>Registers a scene built in one go and runs until it has loaded.</summary>
    protected void LoadScene(string name, Action build)
    {
        if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, build);
        SceneLoadOperation op = SceneManager.LoadSceneAsync(name);
        Assert.True(Host.RunUntil(() => op.IsDone, 5d), $"scene {name} did not load");
    }

    protected void ExpectErrorsContaining(string text)
    {
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(text, StringComparison.Ordinal));
        LogSink.Clear();
    }
}
