using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The coins-for-ad popup, carried by "CanvasAdsReward".</summary>
public class AdsRewardView : BaseView
{
    /// <summary>Run after the reward is granted.</summary>
    public Action? AdsRewardCallback;
}
