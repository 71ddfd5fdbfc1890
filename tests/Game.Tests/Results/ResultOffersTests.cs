/*
 * Covers what surrounds the endless result: the review and garage promo that depend on the number
 * of game overs, the offers paid by video, the timed special offer, and the exits. Tests with
 * videos boot with AdSettings, call Ads, and wait until a video is available before ending the
 * race. WatchAndClose then plays a video to the point where it pays, while closing it earlier
 * gives nothing. Coins are compared with a value read just before the press, and double presses
 * are made on purpose to show that an action happens once.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Results;

/// <summary>The endless result screen's counters over one launch, its offers and its exits, in a booted desert race.</summary>
public sealed class ResultOffersTests : BootedResults
{
    private const string AdSettings = """{ "ad_app_key": "1a2b3c4d5", "ad_fill": "fill", "device": { "internet_reachable": true } }""";

    private GameOverScreenMediator Mediator(GameOverScreenView view) => view.GameObject.GetComponent<GameOverScreenMediator>()!;

    /// <summary>
    /// Uses the scene's AdsShower and makes one if there is none, so it has to be called after the
    /// boot. Loading takes some frames after Init, which is why callers wait for availability.
    /// </summary>
    private AdsShower Ads()
    {
        AdsShower ads = EngineObject.FindFirstObjectByType<AdsShower>() ?? new GameObject("AdsShower").AddComponent<AdsShower>();
        ads.Init();
        return ads;
    }

    private static AdMediation Service => PlatformServices.Ads;

    /// <summary>
    /// Waits until the running video may be closed, which is when it has earned its reward. The
    /// frame after the close lets the result screen act on it before the caller checks the coins.
    /// </summary>
    private void WatchAndClose()
    {
        Assert.True(Host.RunUntil(() => Service.Current?.CanClose == true, 10), "the ad finishes");
        Assert.True(Service.Current!.Close());
        Host.Step();
    }

    // The pooled screen hidden and shown again by the next game over, as the same scene's next race end would.
    private GameOverScreenView Reopen(GameOverScreenView view)
    {
        // Closed first, because WaitForResult would otherwise find the old screen still open and
        // return at once.
        Mediator(view).Close();
        Host.Step();
        Dispatcher.Dispatch(EventGlobal.E_GameOver, new EndGameData(false, false, false, true, true));
        return WaitForResult<GameOverScreenView>();
    }

    /// <summary>
    /// Both bikes must see the same reviews; the promo belongs to bike 0 alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Over_one_launch_the_review_comes_at_4_then_every_8th_from_12_and_the_promo_once_at_the_3rd_with_the_first_bike(int bike)
    {
        BootDesert();
        FreezeCounters();
        Game.BikesGarageModel.SelectedBikeIndex = bike;
        int promos = 0;
        var promoAt = new List<double>();
        Dispatcher.AddListener(EventGlobal.E_Promo, () => { promos++; promoAt.Add(Host.Elapsed); });
        var reviews = new List<int>();
        GameOverScreenView view = EndRace<GameOverScreenView>();
        for (int overs = 1; overs <= 40; overs++)
        {
            if (overs > 1) view = Reopen(view);
            double shown = Host.Elapsed;
            // Longer than the promo's delay of about 0.2 s, so the promo of the third game over
            // falls within its own round.
            Run(0.3);
            // Adds one entry a round. A second request within the same game over would be noted in
            // the next round and spoil the expected list, so doubles are caught too.
            if (Count("action_rate_us_native_request") > reviews.Count) reviews.Add(overs);
            if (overs == 3 && bike == 0) Assert.InRange(promoAt.Single() - shown, 0.18, 0.24);
        }

        // Starts at 4 and goes on in steps of 8; the next would be 44, beyond the 40 rounds
        // played.
        Assert.Equal([4, 12, 20, 28, 36], reviews);
        Assert.Equal(bike == 0 ? 1 : 0, promos);
        Assert.Equal(bike == 0 ? 3 : 0, Prefs.GetInt(PrefsConst.PROMO_GARAGE));
        // A race without coins: no x2 and silent lines.
        Assert.False(Mediator(view).IsX2Shown);
        Assert.Empty(CoinSounds);
        Assert.Empty(TakeErrors());
    }

    [Fact]
    public void X2_follows_the_connection_then_pays_the_race_coins_once_counting_the_total_from_c_to_2c()
    {
        BootDesert(settingsJson: AdSettings);
        AdsShower ads = Ads();
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.GameOver2XRewarded), 5), "a rewarded video is ready");
        FreezeCounters();
        // 100 points of distance make 20 coins, so c is 20 and 2c is 40 in the checks below.
        SetScores(distance: 100, overtakes: 0, speed: 0);
        GameOverScreenView view = EndRace<GameOverScreenView>();
        GameOverScreenMediator result = Mediator(view);
        Assert.Equal(20, GameOverScreenMediator.LevelTotalCoins);
        Assert.True(result.IsX2Shown);
        Run(2);

        Application.OverrideInternetReachability(NetworkReachability.NotReachable);
        // Just over a second, so that at least one connectivity report reaches the screen after
        // the change.
        Run(1.05);
        Assert.False(result.IsX2Shown);
        Application.OverrideInternetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Run(1.05);
        Assert.True(result.IsX2Shown);

        int coins = Player.TotalCoins;
        ButtonNamed(view, "getTwiceCoinsBtn").Press();
        Assert.Equal(1, Count("btn_gameover_coins_x2"));
        // A click and a payment are kept apart: the first flag is set by the press, the second
        // only once the video has paid. Restart depends on the click, even without a payment.
        Assert.True(result.IsGetX2Clicked);
        Assert.False(result.IsX2Used);
        WatchAndClose();
        Assert.Equal(coins + 20, Player.TotalCoins);
        Assert.Equal(coins + 20, Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS));
        var shownTotals = new List<string>();
        // Samples the text on each frame of the new count. It may not drop below the 20 already
        // shown or pass 40, and the last sample, taken when the tween is complete, must be 40.
        Host.RunUntil(() =>
        {
            shownTotals.Add(view.totalCoinsTxt!.Value);
            return result.CountUpTweener!.IsComplete;
        }, 2);
        Assert.All(shownTotals, t => Assert.InRange(int.Parse(t), 20, 40));
        Assert.Equal("40", shownTotals[^1]);
        Assert.True(result.IsX2Used);

        // The offer never comes back, and a second video pays nothing.
        Run(2.1);
        Assert.False(result.IsX2Shown);
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.GameOver2XRewarded), 5), "another video is ready");
        // The button is hidden by now, so the handler is called directly. The video plays to its
        // end, and still the balance stays at the 20 coins paid before.
        result.GetTwiceCoinsHandler();
        WatchAndClose();
        Run(0.5);
        Assert.Equal(coins + 20, Player.TotalCoins);
        // The override is static; null takes it off again.
        Application.OverrideInternetReachability(null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_goes_behind_the_game_over_interstitial_from_the_first_game_over_unless_x2_was_clicked(bool x2Clicked)
    {
        BootDesert(settingsJson: AdSettings);
        AdsShower ads = Ads();
        // The interstitial is requested explicitly, and both kinds are awaited, so that a missing
        // ad cannot be the reason why restart goes straight through.
        ads.LoadAd(AdType.Interstitial);
        Assert.True(Host.RunUntil(() => ads.IsInterstitialAvailable(AdsPlacement.GameOverInterstitial)
            && ads.IsRewardedAvailable(AdsPlacement.GameOver2XRewarded), 5), "ads are ready");
        FreezeCounters();
        SetScores(distance: 100, overtakes: 0, speed: 0);
        GameOverScreenView view = EndRace<GameOverScreenView>();
        if (x2Clicked)
        {
            ButtonNamed(view, "getTwiceCoinsBtn").Press();
            Assert.Equal("GameOver2X", Service.Current?.Placement);
            // The click alone is enough to spare the player the interstitial, whether or not the
            // video was watched to its end.
            Service.Current!.Close(); // given up before the end: no reward
            Host.Step();
        }
        int restarts = 0;
        // Kept in a variable so that the same delegate can be removed from the static event
        // afterwards.
        Action onRestart = () => restarts++;
        GameController.OnGameRestartHandler += onRestart;
        // Two presses before a frame runs must still give one restart and one button event.
        ButtonNamed(view, "restartBtn").Press();
        ButtonNamed(view, "restartBtn").Press();
        Host.Step(2);
        if (!x2Clicked)
        {
            // The interstitial is up and the restart is held back until it has been closed.
            Assert.Equal("GameOver", Service.Current?.Placement);
            Assert.Equal(0, restarts);
            WatchAndClose();
        }
        GameController.OnGameRestartHandler -= onRestart;
        Assert.Equal(1, restarts);
        Assert.Equal(1, Count("btn_gameover_restart"));
        AnalyticsEvent gameplay = Assert.Single(Analytics.Events, e => e.EventID == "scr_gameplay");
        Assert.Equal("road=desert, mode=endless", RecordedAnalyticsText(gameplay));
        // The screen may be destroyed or just hidden; IsAlive is asked first so that a destroyed
        // view's GameObject is not touched.
        Assert.False(view.IsAlive() && view.GameObject.ActiveSelf);
    }

    private static string RecordedAnalyticsText(AnalyticsEvent e) => Tests.Analytics.RecordedAnalytics.ParametersOf(e);

    [Fact]
    public void Coins_for_a_video_add_the_rewards_250_and_send_the_reward_event()
    {
        BootDesert(settingsJson: AdSettings);
        AdsShower ads = Ads();
        // The offer on the result screen shares the home screen's placement, and its press sends
        // the home claim event along with its own.
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins), 5), "a rewarded video is ready");
        FreezeCounters();
        GameOverScreenView view = EndRace<GameOverScreenView>();
        Button reward = ButtonNamed(view, "adsRewardBtn");
        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal("250", view.adsRewardAmount!.Value);
        int coins = Player.TotalCoins;
        reward.Press();
        Assert.Equal(1, Count("btn_gameover_get_coins_promo"));
        Assert.Equal(1, Count("btn_get_reward_home_claim"));
        WatchAndClose();
        Assert.Equal(coins + 250, Player.TotalCoins);
        Assert.Equal(1, Count("action_get_reward_on_gameover_success"));
    }

    [Fact]
    public void The_special_offer_shows_its_hours_and_at_its_end_reads_zero_and_hides()
    {
        var clock = TestClock.Set("2026-03-15T12:00:00");
        BootDesert();
        GameConstants.SessionsCount = 5;
        // 25 hours ahead reads 01:00:00, because whole days are left out of the hours: 25 - 24 =
        // 1.
        Prefs.SetString(PrefsConst.SPECIAL_OFFER_END_TIME, clock.GetUtcNow().UtcDateTime.AddHours(25).ToUnixTime());
        FreezeCounters();
        GameOverScreenView view = EndRace<GameOverScreenView>();
        Host.Step(2);
        Assert.True(view.specialOfferBtn!.GameObject.ActiveSelf);
        Assert.Equal(("01:", "00:", "00"), (view.specialOfferTimerHours!.Value, view.specialOfferTimerMinutes!.Value, view.specialOfferTimerSeconds!.Value));
        ButtonNamed(view, "specialOfferBtn").Press();
        Assert.Equal(1, Count("btn_gameover_get_starter_pack_promo"));
        EngineObject.FindFirstObjectByType<SpecialOfferView>()!.GameObject.SetActive(false);

        // Moves the clock exactly to the offer's end, where the remaining time is zero; the timer
        // must show zeros and the button must go.
        clock.Advance(TimeSpan.FromHours(25));
        Host.Step(2);
        Assert.Equal(("00:", "00:", "00"), (view.specialOfferTimerHours.Value, view.specialOfferTimerMinutes.Value, view.specialOfferTimerSeconds.Value));
        Assert.False(view.specialOfferBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_screen_opens_on_home_ignores_the_back_key_and_each_exit_acts_once()
    {
        BootDesert();
        FreezeCounters();
        GameOverScreenView view = EndRace<GameOverScreenView>();
        Host.Step(2);
        Assert.Equal("home", UIFocus.Current?.GameObject.Name);
        Keys.Tap(Key.Escape);
        Host.Step(3);
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(SceneConst.Desert.ToLowerInvariant(), SceneManager.ActiveScene.Name);

        // Three exits pressed without a frame between them. The first wins: garage is reported and
        // chosen as first screen, home sends nothing, and the blocker is up before the garage
        // loads.
        ButtonNamed(view, "garage").Press();
        ButtonNamed(view, "home").Press();
        ButtonNamed(view, "homeBtn").Press();
        Assert.Equal(1, Count("btn_gameover_garage"));
        Assert.Equal(0, Count("btn_gameover_home"));
        Assert.Equal(FirstScreen.Garage, UIController.Instance.FirstScreen);
        Assert.True(EngineObject.FindFirstObjectByType<UIBlocker>()!._blocker!.ActiveSelf);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 10), "the garage loads");
    }

    [Fact]
    public void The_new_style_x2_pulses_under_its_shine_stops_once_hidden_and_comes_back_with_the_next_connectivity_report()
    {
        BootDesert(remoteJson: """{ "is_show_new_x2_button": true }""");
        FreezeCounters();
        SetScores(distance: 100, overtakes: 0, speed: 0);
        GameOverScreenView view = EndRace<GameOverScreenView>();
        GameOverScreenMediator result = Mediator(view);
        Assert.True(result.IsX2Shown);
        Assert.False(view.getTwiceCoinsBtn!.GameObject.ActiveSelf);
        Assert.True(view.getTwiceCoinsNewParent!.ActiveSelf && view.getTwiceCoinsNewShiny!.IsPlaying);
        RectTransform x2 = view.getTwiceCoinsNewBtn!.RectTransform;
        float largest = 0f;
        // The condition is never met, so this runs the full 1.6 s and keeps the largest scale
        // seen. The pulse peaks after 1.5 s, just inside that time.
        Host.RunUntil(() =>
        {
            largest = MathF.Max(largest, x2.LocalScale.X);
            return false;
        }, 1.6);
        Assert.InRange(largest, 1.09f, 1.1001f); // grown to 1.1 after its 1 s wait and 0.5 s

        // Hiding has to end the pulse as well as the shine, and put the scale back to 1, or the
        // button would return enlarged.
        result.HideShowX2Button(false);
        Assert.False(result.IsX2Shown);
        Assert.False(view.getTwiceCoinsNewShiny.IsPlaying);
        Assert.Equal(1f, x2.LocalScale.X);
        // The next connectivity report offers it again, pulsing.
        Run(1.05);
        Assert.True(result.IsX2Shown && view.getTwiceCoinsNewShiny.IsPlaying);
        // Reset, since the first pulse's 1.1 would satisfy the check below by itself. The bound is
        // looser this time because the pulse began somewhere within the run before.
        largest = 0f;
        Host.RunUntil(() =>
        {
            largest = MathF.Max(largest, x2.LocalScale.X);
            return false;
        }, 1.6);
        Assert.True(largest > 1.05f, "pulses again: " + largest);
    }
}
