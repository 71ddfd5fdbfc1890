namespace Throttlevale.Game.Data;

/// <summary>The per-bike power, speed and brakes upgrades bought.</summary>
public class BikeUpgradeService
{
    /// <summary>Run once by the service locator when it starts.</summary>
    public void Init()
    {
    }
}
