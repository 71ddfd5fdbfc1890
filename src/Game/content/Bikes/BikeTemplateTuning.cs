using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>
/// The tuning assets a race bike template carries: its bike, engine, steering and gearbox records, its upgrade
/// settings and the upgrade mapping shared by all bikes. The race set-up reads them through the player view.
/// </summary>
public sealed class BikeTemplateTuning : Component
{
    public BikeConfigAsset bikeConfig = new();
    public EngineConfigAsset engineConfig = new();
    public SteerConfigAsset steerConfig = new();
    public GearboxConfigAsset gearboxConfig = new();
    public BikeUpgradeConfigAsset bikeUpgradeConfig = new();
    public BikeUpgradeGlobalConfigAsset bikeUpgradeGlobalConfig = new(BikeTemplates.UpgradeMapping());

    /// <summary>Hands the assets and the bike to a player view.</summary>
    public void FillView(PlayerControllerView view, BikeController bike)
    {
        view.bikeConfig = bikeConfig;
        view.engineConfig = engineConfig;
        view.steerConfig = steerConfig;
        view.gearboxConfig = gearboxConfig;
        view.bikeUpgradeConfig = bikeUpgradeConfig;
        view.bikeUpgradeGlobalConfig = bikeUpgradeGlobalConfig;
        view.bikeController = bike;
        view.carController = bike;
    }
}
