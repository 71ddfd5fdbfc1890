/*
 * Drives the ad facade AdsShower against the local mediation service, from loading an ad to
 * showing it, closing it and answering the caller. Tests that need a running facade get it from
 * Start, then move the host forward in frames or seconds, because loading and showing take host
 * time. The constructor hooks counters to the static before and after events and installs an
 * analytics recorder, so a test can compare callbacks, events and reported revenue. Files,
 * preferences and remote configuration must be in place before Start where the facade reads them
 * at start.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Ads;

public sealed class AdsTests : GameDataTest
{
    private readonly RecordedAnalytics _recorded;
    /// <summary>
    /// Both counters begin at zero for each test case, because xUnit creates a new instance of the
    /// class for every one.
    /// </summary>
    private int _before;
    private int _after;

    public AdsTests()
    {
        _recorded = RecordedAnalytics.Install();
        AdsShower.OnBeforeShowAds += () => _before++;
        AdsShower.OnAfterShowAds += () => _after++;
    }

    private static AdMediation Service => PlatformServices.Ads;

    /// <summary>The facade on a run whose settings.json has this fill mode (and optionally an Android SDK level).</summary>
    private AdsShower Start(string fill = "fill", int? sdkLevel = null)
    {
        // The settings are read once per run, so the fill mode has to be on disk before the
        // component exists.
        WriteSettings(fill);
        AndroidNativeUtils.SdkLevelOverride = sdkLevel;
        AdsShower ads = new GameObject("AdsShower").AddComponent<AdsShower>();
        ads.Init();
        Host.Step();
        return ads;
    }

    /// <summary>Read once per run: before anything asks for the platform settings.</summary>
    private void WriteSettings(string fill = "fill") =>
        WriteFile("settings.json", $$"""{ "ad_app_key": "1a2b3c4d5", "ad_fill": "{{fill}}", "device": { "internet_reachable": true } }""");

    /// <summary>
    /// Needed before tests that show an interstitial: without the assert, a missing ad would look
    /// like a wrong callback count later.
    /// </summary>
    private void LoadInterstitial(AdsShower ads)
    {
        ads.LoadAd(AdType.Interstitial);
        Assert.True(Host.RunUntil(Service.IsInterstitialReady, 5), "no interstitial loaded");
    }

    private void WatchAndClose()
    {
        // Current is null until an ad is on screen, and null == true is false, so the wait covers
        // both the opening and the playing of the ad.
        Assert.True(Host.RunUntil(() => Service.Current?.CanClose == true, 10), "the ad did not finish");
        Assert.True(Service.Current!.Close());
        // Callers compare their counters right after this method, so the frame that follows the
        // close is run here.
        Host.Step();
    }

    /// <summary>
    /// The names can't be derived from the enum: GameOverInterstitial loses its suffix and becomes
    /// GameOver, while ShopAddCoinsRewarded keeps it. Placement rules and the service's
    /// Current.Placement use these strings, so a changed name breaks the match with them.
    /// </summary>
    [Theory]
    [InlineData(AdsPlacement.GameOverInterstitial, "GameOver")]
    [InlineData(AdsPlacement.HomeGetCoins, "HomeGetCoins")]
    [InlineData(AdsPlacement.GameOver2XRewarded, "GameOver2X")]
    [InlineData(AdsPlacement.GamePlayInterstitial, "GamePlay")]
    [InlineData(AdsPlacement.UnblockBikeGarage, "UnblockBikeGarage")]
    [InlineData(AdsPlacement.AdsMissionContinue, "AdsMissionContinue")]
    [InlineData(AdsPlacement.AdsEndlessContinue, "AdsEndlessContinue")]
    [InlineData(AdsPlacement.ShopAddCoinsRewarded, "ShopAddCoinsRewarded")]
    [InlineData(AdsPlacement.ClaimDaily2XRewarded, "ClaimDaily2XRewarded")]
    public void Placements_map_to_their_service_names(AdsPlacement placement, string name) =>
        Assert.Equal(name, AdNetworkModule.GetPlacementId(placement));

    [Fact]
    public void A_placement_outside_the_table_throws()
    {
        // A C# enum variable can hold a number without a named member, so the lookup has to reject
        // it itself.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => AdNetworkModule.GetPlacementId((AdsPlacement)9));
        Assert.Equal("adsPlacement", error.ParamName);
    }

    [Fact]
    public void An_interstitial_runs_between_the_before_and_after_events_and_reports_its_revenue()
    {
        AdsShower ads = Start();
        LoadInterstitial(ads);
        int closed = 0;

        ads.ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, () => closed++);
        Host.Step();

        Assert.Equal("GamePlay", Service.Current?.Placement);
        Assert.True(Service.AppPaused);
        // Showing raises the before event alone; the after event and the caller's callback wait
        // for the close, which the next tuple shows as (1, 1, 1).
        Assert.Equal((1, 0, 0), (_before, _after, closed));
        WatchAndClose();
        Assert.Equal((1, 1, 1), (_before, _after, closed));
        Assert.False(Service.AppPaused);
        // The test doesn't call LoadAd again, so this load comes from the code under test.
        Assert.True(Host.RunUntil(Service.IsInterstitialReady, 5), "the next interstitial is pre-loaded");

        // Names are compared in order, and just the first five, because pre-loading the next
        // interstitial may add more events behind them.
        Assert.Equal(["ad_impression_on_load", "ad_impression_on_opened", "action_is_inter_show", "ad_impression_on_show_suc", "ad_impression"],
            _recorded.Names.Take(5));
        AnalyticsEvent revenue = _recorded.Events.First(e => e.EventID == "ad_impression");
        Assert.Equal("ad_platform=LocalMediation, ad_source=LocalPlaceholder, ad_unit_name=LocalPlaceholder Interstitial, ad_format=interstitial, " +
                     "currency=USD, value=0.006", RecordedAnalytics.ParametersOf(revenue));
        // The load event already has a value parameter, but it is 0; the amount of 0.006 is in
        // ad_impression.
        Assert.Equal(0d, _recorded.Events.First(e => e.EventID == "ad_impression_on_load").Parameters!["value"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_grants_only_when_watched_to_the_end(bool watched)
    {
        AdsShower ads = Start();
        // No LoadAd comes first: the rewarded video becomes available on its own after Start.
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins), 5), "no rewarded video loaded");
        var results = new List<bool>();

        ads.RewardedVideoAdController!.ShowRewardVideo(results.Add, AdsPlacement.GameOver2XRewarded);
        Host.Step();
        Assert.Equal("GameOver2X", Service.Current?.Placement);
        if (watched) WatchAndClose();
        else
        {
            // One second is short of the full video, so Skip leaves it before the reward is
            // earned.
            Host.RunSeconds(1);
            Assert.True(Service.Current!.Skip());
            Host.Step();
        }

        // The callback runs exactly once in both cases, with true for a finished video and false
        // for a skipped one, and the rewarded event is reported for the finished one alone.
        Assert.Equal([watched], results);
        Assert.Equal(watched, _recorded.Names.Contains("action_is_rewarded_show"));
        // The before and after events belong to the interstitial path; a rewarded video raises
        // neither.
        Assert.Equal((0, 0), (_before, _after));
    }

    /// <summary>
    /// A caller waits for its callback to go on, so it has to be answered even when no ad appears.
    /// The two kinds answer differently: the interstitial callback takes no argument and the test
    /// records true for it, while the rewarded callback receives false.
    /// </summary>
    [Theory]
    [InlineData("no fill", AdType.Interstitial)]
    [InlineData("fails to show", AdType.Interstitial)]
    [InlineData("no fill", AdType.Rewarded)]
    [InlineData("fails to show", AdType.Rewarded)]
    public void A_request_that_gets_no_ad_still_answers_its_caller(string fill, AdType type)
    {
        AdsShower ads = Start(fill);
        ads.LoadAd(AdType.Interstitial);
        Host.RunSeconds(3);
        var answers = new List<bool>();

        if (type == AdType.Interstitial) ads.ShowAd(AdType.Interstitial, AdsPlacement.GameOverInterstitial, () => answers.Add(true));
        else ads.RewardedVideoAdController!.ShowRewardVideo(answers.Add, AdsPlacement.HomeGetCoins);
        Host.RunSeconds(1);

        Assert.Null(Service.Current);
        Assert.Equal([type == AdType.Interstitial], answers);
        // An interstitial that fails raises the after event without a before event, giving (0, 1),
        // so a listener can't rely on the two coming in pairs. A rewarded video gives (0, 0).
        Assert.Equal((0, type == AdType.Interstitial ? 1 : 0), (_before, _after));
    }

    /// <summary>
    /// SDK level 26 is Android 8.0 and 27 is 8.1, so the block covers one level and the next one up
    /// has ads again.
    /// </summary>
    [Theory]
    [InlineData(26, false)]
    [InlineData(27, true)]
    [InlineData(34, true)]
    public void Android_8_0_0_gets_no_ads(int sdkLevel, bool adsShown)
    {
        AdsShower ads = Start(sdkLevel: sdkLevel);
        // The facade pre-loads nothing there: ask the service itself.
        Service.LoadInterstitial();
        // Both ads are ready in the service itself, so a refusal below can come from the facade
        // alone.
        Assert.True(Host.RunUntil(() => Service.IsInterstitialReady() && Service.IsRewardedVideoAvailable(), 5));

        Assert.All(Enum.GetValues<AdsPlacement>(), p =>
        {
            Assert.Equal(adsShown, ads.IsRewardedAvailable(p));
            Assert.Equal(adsShown, ads.IsInterstitialAvailable(p));
        });
        int closed = 0;
        ads.ShowAd(AdType.Interstitial, AdsPlacement.GameOverInterstitial, () => closed++);
        Host.Step();
        Assert.Equal(adsShown, Service.Current is not null);
        // On the blocked level the callback has already run, so the game goes on; otherwise the ad
        // is open and the callback still waits for its close.
        Assert.Equal(adsShown ? 0 : 1, closed);
    }

    [Fact]
    public void No_ads_skips_interstitials_but_keeps_rewarded_videos()
    {
        AdsShower ads = Start();
        // The ad is loaded before the flag is set, so the flag, not a missing ad, is what stops
        // the showing.
        LoadInterstitial(ads);
        ads.SetIsNoAds();
        int closed = 0;

        ads.ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, () => closed++);
        Host.Step();

        Assert.Null(Service.Current);
        // A skipped interstitial still raises the after event and answers the caller, but not the
        // before event.
        Assert.Equal((0, 1, 1), (_before, _after, closed));
        Assert.True(Host.RunUntil(() => ads.IsRewardedAvailable(AdsPlacement.ShopAddCoinsRewarded), 5));
    }

    [Fact]
    public void A_second_interstitial_request_replaces_the_first_callback()
    {
        AdsShower ads = Start();
        LoadInterstitial(ads);
        var closed = new List<string>();

        ads.ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, () => closed.Add("first"));
        // No frame passes between the two requests. One callback is held at a time, so the second
        // replaces the first, and a single ad answers the second caller.
        ads.ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, () => closed.Add("second"));
        WatchAndClose();

        Assert.Equal(["second"], closed);
    }

    [Fact]
    public void Capped_placements_are_unavailable()
    {
        AdsShower ads = Start();
        // Rules are keyed by the service name, not by the enum member. A cap of 1 is used up by a
        // single showing.
        Service.SetPlacementRule("GameOver", new AdPlacementRule(Cap: 1));
        Service.SetPlacementRule("HomeGetCoins", new AdPlacementRule(Cap: 1));
        LoadInterstitial(ads);
        Assert.True(Host.RunUntil(Service.IsRewardedVideoAvailable, 5));

        // An interstitial may be shown without a callback.
        ads.ShowAd(AdType.Interstitial, AdsPlacement.GameOverInterstitial, null);
        WatchAndClose();
        ads.RewardedVideoAdController!.ShowRewardVideo(_ => { }, AdsPlacement.HomeGetCoins);
        WatchAndClose();
        // The next ads must be loaded before the checks, or a placement would be unavailable for
        // lack of an ad and the cap would prove nothing.
        Assert.True(Host.RunUntil(() => Service.IsInterstitialReady() && Service.IsRewardedVideoAvailable(), 5));

        Assert.False(ads.IsInterstitialAvailable(AdsPlacement.GameOverInterstitial));
        Assert.True(ads.IsInterstitialAvailable(AdsPlacement.GamePlayInterstitial));
        Assert.False(ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins));
        Assert.True(ads.IsRewardedAvailable(AdsPlacement.ShopAddCoinsRewarded));
    }

    /// <summary>
    /// Each character stands for one race start: A is an ad, a dash is none. With a count of 3,
    /// starts 1 and 2 go straight to the race and starts 3, 4 and 5 get an ad, so the limit itself
    /// is included. Without fill the race still loads.
    /// </summary>
    [Theory]
    [InlineData("fill", 3, "--AAA")]
    [InlineData("fill", 1, "AAA")]
    [InlineData("no fill", 1, "---")]
    public void Races_start_behind_an_interstitial_from_the_remote_count_on(string fill, int afterCount, string expected)
    {
        AdsShower ads = Start(fill);
        UserDataStorage.ShowAdsGamePlayAfterXCounts = afterCount;
        GameConstants.GamePlayStartCount = 0;
        var outcome = "";

        foreach (char _ in expected)
        {
            int loads = 0;
            // Every round asks for a fresh ad, as the one before may have been used up.
            ads.LoadAd(AdType.Interstitial);
            Host.RunSeconds(2);
            ads.StartGamePlay(() => loads++);
            Host.Step();
            if (Service.Current is not null)
            {
                outcome += "A";
                // The race must not load behind an open ad; its callback runs once the ad is
                // closed.
                Assert.Equal(0, loads);
                WatchAndClose();
            }
            else outcome += "-";
            Assert.Equal(1, loads);
        }

        Assert.Equal(expected, outcome);
        // Each start is counted, with or without an ad.
        Assert.Equal(expected.Length, GameConstants.GamePlayStartCount);
    }

    /// <summary>
    /// The count of game overs must reach the configured number: 1 of 2 is too few, 3 of 2 is
    /// enough, so it is a threshold and not a multiple. A configured 0 turns the interstitial off
    /// even after 5 game overs, and a taken reward suppresses it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(2, 1, false, false)]
    [InlineData(2, 3, false, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(0, 5, false, false)]
    public void A_restart_after_a_game_over_is_paced(int afterSession, int gameOvers, bool rewardTaken, bool due)
    {
        // Remote configuration starts before the facade here, so the settings are written ahead of
        // both; Start then writes the same content again.
        WriteSettings();
        WriteFile(RemoteConfigService.RemoteFileName, $$"""{ "when_show_first_game_over_interstitial_after_session": {{afterSession}} }""");
        StartRemoteConfig();
        AdsShower ads = Start();
        LoadInterstitial(ads);
        GameConstants.GameOverCount = gameOvers;

        Assert.Equal(due, ads.IsGameOverInterstitialDue(rewardTaken));
    }

    [Fact]
    public void The_games_count_is_read_at_start_and_counted_on()
    {
        // Stored before Start, because the facade takes the count over when it starts.
        Prefs.SetInt("AdsShower_GamesCount", 4);
        AdsShower ads = Start();

        Assert.Equal(4, ads.GetGameAttemptsCount());
        ads.IncreaseGameAttemptsCount();
        // The increase is written through to the preferences at once, without a frame in between.
        Assert.Equal(5, Prefs.GetInt("AdsShower_GamesCount"));
    }

    [Fact]
    public void The_banner_shows_only_once_loaded_and_never_answers_the_caller()
    {
        AdsShower ads = Start();
        int closed = 0;

        ads.ShowAd(AdType.Banner, AdsPlacement.GamePlayInterstitial, () => closed++);
        Host.RunSeconds(3);
        // The first request is not kept for later: three seconds on there is still no banner, and
        // it takes a second call to show it.
        Assert.False(Service.IsBannerShown);
        ads.ShowAd(AdType.Banner, AdsPlacement.GamePlayInterstitial, () => closed++);
        Host.Step();

        Assert.True(Service.IsBannerShown);
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_loaded_rewarded_video_raises_the_available_event()
    {
        int available = 0;
        // Subscribed before Start, so that a load finishing early isn't missed.
        AdsShower.OnAdAvailable += () => available++;
        AdsShower ads = Start();

        Assert.True(Host.RunUntil(() => available == 1, 5));
        Assert.True(ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins));
    }
}
