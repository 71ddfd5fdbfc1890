/*
 * Builds the scenery beside the road for one template and variant. Make creates a Kit, chooses a
 * builder by the template's name, lets it append shapes to the kit's mesh assemblers, then turns
 * the filled assemblers into parts with their own materials. Props are placed mainly through
 * Kit.At, which measures sideways from the centre line, positive to the left. Random choices draw
 * from the kit's one seeded generator, so the order of draws is part of the layout: a draw added
 * or moved changes whatever follows it in that variant.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// What stands beside each road template, per variant. Every prop of a variant is merged into one painted mesh (and
/// one glowing mesh for lamp heads); only the canyon and cliff walls get colliders, the rest stands behind barriers.
/// </summary>
internal static class RoadsideDressing
{
    /// <summary>Ground level beyond the verges, where the terrain's corridor lies.</summary>
    public const float Ground = -0.8f;

    /// <summary>
    /// Working state for a single Make call: the builders share its assemblers, and its random
    /// generator advances with every prop they place.
    /// </summary>
    private sealed class Kit(string path, int variant)
    {
        /// <summary>
        /// Three assemblers, because painted props, glowing lamp heads and light pools on the road
        /// are drawn with different materials, and the pools go on their own layer too.
        /// </summary>
        public readonly MeshAssembler Paint = new("Roadside");
        public readonly MeshAssembler Glow = new("Roadside Lights");
        public readonly MeshAssembler Pools = new("Lamp Pools");
        public readonly Dressing Dressing = new();
        public readonly Func<float, float> C = x => RoadShape.CenterZ(path, x);
        public readonly bool Curved = RoadShape.IsCurved(path);
        /// <summary>
        /// The seed depends only on path and variant, so a variant looks the same in every run
        /// while its sibling, 7919 further on, gets another layout.
        /// </summary>
        public readonly Random Rnd = new(StableSeed(path) + variant * 7919);
        public readonly int Variant = variant;

        /// <summary>
        /// The y given here is absolute, not relative to the ground: leaving it out puts the foot
        /// on Ground, while lamps and posts at the barriers pass 0 to stand level with the road.
        /// </summary>
        public Vector3 At(float x, float across, float y = Ground) => RoadDressing.OnLine(C, x, across, y);

        /// <summary>A random across position on either side, between <paramref name="near"/> and <paramref name="far"/>.</summary>
        public float Side(float near, float far, float leftShare = 0.5f)
        {
            // Two draws in a fixed order, distance then side. NextSingle stays below 1, so a
            // leftShare of 1 gives only left positions and 0 gives only right ones.
            float d = near + (far - near) * Rnd.NextSingle();
            return Rnd.NextSingle() < leftShare ? d : -d;
        }

        public float Scatter(float x, float amount) => x + (Rnd.NextSingle() - 0.5f) * amount;
    }

    /// <summary>
    /// RoadDressing calls this under its lock and caches the result, after checking that the path
    /// is a known template and the variant is in range; that check is also what makes cutting off
    /// the prefix and the default cases below valid.
    /// </summary>
    public static Dressing Make(string path, int variant)
    {
        var k = new Kit(path, variant);
        string name = path[RoadDressing.Prefix.Length..];
        switch (name)
        {
            case "Desert/Motorway_1": DesertPlain(k); break;
            case "Desert/Motorway_2": DesertMesas(k); break;
            case "Desert/Motorway_2_wildwest": WildWest(k); break;
            case "Desert/Motorway_4_GrandCanyon": Canyon(k); break;
            // These two have two variants: 0 takes the plain's first layout, and 1 goes to
            // DesertMesas with Variant still 1, so it gets that method's case 1.
            case "Desert/Motorway_4":
            case "Desert/Motorway_6":
                if (variant == 0) DesertPlain(k); else DesertMesas(k);
                break;
            case "Highway/Motorway_1":
            case "Highway/Motorway_2":
            case "Highway/Motorway_3":
                Highway(k, name == "Highway/Motorway_2");
                break;
            case "Highway/Motorway_1_tunnel": HighwayTunnel(k); break;
            case "Snow/Motorway_1_mountain_road": Mountain(k); break;
            // Snow/Motorway_1, _2 and _3 end up here. A template added without a case of its own
            // would be dressed as a snow road too.
            default: Snow(k, name == "Snow/Motorway_2"); break;
        }
        if (name.StartsWith("Desert/", StringComparison.Ordinal) && name != "Desert/Motorway_4_GrandCanyon") Delineators(k);
        Dressing d = k.Dressing;
        // An assembler that received no geometry is skipped, so no empty part is spawned; the
        // pools, for instance, are filled only where Lamps runs.
        if (k.Paint.VertexCount > 0) d.AddParts(k.Paint.Build(), RaceMaterials.Painted, LayerMask.Default);
        if (k.Glow.VertexCount > 0) d.AddParts(k.Glow.Build(), RaceMaterials.LampGlow, LayerMask.Default);
        if (k.Pools.VertexCount > 0) d.AddParts(k.Pools.Build(), RaceMaterials.LampPool, RaceMaterials.LampPoolLayer);
        return d;
    }

    /// <summary>
    /// An FNV-1a style hash over the characters. string.GetHashCode would not do, since .NET
    /// randomises it per process and the scenery would change from run to run.
    /// </summary>
    private static int StableSeed(string s)
    {
        // The starting constant exceeds int.MaxValue, so its cast compiles only in an unchecked
        // context, and the multiplication relies on wrapping round.
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in s) h = (h ^ ch) * 16777619;
            // Clearing the sign bit keeps the seed from being negative.
            return h & 0x7fffffff;
        }
    }

    // Desert

    private static readonly Color32 Sand = new(218, 172, 112), Stone = new(170, 118, 80), DryBush = new(128, 116, 70);

    /// <summary>
    /// Strews the given numbers of props at random along the whole segment on both sides, out to
    /// far. The near limits differ by kind, bushes closest at 12.5, then rocks at 14 and cacti at
    /// 15, all clear of the barriers, which end at 9.9.
    /// </summary>
    private static void DesertScatter(Kit k, int cacti, int rocks, int bushes, float far)
    {
        for (int i = 0; i < cacti; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            RoadsideProps.Saguaro(k.Paint, k.At(x, k.Side(15f, far)), 4f + 4f * k.Rnd.NextSingle(), k.Rnd);
        }
        for (int i = 0; i < rocks; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            RoadsideProps.Rock(k.Paint, k.At(x, k.Side(14f, far)), 0.6f + 2.2f * k.Rnd.NextSingle(), Stone, k.Rnd);
        }
        for (int i = 0; i < bushes; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            RoadsideProps.Bush(k.Paint, k.At(x, k.Side(12.5f, far)), 0.6f + 0.8f * k.Rnd.NextSingle(), DryBush, k.Rnd);
        }
        // Low drifts of sand against the verges.
        for (int i = 0; i < 10; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            var at = k.At(x, k.Side(17f, 40f), Ground - 0.3f);
            float r = 3f + 5f * k.Rnd.NextSingle();
            // The order matters: the sphere is flattened and stretched in its own axes, then
            // turned to the road's heading, then moved. Its centre lies 0.3 below the ground, so
            // only the upper part shows as a drift.
            k.Paint.Add(MeshBuilder.Sphere(1f, 8, 4), Matrix4x4.CreateScale(r * 1.6f, 0.9f + k.Rnd.NextSingle(), r) * Matrix4x4.CreateRotationY(RoadsideProps.Heading(k.C, x)) * Matrix4x4.CreateTranslation(at), Sand);
        }
    }

    private static void DesertPlain(Kit k)
    {
        switch (k.Variant)
        {
            case 0:
                DesertScatter(k, 26, 14, 20, 70f);
                break;
            case 1:
                DesertScatter(k, 14, 10, 24, 60f);
                // Eight poles, at x 20, 84 and so on to 468. The spacing of 64 divides the
                // segment, so the row carries on evenly into a following segment of the same kind.
                for (float x = 20f; x < RoadShape.SegmentLength; x += 64f)
                    RoadsideProps.TelegraphPole(k.Paint, k.At(x, -18f), RoadsideProps.Heading(k.C, x));
                break;
            default:
                DesertScatter(k, 10, 30, 16, 60f);
                RoadsideProps.Mesa(k.Paint, k.At(300f, 130f), 40f, 34f, k.Rnd);
                break;
        }
    }

    private static void DesertMesas(Kit k)
    {
        // The scatter is drawn before the mesas, so changing its counts also changes the mesas'
        // random shapes.
        DesertScatter(k, 14, 10, 14, 55f);
        switch (k.Variant)
        {
            case 0:
                RoadsideProps.Mesa(k.Paint, k.At(120f, 110f), 36f, 38f, k.Rnd);
                RoadsideProps.Mesa(k.Paint, k.At(380f, -140f), 50f, 30f, k.Rnd);
                RoadsideProps.Mesa(k.Paint, k.At(470f, 95f), 14f, 26f, k.Rnd);
                break;
            case 1:
                RoadsideProps.Mesa(k.Paint, k.At(260f, 88f), 44f, 46f, k.Rnd);
                RoadsideProps.Mesa(k.Paint, k.At(40f, -90f), 12f, 30f, k.Rnd);
                RoadsideProps.Mesa(k.Paint, k.At(150f, -100f), 9f, 22f, k.Rnd);
                break;
            default:
                // Five slim mesas at x 50, 150 up to 450, on the left for even i and on the right
                // for odd, 70 to 100 from the centre line.
                for (int i = 0; i < 5; i++)
                    RoadsideProps.Mesa(k.Paint, k.At(50f + i * 100f, (i % 2 == 0 ? 1f : -1f) * (70f + 30f * k.Rnd.NextSingle())), 8f + 6f * k.Rnd.NextSingle(), 18f + 16f * k.Rnd.NextSingle(), k.Rnd);
                break;
        }
    }

    private static void WildWest(Kit k)
    {
        // The town stands on one side facing the road; fences run along the other and past the town's ends.
        float side = k.Variant == 0 ? -1f : 1f;
        float frontAcross = side * 22f;
        float yaw = side < 0f ? -MathF.PI * 0.5f : MathF.PI * 0.5f;   // +X of the shop turned toward the road
        float x = 150f;
        // Shop fronts 7 to 10 wide with gaps of 0.5 to 3, until the next would start at 370 or
        // beyond. The last can therefore reach almost to 380, where the street ends.
        while (x < 370f)
        {
            float width = 7f + 3f * k.Rnd.NextSingle();
            RoadsideProps.FalseFront(k.Paint, k.At(x + width * 0.5f, frontAcross), yaw, width, k.Rnd);
            x += width + 0.5f + 2.5f * k.Rnd.NextSingle();
        }
        // Boardwalk along the fronts and a dirt street between town and road.
        Vector2[] street = side < 0f ? [new(-20f, Ground + 0.05f), new(-13f, Ground + 0.05f)] : [new(13f, Ground + 0.05f), new(20f, Ground + 0.05f)];
        // Both street profiles list their points with rising across, because the order decides
        // which way an extruded strip faces; listed the other way, the street would face down.
        k.Paint.Extrude(street, k.C, 140f, 380f, 4, new Color32(178, 134, 88));
        RoadsideProps.WaterTower(k.Paint, k.At(120f, side * 34f));
        RoadsideProps.WaterTower(k.Paint, k.At(410f, side * 40f));
        for (float fx = 8f; fx < 130f; fx += 30f) RoadsideProps.Fence(k.Paint, k.At(fx, side * 16f), k.At(fx + 28f, side * 16f));
        for (float fx = 392f; fx < 500f; fx += 30f) RoadsideProps.Fence(k.Paint, k.At(fx, side * 16f), k.At(fx + 28f, side * 16f));
        // The far side's fence has fifteen lengths of 32 with gaps of 2; the last starts at 480
        // and ends exactly at 512.
        for (float fx = 4f; fx < 500f; fx += 34f) RoadsideProps.Fence(k.Paint, k.At(fx, -side * 18f), k.At(fx + 32f, -side * 18f));
        // Barrels, hitching rails and cacti out of town.
        for (int i = 0; i < 10; i++)
        {
            // Barrels stand 19.7 to 20.5 across, between the street's edge at 20 and the fronts at
            // 22, and are lifted by half their height of 1.1.
            Vector3 at = k.At(160f + 200f * k.Rnd.NextSingle(), side * (20.5f - k.Rnd.NextSingle() * 0.8f));
            k.Paint.Add(MeshBuilder.Cylinder(0.4f, 1.1f, 8), Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.55f, 0f)), new Color32(120, 78, 48));
        }
        for (int i = 0; i < 12; i++)
        {
            // The first draw picks the end of town: x 10 to 120 before it or 400 to 500 after it,
            // so no cactus grows among the shops.
            float cx = k.Rnd.NextSingle() < 0.5f ? 10f + 110f * k.Rnd.NextSingle() : 400f + 100f * k.Rnd.NextSingle();
            RoadsideProps.Saguaro(k.Paint, k.At(cx, k.Side(20f, 60f)), 4f + 3f * k.Rnd.NextSingle(), k.Rnd);
        }
        for (int i = 0; i < 12; i++)
            RoadsideProps.Bush(k.Paint, k.At(k.Rnd.NextSingle() * 512f, -side * (20f + 30f * k.Rnd.NextSingle())), 0.7f + 0.6f * k.Rnd.NextSingle(), DryBush, k.Rnd);
    }

    /// <summary>Red banded walls rising close on both sides; their feet are solid.</summary>
    private static void Canyon(Kit k)
    {
        Color32[] bands = [new(150, 66, 40), new(184, 92, 56), new(206, 126, 80), new(168, 78, 46), new(222, 156, 104), new(140, 60, 38)];
        int seed = 11 + k.Variant * 37;
        // Across offset and height of each row up the wall.
        Vector2[] rows = [new(0f, -1f), new(0.6f, 5f), new(1.4f, 12f), new(4.5f, 15f), new(5.5f, 24f), new(7f, 32f), new(11f, 36f), new(13f, 46f), new(26f, 52f), new(60f, 56f)];
        // Ten rows become 19, then 37. The noise below uses the row index j for its input and
        // strength, so changing the number of refinements changes the wall's shape as well as its
        // detail.
        rows = Finer(Finer(rows));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // The right wall's seed is moved by 500 so that the two sides are not mirror images.
            int s = seed + (side > 0f ? 0 : 500);
            const int columns = 97;
            // Columns stand 512 / 96, about 5.33, apart. Negating z for the right wall reverses
            // the triangles' winding, and flip turns them back to face the road.
            k.Paint.AddGrid(columns, rows.Length, (i, j) =>
            {
                float x = i * RoadShape.SegmentLength / (columns - 1);
                float wobble = (Noise.Fractal(x, j * 0.75f, 40f, 3, s) - 0.5f) * (3f + j * 0.15f);
                float across = 16.5f + (Noise.Fractal(x, 0f, 90f, 2, s + 9)) * 5f + rows[j].X + wobble;
                // The foot row keeps its height of -1, just under the ground at -0.8, so no gap
                // shows beneath the wall.
                float y = rows[j].Y + (j > 0 ? (Noise.Fractal(x, j * 0.25f, 25f, 2, s + 3) - 0.5f) * 4f : 0f);
                // The walls climb over the first and last 64 units, so the canyon opens from the plain.
                if (j > 0) y *= 0.25f + 0.75f * Ends(x, 64f);
                // Across is used directly as z without the centre line, and the collider below is
                // a straight box too. Both fit only because this template has no bend.
                return new Vector3(x, y, side * across);
            }, (p, n) =>
            {
                // Bands are 4 units high, with noise bending their edges. At height 30 with noise
                // 0.5, (30 + 3) / 4 is 8.25, so band 8, which is colour 2 of the six.
                float band = (p.Y + Noise.Fractal(p.X, 0f, 60f, 2, s + 5) * 6f) / 4f;
                // The second remainder handles heights below zero, where C# gives a negative one:
                // band -1 becomes -1 + 6 = 5 instead of an index out of range.
                Color32 c = bands[((int)MathF.Floor(band) % bands.Length + bands.Length) % bands.Length];
                // Faces that point mostly upward are ledges and take a sand colour instead of
                // their band.
                if (n.Y > 0.75f) c = new Color32(206, 150, 96);
                return RoadsideProps.Shade(c, 0.85f + 0.25f * Noise.Value(p.X * 0.3f, p.Y * 0.3f, s));
            }, flip: side < 0f);
            // The box spans 16.5 to 18.5 across and -1 to 29 in height. It stays flat while the
            // visible wall wanders with the noise.
            k.Dressing.Solids.Add(new Dressing.Solid(side > 0f ? "Canyon Wall Left" : "Canyon Wall Right", GameObject.Untagged, LayerMask.Default,
                [new BoxSetCollider.Box(new Vector3(256f, 14f, side * 17.5f), new Vector3(512f, 30f, 2f))]));
        }
        // Fallen boulders at the feet of the walls.
        for (int i = 0; i < 24; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            RoadsideProps.Rock(k.Paint, k.At(x, k.Side(13.5f, 16f)), 0.8f + 1.8f * k.Rnd.NextSingle(), new Color32(160, 80, 50), k.Rnd);
        }
    }

    /// <summary>1 along the segment, easing to 0 over <paramref name="ramp"/> at both ends.</summary>
    private static float Ends(float x, float ramp)
    {
        // A smoothstep from each end, multiplied. With a ramp of 64, x = 32 gives 0.5, so the
        // canyon wall there has 0.25 + 0.75 * 0.5 = 0.625 of its height, and a quarter at x = 0.
        // The ramp must be above 0, or x = 0 would give 0 / 0.
        float a = Math.Clamp(x / ramp, 0f, 1f), b = Math.Clamp((RoadShape.SegmentLength - x) / ramp, 0f, 1f);
        return a * a * (3f - 2f * a) * (b * b * (3f - 2f * b));
    }

    /// <summary>The rows with a midpoint between each pair, so colour bands show.</summary>
    private static Vector2[] Finer(Vector2[] rows)
    {
        // n rows give 2n - 1, with the given rows at even indices and midpoints at odd ones. There
        // must be at least one row, as an empty list would ask for a length of -1 and throw.
        var finer = new Vector2[rows.Length * 2 - 1];
        for (int i = 0; i < rows.Length; i++)
        {
            finer[2 * i] = rows[i];
            if (i + 1 < rows.Length) finer[2 * i + 1] = (rows[i] + rows[i + 1]) * 0.5f;
        }
        return finer;
    }

    // Highway

    private static void Lamps(Kit k, float from, float to, bool bothSides)
    {
        const float across = RoadDressing.SurfaceHalfWidth + 1.6f;
        // Right-hand lamps stand every 48 units. With bothSides, each gets a left-hand partner 24
        // further on, so the sides alternate; the limit to is tested only against the right-hand
        // lamp.
        for (float x = from; x < to; x += 48f)
        {
            Vector3 foot = k.At(x, -across, 0f);
            // The direction to the centre line at the same x, level because both points have y 0.
            // It turns the lamp toward the road, also in a bend, and places the light pool
            // LampReach in from the foot.
            Vector3 inward = Vector3.Normalize(k.At(x, 0f, 0f) - foot);
            RoadsideProps.StreetLamp(k.Paint, k.Glow, foot, inward);
            RoadsideProps.LampPool(k.Pools, foot + inward * RoadsideProps.LampReach);
            if (!bothSides) continue;
            foot = k.At(x + 24f, across, 0f);
            inward = Vector3.Normalize(k.At(x + 24f, 0f, 0f) - foot);
            RoadsideProps.StreetLamp(k.Paint, k.Glow, foot, inward);
            RoadsideProps.LampPool(k.Pools, foot + inward * RoadsideProps.LampReach);
        }
    }

    /// <summary>Tall concrete noise walls on the right with a coloured top band.</summary>
    private static void NoiseWall(Kit k, float side)
    {
        Vector2[] wall = [new(14f, Ground), new(14f, 3.6f), new(14.3f, 3.9f), new(14.6f, 3.9f), new(14.6f, Ground)];
        Color32 panel = new(168, 164, 152), band = new(92, 128, 112);
        Vector2[] p = side > 0f ? wall : RoadDressing.Mirror(wall);
        // Mirror reverses the order of the points, so colours would need reversing too; this list
        // reads the same both ways and fits either side.
        Color32[] colours = side > 0f ? [panel, band, band, panel] : [panel, band, band, panel];
        k.Paint.Extrude(p, k.C, 0f, 512f, k.Curved ? 64 : 4, colours);
        // Posts between the panels.
        for (float x = 0f; x < 512f; x += 6.4f)
            k.Paint.AddBox(k.At(x, side * 13.9f, 1.4f), new Vector3(0.3f, 4.4f, 0.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, RoadsideProps.Heading(k.C, x)), new Color32(120, 118, 112));
    }

    private static void Trees(Kit k, int count, float near, float far, float leftShare, float from = 0f, float to = 512f)
    {
        for (int i = 0; i < count; i++)
        {
            float x = from + (to - from) * k.Rnd.NextSingle();
            // Left positions are shifted outward past the other carriageway's wall. With near 15
            // and far 60, a draw of 40 becomes 32 + 2 + 25 = 59, while right positions stay as
            // drawn.
            RoadsideProps.Tree(k.Paint, k.At(x, BeyondOtherCarriageway(k.Side(near, far, leftShare), near)), 6f + 5f * k.Rnd.NextSingle(), k.Rnd);
        }
        // Half as many bushes, rounded down, starting 2 nearer. The same reduced near goes into
        // the shift, so on the left they too begin at 34.
        for (int i = 0; i < count / 2; i++)
        {
            float x = from + (to - from) * k.Rnd.NextSingle();
            RoadsideProps.Bush(k.Paint, k.At(x, BeyondOtherCarriageway(k.Side(near - 2f, far, leftShare), near - 2f)), 1f + 1.2f * k.Rnd.NextSingle(), new Color32(70, 104, 48), k.Rnd);
        }
    }

    /// <summary>Left of the road the other carriageway runs: what would stand on it moves out past its wall.</summary>
    private static float BeyondOtherCarriageway(float across, float near) =>
        across > 0f ? RoadDressing.OtherCarriagewayEdge + 2f + (across - near) : across;

    private static void Highway(Kit k, bool busy)
    {
        switch (k.Variant)
        {
            case 0:
                Lamps(k, 12f, 512f, false);
                Trees(k, 26, 15f, 60f, 0.3f);
                if (busy) RoadsideProps.Gantry(k.Paint, k.Glow, k.C, 200f);
                break;
            case 1:
                Lamps(k, 12f, 512f, busy);
                // The wall's outer face is at 14.6 on the right; trees from 18 and bushes from 16
                // therefore stand behind it.
                NoiseWall(k, -1f);
                Trees(k, 14, 18f, 60f, 0.5f);
                break;
            default:
                Lamps(k, 36f, 512f, true);
                RoadsideProps.Gantry(k.Paint, k.Glow, k.C, 256f);
                if (busy) RoadsideProps.Gantry(k.Paint, k.Glow, k.C, 40f);
                Trees(k, 34, 14f, 70f, 0.5f);
                break;
        }
    }

    private static void HighwayTunnel(Kit k)
    {
        // Lamps stop 30 short of the mouths, at x 98 and 478, and trees 10 further away. The
        // mound's end slopes reach up to (13.5 + 1) * 1.6 = 23.2 out from the portals, so this
        // keeps props out of them.
        float before = RoadDressing.TunnelStart - 30f, after = RoadDressing.TunnelEnd + 30f;
        Lamps(k, 12f, before, k.Variant == 0);
        Lamps(k, after, 512f, k.Variant == 0);
        Trees(k, 12, 15f, 60f, 0.5f, 0f, before - 10f);
        Trees(k, 6, 15f, 50f, 0.5f, after + 10f, 512f);
        if (k.Variant == 1) RoadsideProps.Gantry(k.Paint, k.Glow, k.C, 60f);
    }

    // Snow

    private static readonly Color32 SnowWhite = new(236, 240, 246), DirtySnow = new(196, 200, 210), Granite = new(104, 108, 116);

    private static void SnowBanks(Kit k, float height)
    {
        float inner = RoadDressing.SurfaceHalfWidth + 0.9f;
        Vector2[] bank = [new(inner, -0.1f), new(inner + 0.6f, height * 0.6f), new(inner + 1.6f, height), new(inner + 3f, height * 0.7f), new(inner + 4.4f, 0f), new(inner + 6f, Ground)];
        Color32[] shades = [DirtySnow, SnowWhite, SnowWhite, SnowWhite, SnowWhite];
        k.Paint.Extrude(bank, k.C, 0f, 512f, k.Curved ? 64 : 16, shades);
        // The mirrored profile runs from the outside in, so the shades are reversed to keep the
        // dirty strip next to the road.
        k.Paint.Extrude(RoadDressing.Mirror(bank), k.C, 0f, 512f, k.Curved ? 64 : 16, [.. shades.Reverse()]);
    }

    // Delineator posts just outside the barriers, alternating sides.
    private static void Delineators(Kit k)
    {
        const float across = RoadDressing.SurfaceHalfWidth + 0.75f;
        // The spacing of 25.6 goes into 512 exactly twenty times, so the rhythm continues across a
        // joint. Right-hand posts are offset by half of it, and the last, at 507.2, is still on
        // this segment.
        for (float x = 8f; x < 512f; x += 25.6f)
        {
            RoadsideProps.Delineator(k.Paint, k.Glow, k.At(x, across, 0f));
            RoadsideProps.Delineator(k.Paint, k.Glow, k.At(x + 12.8f, -across, 0f));
        }
    }

    private static void SnowPoles(Kit k)
    {
        for (float x = 6f; x < 512f; x += 25.6f)
        {
            RoadsideProps.SnowPole(k.Paint, k.At(x, RoadDressing.SurfaceHalfWidth + 0.75f, 0f), k.Glow);
            RoadsideProps.SnowPole(k.Paint, k.At(x + 12.8f, -RoadDressing.SurfaceHalfWidth - 0.75f, 0f), k.Glow);
        }
    }

    private static void Pines(Kit k, int count, float near, float far, float leftShare)
    {
        for (int i = 0; i < count; i++)
        {
            float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
            float across = k.Side(near, far, leftShare);
            // The valley side falls away past -17: keep the trees on the shelf there.
            if (across < 0f) across = -14f - 2f * k.Rnd.NextSingle();
            RoadsideProps.Pine(k.Paint, k.At(x, across, Ground - 0.2f), 7f + 7f * k.Rnd.NextSingle(), true, k.Rnd);
        }
    }

    private static void Snow(Kit k, bool banked)
    {
        SnowBanks(k, 1.1f);
        SnowPoles(k);
        if (banked)
        {
            // Ploughed heaps piled on the banks.
            for (int i = 0; i < 18; i++)
            {
                // Heaps sit 12.5 to 14 across, on the outer slope of the banks, whose crest is at
                // 11.7, and about 70 per cent fall on the left.
                float x = k.Rnd.NextSingle() * RoadShape.SegmentLength;
                float r = 1.6f + 1.6f * k.Rnd.NextSingle();
                Matrix4x4 heap = Matrix4x4.CreateScale(r * 1.8f, r * 0.7f, r) * Matrix4x4.CreateRotationY(RoadsideProps.Heading(k.C, x)) * Matrix4x4.CreateTranslation(k.At(x, k.Side(12.5f, 14f, 0.7f), 0f));
                k.Paint.Add(MeshBuilder.Sphere(1f, 8, 4), heap, SnowWhite);
            }
        }
        switch (k.Variant)
        {
            case 0:
                Pines(k, 44, 16f, 70f, 0.85f);
                break;
            case 1:
                Pines(k, 26, 18f, 70f, 0.9f);
                for (float x = 30f; x < 512f; x += 60f) RoadsideProps.TelegraphPole(k.Paint, k.At(x, 17f, Ground), RoadsideProps.Heading(k.C, x));
                break;
            default:
                // A leftShare of 1 leaves the right side without trees.
                Pines(k, 18, 20f, 60f, 1f);
                for (int i = 0; i < 20; i++)
                    RoadsideProps.Rock(k.Paint, k.At(k.Rnd.NextSingle() * 512f, 16f + 40f * k.Rnd.NextSingle()), 1f + 2.5f * k.Rnd.NextSingle(), Granite, k.Rnd);
                break;
        }
    }

    /// <summary>A rock face rising on the left, a sheer edge on the right behind a doubled rail.</summary>
    private static void Mountain(Kit k)
    {
        int s = 71 + k.Variant * 13;
        Vector2[] rows = [new(0f, -1f), new(0.8f, 4f), new(2f, 9f), new(5f, 12f), new(6.5f, 20f), new(10f, 26f), new(13f, 34f), new(24f, 44f)];
        const int columns = 129;
        // Columns are 4 apart. As with the canyon, z ignores the centre line, so the face, its
        // collider and the pines on it rely on this template being straight; only the left side is
        // built, so no flip is needed.
        k.Paint.AddGrid(columns, rows.Length, (i, j) =>
        {
            float x = i * RoadShape.SegmentLength / (columns - 1);
            float wobble = (Noise.Fractal(x, j * 3f, 30f, 3, s) - 0.5f) * (2f + j * 0.8f);
            float y = rows[j].Y + (j > 0 ? (Noise.Fractal(x, j, 20f, 2, s + 1) - 0.5f) * 4f : 0f);
            return new Vector3(x, y, 14.5f + Noise.Fractal(x, 0f, 80f, 2, s + 2) * 4f + rows[j].X + wobble);
        }, (p, n) => n.Y > 0.42f ? SnowWhite : RoadsideProps.Shade(Granite, 1.0f + 0.45f * Noise.Value(p.X * 0.2f, p.Y * 0.4f, s)));
        // A flat box from 14.25 to 15.75 across and from -1 to 21 high, standing in for the uneven
        // foot of the rock.
        k.Dressing.Solids.Add(new Dressing.Solid("Cliff Wall", GameObject.Untagged, LayerMask.Default,
            [new BoxSetCollider.Box(new Vector3(256f, 10f, 15f), new Vector3(512f, 22f, 1.5f))]));

        // The drop: the shelf's rock edge going straight down past the valley side.
        Vector2[] edge = [new(-60f, -40f), new(-22f, -30f), new(-18.5f, -14f), new(-17.5f, -4f), new(-16.9f, Ground - 0.02f)];
        k.Paint.Extrude(edge, k.C, 0f, 512f, 16, [RoadsideProps.Shade(Granite, 0.7f), Granite, RoadsideProps.Shade(Granite, 1.1f), Granite]);
        // A second, higher rail on the drop side, and a snow bank against the rock.
        Vector2[] upper = [new(-RoadDressing.SurfaceHalfWidth - 0.28f, 1.35f), new(-RoadDressing.SurfaceHalfWidth - 0.1f, 1.35f), new(-RoadDressing.SurfaceHalfWidth - 0.1f, 1.0f), new(-RoadDressing.SurfaceHalfWidth - 0.28f, 1.0f)];
        k.Paint.Extrude(upper, k.C, 0f, 512f, 4, [new Color32(200, 202, 204), new Color32(150, 156, 164), new Color32(120, 122, 124)]);
        // These posts use the same x and across as the ordinary rail's, 2, 6, 10 and so on at
        // 9.58, but are 1.4 high instead of 0.8, so they cover them and carry both rails.
        for (float x = 2f; x < 512f; x += 4f)
            k.Paint.AddBox(k.At(x, -RoadDressing.SurfaceHalfWidth - 0.38f, 0.7f), new Vector3(0.14f, 1.4f, 0.14f), Quaternion.Identity, new Color32(92, 96, 102));
        Vector2[] bank = [new(10.1f, -0.1f), new(10.8f, 0.9f), new(12f, 1.3f), new(14.6f, 1.1f)];
        k.Paint.Extrude(bank, k.C, 0f, 512f, 16, [DirtySnow, SnowWhite, SnowWhite]);
        for (float x = 6f; x < 512f; x += 25.6f) RoadsideProps.SnowPole(k.Paint, k.At(x, -RoadDressing.SurfaceHalfWidth - 0.7f, 0f), k.Glow);
        for (int i = 0; i < 14; i++)
            RoadsideProps.Rock(k.Paint, k.At(k.Rnd.NextSingle() * 512f, 12f + k.Rnd.NextSingle() * 2f, 0.5f), 0.8f + 1.4f * k.Rnd.NextSingle(), Granite, k.Rnd);
        // Pines clinging to the ledges above.
        for (int i = 0; i < 12; i++)
        {
            float x = k.Rnd.NextSingle() * 512f;
            // The noise call repeats the one that shapes the rock's foot, with the same scale and
            // seed, so the pines move in and out with the face. Change the two together, or trees
            // will float or sink into the rock.
            RoadsideProps.Pine(k.Paint, new Vector3(x, 11f + 2f * k.Rnd.NextSingle(), 19f + 5f * Noise.Fractal(x, 0f, 80f, 2, s + 2) + 2f * k.Rnd.NextSingle()), 5f + 4f * k.Rnd.NextSingle(), true, k.Rnd);
        }
    }
}
