/*
 * Checks which screen the store, reward, countdown, continue and end-of-race commands open, and
 * with what sorting order, camera and side effects. Most tests boot the game, add one main player
 * and a main camera, and run a command directly through Run with a made-up event; a few dispatch
 * the real event to cover the binding. Screens then finds what was opened. Race type, game status
 * and the mission-finish flag are shared state that steers the commands, so a test sets those it
 * depends on before running one. StartCountdownTests drives the countdown view without the booted
 * game.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The store, reward, countdown, continue and end-of-race screen commands on the running context.</summary>
public sealed class RaceAndPopupScreenCommandsTests : ShellTest
{
    /// <summary>
    /// Starts with two continues, so a run of the continue command that uses one leaves 1.
    /// </summary>
    private readonly PlayerModel _player = new() { Main = true, EndlessModeContinueLeft = 2 };
    /// <summary>
    /// Not readonly, because a test that loads another scene has to put a new camera here.
    /// </summary>
    private Camera _camera;

    public RaceAndPopupScreenCommandsTests()
    {
        Boot();
        GameController.Instance.PlayersHolderModel.Players.Add(_player);
        _camera = NewMainCamera();
    }

    private static Camera NewMainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// A bare event that carries nothing but data. Its type is E_None and its target is null, so it
    /// suits commands that look at the data alone.
    /// </summary>
    private sealed class Payload(object? data) : IEvent<EventGlobal>
    {
        public EventGlobal Type => EventGlobal.E_None;
        public object? Data => data;
        public IEventDispatcher<EventGlobal> Target => null!;
    }

    /// <summary>
    /// Does by hand what a dispatched event would otherwise lead to: the dispatcher and the event
    /// must be set before Execute, as the commands take their payload from eventData. An exception
    /// from the command reaches the test directly.
    /// </summary>
    private void Run(BaseCommand command, object? data = null)
    {
        command.dispatcher = Dispatcher;
        command.eventData = new Payload(data);
        command.Execute();
    }

    /// <summary>
    /// Finds opened screens by name among root objects. Children are skipped so that a nested
    /// object named Canvas isn't counted, and the loading screen is skipped because it exists from
    /// the boot on. The query runs afresh at each call.
    /// </summary>
    private static IEnumerable<GameObject> Screens() =>
        EngineRuntime.AllObjects().Where(o => o.Name.StartsWith("Canvas", StringComparison.Ordinal) || o.Name == "UIYouWonScreen")
            .Where(o => o.Transform.Parent is null && o.GetComponent<PreloaderView>() is null);

    /// <summary>
    /// Only the third flag, the mission result, varies; the others stay false.
    /// </summary>
    private static EndGameData Ended(bool missionComplete) => new(false, false, missionComplete, false, false);

    /// <summary>
    /// In the gameOver rows the race type, the result and the flag choose the screen together. A
    /// Challenge that is won opens CanvasMissionFinish with the flag on, but CanvasMissionGameOver
    /// with it off, and so does a lost one. The missionComplete rows go to the game-over screens
    /// even with the flag on. The won column reaches the command only in the gameOver rows, and the
    /// distance is not compared for overlay screens.
    /// </summary>
    public static TheoryData<string, RaceType, bool, bool, string, int, bool, float> Openings => new()
    {
        // command, race type, mission won, mission-finish flag, screen, sorting order, on the camera, plane distance
        { "store", RaceType.Endless, false, false, "CanvasStore", 20, false, 0 },
        { "adsReward", RaceType.Endless, false, false, "CanvasAdsReward", 7, false, 0 },
        { "timer", RaceType.Endless, false, false, "CanvasStartGameTimer", -10, true, 1 },
        { "continue", RaceType.Endless, false, false, "CanvasContinue", 1, true, 100 },
        { "gameOver", RaceType.Endless, true, true, "CanvasEndlessGameOver", 1, true, 100 },
        { "gameOver", RaceType.Race, false, false, "CanvasEndlessGameOver", 1, true, 100 },
        { "gameOver", RaceType.Challenge, false, true, "CanvasMissionGameOver", 1, true, 100 },
        { "gameOver", RaceType.Challenge, true, false, "CanvasMissionGameOver", 1, true, 100 },
        { "gameOver", RaceType.Challenge, true, true, "CanvasMissionFinish", 1, true, 100 },
        { "gameOver", RaceType.Career, false, true, "CanvasCareerGameOver", 1, true, 100 },
        { "gameOver", RaceType.Career, true, true, "CanvasMissionFinish", 1, true, 100 },
        { "missionComplete", RaceType.Challenge, true, true, "CanvasMissionGameOver", 1, true, 100 },
        { "missionComplete", RaceType.Career, true, true, "CanvasCareerGameOver", 1, true, 100 },
        { "youWon", RaceType.Endless, false, false, "UIYouWonScreen", 1, true, 100 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_command_opens_its_template_with_its_order_and_camera(
        string command, RaceType raceType, bool won, bool finishFlag, string screen, int order, bool onCamera, float distance)
    {
        UIController.SetRaceType(raceType);
        UIController.Instance.IsMissionFinishEnabled = finishFlag;
        // The continue command opens its screen only in the GameEnd status, so its row would find
        // no screen without this.
        GameController.Instance.GameModel.SetGameStatus(GameStatus.GameEnd);
        // Sets a known active panel. Overlay screens must replace this name, while camera screens
        // must leave it as it is.
        UIController.Instance.SetActivePanel("CanvasMainMenu");
        (BaseCommand cmd, object? data) = command switch
        {
            "store" => ((BaseCommand)new UIStoreShowCommand(), (object?)null),
            "adsReward" => (new UIAdsRewardShowCommand(), null),
            "timer" => (new UIStartGameTimeShowCommand(), null),
            "continue" => (new ShowContinueCommand(), null),
            "gameOver" => (new UIGameOverScreenShowCommand(), Ended(won)),
            "missionComplete" => (new UIMissionCompleteCommand(), null),
            _ => (new UIYouWonScreenShowCommand(), null),
        };

        Run(cmd, data);

        GameObject opened = Assert.Single(Screens());
        Assert.Equal(screen, opened.Name);
        Canvas canvas = opened.GetComponent<Canvas>()!;
        Assert.Equal(order, canvas.SortingOrder);
        if (onCamera)
        {
            Assert.Same(_camera, canvas.WorldCamera);
            Assert.Equal(distance, canvas.PlaneDistance);
            Assert.Equal("CanvasMainMenu", UIController.Instance.ActivePanelName);
        }
        else
        {
            Assert.Equal(CanvasRenderMode.ScreenSpaceOverlay, canvas.RenderMode);
            Assert.Equal(screen, UIController.Instance.ActivePanelName);
        }
    }

    [Fact]
    public void The_screen_events_are_bound_to_their_commands()
    {
        Dispatcher.Dispatch(EventGlobal.E_Store);
        Dispatcher.Dispatch(EventGlobal.E_AdsReward);
        // The mission result travels as the data of the dispatched event. The names are sorted
        // before the comparison, so the order in which the engine lists the objects doesn't
        // matter.
        Dispatcher.Dispatch(EventGlobal.E_GameOver, Ended(false));
        Assert.Equal(["CanvasAdsReward", "CanvasEndlessGameOver", "CanvasStore"], Screens().Select(s => s.Name).Order());
    }

    [Fact]
    public void A_camera_screen_is_reused_in_its_scene_and_created_afresh_after_a_scene_load()
    {
        GameController.Instance.GameModel.SetGameStatus(GameStatus.GameEnd);
        Run(new ShowContinueCommand());
        GameObject first = Assert.Single(Screens());
        // Hidden on purpose: the second run has to find this same object and switch it back on,
        // not create another.
        first.SetActive(false);
        Run(new ShowContinueCommand());
        Assert.Same(first, Assert.Single(Screens()));
        Assert.True(first.ActiveSelf);

        // The load takes the first screen with it, so the single screen found afterwards is a new
        // object and must point at the camera made for the new scene.
        LoadPlaceholder("ScreenCommandsPlaceholder");
        _camera = NewMainCamera();
        Run(new ShowContinueCommand());
        GameObject second = Assert.Single(Screens());
        Assert.NotSame(first, second);
        Assert.Same(_camera, second.GetComponent<Canvas>()!.WorldCamera);
    }

    [Theory]
    [InlineData(GameStatus.GameEnd, true)]
    [InlineData(GameStatus.InGame, false)]
    [InlineData(GameStatus.None, false)]
    public void The_continue_uses_up_one_continue_and_opens_only_while_the_run_ends(GameStatus status, bool opens)
    {
        RecordedAnalytics recorded = RecordedAnalytics.Install();
        GameController.Instance.GameModel.SetGameStatus(status);

        Run(new ShowContinueCommand());

        // The continue is used up in all three statuses, from 2 to 1, even when no screen opens.
        // Only the screen and its analytics event depend on GameEnd.
        Assert.Equal(1, _player.EndlessModeContinueLeft);
        Assert.Equal(opens ? 1 : 0, Screens().Count());
        Assert.Equal(opens ? ["src_endless_continue"] : [], recorded.Names);
    }

    [Theory]
    [InlineData(RaceType.Endless, true, false)]
    [InlineData(RaceType.Challenge, true, true)]
    [InlineData(RaceType.Challenge, false, false)]
    [InlineData(RaceType.Career, true, true)]
    public void The_game_over_records_the_mission_result(RaceType raceType, bool missionComplete, bool won)
    {
        UIController.SetRaceType(raceType);
        // Starts from the opposite value, so a command that left the field alone would fail. In
        // the Endless row a completed mission is still recorded as not won.
        UIController.LastMissionIsWin = !won;
        Run(new UIGameOverScreenShowCommand(), Ended(missionComplete));
        Assert.Equal(won, UIController.LastMissionIsWin);
    }

    [Fact]
    public void A_competition_race_has_no_end_screen()
    {
        UIController.SetRaceType(RaceType.Competition);
        // Both commands throw for this race type before a screen exists, which is why the list is
        // still empty at the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => Run(new UIGameOverScreenShowCommand(), Ended(false)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Run(new UIMissionCompleteCommand()));
        Assert.Empty(Screens());
    }

    [Fact]
    public void The_mission_complete_opens_nothing_in_an_endless_race()
    {
        // Sets no race type and so depends on the one in force after the boot. With Challenge or
        // Career the same command opens a game-over screen, and with Competition it throws.
        Run(new UIMissionCompleteCommand());
        Assert.Empty(Screens());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_popup_gets_the_payload_as_its_callback_only_when_it_is_an_action(bool withAction)
    {
        Action callback = () => { };
        // A payload of another type is ignored without an error: the popup opens all the same and
        // its callback stays null.
        Run(new UIAdsRewardShowCommand(), withAction ? callback : "not an action");
        AdsRewardView view = Assert.Single(Screens()).GetComponent<AdsRewardView>()!;
        Assert.Equal(withAction ? callback : null, view.AdsRewardCallback);
    }

    [Fact]
    public void The_store_takes_its_closing_callback_from_the_payload_and_runs_it_when_closed()
    {
        // Installed before the store opens, so that the screen event sent along the way is
        // recorded.
        RecordedAnalytics recorded = RecordedAnalytics.Install();
        int closed = 0;
        Run(new UIStoreShowCommand(), new StoreEventData(() => closed++));
        GameObject store = Assert.Single(Screens());
        Host.Step(2);

        Button back = store.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == "BackBtn");
        // Closing runs the callback from the payload once and deactivates the store, which remains
        // as an object.
        back.OnClick.Invoke();

        Assert.Equal(1, closed);
        Assert.False(store.ActiveSelf);
        Assert.Equal(["scr_shop"], recorded.Names);
    }

    [Fact]
    public void The_countdown_screen_shows_the_mission_caption_and_sets_the_hud_up()
    {
        UIController.SetRaceType(RaceType.Challenge);
        var hud = new GameObject("HUD");
        // The HUD is inactive while its components are added and when the event is dispatched. The
        // LogNoMission error expected at the end is the sign that its setup was reached
        // nonetheless.
        hud.SetActive(false);
        hud.AddComponent<GameHUDView>();
        hud.AddComponent<GameHUDMediator>();

        Dispatcher.Dispatch(EventGlobal.E_UIStartGameTimeShow);

        StartGameTimerView timer = Assert.Single(Screens()).GetComponent<StartGameTimerView>()!;
        // In a challenge the countdown writes to textMission, and the plain text object is
        // switched off in its favour.
        Assert.Same(timer.textMission, timer.Text);
        Assert.Equal((false, true), (timer.text!.GameObject.ActiveSelf, timer.textMission!.GameObject.ActiveSelf));
        Assert.Same(ServiceManager.Instance.CareerService!.MissionFormulaDataModel, GameController.Instance.InGameSceneModel.missionsDataModel);
        // No mission list was read here, so the challenge has no mission to lay out.
        Assert.Equal([GameHUDMediator.LogNoMission + UIController.UiSelectedMissionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)], TakeErrors());
    }

    public static TheoryData<ControlType, bool, bool> ControlTypes => new()
    {
        // control type, tilt layout shown, acceleration on the right
        { ControlType.Accelerometer, true, true },
        { ControlType.Buttons, false, false },
    };

    [Theory]
    [MemberData(nameof(ControlTypes))]
    public void The_hud_applies_the_stored_control_type_at_registration_and_again_on_the_event(ControlType type, bool tilt, bool right)
    {
        SettingsModel settings = GameController.Instance.SettingsModel;
        // Stores the opposite of what the row asks for. In the Accelerometer row the HUD first
        // comes up with the buttons layout and acceleration on the left, so the later switch to
        // tilt and right can come only from the event.
        settings.SaveControlType(tilt ? ControlType.Buttons : ControlType.Accelerometer);
        settings.SaveAccelerationSetting(!right);
        var hud = new GameObject("HUD");
        GameHUDView view = hud.AddComponent<GameHUDView>();
        view.accelerometerControl = new GameObject("Tilt");
        view.buttonsControl = new GameObject("Buttons");
        var probe = view.accelerometerControl.AddComponent<CustomAccelerometerControlsProbe>();
        // The view's fields must be filled before the host steps, because the stored settings are
        // applied to them within these two frames.
        view.customAccelerometerControls = probe;
        Host.Step(2);
        Assert.Equal((!tilt, tilt, !right), (view.accelerometerControl.ActiveSelf, view.buttonsControl.ActiveSelf, probe.Side));

        settings.SaveControlType(type);
        settings.SaveControlComplexity(321f);
        settings.SaveAccelerationSetting(right);
        // Saving alone is not what the test relies on; the event makes the HUD read the stored
        // values again. The complexity of 321 then appears as the lerp speed, in the Buttons row
        // too.
        Dispatcher.Dispatch(EventGlobal.E_UpdateControlType);

        Assert.Equal((tilt, !tilt, right), (view.accelerometerControl.ActiveSelf, view.buttonsControl.ActiveSelf, probe.Side));
        Assert.Equal(321f, probe.AccelerometerLerpSpeed);
    }

    [Fact]
    public void An_unknown_control_type_is_refused()
    {
        // Assigns a number outside the handled control types straight to the property.
        // SetGameControlType is called directly, so its exception reaches the assertion.
        GameController.Instance.SettingsModel.ControlType = (ControlType)7;
        GameHUDMediator mediator = new GameObject("HUD").AddComponent<GameHUDMediator>();
        Assert.Throws<ArgumentOutOfRangeException>(mediator.SetGameControlType);
    }

    [Fact]
    public void The_status_command_ends_the_race_status()
    {
        GameController.Instance.GameModel.SetGameStatus(GameStatus.InGame);
        Run(new GameStatusNoneCommand());
        Assert.Equal(GameStatus.None, GameController.Instance.GameModel.GameStatus);
    }

    /// <summary>
    /// Records the side it is given. Side is null until the first call, which tells "never applied"
    /// apart from "left", and the base method still runs so that the real behaviour is kept.
    /// </summary>
    private sealed class CustomAccelerometerControlsProbe : Throttlevale.Game.Vehicle.CustomAccelerometerControls
    {
        public bool? Side { get; private set; }

        public override void ChangeControlSide(bool isAccelerationRight)
        {
            Side = isAccelerationRight;
            base.ChangeControlSide(isAccelerationRight);
        }
    }
}

/// <summary>The start countdown on its own: three seconds, then the race starts and the start word shows a second.</summary>
public sealed class StartCountdownTests : HostedTest
{
    [Fact]
    public void The_race_starts_three_seconds_after_the_countdown_starts_and_the_screen_hides_a_second_later()
    {
        var dispatcher = new EventDispatcher<EventGlobal>();
        int dispatched = 0, raised = 0;
        // The end of the countdown is announced twice over, through the dispatcher and through the
        // static event, so each has its own counter.
        dispatcher.AddListener(EventGlobal.E_StartGameTimerComplete, () => dispatched++);
        Action onComplete = () => raised++;
        StartGameTimerView.OnStartGameTimerComplete += onComplete;
        // Begins with order 5, so the -10 read after the start shows that the timer changed it.
        Canvas canvas = Widgets.Canvas("CanvasStartGameTimer", 5);
        StartGameTimerView timer = canvas.GameObject.AddComponent<StartGameTimerView>();
        // There is no booted context here, so the dispatcher and the text are assigned by hand
        // before the first frame.
        timer.dispatcher = dispatcher;
        timer.text = Widgets.Text(canvas, "Text", "");
        Host.Step();

        timer.StartTimer(false);
        Host.Step();
        Assert.Equal(("3", -10), (timer.text.Value, canvas.SortingOrder));
        // After 2.8 seconds nothing may have fired. At about 3.2 both announcements have come once
        // and the canvas is still shown; at about 4.4, past the extra second, it is hidden and no
        // second announcement has followed.
        Host.RunSeconds(2.8);
        Assert.Equal((0, 0), (dispatched, raised));
        Host.RunSeconds(0.4);
        Assert.Equal((1, 1), (dispatched, raised));
        Assert.True(canvas.GameObject.ActiveSelf);
        Host.RunSeconds(1.2);
        Assert.False(canvas.GameObject.ActiveSelf);
        Assert.Equal(1, dispatched);
    }
}
