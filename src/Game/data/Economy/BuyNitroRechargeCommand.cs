using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Data;

/// <summary>Payload of a nitro recharge: what to run once paid and the nitro settings holding the price.</summary>
public class BuyNitroRechargeEventData
{
    public Action? OnBuyAction;
    public NitroConfig? NitroConfig;

    public BuyNitroRechargeEventData(Action? onBuyAction, NitroConfig? nitroConfig)
    {
        OnBuyAction = onBuyAction;
        NitroConfig = nitroConfig;
    }
}

/// <summary>Recharge prices; nothing reads them.</summary>
[Serializable]
public class NitroBuyRechargeConfig
{
    public int[] prices = [];
}

/// <summary>Pays for a nitro recharge; short of coins, opens the store over a paused race in monetization state 2.</summary>
public class BuyNitroRechargeCommand : EconomyCommand
{
    private const int StoreMonetizationState = 2;

    public override void Execute()
    {
        if (eventData?.Data is not BuyNitroRechargeEventData data) return;
        // Without the nitro settings there is no price: the recharge is not sold rather than given away.
        if (data.NitroConfig is not { } config)
        {
            LogWarning("No nitro price; the recharge is not sold");
            return;
        }
        int state = RemoteConfigController.appController?.GetInt(GameConstants.IsNitroMonetizationState) ?? 0;
        int price = config.price;
        if (Balance < price)
        {
            if (state == StoreMonetizationState)
            {
                Time.TimeScale = 0f;
                OpenStore();
            }
            return;
        }
        Charge(price);
        data.OnBuyAction?.Invoke();
    }
}
