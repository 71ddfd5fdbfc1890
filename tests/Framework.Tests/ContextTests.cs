/*
 * Checks the start-up of an MVCS context and the injection binder under it. StepContext overrides
 * the start-up steps, calls the base step first and then notes its name, so the list shows which
 * steps ran in the constructor, in Start and in Launch. It can also swap the command binder during
 * the first step, which decides whether commands receive the event. CountingCommand.Seen is static
 * and is cleared for each test.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

/// <summary>A context that writes its start-up steps down.</summary>
internal sealed class StepContext(ContextView view, ContextStartupFlags flags, List<string> steps, bool eventBinder = false)
    : MvcsContext<Ev>(view, flags)
{
    // Primary-constructor parameters are stored before the base constructor runs the first step.
    protected override void AddCoreComponents()
    {
        base.AddCoreComponents();
        steps.Add("add");
        if (!eventBinder) return;
        // The plain binding is removed before the new one is made. This happens in the first step,
        // so the later steps already find the event binder.
        InjectionBinder.Unbind<ICommandBinder<Ev>>();
        InjectionBinder.Bind<ICommandBinder<Ev>>().To<EventCommandBinder<Ev>>().ToSingleton();
    }

    protected override void InstantiateCoreComponents()
    {
        base.InstantiateCoreComponents();
        steps.Add("instantiate");
    }

    protected override void MapBindings()
    {
        base.MapBindings();
        // Mapping needs the core components. If they had not been made yet, the odd name would
        // land in the list and fail the comparison.
        steps.Add(Dispatcher is null ? "map without dispatcher" : "map");
        CommandBinder!.Bind(Ev.Outer).To<CountingCommand>().InSequence().Pooled();
    }

    protected override void PostBindings()
    {
        base.PostBindings();
        steps.Add("post");
    }

    public override void Launch()
    {
        base.Launch();
        steps.Add("launch");
    }
}

public sealed class ContextTests : FrameworkTest
{
    public ContextTests() => CountingCommand.Seen.Clear();

    /// <summary>
    /// ManualMapping puts off everything after "add" until Start, and ManualLaunch leaves out
    /// "launch" until it is called. With both, Start runs the middle three steps and Launch the
    /// last.
    /// </summary>
    public static TheoryData<ContextStartupFlags, string, string, string> Startups => new()
    {
        // flags, steps in the constructor, then in Start, then in Launch
        { ContextStartupFlags.Automatic, "add instantiate map post launch", "", "" },
        { ContextStartupFlags.ManualMapping, "add", "instantiate map post launch", "" },
        { ContextStartupFlags.ManualLaunch, "add instantiate map post", "", "launch" },
        { ContextStartupFlags.ManualMapping | ContextStartupFlags.ManualLaunch, "add", "instantiate map post", "launch" },
    };

    [Theory]
    [MemberData(nameof(Startups))]
    public void The_start_up_steps_run_in_order_as_the_flags_say(ContextStartupFlags flags, string inConstructor,
        string inStart, string inLaunch)
    {
        var view = new GameObject("Context").AddComponent<ContextView>();
        var steps = new List<string>();

        var context = new StepContext(view, flags, steps);
        string afterConstructor = string.Join(" ", steps);
        steps.Clear();
        context.Start();
        string afterStart = string.Join(" ", steps);
        steps.Clear();
        // Launch is called by hand only where the flags left it open; otherwise a second "launch"
        // would be noted.
        if (!context.IsLaunched) context.Launch();

        Assert.Equal(inConstructor, afterConstructor);
        Assert.Equal(inStart, afterStart);
        Assert.Equal(inLaunch, string.Join(" ", steps));
        Assert.Same(context, view.Context);
        Assert.Same(context, Context.FirstContext);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "payload")]
    public void Commands_hear_the_event_once_the_event_command_binder_replaces_the_plain_one(bool eventBinder, string? seen)
    {
        var view = new GameObject("Context").AddComponent<ContextView>();
        var context = new StepContext(view, ContextStartupFlags.Automatic, [], eventBinder);

        context.Dispatcher!.Dispatch(Ev.Outer, "payload");

        // The payload is sent in both cases. The plain binder injects no event, so DataSeen stays
        // null there.
        Assert.Equal(seen, CountingCommand.Seen.Single().DataSeen);
        Assert.Equal(eventBinder, context.CommandBinder is EventCommandBinder<Ev>);
    }

    private interface IService;
    private sealed class Service : IService;
    private sealed class NeedsService(IService service)
    {
        public IService Service { get; } = service;
        /// <summary>
        /// Forms a circle with Partner.Other. It can be closed because both sides are injected as
        /// properties, after the objects have been constructed.
        /// </summary>
        [Inject] public Partner? Partner { get; set; }
    }
    private sealed class Partner
    {
        [Inject] public NeedsService? Other { get; set; }
    }

    [Fact]
    public void The_injection_binder_gives_singletons_values_and_new_objects_as_bound()
    {
        var binder = new InjectionBinder();
        binder.Bind<IService>().To<Service>().ToSingleton();
        binder.Bind<NeedsService>().ToSingleton();
        binder.Bind<Partner>().ToSingleton();
        // Without ToSingleton the binding makes a new Service for each request.
        binder.Bind<object>().To<Service>();

        var needs = binder.GetInstance<NeedsService>();

        Assert.Same(needs, binder.GetInstance<NeedsService>());
        Assert.Same(binder.GetInstance<IService>(), needs.Service);
        // The same object comes back through the circle, so a singleton has to be on record before
        // its own properties are injected.
        Assert.Same(needs, needs.Partner!.Other);
        Assert.NotSame(binder.GetInstance<object>(), binder.GetInstance<object>());
        // Nothing binds IInjectionBinder here: the binder offers itself.
        Assert.Same(binder, binder.GetInstance<IInjectionBinder>());

        binder.Unbind<IService>();
        // Unbinding also drops the singleton already made, so the request fails instead of
        // returning the old object.
        Assert.Throws<InjectionException>(() => binder.GetInstance<IService>());
    }
}
