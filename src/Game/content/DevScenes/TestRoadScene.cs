using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "test-road": a long straight four-lane road along +X that ends in a drop, obstacle boxes
/// on it, a race bike (<see cref="BikeName"/>, "bike_1" by default) in a lane at the start, set up as for a race,
/// a chase camera and the control layouts.
/// </summary>
public static class TestRoadScene
{
    public const string Name = "test-road";
    public const string RoadTag = "road";

    /// <summary>The road runs from <see cref="RoadStartX"/> to <see cref="RoadEndX"/>, with wide shoulders; past the end the bike falls.</summary>
    public const float RoadStartX = -40f;
    public const float RoadEndX = 1960f;

    /// <summary>Where the bike starts: the second lane from the right, at X 0.</summary>
    public static readonly Vector3 BikeStart = new(0f, 0.7f, -1.75f);

    /// <summary>Obstacle boxes: centre X and Z on the road surface, in the two left lanes; the right half stays clear for a speed run.</summary>
    public static readonly Vector2[] Obstacles =
    [
        new(40f, 1.75f), new(160f, 5.25f), new(300f, 1.75f), new(420f, 5.25f), new(560f, 1.75f), new(700f, 5.25f),
    ];

    private static readonly RoadStripShape Shape = new() { Lanes = 4, LaneWidth = 3.5f, ShoulderWidth = 8f, Length = RoadEndX - RoadStartX };
    private static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>Environment variable naming the bike to ride when <see cref="BikeName"/> is not set.</summary>
    public const string BikeVariable = "THROTTLEVALE_TEST_ROAD_BIKE";

    static TestRoadScene()
    {
        EngineRuntime.Resetting += () => BikeName = null;
    }

    /// <summary>The bike template to ride; null reads <see cref="BikeVariable"/>, then "bike_1".</summary>
    public static string? BikeName { get; set; }

    /// <summary>The bike id the next load spawns: a known id only.</summary>
    public static string ChosenBike
    {
        get
        {
            if (BikeName is { } set) return set;
            string? asked = Environment.GetEnvironmentVariable(BikeVariable);
            if (string.IsNullOrEmpty(asked)) return BikeTemplates.Bike1;
            if (BikeTemplates.Find(asked) is { } known) return known.Id;
            Log.Warning(BikeVariable + " names no race bike; riding " + BikeTemplates.Bike1);
            return BikeTemplates.Bike1;
        }
    }

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.40f, 0.42f, 0.48f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.62f, 0.72f, 0.84f);
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 350f;

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        BuildRoad();
        BikeController bike = SpawnBike();

        InputHolder holder = DevSceneRig.Holder(bike);
        Camera camera = DevSceneRig.ChaseCamera(bike.Transform, new Color(0.45f, 0.62f, 0.84f));
        TestRoadRider.Setup(bike, camera);

        Canvas canvas = Widgets.Canvas("Controls Canvas", 0, Reference, 0.5f);
        ControlLayoutsTemplate.Build(canvas, holder);
        TestRoadHud.Build(canvas, bike);
    }

    private static void BuildRoad()
    {
        float centreX = (RoadStartX + RoadEndX) * 0.5f;
        float width = Shape.CarriagewayWidth + 2f * Shape.ShoulderWidth;
        var road = new GameObject("Road") { Tag = RoadTag, Layer = LayerMask.MiddleCulling };
        road.Transform.Position = new Vector3(centreX, 0f, 0f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoadStrip(Shape);
        r.SharedMaterials =
        [
            new Material("Asphalt", new Color(0.22f, 0.22f, 0.24f)),
            new Material("Marking", new Color(0.92f, 0.92f, 0.88f)),
            new Material("Shoulder", new Color(0.42f, 0.40f, 0.36f)),
        ];
        // The collider's top is the road surface.
        var slab = new GameObject("Road Collider") { Tag = RoadTag, Layer = LayerMask.MiddleCulling };
        slab.Transform.SetParent(road.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(Shape.Length, 1f, width);

        var crate = new Material("Obstacle", new Color(0.85f, 0.50f, 0.18f));
        const float size = 1.2f;
        foreach (Vector2 at in Obstacles)
        {
            var box = new GameObject("Obstacle");
            box.Transform.Position = new Vector3(at.X, size * 0.5f, at.Y);
            MeshRenderer br = box.AddComponent<MeshRenderer>();
            br.Mesh = MeshBuilder.Box(new Vector3(size, size, size));
            br.SharedMaterial = crate;
            box.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        }
    }

    private static BikeController SpawnBike()
    {
        string id = ChosenBike;
        Template template = Resources.LoadTemplate(id)
            ?? throw new InvalidOperationException("The bike template \"" + id + "\" is not registered");
        // The model faces +Z; a quarter turn points it along the road.
        GameObject bike = EngineObject.Instantiate(template, BikeStart, Mathx.Euler(0f, 90f, 0f));
        BikeController controller = bike.GetComponent<BikeController>()!;
        SetUpForRace(controller);
        return controller;
    }

    /// <summary>
    /// The race set-up: the bike's document and the general settings (remote when the remote configuration runs,
    /// else the default documents), and the bought upgrades when the garage's copy of "is_bike_upgrade_enabled" is on.
    /// </summary>
    internal static void SetUpForRace(BikeController bike)
    {
        PlayerControllerView? view = bike.GetComponent<PlayerControllerView>();
        if (view is null)
        {
            // Held inactive: a stand-in for the player view, not registered with any context.
            var holder = new GameObject("Bike Tuning View");
            holder.SetActive(false);
            view = holder.AddComponent<PlayerControllerView>();
        }
        if (bike.GetComponent<BikeTemplateTuning>() is { } tuning) tuning.FillView(view, bike);
        view.bikeController = bike;
        view.carController = bike;

        bool upgradesOn = EngineObject.FindFirstObjectByType<UIController>() is { } ui && ui.IsBikeUpgradeEnabled;
        BikeUpgradeProgress? upgrades = null;
        if (upgradesOn)
        {
            BikeUpgradeService service = EngineObject.FindFirstObjectByType<ServiceManager>()?.BikeUpgradeService ?? new BikeUpgradeService();
            upgrades = BikeUpgradeProgress.Of(service, bike.VehicleName);
        }

        if (RemoteConfigController.appController is { } remote && remote.IsAlive())
            BikeTuningSetup.SetupConfigs(view, remote, upgrades);
        else
            BikeTuningSetup.SetupConfigs(view, DefaultDocument<BikesGeneralModelData>(GameConstants.BikesGeneralConfig),
                DefaultDocument<BikeData>(bike.VehicleName), upgrades);
    }

    private static T? DefaultDocument<T>(string key) where T : class
    {
        foreach ((string k, string path) in DefaultConfigPathConst.Documents)
            if (k == key) return FieldJson.FromJson<T>(DefaultConfigPathConst.LoadConfig(path));
        return null;
    }
}
