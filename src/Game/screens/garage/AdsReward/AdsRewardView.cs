using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The coins-for-ad popup's widgets, carried by "CanvasAdsReward".</summary>
public class AdsRewardView : BaseView
{
    public Button? claimBtn;
    public Button? backBtn;
    public Text? rewardCoinsAmount;
    public FlyRewardAnimView? flyRewardAnimView;
    public RectTransform? flyTo;

    /// <summary>Run once after a successful reward; set by the screen command from the event's payload.</summary>
    public Action? AdsRewardCallback;

    public Button? ClaimBtn => claimBtn;
    public Button? BackBtn => backBtn;
    public Text? RewardCoinsAmount => rewardCoinsAmount;

    /// <summary>Flies the coins from a widget (the Claim button) to the counter.</summary>
    public void FlyCoinAnim(Action? onComplete, RectTransform? from)
    {
        if (flyRewardAnimView is null || from is null || flyTo is null)
        {
            onComplete?.Invoke();
            return;
        }
        flyRewardAnimView.FlyRewardAnimation(from, flyTo, onComplete);
    }
}
