/*
 * Runs the ad mediation service on the engine host and checks what a player and the game would
 * see: loads, shows, rewards, refusals, revenue reports and banners. Start builds a service from
 * JSON settings, turns its callbacks into lines of text in one shared list and initialises it; the
 * Open helpers then bring an ad onto the screen and clear that list just before the show. Time
 * passes only when a test steps the host, so waits are in engine seconds and end with a limit.
 * Expected event lists are therefore exact sequences, and a new callback or a changed order will
 * break them.
 */
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Services.Tests;

public sealed class AdMediationTests : ServiceTest
{
    /// <summary>
    /// A key whose shape Init accepts. The last test of the class passes keys that it refuses.
    /// </summary>
    private const string Key = "a1b2c3d4e";

    /// <summary>
    /// Callbacks in the order they were raised, one line each, so that a single comparison checks
    /// both what happened and in which order.
    /// </summary>
    private readonly List<string> _events = [];
    /// <summary>
    /// Kept apart from the event lines so that the exact event lists need no entry for revenue
    /// reports.
    /// </summary>
    private readonly List<AdInfo> _impressions = [];

    /// <summary>
    /// With no argument the settings hold just the application key, which means normal fill and no
    /// placement rules. A test that needs other behaviour passes the whole JSON object, key
    /// included, because its text replaces the default instead of adding to it.
    /// </summary>
    private AdMediation Start(string? settingsJson = null)
    {
        // With two dollar signs, doubled braces mark the inserted value and single braces stay
        // plain JSON.
        PlatformSettings settings = PlatformSettings.Parse(settingsJson ?? $$"""{"ad_app_key": "{{Key}}"}""");
        var ads = new AdMediation(settings);
        ads.RewardedVideoOpened += i => _events.Add("rewarded opened " + i.Placement);
        ads.RewardedVideoClosed += i => _events.Add("rewarded closed " + i.Placement);
        ads.RewardedVideoAvailabilityChanged += a => _events.Add("rewarded available " + a);
        ads.RewardedVideoRewarded += (r, _) => _events.Add("rewarded " + r.PlacementName);
        ads.RewardedVideoShowFailed += (e, _) => _events.Add("rewarded show failed " + e.Code);
        ads.InterstitialReady += _ => _events.Add("interstitial ready");
        ads.InterstitialLoadFailed += e => _events.Add("interstitial load failed " + e.Code);
        ads.InterstitialOpened += i => _events.Add("interstitial opened " + i.Placement);
        ads.InterstitialShowSucceeded += i => _events.Add("interstitial shown " + i.Placement);
        ads.InterstitialShowFailed += (e, _) => _events.Add("interstitial show failed " + e.Code);
        ads.InterstitialClosed += i => _events.Add("interstitial closed " + i.Placement);
        ads.BannerLoaded += _ => _events.Add("banner loaded");
        ads.BannerLoadFailed += e => _events.Add("banner load failed " + e.Code);
        ads.ImpressionDataReady += _impressions.Add;
        // Init comes after the subscriptions so that no callback raised while the units start can
        // be missed.
        ads.Init(settings.AdAppKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        ads.ShouldTrackNetworkState(true);
        return ads;
    }

    /// <summary>
    /// Needs no load call, because the rewarded unit fetches its first video by itself after Init.
    /// Both waits carry a limit, so a broken load or show fails with its own message instead of
    /// hanging.
    /// </summary>
    private AdOverlay OpenRewarded(AdMediation ads, string placement)
    {
        Assert.True(Host.RunUntil(ads.IsRewardedVideoAvailable, 5), "no rewarded video loaded");
        // Drops the line for the video becoming available, so a test's expected list begins with
        // the effects of the show.
        _events.Clear();
        ads.ShowRewardedVideo(placement);
        Assert.True(Host.RunUntil(() => ads.Current?.IsOpen == true, 2), "the ad did not open");
        return ads.Current!;
    }

    /// <summary>
    /// Unlike the rewarded unit, an interstitial has to be requested before each show, so this
    /// helper loads one first.
    /// </summary>
    private AdOverlay OpenInterstitial(AdMediation ads, string placement)
    {
        ads.LoadInterstitial();
        Assert.True(Host.RunUntil(ads.IsInterstitialReady, 5), "no interstitial loaded");
        _events.Clear();
        ads.ShowInterstitial(placement);
        Assert.True(Host.RunUntil(() => ads.Current?.IsOpen == true, 2), "the ad did not open");
        return ads.Current!;
    }

    [Fact]
    public void Units_load_after_a_short_delay_not_at_once()
    {
        AdMediation ads = Start();
        ads.LoadInterstitial();
        // One frame is much shorter than the load delay, so an ad that is ready here was loaded
        // without waiting.
        Host.Step();
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.False(ads.IsInterstitialReady());

        double started = Time.UnscaledTime;
        Assert.True(Host.RunUntil(() => ads.IsRewardedVideoAvailable() && ads.IsInterstitialReady(), 5));
        // The wait ends when both units are ready, so the upper bound applies to the slower one. A
        // load finishing after 0.5 s or 3 s would fail.
        Assert.InRange(Time.UnscaledTime - started, 1.0, 2.5);
        Assert.Equal(["rewarded available True", "interstitial ready"], _events);
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("Ad mediation initialised", StringComparison.Ordinal));
        // The start must be logged, but the application key may not appear in any log entry.
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both cases lose availability first, because showing uses up the loaded video. The rows
    /// differ in the reward line alone, which has to come before the closed line.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "rewarded available False", "rewarded opened HomeGetCoins", "rewarded HomeGetCoins", "rewarded closed HomeGetCoins" })]
    [InlineData(false, new[] { "rewarded available False", "rewarded opened HomeGetCoins", "rewarded closed HomeGetCoins" })]
    public void A_rewarded_ad_grants_only_when_watched_to_the_end(bool watchToEnd, string[] expected)
    {
        AdMediation ads = Start();
        AdOverlay ad = OpenRewarded(ads, "HomeGetCoins");

        Assert.True(Application.IsPaused);
        // Close is refused while the ad still has to be watched; Skip, used further down, is the
        // early way out and gives no reward.
        Assert.False(ad.Close());
        Host.RunSeconds(2);
        Assert.False(ad.Watched);
        // Two seconds in, the countdown reads 3, so the ad lasts five seconds. The further 3.25 s
        // brings the total to 5.25 s, just past the end.
        Assert.Equal("3", ad.CountdownText);
        if (watchToEnd)
        {
            Host.RunSeconds(3.25);
            Assert.True(ad.Watched);
            Assert.True(ad.Close());
        }
        else
        {
            Assert.True(ad.Skip());
        }
        Host.Step();

        Assert.Equal(expected, _events);
        Assert.Null(ads.Current);
        Assert.False(ad.Canvas.IsAlive());
        Assert.False(Application.IsPaused);
        // The rewarded unit loads its next video without being asked, whether the last one was
        // watched or skipped.
        Assert.True(Host.RunUntil(ads.IsRewardedVideoAvailable, 5), "the next rewarded video did not load");
    }

    [Fact]
    public void The_close_button_on_screen_is_enabled_by_the_end_of_an_interstitial_and_the_ad_covers_every_canvas()
    {
        Widgets.Canvas("Game Popup", 5000);
        AdMediation ads = Start();
        AdOverlay ad = OpenInterstitial(ads, "GamePlay");
        // Single makes the lookup fail if the overlay has no button called Close or more than one.
        Button close = ad.Canvas!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Close");

        Assert.Equal(AdMediation.OverlaySortingOrder, ad.Canvas.SortingOrder);
        Assert.False(close.IsInteractable());
        // Pressing a disabled button must do nothing. If it closed the ad, the check below and the
        // final event list would both fail.
        close.Press();
        Assert.True(ad.IsOpen);

        Host.RunSeconds(3);
        Assert.True(close.IsInteractable());
        close.Press();
        Host.Step();
        Assert.Equal(["interstitial opened GamePlay", "interstitial shown GamePlay", "interstitial closed GamePlay"], _events);
        // A shown interstitial is used up and no new one is fetched until LoadInterstitial is
        // called again.
        Assert.False(ads.IsInterstitialReady());
    }

    [Fact]
    public void Each_impression_reports_its_revenue_and_placement()
    {
        AdMediation ads = Start();
        OpenInterstitial(ads, "GameOver");

        AdInfo impression = Assert.Single(_impressions);
        // The revenue is compared with the service's own timings, so changing that amount there
        // does not break the test.
        Assert.Equal(("interstitial", "GameOver", ads.Timings.InterstitialRevenue), (impression.AdUnit, impression.Placement, impression.Revenue));
        Assert.True(impression.Revenue > 0);
        Assert.False(string.IsNullOrEmpty(impression.AdNetwork));
    }

    [Fact]
    public void No_fill_fails_every_load()
    {
        AdMediation ads = Start($$"""{"ad_app_key": "{{Key}}", "ad_fill": "no fill"}""");
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        ads.DisplayBanner();
        // Forty seconds leaves time for the rewarded unit to fail more than once, which is what
        // makes the single unavailable line below meaningful.
        Host.RunSeconds(40);

        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsBannerShown);
        // The rewarded unit keeps retrying but says it is unavailable only once.
        Assert.Equal(["banner load failed 509", "interstitial load failed 509", "rewarded available False"], _events.Order());

        // Showing without a loaded ad is answered through the failure callback and not by an
        // exception, and it opens no overlay.
        ads.ShowRewardedVideo("HomeGetCoins");
        Host.Step();
        Assert.Equal("rewarded show failed " + AdError.NotReady, _events[^1]);
        Assert.Null(ads.Current);
    }

