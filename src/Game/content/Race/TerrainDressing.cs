using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The terrain tiles: 2048 along local +X from the root at the rear edge, one painted height field each. Every tile
/// of a map shares a base that repeats every 2048 units, and its own hills fade out toward both ends, so any tile
/// meets any other (or itself) without a seam in shape or shading. Along the roads runs a flat corridor wide enough
/// for every bend and its roadside.
/// </summary>
public static class TerrainDressing
{
    public const float TileLength = 2048f;

    /// <summary>How far the tile reaches to each side of the road line.</summary>
    public const float HalfWidth = 620f;

    /// <summary>The corridor's level: just under the verges' outer edges.</summary>
    public const float CorridorLevel = RoadsideDressing.Ground;

    /// <summary>Length over which a tile's own hills fade in from each end.</summary>
    private const float EndFade = 260f;

    /// <summary>Width over which the hills rise from the corridor's edge.</summary>
    private const float Rise = 45f;

    public static readonly IReadOnlyList<string> Templates =
    [
        RoadDressing.Prefix + "Desert/Terrain_1", RoadDressing.Prefix + "Desert/Terrain_3",
        RoadDressing.Prefix + "Highway/Terrain_1", RoadDressing.Prefix + "Highway/Terrain_2",
        RoadDressing.Prefix + "Snow/Terrain_1", RoadDressing.Prefix + "Snow/Terrain_2",
    ];

    private static readonly Dictionary<string, Dressing> Tiles = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The tile's painted ground (on the "Terrain" layer) and a flat catch box under its corridor.</summary>
    public static void Build(GameObject tile, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(tile);
        Dressing d;
        lock (Gate)
        {
            if (!Tiles.TryGetValue(templatePath, out d!)) Tiles[templatePath] = d = Make(templatePath);
        }
        d.Spawn(tile);
    }

    /// <summary>The corridor's z range for a map: flat at <see cref="CorridorLevel"/> between these.</summary>
    internal static (float Min, float Max) Corridor(RaceMap map) => map switch
    {
        RaceMap.Desert => (-75f, 92f),
        RaceMap.Highway => (-55f, 92f),
        _ => (-17.5f, 66f),
    };

    /// <summary>The ground height of a tile at local (x, z).</summary>
    internal static float Height(string templatePath, float x, float z)
    {
        (RaceMap map, int tile) = Identify(templatePath);
        return Height(map, tile, x, z);
    }

    private static (RaceMap Map, int Tile) Identify(string templatePath)
    {
        int index = -1;
        for (int i = 0; i < Templates.Count; i++)
            if (Templates[i] == templatePath) index = i;
        if (index < 0) throw new ArgumentException($"\"{templatePath}\" is no terrain template", nameof(templatePath));
        return ((RaceMap)(index / 2), index % 2);
    }

