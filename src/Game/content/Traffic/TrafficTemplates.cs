using System.Numerics;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The six traffic car templates, named after their <see cref="TrafficAIType"/>: a low-poly body facing +Z whose
/// painted parts share one material (slot <see cref="PaintSlot"/> takes the car's colour), dark glass, rolling wheels,
/// head and tail lamps on as main lights, brake lamps, amber signals, a vision trigger ahead, the "TrafficAI"
/// collider on layer "Car", a kinematic body and a quiet engine hum.
/// </summary>
public static partial class TrafficTemplates
{
    public const int PaintSlot = 0;
    public const string ColliderName = "TrafficAI";
    public const string VisionName = "Vision";
    public const string ModelName = "Model";

    /// <summary>
    /// The layer of the traffic's wheels, which the race camera draws only this near: farther off they are a few
    /// pixels under the body, and every wheel is a hundred vertices for software OpenGL.
    /// </summary>
    public const int WheelLayer = 12;
    public const float WheelCullDistance = 170f;

    /// <summary>How far ahead of the bumper the vision trigger reaches.</summary>
    public const float VisionLength = 11f;

    /// <summary>Aim of the lane driver: the target lies this far ahead of its progress, plus this much per unit of speed.</summary>
    public const float OffsetToTargetPoint = 8f, SpeedFactorToTargetPoint = 1f;

    public static void Register()
    {
        foreach (TrafficCarShape shape in TrafficCarShape.All)
            Resources.RegisterTemplate(shape.Kind.ToString(), () => Build(shape));
    }

    private static GameObject Build(TrafficCarShape s)
    {
        var go = new GameObject(s.Kind.ToString());
        go.SetActive(false);
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = s.Style == TrafficBodyStyle.BoxLorry ? 7000f : 1400f;

        Palette p = Palette.Shared;
        var parts = new MeshParts(s.Kind.ToString());
        BuildBody(parts, s, p);
        BuildLamps(go.Transform, parts, s);
        Transform model = Node(go.Transform, ModelName, Vector3.Zero);
        MeshRenderer paint = parts.Build(model, p.Paint, p.Parts);
        (Transform[] left, Transform[] right) = BuildWheels(go.Transform, s, p);

        var collider = new GameObject(ColliderName) { Tag = TagConst.TRAFFIC_AI, Layer = LayerMask.Car };
        collider.Transform.SetParent(go.Transform, false);
        collider.Transform.LocalPosition = new Vector3(0f, s.Height * 0.5f, 0f);
        collider.AddComponent<BoxCollider>().Size = new Vector3(s.Width, s.Height, s.Length);

        var vision = new GameObject(VisionName) { Layer = CarVision.VisionLayer };
        vision.Transform.SetParent(go.Transform, false);
        // Above the road surface and narrower than a lane, so that only what stands in the lane ahead enters.
        vision.Transform.LocalPosition = new Vector3(0f, 1.1f, s.Length * 0.5f + VisionLength * 0.5f);
        BoxCollider visionBox = vision.AddComponent<BoxCollider>();
        visionBox.Size = new Vector3(MathF.Min(s.Width, 2.2f), 1.4f, VisionLength);
        visionBox.IsTrigger = true;
        CarVision eyes = vision.AddComponent<CarVision>();
        eyes._layerMask = LayerMask.GetMask("Car", "Rider");

        AddEngineHum(go.Transform, s);

        TrafficAIController driver = go.AddComponent<TrafficAIController>();
        driver.carVision = eyes;
        driver.BaseAIConfig = new BaseAIConfig { OffsetToTargetPoint = OffsetToTargetPoint, SpeedFactorToTargetPoint = SpeedFactorToTargetPoint };
        CarControllerTrafficAI controller = go.AddComponent<CarControllerTrafficAI>();
        controller.VehicleName = s.Kind.ToString();
        go.AddComponent<CarLightingExt>();
        Wheels wheels = go.AddComponent<Wheels>();
        wheels.trafficAIController = driver;
        wheels.leftWheels = left;
        wheels.rightWheels = right;

        TrafficAIView view = go.AddComponent<TrafficAIView>();
        view.id = s.Kind;
        view.controller = driver;
        view.carBodyRenderers = [paint];
        view.carMaterial = p.Paint;
        view.matIndex = PaintSlot;
        view.carCollider = collider;
        go.SetActive(true);
        return go;
    }

    // A soft, low hum heard only near the car.
    private static void AddEngineHum(Transform root, TrafficCarShape s)
    {
        Transform sound = Node(root, "Sound", new Vector3(0f, 0.6f, s.Length * 0.3f));
        Transform engine = Node(sound, VehicleSound.EngineSourcePrefix, Vector3.Zero);
        AudioSource source = engine.GameObject.AddComponent<AudioSource>();
        bool lorry = s.Style == TrafficBodyStyle.BoxLorry;
        source.Clip = ClipSynth.Mix(lorry ? "Traffic Hum Lorry" : "Traffic Hum",
            ClipSynth.Tone(lorry ? "Traffic Hum Lorry Tone" : "Traffic Hum Tone", lorry ? 46f : 62f, 2f, Waveform.Triangle, volume: 0.5f),
            ClipSynth.Noise("Traffic Hum Noise", 2f, lowPassHz: 320f, volume: 0.35f, seed: 7));
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = lorry ? 0.12f : 0.07f;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 40f;
        sound.GameObject.AddComponent<VehicleSound>();
    }

    private static Transform Node(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 euler = default)
    {
        Transform t = Node(parent, name, local);
        if (euler != Vector3.Zero) t.LocalEulerAngles = euler;
        MeshRenderer r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static MeshRenderer Box(Transform parent, string name, Vector3 size, Material material, Vector3 local, Vector3 euler = default) =>
        Part(parent, name, MeshBuilder.Box(size), material, local, euler);
}
