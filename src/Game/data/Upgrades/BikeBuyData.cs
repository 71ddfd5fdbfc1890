namespace Throttlevale.Game.Data;

/// <summary>Payload of the bike purchase: the bike's index in the garage list and whether a watched ad pays for it.</summary>
public class BikeBuyData
{
    public int ID;
    public bool IsBuyForAds;

    public BikeBuyData(int id, bool isBuyForAds)
    {
        ID = id;
        IsBuyForAds = isBuyForAds;
    }
}
