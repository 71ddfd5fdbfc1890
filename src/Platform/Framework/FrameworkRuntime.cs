using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>
/// Plugs the framework into the engine loop: the main-thread context, game-task continuations, tweens and timers.
/// Every entry point calls <see cref="Ensure"/>; an engine reset drops all framework state and the hooks go in again
/// on the next use.
/// </summary>
internal static class FrameworkRuntime
{
    private static readonly List<IDisposable> _hooks = [];
    private static bool _installed;
    private static int _mainThreadId = -1;

    static FrameworkRuntime()
    {
        EngineRuntime.Resetting += OnReset;
    }

    /// <summary>The thread that runs the loop.</summary>
    public static int MainThreadId => _mainThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Installs the hooks once per engine run; call it on the loop thread.</summary>
    public static void Ensure()
    {
        if (_installed) return;
        _installed = true;
        _mainThreadId = Environment.CurrentManagedThreadId;
        MainThreadContext.Instance.MakeCurrent();
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Input, BeginFrame, -1000));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.AfterPhysicsStep, AfterPhysicsStep));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Tasks, TaskRunner.RunFramePhase));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Tweens, TweenRunner.Update));
        _hooks.Add(EngineLoop.AddHook(LoopPhase.Tweens, TimerRunner.RunFramePhase, 100));
    }

    private static void BeginFrame()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        MainThreadContext.Instance.MakeCurrent();
    }

    private static void AfterPhysicsStep()
    {
        TaskRunner.RunPhysicsPhase();
        TimerRunner.RunPhysicsPhase();
    }

    private static void OnReset()
    {
        // The engine clears its hook lists right after this.
        _hooks.Clear();
        _installed = false;
        TweenRunner.Reset();
        TimerRunner.Reset();
        TaskRunner.Reset();
        MainThreadContext.Instance.Reset();
        Context.ResetStatics();
        ContainerContext.ResetStatics();
    }
}
