namespace Throttlevale.Engine;

/// <summary>The game clock. Scaled time stops at time scale 0; unscaled time always runs.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; a longer backlog is dropped.</summary>
    public static int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>A frame longer than this counts as this long for scaled time.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled frame time; inside a physics step, the step length.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : FrameDeltaTime;

    public static float FrameDeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (inside a physics step, the step's time).</summary>
    public static float GameTime => InFixedStep ? (float)FixedTimeD : (float)GameTimeD;
    /// <summary>Scaled seconds since start at this frame, inside a physics step too: the clock of routines' waits.</summary>
    public static double FrameGameTime => GameTimeD;
    public static float UnscaledTime => (float)UnscaledTimeD;
    public static float FixedTime => (float)FixedTimeD;
    public static float TimeSinceSceneLoad => (float)(GameTimeD - SceneLoadTimeD);
    public static int FrameCount { get; private set; }
    public static long FixedStepCount { get; private set; }
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static double GameTimeD;
    internal static double UnscaledTimeD;
    internal static double FixedTimeD;
    internal static double SceneLoadTimeD;
    internal static double Accumulator;

    internal static void Reset()
    {
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaxStepsPerFrame = 5;
        MaximumDeltaTime = 0.1f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTimeD = UnscaledTimeD = FixedTimeD = SceneLoadTimeD = Accumulator = 0d;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }

    internal static void BeginFrame(double unscaledDelta)
    {
        if (unscaledDelta < 0d || double.IsNaN(unscaledDelta)) unscaledDelta = 0d;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        UnscaledTimeD += unscaledDelta;
        double scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        FrameDeltaTime = (float)scaled;
        GameTimeD += scaled;
        Accumulator += scaled;
    }

    /// <summary>True when another physics step is due this frame.</summary>
    internal static bool TakeFixedStep(int stepsSoFar)
    {
        double step = FixedDeltaTime;
        if (_timeScale <= 0f || Accumulator + 1e-9 < step) return false;
        if (stepsSoFar >= MaxStepsPerFrame)
        {
            Accumulator = Math.Min(Accumulator, step * 0.999);
            return false;
        }
        Accumulator -= step;
        FixedTimeD += step;
        FixedStepCount++;
        return true;
    }

    internal static void MarkSceneLoaded() => SceneLoadTimeD = GameTimeD;
}
