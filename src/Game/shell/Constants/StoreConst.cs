namespace Throttlevale.Game.Shell;

/// <summary>Item ids of the three coin packs in the remote store document.</summary>
public static class StoreConst
{
    public const string SmallCoins = "small_coins";
    public const string MediumCoins = "medium_coins";
    public const string LargeCoins = "large_coins";
}
