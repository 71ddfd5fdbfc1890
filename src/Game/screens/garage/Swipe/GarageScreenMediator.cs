/*
 * Runs the swipe garage: a row of bikes under one holder, which slides sideways to bring the
 * selected bike to the middle. OnRegister builds the bikes or reuses those the holder view already
 * has, places them and wires the controls. Steps go through ShowBikes, which glides to a slot,
 * while drags set a velocity that LateUpdate applies and slows, picking the selection from the
 * holder's position. Both ways end in SelectAndRefresh, which updates the name, coins and buttons.
 * _selectedBikeIndex is the shared state, and Leave stores it if the bike is unlocked.
 */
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
/// The swipe garage of the classic home: fling or step through the carousel, buy or unlock the bike in the middle,
/// and leave with it as the ridden bike when it is owned.
/// </summary>
public class GarageScreenMediator : BaseMediator
{
    /// <summary>
    /// Distance between neighbours along x. Bikes extend in the negative direction and the holder
    /// moves in the positive one: bike 2 sits at -11.2 and comes to the middle when the holder is
    /// at 11.2.
    /// </summary>
    public const float OffsetX = -5.6f;
    /// <summary>
    /// The share of the velocity that is left after one second.
    /// </summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>
    /// Half the width of a bike's selection range. With slots 5.6 apart, the ranges leave gaps of
    /// 1.6 in which the selection does not change.
    /// </summary>
    public const float SelectionWindow = 2f;
    public static readonly Vector3 UnturnedEuler = new(0f, -90f, 0f);

    [Inject] public GarageScreenView? view;

    private readonly CarouselGlide _glide = new();
    /// <summary>
    /// A positive value moves the holder towards higher indexes.
    /// </summary>
    private float _velocity;
    /// <summary>
    /// _isClick is true while the scale tween of a step runs, and it keeps LateUpdate from moving
    /// the holder against the glide.
    /// </summary>
    private bool _isDragging, _isClick;
    private int _selectedBikeIndex;
    private GameObject? _selectedBike, _previousSelectedBike;
    private GarageBike? _selectedGarageBike;
    private Transform? _bikesHolder;
    private GarageBikesHolderView? _holderView;
    private bool _isGameOverGetBikeRedesignButtons;
    /// <summary>
    /// True until a rewarded video is first seen to be ready; after that WatchAds stops asking.
    /// </summary>
    private bool _adsWatching;
    /// <summary>
    /// Set at the very end of OnRegister, so a registration that returns early leaves the per-frame
    /// methods idle.
    /// </summary>
    private bool _isOpen;

    public int SelectedBikeIndex => _selectedBikeIndex;
    public float Velocity => _velocity;

    private static BikesGarageModel Garage => GameController.Instance.BikesGarageModel;
    private GarageBike[] GarageBikes => _holderView?.GarageBikesHolder.GarageBikes ?? [];
    /// <summary>
    /// This is the holder view's own list, so the bikes added by BuildBikes are found again by the
    /// next mediator.
    /// </summary>
    private List<GameObject?> Bikes => _holderView?.Bikes ?? [];