    private static Dressing Make(string path)
    {
        (RaceMap map, int tile) = Identify(path);
        // Lines closest along the road's edges, where the hills rise; few across the flat corridor under the road, and
        // fewer far out, where the fog takes the detail.
        (float min, float max) = Corridor(map);
        var xs = new List<float>();
        for (float x = 0f; x <= TileLength + 0.01f; x += 32f) xs.Add(x);
        var zs = new List<float>();
        for (float z = -HalfWidth; z < -260f; z += 60f) zs.Add(z);
        for (float z = -260f; z < -110f; z += 25f) zs.Add(z);
        for (float z = -110f; z < 110f; z += z >= min && z < max - 20f ? 20f : 10f) zs.Add(z);
        for (float z = 110f; z < 260f; z += 25f) zs.Add(z);
        for (float z = 260f; z <= HalfWidth + 0.01f; z += 60f) zs.Add(z);

        var m = new MeshAssembler("Terrain");
        m.AddHeightField(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(xs), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(zs),
            (x, z) => Height(map, tile, x, z), (p, n) => Paint(map, p, n));
        var d = new Dressing();
        IReadOnlyList<Mesh> ground = m.Build();
        foreach (Mesh mesh in ground) mesh.DrawsInPieces = true;
        d.AddParts(ground, RaceMaterials.Terrain, LayerMask.Terrain);
        d.Solids.Add(new Dressing.Solid("Ground", GameObject.Untagged, LayerMask.Terrain,
            [new BoxSetCollider.Box(new Vector3(TileLength * 0.5f, CorridorLevel - 1f, (min + max) * 0.5f), new Vector3(TileLength, 2f, max - min))]));
        return d;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0 in the corridor, rising to 1 over <see cref="Rise"/> beyond either edge.</summary>
    private static float Mask(RaceMap map, float z)
    {
        (float min, float max) = Corridor(map);
        if (z >= min && z <= max) return 0f;
        return Smooth((z > max ? z - max : min - z) / Rise);
    }

    /// <summary>1 inside the tile, easing to 0 with zero slope at both ends.</summary>
    private static float Ends(float x) => Smooth(x / EndFade) * Smooth((TileLength - x) / EndFade);

    private static float Height(RaceMap map, int tile, float x, float z)
    {
        float mask = Mask(map, z);
        if (mask <= 0f) return CorridorLevel;
        float own = Ends(x);
        switch (map)
        {
            case RaceMap.Desert:
            {
                // Rolling dunes that repeat with the tile, then the tile's own flat-topped mesas.
                float dunes = 5f * Noise.Fractal(x, z, 128f, 3, 3, TileLength) + 14f * Noise.Fractal(x, z, 512f, 2, 5, TileLength);
                float mesas = own * Mesas(tile, x, z);
                return CorridorLevel + mask * (dunes + mesas);
            }
            case RaceMap.Highway:
            {
                float far = Smooth((MathF.Abs(z) - 60f) / 260f);
                float hills = 6f * Noise.Fractal(x, z, 128f, 3, 13, TileLength) + (10f + 40f * far) * Noise.Fractal(x, z, 512f, 2, 17, TileLength);
                float own2 = own * 30f * far * Noise.Fractal(x + 700f * tile, z, 256f, 2, 19 + tile);
                return CorridorLevel + mask * (hills + own2);
            }
            default:
            {
                if (z < 0f)
                {
                    // The valley side: a fall below the shelf, a white floor, far slopes rising again.
                    float fall = Smooth((-z - 17.5f) / 60f) * 46f;
                    float far = Smooth((-z - 140f) / 220f);
                    float floor = 4f * Noise.Fractal(x, z, 96f, 3, 23, TileLength);
                    float peaks = far * (120f * Noise.Fractal(x, z, 384f, 3, 29, TileLength) + 30f * own * Noise.Fractal(x + 900f * tile, z, 192f, 2, 31 + tile));
                    return CorridorLevel - fall + floor * Smooth((-z - 17.5f) / 20f) + peaks;
                }
                // The mountain side: slopes climbing to peaks.
                float climb = Smooth((z - 66f) / 260f);
                float slopes = 10f * Noise.Fractal(x, z, 128f, 3, 37, TileLength) + climb * 170f * Noise.Fractal(x, z, 448f, 3, 41, TileLength);
                float own3 = own * climb * 60f * Noise.Fractal(x + 500f * tile, z, 224f, 2, 43 + tile);
                return CorridorLevel + mask * (slopes + 25f * climb + own3);
            }
        }
    }

    /// <summary>Mesas of this tile: plateaus with steep sides, a few hundred units off the road.</summary>
    private static float Mesas(int tile, float x, float z)
    {
        ReadOnlySpan<Vector4> spots = tile == 0
            ? [new(420f, 230f, 70f, 48f), new(1150f, -270f, 95f, 38f), new(1680f, 330f, 60f, 56f), new(820f, -190f, 26f, 30f)]
            : [new(300f, -210f, 80f, 44f), new(920f, 290f, 110f, 40f), new(1500f, -190f, 45f, 52f), new(1800f, 240f, 30f, 34f)];
        float h = 0f;
        foreach (Vector4 s in spots)
        {
            float dx = x - s.X, dz = z - s.Y;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            float edge = s.Z * (0.85f + 0.3f * Noise.Fractal(MathF.Atan2(dz, dx) * 3f + tile, 0f, 1f, 2, 7));
            h = MathF.Max(h, s.W * Smooth((edge + 18f - d) / 18f));
        }
        return h;
    }

    private static Color32 Paint(RaceMap map, Vector3 p, Vector3 n)
    {
        float grain = Noise.Fractal(p.X, p.Z, 24f, 2, 51);
        float patch = Noise.Fractal(p.X, p.Z, 160f, 2, 53);
        float steep = 1f - n.Y;
        switch (map)
        {
            case RaceMap.Desert:
            {
                Color sand = Color.Lerp(new Color(0.80f, 0.60f, 0.38f), new Color(0.88f, 0.70f, 0.46f), patch);
                sand = Color.Lerp(sand, new Color(0.74f, 0.54f, 0.34f), grain * 0.5f);
                if (steep > 0.18f)
                {
                    float band = MathF.Floor((p.Y + grain * 4f) / 6f);
                    Color rock = ((int)band & 1) == 0 ? new Color(0.66f, 0.34f, 0.22f) : new Color(0.76f, 0.46f, 0.30f);
                    sand = Color.Lerp(sand, rock, Smooth((steep - 0.18f) / 0.15f));
                }
                return sand;
            }
            case RaceMap.Highway:
            {
                Color grass = Color.Lerp(new Color(0.30f, 0.46f, 0.20f), new Color(0.44f, 0.56f, 0.24f), patch);
                grass = Color.Lerp(grass, new Color(0.26f, 0.38f, 0.18f), grain * 0.6f);
                // Fields of paler grass, darker woods on the slopes.
                if (patch > 0.62f) grass = Color.Lerp(grass, new Color(0.62f, 0.62f, 0.30f), Smooth((patch - 0.62f) / 0.1f) * 0.7f);
                if (steep > 0.25f) grass = Color.Lerp(grass, new Color(0.20f, 0.30f, 0.16f), Smooth((steep - 0.25f) / 0.2f));
                return grass;
            }
            default:
            {
                Color snow = Color.Lerp(new Color(0.86f, 0.90f, 0.96f), new Color(0.97f, 0.98f, 1f), patch);
                snow = Color.Lerp(snow, new Color(0.80f, 0.85f, 0.93f), grain * 0.5f);
                // Snowy pine woods low down off the road, bare rock on the steep faces and in streaks high up.
                float woods = Smooth((patch - 0.55f) / 0.08f) * Smooth((MathF.Abs(p.Z) - 90f) / 40f) * (1f - Smooth((p.Y - 50f) / 30f));
                snow = Color.Lerp(snow, new Color(0.30f, 0.40f, 0.36f), woods * (0.55f + 0.3f * grain));
                float rock = Smooth((steep - 0.2f) / 0.18f);
                if (p.Y > 25f) rock = MathF.Max(rock, Smooth((grain - 0.58f) / 0.08f) * Smooth((p.Y - 25f) / 30f) * Smooth(steep / 0.12f));
                snow = Color.Lerp(snow, new Color(0.40f, 0.42f, 0.47f), rock);
                return snow;
            }
        }
    }
}
