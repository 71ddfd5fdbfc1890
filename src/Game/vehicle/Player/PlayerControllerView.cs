using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Vehicle;

/// <summary>The player's race bike view: the bike's link to the rest of the game.</summary>
public class PlayerControllerView : View
{
    public BikeConfigAsset? bikeConfig;
    public EngineConfigAsset? engineConfig;
    public SteerConfigAsset? steerConfig;
    public GearboxConfigAsset? gearboxConfig;
    public Throttlevale.Game.Data.BikeUpgradeGlobalConfigAsset? bikeUpgradeGlobalConfig;
    public Throttlevale.Game.Data.BikeUpgradeConfigAsset? bikeUpgradeConfig;
    public BikeController? bikeController;
    public CarController? carController;

    /// <summary>The rider object (written by the race set-up); without a parent while thrown as a ragdoll.</summary>
    public GameObject? rider;
}
