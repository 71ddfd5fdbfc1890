/*
 * Gives service tests a headless engine, a temporary data folder and a captured log, plus helpers
 * that step frames until a task ends. Work advances only as the host is stepped, so a test must
 * use Complete or Host.Step and not block on a task.
 */
using System.Text.Json;
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

/// <summary>Each test runs on a fresh engine with its own data folder; frames last a quarter second of real time.</summary>
public abstract class ServiceTest : IDisposable
{
    protected const double FrameSeconds = 0.25;

    /// <summary>
    /// The sink goes in before the host is built, so startup messages are captured too. The
    /// constructing thread is the one taken as the main thread.
    /// </summary>
    protected ServiceTest()
    {
        Log.ConsoleOutput = false;
        Log.AddSink(LogSink, always: true);
        Host = new HeadlessHost(FrameSeconds);
        Folder = Directory.CreateTempSubdirectory("throttlevale-services-").FullName;
        DataFolder.Use(Folder);
        MainThread = Environment.CurrentManagedThreadId;
    }

    protected HeadlessHost Host { get; private set; }
    protected string Folder { get; }
    protected int MainThread { get; }
    protected MemoryLogSink LogSink { get; } = new();

    /// <summary>Ends this run and starts the next launch on the same data folder.</summary>
    protected void NextLaunch()
    {
        Host.Dispose();
        Host = new HeadlessHost(FrameSeconds);
    }

    protected void Write(string name, string text) => File.WriteAllText(Path.Combine(Folder, name), text);

    protected string[] Lines(string name)
    {
        string path = Path.Combine(Folder, name);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Clone detaches each element from its document, so it can outlive it.
    /// </summary>
    protected static JsonElement[] Objects(string[] lines) => lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    /// <summary>
    /// Checks only that the task ended: a faulted or cancelled one passes, and the caller inspects
    /// it.
    /// </summary>
    protected void Complete(Task task, double seconds = 30)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, seconds), "the task did not complete");
    }

    /// <summary>
    /// The cast picks the non-generic overload; without it this method would call itself. Result
    /// then throws if the task faulted.
    /// </summary>
    protected T Complete<T>(Task<T> task)
    {
        Complete((Task)task);
        return task.Result;
    }

    protected LogEntry[] Warnings() => LogSink.Entries.Where(e => e.Level == LogLevel.Warning).ToArray();

    /// <summary>Where and when a continuation that runs on the completing thread ran.</summary>
    protected sealed record Resumed(int Thread, int Frame, double UnscaledTime);

    /// <summary>
    /// Call it before the task completes. The synchronous option makes the continuation run on the
    /// completing thread, which is what gets recorded. The returned function gives null until then.
    /// </summary>
    protected static Func<Resumed?> WatchCompletion(Task task)
    {
        Resumed? seen = null;
        task.ContinueWith(_ => seen = new Resumed(Environment.CurrentManagedThreadId, Time.FrameCount, Time.UnscaledTime),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return () => seen;
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineRuntime.Reset();
        Log.RemoveSink(LogSink);
        // A leftover temporary folder should not fail a test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
