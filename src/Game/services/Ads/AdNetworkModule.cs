/*
 * Wraps the ad mediation behind the rewarded, interstitial and banner controller interfaces. The
 * constructor starts the mediation, Initialize subscribes the private handlers and Dispose takes
 * the same handlers off again. A rewarded show stores the caller's callback, the reward event
 * marks it as earned, and the close or failure event delivers the answer. Interstitials report
 * through the before-show and after-show hooks instead of a callback. Impression data from several
 * ad events ends in SendRevenue, which turns it into one analytics event per call.
 */
using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>
/// The only code that talks to the ad mediation: initialises it, maps placements to their names, answers
/// availability and capping, shows and loads ads and turns revenue callbacks into analytics events.
/// Every show is answered: a rewarded video that fails to show calls its callback with false, and an interstitial
/// that fails to show runs the after-show hook.
/// </summary>
public class AdNetworkModule : IDisposable, IRewardedVideoAdController, IInterstitialAdController, IBannerAdController
{
    public const string ImpressionEventName = "ad_impression";
    /// <summary>
    /// One interstitial can be reported at load, at show success and at opening, besides the
    /// general impression event, so adding up the values across these names counts the same revenue
    /// more than once.
    /// </summary>
    public const string ImpressionOnLoad = "ad_impression_on_load";
    public const string ImpressionOnShowSucceeded = "ad_impression_on_show_suc";
    public const string ImpressionOnOpened = "ad_impression_on_opened";

    private readonly AdMediation _ads;
    /// <summary>
    /// A single slot for the pending answer: ShowRewardVideo fills it and AnswerRewarded empties
    /// it.
    /// </summary>
    private Action<bool>? rewardedCallback;
    /// <summary>
    /// Read when the video closes, so a reward counts if its event arrives before the close event.
    /// </summary>
    private bool rewardedVideoResult;
    /// <summary>
    /// Set by the load event and not cleared by HideBanner, so a hidden banner can be shown again
    /// without another load.
    /// </summary>
    private bool isBannerLoaded;

    static AdNetworkModule()
    {
        // The event is static and would keep its subscribers across an engine reset, so they are
        // dropped here. The static constructor runs once per process, which keeps this hook from
        // being added twice.
        EngineRuntime.Resetting += () => OnRewardedVideoAvailabilityChangedEvent = null;
    }

