/*
 * Registration starts reading the reward document and connects the buttons without waiting for it.
 * Claim hands the video a callback, and Reward runs from that callback once the video reports its
 * result. Reward takes the amount from _adsRewardData, or awaits the same read through _reading if
 * it has not finished. The caller's action waits on the view as AdsRewardCallback, which Reward
 * clears on failure as well as on success.
 */
using System.Globalization;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Coins for a rewarded video: Claim hides the popup and shows the video; a successful one grants the coins of
/// "ads_reward" (once the document has been read), flies them to the counter and runs the caller's action.
/// </summary>
public class AdsRewardMediator : BaseMediator
{
    public const AdsPlacement Placement = AdsPlacement.HomeGetCoins;

    [Inject] public AdsRewardView view = null!;
    private AdsRewardData? _adsRewardData;
    private Task<AdsRewardData?>? _reading;

    public override void OnRegister()
    {
        base.OnRegister();
        _reading = ReadDocument();
        // Old listeners go first, so registering again does not make one tap claim twice.
        view.BackBtn?.OnClick.RemoveAllListeners();
        view.ClaimBtn?.OnClick.RemoveAllListeners();
        view.BackBtn?.OnClick.AddListener(Hide);
        view.ClaimBtn?.OnClick.AddListener(Claim);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        view.BackBtn?.OnClick.RemoveAllListeners();
        view.ClaimBtn?.OnClick.RemoveAllListeners();
    }

    public override void onAppBackButton() => Hide();

    private async Task<AdsRewardData?> ReadDocument()
    {
        AdsRewardData? data = await OfferDocuments.ReadAsync<AdsRewardData>(GameConstants.AdsReward, DefaultConfigPathConst.AdsRewardPath);
        _adsRewardData = data;
        // The popup may be gone when the read ends, so the view is checked before its text is set.
        if (data is not null && view.ViewIsValid && view.RewardCoinsAmount is { } text)
            text.Value = data.reward_coins_amount.ToString(CultureInfo.InvariantCulture);
        return data;
    }

    private void Hide() => view.GameObject.SetActive(false);

    private void Claim()
    {
        // Without an ad service, an available video or a controller, the tap does nothing and the
        // popup stays open.
        if (AdsShower.Instance is not { } ads || !ads.IsRewardedAvailable(Placement) || ads.RewardedVideoAdController is not { } video) return;
        video.ShowRewardVideo(success => Reward(success).Forget(), Placement);
        MenuAnalytics.EventAchieved(MonitoringActions.BtnAdsReward);
        Hide();
    }

    private async Task Reward(bool success)
    {
        if (!success)
        {
            // Dropped so that a later successful video does not run this attempt's action.
            view.AdsRewardCallback = null;
            return;
        }
        // If the read yields null, the steps below still run, with 0 coins.
        AdsRewardData? data = _adsRewardData ?? (_reading is not null ? await _reading : null);
        int coins = data?.reward_coins_amount ?? 0;
        MenuAnalytics.EventAchieved(MonitoringActions.ActionGetRewardOnHomeSuccess);
        view.FlyCoinAnim(() =>
        {
            if (PlayerCoinsService.Instance is { } service) service.Set(service.GetPlayerTotalCoins(), false);
        }, view.ClaimBtn?.RectTransform);
        dispatcher?.Dispatch(EventGlobal.E_GiveCoinsReward, new GiveCoinsRewardCommandData(coins, UpdateUiCoinsValue.None));
        ServiceManager.Instance.AchievementsManager?.SubmitProgress(GameServiceIds.achievement_view_advertising_for_receipt_of_coins,
            AchievementsManager.Progress100, null);
        // The field is cleared before the call, so an action that sets a new callback does not
        // have it wiped.
        Action? callback = view.AdsRewardCallback;
        view.AdsRewardCallback = null;
        callback?.Invoke();
    }
}
