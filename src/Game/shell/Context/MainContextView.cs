/*
 * Starts the program's context and gives static access to its dispatcher. Start marks the context
 * as not yet run, the first Update builds it, and later Updates drive its input step. The static
 * methods let code without injection send and observe global events; all of them get the
 * dispatcher through TryGetDispatcher, which logs an error when there is none.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The context view of the first scene. It keeps its object for the whole run, builds the context on its first
/// per-frame call and from then on runs the context's per-frame step.
/// </summary>
public class MainContextView : ContextView
{
    public bool isRunContext;

    // Nothing reads or writes it.
    public bool isPauseDisable;

    /// <summary>
    /// Null until RunContext succeeds; Update and TryGetDispatcher both allow for that.
    /// </summary>
    private MainContextInput? _mainContextInput;

    /// <summary>
    /// Static fields outlive the scene objects, so an engine reset has to clear them; otherwise the
    /// next run would dispatch into the previous context.
    /// </summary>
    static MainContextView()
    {
        EngineRuntime.Resetting += () =>
        {
            Instance = null;
            SharedDispatcher = null;
        };
    }

    public static MainContextView? Instance { get; private set; }

    /// <summary>The context's dispatcher, cached once it exists.</summary>
    public static IEventDispatcher<EventGlobal>? SharedDispatcher { get; private set; }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        Instance = this;
        isRunContext = false;
    }

    protected override void Update()
    {
        if (!isRunContext)
        {
            // Set before the attempt, so a failed start is logged once and not repeated every
            // frame.
            isRunContext = true;
            RunContext();
            return;
        }
        _mainContextInput?.Update();
        // Cached after the first input step; once set, it is kept until the engine resets.
        SharedDispatcher ??= _mainContextInput?.Dispatcher;
    }

    private void RunContext()
    {
        if (!this.IsAlive() || GameObject.IsDestroyed)
        {
            Log.Error("MainContextView: the context was not started, its object is gone");
            return;
        }
        var context = new MainContextInput(this, ContextStartupFlags.ManualMapping);
        Context = context;
        // Stored before Start, so that code running during Start can already reach the dispatcher
        // through the static methods once it exists.
        _mainContextInput = context;
        context.Start();
    }

    /// <summary>
    /// Without a dispatcher the event is dropped, not queued for later.
    /// </summary>
    public static void DispatchGlobalEvent(EventGlobal evt)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.Dispatch(evt);
    }

    public static void DispatchGlobalEvent(EventGlobal evt, object? data)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.Dispatch(evt, data);
    }

    public static void AddGlobalListener(EventGlobal evt, Action callback)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.AddListener(evt, callback);
    }

    public static void AddGlobalListener(EventGlobal evt, Action<IEvent<EventGlobal>> callback)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.AddListener(evt, callback);
    }

    public static void RemoveGlobalListener(EventGlobal evt, Action callback)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.RemoveListener(evt, callback);
    }

    public static void RemoveGlobalListener(EventGlobal evt, Action<IEvent<EventGlobal>> callback)
    {
        if (TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher)) dispatcher.RemoveListener(evt, callback);
    }

    /// <summary>
    /// False can also mean that there is no dispatcher yet.
    /// </summary>
    public static bool HasGlobalListener(EventGlobal evt, Action<IEvent<EventGlobal>> callback) =>
        TryGetDispatcher(out IEventDispatcher<EventGlobal>? dispatcher) && dispatcher.HasListener(evt, callback);

    private static bool TryGetDispatcher([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IEventDispatcher<EventGlobal>? dispatcher)
    {
        // Covers calls made before Update has filled the cache, by asking the living instance's
        // context directly.
        if (SharedDispatcher is null && Instance.IsAlive()) SharedDispatcher = Instance._mainContextInput?.Dispatcher;
        dispatcher = SharedDispatcher;
        if (dispatcher is not null) return true;
        Log.Error("MainContextView: there is no dispatcher");
        return false;
    }
}
