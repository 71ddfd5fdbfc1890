using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The scene "Garage": a lit room with a turntable podium, the garage-start view and the bike holder. Its screens are
/// opened by the first-screen event over it.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";
    public static readonly Vector3 PodiumTop = new(0f, 0.3f, 0f);
    public static readonly Vector3 CameraPosition = new(3.2f, 1.9f, -4.6f);

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        GarageContent.Register();
    }

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.30f, 0.30f, 0.34f);
        RenderSettings.FogEnabled = false;

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.06f, 0.06f, 0.08f);
        camera.FieldOfView = 50f;
        camera.FarClip = 100f;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(PodiumTop + new Vector3(0f, 0.55f, 0f));

        BuildRoom();
        BuildLights();
        GameObject turntable = BuildTurntable();
        turntable.AddComponent<GaragePodium>();

        new GameObject(nameof(InGarageSceneStartView)).AddComponent<InGarageSceneStartView>();

        // The remote-configuration debug panel waits hidden for the home screen's debug handler.
        RemoteConfigDebuggerPanel.Create().GameObject.SetActive(false);
    }

    private static void BuildRoom()
    {
        var room = new GameObject("Room");
        var floor = new Material("Garage Floor", new Color(0.23f, 0.23f, 0.25f));
        var wall = new Material("Garage Wall", new Color(0.42f, 0.40f, 0.38f));
        var trim = new Material("Garage Trim", new Color(0.96f, 0.55f, 0.12f));
        var ceiling = new Material("Garage Ceiling", new Color(0.16f, 0.16f, 0.18f));
        Place(room, "Floor", MeshBuilder.Box(new Vector3(16f, 0.2f, 16f)), floor, new Vector3(0f, -0.1f, 0f));
        Place(room, "Back Wall", MeshBuilder.Box(new Vector3(16f, 6f, 0.3f)), wall, new Vector3(0f, 3f, 6f));
        Place(room, "Left Wall", MeshBuilder.Box(new Vector3(0.3f, 6f, 16f)), wall, new Vector3(-7f, 3f, 0f));
        Place(room, "Right Wall", MeshBuilder.Box(new Vector3(0.3f, 6f, 16f)), wall, new Vector3(7f, 3f, 0f));
        Place(room, "Ceiling", MeshBuilder.Box(new Vector3(16f, 0.2f, 16f)), ceiling, new Vector3(0f, 6f, 0f));
        Place(room, "Back Stripe", MeshBuilder.Box(new Vector3(16f, 0.25f, 0.05f)), trim, new Vector3(0f, 1.2f, 5.82f));
        Place(room, "Left Stripe", MeshBuilder.Box(new Vector3(0.05f, 0.25f, 16f)), trim, new Vector3(-6.82f, 1.2f, 0f));
        Place(room, "Right Stripe", MeshBuilder.Box(new Vector3(0.05f, 0.25f, 16f)), trim, new Vector3(6.82f, 1.2f, 0f));
        var shelf = new Material("Shelf", new Color(0.30f, 0.22f, 0.16f));
        Place(room, "Workbench", MeshBuilder.Box(new Vector3(3f, 0.9f, 0.8f)), shelf, new Vector3(-4.5f, 0.45f, 5.3f));
        Place(room, "Tool Cabinet", MeshBuilder.Box(new Vector3(1.2f, 1.6f, 0.7f)), trim, new Vector3(4.8f, 0.8f, 5.3f));
        Place(room, "Tyre Stack", MeshBuilder.Cylinder(0.4f, 1.2f, 20), floor, new Vector3(5.6f, 0.6f, 3.5f));
    }

    private static void BuildLights()
    {
        var sun = new GameObject("Fill Light");
        Light fill = sun.AddComponent<Light>();
        fill.Color = new Color(0.85f, 0.88f, 1f);
        fill.Intensity = 0.45f;
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);

        PointLight("Key Light", new Vector3(0f, 4.8f, -0.5f), new Color(1f, 0.95f, 0.85f), 2.2f, 12f);
        PointLight("Left Lamp", new Vector3(-4.5f, 3.5f, 3.5f), new Color(1f, 0.75f, 0.45f), 1.2f, 9f);
        PointLight("Right Lamp", new Vector3(4.5f, 3.5f, 3.5f), new Color(0.6f, 0.75f, 1f), 1.2f, 9f);
    }

    private static void PointLight(string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    private static GameObject BuildTurntable()
    {
        var podium = new GameObject("Podium");
        var baseMaterial = new Material("Podium Base", new Color(0.12f, 0.12f, 0.14f));
        var topMaterial = new Material("Turntable", new Color(0.55f, 0.56f, 0.60f));
        Place(podium, "Podium Base", MeshBuilder.Cylinder(1.9f, 0.15f, 40), baseMaterial, new Vector3(0f, 0.075f, 0f));
        var turntable = new GameObject("Turntable");
        turntable.Transform.SetParent(podium.Transform, false);
        Place(turntable, "Turntable Top", MeshBuilder.Cylinder(1.7f, 0.15f, 40), topMaterial, new Vector3(0f, 0.225f, 0f));
        return turntable;
    }

    internal static void Place(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
