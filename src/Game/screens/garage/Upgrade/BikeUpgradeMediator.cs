/*
 * Runs the upgrade screen for the bike at the shared selected index. OnRegister fixes the lock
 * state, shows the turntable, wires the buttons and fills the rows; OnRemove undoes the wiring. A
 * buy button sends its event through Buy, which then reads the rows and coins again, while the
 * commands' static OnSuccess events trigger the upgrade effect. The handlers that leave for
 * another screen dispatch that screen's event and then hide this object; the store handler only
 * dispatches.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The bike upgrade screen: buys power, speed and brakes steps for the bike on the turntable.</summary>
public class BikeUpgradeMediator : TurntableScreen
{
    [Inject] public BikeUpgradeView? view;
    /// <summary>
    /// Set once in OnRegister and only read afterwards, so a change of the bike's lock shows here
    /// at the next registration.
    /// </summary>
    private bool _isLocked;

    public override void OnRegister()
    {
        base.OnRegister();
        UI.HasOpenedBikeUpgradeScreen = true;
        GarageBike[] bikes = HolderView?.GarageBikesHolder.GarageBikes ?? [];
        int index = UI.UiSelectedBikeIndex;
        // The bounds are tested first so that the array is never read outside its range. An index
        // out of range or an empty slot counts as not locked.
        _isLocked = index >= 0 && index < bikes.Length && bikes[index] is { isLocked: true };
        spin.Reset();
        Garage.GetSelectedBikeIndex();
        HolderView?.SetHolders(carousel: false, turntable: true);
        ReadCoinsRewardFlag();
        dispatcher?.Dispatch(EventGlobal.E_ChangeMainMenuBike, new ChangeMainMenuBikeCommand.InData(index));
        // Subscribe also binds the offer and reward widgets, so it runs before
        // RefreshOfferAndReward.
        Subscribe(true);
        ShowCoins(view?.coinTxt);
        reward.Hide();
        RefreshOfferAndReward();
        RefreshUpgrades();
        isOpen = true;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        isOpen = false;
        Subscribe(false);
    }

    /// <summary>
    /// One list serves both directions: a button added here is wired and unwired by the same line.
    /// Without a view nothing is attached or detached.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (view is null) return;
        if (on) BindOfferAndReward(view.specialOfferBtn, view.specialOfferTimerHours, view.specialOfferTimerMinutes,
            view.specialOfferTimerSeconds, view.adsRewardBtn, view.adsRewardAmount);
        WireDrag(view.dragEventTrigger, OnTurntableDrag, null, on);
        if (on)
        {
            // These events are static and outlive the screen, so each handler added here needs its
            // removal below; otherwise a removed mediator would stay referenced and still play the
            // effect.
            BikeUpgradeBuyPowerCommand.OnSuccess += PlayUpgradeEffect;
            BikeUpgradeBuySpeedCommand.OnSuccess += PlayUpgradeEffect;
            BikeUpgradeBuyBrakesCommand.OnSuccess += PlayUpgradeEffect;
        }
        else
        {
            BikeUpgradeBuyPowerCommand.OnSuccess -= PlayUpgradeEffect;
            BikeUpgradeBuySpeedCommand.OnSuccess -= PlayUpgradeEffect;
            BikeUpgradeBuyBrakesCommand.OnSuccess -= PlayUpgradeEffect;
        }
        GarageMainMenuMediator.Wire(view.buyPowerBtn?.button, OnBuyPower, on);
        GarageMainMenuMediator.Wire(view.buySpeedBtn?.button, OnBuySpeed, on);
        GarageMainMenuMediator.Wire(view.buyBrakesBtn?.button, OnBuyBrakes, on);
        GarageMainMenuMediator.Wire(view.backBtn, OnBack, on);
        GarageMainMenuMediator.Wire(view.playBtnView?.PlayBtn, OnPlay, on);
        GarageMainMenuMediator.Wire(view.garageBtn, OnGarage, on);
        GarageMainMenuMediator.Wire(view.settingsBtn, OnSettings, on);
        GarageMainMenuMediator.Wire(view.storeBtn, OnStore, on);
        GarageMainMenuMediator.Wire(view.specialOfferBtn, OnSpecialOfferHiding, on);
        GarageMainMenuMediator.Wire(view.adsRewardBtn, OnCoinsReward, on);
        GarageMainMenuMediator.Wire(view.rateUsBtn, OnRateUs, on);
        SubscribeRemote(on);
    }

    private void PlayUpgradeEffect()
    {
        HolderView?.PlayUpgradeEffect();
        Garage.BikeClickHandler?.Upgrade();
    }

    /// <summary>The three rows from the bike's stored values and its own prices.</summary>
    public void RefreshUpgrades()
    {
        if (view is null) return;
        // Play and the lock object are set before the early return below, so they are right even
        // when the rows cannot be filled.
        view.playBtnView?.SetPlayBtnInteractable(!_isLocked);
        view.lockedObj?.SetActive(_isLocked);
        GarageBikesHolder? holder = HolderView?.GarageBikesHolder;
        GarageBike[] bikes = holder?.GarageBikes ?? [];
        int i = UI.UiSelectedBikeIndex;
        BikeUpgradeService? service = ServiceManager.Instance.BikeUpgradeService;
        // Without a holder, a service, a valid index or a bike id the rows keep what they last
        // showed.
        if (holder is null || service is null || i < 0 || i >= bikes.Length || bikes[i]?.id is not { } id) return;
        // A bike without a price entry shows a price of 0 in each row.
        Vehicle.BikeUpgradeConfig? prices = holder.BikeUpgrades.ConfigFor(id);
        Row(view.buyPowerBtn, view.SetPower, view.powerCoinsText, service.GetBikeUpgradePower(id), service.GetBikeUpgradePowerMax(id), prices?.power.price ?? 0);
        Row(view.buySpeedBtn, view.SetSpeed, view.speedCoinsText, service.GetBikeUpgradeSpeed(id), service.GetBikeUpgradeSpeedMax(id), prices?.speed.price ?? 0);
        Row(view.buyBrakesBtn, view.SetBrakes, view.brakesCoinsText, service.GetBikeUpgradeBrakes(id), service.GetBikeUpgradeBrakesMax(id), prices?.brakes.price ?? 0);
    }

    // A row at or past its maximum, or with no maximum at all, cannot be bought.
    private void Row(BuyUpgradeBuyItemView? buy, Action<float, float> set, Text? priceText, float value, float max, int price)
    {
        // A locked bike hides the button altogether; an unlocked one shows it, enabled by value
        // and max alone. With max 100, a value of 40 can be bought and a value of 100 cannot.
        if (buy is not null)
        {
            buy.GameObject.SetActive(!_isLocked);
            buy.SetInteractable(max > 0f && value < max);
        }
        set(value, max);
        if (priceText is not null) priceText.Value = price.ToString();
    }

    /// <summary>
    /// Rows and coins are read again once the dispatch returns, so they show what the command has
    /// changed by then. The same refresh runs whether or not the purchase went through.
    /// </summary>
    private void Buy(string action, EventGlobal buy)
    {
        MonitoringActions.EventBtnClicked(action);
        dispatcher?.Dispatch(buy);
        RefreshUpgrades();
        ShowCoins(view?.coinTxt);
    }

    private void OnBuyPower() => Buy(MonitoringActions.BtnBikeUpgradeBuyPower, EventGlobal.E_BikeUpgradeBuyPower);

    private void OnBuySpeed() => Buy(MonitoringActions.BtnBikeUpgradeBuySpeed, EventGlobal.E_BikeUpgradeBuySpeed);

    private void OnBuyBrakes() => Buy(MonitoringActions.BtnBikeUpgradeBuyBraking, EventGlobal.E_BikeUpgradeBuyBrakes);

    private void OnBack()
    {
        // The way back depends on which screen serves as home: the garage main menu or the plain
        // main menu.
        dispatcher?.Dispatch(UI.IsHomeAsGarage ? EventGlobal.E_GarageMainMenuSceneStart : EventGlobal.E_MainMenu);
        GameObject.SetActive(false);
    }

    private void OnPlay()
    {
        if (AppInitializer.Instance?.InternetConnection == true) AdsShower.Instance?.LoadAd(AdType.Interstitial);
        dispatcher?.Dispatch(EventGlobal.E_RaceType);
        GameObject.SetActive(false);
        // The garage menu may be inactive while this screen is up, so the search includes inactive
        // objects; without that the changed bike might not be saved before the race.
        EngineObject.FindFirstObjectByType<GarageMainMenuMediator>(includeInactive: true)?.TryToSaveChangedBike(true);
        HolderView?.SetHolders(carousel: false, turntable: false);
    }

    private void OnGarage()
    {
        dispatcher?.Dispatch(EventGlobal.E_Garage);
        GameObject.SetActive(false);
    }

    private void OnSettings()
    {
        dispatcher?.Dispatch(EventGlobal.E_Settings);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike the other navigation handlers, this one leaves the screen active.
    /// </summary>
    private void OnStore() => dispatcher?.Dispatch(EventGlobal.E_Store);
}
