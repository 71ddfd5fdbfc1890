using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>Opens the store; a <see cref="StoreEventData"/> payload gives the store its closing callback.</summary>
public class UIStoreShowCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.STORE;

    public override void Execute()
    {
        ScreenAnalytics.Report(MonitoringActions.ScrShop);
        StoreScreenView? view = ShowScreenOverlay<StoreScreenView>(DialogNamesConst.STORE);
        if (eventData?.Data is StoreEventData data && view is not null) view.OnRemoveAction = data.OnRemoveAction;
    }
}

/// <summary>Opens the coins-for-ad popup with the payload, when it is an action, as its reward callback.</summary>
public class UIAdsRewardShowCommand : UIScreenShowCommand
{
    public override int CanvasOrderLayer => SortingOrderConst.SPECIAL_OFFER;

    public override void Execute()
    {
        ScreenAnalytics.Report(MonitoringActions.ScrAdsReward);
        AdsRewardView? view = ShowScreenOverlay<AdsRewardView>(DialogNamesConst.ADS_REWARD);
        if (view is not null) view.AdsRewardCallback = eventData?.Data as Action;
    }
}
