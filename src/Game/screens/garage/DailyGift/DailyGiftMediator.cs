/*
 * Refresh turns the remote amount into the text and into the stored coin count that a claim later
 * pays. Both claim buttons end in Grant, the double one by way of a rewarded video unless the game
 * runs in the editor. Grant writes the day and hands out the coins first, then lets the view play
 * the flight, whose callback updates the counter and hides the popup. Refresh runs again whenever
 * the remote configuration or an ad becomes available, between OnRegister and OnRemove.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The daily gift: "+" and the remote amount, a claim, and a double claim after a rewarded video. A claim stores the
/// day (its local midnight), adds the coins at once and flies them to the counter, then the popup closes.
/// </summary>
public class DailyGiftMediator : BaseMediator
{
    public const AdsPlacement Placement = AdsPlacement.ClaimDaily2XRewarded;

    [Inject] public DailyGiftView view = null!;
    /// <summary>
    /// Set by Refresh together with the text, so a claim pays the amount on show.
    /// </summary>
    private int _coins;

    public override void OnRegister()
    {
        base.OnRegister();
        Refresh();
        view.ClaimBtn?.OnClick.AddListener(Claim);
        view.ClaimX2Btn?.OnClick.AddListener(ClaimX2);
        view.ClaimX2GreyBtn?.OnClick.AddListener(view.ShowTooltip);
        RemoteConfigController.OnRemoteConfigInitialized += Refresh;
        AdsShower.OnAdAvailable += Refresh;
    }

    public override void OnRemove()
    {
        base.OnRemove();
        view.ClaimBtn?.OnClick.RemoveAllListeners();
        view.ClaimX2Btn?.OnClick.RemoveAllListeners();
        view.ClaimX2GreyBtn?.OnClick.RemoveAllListeners();
        // These events are static: without the removal they would keep a closed popup's mediator
        // reachable and go on calling it.
        RemoteConfigController.OnRemoteConfigInitialized -= Refresh;
        AdsShower.OnAdAvailable -= Refresh;
    }

    /// <summary>The local midnight of the game clock's today, as Unix seconds in decimal text.</summary>
    public static string TodayMidnightUnix()
    {
        DateTime today = GameClock.Now.Date;
        // The offset is looked up for that date itself, so daylight saving is respected. At UTC+2,
        // midnight of 2 January 1970 gives 86400 - 7200 = "79200".
        var midnight = new DateTimeOffset(today, GameClock.Provider.LocalTimeZone.GetUtcOffset(today));
        return midnight.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
    }

    private void Refresh()
    {
        if (!view.ViewIsValid) return;
        // The 100 applies when there is no remote controller.
        _coins = RemoteConfigController.appController?.GetInt(GameConstants.DailyGiftCoinsCount) ?? 100;
        if (view.CoinsText is { } text) text.Value = "+" + _coins.ToString(CultureInfo.InvariantCulture);
        view.SetAdsAvailable(IsVideoAvailable);
    }

    private static bool IsVideoAvailable => Application.IsEditor || AdsShower.Instance?.IsRewardedAvailable(Placement) == true;

    private void Claim()
    {
        view.HideTooltip();
        Grant(1);
    }

    private void ClaimX2()
    {
        view.HideTooltip();
        if (Application.IsEditor)
        {
            Grant(2);
            return;
        }
        // Availability is asked again because the button shows only the state of the last Refresh.
        if (!IsVideoAvailable || AdsShower.Instance?.RewardedVideoAdController is not { } ads) return;
        ads.ShowRewardVideo(success =>
        {
            // An unsuccessful video grants nothing and stores no day, so the popup stays open for
            // another try.
            if (success) Grant(2);
        }, Placement);
    }

    private void Grant(int factor)
    {
        // The day and the coins are dealt with before the flight starts, so neither depends on the
        // animation finishing.
        Prefs.SetString(PrefsConst.DAILY_GIFT_DATE, TodayMidnightUnix());
        if (factor == 2) MonitoringActions.EventAchieved(MonitoringActions.ActionRewardOnDailyGiftSuccess);
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(factor * _coins, UpdateUiCoinsValue.None));
        view.FlyCoinAnim(factor == 2, () =>
        {
            // The total is read when the flight ends, so the counter shows the value of that
            // moment.
            if (PlayerCoinsService.Instance is { } coins) coins.Set(coins.GetPlayerTotalCoins(), false);
            view.Hide();
        });
    }
}
