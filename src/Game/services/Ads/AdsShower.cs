/*
 * Holds one ad module behind three controller fields and decides when an ad may load or show. Init
 * must run first: until then the controllers are null, so availability is false and an
 * interstitial request goes straight to its follow-up step. StartGamePlay checks the count and
 * availability, then ShowAd hands the module the before-event and a ClosePath, which raises the
 * after-event, runs the caller's step and loads the next interstitial. OnEnable and OnDisable tie
 * the platform's rewarded-video signals to the static availability events.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>
/// The single entry point through which the game shows ads: owns the ad module, answers availability per placement,
/// shows interstitials behind the before/after events and switches non-rewarded ads off for the no-ads purchase.
/// On Android 8.0.0 nothing is available and nothing is shown.
/// </summary>
public sealed class AdsShower : LookupSingleton<AdsShower>
{
    private const string _gameAttemptsCountStorageKey = "AdsShower_GamesCount";

    private IBannerAdController? bannerAdController;
    private IInterstitialAdController? interstitialAdController;
    private IRewardedVideoAdController? rewardedVideoAdController;
    /// <summary>
    /// Doubles as the mark that Init has run; the three controller fields point at this same
    /// object.
    /// </summary>
    private AdNetworkModule? isModule;
    /// <summary>
    /// Set by SetIsNoAds or by the Android test in Init, and not turned back to false here.
    /// IsRewardedAvailable does not read it, so rewarded videos stay on offer after the no-ads
    /// purchase.
    /// </summary>
    private bool isNoAds;
    private bool _isAndorid8;
    private int _gameAttempts;
    private int gameStartCount;
    private int gameEndCount;
    /// <summary>
    /// The object OnEnable subscribed to, kept so that OnDisable detaches from that one even if
    /// PlatformServices.Ads has changed since.
    /// </summary>
    private AdMediation? _availabilitySource;

    static AdsShower()
    {
        EngineRuntime.Resetting += () =>
        {
            // Static events outlive the component, so handlers from the finished run would
            // otherwise still be called in the next.
            OnBeforeShowAds = null;
            OnAfterShowAds = null;
            OnAdAvailable = null;
            OnAdUnavailable = null;
        };
    }

    public static event Action? OnBeforeShowAds;
    public static event Action? OnAfterShowAds;
    public static event Action? OnAdAvailable;
    public static event Action? OnAdUnavailable;

    public IBannerAdController? BannerAdController => bannerAdController;
    public IInterstitialAdController? InterstitialAdController => interstitialAdController;
    public IRewardedVideoAdController? RewardedVideoAdController => rewardedVideoAdController;

    /// <summary>Interstitials and the banner are off for the rest of the run.</summary>
    public bool IsNoAds => isNoAds;

    public int GameStartCount => gameStartCount;
    public int GameEndCount => gameEndCount;

    /// <summary>Creates and starts the ad module; once per run.</summary>
    public void Init()
    {
        if (isModule is not null) return;
        isModule = new AdNetworkModule();
        bannerAdController = isModule;
        interstitialAdController = isModule;
        rewardedVideoAdController = isModule;
        // IncreaseGameAttemptsCount adds to this cached number and writes it back, so it has to be
        // loaded before the first increase: with 7 stored, the next call saves 8.
        _gameAttempts = GetGameAttemptsCount();
        isModule.Initialize();
        gameStartCount = gameEndCount = 0;
        _isAndorid8 = AndroidNativeUtils.IsAndroidVersion8_0_0();
        if (_isAndorid8) isNoAds = true;
    }

    public void Initialize() => gameStartCount = gameEndCount = 0;

    public void ActivateProvider() => gameStartCount = gameEndCount = 0;

    public bool IsRewardedAvailable(AdsPlacement placement) =>
        !_isAndorid8 && rewardedVideoAdController is not null && rewardedVideoAdController.IsRewardedVideoAvailable(placement);

    public bool IsInterstitialAvailable(AdsPlacement placement) =>
        !_isAndorid8 && interstitialAdController is not null && interstitialAdController.IsInterstitialAvailable(placement);

    /// <summary>
    /// The callback runs at once when ads are off or no interstitial controller exists, otherwise
    /// when the module calls the after-ads step. The banner branch has no closing step and leaves
    /// the callback alone.
    /// </summary>
    public void ShowAd(AdType adType, AdsPlacement placement, Action? onAdsClosed)
    {
        var closePath = new ClosePath(this, onAdsClosed);
        if (isNoAds)
        {
            closePath.Run();
            return;
        }
        switch (adType)
        {
            case AdType.Interstitial:
                Log(string.Format("[ADS] trying to show ads: {0}, {1}", adType, placement));
                if (interstitialAdController is null)
                {
                    closePath.Run();
                    return;
                }
                // Passes the handlers subscribed at this moment; delegates are immutable, so one
                // added later is not part of this show. Both callbacks must be in place before
                // ShowInterstitial.
                interstitialAdController.SetOnBeforeShowAds(OnBeforeShowAds);
                interstitialAdController.SetOnAfterShowAds(closePath.Run);
                interstitialAdController.ShowInterstitial(placement);
                break;
            case AdType.Banner:
                bannerAdController?.ShowBanner();
                break;
        }
    }

    public void LoadAd(AdType adType)
    {
        if (isNoAds) return;
        switch (adType)
        {
            case AdType.Banner: bannerAdController?.LoadBanner(); break;
            case AdType.Interstitial: interstitialAdController?.LoadInterstitial(); break;
        }
    }

    public void HideAd(AdType adType)
    {
        if (adType == AdType.Banner) bannerAdController?.HideBanner();
    }

    public void CheckToShowAd() => interstitialAdController?.LoadInterstitial();

    public void SetIsNoAds() => isNoAds = true;

    public int GetGameAttemptsCount() => Prefs.GetInt(_gameAttemptsCountStorageKey);

    public void IncreaseGameAttemptsCount()
    {
        _gameAttempts++;
        Prefs.SetInt(_gameAttemptsCountStorageKey, _gameAttempts);
    }

    /// <summary>
    /// A race start from the menus: counts it in "game_play_start_count" and, from the remote count on and when an
    /// interstitial is ready, starts the race behind one; otherwise starts it at once.
    /// </summary>
    public void StartGamePlay(Action loadRace)
    {
        ArgumentNullException.ThrowIfNull(loadRace);
        // Counted before the test, so with a threshold of 3 the first two starts go straight to
        // the race and the third is the first that can get an ad.
        int count = ++GameConstants.GamePlayStartCount;
        if (count >= UserDataStorage.ShowAdsGamePlayAfterXCounts && IsInterstitialAvailable(AdsPlacement.GamePlayInterstitial))
            ShowAd(AdType.Interstitial, AdsPlacement.GamePlayInterstitial, loadRace);
        else
            loadRace();
    }

    /// <summary>Whether a restart after a game over goes behind an interstitial.</summary>
    public bool IsGameOverInterstitialDue(bool rewardTaken)
    {
        if (rewardTaken || !IsInterstitialAvailable(AdsPlacement.GameOverInterstitial)) return false;
        // Without a remote controller the threshold falls back to 1, so the first counted game
        // over already qualifies.
        int after = RemoteConfigController.appController?.GetInt(GameConstants.WhenShowFirstGameOverInterstitialAfterSession) ?? 1;
        // Zero or less switches this ad off; with 3, a GameOverCount of 2 gives false and 3 gives
        // true.
        return after > 0 && GameConstants.GameOverCount >= after;
    }

    protected override void OnEnable()
    {
        _availabilitySource = PlatformServices.Ads;
        _availabilitySource.RewardedVideoAvailable += OnAdAvailableEvent;
        _availabilitySource.RewardedVideoUnavailable += OnAdUnavailableEvent;
    }

    protected override void OnDisable()
    {
        if (_availabilitySource is null) return;
        _availabilitySource.RewardedVideoAvailable -= OnAdAvailableEvent;
        _availabilitySource.RewardedVideoUnavailable -= OnAdUnavailableEvent;
        _availabilitySource = null;
    }

    protected override void OnApplicationPause(bool paused) => PlatformServices.Ads.OnApplicationPause(paused);

    private void OnAdAvailableEvent(AdInfo info)
    {
        Log("OnAdAvailableEvent = " + info);
        OnAdAvailable?.Invoke();
    }

    private void OnAdUnavailableEvent()
    {
        Log("OnAdUnavailableEvent ");
        OnAdUnavailable?.Invoke();
    }

    /// <summary>What happens once an interstitial request is over: after-event, the caller's step, the next pre-load.</summary>
    private sealed class ClosePath(AdsShower owner, Action? onAdsClosed)
    {
        private bool _ran;

        public void Run()
        {
            if (_ran) return;
            // Set before the calls below, so a second close signal, even one raised from inside
            // them, cannot run the caller's step twice.
            _ran = true;
            OnAfterShowAds?.Invoke();
            onAdsClosed?.Invoke();
            owner.interstitialAdController?.LoadInterstitial();
        }
    }
}
