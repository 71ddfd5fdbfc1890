/*
 * Registers the garage scene and builds it in code when the scene manager calls Build. Build sets
 * up the camera, hall and lights, then instantiates the bike holder view, which has to exist
 * before the turntable that follows its rotation. The geometry goes through Place, which
 * GarageSceneries also uses for its dressings. The hall constants are shared with those dressings,
 * so changing one moves both. Sizes are in world units, with the floor at height 0 and the back
 * wall towards +z.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The scene "Garage": a showroom hall along x for the bike carousel, the selected bike at x = 0 under a spotlight
/// on the turntable at the origin, and a camera framing it between the menus. The sceneries of "Prefabs/Garages/"
/// dress the hall; the home screens open over it.
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";
    public const float HallLength = 96f;
    /// <summary>
    /// Names the floor when it is placed and finds it again for the reflection, so both uses must
    /// match.
    /// </summary>
    public const string FloorName = "Floor";
    /// <summary>
    /// The inner face of the back wall; the sceneries hang their panels just in front of it.
    /// </summary>
    public const float HallBack = 5.5f;
    public const float HallFront = -9f;
    public const float HallHeight = 6f;
    /// <summary>
    /// Stands inside the hall, between HallFront (-9) and the turntable. No front wall is built
    /// behind it.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.6f, -6.0f);
    public static readonly Vector3 CameraTarget = new(0f, 0.95f, 0f);

    public static void Register()
    {
        // Build is handed over as a callback; the registrations below supply content under other
        // names and paths.
        SceneManager.Register(Name, Build);
        GarageContent.Register();
        GarageBikeTemplates.Register();
        GarageSceneries.Register();
    }

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.50f, 0.50f, 0.54f);
        RenderSettings.FogEnabled = false;

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.05f, 0.05f, 0.07f);
        camera.FieldOfView = 40f;
        // The end walls stand 48 to either side, and their far corners are about 49.4 from the
        // camera, so 60 keeps the whole hall in view range. A longer hall needs a larger value.
        camera.FarClip = 60f;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);

        BuildHall();
        BuildLights();
        // The template must be registered and carry a GarageBikesHolderView before this runs,
        // because both results are used without a null check.
        GameObject holderView = EngineObject.Instantiate(Resources.LoadTemplate(Race.GameController.GarageBikesHolderViewPath)!,
            Vector3.Zero, Quaternion.Identity);
        BuildTurntable(holderView.GetComponent<GarageBikesHolderView>()!);

        new GameObject(nameof(InGarageSceneStartView)).AddComponent<InGarageSceneStartView>();

        // The remote-configuration debug panel waits hidden for the home screen's debug handler.
        RemoteConfigDebuggerPanel.Create().GameObject.SetActive(false);
    }

    private static void BuildHall()
    {
        var hall = new GameObject("Showroom Hall");
        var floor = new Material("Hall Floor", new Color(0.42f, 0.43f, 0.46f));
        var wall = new Material("Hall Wall", new Color(0.68f, 0.68f, 0.70f));
        var ceiling = new Material("Hall Ceiling", new Color(0.30f, 0.30f, 0.33f));
        var skirting = new Material("Hall Skirting", new Color(0.08f, 0.08f, 0.09f));
        // With the present constants the depth is 14.5 and the middle lies at z = -1.75.
        float depth = HallBack - HallFront;
        float midZ = (HallBack + HallFront) * 0.5f;
        // The floor is its top face at height 0, where its mirror plane lies (off unless the remote flag allows it).
        Place(hall, FloorName, MeshBuilder.Plane(HallLength, depth), floor, new Vector3(0f, 0f, midZ));
        // The floor has to be placed first, since it is looked up by name among the hall's
        // children.
        GarageFloorReflection.AddTo(hall.Transform.Find(FloorName)!.GameObject);
        // Boxes are centred on their position, so half the 0.3 thickness is added to put the inner
        // face exactly at HallBack. The skirting is set 0.03 forward for the same reason, with its
        // back on the wall.
        Place(hall, "Back Wall", MeshBuilder.Box(new Vector3(HallLength, HallHeight, 0.3f)), wall, new Vector3(0f, HallHeight * 0.5f, HallBack + 0.15f));
        Place(hall, "Ceiling", MeshBuilder.Box(new Vector3(HallLength, 0.2f, depth)), ceiling, new Vector3(0f, HallHeight, midZ));
        Place(hall, "Skirting", MeshBuilder.Box(new Vector3(HallLength, 0.18f, 0.06f)), skirting, new Vector3(0f, 0.09f, HallBack - 0.03f));
        Place(hall, "Left End", MeshBuilder.Box(new Vector3(0.3f, HallHeight, depth)), wall, new Vector3(-HallLength * 0.5f, HallHeight * 0.5f, midZ));
        Place(hall, "Right End", MeshBuilder.Box(new Vector3(0.3f, HallHeight, depth)), wall, new Vector3(HallLength * 0.5f, HallHeight * 0.5f, midZ));

        // A floor line per carousel slot, so the row reads as a showroom as it glides.
        var line = new Material("Slot Line", new Color(0.30f, 0.30f, 0.33f));
        // Slots are 8.6 apart, so the outermost lines lie at x = -43 and 43, inside the end walls
        // at 48. Slot 0 is left out because the turntable is there. A changed spacing also
        // concerns the industrial columns, which use the same 8.6.
        for (int i = -5; i <= 5; i++)
            if (i != 0) Place(hall, "Slot " + i, MeshBuilder.Box(new Vector3(2.6f, 0.01f, 0.08f)), line, new Vector3(i * 8.6f, 0.005f, 1.6f));
    }

    private static void BuildLights()
    {
        var sun = new GameObject("Fill Light");
        Light fill = sun.AddComponent<Light>();
        fill.Color = new Color(0.80f, 0.85f, 1f);
        fill.Intensity = 0.55f;
        sun.Transform.EulerAngles = new Vector3(50f, 20f, 0f);

        // The spotlight over the selected bike: a lamp in the ceiling and its light.
        var lampGlow = new Material("Spot Lamp", new Color(1f, 0.97f, 0.9f)) { EmissionColor = new Color(1f, 0.96f, 0.86f) };
        var lampHousing = new Material("Spot Housing", new Color(0.06f, 0.06f, 0.07f));
        var spot = new GameObject("Spotlight");
        // This is the underside of the ceiling slab, which is 0.2 thick and centred at HallHeight.
        // The parts and lights below are placed relative to this point.
        spot.Transform.Position = new Vector3(0f, HallHeight - 0.1f, 0f);
        Place(spot, "Housing", MeshBuilder.Cylinder(0.7f, 0.25f, 28), lampHousing, Vector3.Zero);
        // The housing ends 0.125 below its centre and the lens 0.165, so the glowing disc shows
        // 0.04 beneath it.
        Place(spot, "Lens", MeshBuilder.Cylinder(0.55f, 0.05f, 28), lampGlow, new Vector3(0f, -0.14f, 0f));
        // Offsets are from the lamp at height 5.9: this light ends up at height 4.7, and the front
        // light at 2.4, near the camera's side of the bike.
        PointLight(spot, "Spot Light", new Vector3(0f, -1.2f, -0.6f), new Color(1f, 0.95f, 0.86f), 2.6f, 8f);
        PointLight(spot, "Front Light", new Vector3(0.5f, -3.5f, -5f), new Color(0.85f, 0.9f, 1f), 0.9f, 9f);
    }

    private static void PointLight(GameObject parent, string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }

    // The turntable sits flush with the floor under the bike holder and turns with it.
    private static void BuildTurntable(GarageBikesHolderView view)
    {
        var turntable = new GameObject("Turntable");
        var deck = new Material("Turntable Deck", new Color(0.22f, 0.23f, 0.26f));
        var rim = new Material("Turntable Rim", new Color(0.95f, 0.55f, 0.12f)) { EmissionColor = new Color(0.55f, 0.28f, 0.04f) };
        var groove = new Material("Turntable Groove", new Color(0.10f, 0.10f, 0.11f));
        // Heights are staggered so the faces do not coincide: the tops lie at 0.005 for the rim,
        // 0.011 for the deck and 0.0115 for the groove. The deck's smaller radius leaves a rim
        // 0.07 wide showing.
        Place(turntable, "Rim", MeshBuilder.Cylinder(1.75f, 0.02f, 48), rim, new Vector3(0f, -0.005f, 0f));
        Place(turntable, "Deck", MeshBuilder.Cylinder(1.68f, 0.02f, 48), deck, new Vector3(0f, 0.001f, 0f));
        // The discs look nearly the same at any angle, so this bar is what makes the turning
        // visible.
        Place(turntable, "Groove", MeshBuilder.Box(new Vector3(3.2f, 0.021f, 0.04f)), groove, new Vector3(0f, 0.001f, 0f));
        // The holder is read once, here; without one the turntable gets no follower and stands
        // still.
        if (view.CurrentBikeHolder is { } holder) turntable.AddComponent<FollowRotation>().target = holder.Transform;
    }

    /// <summary>
    /// The position is in the parent's space. The material is shared, not copied, so changing it
    /// later affects the other parts that were given it.
    /// </summary>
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
