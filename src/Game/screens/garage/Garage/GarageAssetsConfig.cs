namespace Throttlevale.Game.Screens;

/// <summary>The garage sceneries in their editor order.</summary>
public class GarageAssetsConfig
{
    public GarageAsset[] Assets = [];
}