    /// <summary>
    /// Here loading works and the show itself is what fails, so both units must be ready first;
    /// otherwise the failure would be a missing ad instead of code 1022.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Rewarded, "rewarded show failed 1022")]
    [InlineData(AdFormat.Interstitial, "interstitial show failed 1022")]
    public void Fails_to_show_loads_but_every_show_fails(AdFormat format, string failure)
    {
        AdMediation ads = Start($$"""{"ad_app_key": "{{Key}}", "ad_fill": "fails to show"}""");
        ads.LoadInterstitial();
        Assert.True(Host.RunUntil(() => ads.IsRewardedVideoAvailable() && ads.IsInterstitialReady(), 5));
        _events.Clear();

        if (format == AdFormat.Rewarded) ads.ShowRewardedVideo("HomeGetCoins");
        else ads.ShowInterstitial("GamePlay");
        Host.Step();

        Assert.Contains(failure, _events);
        Assert.DoesNotContain(_events, e => e.Contains("opened", StringComparison.Ordinal));
        Assert.Null(ads.Current);
        // A failed show must not report revenue or leave the game paused.
        Assert.Empty(_impressions);
        Assert.False(Application.IsPaused);
    }

    /// <summary>
    /// A cap without a period does not expire, so cap 1 still blocks after 100 s, while cap 2
    /// leaves one show over. With a 60 s period the single show still counts after 30 s and no
    /// longer after 61 s. Pacing of 20 s blocks at 10 s and allows at 21 s.
    /// </summary>
    [Theory]
    [InlineData("""{"cap": 1}""", 100, true)]
    [InlineData("""{"cap": 2}""", 0, false)]
    [InlineData("""{"cap": 1, "cap_period_seconds": 60}""", 30, true)]
    [InlineData("""{"cap": 1, "cap_period_seconds": 60}""", 61, false)]
    [InlineData("""{"pacing_seconds": 20}""", 10, true)]
    [InlineData("""{"pacing_seconds": 20}""", 21, false)]
    public void Placement_rules_cap_and_pace_shows(string rule, double secondsAfterClose, bool capped)
    {
        // Three dollar signs are needed because the inserted rule is followed directly by two
        // closing braces that belong to the JSON.
        AdMediation ads = Start($$$"""{"ad_app_key": "{{{Key}}}", "ad_placements": {"GamePlay": {{{rule}}}}}""");
        Assert.False(ads.IsInterstitialPlacementCapped("GamePlay"));
        AdOverlay ad = OpenInterstitial(ads, "GamePlay");
        Host.RunSeconds(3);
        Assert.True(ad.Close());
        ads.LoadInterstitial();
        Host.RunSeconds(secondsAfterClose);
        // Waiting for a loaded ad makes sure that a refused show is due to the placement rule and
        // not to a missing ad. In the row with 0 seconds this wait does all the loading.
        Assert.True(Host.RunUntil(ads.IsInterstitialReady, 5));

        Assert.Equal(capped, ads.IsInterstitialPlacementCapped("GamePlay"));
        // Rules count per placement: showing GamePlay leaves a placement without a rule free.
        Assert.False(ads.IsInterstitialPlacementCapped("GameOver"));
        _events.Clear();
        ads.ShowInterstitial("GamePlay");
        Host.Step();
        Assert.Equal(capped, _events.Contains("interstitial show failed " + AdError.PlacementCapped));
        Assert.Equal(!capped, ads.Current is not null);
    }

