/*
 * Drives the offers on a result screen from three sides: button presses, static events about
 * configuration, ads and connection, and the per-frame Update. A rewarded video reports back
 * through a callback, which dispatches the coins first and then plays the fly animation that ends
 * by refreshing the shown balance. The x2 state (_isGetX2Clicked, _isX2Used) and _countUpTweener
 * are shared with the exits, which clear or kill them on leaving. SubscribeStaticEvents must be
 * matched by UnsubscribeStaticEvents, because static events keep the mediator reachable.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The result screens' offers: x2 of the race's coins for a rewarded video (once per opening, its new-style button
/// pulsing under a shine), coins for a video (directly or through the coins-for-ad popup), the special offer with its
/// countdown, and the store. They follow remote configuration, video availability and internet reachability.
/// </summary>
public abstract partial class ResultScreenMediator<T>
{
    /// <summary>
    /// Set when the x2 video is started; _isX2Used is set only after the reward has been paid.
    /// </summary>
    protected bool _isGetX2Clicked;
    protected bool _isX2Used;
    protected Action? _adsRewardCallback;
    protected AdsRewardData? _adsRewardData;
    protected RectTransform? _x2RectTransform;
    protected Vector3 _initialScale = Vector3.One;
    public float scaleFactor = 1.1f;
    public float duration = 0.5f;
    public float delay = 1f;
    protected Tween? _x2Tweener;

    /// <summary>
    /// Gets its widgets in AddOfferListeners, then is refreshed by ShowSpecialOffer and ticked from
    /// Update.
    /// </summary>
    private readonly SpecialOfferButton _offer = new();
    /// <summary>
    /// True once a pulse has reached its peak, so the first rest of a new tween has nothing to
    /// shrink from.
    /// </summary>
    private bool _pulsedOnce;
    private Action? _onX2, _onStore, _onSpecialOffer, _onAdsReward, _onOffersRefresh, _onCoins;
    private Action<bool>? _onX2Reward, _onCoinsReward, _onConnection;
    private Action<float>? _onPulse;

    public bool IsGetX2Clicked => _isGetX2Clicked;

    public bool IsX2Used => _isX2Used;

    private void AddOfferListeners(T view)
    {
        _onX2 ??= GetTwiceCoinsHandler;
        _onStore ??= StoreHandler;
        _onSpecialOffer ??= SpecialOfferHandler;
        _onAdsReward ??= AdsRewardHandler;
        // Both x2 buttons share one handler, since HideShowX2Button leaves just one style active.
        view.GetTwiceCoinsBtn?.OnClick.AddListener(_onX2);
        view.GetTwiceCoinsNewBtn?.OnClick.AddListener(_onX2);
        view.StoreBtn?.OnClick.AddListener(_onStore);
        view.SpecialOfferBtn?.OnClick.AddListener(_onSpecialOffer);
        view.AdsRewardBtn?.OnClick.AddListener(_onAdsReward);
        _offer.button = view.SpecialOfferBtn?.GameObject;
        _offer.hours = view.SpecialOfferTimerHours;
        _offer.minutes = view.SpecialOfferTimerMinutes;
        _offer.seconds = view.SpecialOfferTimerSeconds;
    }

    private void SubscribeStaticEvents()
    {
        _onCoins ??= UpdateCoins;
        _onOffersRefresh ??= ShowAdsRewardAndSpecialOffer;
        _onConnection ??= InternetConnectionChanged;
        UpdateUICoinsCommand.UpdateCoins += _onCoins;
        RemoteConfigController.OnRemoteConfigInitialized += _onOffersRefresh;
        AdsShower.OnAdAvailable += _onOffersRefresh;
        AppInitializer.OnInternetConnectionChanged += _onConnection;
    }

    private void UnsubscribeStaticEvents()
    {
        // Removing a delegate that is null or was not added does nothing, so this can run without
        // a prior subscription.
        UpdateUICoinsCommand.UpdateCoins -= _onCoins;
        RemoteConfigController.OnRemoteConfigInitialized -= _onOffersRefresh;
        AdsShower.OnAdAvailable -= _onOffersRefresh;
        AppInitializer.OnInternetConnectionChanged -= _onConnection;
        _x2Tweener?.Kill();
        _x2Tweener = null;
    }

    // x2 offer.

    private void SetupX2Pulse()
    {
        _x2RectTransform = ViewLoader.GetTwiceCoinsNewBtn?.RectTransform;
        // The scale read here is the base of each pulse, so the button should be at its resting
        // size when this runs.
        _initialScale = _x2RectTransform?.LocalScale ?? Vector3.One;
        if (ViewLoader.GetTwiceCoinsNewBtn is { } button) button.Interactable = true;
        // PlayPulse resumes a live tween, so the old one is dropped first to get a fresh cycle
        // with the current delay and duration.
        _x2Tweener?.Kill();
        _x2Tweener = null;
        PlayPulse();
    }

    /// <summary>Shows or hides the x2 offer in the style remote configuration chose.</summary>
    public void HideShowX2Button(bool show)
    {
        T view = ViewLoader;
        if (_isShowNewX2Button)
        {
            view.GetTwiceCoinsNewParent?.SetActive(true);
            view.GetTwiceCoinsNewBtn?.GameObject.SetActive(true);
            // In this style false does not hide the offer: the button stays visible but can't be
            // pressed, and its shine and pulse stop. The old style below deactivates its button
            // instead.
            if (view.GetTwiceCoinsNewBtn is { } button) button.Interactable = show;
            if (show)
            {
                PlayPulse();
                if (view.GetTwiceCoinsNewShiny is { IsPlaying: false } shine) shine.Play();
            }
            else
            {
                view.GetTwiceCoinsNewShiny?.Stop();
                StopPulse();
            }
            view.GetTwiceCoinsBtn?.GameObject.SetActive(false);
            return;
        }
        view.GetTwiceCoinsBtn?.GameObject.SetActive(show);
        view.GetTwiceCoinsNewBtn?.GameObject.SetActive(false);
        view.GetTwiceCoinsNewParent?.SetActive(false);
    }

    /// <summary>The x2 offer is on screen and can be pressed.</summary>
    public bool IsX2Shown
    {
        get
        {
            T view = ViewLoader;
            Button? button = _isShowNewX2Button ? view.GetTwiceCoinsNewBtn : view.GetTwiceCoinsBtn;
            // Both checks are needed, because the new-style button stays active while it is
            // switched off.
            return button is { IsActiveAndEnabled: true, Interactable: true };
        }
    }

    // One looping tween per pulse period: rest, grow to the peak after the delay, shrink back while the next rest runs.
    private void PlayPulse()
    {
        if (_x2Tweener is { IsKilled: false } pulse)
        {
            if (!pulse.IsPlaying) pulse.Play();
            return;
        }
        // Null until SetupX2Pulse has run, or when the view has no new-style button.
        if (_x2RectTransform is null) return;
        _pulsedOnce = false;
        _onPulse ??= Pulse;
        // With the defaults a cycle is 1 + 0.5 = 1.5 seconds. The linear ease makes the tweened
        // value equal the seconds into the cycle, which Pulse relies on; the easing is done in
        // Smooth.
        float period = delay + duration;
        _x2Tweener = Tween.Float(0f, period, period, _onPulse).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>
    /// With the defaults and a base scale of 1, at = 1.25 gives t = 0.5, eased to 0.75, so the
    /// scale is 1.075. In the next cycle at = 0.25 is halfway through the shrink and gives 1.025.
    /// Keep delay no shorter than duration, or growth starts before the shrink has ended.
    /// </summary>
    private void Pulse(float at)
    {
        if (_x2RectTransform is not { IsDestroyed: false } rt) return;
        Vector3 peak = _initialScale * scaleFactor;
        if (at >= delay)
        {
            // A zero duration jumps straight to the peak instead of dividing by zero.
            float t = duration > 0f ? Math.Clamp((at - delay) / duration, 0f, 1f) : 1f;
            rt.LocalScale = Vector3.Lerp(_initialScale, peak, Smooth(t));
            if (t >= 1f) _pulsedOnce = true;
        }
        else if (_pulsedOnce && at < duration)
        {
            rt.LocalScale = Vector3.Lerp(peak, _initialScale, Smooth(at / duration));
        }
        else if (_pulsedOnce)
        {
            rt.LocalScale = _initialScale;
        }
    }

    /// <summary>
    /// Quadratic ease-out for t from 0 to 1: quick at first and slowing towards the end, with 0.5
    /// giving 0.75.
    /// </summary>
    private static float Smooth(float t) => t * (2f - t);

    private void StopPulse()
    {
        // Paused, not killed, so PlayPulse continues the same tween from where it stopped.
        _x2Tweener?.Pause();
        if (_x2RectTransform is { IsDestroyed: false } rt) rt.LocalScale = Vector3.One;
    }

    public void GetTwiceCoinsHandler()
    {
        MonitoringActions.GameplayEventAchieved(Names.X2);
        AdsShower? ads = AdsShower.Instance;
        // The press is reported even when no video can be shown; the offer then stays as it was.
        if (ads is null || !ads.IsRewardedAvailable(AdsPlacement.GameOver2XRewarded) || ads.RewardedVideoAdController is not { } video) return;
        _onX2Reward ??= X2Reward;
        video.ShowRewardVideo(_onX2Reward, AdsPlacement.GameOver2XRewarded);
        HideShowX2Button(false);
        // X2Reward pays only while this is set. The exits read it too: RouteSectionHandler skips
        // its interstitial, and Close clears it.
        _isGetX2Clicked = true;
    }

    private void X2Reward(bool success)
    {
        if (!success || !_isGetX2Clicked || _isX2Used || !ViewLoader.IsAlive()) return;
        T view = ViewLoader;
        int coins = _levelTotalCoins;
        // Gives the race total once more, not the doubled sum: for 300 coins the command carries
        // 300, while the total line below counts to 600.
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(coins, UpdateUiCoinsValue.None));
        Button? from = _isShowNewX2Button ? view.GetTwiceCoinsNewBtn : view.GetTwiceCoinsBtn;
        view.FlyCoinAnim(ShowBalance, from?.RectTransform);
        HideShowX2Button(false);
        PlayCoinsSound(2 * coins);
        _countUpTweener = ScoreHelper.CountUp(2 * coins, view.TotalCoinsTxt, _countUpTime, null, coins);
        _isX2Used = true;
    }

    /// <summary>
    /// Runs as FlyCoinAnim's completion, so the balance is read after the reward was dispatched.
    /// </summary>
    private static void ShowBalance()
    {
        if (PlayerCoinsService.Instance is { } coins) coins.Set(coins.GetPlayerTotalCoins(), false);
    }

    /// <summary>The once-a-second reachability report.</summary>
    public void InternetConnectionChanged(bool online)
    {
        // Once the reward is paid, later reports must not bring the offer back.
        if (_isX2Used)
        {
            StopPulse();
            return;
        }
        if (_x2Tweener is not { IsPlaying: true }) PlayPulse();
        // Doubling zero coins gives nothing, so an empty race offers no video. A later online
        // report can enable the offer again.
        HideShowX2Button(online && !AndroidNativeUtils.IsAndroidVersion8_0_0() && _levelTotalCoins > 0);
    }

    // Coins reward and special offer.

    /// <summary>The coins-reward and special-offer buttons, once remote configuration is ready.</summary>
    public void ShowAdsRewardAndSpecialOffer()
    {
        // An early call does nothing; the remote-configuration event calls this again once it is
        // ready.
        if (RemoteConfigController.appController is not { RemoteConfigInitialized: true }) return;
        if (!ViewLoader.IsAlive()) return;
        // Done before the coins-reward switch is checked, so turning that off leaves the special
        // offer working.
        ShowSpecialOffer();
        T view = ViewLoader;
        if (!_isCoinsRewardOnGameOver) return;
        _adsRewardData = UIController.Instance.AdsRewardData;
        if (_adsRewardData is { } data) HudText.WriteInt(view.AdsRewardAmount, data.reward_coins_amount);
        view.AdsRewardBtn?.GameObject.SetActive(_adsRewardData is { enabled: true }
            && AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.HomeGetCoins) == true);
    }

    /// <summary>Re-evaluates the special-offer button (also after the offer popup closed over this screen).</summary>
    public void ShowSpecialOffer()
    {
        if (!ViewLoader.IsAlive()) return;
        // Hidden first, so a switched-off offer can't stay visible from an earlier call.
        ViewLoader.SpecialOfferBtn?.GameObject.SetActive(false);
        if (!_isStarterPackOnGameOver) return;
        _offer.Refresh(waitForRemote: false);
    }

    /// <summary>The special-offer countdown, every frame while the screen is shown.</summary>
    public void SpecialOfferUpdate() => _offer.Tick(skipUnchanged: true);

    protected override void Update()
    {
        SpecialOfferUpdate();
        FocusUpdate();
    }

    public void AdsRewardHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(Names.CoinsReward);
        // The flag is negative: false hands over to the popup with _adsRewardCallback, true plays
        // the video here and pays in CoinsReward.
        if (!_isCoinsRewardDialogDisabled)
        {
            dispatcher?.Dispatch(EventGlobal.E_AdsReward, _adsRewardCallback);
            return;
        }
        AdsShower? ads = AdsShower.Instance;
        if (ads is null || !ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins) || ads.RewardedVideoAdController is not { } video) return;
        _onCoinsReward ??= CoinsReward;
        video.ShowRewardVideo(_onCoinsReward, AdsPlacement.HomeGetCoins);
        MonitoringActions.EventAchieved(MonitoringActions.BtnAdsReward);
    }

    private void CoinsReward(bool success)
    {
        if (!success) return;
        RewardReceivedEvent();
        // The amount is read again at payout rather than taken from _adsRewardData; missing data
        // pays 0.
        int coins = CoinsRewardButton.Read()?.reward_coins_amount ?? 0;
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(coins, UpdateUiCoinsValue.None));
        // The coins are already dispatched, so a view that is gone loses only the animation.
        if (ViewLoader.IsAlive()) ViewLoader.FlyCoinAnim(ShowBalance, ViewLoader.AdsRewardBtn?.RectTransform);
    }

    private void RewardReceivedEvent() => MonitoringActions.GameplayEventAchieved(Names.RewardReceived);

    /// <summary>
    /// Does not call BeginExit, so the exits still work after a visit to the store; the same holds
    /// for SpecialOfferHandler.
    /// </summary>
    public void StoreHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(Names.Store);
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    public void SpecialOfferHandler()
    {
        MonitoringActions.GameplayEventBtnClicked(Names.SpecialOffer);
        dispatcher?.Dispatch(EventGlobal.E_SpecialOffer);
    }
}
