using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "gauges-test": "bike_1" with its lights and engine sound on a long straight, ridden by a
/// scripted driver (full throttle, a touch of brake after two seconds, the left signal on), the chase camera and the
/// rev counter and speedometer following the bike.
/// </summary>
public static class GaugesTestScene
{
    public const string Name = "gauges-test";
    private static readonly Vector2 Reference = new(1280f, 720f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.36f, 0.38f, 0.46f);
        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(0.95f, 0.86f, 0.74f);
        light.Intensity = 0.8f;
        sun.Transform.EulerAngles = new Vector3(35f, 40f, 0f);

        var road = new GameObject("Road");
        road.Transform.Position = new Vector3(900f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 14f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2000f, 1f, 14f));
        r.SharedMaterial = new Material("Asphalt", new Color(0.2f, 0.2f, 0.22f));
        var line = new GameObject("Centre Line");
        line.Transform.Position = new Vector3(900f, 0.005f, 0f);
        MeshRenderer lr = line.AddComponent<MeshRenderer>();
        lr.Mesh = MeshBuilder.Box(new Vector3(2000f, 0.01f, 0.15f));
        lr.SharedMaterial = new Material("Marking", new Color(0.92f, 0.92f, 0.88f));

        Template template = Resources.LoadTemplate(BikeTemplates.Bike1)
            ?? throw new InvalidOperationException("The bike template \"" + BikeTemplates.Bike1 + "\" is not registered");
        GameObject bikeObject = EngineObject.Instantiate(template, new Vector3(0f, 0.7f, -1.75f), Mathx.Euler(0f, 90f, 0f));
        BikeController bike = bikeObject.GetComponent<BikeController>()!;
        TestRoadScene.SetUpForRace(bike);
        CarLightingExt lights = BikeLights.Add(bikeObject);
        GaugesTestDriver driver = bikeObject.AddComponent<GaugesTestDriver>();
        driver.Lights = lights;
        bike.CarControl = driver;

        // Close behind and to the left, so the tail, brake and signal lights show.
        DevSceneRig.ChaseCamera(bike.Transform, new Color(0.32f, 0.42f, 0.6f), new CameraPreset
        {
            Name = "Close", Offset = new Vector3(-1.5f, 1.25f, -3.2f), LookAt = new Vector3(0f, 0.55f, 0.6f), FieldOfView = 55f, Damping = 0.05f,
        });

        Canvas canvas = Widgets.Canvas("Gauges Canvas", 0, Reference, 0.5f);
        Tachometer rpm = GaugeTemplates.BuildRpmGauge(canvas, Anchors.BottomRight, new Vector2(-262f, 26f));
        TachometerUI speed = GaugeTemplates.BuildSpeedGauge(canvas, Anchors.BottomRight, new Vector2(-20f, 16f));
        rpm.TargetVehicle = bike;
        speed.TargetVehicle = bike;
    }
}

/// <summary>The fixture's rider: full throttle, a light brake from <see cref="BrakeAfter"/> seconds, the left signal on.</summary>
public class GaugesTestDriver : Component, ICarControl
{
    public float BrakeAfter = 4.2f;
    public CarLightingExt? Lights;
    private float _time;
    private bool _signalled;

    public float Acceleration => 1f;
    public float BrakeReverse => _time >= BrakeAfter ? 0.1f : 0f;
    public float Horizontal => 0f;
    public float Pitch => 0f;
    public bool HandBrake => false;
    public bool Boost => false;
    bool ICarControl.IsDestroyed => IsDestroyed;

    protected override void Update()
    {
        _time += Engine.Time.DeltaTime;
        if (!_signalled && _time > 0.2f && Lights is { IsDestroyed: false } lights)
        {
            _signalled = true;
            lights.TurnsEnable(TurnsStates.Left);
        }
    }
}