    [Fact]
    public void A_second_show_while_an_ad_is_on_screen_fails_and_leaves_the_first()
    {
        AdMediation ads = Start();
        ads.LoadInterstitial();
        AdOverlay first = OpenRewarded(ads, "AdsEndlessContinue");
        // The interstitial goes on loading behind the open rewarded ad. It has to be ready, or the
        // refusal would be for a missing ad.
        Assert.True(Host.RunUntil(ads.IsInterstitialReady, 5));

        ads.ShowInterstitial("GamePlay");
        Host.Step();

        Assert.Contains("interstitial show failed " + AdError.AlreadyShowing, _events);
        Assert.Same(first, ads.Current);
        // A refused show does not use up the loaded interstitial.
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_hides()
    {
        AdMediation ads = Start();
        // Asking for the banner before it is loaded shows nothing, but the request is remembered:
        // after LoadBanner it appears without a second DisplayBanner.
        ads.DisplayBanner();
        Host.RunSeconds(3);
        Assert.False(ads.IsBannerShown);

        ads.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);
        Assert.True(Host.RunUntil(() => ads.IsBannerShown, 5));
        Assert.Equal("banner", Assert.Single(_impressions).AdUnit);
        ads.HideBanner();
        Assert.False(ads.IsBannerShown);
    }

    /// <summary>
    /// A bad key does not make Init throw. The service stays uninitialised, later load calls do
    /// nothing, and one warning mentions the application key without quoting it.
    /// </summary>
    [Theory]
    [InlineData("000000000000")]
    [InlineData("A1B2C3D4E")]
    [InlineData("")]
    public void A_key_of_the_wrong_shape_leaves_the_service_unstarted_without_logging_it(string key)
    {
        var ads = new AdMediation(PlatformSettings.Parse(null));
        ads.Init(key, AdUnit.RewardedVideo, AdUnit.Interstitial);
        ads.LoadInterstitial();
        Host.RunSeconds(3);

        Assert.False(ads.IsInitialized);
        Assert.False(ads.IsRewardedVideoAvailable() || ads.IsInterstitialReady());
        Assert.Single(Warnings(), w => w.Message.Contains("application key", StringComparison.Ordinal));
        // An empty key is left out because every string contains the empty string, so the search
        // would match any entry.
        if (key.Length > 0) Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }
}
