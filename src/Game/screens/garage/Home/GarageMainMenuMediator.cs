/*
 * OnRegister starts the Opening routine, which loads the bikes if the holder view is not yet
 * initialised, lays them out, wires the controls and only then lets Update work. The bike looked
 * at is UI.UiSelectedBikeIndex, while the ridden one is the index saved in the garage model;
 * stepping changes the first, and leaving with an owned bike copies it to the second. ShowBikes
 * brings the scene and the widgets into line with the looked-at index, so it must follow a change
 * of that index. Two static fields carry the first-sweep flag and the open home across mediators,
 * and purchases come back through BuyBikeCommand's event.
 */
using System.Collections;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The home with the bike carousel: builds the scenery and the carousel on the first opening of a garage scene,
/// steps and spins the bikes, buys or unlocks them, and leads to play, upgrade, settings, store and the offers.
/// </summary>
public class GarageMainMenuMediator : BaseMediator
{
    /// <summary>
    /// Bike i sits at i times this in the holder, and the holder moves the opposite way to bring
    /// the selected one to the middle.
    /// </summary>
    public const float OffsetX = -8.6f;
    public const float CarouselScale = 2f;
    public const float SelectedScale = 2.5f;
    public const float ScaleSeconds = 0.1f;
    public const float AdsPollSeconds = 3f;
    public static readonly Vector3 UnturnedEuler = new(0f, -90f, 0f);

    [Inject] public GarageMainMenuView? view;

    /// <summary>
    /// Static, so a home opened later in the same run skips the sweep.
    /// </summary>
    private static bool _bikesPrewarmed;
    private static GarageMainMenuMediator? _shown;
    private RemoteConfigDebugger? _remoteConfigDebugger;
    private readonly BikeSpin _spin = new(2f, 20f);
    private readonly CarouselGlide _glide = new();
    private readonly SpecialOfferButton _offer = new();
    private readonly CoinsRewardButton _reward = new();
    private GarageBikesHolderView? _garageBikesHolderView;
    private Transform? _bikesHolder;
    /// <summary>
    /// Either can be null or destroyed, since a failed load leaves an empty slot; hence the IsAlive
    /// checks before use.
    /// </summary>
    private GameObject? _selectedBike, _previousSelectedBike;
    private GarageBike? _selectedGarageBike;
    /// <summary>
    /// The index this home opened with. Stepping through the carousel does not change it, so
    /// leaving can tell whether the ridden bike is a different one.
    /// </summary>
    private int _prevSelectedBikeIndex;
    /// <summary>
    /// Loads still outstanding: LoadBikes sets it, each finished or skipped bike lowers it, and
    /// Opening waits for zero.
    /// </summary>
    private int _bikesToLoad;
    private bool _isBikeUpgradeEnabled, _isCoinsRewardDialogDisabled;
    private float _checkAdsReadyTimer;
    private bool _isAdsRewardAvailable;
    private bool _isOpen;
    private Routine? _opening;
    private readonly WaitForSeconds _halfSecond = new(0.5f);

    static GarageMainMenuMediator()
    {
        // Statics outlive the mediators, so a reset has to clear them or the next run would count
        // as already swept.
        EngineRuntime.Resetting += () =>
        {
            _bikesPrewarmed = false;
            _shown = null;
        };
    }

    /// <summary>The first-run sweep of the carousel has been done in this run.</summary>
    public static bool BikesPrewarmed => _bikesPrewarmed;

    /// <summary>A home is open with every garage bike loaded, its first sweep done and its carousel at rest.</summary>
    public static bool IsSettled => _bikesPrewarmed && _shown is { _isOpen: true, IsScrolling: false };

    public bool IsScrolling => _glide.IsScrolling;
    public GameObject? SelectedBike => _selectedBike;
    public BikeSpin Spin => _spin;

    private static GameController Game => GameController.Instance;
    private static UIController UI => UIController.Instance;
    private BikesGarageModel Garage => Game.BikesGarageModel;
    /// <summary>
    /// The bikes' data. It shares its indices with Bikes, which holds the scene objects.
    /// </summary>
    private GarageBike[] GarageBikes => _garageBikesHolderView?.GarageBikesHolder.GarageBikes ?? [];
    /// <summary>
    /// Without a holder view this is a new empty list on each read, so anything added to it would
    /// be lost.
    /// </summary>
    private List<GameObject?> Bikes => _garageBikesHolderView?.Bikes ?? [];

