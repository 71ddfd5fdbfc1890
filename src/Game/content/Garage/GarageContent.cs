using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>
/// The garage data: the bike holder template "Prefabs/BikeVisualizer/GarageBikesHolderView" and the garage bike
/// asset the start-up object carries (the default garage list, the upgrade mapping and each bike's upgrade settings).
/// </summary>
public static class GarageContent
{
    /// <summary>The one garage bike asset of a run, shared by the start-up object and the garage's bike carousel.</summary>
    public const string GarageBikesHolderPath = "Settings/GarageBikesHolder";

    public static void Register()
    {
        Resources.RegisterTemplate(GameController.GarageBikesHolderViewPath, BuildHolderView);
        Resources.RegisterAsset(GarageBikesHolderPath, CreateGarageBikesHolder);
    }

    /// <summary>The run's garage bike asset, made from the default documents on first use.</summary>
    public static GarageBikesHolder LoadGarageBikesHolder()
    {
        if (!Resources.Exists(GarageBikesHolderPath)) Resources.RegisterAsset(GarageBikesHolderPath, CreateGarageBikesHolder);
        return Resources.Load<GarageBikesHolder>(GarageBikesHolderPath)!;
    }

    private static GameObject BuildHolderView()
    {
        var root = new GameObject(nameof(GarageBikesHolderView));
        root.AddComponent<GarageBikesHolderView>().garageBikesHolder = LoadGarageBikesHolder();
        return root;
    }

    /// <summary>A new garage bike asset from the default documents; each bike's settings carry its id.</summary>
    public static GarageBikesHolder CreateGarageBikesHolder()
    {
        GarageBikesDataModel bikes = Document<GarageBikesDataModel>(GameConstants.GarageConfig) ?? new GarageBikesDataModel { garageBikes = [] };
        var configs = new List<BikeUpgradeConfigAsset>();
        foreach (GarageBike? bike in bikes.garageBikes ?? [])
        {
            var config = new BikeUpgradeConfig();
            if (bike?.id is not null && Document<BikeData>(bike.id) is { } data) GameController.SetupConfigsBikeUpgrade(data, config);
            configs.Add(new BikeUpgradeConfigAsset(config, bike?.id));
        }
        var holder = new GarageBikesHolder();
        holder.SetGarageBikesDataModel(bikes);
        holder.bikeUpgrades = new BikeUpgradesAsset
        {
            globalConfig = new BikeUpgradeGlobalConfigAsset(BikeTemplates.UpgradeMapping()),
            bikeConfigs = configs.ToArray(),
        };
        return holder;
    }

    private static T? Document<T>(string key) where T : class
    {
        foreach ((string k, string path) in DefaultConfigPathConst.Documents)
            if (k == key) return FieldJson.FromJson<T>(DefaultConfigPathConst.LoadConfig(path));
        return null;
    }
}
