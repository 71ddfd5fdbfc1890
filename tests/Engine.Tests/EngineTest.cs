using System.Numerics;

namespace Throttlevale.Engine.Tests;

/// <summary>Each test starts on a fresh engine and fails when a callback logged an error it did not expect.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(double frameSeconds = 1d / 60d)
    {
        Log.ConsoleOutput = false;
        Log.AddSink(LogSink, always: true);
        Host = new HeadlessHost(frameSeconds);
        Journal.Clear();
    }

    protected HeadlessHost Host { get; }

    /// <summary>Every log entry of the test; clear it after asserting on expected errors.</summary>
    protected MemoryLogSink LogSink { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        EngineRuntime.Reset();
        string[] errors = LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors: " + string.Join("; ", errors));
        GC.SuppressFinalize(this);
    }

    protected static string[] Steps(int frame, string name = "A") =>
        [$"{name}.FixedUpdate@{frame}", $"{name}.Update@{frame}", $"{name}.LateUpdate@{frame}"];

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: the three axes land in the same places.</summary>
    protected static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (Vector3 axis in (Vector3[])[Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ])
            Near(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
    }
}

/// <summary>What the probes and routines of a test did, as "what@frame".</summary>
public static class Journal
{
    public static List<string> Events { get; } = [];

    public static void Clear() => Events.Clear();

    public static void Add(string what) => Events.Add($"{what}@{Time.FrameCount}");

    public static int Count(string what) => Events.Count(e => e.StartsWith(what + "@", StringComparison.Ordinal));
}

/// <summary>Writes its creation, enable, start, disable and destruction callbacks to the journal.</summary>
public class Probe : Component
{
    protected void Note(string what) => Journal.Add($"{Name}.{what}");
    protected override void Awake() => Note(nameof(Awake));
    protected override void OnEnable() => Note(nameof(OnEnable));
    protected override void Start() => Note(nameof(Start));
    protected override void OnDisable() => Note(nameof(OnDisable));
    protected override void OnDestroy() => Note(nameof(OnDestroy));
}

/// <summary>A probe that also writes its physics, per-frame and late-frame steps.</summary>
public class StepProbe : Probe
{
    protected override void FixedUpdate() => Note(nameof(FixedUpdate));
    protected override void Update() => Note(nameof(Update));
    protected override void LateUpdate() => Note(nameof(LateUpdate));
}

public class FixedProbe : Probe
{
    protected override void FixedUpdate() => Note(nameof(FixedUpdate));
}

public class UpdateProbe : Probe
{
    protected override void Update() => Note(nameof(Update));
}

public class LateProbe : Probe
{
    protected override void LateUpdate() => Note(nameof(LateUpdate));
}

/// <summary>Runs test code in its steps.</summary>
public sealed class Hook : Component
{
    public Action? OnFixed, OnUpdate, OnLate;
    protected override void FixedUpdate() => OnFixed?.Invoke();
    protected override void Update() => OnUpdate?.Invoke();
    protected override void LateUpdate() => OnLate?.Invoke();
}

/// <summary>A component with no callbacks, to run routines on and find by type.</summary>
public sealed class Marker : Component { }
