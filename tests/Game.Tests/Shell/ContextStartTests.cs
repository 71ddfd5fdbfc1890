/*
 * Pins down the order in which the context comes up and what it shares with the game controller.
 * StartProbe looks at the context view during the first frame, before the context is built, and
 * ProbeContext overrides two start-up steps to take readings ahead of the base code. The remaining
 * tests use a booted or loaded game to check the executor, the back key and the static global
 * event methods. The context view, the game controller and the log switch are static state, so the
 * point at which a value is read matters as much as the value.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>How the context comes up: on the context view's first frame, log off, executor and dispatcher first.</summary>
public sealed class ContextStartTests : ShellTest
{
    /// <summary>Looks at the context view when it starts, before the view's first per-frame call.</summary>
    private sealed class StartProbe : Component
    {
        /// <summary>
        /// Has to be assigned before the first frame, because Start dereferences it.
        /// </summary>
        public MainContextView? View;
        public (bool Instance, bool HasContext, bool IsRunContext, bool LogOn) AtStart;

        protected override void Start() =>
            AtStart = (MainContextView.Instance == View, View!.Context is not null, View.isRunContext, Log.Enabled);
    }

    /// <summary>The program's context with a look at the game controller just before the bindings are mapped.</summary>
    private sealed class ProbeContext(ContextView view) : MainContextRoot(view, ContextStartupFlags.ManualMapping)
    {
        public bool LogOnWhenStarting;
        public IEventDispatcher<EventGlobal>? DispatcherBeforeMapping;
        public IExecutor? ExecutorBeforeMapping;

        protected override void InstantiateCoreComponents()
        {
            // Read before the base call, so the result cannot come from the base step itself.
            LogOnWhenStarting = Log.Enabled;
            base.InstantiateCoreComponents();
        }

        protected override void MapBindings()
        {
            // Both values are taken before the base maps the bindings, which proves that they were
            // in place earlier and not put there by the mapping.
            DispatcherBeforeMapping = GameController.Instance.Dispatcher;
            ExecutorBeforeMapping = GameController.Instance.Executor;
            base.MapBindings();
        }
    }

    [Fact]
    public void The_context_is_built_on_the_first_frame_of_the_context_view_and_then_switches_the_log_off()
    {
        var view = new GameObject("Context").AddComponent<MainContextView>();
        // The probe gets its view right after creation; its Start runs later, inside Host.Step.
        new GameObject("Probe").AddComponent<StartProbe>().View = view;

        // A single frame covers both moments: the probe's Start, which still sees no context, and
        // the view's per-frame call, which builds it.
        Host.Step();

        StartProbe probe = EngineObject.FindFirstObjectByType<StartProbe>()!;
        // At Start the instance is already set, there is no context, the run flag is false and the
        // log is still on. The checks below expect the opposite for the last three.
        Assert.Equal((true, false, false, true), probe.AtStart);
        var context = Assert.IsType<MainContextInput>(view.Context);
        Assert.True(view.isRunContext);
        Assert.True(context.IsStarted && context.IsLaunched);
        Assert.Same(context, Framework.Context.FirstContext);
        Assert.False(Log.Enabled);
        Assert.True(view.GameObject.IsKept);
    }

    [Fact]
    public void The_log_is_off_and_the_game_controller_has_the_dispatcher_and_executor_before_any_binding()
    {
        var view = new GameObject("Context").AddComponent<ContextView>();

        var context = new ProbeContext(view);
        // Read between construction and Start, so that only the constructor can have switched the
        // log off.
        bool logOnAfterConstruction = Log.Enabled;
        context.Start();

        Assert.False(logOnAfterConstruction);
        Assert.False(context.LogOnWhenStarting);
        // Needed ahead of the next check, because Assert.Same also passes when both sides are
        // null.
        Assert.NotNull(context.DispatcherBeforeMapping);
        Assert.Same(context.Dispatcher, context.DispatcherBeforeMapping);
        Assert.Same(context.InjectionBinder.GetInstance<IExecutor>(), context.ExecutorBeforeMapping);
    }

    [Fact]
    public void The_booted_context_runs_commands_with_the_event_and_its_executor_is_the_kept_routine_executor()
    {
        Boot();
        Host.Step();

        var executor = Assert.IsType<RoutineExecutor>(GameController.Instance.Executor);
        Assert.Same(RoutineExecutor.instance, executor);
        Assert.Same(executor, RunningContext.InjectionBinder.GetInstance<IExecutor>());
        Assert.Same(RunningContext.Dispatcher, GameController.Instance.Dispatcher);
        Assert.Same(RunningContext.Dispatcher, MainContextView.SharedDispatcher);
        Assert.IsType<EventCommandBinder<EventGlobal>>(RunningContext.CommandBinder);
        // Assert.Single fails on a second worker as well as on a missing one, so the boot must
        // create exactly one.
        GameObject worker = Assert.Single(EngineRuntime.AllObjects(), o => o.Name == nameof(RoutineWorker));
        Assert.True(worker.IsKept);
    }

    [Fact]
    public void From_the_second_frame_on_each_back_press_dispatches_one_back_event()
    {
        MainScene_with_back_pressed_on_its_first_frame();
        int heard = 0;
        Dispatcher.AddListener(EventGlobal.E_AppBackButton, () => heard++);
        // The escape tap during start-up must leave no log line, which shows that it was ignored
        // and not just dispatched before this listener was added.
        Assert.Equal(0, Logged("Escape Key EVENT"));

        PressBack();
        Assert.Equal(1, heard);

        // The key is held for five frames, yet it must count as one press, taking the total from 1
        // to 2.
        Script.Press(Input.Key.Escape);
        Host.Step(5);
        Script.Release(Input.Key.Escape);
        Host.Step();
        Assert.Equal(2, heard);
        Assert.Equal(2, Logged("Escape Key EVENT"));
    }

    private void MainScene_with_back_pressed_on_its_first_frame()
    {
        // The tap is queued before the first step, so it falls into the start-up frames. After two
        // frames the scene must be loaded and the context built, otherwise the caller would be
        // testing a later first frame.
        GameEntry.Register();
        SceneLoadOperation load = Host.LoadScene(Content.MainScene.Name);
        Script.Tap(Input.Key.Escape);
        Host.Step(2);
        Assert.True(load.IsDone);
        Assert.NotNull(MainContextView.Instance!.Context);
    }

    [Fact]
    public void The_static_global_operations_use_the_context_dispatcher_and_log_an_error_without_one()
    {
        // Nothing is booted yet, so there is no dispatcher. Each of the two calls logs one error
        // instead of throwing, hence the count of 2.
        MainContextView.DispatchGlobalEvent(EventGlobal.E_None);
        Assert.False(MainContextView.HasGlobalListener(EventGlobal.E_None, _ => { }));
        Assert.Equal(2, TakeErrors().Length);

        Boot();
        var heard = new List<object?>();
        // Held in a variable so that adding, querying and removing all name the same delegate.
        Action<IEvent<EventGlobal>> listener = e => heard.Add(e.Data);
        MainContextView.AddGlobalListener(EventGlobal.E_None, listener);
        MainContextView.DispatchGlobalEvent(EventGlobal.E_None, 7);
        Assert.True(MainContextView.HasGlobalListener(EventGlobal.E_None, listener));
        MainContextView.RemoveGlobalListener(EventGlobal.E_None, listener);
        // Sent after the removal, so a listener that was still attached would add a second entry
        // after the 7.
        MainContextView.DispatchGlobalEvent(EventGlobal.E_None);

        Assert.Equal([7], heard);
        Assert.False(Dispatcher.HasListener(EventGlobal.E_None, listener));
    }
}
