/*
 * Declares the vocabulary shared by the ad code: the placements, the shapes for trigger settings
 * and three controller interfaces. AdNetworkModule implements all three interfaces, so callers can
 * depend on just the ad format they use.
 */
namespace Throttlevale.Game.Services;

/// <summary>Where an ad is shown; each member has the placement name the mediation knows.</summary>
public enum AdsPlacement
{
    /// <summary>
    /// A new member also needs an arm in AdNetworkModule.GetPlacementId, which throws for values it
    /// does not know.
    /// </summary>
    GameOverInterstitial = 0,
    HomeGetCoins = 1,
    GameOver2XRewarded = 2,
    GamePlayInterstitial = 3,
    UnblockBikeGarage = 4,
    AdsMissionContinue = 5,
    AdsEndlessContinue = 6,
    ShopAddCoinsRewarded = 7,
    ClaimDaily2XRewarded = 8,
}

public enum AdType { Banner = 0, Interstitial = 1, Rewarded = 2 }

public enum TriggerType { GameStart = 0, GameOver = 1 }

/// <summary>When an ad type is triggered (unused configuration shape).</summary>
public sealed class AdInfoContainer
{
    public AdType adType;
    public TriggerType triggerType;
    public int triggersCountToActivate;

    public AdType AdType => adType;
    public TriggerType TriggerType => triggerType;
    public int TriggersCountToActivate => triggersCountToActivate;
}

/// <summary>The trigger table of the ads (unused configuration shape).</summary>
public sealed class AdsRemoteConfigValues
{
    public List<AdInfoContainer> adInfoContainers = [];
}

public interface IRewardedVideoAdController
{
    bool IsRewardedLoaded();
    bool IsRewardedCapped(AdsPlacement placement);
    /// <summary>
    /// The callback receives true if the reward was earned and false if the video was closed
    /// without it or failed to show.
    /// </summary>
    void ShowRewardVideo(Action<bool> callback, AdsPlacement placement);
    bool IsRewardedVideoAvailable(AdsPlacement placement);
    void SetOnBeforeRewardedShowAds(Action? callback);
    void SetOnAfterRewardedShowAds(Action? callback);
}

public interface IInterstitialAdController
{
    /// <summary>
    /// When nothing can be shown, the implementation runs the after-show callback immediately, so
    /// set that callback first.
    /// </summary>
    void ShowInterstitial(AdsPlacement placement);
    void LoadInterstitial();
    void SetOnBeforeShowAds(Action? callback);
    void SetOnAfterShowAds(Action? callback);
    bool IsInterstitialAvailable(AdsPlacement placement);
}

public interface IBannerAdController
{
    void HideBanner();
    /// <summary>
    /// Starts a load instead when no banner has been loaded yet.
    /// </summary>
    void ShowBanner();
    void LoadBanner();
}
