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

/// <summary>One bike's upgrade settings, with the id of the garage bike they belong to.</summary>
public sealed class BikeUpgradeConfigAsset : ConfigAsset<BikeUpgradeConfig>
{
    public string? bikeId;

    public BikeUpgradeConfigAsset()
    {
    }

    public BikeUpgradeConfigAsset(BikeUpgradeConfig model, string? bikeId = null) : base(model)
    {
        this.bikeId = bikeId;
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

/// <summary>
/// The upgrade settings of all garage bikes, each entry found by its bike id: the garage list in force may hold the
/// bikes in another order.
/// </summary>
public sealed class BikeUpgradesAsset
{
    public BikeUpgradeGlobalConfigAsset globalConfig = new();
    public BikeUpgradeConfigAsset[] bikeConfigs = [];

    /// <summary>The settings of the bike with this id; null when it has none.</summary>
    public BikeUpgradeConfig? ConfigFor(string? bikeId)
    {
        if (bikeId is null) return null;
        foreach (BikeUpgradeConfigAsset? config in bikeConfigs)
            if (config?.bikeId == bikeId) return config.Model;
        return null;
    }
}
