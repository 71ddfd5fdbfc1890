using Throttlevale.UI;

namespace Throttlevale.Game.Data;

/// <summary>The editor-set garage asset: the bike list in force, the bike pictures and the per-bike upgrade settings.</summary>
public class GarageBikesHolder
{
    public GarageBikesDataModel garageBikesDataModel = new() { garageBikes = [] };

    /// <summary>One picture per garage bike.</summary>
    public Sprite[] bikeImages = [];

    public BikeUpgradesAsset bikeUpgrades = new();

    public GarageBike[] GarageBikes => garageBikesDataModel?.garageBikes ?? [];

    public GarageBikesDataModel GarageBikesDataModel => garageBikesDataModel;

    public BikeUpgradesAsset BikeUpgrades => bikeUpgrades;

    public Sprite[] BikeImages => bikeImages;

    public void SetGarageBikesDataModel(GarageBikesDataModel model) => garageBikesDataModel = model;
}
