using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;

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

    /// <summary>The garage sceneries in their order: the default first, then those a remote flag switches on.</summary>
    public static GarageAssetsConfig CreateGarageAssetsConfig() => new()
    {
        Assets =
        [
            new GarageAsset { name = GarageSceneries.Default, isDefault = true },
            new GarageAsset { name = GarageSceneries.Industrial, enableFlagName = GarageAsset.GarageAssetsFlags[0] },
        ],
    };

    private static GameObject BuildHolderView()
    {
        var root = new GameObject(nameof(GarageBikesHolderView));
        var carousel = new GameObject("BikesSelectorHolder");
        carousel.Transform.SetParent(root.Transform, false);
        var turntable = new GameObject("CurrentBikeHolder");
        turntable.Transform.SetParent(root.Transform, false);
        GarageBikesHolderView view = root.AddComponent<GarageBikesHolderView>();
        view.garageBikesHolder = LoadGarageBikesHolder();
        view.garageAssetConfig = CreateGarageAssetsConfig();
        view.bikesSelectorHolder = carousel;
        view.currentBikeHolder = turntable;
        view.upgradeParticle = SparkBurst(root);
        return root;
    }

    // The burst of sparks around the bike when an upgrade is bought.
    private static ParticleSystem SparkBurst(GameObject parent)
    {
        var go = new GameObject("Upgrade Sparks");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.2f, 0f);
        go.Transform.EulerAngles = new System.Numerics.Vector3(-90f, 0f, 0f);
        ParticleSystem sparks = go.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Looping = false;
        sparks.Duration = 1.2f;
        sparks.EmissionRate = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 90));
        sparks.Bursts.Add(new ParticleBurst(0.15f, 50));
        sparks.MaxParticles = 160;
        sparks.StartLifetime = new ParticleRange(0.5f, 1.1f);
        sparks.StartSpeed = new ParticleRange(2.5f, 6f);
        sparks.StartSize = new ParticleRange(0.05f, 0.12f);
        sparks.StartColor = new Color(1f, 0.86f, 0.35f);
        sparks.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        sparks.EndSizeFactor = 0.3f;
        sparks.GravityModifier = 1.2f;
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 55f;
        sparks.ShapeRadius = 1.2f;
        sparks.Additive = true;
        return sparks;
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
        holder.bikeImages = GarageBikeImages.For(BikeTemplates.Bikes.Select(b => (string?)b.Id));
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
