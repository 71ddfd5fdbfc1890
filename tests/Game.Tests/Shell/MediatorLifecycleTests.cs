/*
 * Follows mediators through being shown, hidden, shown again and destroyed, using small views and
 * mediators that write each call to a journal. The constructor boots the context and binds each
 * view type to its mediator, which has to happen before a view is created. A view that wakes under
 * the context view then gets its mediator straight away, and the tests compare the journal with
 * the expected order of calls. Back presses reach mediators through the shared dispatcher, so they
 * also show which mediators are registered at that moment.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>
/// The names of this view and its mediator are also the log prefixes expected by the logging test
/// of the command bases, so renaming them breaks that test.
/// </summary>
public sealed class ScreenView : BaseView;

/// <summary>Writes its registrations and back presses into its own journal.</summary>
public sealed class ScreenMediator : BaseMediator
{
    public readonly List<string> Journal = [];

    public override void OnRegister()
    {
        // The base has to run, since overriding without it would drop whatever registration it
        // does.
        base.OnRegister();
        Journal.Add("OnRegister");
    }

    public override void OnRemove()
    {
        base.OnRemove();
        Journal.Add("OnRemove");
    }

    /// <summary>
    /// Replaces the base reaction, so a back press leaves nothing but a journal entry.
    /// </summary>
    public override void onAppBackButton() => Journal.Add("back");
}

public sealed class ScoreView : InGameView;

public sealed class ScoreMediator : InGameMediator<ScoreView>
{
    public readonly List<string> Journal = [];
    /// <summary>
    /// Journals the call and attaches nothing, so the test sees when the base asks for listeners.
    /// </summary>
    protected override void AddListener() => Journal.Add("AddListener");
    protected override void RemoveListener() => Journal.Add("RemoveListener");
}

public sealed class ResultView : DialogScreenView
{
    public readonly List<string> Journal = [];
    public override void LoadView()
    {
        // Written before the base call, so that the view's own "view AddListener" entry comes
        // after it in the journal.
        Journal.Add("LoadView");
        base.LoadView();
    }

    public override void RemoveView()
    {
        Journal.Add("RemoveView");
        base.RemoveView();
    }

    protected override void AddListener() => Journal.Add("view AddListener");
    protected override void RemoveListener() => Journal.Add("view RemoveListener");
}

public sealed class ResultMediator : EndGameScreenMediator<ResultView>
{
    /// <summary>
    /// Writes into the view's journal, not one of its own, so that a single list shows the order
    /// across mediator and view.
    /// </summary>
    protected override void AddListener() => ViewLoader.Journal.Add("AddListener");
    protected override void RemoveListener() => ViewLoader.Journal.Add("RemoveListener");
}

/// <summary>Mediators follow their object: hidden unregisters, shown registers again; the back key reaches the shown ones.</summary>
public sealed class MediatorLifecycleTests : ShellTest
{
    public MediatorLifecycleTests()
    {
        Boot();
        RunningContext.MediationBinder!.Bind<ScreenView>().To<ScreenMediator>();
        RunningContext.MediationBinder.Bind<ScoreView>().To<ScoreMediator>();
        RunningContext.MediationBinder.Bind<ResultView>().To<ResultMediator>();
    }

    /// <summary>
    /// Adding the view under the context view registers it at once, so its mediator can be fetched
    /// in the same expression without running a frame.
    /// </summary>
    private static ScreenMediator Screen(string name) =>
        UnderContextView(name).AddComponent<ScreenView>().GetComponent<ScreenMediator>()!;

    [Fact]
    public void Showing_hiding_and_showing_a_screen_registers_removes_and_registers_it_and_back_reaches_it_only_while_shown()
    {
        ScreenMediator screen = Screen("Screen");
        // Gets the mediator past its first frame, in which it would not yet hear the back key.
        Host.Step();

        PressBack();
        screen.GameObject.SetActive(false);
        PressBack();
        screen.GameObject.SetActive(true);
        PressBack();

        // The second press leaves no entry because it comes while the screen is hidden. Showing
        // the screen again gives a new OnRegister on the same mediator.
        Assert.Equal(["OnRegister", "back", "OnRemove", "OnRegister", "back"], screen.Journal);
        Assert.Equal((false, false), (screen.wasUnregistered, screen.wasHidden));
    }

    [Fact]
    public void One_back_press_reaches_every_enabled_mediator_once()
    {
        ScreenMediator screen = Screen("Screen");
        ScreenMediator popup = Screen("Popup");
        ScreenMediator hidden = Screen("Hidden");
        hidden.GameObject.SetActive(false);
        Host.Step();

        PressBack();

        Assert.Equal(1, screen.Journal.Count(j => j == "back"));
        Assert.Equal(1, popup.Journal.Count(j => j == "back"));
        Assert.DoesNotContain("back", hidden.Journal);
    }

    [Fact]
    public void A_new_mediator_hears_the_back_key_from_the_frame_after_its_creation()
    {
        ScreenMediator screen = Screen("Screen");

        // There is no Host.Step before this press, unlike in the tests above, so it lands on the
        // mediator's first frame and is missed.
        PressBack();
        Assert.DoesNotContain("back", screen.Journal);

        PressBack();
        Assert.Single(screen.Journal, j => j == "back");
    }

    [Fact]
    public void A_view_under_the_context_view_registers_as_it_wakes_and_one_elsewhere_at_its_first_start()
    {
        var under = UnderContextView("Under").AddComponent<ScreenView>();
        // Has no context view above it, so it stays without a mediator until the frame below runs
        // its Start.
        var outside = new GameObject("Outside").AddComponent<ScreenView>();

        Assert.True(under.IsRegistered);
        Assert.Same(Dispatcher, under.dispatcher);
        Assert.Equal(["OnRegister"], under.GetComponent<ScreenMediator>()!.Journal);
        Assert.False(outside.IsRegistered);
        Assert.Null(outside.GetComponent<ScreenMediator>());

        Host.Step();

        Assert.True(outside.IsRegistered);
        Assert.Equal(["OnRegister"], outside.GetComponent<ScreenMediator>()!.Journal);
    }

    [Fact]
    public void Destroying_a_shown_view_removes_its_mediator_twice_and_it_no_longer_hears_the_back_key()
    {
        ScreenMediator screen = Screen("Screen");
        Host.Step();

        EngineObject.Destroy(screen.GameObject);
        // The destroy is carried out during this frame, before the back key is pressed.
        Host.Step();
        PressBack();

        // OnRemove arrives twice for one destroyed view, so overrides must cope with a second
        // call.
        Assert.Equal(["OnRegister", "OnRemove", "OnRemove"], screen.Journal);
        Assert.False(Dispatcher.HasListener(EventGlobal.E_AppBackButton, screen.onAppBackButton));
    }

    [Fact]
    public void Enable_after_Disable_registers_again_once_and_Enable_alone_does_nothing()
    {
        ScreenMediator screen = Screen("Screen");

        screen.Enable();
        screen.Disable();
        screen.Enable();
        screen.Enable();

        // The first entry comes from creation and the second from the Enable after Disable. The
        // first and last Enable calls add nothing, and neither does Disable write an OnRemove.
        Assert.Equal(["OnRegister", "OnRegister"], screen.Journal);
    }

    [Fact]
    public void The_in_race_base_clears_its_listeners_before_adding_them_and_loads_the_view_with_a_zero_score()
    {
        GameObject panel = UnderContextView("Score");
        // Kept inactive while it is put together, so that the view has its score text before it
        // wakes and its mediator loads it.
        panel.SetActive(false);
        Text score = panel.AddComponent<Text>();
        panel.AddComponent<ScoreView>().player1Score = score;
        panel.SetActive(true);
        var mediator = panel.GetComponent<ScoreMediator>()!;
        // Blanked after the first showing, so the values read below must have been written later.
        score.Value = "";

        mediator.MainPlayerUpdateScore(new ScoreEvent(120));
        // Saved before the panel is hidden, since showing it again resets the text to "x 0".
        string shown = score.Value;
        panel.SetActive(false);
        panel.SetActive(true);

        Assert.Equal("x 120", shown);
        Assert.Equal("x 0", score.Value);
        // Showing gives RemoveListener and AddListener, hiding gives one RemoveListener, and the
        // second showing gives the pair again. Clearing first keeps a repeated showing from adding
        // listeners twice.
        Assert.Equal(["RemoveListener", "AddListener", "RemoveListener", "RemoveListener", "AddListener"], mediator.Journal);
    }

    [Fact]
    public void The_result_screen_base_adds_listeners_then_loads_and_removes_listeners_then_the_view()
    {
        GameObject screen = UnderContextView("Result");
        ResultView view = screen.AddComponent<ResultView>();

        screen.SetActive(false);

        // The first three entries come from creating the view and the last three from hiding it.
        // Each time the mediator's listeners are handled before the view's own.
        Assert.Equal(
            ["AddListener", "LoadView", "view AddListener", "RemoveListener", "RemoveView", "view RemoveListener"],
            view.Journal);
    }

    /// <summary>
    /// Carries just the type and the score. Target throws, so the test fails if the mediator starts
    /// to depend on the event's dispatcher.
    /// </summary>
    private sealed class ScoreEvent(int score) : IEvent<EventGlobal>
    {
        public EventGlobal Type => EventGlobal.E_MainPlayerUpdateTotalScore;
        public object? Data => score;
        public IEventDispatcher<EventGlobal> Target => throw new NotSupportedException();
    }
}
