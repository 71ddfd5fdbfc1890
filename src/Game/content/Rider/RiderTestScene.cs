/*
 * Builds a ride that plays by itself and ends in a ragdoll crash. Build lays the ground and road,
 * spawns the bike, then hangs the rider, input and cameras on it, so the bike must exist before
 * them; the results go to RiderTestDriver last. From then on the driver's Update does the work:
 * each frame it writes throttle and steering into the input holder, and once its clock reaches the
 * limit it throws the rider a single time and swaps the cameras. The public helpers keep no state
 * of their own and can be called separately.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "rider-test": "bike_1" with its rider rides along a straight road along +X; after
/// <see cref="RiderTestDriver.ThrowAfterSeconds"/> the rider is thrown and the crash camera takes over.
/// </summary>
public static class RiderTestScene
{
    public const string Name = "rider-test";
    public const float RoadLength = 600f;
    /// <summary>
    /// Four lanes of 3.5 centred on Z = 0 have their middles at ±1.75 and ±5.25, so the bike starts
    /// in the middle of a lane next to the centre line.
    /// </summary>
    public static readonly Vector3 BikeStart = new(0f, 0.7f, -1.75f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        // Comes first so that the crash settings have defaults before the bike, rider and crash
        // camera are created.
        EnsureCrashDefaults();
        RenderSettings.AmbientColor = new Color(0.40f, 0.42f, 0.48f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        BuildRoad(RoadLength);
        var ground = new GameObject("Ground");
        // The box is 0.1 high and centred at -0.06, so its top lies at -0.01, just below the road.
        // It gets no collider here; the slab from BuildRoad reaches out under the grass instead.
        ground.Transform.Position = new Vector3(RoadLength * 0.5f - 20f, -0.06f, 0f);
        MeshRenderer g = ground.AddComponent<MeshRenderer>();
        g.Mesh = MeshBuilder.Box(new Vector3(RoadLength, 0.1f, 56f));
        g.SharedMaterial = new Material("Grass", new Color(0.34f, 0.52f, 0.26f));
        BikeController bike = SpawnBike(BikeStart);
        RiderRig rig = RiderRig.Attach(bike);
        foreach (MeshRenderer r in rig.Hands.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;

        InputHolder holder = DevSceneRig.Holder(bike);
        Camera camera = DevSceneRig.ChaseCamera(bike.Transform, new Color(0.45f, 0.62f, 0.84f));

        CrashCameraView crash = SpawnCrashCamera(bike.GameObject);

        RiderTestDriver driver = new GameObject("Rider Test Driver").AddComponent<RiderTestDriver>();
        driver.Bike = bike;
        driver.Input = holder;
        driver.Rider = rig.Rider;
        driver.MainCamera = camera;
        driver.CrashCamera = crash;
    }

    /// <summary>The crash settings' built-in values, when the start-up has not registered them.</summary>
    public static void EnsureCrashDefaults()
    {
        RemoteConfigService remote = PlatformServices.RemoteConfig;
        // A default is written only for a key that has none, so values registered earlier win and
        // repeated calls change nothing.
        if (!remote.TryGetDefault(GameConstants.CrashConfig, out _)) remote.SetDefault(GameConstants.CrashConfig, RemoteConfigController.CrashConfigDefault);
        if (!remote.TryGetDefault(GameConstants.DoubleCrashPower, out _)) remote.SetDefault(GameConstants.DoubleCrashPower, 50L);
        if (!remote.TryGetDefault(GameConstants.HeightCrashPower, out _)) remote.SetDefault(GameConstants.HeightCrashPower, 30L);
    }

    /// <summary>A flat four-lane road along +X from -20, its collider's top at height 0.</summary>
    public static GameObject BuildRoad(float length)
    {
        var shape = new RoadStripShape { Lanes = 4, LaneWidth = 3.5f, Length = length };
        float width = shape.CarriagewayWidth + 2f * shape.ShoulderWidth;
        var road = new GameObject("Road") { Tag = "road", Layer = LayerMask.MiddleCulling };
        // The strip is placed by its centre: a length of 600 gives X = 280, so the road runs from
        // -20 to 580 and a bike at X = 0 has road behind it.
        road.Transform.Position = new Vector3(length * 0.5f - 20f, 0f, 0f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoadStrip(shape);
        r.SharedMaterials =
        [
            new Material("Asphalt", new Color(0.22f, 0.22f, 0.24f)),
            new Material("Marking", new Color(0.92f, 0.92f, 0.88f)),
            new Material("Shoulder", new Color(0.42f, 0.40f, 0.36f)),
        ];
        var slab = new GameObject("Road Collider") { Tag = "road", Layer = LayerMask.MiddleCulling };
        slab.Transform.SetParent(road.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // The extra 40 carries the collider 20 past each edge of the road.
        slab.AddComponent<BoxCollider>().Size = new Vector3(length, 1f, width + 40f);
        return road;
    }

    /// <summary>"bike_1" facing +X.</summary>
    public static BikeController SpawnBike(Vector3 at)
    {
        Template template = Resources.LoadTemplate(BikeTemplates.Bike1)
            ?? throw new InvalidOperationException("The bike template \"" + BikeTemplates.Bike1 + "\" is not registered");
        // A yaw of 90 degrees turns the model's +Z forward onto +X, along the road.
        return EngineObject.Instantiate(template, at, Mathx.Euler(0f, 90f, 0f)).GetComponent<BikeController>()!;
    }

    /// <summary>The crash camera under the bike, at its default place behind it.</summary>
    public static CrashCameraView SpawnCrashCamera(GameObject defaultParent)
    {
        Template template = Resources.LoadTemplate(RiderTemplates.CrashCamera)!;
        GameObject go = EngineObject.Instantiate(template, defaultParent.Transform);
        CrashCameraView view = go.GetComponent<CrashCameraView>()!;
        view.defaultParent = defaultParent;
        // The object is already a child of the bike, so this offset is in the bike's frame and the
        // camera travels with it.
        go.Transform.LocalPosition = view.defaultPosition;
        return view;
    }
}

/// <summary>Rides the bike of "rider-test" at full throttle and throws the rider after a few seconds.</summary>
public sealed class RiderTestDriver : Component
{
    public const float ThrowAfterSeconds = 3f;

    public BikeController? Bike { get; set; }
    public InputHolder? Input { get; set; }
    public CustomRiderAnimController? Rider { get; set; }
    public Camera? MainCamera { get; set; }
    public CrashCameraView? CrashCamera { get; set; }

    private float _time;
    private bool _thrown;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (Input.IsAlive()) Input.Acceleration = _thrown ? 0f : 1f;
        // The sine's argument only reaches 3, just under pi, before steering ends at 1.5 s, so the
        // bike makes one swerve to one side: 0.15 at about 0.79 s, back to 0.02 at 1.5 s. The rest
        // of the run-up is straight.
        if (Input.IsAlive()) Input.SteeringTarget = _thrown || _time > ThrowAfterSeconds - 1.5f ? 0f : 0.15f * MathF.Sin(_time * 2f);
        // While the bike or the ragdoll is missing this returns without setting _thrown, so the
        // throw is tried again on the next frame.
        if (_thrown || _time < ThrowAfterSeconds || !Bike.IsAlive() || Rider?.Ragdoll is not { } ragdoll) return;
        _thrown = true;
        Bike.BlockControl = true;
        // The ragdoll gets the bike's rotation and the length of its crash velocity, which is a
        // speed without a direction.
        ragdoll.SetRagdoll(true, Bike.Transform.Rotation, Bike.CrashVelocity.Length());
        if (MainCamera.IsAlive()) MainCamera.Enabled = false;
        if (CrashCamera.IsAlive() && CrashCamera.GetComponent<Camera>() is { } c) c.Enabled = true;
    }
}
