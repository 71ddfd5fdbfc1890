/*
 * Takes the continue popup through its outcomes on a booted race: time-out, payment, too few
 * coins, giving up, a rewarded video, and a run that resumes without it. Open boots the race,
 * dispatches E_Continue and returns the view; the second-loss and video tests do this themselves
 * because they need other settings before the event. Buttons are pressed by object name, and the
 * effects are read from coins, game status, time scale and recorded analytics. The popup's opened
 * flag, remaining time and recovery event are static, and handlers put on static events are taken
 * off again within the test.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The continue popup on the booted race, opened by the crash's continue sequence.</summary>
public sealed class ContinuePopupTests : BootedRaceHud
{
    private ContinueView Open(int coins = 0, double frameSeconds = 0.02)
    {
        BootRace();
        HudLogic.SetupView();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Player.TotalCoins = coins;
        // Set after the boot, so a test's own frame length affects only the popup and not the race
        // start.
        Host.FrameSeconds = frameSeconds;
        // With the last flag true the popup is expected within 2 s. The second-loss test passes
        // false and sits through the configured delay.
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, true));
        ContinueView? view = null;
        Assert.True(Host.RunUntil(() => (view = EngineObject.FindFirstObjectByType<ContinueView>()) is not null, 2), "the popup opens");
        return view!;
    }

    /// <summary>
    /// Inactive buttons are searched too, and the name must match exactly one; none or two fails
    /// the test.
    /// </summary>
    private static Button ButtonNamed(ContinueView view, string name) =>
        Assert.Single(view.GetComponentsInChildren<Button>(includeInactive: true), b => b.GameObject.Name == name);

    [Fact]
    public void The_popup_reports_itself_freezes_the_world_after_1_ms_and_left_alone_ends_the_race_after_a_frame_paced_countdown()
    {
        ContinueView view = Open(frameSeconds: 0.01);
        // The world still runs in the opening frame; two frames later the time scale is 0, so the
        // freeze comes after the popup and not with it.
        Assert.Equal(1f, Time.TimeScale); // the frame that opened it
        Assert.True(ContinueMediator.ContinueOpened);
        Assert.Equal(5f, view.timerSlider!.MaxValue);
        Assert.Equal("100", view.costTxt!.Value);
        Host.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        // Two events are expected, src first and then scr; their names differ only in the prefix.
        Assert.Equal(["src_endless_continue", "scr_endless_continue"], Analytics.Names.Where(n => n.EndsWith("_continue")));

        var overs = new List<EndGameData?>();
        Dispatcher.AddListener(EventGlobal.E_GameOver, e => overs.Add(e.Data as EndGameData));
        double opened = Host.Elapsed;
        // One fixed step (0.02 s) per rendered frame: 250 frames, here 2.5 s at 100 frames a second.
        Assert.True(Host.RunUntil(() => overs.Count > 0, 6), "the race ends");
        // The full 5 s at 0.02 s per frame is 250 frames, or 2.5 s of host time at this frame
        // length. The range leaves room for the frames stepped before the start was noted.
        Assert.InRange(Host.Elapsed - opened, 2.45, 2.56);
        Assert.Single(overs);
        Assert.True(overs[0]!.IsGameOverComplete && overs[0]!.IgnoreDelay && !overs[0]!.IsMissionComplete);
        Assert.Equal(1, Count("action_endless_continue_timer_out"));
        // Closing has to undo everything opening did: the view, the time scale, the static flag
        // and the pause.
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ContinueMediator.ContinueOpened);
        Assert.False(UIController.Instance.IsPause);
    }

    [Fact]
    public void Paying_with_enough_coins_takes_the_price_revives_the_rider_once_and_lets_the_world_run()
    {
        ContinueView view = Open(coins: 1000);
        Host.Step(3);
        int revived = 0;
        Action onRevive = () => revived++;
        // The handler is on only around the press, so the count of 1 also shows that the revival
        // happens within the press, without waiting for a frame.
        ContinueMediator.OnRecoveryPlayer += onRevive;
        ButtonNamed(view, "forMoneyBtn").Press();
        ContinueMediator.OnRecoveryPlayer -= onRevive;

        Assert.Equal(1, revived);
        // The price is the 100 shown on the popup: 1000 - 100 = 900, in the player's coins and in
        // the stored preference alike.
        Assert.Equal((900, 900), (Player.TotalCoins, Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS)));
        // The second prefix also matches the time-out event, so this exact list rules out a
        // time-out as well.
        Assert.Equal(["btn_endless_continue_get_coins", "action_endless_continue"],
            Analytics.Names.Where(n => n.StartsWith("btn_endless") || n.StartsWith("action_endless_continue")));
        Assert.Equal(GameStatus.InGame, Game.GameModel.GameStatus);
        Assert.False(view.GameObject.ActiveSelf);
        Host.Step(5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UIController.Instance.IsPause);
    }

    [Fact]
    public void Too_few_coins_open_the_store_and_hold_the_countdown_until_it_closes_then_it_starts_again_from_full()
    {
        ContinueView view = Open(coins: 40);
        Host.Step(30);
        // 30 frames of 0.02 s have taken about 0.6 s off, so the full 5 read later can only come
        // from a reset.
        Assert.True(ContinueMediator.RemainingTime < 5f);
        ButtonNamed(view, "forMoneyBtn").Press();

        StoreScreenView store = EngineObject.FindFirstObjectByType<StoreScreenView>()!;
        Assert.True(store.GameObject.ActiveSelf);
        // 300 frames are 6 s, longer than the whole countdown. If it ran behind the store, the
        // popup would have ended the race by now.
        Host.Step(300);
        Assert.Equal(5f, ContinueMediator.RemainingTime);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal((40, 0f), (Player.TotalCoins, Time.TimeScale));

        Button close = Assert.Single(store.GetComponentsInChildren<Button>(), b => b.GameObject.Name == "BackBtn");
        close.Press();
        Assert.False(store.GameObject.ActiveSelf);
        Host.Step(10);
        // 10 frames after closing the store, 0.2 s is gone from the full 5, leaving about 4.8.
        Assert.InRange(ContinueMediator.RemainingTime, 4.7f, 4.85f);
        Assert.Equal(0f, Time.TimeScale); // the popup still holds the race
        Assert.True(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_whose_run_went_on_without_it_closes_and_does_not_leave_the_race_frozen()
    {
        ContinueView view = Open();
        Host.Step(3);
        // Stands for a revival from elsewhere: the status goes back to InGame with no button
        // pressed, and the popup has to notice it in its next frame.
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Host.Step();
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The expected coins agree with a fifth of the distance and speed scores and a tenth of the
    /// overtake score, fractions dropped: 1234 gives 246, 99 gives 19, 250 gives 25. With twiceLess
    /// each is halved and cut again: 123, 9 and 12.
    /// </summary>
    [Theory]
    [InlineData(false, true, 246, 25, 19)]
    [InlineData(true, true, 123, 12, 9)]
    [InlineData(false, false, 246, 25, 19)] // without a race camera only the camera step is skipped
    public void Giving_up_ends_the_race_with_its_coins_locked_controls_and_the_result(bool twiceLess, bool camera, int distance, int overtakes, int speed)
    {
        ContinueView view = Open();
        SetTwiceLessCoins(twiceLess);
        // Removed only after Open, because the boot sets the camera.
        if (!camera) Game.InGameSceneModel._cameraController = null;
        PlayerCurrentLevelModel level = Player.Level;
        (level.TotalDistanceScore, level.CloseOvertakesScore, level.HightSpeedScore, level.OppositeDirectionsScore) = (1234, 250, 99, 0);
        var overs = new List<EndGameData?>();
        int locks = 0;
        Dispatcher.AddListener(EventGlobal.E_GameOver, e => overs.Add(e.Data as EndGameData));
        Dispatcher.AddListener(EventGlobal.E_LockAllWithoutAcceleration, () => locks++);
        Host.Step(3);

        ButtonNamed(view, "close").Press();

        // Read with no frame in between, so coins, event and lock are all done within the press.
        Assert.Equal((distance, overtakes, speed, 0), (level.TotalDistanceCoins, level.CloseOvertakesCoins, level.HightSpeedCoins, level.OppositeDirectionsCoins));
        Assert.Single(overs);
        Assert.Equal(1, locks);
        Assert.True(Input.BlockInput);
        Assert.Equal(1, Count("btn_endless_continue_close"));
        // A missing camera is logged as exactly one error, while the coins, the lock and the
        // result still follow.
        Assert.Equal(camera ? [] : [GameController.LogCameraControllerNull], TakeErrors());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_second_loss_of_one_run_stops_at_the_validation_and_the_wait_runs_on_at_time_scale_0()
    {
        BootRace();
        HudLogic.SetupView();
        // Set after the boot and before the first loss, so the popup waits 2 s; the range checked
        // below rests on this value.
        Throttlevale.Services.PlatformServices.RemoteConfig.SetDefault(GameConstants.DelayBeforeContinueScreen, 2L);
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Player.EndlessModeContinueLeft = 5;
        int ends = 0;
        Action onEnd = () => ends++;
        GameController.OnGameEndHandler += onEnd;

        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, false));
        // Game time stands still from here, so the popup can only appear if its delay is counted
        // in unscaled time.
        Time.TimeScale = 0f;
        double start = Host.Elapsed;
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, false));
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<ContinueView>() is not null, 4), "the popup opens");
        GameController.OnGameEndHandler -= onEnd;

        Assert.InRange(Host.Elapsed - start, 1.99, 2.05);
        // Long enough for a second popup to show if the second loss had started its own 2 s wait,
        // yet shorter than the first popup's 5 s countdown.
        Host.RunSeconds(2.5);
        // Two losses were sent but only one continue is used up: 5 becomes 4.
        Assert.Equal(4, Player.EndlessModeContinueLeft);
        Assert.Single(EngineObject.FindObjectsByType<ContinueView>());
        Assert.Equal(0, ends); // the validation only ends the run; the race end is the popup's
        Assert.True(View.Ragdoll!.IsCrashed);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_revives_when_watched_and_otherwise_gives_a_full_countdown_again(bool watched)
    {
        // Written before the boot, with the ads loaded before the popup opens, so that the free
        // button can be pressed.
        WriteFile("settings.json", """{ "ad_app_key": "1a2b3c4d5", "ad_fill": "fill", "device": { "internet_reachable": true } }""");
        BootRace();
        HudLogic.SetupView();
        AdsShower ads = EngineObject.FindFirstObjectByType<AdsShower>() ?? new GameObject("AdsShower").AddComponent<AdsShower>();
        ads.Init();
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.AdsEndlessContinue), 5), "a rewarded video is ready");
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, true));
        ContinueView? view = null;
        Assert.True(Host.RunUntil(() => (view = EngineObject.FindFirstObjectByType<ContinueView>()) is not null, 2), "the popup opens");
        Assert.True(view!.forFreeBtn!.Interactable);
        // Lets the countdown fall below full, so that a value near 5 at the end shows a restart
        // and not an untouched timer.
        Host.Step(60);

        ButtonNamed(view, "forFreeBtn").Press();
        Host.Step();
        Throttlevale.Services.AdMediation service = Throttlevale.Services.PlatformServices.Ads;
        Assert.Equal("AdsEndlessContinue", service.Current?.Placement);
        // Taken once the ad is showing; the countdown has to keep exactly this value until the ad
        // can be closed.
        float held = ContinueMediator.RemainingTime;
        if (watched)
        {
            Assert.True(Host.RunUntil(() => service.Current?.CanClose == true, 10), "the ad finishes");
            Assert.Equal(held, ContinueMediator.RemainingTime); // the countdown stands while the ad plays
            Assert.True(service.Current!.Close());
        }
        else
        {
            Host.RunSeconds(1);
            // Skipping ends the ad without the reward: the popup stays open, the status remains
            // GameEnd and no continue is reported.
            Assert.True(service.Current!.Skip());
        }
        Host.Step();

        Assert.Equal(1, Count("btn_endless_continue_get_ads"));
        Assert.Equal(watched ? 1 : 0, Count("action_endless_continue"));
        Assert.Equal(!watched, view.GameObject.ActiveSelf);
        Assert.Equal(watched ? GameStatus.InGame : GameStatus.GameEnd, Game.GameModel.GameStatus);
        // Only one frame has run since the skip, so almost the full 5 s must be left.
        if (!watched) Assert.InRange(ContinueMediator.RemainingTime, 4.9f, 5f);
    }
}
