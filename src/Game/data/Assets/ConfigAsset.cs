using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Data;

/// <summary>An editor-set asset holding one tuning object.</summary>
public abstract class ConfigAsset<T> where T : new()
{
    protected T model;

    protected ConfigAsset() : this(new T())
    {
    }

    protected ConfigAsset(T model)
    {
        this.model = model;
    }

    public T Model => model;
}

/// <summary>One bike's upgrade settings.</summary>
public sealed class BikeUpgradeConfigAsset : ConfigAsset<BikeUpgradeConfig>
{
    public BikeUpgradeConfigAsset()
    {
    }

    public BikeUpgradeConfigAsset(BikeUpgradeConfig model) : base(model)
    {
    }
}

/// <summary>The upgrade mapping shared by all bikes.</summary>
public sealed class BikeUpgradeGlobalConfigAsset : ConfigAsset<BikeUpgradeGlobalConfig>
{
    public BikeUpgradeGlobalConfigAsset()
    {
    }

    public BikeUpgradeGlobalConfigAsset(BikeUpgradeGlobalConfig model) : base(model)
    {
    }
}

/// <summary>The upgrade settings of all garage bikes; entry i of <see cref="bikeConfigs"/> belongs to garage bike i.</summary>
public sealed class BikeUpgradesAsset
{
    public BikeUpgradeGlobalConfigAsset globalConfig = new();
    public BikeUpgradeConfigAsset[] bikeConfigs = [];
}