    public override void OnRegister()
    {
        base.OnRegister();
        // A destroyed view is turned into a real null here, because the null-conditional accesses
        // below would not notice it.
        _holderView = Garage.GarageBikesHolderView.IsAlive() ? Garage.GarageBikesHolderView : null;
        if (_holderView?.BikesSelectorHolder is not { } holder)
        {
            LogError("GarageBikesHolderView is null");
            return;
        }
        _bikesHolder = holder.Transform;
        _holderView.EnsureScenery();
        // The stored index may lie beyond the current list. The inner Max keeps the upper bound at
        // 0 for an empty list, where Clamp would otherwise throw on a maximum of -1.
        _selectedBikeIndex = Math.Clamp(Garage.SelectedBikeIndex, 0, Math.Max(0, GarageBikes.Length - 1));
        if (_holderView.IsInit)
        {
            // Reused bikes may have been turned since the last visit, so they start again from the
            // common angle.
            foreach (GameObject? bike in Bikes)
                if (bike.IsAlive()) bike!.Transform.EulerAngles = UnturnedEuler;
        }
        else
        {
            BuildBikes();
            _holderView.SetInit();
        }
        LayOutBikes();
        _velocity = 0f;
        _isDragging = _isClick = false;
        // SelectAndRefresh indexes the array directly and would fail on an empty one. Returning
        // here also leaves the controls unwired.
        if (GarageBikes.Length == 0) return;
        ShowBikes(true, false);
        _holderView.SetHolders(carousel: true, turntable: false);
        _adsWatching = true;
        WatchAds();
        _isGameOverGetBikeRedesignButtons = RemoteConfigController.appController?.GetBooleanValue("is_gameover_get_bike_redesign_buttons") ?? false;
        Subscribe(true);
        _isOpen = true;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        _isOpen = false;
        _glide.Stop();
        Subscribe(false);
    }

    // Built synchronously from the templates; a bike that cannot be built leaves its slot empty.
    private void BuildBikes()
    {
        GarageBike[] bikes = GarageBikes;
        for (int i = 0; i < bikes.Length; i++)
        {
            Template? template = bikes[i]?.id is { } id ? Resources.LoadTemplate(GarageBikeMath.TemplatePath + id) : null;
            if (template is null)
            {
                LogError("No garage bike template for " + bikes[i]?.id);
                // The empty entry keeps this list aligned with GarageBikes, which are both read
                // with the same index.
                Bikes.Add(null);
                continue;
            }
            GameObject bike = EngineObject.Instantiate(template, _bikesHolder!);
            bike.Transform.Position = new Vector3(i * OffsetX, 0f, 0f);
            bike.Transform.EulerAngles = UnturnedEuler;
            bike.Transform.LocalScale = new Vector3(2f);
            if (bike.GetComponent<BikeClickHandler>() is { } tap) tap.OnClick = OnBikeClick;
            Bikes.Add(bike);
        }
    }

    /// <summary>
    /// Places new and reused bikes alike relative to the holder, so the row is right wherever the
    /// holder was left.
    /// </summary>
    private void LayOutBikes()
    {
        List<GameObject?> bikes = Bikes;
        for (int i = 0; i < bikes.Count; i++)
            if (bikes[i].IsAlive()) bikes[i]!.Transform.LocalPosition = new Vector3(i * OffsetX, 0f, 0f);
    }

    /// <summary>
    /// Gives the holder position that centres a bike: index 2 gives x = 11.2, with y and z kept.
    /// The holder must exist.
    /// </summary>
    private Vector3 SlotOf(int index)
    {
        Vector3 p = _bikesHolder!.Position;
        return new Vector3(MathF.Abs(OffsetX) * index, p.Y, p.Z);
    }