    public AdNetworkModule()
    {
        _ads = PlatformServices.Ads;
        _ads.Init(AppKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        _ads.ShouldTrackNetworkState(true);
    }

    /// <summary>The mediation's application key: a setting of the build, never logged.</summary>
    public static string AppKey => PlatformSettings.Current.AdAppKey;

    /// <summary>
    /// The hooks are declared as events, but the SetOn methods below assign them outright.
    /// </summary>
    public event Action? OnBeforeShowAds;
    public event Action? OnAfterShowAds;
    public event Action? OnBeforeRewardedShowAds;
    public event Action? OnAfterRewardedShowAds;

    /// <summary>
    /// Static, so listeners need no module instance. They must unsubscribe themselves, because
    /// Dispose leaves this event alone.
    /// </summary>
    public static event Action<bool>? OnRewardedVideoAvailabilityChangedEvent;

    public bool IsBannerLoaded => isBannerLoaded;

    /// <summary>
    /// Call once per instance: a second call would subscribe every handler again and double the
    /// hooks and the analytics events.
    /// </summary>
    public void Initialize()
    {
        _ads.ShouldTrackNetworkState(true);
        HideBanner();
        _ads.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        _ads.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        _ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        _ads.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        _ads.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        _ads.InterstitialReady += InterstitialAdReadyEvent;
        _ads.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        _ads.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        _ads.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        _ads.InterstitialClicked += InterstitialAdClickedEvent;
        _ads.InterstitialOpened += InterstitialAdOpenedEvent;
        _ads.InterstitialClosed += InterstitialAdClosedEvent;
        _ads.BannerLoaded += BannerOnAdLoadedEvent;
        _ads.BannerLoadFailed += BannerOnAdLoadFailedEvent;
        _ads.BannerClicked += BannerOnAdClickedEvent;
        _ads.BannerScreenPresented += BannerOnAdScreenPresentedEvent;
        _ads.BannerScreenDismissed += BannerOnAdScreenDismissedEvent;
        _ads.BannerLeftApplication += BannerOnAdLeftApplicationEvent;
        _ads.ImpressionDataReady += ImpressionSuccessEvent;
    }

    /// <summary>
    /// Mirrors Initialize line by line; a handler added there must be removed here, or the
    /// mediation keeps this module reachable and goes on calling it. Removal works without stored
    /// delegates because delegates for the same method and instance compare equal.
    /// </summary>
    public void Dispose()
    {
        _ads.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        _ads.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        _ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        _ads.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        _ads.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        _ads.InterstitialReady -= InterstitialAdReadyEvent;
        _ads.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        _ads.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        _ads.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        _ads.InterstitialClicked -= InterstitialAdClickedEvent;
        _ads.InterstitialOpened -= InterstitialAdOpenedEvent;
        _ads.InterstitialClosed -= InterstitialAdClosedEvent;
        _ads.BannerLoaded -= BannerOnAdLoadedEvent;
        _ads.BannerLoadFailed -= BannerOnAdLoadFailedEvent;
        _ads.BannerClicked -= BannerOnAdClickedEvent;
        _ads.BannerScreenPresented -= BannerOnAdScreenPresentedEvent;
        _ads.BannerScreenDismissed -= BannerOnAdScreenDismissedEvent;
        _ads.BannerLeftApplication -= BannerOnAdLeftApplicationEvent;
        _ads.ImpressionDataReady -= ImpressionSuccessEvent;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A placement without an arm throws, so a new AdsPlacement member needs its name here before
    /// it is used in a show or an interstitial check.
    /// </summary>
    public static string GetPlacementId(AdsPlacement adsPlacement) => adsPlacement switch
    {
        AdsPlacement.GameOverInterstitial => "GameOver",
        AdsPlacement.HomeGetCoins => "HomeGetCoins",
        AdsPlacement.GameOver2XRewarded => "GameOver2X",
        AdsPlacement.GamePlayInterstitial => "GamePlay",
        AdsPlacement.UnblockBikeGarage => "UnblockBikeGarage",
        AdsPlacement.AdsMissionContinue => "AdsMissionContinue",
        AdsPlacement.AdsEndlessContinue => "AdsEndlessContinue",
        AdsPlacement.ShopAddCoinsRewarded => "ShopAddCoinsRewarded",
        AdsPlacement.ClaimDaily2XRewarded => "ClaimDaily2XRewarded",
        _ => throw new ArgumentOutOfRangeException(nameof(adsPlacement), adsPlacement, null),
    };

    // Rewarded video

    public bool IsRewardedLoaded() => _ads.IsRewardedVideoAvailable();

    /// <summary>Asked by the member's own name (not its placement name).</summary>
    public bool IsRewardedCapped(AdsPlacement placement) => _ads.IsRewardedVideoPlacementCapped(placement.ToString());

    /// <summary>
    /// The capping question is asked only once a video is loaded, since &amp;&amp; stops at the
    /// first false.
    /// </summary>
    public bool IsRewardedVideoAvailable(AdsPlacement placement) => IsRewardedLoaded() && !IsRewardedCapped(placement);

    public void ShowRewardVideo(Action<bool> callback, AdsPlacement placement)
    {
        // Looked up before any state changes, so an unmapped placement throws without disturbing a
        // callback that is still waiting.
        string name = GetPlacementId(placement);
        rewardedCallback = callback;
        // Clears the reward of the previous video; otherwise closing this one early would still
        // answer true.
        rewardedVideoResult = false;
        _ads.ShowRewardedVideo(name);
    }

    /// <summary>
    /// Shows without naming a placement; the answer travels the same way as in the other overload.
    /// </summary>
    public void ShowRewardVideo(Action<bool> callback)
    {
        rewardedCallback = callback;
        rewardedVideoResult = false;
        _ads.ShowRewardedVideo();
    }

    /// <summary>
    /// Assignment replaces whatever was subscribed before, including handlers added with +=, and
    /// null clears the hook.
    /// </summary>
    public void SetOnBeforeRewardedShowAds(Action? callback) => OnBeforeRewardedShowAds = callback;

    public void SetOnAfterRewardedShowAds(Action? callback) => OnAfterRewardedShowAds = callback;

    // Interstitial

    public bool IsInterstitialAvailable(AdsPlacement placement)
    {
        string name = GetPlacementId(placement);
        return _ads.IsInterstitialReady() && !_ads.IsInterstitialPlacementCapped(name);
    }

    /// <summary>
    /// With no ad ready, or a capped placement, the after-show hook runs synchronously inside this
    /// call, so whatever waits on it still continues. The before-show hook does not run in that
    /// case, so an after-show handler must not rely on it.
    /// </summary>
    public void ShowInterstitial(AdsPlacement placement)
    {
        if (IsInterstitialAvailable(placement)) _ads.ShowInterstitial(GetPlacementId(placement));
        else OnAfterShowAds?.Invoke();
    }

    public void LoadInterstitial()
    {
        // Skips the request while a loaded interstitial is still waiting to be shown.
        if (!_ads.IsInterstitialReady()) _ads.LoadInterstitial();
    }

    public void SetOnBeforeShowAds(Action? callback) => OnBeforeShowAds = callback;

    public void SetOnAfterShowAds(Action? callback) => OnAfterShowAds = callback;

    // Banner

    public void LoadBanner() => _ads.LoadBanner(BannerSize.Smart, BannerPosition.Bottom);

    /// <summary>
    /// Without a loaded banner this just requests one; the load handler records the result but does
    /// not call DisplayBanner.
    /// </summary>
    public void ShowBanner()
    {
        if (isBannerLoaded) _ads.DisplayBanner();
        else LoadBanner();
    }

    public void HideBanner() => _ads.HideBanner();

    // Service callbacks

    private void RewardedVideoAdOpenedEvent(AdInfo info) => OnBeforeRewardedShowAds?.Invoke();

    private void RewardedVideoAdClosedEvent(AdInfo info)
    {
        // The caller gets its answer before the after-show hook runs. A video watched to its
        // reward gives true here; one closed early still holds the false set at the start of the
        // show.
        AnswerRewarded(rewardedVideoResult);
        OnAfterRewardedShowAds?.Invoke();
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        // Loss of availability is not passed on, so listeners hear true and must ask
        // IsRewardedVideoAvailable to learn that a video is gone.
        if (available) OnRewardedVideoAvailabilityChangedEvent?.Invoke(true);
    }

    private void RewardedVideoAdRewardedEvent(AdPlacementReward reward, AdInfo info)
    {
        // Just records the reward; the caller is told at close, when the video no longer covers
        // the game.
        rewardedVideoResult = true;
        MonitoringActions.EventAchieved(MonitoringActions.ActionIsRewardShow);
    }

    /// <summary>
    /// Answers the caller directly and leaves the before and after hooks alone.
    /// </summary>
    private void RewardedVideoAdShowFailedEvent(AdError error, AdInfo? info) => AnswerRewarded(false);

    private void RewardedVideoAdStartedEvent() => OnBeforeRewardedShowAds?.Invoke();

    private void RewardedVideoAdEndedEvent()
    {
    }

    private void InterstitialAdReadyEvent(AdInfo info) => ImpressionEvent(info, ImpressionOnLoad);

    private void InterstitialAdLoadFailedEvent(AdError error)
    {
    }

    private void InterstitialAdShowSucceededEvent(AdInfo info) => ImpressionEvent(info, ImpressionOnShowSucceeded);

    /// <summary>
    /// Runs the same hook as a normal close, so the flow waiting behind the ad goes on either way.
    /// </summary>
    private void InterstitialAdShowFailedEvent(AdError error, AdInfo? info) => OnAfterShowAds?.Invoke();

    private void InterstitialAdClickedEvent(AdInfo info)
    {
    }

    private void InterstitialAdOpenedEvent(AdInfo info)
    {
        ImpressionEvent(info, ImpressionOnOpened);
        MonitoringActions.EventAchieved(MonitoringActions.ActionIsInterShow);
        // Raised on opening rather than in ShowInterstitial, so an ad that fails before it opens
        // does not trigger it.
        OnBeforeShowAds?.Invoke();
    }

    private void InterstitialAdClosedEvent(AdInfo info) => OnAfterShowAds?.Invoke();

    private void BannerOnAdLoadedEvent(AdInfo info)
    {
        isBannerLoaded = true;
        Log.Info("BannerOnAdLoadedEvent");
    }

    private void BannerOnAdLoadFailedEvent(AdError error) => Log.Info("BannerOnAdLoadFailedEvent");

    private void BannerOnAdClickedEvent(AdInfo info) => Log.Info("BannerOnAdClickedEvent");

    private void BannerOnAdScreenPresentedEvent(AdInfo info) => Log.Info("BannerOnAdScreenPresentedEvent");

    private void BannerOnAdScreenDismissedEvent(AdInfo info) => Log.Info("BannerOnAdScreenDismissedEvent");

    private void BannerOnAdLeftApplicationEvent(AdInfo info) => Log.Info("BannerOnAdLeftApplicationEvent");

    private void ImpressionSuccessEvent(AdInfo? data) => SendRevenue(data, ImpressionEventName);

    private void ImpressionEvent(AdInfo? info, string analyticsName) => SendRevenue(info, analyticsName);

    /// <summary>The stored callback answers once; a later close or failure of another show cannot call it again.</summary>
    private void AnswerRewarded(bool result)
    {
        // The slot is emptied before the call because the callback may itself start another show;
        // clearing afterwards would wipe the callback that show had just stored.
        Action<bool>? callback = rewardedCallback;
        rewardedCallback = null;
        callback?.Invoke(result);
    }

    private static void SendRevenue(AdInfo? record, string name)
    {
        Log.Info("[ADS] impression: " + record);
        // Impression data may be missing; that is logged above, but no analytics event is sent.
        if (record is null) return;
        // Absent fields are sent as an empty string and absent revenue as 0, so all six keys are
        // present in every event.
        var parameters = new Dictionary<string, object>
        {
            { "ad_platform", AdMediation.PlatformName },
            { "ad_source", record.AdNetwork ?? "" },
            { "ad_unit_name", record.InstanceName ?? "" },
            { "ad_format", record.AdUnit ?? "" },
            { "currency", "USD" },
            { "value", record.Revenue ?? 0d },
        };
        MonitoringActions.EventAchieved(name, parameters);
    }
}
