/*
 * Runs the home screen that shows one bike on the turntable. Registration prepares the shared bike
 * holder, the coin text and the offer and reward buttons, and sets isOpen last, which lets the
 * inherited Update spin the bike and redraw the countdown. Removal clears that flag and unhooks
 * the same handlers. The play, garage and settings handlers dispatch a global event and then
 * deactivate this object.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The classic home: the ridden bike on the turntable, play, the swipe garage, settings, store and offers.</summary>
public class MainMenuMediator : TurntableScreen
{
    [Inject] public MainMenuView? view;

    public override void OnRegister()
    {
        base.OnRegister();
        Garage.GetSelectedBikeIndex();
        HolderView?.SetHolders(carousel: false, turntable: true);
        HolderView?.EnsureScenery();
        ReadCoinsRewardFlag();
        dispatcher?.Dispatch(EventGlobal.E_ChangeMainMenuBike);
        // Binds the offer and reward widgets as well as the handlers, so it has to come before the
        // refresh below, which works through the helpers it fills.
        Subscribe(true);
        ShowCoins(view?.coinTxt);
        reward.Hide();
        RefreshOfferAndReward();
        spin.Reset();
        isOpen = true;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        isOpen = false;
        Subscribe(false);
    }

    private void Subscribe(bool on)
    {
        // Wiring and unwiring share one list, so a handler added here is also removed by OnRemove.
        // The widget binding is needed only on the way in.
        if (view is null) return;
        if (on) BindOfferAndReward(view.specialOfferBtn, view.specialOfferTimerHours, view.specialOfferTimerMinutes,
            view.specialOfferTimerSeconds, view.adsRewardBtn, view.adsRewardAmount);
        WireDrag(view.dragEventTrigger, OnTurntableDrag, OnBikeClick, on);
        GarageMainMenuMediator.Wire(view.playBtn, OnPlay, on);
        GarageMainMenuMediator.Wire(view.garageBtn, OnGarage, on);
        GarageMainMenuMediator.Wire(view.settingsBtn, OnSettings, on);
        GarageMainMenuMediator.Wire(view.storeBtn, OnStore, on);
        GarageMainMenuMediator.Wire(view.specialOfferBtn, OnSpecialOfferHiding, on);
        GarageMainMenuMediator.Wire(view.adsRewardBtn, OnCoinsReward, on);
        GarageMainMenuMediator.Wire(view.rateUsBtn, OnRateUs, on);
        SubscribeRemote(on);
    }

    private void OnPlay()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomePlay);
        dispatcher?.Dispatch(EventGlobal.E_RaceType);
        GameObject.SetActive(false);
        // Play turns off both bike holders, while the garage and settings handlers do not touch
        // them.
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

    private void OnStore()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeCoins);
        // This object is left active here, unlike in the handlers above.
        dispatcher?.Dispatch(EventGlobal.E_Store);
    }

    private static void OnBikeClick(PointerEventData data) => MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeBikeClick);
}
