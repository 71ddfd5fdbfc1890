namespace Throttlevale.Engine;

/// <summary>Places in the frame where the platform areas plug in their work.</summary>
public enum LoopPhase
{
    /// <summary>Start of the frame: read the input devices.</summary>
    Input,
    /// <summary>Inside each physics step, after FixedUpdate: advance the simulation and report contacts.</summary>
    PhysicsStep,
    /// <summary>Inside each physics step, after the simulation and the physics-step routines.</summary>
    AfterPhysicsStep,
    /// <summary>After the frame's routines: game-task continuations.</summary>
    Tasks,
    /// <summary>After the game tasks: tweens and per-frame timers.</summary>
    Tweens,
    /// <summary>After LateUpdate: draw the frame.</summary>
    Render,
    /// <summary>After the end-of-frame routines, before deferred destruction.</summary>
    EndOfFrame,
}

/// <summary>
/// One frame of the engine: input; scene-load work; completed asset loads; physics steps (start, FixedUpdate,
/// simulation, physics-step routines); Update; routines; game tasks; tweens; LateUpdate; drawing; end-of-frame
/// routines; deferred destruction.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Hook>[] _hooks = CreateHooks();
    private static Action[][] _compiled = new Action[_hooks.Length][];

    private static List<Hook>[] CreateHooks()
    {
        var hooks = new List<Hook>[Enum.GetValues<LoopPhase>().Length];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = [];
        return hooks;
    }

    static EngineLoop()
    {
        for (int i = 0; i < _compiled.Length; i++) _compiled[i] = [];
    }

    /// <summary>Physics steps run in the last frame.</summary>
    public static int StepsThisFrame { get; private set; }

    /// <summary>Adds work to a phase; lower order runs first. Returns a token that removes it.</summary>
    public static IDisposable AddHook(LoopPhase phase, Action action, int order = 0)
    {
        List<Hook> list = _hooks[(int)phase];
        var hook = new Hook(order, action);
        list.Add(hook);
        // Stable: equal orders keep the order they were added in.
        List<Hook> sorted = list.OrderBy(h => h.Order).ToList();
        list.Clear();
        list.AddRange(sorted);
        _compiled[(int)phase] = list.Select(h => h.Action).ToArray();
        return new HookToken(phase, hook);
    }

    private sealed record Hook(int Order, Action Action);

    private sealed class HookToken(LoopPhase phase, Hook hook) : IDisposable
    {
        public void Dispose()
        {
            List<Hook> list = _hooks[(int)phase];
            if (!list.Remove(hook)) return;
            _compiled[(int)phase] = list.Select(h => h.Action).ToArray();
        }
    }

    private static void RunHooks(LoopPhase phase)
    {
        Action[] hooks = _compiled[(int)phase];
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e, "loop hook " + phase); }
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public static void RunFrame(double unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        RunHooks(LoopPhase.Input);
        SceneManager.Process();
        Assets.Process();

        int steps = 0;
        while (Time.TakeFixedStep(steps))
        {
            steps++;
            Time.InFixedStep = true;
            try
            {
                World.FlushStarts();
                World.RunFixedUpdate();
                RunHooks(LoopPhase.PhysicsStep);
                Routines.RunFixedPhase();
                RunHooks(LoopPhase.AfterPhysicsStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        StepsThisFrame = steps;

        World.FlushStarts();
        World.RunUpdate();
        Routines.RunFramePhase();
        RunHooks(LoopPhase.Tasks);
        RunHooks(LoopPhase.Tweens);
        World.FlushStarts();
        World.RunLateUpdate();
        RunHooks(LoopPhase.Render);
        Routines.RunEndOfFramePhase();
        RunHooks(LoopPhase.EndOfFrame);
        World.ProcessDestroyQueue();
    }

    internal static void ResetHooks()
    {
        foreach (var list in _hooks) list.Clear();
        for (int i = 0; i < _compiled.Length; i++) _compiled[i] = [];
    }
}

/// <summary>Puts the whole engine back to its starting state (a fresh run; tests and hosts call it).</summary>
public static class EngineRuntime
{
    /// <summary>Called on every reset, so that the platform areas can clear their own state.</summary>
    public static event Action? Resetting;

    public static void Reset()
    {
        Resetting?.Invoke();
        World.Reset();
        Routines.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Assets.Reset();
        EngineLoop.ResetHooks();
        Application.Reset();
        Breadcrumbs.Reset();
        CaughtExceptions.Reset();
        Time.Reset();
    }

    /// <summary>Live objects in creation order.</summary>
    public static List<GameObject> AllObjects() => World.Objects();

    public static int ObjectCount => World.ObjectCount;
}
