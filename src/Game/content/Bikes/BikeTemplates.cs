using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>The race bike templates: a low-poly model on a <see cref="BikeController"/>, facing +Z.</summary>
public static class BikeTemplates
{
    public const string Bike1 = "bike_1";
    public const string PlayerTag = "Player";

    private const float WheelRadius = 0.32f;
    private const float WheelBase = 0.7f;

    public static void Register() => Resources.RegisterTemplate(Bike1, BuildBike1);

    private static GameObject BuildBike1()
    {
        var go = new GameObject(Bike1) { Tag = PlayerTag };
        go.SetActive(false);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.8f);
        go.AddComponent<Rigidbody>().Mass = 200f;

        var paint = new Material("Bike1 Paint", new Color(0.86f, 0.16f, 0.12f));
        var metal = new Material("Bike1 Metal", new Color(0.62f, 0.64f, 0.68f));
        var dark = new Material("Bike1 Dark", new Color(0.08f, 0.08f, 0.09f));

        Transform model = Marker(go.Transform, "Model", Vector3.Zero);
        Part(model, "Frame", MeshBuilder.Box(new Vector3(0.16f, 0.14f, 1.1f)), metal, new Vector3(0f, 0.05f, 0f));
        Part(model, "Engine", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.4f)), dark, new Vector3(0f, -0.08f, 0f));
        Part(model, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.22f, 0.5f)), paint, new Vector3(0f, 0.28f, 0.2f));
        Part(model, "Fairing", MeshBuilder.Box(new Vector3(0.36f, 0.34f, 0.2f)), paint, new Vector3(0f, 0.3f, 0.62f));
        Part(model, "Seat", MeshBuilder.Box(new Vector3(0.28f, 0.1f, 0.5f)), dark, new Vector3(0f, 0.24f, -0.3f));
        Part(model, "Tail", MeshBuilder.Box(new Vector3(0.24f, 0.14f, 0.3f)), paint, new Vector3(0f, 0.26f, -0.62f));

        Transform com = Marker(go.Transform, "COM", new Vector3(0f, -0.1f, 0f));
        var wheels = new Wheel[2];
        foreach ((int index, string name, float z) in new[] { (0, "Front", WheelBase), (1, "Rear", -WheelBase) })
        {
            Wheel wheel = Marker(go.Transform, name, new Vector3(0f, 0f, z)).GameObject.AddComponent<Wheel>();
            wheel.Radius = WheelRadius;
            wheel.Spring = 9000f;
            wheel.Damper = 900f;
            wheel.MaxBrakeTorque = 600f;
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
            wheel.HandBrakeWheel = z < 0f;
            Transform visual = Marker(go.Transform, name + " Visual", new Vector3(0f, 0f, z));
            Part(visual, "Tyre", MeshBuilder.Cylinder(WheelRadius, 0.12f, 18), dark, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
            Part(visual, "Rim", MeshBuilder.Cylinder(WheelRadius * 0.6f, 0.13f, 12), metal, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
            wheel.Visual = visual;
            wheels[index] = wheel;
        }

        Transform frontFork = Marker(go.Transform, "FrontFork", new Vector3(0f, 0.1f, WheelBase));
        Part(frontFork, "Fork Left", MeshBuilder.Box(new Vector3(0.04f, 0.6f, 0.04f)), metal, new Vector3(-0.09f, 0.15f, -0.05f));
        Part(frontFork, "Fork Right", MeshBuilder.Box(new Vector3(0.04f, 0.6f, 0.04f)), metal, new Vector3(0.09f, 0.15f, -0.05f));
        Transform handlebar = Marker(go.Transform, "Handlebar", new Vector3(0f, 0.5f, 0.6f));
        Part(handlebar, "Bar", MeshBuilder.Box(new Vector3(0.62f, 0.04f, 0.04f)), dark, Vector3.Zero);
        Transform rearFork = Marker(go.Transform, "RearFork", new Vector3(0f, 0f, -0.2f));
        Part(rearFork, "Swingarm", MeshBuilder.Box(new Vector3(0.2f, 0.06f, 0.5f)), metal, new Vector3(0f, 0f, -0.25f));

        BikeController bike = go.AddComponent<BikeController>();
        bike.StartEngineInAwake = true;
        bike.Wheels = wheels;
        bike.Steer.MaxSteerAngle = 10f;
        bike.Steer.SteerLimitCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(30f, 0.15f));
        bike.FrontComPosition = Marker(go.Transform, "FrontCom", new Vector3(0f, -0.1f, 0.4f));
        bike.RearComPosition = Marker(go.Transform, "RearCom", new Vector3(0f, -0.1f, -0.4f));
        bike.Handlebar = handlebar;
        bike.FrontFork = frontFork;
        bike.RearFork = rearFork;
        go.SetActive(true);
        bike.COM = com;
        return go;
    }

    private static Transform Marker(Transform parent, string name, Vector3 local)
    {
        var m = new GameObject(name);
        m.Transform.SetParent(parent, false);
        m.Transform.LocalPosition = local;
        return m.Transform;
    }

    private static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        Transform t = Marker(parent, name, local);
        MeshRenderer r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return t;
    }
}
