using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "road-look": three segments of one road template (variants in turn) on its map's terrain
/// tiles, in the map's light, seen from a camera gliding down a lane at speed. <see cref="TemplateVariable"/> names
/// the template ("Desert/Motorway_2" by default), <see cref="VariantVariable"/> the first variant and
/// <see cref="StartVariable"/> where along the road the camera starts.
/// </summary>
public static class RoadLookScene
{
    public const string Name = "road-look";
    public const string TemplateVariable = "THROTTLEVALE_ROAD_LOOK";
    public const string VariantVariable = "THROTTLEVALE_ROAD_LOOK_VARIANT";
    public const string StartVariable = "THROTTLEVALE_ROAD_LOOK_X";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        string path = RoadDressing.Prefix + (Environment.GetEnvironmentVariable(TemplateVariable) is { Length: > 0 } t ? t : "Desert/Motorway_2");
        if (!RoadDressing.Templates.ContainsKey(path))
        {
            Log.Warning(TemplateVariable + " names no road template; showing Desert/Motorway_2");
            path = RoadDressing.Prefix + "Desert/Motorway_2";
        }
        int first = int.TryParse(Environment.GetEnvironmentVariable(VariantVariable), CultureInfo.InvariantCulture, out int v) ? v : 0;
        float startX = float.TryParse(Environment.GetEnvironmentVariable(StartVariable), CultureInfo.InvariantCulture, out float s) ? s : 0f;

        RaceMap map = RoadDressing.MapOf(path);
        string raceId = map switch { RaceMap.Desert => MapLook.DesertId, RaceMap.Highway => MapLook.HighwayId, _ => MapLook.SnowId };
        MapLook.Apply(raceId);

        int count = RoadDressing.VariantCount(path);
        for (int i = 0; i < 3; i++)
        {
            var segment = new GameObject("Road " + i);
            segment.Transform.Position = new Vector3(i * RoadShape.SegmentLength, 0f, 0f);
            RoadDressing.BuildRoad(segment, path);
            RoadDressing.BuildRoadside(segment, path, ((first + i) % count + count) % count);
        }
        int tileIndex = (int)map * 2;
        for (int i = 0; i < 2; i++)
        {
            var tile = new GameObject("Terrain " + i);
            tile.Transform.Position = new Vector3(-RoadShape.SegmentLength + i * TerrainDressing.TileLength, 0f, 0f);
            TerrainDressing.Build(tile, TerrainDressing.Templates[tileIndex + i]);
        }

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = MapLook.SkyColor(raceId);
        camera.FarClip = MapLook.FarClip;
        LaneGlide glide = cameraObject.AddComponent<LaneGlide>();
        glide.TemplatePath = path;
        glide.X = startX;
    }

    /// <summary>Moves its object down lane 1 at 30 units a second, 2.4 up, looking ahead along the road.</summary>
    public sealed class LaneGlide : Component
    {
        public string TemplatePath { get; set; } = "";
        public float X { get; set; }

        protected override void Start() => Place();

        protected override void Update()
        {
            X += 30f * Time.DeltaTime;
            if (X > 2f * RoadShape.SegmentLength) X -= RoadShape.SegmentLength;
            Place();
        }

        private void Place()
        {
            float local = X % RoadShape.SegmentLength;
            float z = RoadShape.LaneZ(TemplatePath, 1, local);
            float ahead = RoadShape.LaneZ(TemplatePath, 1, Math.Min(local + 20f, RoadShape.SegmentLength)) - z;
            Transform.Position = new Vector3(X, 2.4f, z);
            float yaw = 90f - MathF.Atan2(ahead, 20f) * Mathx.Rad2Deg;
            Transform.EulerAngles = new Vector3(6f, yaw, 0f);
        }
    }
}
