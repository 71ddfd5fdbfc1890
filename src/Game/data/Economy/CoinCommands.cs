using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>Payload of a coin reward: the amount and how coin displays follow.</summary>
public class GiveCoinsRewardCommandData
{
    public int Coins;
    public UpdateUiCoinsValue UpdateUiCoins;

    public GiveCoinsRewardCommandData(int coins, UpdateUiCoinsValue updateUiCoins)
    {
        Coins = coins;
        UpdateUiCoins = updateUiCoins;
    }
}

/// <summary>Adds a reward to the balance, counts it as earned, saves and refreshes the displays.</summary>
public class GiveCoinsRewardCommand : EconomyCommand
{
    public override void Execute()
    {
        (int amount, UpdateUiCoinsValue mode) = eventData?.Data switch
        {
            int coins => (coins, UpdateUiCoinsValue.Instant),
            GiveCoinsRewardCommandData data => (data.Coins, data.UpdateUiCoins),
            _ => (0, UpdateUiCoinsValue.Instant),
        };
        if (MainPlayer is { } player) player.TotalCoins += amount;
        AnalyticsConst.SaveAnalyticsCoins(amount);
        SaveCoins();
        SaveScore();
        dispatcher?.Dispatch(EventGlobal.E_UpdateUICoins, mode);
    }
}

/// <summary>Adds coins and the race's score to the main player and saves both.</summary>
public class SaveScoreCommand : EconomyCommand
{
    public override void Execute()
    {
        if (eventData?.Data is not int coins || MainPlayer is not { } player) return;
        player.TotalCoins += coins;
        player.TotalScore += player.Level.TotalScore;
        SaveCoins();
        SaveScore();
        AnalyticsConst.SaveAnalyticsCoins(player.Level.TotalCoins);
    }
}