    public override void OnRegister()
    {
        base.OnRegister();
        _opening = StartRoutine(Opening());
    }

    public override void OnRemove()
    {
        base.OnRemove();
        _isOpen = false;
        // Cleared only if it is still this home, so that removing an old mediator does not wipe
        // the entry of a newer one.
        if (_shown == this) _shown = null;
        // A home removed while bikes are loading must not go on to subscribe and mark itself open.
        if (_opening is not null) StopRoutine(_opening);
        _glide.Stop();
        Subscribe(false);
    }

    private IEnumerator Opening()
    {
        _isAdsRewardAvailable = false;
        Garage.GetSelectedBikeIndex();
        _garageBikesHolderView = Garage.GarageBikesHolderView;
        if (!_garageBikesHolderView.IsAlive() || _garageBikesHolderView!.BikesSelectorHolder is not { } holder)
        {
            LogError("GarageBikesHolderView is null");
            // The early exits hide the preloader themselves, as the normal hiding comes at the end
            // of the routine.
            Game.HidePreloader();
            yield break;
        }
        _bikesHolder = holder.Transform;
        int saved = Garage.SelectedBikeIndex;
        // The flag lives on the holder view, not on this mediator, so a home reopened over the
        // same holder reuses the bikes already loaded.
        if (!_garageBikesHolderView.IsInit)
        {
            Game.ShowPreloader(true);
            _garageBikesHolderView.EnsureScenery();
            LoadBikes();
            while (_bikesToLoad > 0) yield return null;
            _garageBikesHolderView.SetInit();
        }
        LayOutBikes();
        int count = GarageBikes.Length;
        if (count == 0)
        {
            LogError("No garage bikes");
            Game.HidePreloader();
            yield break;
        }
        // The saved index can lie past the end of a shorter list: a saved 7 with five bikes
        // becomes 4 and is stored as such.
        if (saved >= count)
        {
            Garage.SaveSelectedBikeIndex(count - 1);
            saved = count - 1;
        }
        // The carousel is first placed on the last bike, which gives the first sweep its starting
        // point; the saved index is applied further down.
        UI.UiSelectedBikeIndex = count - 1;
        _prevSelectedBikeIndex = count - 1;
        _selectedBike = Bikes[count - 1];
        ShowBikes(true, false);
        _garageBikesHolderView.SetHolders(carousel: true, turntable: false);

        RemoteConfigController? remote = RemoteConfigController.appController;
        // With no remote controller, upgrades are off and the coins reward dialog counts as
        // disabled.
        _isBikeUpgradeEnabled = remote?.GetBooleanValue(GameConstants.IsBikeUpgradeEnabled) ?? false;
        _isCoinsRewardDialogDisabled = remote?.GetBooleanValue("is_coins_reward_dialog_disabled") ?? true;

        ShowCoins();
        _reward.Hide();
        RefreshOfferAndReward();
        // Wired only after the carousel is laid out and known not to be empty, because the
        // handlers index into the bikes.
        Subscribe(true);
        _isOpen = true;
        _shown = this;

        ReviewController.AskAtGarageHome(UI);
        UpdateButtons();
        StartRoutine(StartPopups());

        UI.UiSelectedBikeIndex = saved;
        _prevSelectedBikeIndex = saved;
        if (_bikesPrewarmed)
        {
            // After the first sweep, later openings jump straight to the saved bike.
            ShowBikes(true, false);
            Game.HidePreloader();
        }
        else
        {
            // The first opening glides from the last bike to the saved one behind the preloader,
            // which WaitPrewarm takes away at the end.
            ShowBikes(false, true);
            StartRoutine(WaitPrewarm());
        }
        UIBlocker.Instance?.SetBlocker(false);
    }

    private IEnumerator WaitPrewarm()
    {
        while (_glide.IsScrolling) yield return WaitForFixedUpdate.Instance;
        // Set only once the glide has stopped, because IsSettled relies on it.
        _bikesPrewarmed = true;
        Game.HidePreloader();
    }

    private IEnumerator StartPopups()
    {
        // One wait object serves both pauses, so the daily gift event goes out about a second
        // after the start.
        yield return _halfSecond;
        PushNotificationsController.Instance?.Initialize();
        yield return _halfSecond;
        dispatcher?.Dispatch(EventGlobal.E_DailyGiftClaimed);
    }