    /// <summary>
    /// With isInit the holder jumps to the slot; with isClick it glides there while the new bike
    /// grows to 2.5 and the previous one shrinks to 2.
    /// </summary>
    private void ShowBikes(bool isInit, bool isClick)
    {
        SelectAndRefresh();
        if (_bikesHolder is null) return;
        if (isInit)
        {
            // Stopped first, so that a glide still running does not move the holder away from the
            // slot set next.
            _glide.Stop();
            _bikesHolder.Position = SlotOf(_selectedBikeIndex);
            if (_selectedBike.IsAlive()) _selectedBike!.Transform.LocalScale = new Vector3(2.5f);
        }
        if (isClick)
        {
            _isClick = true;
            _glide.Start(this, _bikesHolder, SlotOf(_selectedBikeIndex));
            if (_selectedBike.IsAlive())
            {
                Transform t = _selectedBike!.Transform;
                // The flag is released when the tween is killed; without a bike to scale there is
                // no tween, so the else branch below clears it.
                Tween.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(2.5f), 0.1f).SetTarget(t).OnKill(() => _isClick = false);
            }
            else _isClick = false;
            // Skipped when both are the same bike, as two tweens would then pull its scale to
            // different sizes.
            if (_previousSelectedBike.IsAlive() && _previousSelectedBike != _selectedBike)
            {
                Transform p = _previousSelectedBike!.Transform;
                Tween.To(() => p.LocalScale, s => p.LocalScale = s, new Vector3(2f), 0.1f).SetTarget(p);
            }
        }
        _previousSelectedBike = _selectedBike;
    }

    // Selection steps shared by a step and the swipe window: the bike, the step buttons, the coins, name and buttons.
    private void SelectAndRefresh()
    {
        // Needs at least one bike and an index within the array; OnRegister, the step guards and
        // the selection window see to that.
        _selectedGarageBike = GarageBikes[_selectedBikeIndex];
        view?.nextBtn?.GameObject.SetActive(_selectedBikeIndex != GarageBikes.Length - 1);
        view?.previousBtn?.GameObject.SetActive(_selectedBikeIndex != 0);
        // The index is checked against the object list separately, and a slot whose bike could not
        // be built gives null.
        _selectedBike = _selectedBikeIndex < Bikes.Count ? Bikes[_selectedBikeIndex] : null;
        if (view?.coinsTxt is not null)
        {
            int coins = GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
            view.coinsTxt.Value = coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
        }
        if (view?.bikeName is not null) view.bikeName.Value = _selectedGarageBike?.name ?? "";
        UpdateButtons();
    }

    /// <summary>
    /// Also runs when BuyBikeCommand reports a bike update, so a purchase changes the buttons
    /// without a new selection.
    /// </summary>
    private void UpdateButtons()
    {
        if (view is null || _selectedGarageBike is not { } bike) return;
        if (!bike.isLocked)
        {
            view.locked?.SetActive(false);
            view.SetPlayBtnActive(true);
            HideBuyButtons();
            return;
        }
        view.locked?.SetActive(true);
        view.SetPlayBtnActive(false);
        // Both button layouts are cleared before one is chosen, so nothing from the previously
        // selected bike stays visible.
        HideBuyButtons();
        // The ad choice needs a bike that permits it and a video that is ready now. Otherwise the
        // plain buy button of the same layout is shown.
        bool byAd = bike.canGetByAds && AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) == true;
        bool redesign = _isGameOverGetBikeRedesignButtons;
        (redesign ? view.buyAndAdsBtnsHolder : view.buyAndAdsBtnsOldHolder)?.SetActive(byAd);
        (redesign ? view.buyBtn : view.buyOldBtn)?.GameObject.SetActive(!byAd);
        string price = bike.cost.ToString();
        Text? first = redesign ? view.bikeCostTxt : view.bikeCostOldTxt;
        Text? second = redesign ? view.bikeCostTxt2 : view.bikeCostOldTxt2;
        if (first is not null) first.Value = price;
        if (second is not null) second.Value = price;
    }

    private void HideBuyButtons()
    {
        // The caller has already checked the view for null.
        view!.buyBtn?.GameObject.SetActive(false);
        view.buyOldBtn?.GameObject.SetActive(false);
        view.buyAndAdsBtnsHolder?.SetActive(false);
        view.buyAndAdsBtnsOldHolder?.SetActive(false);
    }

    /// <summary>
    /// Polled from Update, because a video may become ready after the screen opened; the first
    /// success redraws the buttons once to offer it.
    /// </summary>
    private void WatchAds()
    {
        if (!_adsWatching || AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) != true) return;
        _adsWatching = false;
        UpdateButtons();
    }

    protected override void Update()
    {
        if (_isOpen) WatchAds();
    }

    // The fling, after every other per-frame update.
    protected override void LateUpdate()
    {
        if (!_isOpen || _velocity == 0f || _isClick || _bikesHolder is null) return;
        float dt = Time.DeltaTime;
        // Raising the rate to the frame time makes the slowdown independent of the frame rate:
        // over half a second, 100 falls to about 37, in one frame or in many.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Once released and nearly still, the carousel stops flinging and glides to the selected
        // slot. During a drag a small velocity is kept, since the finger still steers.
        if (!_isDragging && MathF.Abs(_velocity) < 1f)
        {
            _velocity = 0f;
            _glide.Start(this, _bikesHolder, SlotOf(_selectedBikeIndex));
        }
        Vector3 p = _bikesHolder.Position;
        // The holder stops at the last slot: four bikes give 3 * 5.6 = 16.8.
        float max = Math.Max(0, GarageBikes.Length - 1) * MathF.Abs(OffsetX);
        // At velocity 100 a frame of 0.02 s moves the holder by 100 * 0.5 * 0.02 = 1 unit.
        _bikesHolder.Position = new Vector3(Math.Clamp(p.X + _velocity * 0.5f * dt, 0f, max), p.Y, p.Z);
        ApplySelectionWindow(_bikesHolder.Position.X);
    }

    /// <summary>Selects the first bike whose window holds the carousel's x; between windows the selection stays.</summary>
    public void ApplySelectionWindow(float x)
    {
        float spacing = MathF.Abs(OffsetX);
        for (int i = 0; i < GarageBikes.Length; i++)
        {
            // The bounds are exclusive. At x = 5 bike 0 is passed over, as its range ends at 2,
            // and bike 1 is taken, as its range is 3.6 to 7.6; x = 2.8 lies in no range.
            if (x <= spacing * i - SelectionWindow || x >= spacing * i + SelectionWindow) continue;
            _selectedBikeIndex = i;
            SelectAndRefresh();
            // Kept in step with the swipe, so the next button step shrinks the bike that is really
            // enlarged.
            _previousSelectedBike = _selectedBike;
            // A fast fling can leave several bikes behind, so the size of all is reset before the
            // selected one is enlarged.
            foreach (GameObject? bike in Bikes)
                if (bike.IsAlive()) bike!.Transform.LocalScale = new Vector3(2f);
            if (_selectedBike.IsAlive()) _selectedBike!.Transform.LocalScale = new Vector3(2.5f);
            return;
        }
    }

    // ---- Controls ----

    private void Subscribe(bool on)
    {
        if (view is null) return;
        GarageMainMenuMediator.Wire(view.playBtn, OnPlay, on);
        GarageMainMenuMediator.Wire(view.backBtn, OnBack, on);
        GarageMainMenuMediator.Wire(view.settingsBtn, OnSettings, on);
        GarageMainMenuMediator.Wire(view.storeBtn, OnStore, on);
        foreach (Button? buy in new[] { view.buyBtn, view.buyBtn2, view.buyOldBtn, view.buyOldBtn2 })
            GarageMainMenuMediator.Wire(buy, OnBuy, on);
        GarageMainMenuMediator.Wire(view.buyAdsBtn, OnBuyByAd, on);
        GarageMainMenuMediator.Wire(view.buyAdsOldBtn, OnBuyByAd, on);
        GarageMainMenuMediator.Wire(view.nextBtn, OnNext, on);
        GarageMainMenuMediator.Wire(view.previousBtn, OnPrevious, on);
        if (view.bikeDragEventTrigger is { } trigger)
        {
            if (on)
            {
                trigger.Add(EventTriggerType.Drag, OnDrag);
                trigger.Add(EventTriggerType.EndDrag, OnEndDrag);
                trigger.Add(EventTriggerType.PointerClick, OnTap);
            }
            else
            {
                trigger.Remove(EventTriggerType.Drag, OnDrag);
                trigger.Remove(EventTriggerType.EndDrag, OnEndDrag);
                trigger.Remove(EventTriggerType.PointerClick, OnTap);
            }
        }
        // The event is static and would go on calling a removed mediator if the handler stayed
        // attached.
        if (on) BuyBikeCommand.OnBikeUpdate += UpdateButtons;
        else BuyBikeCommand.OnBikeUpdate -= UpdateButtons;
    }

    private void OnDrag(PointerEventData data) => Drag(data.Delta.X);

    private void OnEndDrag(PointerEventData data) => EndDrag();

    // A tap through the drag area reaches the bike under it.
    private void OnTap(PointerEventData data) => BikeTap.Press(data.Position, Bikes);

    /// <summary>One drag event with the pointer's horizontal movement in pixels.</summary>
    public void Drag(float dx)
    {
        _isDragging = true;
        // The sign is reversed because the row runs towards negative x: a drag of -30 pixels gives
        // velocity 30 and leads to higher indexes. Each drag event replaces the velocity rather
        // than adding to it.
        _velocity = -dx;
    }

    /// <summary>
    /// The velocity is left as it is, and LateUpdate carries it on as the fling.
    /// </summary>
    public void EndDrag() => _isDragging = false;

    private void OnBikeClick(GameObject bike)
    {
        if (bike == _selectedBike) MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageBikeClick);
    }

    private void Leave()
    {
        // A locked bike can be looked at but not taken along: leaving on one keeps the previously
        // saved index.
        if (_selectedGarageBike is { isLocked: false } bike)
        {
            Garage.SaveSelectedBikeIndex(_selectedBikeIndex);
            MonitoringActions.EventAchieved("action_bike_changed", bike.name ?? "");
        }
        _previousSelectedBike = null;
        // Dispatched after the index is saved, so a listener that reads the garage model finds the
        // new bike.
        dispatcher?.Dispatch(EventGlobal.E_ChangeMainMenuBike);
        _holderView?.SetHolders(carousel: false, turntable: true);
        GameObject.SetActive(false);
    }

    private void OnPlay()
    {
        dispatcher?.Dispatch(EventGlobal.E_RaceType);
        Leave();
    }

    private void OnBack()
    {
        dispatcher?.Dispatch(EventGlobal.E_MainMenu);
        Leave();
    }

    private void OnSettings()
    {
        dispatcher?.Dispatch(EventGlobal.E_Settings);
        Leave();
    }

    private void OnStore()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageCoins);
        // The garage is not left here; the store opens while this screen and its selection remain.
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    private void OnBuy()
    {
        if (_selectedGarageBike is not { } bike) return;
        // Having exactly the price is enough. With fewer coins the press leads to the store
        // instead, and a missing player counts as having 0.
        if ((GameController.Instance.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0) < bike.cost)
        {
            OnStore();
            return;
        }
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageMotoBuy);
        dispatcher?.Dispatch(EventGlobal.E_BuyBike, new BikeBuyData(_selectedBikeIndex, false));
    }

    private void OnBuyByAd()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnGarageGetFree);
        AdsShower? ads = AdsShower.Instance;
        if (ads is null || !ads.IsRewardedAvailable(AdsPlacement.UnblockBikeGarage) || ads.RewardedVideoAdController is not { } video) return;
        // Captured before the video starts, so the reward goes to the bike that was selected at
        // the press even if the selection changes meanwhile.
        int index = _selectedBikeIndex;
        video.ShowRewardVideo(success =>
        {
            if (success) dispatcher?.Dispatch(EventGlobal.E_BuyBike, new BikeBuyData(index, true));
        }, AdsPlacement.UnblockBikeGarage);
    }

    private void OnNext()
    {
        if (_selectedBikeIndex >= GarageBikes.Length - 1) return;
        // Ends a fling in progress, which would otherwise go on moving the holder once the step's
        // tween is over.
        _velocity = 0f;
        _selectedBikeIndex++;
        ShowBikes(false, true);
    }

    private void OnPrevious()
    {
        if (_selectedBikeIndex <= 0) return;
        _selectedBikeIndex--;
        _velocity = 0f;
        ShowBikes(false, true);
    }

    /// <summary>The back key is the Back button.</summary>
    public override void onAppBackButton() => OnBack();
}
