/*
 * Checks when a view is injected and given its mediator, and when that mediator is registered and
 * removed. TestContextView builds a TestContext in its first Update, and the context's MapBindings
 * ties view types to mediator types. The sample views and mediators write each hook they receive,
 * with the frame number, into the static Lifecycle log, which the tests read back by object name.
 * That log is shared, so the MediationTests constructor empties it before each test.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public static class Lifecycle
{
    public static readonly List<string> Log = [];

    /// <summary>
    /// An entry has the form "Inner register@3": object name, a space, the hook, then the frame.
    /// </summary>
    public static void Note(string who, string what) => Log.Add($"{who} {what}@{Time.FrameCount}");

    /// <summary>
    /// Matches the name plus its space, so "Inner" does not pick up an object called "InnerTwo",
    /// and then cuts that prefix off: "Inner register@3" becomes "register@3".
    /// </summary>
    public static string[] Of(string who) =>
        Log.Where(l => l.StartsWith(who + " ", StringComparison.Ordinal)).Select(l => l[(who.Length + 1)..]).ToArray();
}

public sealed class ScreenView : View
{
    [Inject] public IEventDispatcher<Ev>? Dispatcher { get; set; }

    protected override void Start()
    {
        // Noted before base.Start, because a view that is still unregistered gets registered in
        // there. That is why "start" can precede "enable" in the log.
        Lifecycle.Note(Name, "start");
        base.Start();
    }
}

/// <summary>
/// Bound without a mediator: it must still be injected but get no mediator component.
/// </summary>
public sealed class PlainView : View
{
    [Inject] public IEventDispatcher<Ev>? Dispatcher { get; set; }
}

/// <summary>
/// Has the same injectable property but no binding, so the property must stay null.
/// </summary>
public sealed class UnboundView : View
{
    [Inject] public IEventDispatcher<Ev>? Dispatcher { get; set; }
}

/// <summary>Writes down the framework's hooks and what it had been given when they ran.</summary>
public sealed class ScreenMediator : Mediator
{
    [Inject] public ScreenView? View { get; set; }
    [Inject] public IEventDispatcher<Ev>? Dispatcher { get; set; }

    /// <summary>
    /// Records whether injection had already happened. The tests expect "not injected" here, so a
    /// mediator must not use its injected members in OnEnable.
    /// </summary>
    protected override void OnEnable() => Lifecycle.Note(Name, Dispatcher is null ? "enable (not injected)" : "enable");

    /// <summary>
    /// The plain word "register" is logged only if the injected view is the one on this same object
    /// and the dispatcher is set.
    /// </summary>
    public override void OnRegister() =>
        Lifecycle.Note(Name, View == GetComponent<ScreenView>() && Dispatcher is not null ? "register" : "register (not injected)");

    public override void OnRemove() => Lifecycle.Note(Name, "remove");
}

public sealed class BackView : View;

/// <summary>Registers while its object is enabled and hears the back event only then, as the game's screens do.</summary>
public sealed class BackMediator : Mediator
{
    /// <summary>
    /// True while OnDisabled has taken the registration away. It starts false because the first
    /// registration comes from the framework, not from OnEnabled.
    /// </summary>
    private bool _removed;

    [Inject] public IEventDispatcher<Ev>? Dispatcher { get; set; }

    public override void OnRegister()
    {
        Lifecycle.Note(Name, "register");
        Dispatcher!.AddListener(Ev.Other, OnBack);
    }

    public override void OnRemove()
    {
        Lifecycle.Note(Name, "remove");
        Dispatcher?.RemoveListener(Ev.Other, OnBack);
    }

    public override void OnEnabled()
    {
        // Without this check, an enable that was not preceded by a disable would register again
        // and add the back listener a second time.
        if (!_removed) return;
        _removed = false;
        OnRegister();
    }

    public override void OnDisabled()
    {
        // A repeated disable must not run OnRemove twice. The pair turns hide and show into one
        // remove and one register.
        if (_removed) return;
        _removed = true;
        OnRemove();
    }

    private void OnBack() => Lifecycle.Note(Name, "back");
}

public sealed class TestContext(ContextView view) : MvcsContext<Ev>(view)
{
    protected override void MapBindings()
    {
        MediationBinder!.Bind<ScreenView>().To<ScreenMediator>();
        MediationBinder.Bind<PlainView>();
        MediationBinder.Bind<BackView>().To<BackMediator>();
        // ScreenView and PlainView are bound a second time on purpose: the binder keeps both
        // entries, yet a view must still receive a single mediator of each type.
        MediationBinder.Bind<ScreenView>().To<ScreenMediator>();
        MediationBinder.Bind<PlainView>();
    }
}

/// <summary>Builds its context on its first per-frame step, like the game's context view.</summary>
public sealed class TestContextView : ContextView
{
    protected override void Update()
    {
        // The new context is not stored here because building it over this view fills the view's
        // Context; the null check then stops later frames from building another.
        if (Context is null) _ = new TestContext(this);
    }
}

public sealed class MediationTests : FrameworkTest
{
    /// <summary>
    /// Set inside the scene loader callback, so it is valid only after LoadScene has run.
    /// </summary>
    private GameObject _contextObject = null!;

    public MediationTests() => Lifecycle.Log.Clear();

    /// <summary>
    /// The context exists once the context view has had its Update, so the cast and the
    /// null-forgiving operators hold only after the load and the step.
    /// </summary>
    private TestContext RunContext()
    {
        LoadScene("Main", () => _contextObject = new GameObject("Context", typeof(TestContextView)));
        Host.Step();
        return (TestContext)_contextObject.GetComponent<ContextView>()!.Context!;
    }

    private static T AddView<T>(string name, Transform? parent) where T : View, new()
    {
        var go = new GameObject(name);
        // The parent is set before the component is added, because the view wakes in AddComponent
        // and its place in the hierarchy decides whether it finds the context at that moment.
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Views_that_wake_before_the_context_is_built_are_mediated_once_its_bindings_are_mapped()
    {
        // Both screens are created in the same load as the context view, so they wake while no
        // context exists and must be picked up when it is built, whether below it or not.
        LoadScene("Main", () =>
        {
            _contextObject = new GameObject("Context", typeof(TestContextView));
            new GameObject("Inner", typeof(ScreenView)).Transform.SetParent(_contextObject.Transform, false);
            new GameObject("Outer", typeof(ScreenView));
        });

        // The scene's objects woke at the start of the frame; the context view built the context in its step.
        int frame = Time.FrameCount;
        Assert.Equal(["enable (not injected)@" + frame, "register@" + frame], Lifecycle.Of("Inner").Where(s => !s.StartsWith("start")));
        Assert.Equal(["enable (not injected)@" + frame, "register@" + frame], Lifecycle.Of("Outer").Where(s => !s.StartsWith("start")));
    }

    [Fact]
    public void Under_a_running_context_a_view_below_the_context_view_registers_as_it_wakes_one_elsewhere_at_its_first_start()
    {
        RunContext();
        int created = Time.FrameCount;

        ScreenView inner = AddView<ScreenView>("Inner", _contextObject.Transform);
        ScreenView outer = AddView<ScreenView>("Outer", null);
        // Checked before a frame runs: the view below the context view is registered by
        // AddComponent alone, while the one without a parent has to wait for its Start.
        Assert.True(inner.IsRegistered);
        Assert.False(outer.IsRegistered);

        Host.Step();

        // Inner registers in the frame of its creation and starts in the next. Outer does
        // everything in that next frame, and its "start" comes first because registration happens
        // inside base.Start.
        Assert.Equal(["enable (not injected)@" + created, "register@" + created, "start@" + (created + 1)], Lifecycle.Of("Inner"));
        Assert.Equal(["start@" + (created + 1), "enable (not injected)@" + (created + 1), "register@" + (created + 1)], Lifecycle.Of("Outer"));
    }

    [Fact]
    public void A_view_gets_its_injection_and_one_mediator_per_type_however_often_it_is_bound()
    {
        TestContext context = RunContext();

        ScreenView screen = AddView<ScreenView>("Screen", _contextObject.Transform);
        PlainView plain = AddView<PlainView>("Plain", _contextObject.Transform);
        UnboundView unbound = AddView<UnboundView>("Unbound", _contextObject.Transform);

        Assert.Same(context.Dispatcher, screen.Dispatcher);
        Assert.Single(screen.GetComponents<ScreenMediator>());
        Assert.Single(screen.Mediators);
        Assert.Same(context.Dispatcher, plain.Dispatcher);
        Assert.Empty(plain.GetComponents<Mediator>());
        Assert.Null(unbound.Dispatcher);
        Assert.Empty(unbound.GetComponents<Mediator>());
        IMediationBinder binder = context.MediationBinder!;
        // The list of bindings keeps repeats in the order they were made, whereas MediatorsOf
        // below reports the mediator type once.
        Assert.Equal([typeof(ScreenView), typeof(PlainView), typeof(BackView), typeof(ScreenView), typeof(PlainView)],
            binder.Bindings.Select(b => b.ViewType));
        Assert.Equal([typeof(ScreenMediator)], binder.MediatorsOf(typeof(ScreenView)));
        Assert.False(binder.IsBound(typeof(UnboundView)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_view_runs_OnRemove_and_takes_its_mediator_away(bool wholeObject)
    {
        RunContext();
        ScreenView view = AddView<ScreenView>("Screen", _contextObject.Transform);
        // Fetched before the destruction, since afterwards it could no longer be found through the
        // view.
        ScreenMediator mediator = view.GetComponent<ScreenMediator>()!;

        // One case destroys the whole object, the other just the view component; in the latter the
        // mediator, a separate component on the surviving object, must go as well.
        EngineObject.Destroy(wholeObject ? view.GameObject : view);
        Host.Step();

        Assert.Single(Lifecycle.Of("Screen"), s => s.StartsWith("remove"));
        Assert.True(mediator.IsDestroyed);
        Assert.False(view.IsRegistered);
    }

    [Fact]
    public void Show_hide_show_registers_removes_and_registers_and_only_a_shown_screen_hears_the_back_event()
    {
        TestContext context = RunContext();
        BackView screen = AddView<BackView>("Screen", _contextObject.Transform);

        context.Dispatcher!.Dispatch(Ev.Other);
        screen.GameObject.SetActive(false);
        context.Dispatcher.Dispatch(Ev.Other);
        screen.GameObject.SetActive(true);
        context.Dispatcher.Dispatch(Ev.Other);

        // Three events are dispatched but two "back" entries are expected, because the middle one
        // falls while the screen is hidden. The frame suffix is cut off since only the order
        // matters.
        Assert.Equal(["register", "back", "remove", "register", "back"], Lifecycle.Of("Screen").Select(s => s.Split('@')[0]));
    }
}
