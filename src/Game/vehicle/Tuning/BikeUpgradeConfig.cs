namespace Throttlevale.Game.Vehicle;

/// <summary>One bike's upgrade settings: starting value, maximum and step price of each upgrade.</summary>
[Serializable]
public class BikeUpgradeConfig
{
    public BikeUpgradePowerConfig power = new();
    public BikeUpgradeSpeedConfig speed = new();
    public BikeUpgradeBrakesConfig brakes = new();
}

[Serializable]
public class BikeUpgradePowerConfig
{
    public float value;
    public float max;
    public int price;
}

[Serializable]
public class BikeUpgradeSpeedConfig
{
    public float value;
    public float max;
    public int price;
}

[Serializable]
public class BikeUpgradeBrakesConfig
{
    public float value;
    public float max;
    public int price;
}
