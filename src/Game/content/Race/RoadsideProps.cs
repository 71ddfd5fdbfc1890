/*
 * Builds low-polygon scenery for the roadside by adding primitives and boxes to a mesh the caller
 * owns; parts meant to glow go to a second mesh. Each prop method works out sizes and offsets from
 * a ground point, then places primitives through Place or turns boxes through Yaw, so both must
 * agree on the sense of rotation. Mesa is stacked from Frustum calls, and Gantry takes its angle
 * from Heading. No state is kept between calls, but methods given a Random advance it, so for a
 * given seed the scenery depends on the order of calls and of the draws inside them.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>Low-polygon roadside props stamped into a painted mesh (and lamp heads into a glowing one).</summary>
internal static class RoadsideProps
{
    /// <summary>
    /// Scale comes first so that it acts along the primitive's own axes, then the turn, then the
    /// move. With the turn first, an uneven scale would skew the shape; with the move first, the
    /// position itself would be scaled and turned.
    /// </summary>
    private static Matrix4x4 Place(Vector3 at, Vector3 scale, float yaw) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// A positive angle takes +X to (cos yaw, 0, -sin yaw). That minus sign is why callers pass
    /// Atan2(-z, x), or a negated angle, to aim a box along a direction.
    /// </summary>
    private static Quaternion Yaw(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    /// <summary>A turn about +Y that takes +X onto the road's heading at x.</summary>
    public static float Heading(Func<float, float> c, float x) => -MathF.Atan((c(x + 0.25f) - c(x - 0.25f)) / 0.5f);

    /// <summary>
    /// Factors above 1 are used here to brighten, so each channel is clamped before the cast: 240
    /// at 1.1 gives 264 and is held at 255. The result is built from R, G and B alone, so the alpha
    /// of c is not carried over.
    /// </summary>
    public static Color32 Shade(Color32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f));

    /// <summary>
    /// The trunk and arms are unit-height cylinders stretched only in Y, so their thickness stays
    /// the same whatever the height. Spheres of the same radius round off the open ends. Adding or
    /// reordering a draw from rnd changes this cactus and whatever is drawn from the same generator
    /// afterwards.
    /// </summary>
    public static void Saguaro(MeshAssembler m, Vector3 at, float height, Random rnd)
    {
        Color32 green = Shade(new Color32(70, 118, 62), 0.85f + 0.3f * rnd.NextSingle());
        m.Add(MeshBuilder.Cylinder(0.38f, 1f, 7), Place(at + new Vector3(0f, height * 0.5f, 0f), new Vector3(1f, height, 1f), 0f), green);
        m.Add(MeshBuilder.Sphere(0.38f, 7, 3), Place(at + new Vector3(0f, height, 0f), Vector3.One, 0f), green);
        int arms = 1 + rnd.Next(2);
        float yaw = rnd.NextSingle() * MathF.Tau;
        for (int i = 0; i < arms; i++)
        {
            // A second arm, when there is one, grows from the opposite side of the trunk because
            // the sign flips dir.
            float side = i == 0 ? 1f : -1f;
            float y = height * (0.35f + 0.25f * rnd.NextSingle());
            // The arm leaves the trunk at 0.35 to 0.6 of the height and rises a further 0.25 to
            // 0.45, so its upright can end level with the trunk's top or slightly above it.
            float up = height * (0.25f + 0.2f * rnd.NextSingle());
            var dir = new Vector3(MathF.Cos(yaw) * side, 0f, MathF.Sin(yaw) * side);
            // dir uses +sin for Z where Yaw gives -sin, hence the negated angle. The box is
            // symmetric, so one rotation serves both sides. It runs from 0.1 to 1.1 out from the
            // axis and so meets the upright at 1.05.
            m.AddBox(at + new Vector3(0f, y, 0f) + dir * 0.6f, new Vector3(1.0f, 0.42f, 0.42f), Yaw(-yaw), green);
            m.Add(MeshBuilder.Cylinder(0.26f, 1f, 6), Place(at + dir * 1.05f + new Vector3(0f, y + up * 0.5f, 0f), new Vector3(1f, up, 1f), 0f), green);
            m.Add(MeshBuilder.Sphere(0.26f, 6, 3), Place(at + dir * 1.05f + new Vector3(0f, y + up, 0f), Vector3.One, 0f), green);
        }
    }

    /// <summary>
    /// The squashed sphere is centred on the ground point, so its lower half is buried and no gap
    /// shows on uneven ground. At size 2 it stands 0.9 to 1.6 above that point.
    /// </summary>
    public static void Rock(MeshAssembler m, Vector3 at, float size, Color32 color, Random rnd)
    {
        var scale = new Vector3(size * (0.8f + 0.5f * rnd.NextSingle()), size * (0.45f + 0.35f * rnd.NextSingle()), size * (0.8f + 0.4f * rnd.NextSingle()));
        m.Add(MeshBuilder.Sphere(1f, 6, 4), Place(at, scale, rnd.NextSingle() * MathF.Tau), Shade(color, 0.85f + 0.3f * rnd.NextSingle()));
    }

    /// <summary>
    /// Raising the centre by 0.3 of the size, with a half-height of 0.6, leaves the bush reaching
    /// from 0.3 below the ground point to 0.9 above it, in units of size.
    /// </summary>
    public static void Bush(MeshAssembler m, Vector3 at, float size, Color32 color, Random rnd) =>
        m.Add(MeshBuilder.Sphere(1f, 6, 4), Place(at + new Vector3(0f, size * 0.3f, 0f), new Vector3(size, size * 0.6f, size), rnd.NextSingle() * 3f), Shade(color, 0.8f + 0.4f * rnd.NextSingle()));

    /// <summary>A tapered flat-shaded prism from y0 to y1: mesas, buttes, stacked rock.</summary>
    public static void Frustum(MeshAssembler m, Vector3 centre, float r0, float r1, float y0, float y1, int sides, float phase, Color32 color, bool cap)
    {
        // One pass per side, with y0 and y1 measured from centre.Y. Fewer than three sides
        // encloses no volume. No bottom face is made, so the base has to be hidden by the ground
        // or by another piece.
        for (int i = 0; i < sides; i++)
        {
            float a0 = phase + i * MathF.Tau / sides, a1 = phase + (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 b0 = centre + d0 * r0 + new Vector3(0f, y0, 0f), b1 = centre + d1 * r0 + new Vector3(0f, y0, 0f);
            Vector3 t0 = centre + d0 * r1 + new Vector3(0f, y1, 0f), t1 = centre + d1 * r1 + new Vector3(0f, y1, 0f);
            // Brightness varies between 0.78 and 1.02 around the ring so that neighbouring faces
            // stand apart.
            float light = 0.9f + 0.12f * MathF.Cos(a0 * 3f);
            // d0 + d1 points outward through the middle of the side, which tells QuadFacing which
            // way the wall should face.
            RoadDressing.QuadFacing(m, b0, b1, t1, t0, d0 + d1, Shade(color, light));
            if (cap)
            {
                Vector3 top = centre + new Vector3(0f, y1, 0f);
                // Picks the vertex order from the direction of the cross product, so the cap
                // triangle is wound to face up whichever way the ring runs. With angles growing
                // from a0 to a1 by less than half a turn, the Y part is positive and the first
                // order is used.
                if (Vector3.Dot(Vector3.Cross(t1 - top, t0 - top), Vector3.UnitY) >= 0f) m.AddTriangle(top, t0, t1, Shade(color, 1.08f));
                else m.AddTriangle(top, t1, t0, Shade(color, 1.08f));
            }
        }
    }

    /// <summary>A mesa or butte of red-brown strata with a flat top, sunk into the ground.</summary>
    public static void Mesa(MeshAssembler m, Vector3 at, float radius, float height, Random rnd)
    {
        Color32[] strata = [new(176, 96, 58), new(198, 124, 76), new(160, 82, 50), new(210, 146, 96)];
        int sides = 7 + rnd.Next(3);
        float phase = rnd.NextSingle() * MathF.Tau;
        // Starting 6 units below the ground point keeps the foot of the apron buried where the
        // terrain dips.
        float y = -6f, r = radius * 1.35f;
        // A scree apron, then steep banded walls.
        Frustum(m, at, r, radius, y, height * 0.25f, sides, phase, new Color32(200, 140, 90), false);
        // Upper edges of the wall bands as fractions of the height, paired by index with strata,
        // so the two arrays must keep the same length. The values must also not decrease, since
        // each band starts where the last one ended.
        float[] bands = [0.25f, 0.5f, 0.72f, 1f];
        float prev = height * 0.25f;
        for (int i = 0; i < bands.Length; i++)
        {
            float top = height * bands[i];
            // Adding 0.04 back gives the previous band's shrink, so the walls join without a step:
            // band 1 narrows from 0.96 to 0.92 of the radius and band 2 from 0.92 to 0.88. Change
            // both 0.04s together. Sharing sides and phase also keeps the corners lined up.
            float shrink = 1f - 0.04f * (i + 1);
            Frustum(m, at, radius * (shrink + 0.04f), radius * shrink, prev, top, sides, phase, strata[i], i == bands.Length - 1);
            prev = top;
        }
    }

    /// <summary>
    /// Three overlapping cones form the crown, covering 0.15 to 0.65, 0.40 to 0.82 and 0.65 to 0.99
    /// of the height, each narrower than the one below. The trunk ends near 0.245, inside the
    /// lowest cone.
    /// </summary>
    public static void Pine(MeshAssembler m, Vector3 at, float height, bool snowy, Random rnd)
    {
        Color32 needles = Shade(new Color32(38, 76, 52), 0.85f + 0.3f * rnd.NextSingle());
        Color32 snow = new(236, 240, 246);
        m.Add(MeshBuilder.Cylinder(0.22f, 1f, 5), Place(at + new Vector3(0f, height * 0.12f, 0f), new Vector3(1f, height * 0.25f, 1f), 0f), new Color32(86, 60, 42));
        float r = height * 0.3f;
        float yaw = rnd.NextSingle() * 3f;
        for (int i = 0; i < 3; i++)
        {
            float y0 = height * (0.15f + 0.25f * i), h = height * (0.5f - 0.08f * i);
            float rr = r * (1f - 0.25f * i);
            // Adding i to the yaw turns each tier by a further radian, so the seven-sided cones do
            // not line up their edges.
            m.Add(MeshBuilder.Cone(1f, 1f, 7), Place(at + new Vector3(0f, y0 + h * 0.5f, 0f), new Vector3(rr, h, rr), yaw + i), needles);
            // The snow cone covers the top 45% of its tier. There the needles are about 0.445 of
            // rr wide, so a base of 0.5 keeps the snow just outside them.
            if (snowy) m.Add(MeshBuilder.Cone(1f, 1f, 7), Place(at + new Vector3(0f, y0 + h * 0.78f, 0f), new Vector3(rr * 0.5f, h * 0.45f, rr * 0.5f), yaw + i), snow);
        }
    }

    /// <summary>
    /// The main crown spans about 0.33 to 0.91 of the height and swallows the trunk's top at 0.5.
    /// The smaller, lighter ball set off to one side reaches about 1.07, so the tree ends up
    /// slightly taller than height.
    /// </summary>
    public static void Tree(MeshAssembler m, Vector3 at, float height, Random rnd)
    {
        Color32 leaves = Shade(new Color32(64, 112, 48), 0.8f + 0.35f * rnd.NextSingle());
        m.Add(MeshBuilder.Cylinder(0.25f, 1f, 5), Place(at + new Vector3(0f, height * 0.25f, 0f), new Vector3(1f, height * 0.5f, 1f), 0f), new Color32(90, 66, 46));
        float r = height * 0.32f;
        m.Add(MeshBuilder.Sphere(1f, 7, 5), Place(at + new Vector3(0f, height * 0.62f, 0f), new Vector3(r, r * 0.9f, r), rnd.NextSingle() * 3f), leaves);
        m.Add(MeshBuilder.Sphere(1f, 6, 4), Place(at + new Vector3(r * 0.4f, height * 0.85f, r * 0.2f), new Vector3(r * 0.7f), 0f), Shade(leaves, 1.1f));
    }

    /// <summary>A wooden pole with a cross-arm and insulators.</summary>
    public static void TelegraphPole(MeshAssembler m, Vector3 at, float yaw)
    {
        Color32 wood = new(96, 72, 52);
        m.Add(MeshBuilder.Cylinder(0.14f, 1f, 6), Place(at + new Vector3(0f, 4.5f, 0f), new Vector3(1f, 9f, 1f), 0f), wood);
        // The arm's length lies along local Z, so passing the road's heading as yaw sets it across
        // the road.
        m.AddBox(at + new Vector3(0f, 8.3f, 0f), new Vector3(0.16f, 0.16f, 2.4f), Yaw(yaw), wood);
        var across = Vector3.Transform(Vector3.UnitZ, Yaw(yaw));
        // Offsets are distances along an arm that reaches 1.2 each way. The insulators start at
        // 8.39, just above the arm's top at 8.38.
        foreach (float k in (ReadOnlySpan<float>)[-1f, -0.4f, 0.4f, 1f])
            m.AddBox(at + new Vector3(0f, 8.5f, 0f) + across * k, new Vector3(0.1f, 0.22f, 0.1f), Quaternion.Identity, new Color32(210, 210, 200));
    }

    /// <summary>A red-and-white marker pole for snow ploughs.</summary>
    public static void SnowPole(MeshAssembler m, Vector3 at, MeshAssembler? glow = null)
    {
        // A reflector facing the road: a line of small lights in the headlights and the dusk.
        glow?.AddBox(at + new Vector3(0f, 1.25f, 0f), new Vector3(0.14f, 0.24f, 0.14f), Quaternion.Identity, Color.White);
        // The coloured bands below are 0.08 wide against the pole's 0.07, so their faces stand
        // proud of it and do not share a plane with it.
        m.AddBox(at + new Vector3(0f, 0.9f, 0f), new Vector3(0.07f, 1.8f, 0.07f), Quaternion.Identity, new Color32(30, 30, 34));
        m.AddBox(at + new Vector3(0f, 1.95f, 0f), new Vector3(0.08f, 0.3f, 0.08f), Quaternion.Identity, new Color32(210, 40, 30));
        m.AddBox(at + new Vector3(0f, 1.5f, 0f), new Vector3(0.08f, 0.25f, 0.08f), Quaternion.Identity, new Color32(230, 230, 226));
    }

    /// <summary>A white roadside delineator post with a black band and an amber reflector.</summary>
    public static void Delineator(MeshAssembler m, MeshAssembler glow, Vector3 at)
    {
        // Widths grow from post (0.12) to band (0.13) to reflector (0.15), so each layer shows
        // over the post.
        m.AddBox(at + new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Quaternion.Identity, new Color32(232, 230, 222));
        m.AddBox(at + new Vector3(0f, 1.08f, 0f), new Vector3(0.13f, 0.14f, 0.13f), Quaternion.Identity, new Color32(28, 28, 30));
        glow.AddBox(at + new Vector3(0f, 0.88f, 0f), new Vector3(0.15f, 0.22f, 0.15f), Quaternion.Identity, Color.White);
    }

    /// <summary>How far over the road a street lamp's head reaches from its foot.</summary>
    public const float LampReach = 2.9f;

    /// <summary>Radius of the light a street lamp throws on the road.</summary>
    public const float PoolRadius = 7.5f;

    /// <summary>A soft disc of lamp light just over the road under a lamp head at <paramref name="under"/> (its height ignored).</summary>
    public static void LampPool(MeshAssembler m, Vector3 under)
    {
        // The extra grid column repeats the first spoke's angle and closes the disc. Rings lie 1.5
        // apart, from 0 to PoolRadius.
        const int rings = 6, spokes = 20;
        var centre = new Vector3(under.X, 0.03f, under.Z);
        m.AddGrid(rings, spokes + 1, (i, j) =>
        {
            float r = PoolRadius * i / (rings - 1), a = MathF.Tau * j / spokes;
            return centre + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
        }, (p, _) =>
        {
            // Opacity falls with the square of the distance left to the rim: at 3 units out t is
            // 0.6 and alpha about 91, and at the rim it is 0, so the disc has no visible edge.
            float t = 1f - Math.Clamp(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) / PoolRadius, 0f, 1f);
            return new Color32(255, 255, 255, (byte)(255f * t * t));
        });
    }

    /// <summary>A street lamp on the outside of the road with its arm over the carriageway; <paramref name="inward"/> points at the road.</summary>
    public static void StreetLamp(MeshAssembler m, MeshAssembler glow, Vector3 at, Vector3 inward)
    {
        Color32 steel = new(120, 124, 130);
        m.Add(MeshBuilder.Cylinder(0.13f, 1f, 6), Place(at + new Vector3(0f, 5f, 0f), new Vector3(1f, 10f, 1f), 0f), steel);
        // Turns local +X onto inward, which should be level and of unit length because it also
        // scales the offsets below. For inward (0, 0, 1) the yaw is minus a quarter turn.
        float yaw = MathF.Atan2(-inward.Z, inward.X);
        m.AddBox(at + new Vector3(0f, 10f, 0f) + inward * 1.4f, new Vector3(2.8f, 0.12f, 0.12f), Yaw(yaw), steel);
        m.AddBox(at + new Vector3(0f, 9.95f, 0f) + inward * LampReach, new Vector3(0.9f, 0.22f, 0.4f), Yaw(yaw), new Color32(90, 92, 96));
        // Uses the same LampReach as the housing and sits lower, so the lit panel shows beneath
        // it.
        glow.AddBox(at + new Vector3(0f, 9.8f, 0f) + inward * LampReach, new Vector3(0.75f, 0.12f, 0.32f), Yaw(yaw), Color.White);
    }

    /// <summary>A false-front timber shop facing <paramref name="facing"/> (toward the road), its front at <paramref name="at"/>.</summary>
    public static void FalseFront(MeshAssembler m, Vector3 at, float yaw, float width, Random rnd)
    {
        Color32[] walls = [new(150, 96, 60), new(176, 132, 86), new(120, 84, 58), new(196, 170, 128), new(140, 70, 52), new(110, 120, 110)];
        Color32 wall = walls[rnd.Next(walls.Length)];
        Color32 trim = new(226, 214, 186), dark = new(44, 34, 30);
        Quaternion q = Yaw(yaw);
        // Local X is depth, toward the street, and local Z is width; the box sizes below follow
        // that order.
        Vector3 fwd = Vector3.Transform(Vector3.UnitX, q), right = Vector3.Transform(Vector3.UnitZ, q);
        // The front rises 1.8 to 3 units above the body, which hides the body's flat roof from the
        // street.
        float depth = 9f + rnd.Next(4), height = 4.2f + rnd.NextSingle() * 1.5f, front = height + 1.8f + rnd.NextSingle() * 1.2f;
        // Body behind the front, then the tall front itself, the porch and its roof.
        m.AddBox(at - fwd * (depth * 0.5f + 0.2f) + new Vector3(0f, height * 0.5f, 0f), new Vector3(depth, height, width - 0.4f), q, Shade(wall, 0.85f));
        m.AddBox(at + new Vector3(0f, front * 0.5f, 0f), new Vector3(0.3f, front, width), q, wall);
        m.AddBox(at + fwd * 0.2f + new Vector3(0f, front + 0.1f, 0f), new Vector3(0.5f, 0.2f, width + 0.3f), q, trim);
        m.AddBox(at + fwd * 0.2f + new Vector3(0f, front - 1.2f, 0f), new Vector3(0.1f, 0.9f, width * 0.75f), q, Shade(trim, 0.9f));
        m.AddBox(at + fwd * 1.6f + new Vector3(0f, 0.15f, 0f), new Vector3(3.2f, 0.3f, width), q, new Color32(110, 80, 56));
        m.AddBox(at + fwd * 1.6f + new Vector3(0f, 3.1f, 0f), new Vector3(3.4f, 0.15f, width + 0.2f), q, Shade(wall, 0.7f));
        foreach (float k in (ReadOnlySpan<float>)[-0.45f, 0f, 0.45f])
            m.AddBox(at + fwd * 3f + right * (k * width) + new Vector3(0f, 1.55f, 0f), new Vector3(0.16f, 3.0f, 0.16f), q, trim);
        // Door and windows.
        m.AddBox(at + fwd * 0.17f + new Vector3(0f, 1.2f, 0f), new Vector3(0.05f, 2.2f, 1.3f), q, dark);
        foreach (float k in (ReadOnlySpan<float>)[-0.3f, 0.3f])
            m.AddBox(at + fwd * 0.17f + right * (k * width) + new Vector3(0f, 1.6f, 0f), new Vector3(0.05f, 1.3f, 1.2f), q, new Color32(60, 70, 80));
        foreach (float k in (ReadOnlySpan<float>)[-0.25f, 0.25f])
            m.AddBox(at + fwd * 0.17f + right * (k * width) + new Vector3(0f, height + 0.3f, 0f), new Vector3(0.05f, 1f, 0.9f), q, new Color32(60, 70, 80));
    }

    /// <summary>
    /// The parts stack without gaps: legs from 0 to 7, tank from 7 to 11, roof from 11 to 12.6. The
    /// legs stand about 2.26 from the axis, inside the tank's radius of 2.4.
    /// </summary>
    public static void WaterTower(MeshAssembler m, Vector3 at)
    {
        Color32 wood = new(128, 92, 62);
        foreach (var d in (ReadOnlySpan<Vector2>)[new(1.6f, 1.6f), new(-1.6f, 1.6f), new(1.6f, -1.6f), new(-1.6f, -1.6f)])
            m.AddBox(at + new Vector3(d.X, 3.5f, d.Y), new Vector3(0.25f, 7f, 0.25f), Quaternion.Identity, Shade(wood, 0.8f));
        m.Add(MeshBuilder.Cylinder(2.4f, 1f, 10), Place(at + new Vector3(0f, 9f, 0f), new Vector3(1f, 4f, 1f), 0f), wood);
        m.Add(MeshBuilder.Cone(2.7f, 1.6f, 10), Place(at + new Vector3(0f, 11.8f, 0f), Vector3.One, 0f), new Color32(90, 70, 60));
    }

    /// <summary>A post-and-rail fence between two ground points.</summary>
    public static void Fence(MeshAssembler m, Vector3 a, Vector3 b)
    {
        Color32 wood = new(122, 90, 60);
        Vector3 d = b - a;
        float length = d.Length();
        float yaw = MathF.Atan2(-d.Z, d.X);
        // Counts the bays, not the posts; a length of 10 gives 3 bays and 4 posts. The minimum of
        // 1 keeps the division below from being zero by zero on a short fence.
        int posts = Math.Max(1, (int)(length / 3f));
        for (int i = 0; i <= posts; i++)
            m.AddBox(Vector3.Lerp(a, b, i / (float)posts) + new Vector3(0f, 0.65f, 0f), new Vector3(0.16f, 1.3f, 0.16f), Quaternion.Identity, Shade(wood, 0.85f));
        // Each rail is one level box at the mean height of the two ends, so a and b should be at
        // about the same height.
        foreach (float y in (ReadOnlySpan<float>)[0.55f, 1.05f])
            m.AddBox((a + b) * 0.5f + new Vector3(0f, y, 0f), new Vector3(length, 0.1f, 0.06f), Yaw(yaw), wood);
    }

    /// <summary>A steel gantry over the road at x with green direction boards.</summary>
    public static void Gantry(MeshAssembler m, MeshAssembler glow, Func<float, float> c, float x)
    {
        Color32 steel = new(150, 154, 160);
        float yaw = Heading(c, x);
        Quaternion q = Yaw(yaw);
        // The legs stand 1.6 beyond each edge of the road surface, and the beams use the same span
        // to reach from leg to leg.
        float span = 2f * (RoadDressing.SurfaceHalfWidth + 1.6f);
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Vector3 foot = RoadDressing.OnLine(c, x, side * span * 0.5f, 0f);
            m.AddBox(foot + new Vector3(0f, 4f, 0f), new Vector3(0.5f, 8f, 0.5f), q, steel);
            m.AddBox(foot + new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.8f, 1.2f), q, new Color32(170, 168, 160));
        }
        Vector3 mid = RoadDressing.OnLine(c, x, 0f, 0f);
        m.AddBox(mid + new Vector3(0f, 7.6f, 0f), new Vector3(0.35f, 0.35f, span), q, steel);
        m.AddBox(mid + new Vector3(0f, 6.9f, 0f), new Vector3(0.3f, 0.3f, span), q, steel);
        Color32 board = new(24, 104, 60), white = new(236, 240, 236);
        foreach (float k in (ReadOnlySpan<float>)[-4.2f, 4.2f])
        {
            // Set 0.35 back along x so the boards hang in front of the beams. Their lettered side
            // faces local -X, toward traffic heading for +X.
            Vector3 b = RoadDressing.OnLine(c, x - 0.35f, k, 0f) + new Vector3(0f, 6.2f, 0f);
            m.AddBox(b, new Vector3(0.15f, 2.4f, 6.4f), q, board);
            // Each layer sits a little further out than the one before, at 0.09, 0.1 and 0.12, and
            // the first two shrink by 0.2 in turn. What remains visible is a white outline 0.1
            // wide inside a green rim.
            m.AddBox(b + Vector3.Transform(-Vector3.UnitX, q) * 0.09f, new Vector3(0.02f, 2.2f, 6.2f), q, white);
            m.AddBox(b + Vector3.Transform(-Vector3.UnitX, q) * 0.1f, new Vector3(0.02f, 2.0f, 6.0f), q, board);
            // Lettering as bars, an arrow beneath.
            for (int row = 0; row < 2; row++)
                m.AddBox(b + Vector3.Transform(-Vector3.UnitX, q) * 0.12f + new Vector3(0f, 0.55f - row * 0.6f, 0f), new Vector3(0.02f, 0.3f, 3.6f - row * 1.2f), q, white);
            m.AddBox(b + Vector3.Transform(-Vector3.UnitX, q) * 0.12f + new Vector3(0f, -0.7f, 0f), new Vector3(0.02f, 0.5f, 0.25f), q, white);
            glow.AddBox(b + new Vector3(0f, 1.35f, 0f) + Vector3.Transform(-Vector3.UnitX, q) * 0.4f, new Vector3(0.2f, 0.08f, 5.6f), q, Color.White);
        }
    }
}
