using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop;

/// <summary>
/// A stand-in scene for the executable until the game has its own: a fogged road along +X with traffic boxes,
/// posts and a camera behind it, lit from the side so each face of a box shades differently.
/// </summary>
public static class TestScene
{
    public const string Name = "test-scene";

    public static readonly Color Sky = new(0.53f, 0.72f, 0.92f);
    public static readonly Color Haze = new(0.72f, 0.82f, 0.92f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.34f, 0.37f, 0.45f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = Haze;
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 360f;

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.FarClip = 800f;
        cameraObject.AddComponent<CameraSway>();

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var ground = new Material("Ground", new Color(0.36f, 0.47f, 0.26f));
        var asphalt = new Material("Asphalt", new Color(0.21f, 0.21f, 0.23f));
        var paint = new Material("Road Paint", new Color(0.95f, 0.95f, 0.92f));
        var post = new Material("Post", new Color(0.85f, 0.85f, 0.82f));
        var carPaint = new Material("Car Paint");
        var glass = new Material("Glass", new Color(0.16f, 0.20f, 0.26f));
        var block = new Material("Block", new Color(0.62f, 0.58f, 0.55f));

        Solid("Ground", MeshBuilder.Plane(3000f, 3000f), ground, new Vector3(600f, -0.02f, 0f));
        Solid("Road", MeshBuilder.Plane(1400f, 12f), asphalt, new Vector3(600f, 0f, 0f));

        // Lanes of 4 m: dashes between them, solid lines at the edges.
        Mesh dash = MeshBuilder.Box(new Vector3(3f, 0.02f, 0.15f));
        for (float x = -48f; x < 700f; x += 12f)
        {
            Solid("Dash", dash, paint, new Vector3(x, 0.01f, -2f));
            Solid("Dash", dash, paint, new Vector3(x, 0.01f, 2f));
        }
        Mesh edge = MeshBuilder.Box(new Vector3(1400f, 0.02f, 0.2f));
        Solid("Edge Line", edge, paint, new Vector3(600f, 0.01f, -5.7f));
        Solid("Edge Line", edge, paint, new Vector3(600f, 0.01f, 5.7f));

        Mesh postMesh = MeshBuilder.Cylinder(0.12f, 2.4f, 12);
        for (float x = 0f; x < 480f; x += 30f)
        {
            Solid("Post", postMesh, post, new Vector3(x, 1.2f, -6.8f));
            Solid("Post", postMesh, post, new Vector3(x + 15f, 1.2f, 6.8f));
        }

        // Far blocks show the fog thickening toward the horizon.
        var random = new System.Random(7);
        for (int i = 0; i < 14; i++)
        {
            float height = 8f + (float)random.NextDouble() * 22f;
            float side = i % 2 == 0 ? -1f : 1f;
            Vector3 size = new(14f + (float)random.NextDouble() * 14f, height, 12f + (float)random.NextDouble() * 10f);
            Solid("Block", MeshBuilder.Box(size), block, new Vector3(60f + i * 32f, height * 0.5f, side * (36f + (float)random.NextDouble() * 30f)));
        }

        Color[] colors =
        [
            new(0.85f, 0.16f, 0.14f), new(0.15f, 0.38f, 0.85f), new(0.95f, 0.78f, 0.12f), new(0.92f, 0.92f, 0.90f),
            new(0.12f, 0.62f, 0.30f), new(0.95f, 0.45f, 0.10f), new(0.35f, 0.35f, 0.38f), new(0.55f, 0.20f, 0.65f),
            new(0.10f, 0.70f, 0.75f), new(0.80f, 0.30f, 0.50f), new(0.05f, 0.08f, 0.12f), new(0.75f, 0.65f, 0.45f),
        ];
        Mesh body = MeshBuilder.Box(new Vector3(4.2f, 1.1f, 1.9f));
        Mesh cabin = MeshBuilder.Box(new Vector3(2.2f, 0.7f, 1.7f));
        for (int i = 0; i < colors.Length; i++)
        {
            float lane = (i % 3 - 1) * 4f;
            var car = new GameObject("Car " + (i + 1));
            car.Transform.Position = new Vector3(10f + i * 14f + (i % 3) * 5f, 0.75f, lane);
            MeshRenderer r = car.AddComponent<MeshRenderer>();
            r.Mesh = body;
            r.SharedMaterial = carPaint;
            r.ColorOverride = colors[i];
            Solid("Cabin", cabin, glass, new Vector3(-0.3f, 0.9f, 0f)).Transform.SetParent(car.Transform, false);
            var drive = car.AddComponent<DriveAlongRoad>();
            drive.Speed = 6f + (i % 4) * 2.5f;
        }

        GameObject spinner = Solid("Spinner", MeshBuilder.Box(new Vector3(2f, 2f, 2f)), new Material("Sign", new Color(0.95f, 0.55f, 0.10f)),
            new Vector3(24f, 4.5f, 10f));
        spinner.AddComponent<Spin>();
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}

/// <summary>Moves its object along +X and wraps it back behind the camera.</summary>
public sealed class DriveAlongRoad : Component
{
    public float Speed { get; set; } = 8f;
    public float WrapAt { get; set; } = 260f;
    public float RestartAt { get; set; } = -30f;

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        p.X += Speed * Time.DeltaTime;
        if (p.X > WrapAt) p.X = RestartAt;
        Transform.LocalPosition = p;
    }
}

/// <summary>Keeps the camera behind the road's start, swaying a little, looking down the road.</summary>
public sealed class CameraSway : Component
{
    public Vector3 Base { get; set; } = new(-14f, 8f, -1.5f);
    public Vector3 LookAt { get; set; } = new(45f, 0f, 0f);

    protected override void Start() => Place();
    protected override void Update() => Place();

    private void Place()
    {
        float t = Time.GameTime;
        Transform.Position = Base + new Vector3(0f, 0.5f * MathF.Sin(t * 0.3f), 1.2f * MathF.Sin(t * 0.4f));
        Transform.LookAt(LookAt);
    }
}
