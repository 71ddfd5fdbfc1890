/*
 * Registers a scene under a name and, when that scene is loaded, builds its whole content in code.
 * Build sets fog and light, then hands one road shape to the road, scenery and traffic builders so
 * that they agree on lane and shoulder widths. Both random generators have fixed seeds, so runs
 * lay out the same load and their timings can be compared. After the build only two components
 * move things: LaneDriver carries a car along its lane and wraps it, and BenchmarkCamera derives
 * its pose from game time.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop;

/// <summary>
/// The drawing benchmark: a fogged four-lane road through hills with 200 cars of three models driving along their
/// lanes, static-merged roadside posts and blocks, and a smoke plume. Cars share three meshes of three sub-meshes
/// each and take their paint from property blocks, so traffic draws in a few instanced batches.
/// </summary>
public static class BenchmarkScene
{
    public const string Name = "benchmark";
    /// <summary>
    /// Keep this a multiple of the lane count: BuildTraffic divides it by the lanes in whole
    /// numbers to find the gap between rows.
    /// </summary>
    public const int CarCount = 200;
    /// <summary>
    /// Links the cars to the camera: Build sets a cull distance for this layer and BuildTraffic
    /// puts the cars on it.
    /// </summary>
    public const int TrafficLayer = 8;

    /// <summary>
    /// The length of 1536 is three segments of 512 and six terrain tiles of 256. Change it in steps
    /// of 512, or road and ground will end at different places.
    /// </summary>
    private const float RoadStart = -256f, RoadEnd = 1280f, SegmentLength = 512f;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.34f, 0.37f, 0.45f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.72f, 0.82f, 0.92f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 480f;

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.53f, 0.72f, 0.92f);
        camera.FarClip = 1000f;
        // Cars drop out at 400, where linear fog from 40 to 480 already hides about 82% of them
        // ((400 - 40) / 440), so their vanishing hardly shows.
        camera.LayerCullDistances[TrafficLayer] = 400f;
        cameraObject.AddComponent<BenchmarkCamera>();

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var road = new RoadStripShape { Lanes = 4, LaneWidth = 3.5f, Length = SegmentLength, ShoulderWidth = 2f, DashLength = 3f, DashGap = 9f };
        BuildRoad(road);
        BuildTerrain();
        BuildScenery(road);
        BuildTraffic(road);
    }

    private static void BuildRoad(RoadStripShape shape)
    {
        Mesh mesh = MeshBuilder.RoadStrip(shape);
        // The order follows the sub-meshes of the road strip, so an entry moved here paints a
        // different part of the road.
        Material[] materials =
        [
            new("Asphalt", new Color(0.21f, 0.21f, 0.23f)),
            new("Road Paint", new Color(0.95f, 0.95f, 0.92f)),
            new("Shoulder", new Color(0.45f, 0.42f, 0.38f)),
        ];
        // Positions are segment centres, hence the half-length start: 0, 512 and 1024 cover -256
        // to 1280 without a gap. The three segments share one mesh and one material array.
        for (float x = RoadStart + SegmentLength * 0.5f; x < RoadEnd; x += SegmentLength)
        {
            var segment = new GameObject("Road Segment");
            segment.Transform.Position = new Vector3(x, 0f, 0f);
            MeshRenderer r = segment.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = materials;
        }
    }

    /// <summary>Hills rising away from the road on both sides.</summary>
    private static float Height(float x, float z)
    {
        // Flat for more than one terrain cell beside the road, so that no cell slopes up through the shoulder.
        float away = MathF.Max(0f, MathF.Abs(z) - 18f);
        // A parabola from the edge of the flat strip: at z = 68, away is 50 and the rise is 10.
        float rise = away * away * 0.004f;
        // The waves grow with the distance up to 40, so they are zero beside the road and at most
        // about 7.7 high further out.
        float rolling = (MathF.Sin(x * 0.013f + z * 0.021f) + 0.6f * MathF.Sin(x * 0.031f - z * 0.017f)) * MathF.Min(away, 40f) * 0.12f;
        // Hills are capped at 60, and the drop of 0.05 keeps the flat strip just under the road's
        // level instead of in the same plane.
        return MathF.Min(rise + rolling, 60f) - 0.05f;
    }

    private static void BuildTerrain()
    {
        var ground = new Material("Ground", new Color(0.36f, 0.47f, 0.26f));
        const float tile = 256f;
        for (float x = RoadStart + tile * 0.5f; x < RoadEnd; x += tile)
        {
            // Tile centres at -128, 128, -384 and 384 cover z from -512 to 512, two tiles on
            // either side of the road.
            foreach (float z in (ReadOnlySpan<float>)[-tile * 0.5f, tile * 0.5f, -tile * 1.5f, tile * 1.5f])
            {
                var go = new GameObject("Terrain");
                go.Transform.Position = new Vector3(x, 0f, z);
                MeshRenderer r = go.AddComponent<MeshRenderer>();
                // Every tile needs its own mesh, because the heights depend on the tile's centre,
                // passed beside Height.
                r.Mesh = MeshBuilder.TerrainTile(new Vector2(tile, tile), 16, Height, new Vector2(x, z));
                r.SharedMaterial = ground;
            }
        }
    }

    private static void BuildScenery(RoadStripShape shape)
    {
        var root = new GameObject("Scenery");
        var post = new Material("Post", new Color(0.85f, 0.85f, 0.82f));
        var block = new Material("Block", new Color(0.62f, 0.58f, 0.55f));
        Mesh postMesh = MeshBuilder.Cylinder(0.12f, 2.4f, 10);
        // Posts stand 0.6 outside the shoulder, whatever lane count or widths the shape has.
        float edge = shape.CarriagewayWidth * 0.5f + shape.ShoulderWidth + 0.6f;
        for (float x = RoadStart; x < RoadEnd; x += 25f)
        {
            Place(root, postMesh, post, new Vector3(x, 1.2f, -edge));
            // The far row is shifted by half the 25 spacing, so posts alternate from side to side.
            Place(root, postMesh, post, new Vector3(x + 12.5f, 1.2f, edge));
        }
        // The draws are taken in a fixed order (z, height, width, depth). An extra draw in the
        // loop changes the blocks that follow it.
        var random = new System.Random(7);
        for (int i = 0; i < 40; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Runs from -216 to 1266, so the 40 blocks stay within the road's ends; a larger count
            // needs a smaller step.
            float x = RoadStart + 40f + i * 38f;
            float z = side * (40f + (float)random.NextDouble() * 40f);
            float height = 8f + (float)random.NextDouble() * 24f;
            var size = new Vector3(12f + (float)random.NextDouble() * 14f, height, 10f + (float)random.NextDouble() * 10f);
            // Half the height lifts the box onto the hill, and the 1 taken off sinks its base
            // below the ground at its centre.
            Place(root, MeshBuilder.Box(size), block, new Vector3(x, Height(x, z) + height * 0.5f - 1f, z));
        }
        // Comes after the last Place call, since it works on what hangs under the root. The smoke
        // is created later and outside the root, so it stays out of the merge.
        StaticBatching.Combine(root);

        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(170f, Height(170f, -45f) + 2f, -45f);
        smoke.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        ParticleSystem p = smoke.AddComponent<ParticleSystem>();
        p.EmissionRate = 40f;
        p.StartLifetime = new ParticleRange(3f, 5f);
        p.StartSpeed = new ParticleRange(2f, 4f);
        p.StartSize = new ParticleRange(1.5f, 2.5f);
        p.EndSizeFactor = 3f;
        p.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.7f);
        p.EndColor = new Color(0.8f, 0.8f, 0.82f, 0f);
        p.ConeAngle = 12f;
        // The burst gives the plume 30 particles at once; after that, 40 a second living 3 to 5
        // seconds hold it at roughly 120 to 200.
        p.Bursts.Add(new ParticleBurst(0f, 30));
    }

    /// <summary>
    /// The position is local to the root, which stays at the origin, so callers can pass world
    /// positions.
    /// </summary>
    private static void Place(GameObject root, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>A car of paint (sub-mesh 0), glass (1) and tyres (2), its length along +X.</summary>
    private static Mesh CarModel(string name, Vector3 body, Vector3 cabin, float cabinShift, float wheelRadius)
    {
        // The body rests at wheel-radius height: for the sedan its centre is at 0.33 + 0.4 = 0.73.
        // The cabin then stands on the body's top.
        var paint = new[]
        {
            new CombineInstance(MeshBuilder.Box(body), Matrix4x4.CreateTranslation(0f, wheelRadius + body.Y * 0.5f, 0f)),
        };
        var glass = new[]
        {
            new CombineInstance(MeshBuilder.Box(cabin), Matrix4x4.CreateTranslation(cabinShift, wheelRadius + body.Y + cabin.Y * 0.5f, 0f)),
        };
        Mesh wheel = MeshBuilder.Cylinder(wheelRadius, 0.3f, 6);
        // The cylinder stands along Y: lay it along Z, across the car.
        Matrix4x4 across = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);
        // Wheel centres lie 1.3 radii in from the ends and 0.1 in from the sides: 1.721 and 0.8
        // for the sedan.
        float ax = body.X * 0.5f - wheelRadius * 1.3f, az = body.Z * 0.5f - 0.1f;
        var tyres = new CombineInstance[4];
        // The first two wheels go to the front and the last two to the rear, while odd and even
        // pick the side. The product turns the wheel first and then moves it; swapped, the offset
        // would be turned too.
        for (int i = 0; i < 4; i++)
            tyres[i] = new CombineInstance(wheel, across * Matrix4x4.CreateTranslation(i < 2 ? ax : -ax, wheelRadius, i % 2 == 0 ? az : -az));

        var parts = new Mesh[] { Merged(paint, name + " paint"), Merged(glass, name + " glass"), Merged(tyres, name + " tyres") };
        var model = new Mesh(name);
        // Each part is merged to one sub-mesh beforehand, and keeping them apart here gives
        // exactly three, in the order of the materials in BuildTraffic.
        model.CombineMeshes([new(parts[0], Matrix4x4.Identity), new(parts[1], Matrix4x4.Identity), new(parts[2], Matrix4x4.Identity)], mergeSubMeshes: false);
        return model;
    }

    private static Mesh Merged(CombineInstance[] entries, string name)
    {
        var mesh = new Mesh(name);
        mesh.CombineMeshes(entries);
        return mesh;
    }

    private static void BuildTraffic(RoadStripShape road)
    {
        Mesh[] models =
        [
            CarModel("Sedan", new Vector3(4.3f, 0.8f, 1.8f), new Vector3(2.2f, 0.6f, 1.6f), -0.3f, 0.33f),
            CarModel("Van", new Vector3(4.9f, 1.6f, 1.95f), new Vector3(1.2f, 0.5f, 1.8f), 1.6f, 0.36f),
            CarModel("Truck", new Vector3(8f, 2.4f, 2.4f), new Vector3(1.6f, 0.7f, 2.3f), 3f, 0.5f),
        ];
        Material[] materials =
        [
            new("Car Paint"),
            new("Glass", new Color(0.16f, 0.20f, 0.26f)),
            new("Tyre", new Color(0.08f, 0.08f, 0.08f)),
        ];
        Color[] palette =
        [
            new(0.85f, 0.16f, 0.14f), new(0.15f, 0.38f, 0.85f), new(0.95f, 0.78f, 0.12f), new(0.92f, 0.92f, 0.90f),
            new(0.12f, 0.62f, 0.30f), new(0.95f, 0.45f, 0.10f), new(0.35f, 0.35f, 0.38f), new(0.55f, 0.20f, 0.65f),
            new(0.10f, 0.70f, 0.75f), new(0.80f, 0.30f, 0.50f), new(0.05f, 0.08f, 0.12f), new(0.75f, 0.65f, 0.45f),
        ];
        var paint = new MaterialPropertyBlock();
        var random = new System.Random(11);
        int perLane = CarCount / road.Lanes;
        // 200 cars in 4 lanes make 50 rows, 1536 / 50 = 30.72 apart.
        float spacing = (RoadEnd - RoadStart) / perLane;
        for (int i = 0; i < CarCount; i++)
        {
            int lane = i % road.Lanes;
            // Out of ten equally likely numbers, six give a sedan, three a van and one a truck.
            int model = random.Next(10) switch { < 6 => 0, < 9 => 1, _ => 2 };
            var car = new GameObject("Car " + (i + 1)) { Layer = TrafficLayer };
            // Whole division gives the row, and 7 per lane staggers it. Car index 5 is row 1, lane
            // 1, at -256 + 30.72 + 7 = -218.28; the last car starts at 1270.28, still short of the
            // road's end.
            car.Transform.Position = new Vector3(RoadStart + (i / road.Lanes) * spacing + lane * 7f, 0f, road.LaneCenter(lane));
            MeshRenderer r = car.AddComponent<MeshRenderer>();
            r.Mesh = models[model];
            r.SharedMaterials = materials;
            paint.SetColor(Shader.ColorProperty, palette[random.Next(palette.Length)]);
            // Index 0 limits the colour to the paint sub-mesh, so glass and tyres keep their
            // shared materials.
            r.SetPropertyBlock(paint, 0);
            var drive = car.AddComponent<LaneDriver>();
            // Higher lanes are faster: 14 to 16 in lane 0, 23 to 25 in lane 3.
            drive.Speed = 14f + lane * 3f + (float)random.NextDouble() * 2f;
            drive.From = RoadStart;
            drive.To = RoadEnd;
        }
    }
}

/// <summary>Moves its car along +X and wraps it back to the start of the road.</summary>
public sealed class LaneDriver : Component
{
    public float Speed { get; set; } = 15f;
    public float From { get; set; }
    public float To { get; set; } = 1000f;

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        p.X += Speed * Time.DeltaTime;
        // Subtracting the length keeps the overshoot, so 1280.3 becomes -255.7 and spacing
        // survives the wrap. This needs To above From and a frame's move shorter than the road.
        if (p.X > To) p.X -= To - From;
        Transform.LocalPosition = p;
    }
}

/// <summary>Rides slowly along the road above the traffic, looking ahead.</summary>
public sealed class BenchmarkCamera : Component
{
    protected override void Start() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        // The pose depends on game time alone, not on the previous frame, so the path is the same
        // at any frame rate. The camera starts at x = -60 and reaches the road's end after about
        // 112 seconds.
        float t = Time.GameTime;
        var eye = new Vector3(-60f + t * 12f, 7f + MathF.Sin(t * 0.3f), -4f + 2f * MathF.Sin(t * 0.25f));
        Transform.Position = eye;
        // The target is a fixed offset from the eye, so the view direction stays constant,
        // slightly downwards, while the eye sways.
        Transform.LookAt(eye + new Vector3(60f, -6f, 2f));
    }
}
