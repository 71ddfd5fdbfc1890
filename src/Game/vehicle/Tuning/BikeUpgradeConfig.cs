using Throttlevale.Engine;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Vehicle;

/// <summary>One bike's upgrade settings: starting value, maximum and step price of each upgrade.</summary>
[Serializable]
public class BikeUpgradeConfig
{
    public BikeUpgradePowerConfig power = new();
    public BikeUpgradeSpeedConfig speed = new();
    public BikeUpgradeBrakesConfig brakes = new();

    internal static bool IsUsable(float max)
    {
        if (max > 0f) return true;
        Log.Error("other.max <= 0");
        return false;
    }
}

[Serializable]
public class BikeUpgradePowerConfig
{
    public float value;
    public float max;
    public int price;

    /// <summary>Copies the document's part; a part with <c>max</c> &lt;= 0 is logged and ignored.</summary>
    public void Initialize(BikeUpgradePowerData other)
    {
        if (!BikeUpgradeConfig.IsUsable(other.max)) return;
        value = other.value;
        max = other.max;
        price = other.price;
    }
}

[Serializable]
public class BikeUpgradeSpeedConfig
{
    public float value;
    public float max;
    public int price;

    /// <summary>Copies the document's part; a part with <c>max</c> &lt;= 0 is logged and ignored.</summary>
    public void Initialize(BikeUpgradeSpeedData other)
    {
        if (!BikeUpgradeConfig.IsUsable(other.max)) return;
        value = other.value;
        max = other.max;
        price = other.price;
    }
}

[Serializable]
public class BikeUpgradeBrakesConfig
{
    public float value;
    public float max;
    public int price;

    /// <summary>Copies the document's part; a part with <c>max</c> &lt;= 0 is logged and ignored.</summary>
    public void Initialize(BikeUpgradeBrakesData other)
    {
        if (!BikeUpgradeConfig.IsUsable(other.max)) return;
        value = other.value;
        max = other.max;
        price = other.price;
    }
}
