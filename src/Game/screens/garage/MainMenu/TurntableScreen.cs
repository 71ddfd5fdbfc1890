/*
 * Supplies what screens with a bike on the turntable have in common: turning it by drag or over
 * time, ticking the offer countdown and running the coins-for-ad button. A subclass binds its
 * widgets with BindOfferAndReward, attaches input and events with WireDrag and SubscribeRemote,
 * and sets isOpen; until then Update does nothing. Calling the two wiring methods with false
 * undoes them, which matters because the remote and ad events are static and would otherwise keep
 * calling a removed screen.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// What the classic home and the bike upgrade screen share: the turntable spin, the offer countdown redrawn every
/// frame, the coins-for-ad button and the coin text.
/// </summary>
public abstract class TurntableScreen : BaseMediator
{
    public const float SpinDelaySeconds = 5f;

    protected readonly BikeSpin spin = new(SpinDelaySeconds, BikeSpin.StopAtZero);
    protected readonly SpecialOfferButton offer = new();
    protected readonly CoinsRewardButton reward = new();
    protected bool isCoinsRewardDialogDisabled;
    protected bool isOpen;

    public BikeSpin Spin => spin;

    protected static GameController Game => GameController.Instance;
    protected static UIController UI => UIController.Instance;
    protected static BikesGarageModel Garage => Game.BikesGarageModel;
    /// <summary>
    /// A destroyed holder is turned into null here, so callers need only a null check. Turntable
    /// builds on this and is looked up afresh on each use, so a changed holder is picked up without
    /// any notice.
    /// </summary>
    protected static GarageBikesHolderView? HolderView => Garage.GarageBikesHolderView.IsAlive() ? Garage.GarageBikesHolderView : null;
    protected static Transform? Turntable => HolderView?.CurrentBikeHolder?.Transform;

    /// <summary>
    /// While no remote configuration controller exists, the flag falls back to true, so the dialog
    /// counts as disabled.
    /// </summary>
    protected void ReadCoinsRewardFlag() =>
        isCoinsRewardDialogDisabled = RemoteConfigController.appController?.GetBooleanValue("is_coins_reward_dialog_disabled") ?? true;

    protected static void ShowCoins(Text? text)
    {
        if (text is null) return;
        // A missing player model or main player shows as 0 coins instead of leaving the old text.
        int coins = Game.PlayersHolderModel?.MainPlayer?.TotalCoins ?? 0;
        text.Value = coins.ToString(TextSettingsConst.TextCoinsFormat, TextSettingsConst.TextCultureSettings);
    }

    protected void BindOfferAndReward(Button? offerButton, Text? hours, Text? minutes, Text? seconds, Button? rewardButton, Text? amount)
    {
        // A missing button or text is stored as null, replacing whatever the helper held before.
        offer.button = offerButton?.GameObject;
        offer.hours = hours;
        offer.minutes = minutes;
        offer.seconds = seconds;
        reward.button = rewardButton?.GameObject;
        reward.amount = amount;
    }

    protected void RefreshOfferAndReward()
    {
        offer.Refresh(waitForRemote: false);
        reward.Refresh();
    }

    protected void SubscribeRemote(bool on)
    {
        // Calls must be paired: C# events keep duplicate handlers, so a second call with true
        // would run the refresh twice per event, and one call with false would remove only one of
        // them.
        if (on)
        {
            RemoteConfigController.OnRemoteConfigInitialized += RefreshOfferAndReward;
            AdsShower.OnAdAvailable += RefreshOfferAndReward;
        }
        else
        {
            RemoteConfigController.OnRemoteConfigInitialized -= RefreshOfferAndReward;
            AdsShower.OnAdAvailable -= RefreshOfferAndReward;
        }
    }

    protected static void WireDrag(EventTrigger? trigger, Action<PointerEventData> drag, Action<PointerEventData>? click, bool on)
    {
        if (trigger is null) return;
        if (on)
        {
            trigger.Add(EventTriggerType.Drag, drag);
            if (click is not null) trigger.Add(EventTriggerType.PointerClick, click);
        }
        else
        {
            trigger.Remove(EventTriggerType.Drag, drag);
            if (click is not null) trigger.Remove(EventTriggerType.PointerClick, click);
        }
    }

    /// <summary>
    /// Only the horizontal part of the drag turns the bike.
    /// </summary>
    protected void OnTurntableDrag(PointerEventData data) => spin.Drag(Turntable, data.Delta.X);

    /// <summary>The coins-for-ad press; a watched video grants the plain amount, the display follows at once.</summary>
    protected void OnCoinsReward()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeGetCoinsPromo);
        // The coin amount arrives only when Click runs this callback; the grant itself is left to
        // whatever handles E_GiveCoinsReward.
        CoinsRewardButton.Click(isCoinsRewardDialogDisabled, dispatcher, coins => dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, coins));
    }

    protected void OnSpecialOfferHiding()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeGetStarterPackPromo);
        dispatcher?.Dispatch(EventGlobal.E_SpecialOffer);
        GameObject.SetActive(false);
    }

    protected static void OnRateUs()
    {
        MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomeRateUs);
        StorePage.Open();
    }

    protected override void Update()
    {
        if (!isOpen) return;
        spin.Tick(Turntable, Time.DeltaTime);
        offer.Tick(skipUnchanged: false);
    }

    /// <summary>The back key quits.</summary>
    public override void onAppBackButton() => StorePage.Quit();
}
