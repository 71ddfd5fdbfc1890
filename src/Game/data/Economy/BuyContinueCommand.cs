using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;

namespace Throttlevale.Game.Data;

/// <summary>Payload of the store screen: what to run when it closes.</summary>
public class StoreEventData
{
    public Action? OnRemoveAction;

    public StoreEventData(Action? onRemoveAction) => OnRemoveAction = onRemoveAction;
}

/// <summary>Pays for a continue and revives; short of coins, holds the popup over a paused race and opens the store.</summary>
public class BuyContinueCommand : EconomyCommand
{
    public override void Execute()
    {
        // Without the missions settings there is no price: the continue is not sold rather than given away.
        if (GameController.Instance.InGameSceneModel?.missionsDataModel is not { } missions)
        {
            LogWarning("No continue price; the continue is not sold");
            return;
        }
        int price = missions.amount_coins_for_missions_continue;
        ContinueMediator? popup = EngineObject.FindFirstObjectByType<ContinueMediator>();
        if (popup is null)
        {
            LogError("Continue popup not found");
            return;
        }
        if (Balance >= price)
        {
            if (MainPlayer is { } player) player.TotalCoins -= price;
            SaveCoins();
            SaveScore();
            popup.RecoveryPlayer();
            return;
        }
        Time.TimeScale = 0f;
        popup.Block(true);
        OpenStore(new StoreEventData(popup.OnStoreClosed));
    }
}
