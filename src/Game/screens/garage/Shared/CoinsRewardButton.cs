using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The home screens' coins-for-ad button: shown while "ads_reward" is on and a video is ready; opens the popup, or,
/// with the popup switched off, plays the video and grants the coins.
/// </summary>
public sealed class CoinsRewardButton
{
    public const string RemoteKey = "ads_reward";
    public GameObject? button;
    public Text? amount;
    private AdsRewardData? _adsRewardData;

    public static AdsRewardData? Read() => RemoteConfigController.appController?.GetJSON<AdsRewardData>(RemoteKey);

    public void Refresh()
    {
        _adsRewardData = Read();
        if (amount is not null) amount.Value = (_adsRewardData?.reward_coins_amount ?? 0).ToString();
        button?.SetActive(_adsRewardData is { enabled: true } && AdsShower.Instance?.IsRewardedAvailable(AdsPlacement.HomeGetCoins) == true);
    }

    public void Hide() => button?.SetActive(false);

    /// <summary>The press: the popup, or the video whose success runs <paramref name="onReward"/> with the amount.</summary>
    public static void Click(bool isCoinsRewardDialogDisabled, IEventDispatcher<EventGlobal>? dispatcher, Action<int> onReward)
    {
        if (!isCoinsRewardDialogDisabled)
        {
            dispatcher?.Dispatch(EventGlobal.E_AdsReward);
            return;
        }
        AdsShower? ads = AdsShower.Instance;
        if (ads is null || !ads.IsRewardedAvailable(AdsPlacement.HomeGetCoins) || ads.RewardedVideoAdController is not { } video) return;
        video.ShowRewardVideo(success =>
        {
            if (!success) return;
            MonitoringActions.EventAchieved("action_get_reward_on_home_success");
            onReward(Read()?.reward_coins_amount ?? 0);
        }, AdsPlacement.HomeGetCoins);
        MonitoringActions.EventAchieved(MonitoringActions.BtnAdsReward);
    }
}
