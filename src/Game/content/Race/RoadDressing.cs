using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The look of the road templates: the carriageway with its markings, shoulders, verges and barriers (and the
/// tunnel), and each variant's roadside. Local x runs 0..512 along the segment; the geometry follows
/// <see cref="RoadShape.CenterZ"/>. Meshes and collider boxes are made once per template and variant.
/// </summary>
public static class RoadDressing
{
    public const string RoadTag = "road";
    public const string Prefix = "Prefabs/GameScenePrefabs/";

    /// <summary>The road templates with their variant counts.</summary>
    public static readonly IReadOnlyDictionary<string, int> Templates = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [Prefix + "Desert/Motorway_1"] = 3,
        [Prefix + "Desert/Motorway_2"] = 3,
        [Prefix + "Desert/Motorway_2_wildwest"] = 2,
        [Prefix + "Desert/Motorway_4_GrandCanyon"] = 2,
        [Prefix + "Desert/Motorway_4"] = 2,
        [Prefix + "Desert/Motorway_6"] = 2,
        [Prefix + "Highway/Motorway_1"] = 3,
        [Prefix + "Highway/Motorway_2"] = 3,
        [Prefix + "Highway/Motorway_1_tunnel"] = 2,
        [Prefix + "Highway/Motorway_3"] = 2,
        [Prefix + "Snow/Motorway_1"] = 3,
        [Prefix + "Snow/Motorway_2"] = 3,
        [Prefix + "Snow/Motorway_1_mountain_road"] = 2,
        [Prefix + "Snow/Motorway_3"] = 2,
    };

    /// <summary>Where the road surface (and its collider) ends on each side: the barriers stand just outside.</summary>
    public const float SurfaceHalfWidth = 9.2f;

    /// <summary>The tunnel of "Highway/Motorway_1_tunnel" runs between these x.</summary>
    public const float TunnelStart = 128f, TunnelEnd = 448f;

    /// <summary>On the highway the other carriageway runs beyond a median on the left, out to this far from the centre line.</summary>
    public const float OtherCarriagewayEdge = 32f;

    private static readonly Dictionary<string, Dressing> Roads = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, int), Dressing> Roadsides = [];
    private static readonly object Gate = new();

    public static int VariantCount(string templatePath) =>
        Templates.TryGetValue(templatePath, out int n) ? n : throw Unknown(templatePath);

    /// <summary>The road surface, markings, shoulders, verges, barriers and their colliders (the surface's tagged "road").</summary>
    public static void BuildRoad(GameObject parent, string templatePath)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Dressing d;
        lock (Gate)
        {
            if (!Roads.TryGetValue(templatePath, out d!)) Roads[templatePath] = d = MakeRoad(templatePath);
        }
        d.Spawn(parent);
    }

    /// <summary>The roadside props of one variant (0-based, below <see cref="VariantCount"/>).</summary>
    public static void BuildRoadside(GameObject parent, string templatePath, int variant)
    {
        ArgumentNullException.ThrowIfNull(parent);
        int count = VariantCount(templatePath);
        if ((uint)variant >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(variant), $"\"{templatePath}\" has {count} variants");
        Dressing d;
        lock (Gate)
        {
            if (!Roadsides.TryGetValue((templatePath, variant), out d!))
                Roadsides[(templatePath, variant)] = d = RoadsideDressing.Make(templatePath, variant);
        }
        d.Spawn(parent);
    }

    internal static RaceMap MapOf(string templatePath)
    {
        if (!Templates.ContainsKey(templatePath)) throw Unknown(templatePath);
        string rest = templatePath[Prefix.Length..];
        return rest.StartsWith("Desert/", StringComparison.Ordinal) ? RaceMap.Desert
            : rest.StartsWith("Highway/", StringComparison.Ordinal) ? RaceMap.Highway : RaceMap.Snow;
    }

    private static ArgumentException Unknown(string templatePath) =>
        new($"\"{templatePath}\" is no road template", nameof(templatePath));

    private static Dressing MakeRoad(string path)
    {
        RaceMap map = MapOf(path);
        Func<float, float> c = x => RoadShape.CenterZ(path, x);
        bool curved = RoadShape.IsCurved(path);
        int steps = curved ? 64 : 8;
        const float L = RoadShape.SegmentLength;
        const float W = RoadShape.HalfWidth;
        Palette p = Palette.Of(map);

        var paint = new MeshAssembler("Road");
        // The carriageway in one strip: software GL pays for every long thin triangle in each screen tile it
        // crosses, so the lanes share one band and the markings alone divide them.
        Vector2[] carriageway = [new(-W, 0f), new(W, 0f)];
        paint.Extrude(carriageway, c, 0f, L, steps, p.Asphalt);

        // Shoulders and verges, left then mirrored to the right.
        Vector2[] shoulder = [new(W, 0f), new(SurfaceHalfWidth, 0f)];
        Vector2[] verge = [new(SurfaceHalfWidth, 0f), new(10.6f, -0.04f), new(13f, -0.35f), new(17f, -0.8f)];
        paint.Extrude(shoulder, c, 0f, L, steps, p.Shoulder);
        paint.Extrude(Mirror(shoulder), c, 0f, L, steps, p.Shoulder);
        paint.Extrude(verge, c, 0f, L, steps, [p.VergeNear, p.Verge, p.Verge]);
        paint.Extrude(Mirror(verge), c, 0f, L, steps, [p.Verge, p.Verge, p.VergeNear]);

        // Markings: solid edge lines, dashes between lanes on a period that divides the segment.
        const float y = 0.02f;
        Vector2[] leftEdge = [new(W - 0.3f, y), new(W - 0.1f, y)];
        paint.Extrude(leftEdge, c, 0f, L, steps, p.LeftLine);
        paint.Extrude(Mirror(leftEdge), c, 0f, L, steps, p.Line);
        const float period = L / 40f, dash = 4f;
        for (int line = 1; line < RoadShape.Lanes; line++)
        {
            float z = -W + line * RoadShape.LaneWidth;
            Vector2[] strip = [new(z - 0.08f, y), new(z + 0.08f, y)];
            for (float x = (period - dash) * 0.5f; x < L; x += period)
                paint.Extrude(strip, c, x, x + dash, 1, p.Line);
        }

        var d = new Dressing();
        var glow = new MeshAssembler("Tunnel Lights");
        bool tunnel = path == Prefix + "Highway/Motorway_1_tunnel";
        Barriers(paint, d, map, c, curved, steps, tunnel);
        if (map == RaceMap.Highway) OtherCarriageway(paint, c, steps);
        if (tunnel) Tunnel(paint, glow, d);

        d.AddParts(paint.Build(), RaceMaterials.Painted, LayerMask.Default);
        if (glow.VertexCount > 0) d.AddParts(glow.Build(), RaceMaterials.TunnelGlow, LayerMask.Default);
        d.Solids.Insert(0, new Dressing.Solid("Road Collider", RoadTag, LayerMask.MiddleCulling,
            Dressing.Band(c, curved, 0f, L, -SurfaceHalfWidth, SurfaceHalfWidth, -1f, 0f)));
        return d;
    }

    /// <summary>Steel rails on posts in the desert and the snow, concrete walls on the highway; 1.2 high colliders.</summary>
    private static void Barriers(MeshAssembler paint, Dressing d, RaceMap map, Func<float, float> c, bool curved, int steps, bool tunnel)
    {
        const float L = RoadShape.SegmentLength;
        const float inner = SurfaceHalfWidth + 0.1f;
        if (map == RaceMap.Highway)
        {
            Vector2[] jersey =
            [
                new(inner, 0f), new(inner + 0.1f, 0.08f), new(inner + 0.25f, 0.3f), new(inner + 0.3f, 0.9f),
                new(inner + 0.5f, 0.9f), new(inner + 0.55f, 0.3f), new(inner + 0.7f, 0.08f), new(inner + 0.8f, 0f),
            ];
            Color32 face = new(184, 182, 174), top = new(204, 202, 196), foot = new(150, 148, 142);
            Color32[] shade = [foot, face, face, top, face, face, foot];
            paint.Extrude(jersey, c, 0f, L, steps, shade);
            paint.Extrude(Mirror(jersey), c, 0f, L, steps, shade);
        }
        else
        {
            Color32 steel = map == RaceMap.Snow ? new Color32(150, 156, 164) : new Color32(170, 172, 170);
            Color32 post = new(92, 96, 102);
            Vector2[] rail = [new(inner, 0.45f), new(inner, 0.82f), new(inner + 0.18f, 0.82f), new(inner + 0.18f, 0.45f)];
            Color32[] shade = [steel, new Color32(200, 202, 204), new Color32(120, 122, 124)];
            paint.Extrude(rail, c, 0f, L, steps, shade);
            paint.Extrude(Mirror(rail), c, 0f, L, steps, shade);
            Mesh postMesh = MeshBuilder.Box(new Vector3(0.14f, 0.8f, 0.14f));
            for (float x = 2f; x < L; x += 4f)
            {
                if (tunnel && x > TunnelStart && x < TunnelEnd) continue;
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    Vector3 at = OnLine(c, x, side * (inner + 0.28f), 0.4f);
                    paint.Add(postMesh, Matrix4x4.CreateTranslation(at), post);
                }
            }
        }
        d.Solids.Add(new Dressing.Solid("Barrier Left", GameObject.Untagged, LayerMask.Default,
            Dressing.Band(c, curved, 0f, L, inner, inner + 0.6f, 0f, 1.2f)));
        d.Solids.Add(new Dressing.Solid("Barrier Right", GameObject.Untagged, LayerMask.Default,
            Dressing.Band(c, curved, 0f, L, -inner - 0.6f, -inner, 0f, 1.2f)));
    }

    /// <summary>The other carriageway beyond a grass median on the left: asphalt, markings and its own wall.</summary>
    private static void OtherCarriageway(MeshAssembler paint, Func<float, float> c, int steps)
    {
        Color32 asphalt = new(64, 66, 70), line = new(236, 236, 232), concrete = new(184, 182, 174);
        Vector2[] median = [new(10.6f, RoadsideDressing.Ground + 0.7f), new(13f, 0f)];
        paint.Extrude(median, c, 0f, 512f, steps, new Color32(96, 128, 62));
        Vector2[] surface = [new(13f, 0f), new(29f, 0f)];
        paint.Extrude(surface, c, 0f, 512f, steps, asphalt);
        Vector2[] edge = [new(14.2f, 0.02f), new(14.4f, 0.02f)];
        paint.Extrude(edge, c, 0f, 512f, steps, line);
        Vector2[] outer = [new(27.6f, 0.02f), new(27.8f, 0.02f)];
        paint.Extrude(outer, c, 0f, 512f, steps, line);
        for (int lane = 1; lane < 4; lane++)
        {
            float z = 14.3f + lane * 3.35f;
            Vector2[] strip = [new(z - 0.08f, 0.02f), new(z + 0.08f, 0.02f)];
            for (float x = 4.4f; x < 512f; x += 12.8f) paint.Extrude(strip, c, x, x + 4f, 1, line);
        }
        Vector2[] wall = [new(29f, 0f), new(29.1f, 0.85f), new(29.4f, 0.85f), new(29.6f, 0f), new(OtherCarriagewayEdge, RoadsideDressing.Ground)];
        paint.Extrude(wall, c, 0f, 512f, steps, [concrete, new Color32(202, 200, 191), concrete, new Color32(88, 128, 58)]);
    }

    /// <summary>A lit tube through an earth mound: portals, walls and a vault with strip lights, and point lights inside.</summary>
    private static void Tunnel(MeshAssembler paint, MeshAssembler glow, Dressing d)
    {
        static float Straight(float x) => 0f;
        const float x0 = TunnelStart, x1 = TunnelEnd;
        const float wall = 11f, spring = 5.2f, crown = 7.8f;
        // Inside faces: listed from the left foot round to the right foot, so each faces the road.
        Vector2[] inside = [new(wall, 0f), new(wall, 1.1f), new(wall, spring), new(7.5f, crown), new(-7.5f, crown), new(-wall, spring), new(-wall, 1.1f), new(-wall, 0f)];
        Color32 tile = new(206, 204, 194), band = new(180, 96, 40), vault = new(96, 98, 104);
        paint.Extrude(inside, Straight, x0, x1, 10, [band, tile, vault, vault, vault, tile, band]);
        // Walkway kerbs between the barrier and the wall.
        Vector2[] kerb = [new(SurfaceHalfWidth + 0.9f, 0.25f), new(wall, 0.25f)];
        paint.Extrude(kerb, Straight, x0, x1, 1, new Color32(140, 138, 132));
        paint.Extrude(Mirror(kerb), Straight, x0, x1, 1, new Color32(140, 138, 132));

        // The mound over it, and its ends sloping to the ground beside the portals.
        Vector2[] mound = [new(60f, -0.8f), new(44f, 4f), new(28f, 10f), new(12f, 13.5f), new(-12f, 13.5f), new(-28f, 10f), new(-44f, 4f), new(-60f, -0.8f)];
        Color32 grass = new(92, 128, 60), dark = new(74, 108, 50);
        // Listed with falling across, the top would face down: reverse it.
        Vector2[] over = [.. mound.Reverse()];
        paint.Extrude(over, Straight, x0, x1, 10, [dark, grass, grass, grass, grass, grass, dark]);
        foreach (float end in (ReadOnlySpan<float>)[x0, x1])
        {
            float outward = end == x0 ? -1f : 1f;
            for (int k = 0; k + 1 < mound.Length; k++)
            {
                Vector2 a = mound[k], b = mound[k + 1];
                // The portal's face covers the slope round both bores.
                if (a.X > -13f && a.X < 36f && b.X > -13f && b.X < 36f) continue;
                var top0 = new Vector3(end, a.Y, a.X);
                var top1 = new Vector3(end, b.Y, b.X);
                var foot0 = new Vector3(end + outward * (a.Y + 1f) * 1.6f, -0.8f, a.X);
                var foot1 = new Vector3(end + outward * (b.Y + 1f) * 1.6f, -0.8f, b.X);
                QuadFacing(paint, top0, top1, foot1, foot0, new Vector3(outward, 1f, 0f), grass);
            }
            // The portal: a concrete face round the opening.
            Color32 concrete = new(170, 168, 160);
            float fx = end + outward * 0.5f;
            paint.AddBox(new Vector3(fx, 7f, -17f), new Vector3(1f, 14f, 12f), Quaternion.Identity, concrete);
            paint.AddBox(new Vector3(fx, (crown + 14.5f) * 0.5f, 0f), new Vector3(1f, 14.5f - crown, 22f), Quaternion.Identity, concrete);
            // The other carriageway's bore beside it: its own low opening, dark inside.
            paint.AddBox(new Vector3(fx, 7f, 12f), new Vector3(1f, 14f, 2f), Quaternion.Identity, concrete);
            paint.AddBox(new Vector3(fx, 10.5f, 21f), new Vector3(1f, 8f, 16f), Quaternion.Identity, concrete);
            paint.AddBox(new Vector3(fx, 7f, 32f), new Vector3(1f, 14f, 6f), Quaternion.Identity, concrete);
            paint.AddBox(new Vector3(end - outward * 1.5f, 3.25f, 21f), new Vector3(2f, 6.5f, 16f), Quaternion.Identity, new Color32(22, 22, 26));
            paint.AddBox(new Vector3(fx + outward * 0.3f, 14.6f, 6f), new Vector3(1.6f, 0.6f, 58f), Quaternion.Identity, new Color32(150, 148, 140));
            paint.AddBox(new Vector3(fx + outward * 0.6f, crown + 1.6f, 0f), new Vector3(0.1f, 1.4f, 8f), Quaternion.Identity, new Color32(30, 90, 170));
            // Close the opening's upper corners down to the vault.
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var a = new Vector3(end, spring, side * wall);
                var b = new Vector3(end, crown, side * wall);
                var c = new Vector3(end, crown, side * 7.5f);
                if (Vector3.Dot(Vector3.Cross(c - a, b - a), new Vector3(outward, 0f, 0f)) >= 0f) paint.AddTriangle(a, b, c, concrete);
                else paint.AddTriangle(a, c, b, concrete);
            }
        }

        // Strip lights along the vault, point lights every 64 units.
        for (float x = x0 + 4f; x < x1 - 4f; x += 8f)
        {
            glow.AddBox(new Vector3(x + 2.5f, crown - 0.12f, 4f), new Vector3(5f, 0.15f, 0.4f), Quaternion.Identity, Color.White);
            glow.AddBox(new Vector3(x + 2.5f, crown - 0.12f, -4f), new Vector3(5f, 0.15f, 0.4f), Quaternion.Identity, Color.White);
        }
        for (float x = x0 + 32f; x < x1; x += 64f)
            d.Lamps.Add(new Dressing.Lamp(new Vector3(x, crown - 1f, 0f), new Color(1f, 0.92f, 0.8f), 30f, 1.2f));

        d.Solids.Add(new Dressing.Solid("Tunnel Wall Left", GameObject.Untagged, LayerMask.Default,
            [new BoxSetCollider.Box(new Vector3((x0 + x1) * 0.5f, spring * 0.5f, wall + 0.5f), new Vector3(x1 - x0, spring, 1f))]));
        d.Solids.Add(new Dressing.Solid("Tunnel Wall Right", GameObject.Untagged, LayerMask.Default,
            [new BoxSetCollider.Box(new Vector3((x0 + x1) * 0.5f, spring * 0.5f, -wall - 0.5f), new Vector3(x1 - x0, spring, 1f))]));
    }

    /// <summary>A quad wound so that its front faces <paramref name="toward"/>.</summary>
    internal static void QuadFacing(MeshAssembler m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 toward, Color32 color)
    {
        // Clockwise fronts: the outward normal is Cross(c - a, b - a).
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), toward) >= 0f) m.AddQuad(a, b, c, d, color);
        else m.AddQuad(a, d, c, b, color);
    }

    /// <summary>A point beside the centre line: <paramref name="across"/> to its left, at height y.</summary>
    internal static Vector3 OnLine(Func<float, float> c, float x, float across, float y)
    {
        float slope = (c(x + 0.25f) - c(x - 0.25f)) / 0.5f;
        var side = Vector3.Normalize(new Vector3(-slope, 0f, 1f));
        return new Vector3(x, y, c(x)) + side * across;
    }

    /// <summary>The same profile on the other side of the line, listed so that it faces the same way.</summary>
    internal static Vector2[] Mirror(ReadOnlySpan<Vector2> profile)
    {
        var m = new Vector2[profile.Length];
        for (int i = 0; i < profile.Length; i++) m[i] = new Vector2(-profile[profile.Length - 1 - i].X, profile[profile.Length - 1 - i].Y);
        return m;
    }
}

internal enum RaceMap { Desert, Highway, Snow }