    // ---- Scenery and bikes ----

    private void LoadBikes()
    {
        GarageBike[] bikes = GarageBikes;
        // The full count is set before a load begins, so even a load that completes at once cannot
        // bring it to zero early.
        _bikesToLoad = bikes.Length;
        List<GameObject?> slots = Bikes;
        int first = slots.Count;
        // Loads may finish in any order, so the empty slots are made first and each bike goes into
        // its own by index.
        for (int i = 0; i < bikes.Length; i++) slots.Add(null);
        for (int i = 0; i < bikes.Length; i++)
        {
            // Declared inside the loop, so each completion callback captures its own slot number.
            int index = first + i;
            string? id = bikes[i]?.id;
            if (id is null)
            {
                LogError("Garage bike without id at " + i);
                // Nothing will be loaded for this entry, so it is counted off here; otherwise
                // Opening would wait forever.
                _bikesToLoad--;
                continue;
            }
            AssetHandle<GameObject> handle = Assets.InstantiateAsync(GarageBikeMath.TemplatePath + id, _bikesHolder);
            handle.Completed += h => OnBikeLoaded(h, slots, index);
        }
    }

    // A failed load counts as loaded: its slot stays empty and the home still opens.
    private void OnBikeLoaded(AssetHandle<GameObject> handle, List<GameObject?> slots, int index)
    {
        _bikesToLoad--;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } bike)
        {
            LogError("Garage bike failed to load: " + handle.Error);
            return;
        }
        // Ties the load handle to the bike, so destroying the bike releases it.
        bike.AddComponent<AutoReleaseAsset>().Init(handle, true);
        // Slot 2 lands at x = -17.2.
        bike.Transform.LocalPosition = new Vector3(index * OffsetX, 0f, 0f);
        bike.Transform.EulerAngles = UnturnedEuler;
        bike.Transform.LocalScale = new Vector3(CarouselScale);
        slots[index] = bike;
    }

    /// <summary>Puts every carousel bike at this screen's spacing.</summary>
    private void LayOutBikes()
    {
        // An empty slot keeps its gap, so the remaining bikes stay where ShowBikes expects them
        // for their index.
        List<GameObject?> bikes = Bikes;
        for (int i = 0; i < bikes.Count; i++)
            if (bikes[i] is { } bike && bike.IsAlive()) bike.Transform.LocalPosition = new Vector3(i * OffsetX, 0f, 0f);
    }

    // ---- Selection ----

    private void ShowBikes(bool isInit, bool isClick)
    {
        // At this point _selectedBike is still the bike being left, or the same one on a refresh.
        // It is turned back to the default, except when coming from the upgrade screen.
        if (_selectedBike.IsAlive())
        {
            if (string.Equals(UI.ActivePanelName, DialogNamesConst.BIKE_UPGRADE, StringComparison.OrdinalIgnoreCase))
            {
                Transform? turntable = _garageBikesHolderView?.CurrentBikeHolder?.Transform;
                // Takes over the turn of the copy on the turntable, so the bike does not jump when
                // the carousel returns.
                if (turntable is { ChildCount: > 0 }) _selectedBike!.Transform.Rotation = turntable.GetChild(0).Rotation;
            }
            else _selectedBike!.Transform.EulerAngles = UnturnedEuler;
        }
        // Keeps the index in the list: with five bikes, 7 becomes 4 and -1 becomes 0. At least one
        // garage bike is required, which Opening makes sure of before its first call.
        int index = Math.Clamp(UI.UiSelectedBikeIndex, 0, Math.Max(0, GarageBikes.Length - 1));
        _selectedBike = index < Bikes.Count ? Bikes[index] : null;
        _selectedGarageBike = GarageBikes[index];
        view?.nextBtn?.GameObject.SetActive(index != GarageBikes.Length - 1);
        view?.previousBtn?.GameObject.SetActive(index != 0);
        if (_bikesHolder is null) return;
        Vector3 current = _bikesHolder.Position;
        // For index 3 the holder goes to x = 25.8, cancelling the bike's own -25.8. Height and
        // depth are kept.
        var target = new Vector3(MathF.Abs(OffsetX) * index, current.Y, current.Z);
        // The initial placement moves and scales at once, while a click glides and tweens.
        if (isInit)
        {
            _glide.Stop();
            _bikesHolder.Position = target;
            if (_selectedBike.IsAlive()) _selectedBike!.Transform.LocalScale = new Vector3(SelectedScale);
        }
        if (isClick)
        {
            _glide.Start(this, _bikesHolder, target);
            ScaleTo(_selectedBike, SelectedScale);
            // The bike left behind shrinks back. The comparison avoids two opposing scale tweens
            // on one bike when the selection has not changed.
            if (_previousSelectedBike.IsAlive() && _previousSelectedBike != _selectedBike) ScaleTo(_previousSelectedBike, CarouselScale);
        }
        // Remembered last, because the scaling above needs the bike of the previous call.
        _previousSelectedBike = _selectedBike;
        ShowCoins();
        if (view?.bikeName is not null) view.bikeName.Value = _selectedGarageBike?.name ?? "";
        UpdateButtons();
    }

    private static void ScaleTo(GameObject? bike, float scale)
    {
        // Empty slots reach this point too, when a bike failed to load.
        if (!bike.IsAlive()) return;
        Transform t = bike!.Transform;
        Tween.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(scale), ScaleSeconds).SetTarget(t);
    }

    private void UpdateButtons()
    {
        // Also called from the purchase event and the ad poll, so it works from the current
        // selection and takes no arguments.
        if (view is null || _selectedGarageBike is not { } bike) return;
        view.bikeUpgradeBtnHolder?.SetActive(_isBikeUpgradeEnabled);
        if (_isBikeUpgradeEnabled) view.bikeUpgradeBtnNotification?.SetActive(!UI.HasOpenedBikeUpgradeScreen);
        if (bike.isLocked)
        {
            view.locked?.SetActive(true);
            view.playBtnView?.SetPlayBtnInteractable(false);
            // The free offer needs both the bike's own flag and a video ready now; otherwise the
            // plain buy button is shown.
            bool byAd = bike.canGetByAds && AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) == true;
            view.buyAndAdsBtnsOldHolder?.SetActive(byAd);
            view.buyOldBtn?.GameObject.SetActive(!byAd);
            string price = bike.cost.ToString();
            if (view.bikeCostOldTxt is not null) view.bikeCostOldTxt.Value = price;
            // The price appears in both layouts, so both texts are filled whichever one is
            // visible.
            if (view.bikeCostOldTxt2 is not null) view.bikeCostOldTxt2.Value = price;
            return;
        }
        view.playBtnView?.SetPlayBtnInteractable(true);
        view.locked?.SetActive(false);
        view.buyAndAdsBtnsOldHolder?.SetActive(false);
        view.buyOldBtn?.GameObject.SetActive(false);
    }

    private void ShowCoins()
    {
        if (view?.coinsTxt is null) return;
        // No player yet counts as zero coins.
        int coins = Game.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
        view.coinsTxt.Value = coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
    }

    /// <summary>Makes the bike looked at the ridden one when it is owned, and puts it on the turntable.</summary>
    public void TryToSaveChangedBike(bool isClosePanel)
    {
        int index = UI.UiSelectedBikeIndex;
        GarageBike? bike = index >= 0 && index < GarageBikes.Length ? GarageBikes[index] : _selectedGarageBike;
        // A locked bike is never saved, so the ridden one stays as it was.
        if (bike is { isLocked: false })
        {
            if (index != _prevSelectedBikeIndex) MonitoringActions.EventAchieved("action_bike_changed", bike.name ?? "");
            Garage.SaveSelectedBikeIndex(index);
        }
        _previousSelectedBike = null;
        // Sent without a payload, so ChangeMainMenuBikeCommand uses the model's selected index;
        // that is why saving comes first. Looking at locked bike 4 while riding 1 puts bike 1 on
        // the turntable.
        dispatcher?.Dispatch(EventGlobal.E_ChangeMainMenuBike);
        if (isClosePanel) GameObject.SetActive(false);
    }

    /// <summary>Re-runs the special-offer button rule (after the offer was bought).</summary>
    public virtual void UpdateSpecialOffer() => _offer.Refresh(waitForRemote: true);

    /// <summary>Opens the remote-configuration debug panel, found once among the loaded objects.</summary>
    public void DebugHandler()
    {
        // The search is repeated only when nothing was found before or the panel found has since
        // been destroyed.
        if (!_remoteConfigDebugger.IsAlive())
            _remoteConfigDebugger = EngineObject.FindFirstObjectByType<RemoteConfigDebugger>(includeInactive: true);
        _remoteConfigDebugger?.GameObject.SetActive(true);
    }

    /// <summary>A tap on a carousel bike: reported when it is the selected one.</summary>
    public void OnBikeClick(GameObject bike)
    {
        if (bike == _selectedBike) MonitoringActions.EventBikeClicked(MonitoringActions.BtnGarageBikeClick);
    }

    // ---- Per frame ----

    protected override void Update()
    {
        // Frames during loading, or after an opening that ended early, do nothing.
        if (!_isOpen) return;
        _spin.Tick(_selectedBike.IsAlive() ? _selectedBike!.Transform : null, Time.DeltaTime);
        _offer.Tick(skipUnchanged: true);
        // Once a video has been seen the polling ends, until Opening clears the flag again.
        if (_isAdsRewardAvailable) return;
        // The timer starts at zero, so the first check falls in the first open frame and the next
        // ones 3 seconds apart.
        _checkAdsReadyTimer -= Time.DeltaTime;
        if (_checkAdsReadyTimer > 0f) return;
        _checkAdsReadyTimer = AdsPollSeconds;
        if (AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) != true) return;
        _isAdsRewardAvailable = true;
        // The locked bike's buttons may now offer the video.
        UpdateButtons();
    }

    private void RefreshOfferAndReward()
    {
        // The widgets are handed over before each refresh, since both helpers work on the fields
        // set here.
        _offer.button = view?.specialOfferBtn?.GameObject;
        _offer.hours = view?.specialOfferTimerHours;
        _offer.minutes = view?.specialOfferTimerMinutes;
        _offer.seconds = view?.specialOfferTimerSeconds;
        _offer.Refresh(waitForRemote: true);
        _reward.button = view?.adsRewardBtn?.GameObject;
        _reward.amount = view?.adsRewardAmount;
        _reward.Refresh();
    }

    // ---- Controls ----

    private void Subscribe(bool on)
    {
        // Without a view nothing is attached, the static events included.
        if (view is null) return;
        Wire(view.playBtnView?.PlayBtn, OnPlay, on);
        Wire(view.backBtn, OnBack, on);
        Wire(view.settingsBtn, OnSettings, on);
        Wire(view.storeBtn, OnStore, on);
        Wire(view.bikeUpgradeBtn, OnUpgrade, on);
        Wire(view.specialOfferBtn, OnSpecialOffer, on);
        Wire(view.adsRewardBtn, OnCoinsReward, on);
        Wire(view.buyOldBtn, OnBuy, on);
        Wire(view.buyOldBtn2, OnBuy, on);
        Wire(view.buyAdsOldBtn, OnBuyByAd, on);
        Wire(view.nextBtn, OnNext, on);
        Wire(view.nextHideBtn, OnNext, on);
        Wire(view.previousBtn, OnPrevious, on);
        Wire(view.previousHideBtn, OnPrevious, on);
        Wire(view.rateUsBtn, OnRateUs, on);
        if (view.bikeDragEventTrigger is { } trigger)
        {
            if (on) trigger.Add(EventTriggerType.Drag, OnDrag);
            else trigger.Remove(EventTriggerType.Drag, OnDrag);
        }
        if (on)
        {
            RemoteConfigController.OnRemoteConfigInitialized += RefreshOfferAndReward;
            BuyBikeCommand.OnBikeUpdate += UpdateButtons;
            AdsShower.OnAdAvailable += RefreshOfferAndReward;
        }
        else
        {
            // Removal may come before Opening has subscribed; taking an absent handler off an
            // event does nothing.
            RemoteConfigController.OnRemoteConfigInitialized -= RefreshOfferAndReward;
            BuyBikeCommand.OnBikeUpdate -= UpdateButtons;
            AdsShower.OnAdAvailable -= RefreshOfferAndReward;
        }
    }

    internal static void Wire(Button? button, Action handler, bool on)
    {
        if (button is null) return;
        // Adding and removing must be given the same method of the same mediator, since that is
        // how the listener is matched. Other listeners on the button are left alone.
        if (on) button.OnClick.AddListener(handler);
        else button.OnClick.RemoveListener(handler);
    }

    /// <summary>
    /// Only the horizontal part of the drag turns the bike.
    /// </summary>
    private void OnDrag(PointerEventData data) => _spin.Drag(_selectedBike.IsAlive() ? _selectedBike!.Transform : null, data.Delta.X);

    private void OnPlay()
    {
        if (UI.IsOpenGarageFromCareer) dispatcher?.Dispatch(EventGlobal.E_CareerMap);
        else
        {
            // Requested on the way to the race type screen, to give an interstitial time to load
            // before a race.
            if (AppInitializer.Instance?.InternetConnection == true) AdsShower.Instance?.LoadAd(AdType.Interstitial);
            dispatcher?.Dispatch(EventGlobal.E_RaceType);
        }
        TryToSaveChangedBike(true);
        // Neither the carousel nor the turntable is wanted behind the next screen.
        _garageBikesHolderView?.SetHolders(carousel: false, turntable: false);
    }

    private void OnBack()
    {
        dispatcher?.Dispatch(EventGlobal.E_MainMenu);
        TryToSaveChangedBike(true);
    }

    private void OnSettings()
    {
        dispatcher?.Dispatch(EventGlobal.E_Settings);
        TryToSaveChangedBike(true);
    }

    private void OnStore()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageCoins);
        // The home stays open beneath the store, so the looked-at bike is not saved here.
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    private void OnUpgrade()
    {
        // Saved before the upgrade event goes out, so its receivers find the new index. A locked
        // bike leaves the ridden one in place.
        if (_selectedGarageBike is { isLocked: false }) Garage.SaveSelectedBikeIndex(UI.UiSelectedBikeIndex);
        GameObject.SetActive(false);
        dispatcher?.Dispatch(EventGlobal.E_BikeUpgrade);
    }

    private void OnSpecialOffer()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeGetStarterPackPromo);
        dispatcher?.Dispatch(EventGlobal.E_SpecialOffer);
    }

    private void OnCoinsReward()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeGetCoinsPromo);
        CoinsRewardButton.Click(_isCoinsRewardDialogDisabled, dispatcher, coins =>
        {
            // The total is read when the flight ends, not when it starts, so the counter shows the
            // coins held by then.
            view?.FlyCoinAnim(() => PlayerCoinsService.Instance?.Set(Game.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0, false),
                view.adsRewardBtn?.GameObject.GetComponent<RectTransform>());
            dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(coins, UpdateUiCoinsValue.None));
        });
    }

    private void OnBuy()
    {
        if (_selectedGarageBike is not { } bike) return;
        // Having exactly the price is enough: at a cost of 500, 499 coins lead to the store and
        // 500 buy the bike.
        if ((Game.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0) < bike.cost)
        {
            OnStore();
            return;
        }
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageMotoBuy);
        // The buttons are not touched here; UpdateButtons runs when BuyBikeCommand raises
        // OnBikeUpdate.
        dispatcher?.Dispatch(EventGlobal.E_BuyBike, new BikeBuyData(UI.UiSelectedBikeIndex, false));
    }

    private void OnBuyByAd()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageGetFree);
        AdsShower? ads = AdsShower.Instance;
        // Checked again at the press, as the video may have gone since the buttons were last
        // updated.
        if (ads is null || !ads.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) || ads.RewardedVideoAdController is not { } video) return;
        // Taken before the video, so the reward goes to the bike on show at the press even if the
        // selection changes meanwhile.
        int index = UI.UiSelectedBikeIndex;
        video.ShowRewardVideo(success =>
        {
            if (success) dispatcher?.Dispatch(EventGlobal.E_BuyBike, new BikeBuyData(index, true));
        }, AdsPlacement.UnblockBikeGarage);
    }

    private void OnNext()
    {
        // The visible and the hidden next buttons both lead here, so the end of the list is
        // checked as well as hiding the arrow.
        if (UI.UiSelectedBikeIndex >= GarageBikes.Length - 1) return;
        UI.UiSelectedBikeIndex++;
        // One spin object serves whichever bike is selected, so it is reset before the selection
        // moves on.
        _spin.Reset();
        ShowBikes(false, true);
    }

    private void OnPrevious()
    {
        // Index 0 is the first bike, and going below it is ignored.
        if (UI.UiSelectedBikeIndex <= 0) return;
        UI.UiSelectedBikeIndex--;
        _spin.Reset();
        ShowBikes(false, true);
    }

    private void OnRateUs()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeRateUs);
        StorePage.Open();
    }

    /// <summary>The back key quits only while the home is the one screen open.</summary>
    public override void onAppBackButton()
    {
        if (UI.GetOpenedPanelsCount() == 1) StorePage.Quit();
    }
}
