/*
 * Builds road segments and roadsides from the RoadDressing templates and checks them in two ways:
 * rays cast into PhysicsWorld probe surfaces and barriers, while mesh vertices are read directly
 * for props and drawing cost. Expected positions come from RoadShape, so the built geometry has to
 * agree with the curve and lanes computed there. Segment supplies the road under test, and Left
 * gives the sideways direction where it bends. The last tests cover the sharing of meshes between
 * builds and the refusal of unknown paths.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.RaceLook;

/// <summary>The road templates' surfaces, barriers and roadside, built on a headless engine.</summary>
public sealed class RoadDressingTests : HostedTest
{
    public static TheoryData<string> Roads => new(RoadDressing.Templates.Keys);

    /// <summary>
    /// Limits rays to the layer of the road colliders, so that a miss means no road surface even
    /// where a barrier or prop is in the way.
    /// </summary>
    private static readonly int RoadMask = 1 << LayerMask.MiddleCulling;

    private static GameObject Segment(string path, Vector3 at = default)
    {
        var root = new GameObject("Segment");
        root.Transform.Position = at;
        RoadDressing.BuildRoad(root, path);
        return root;
    }

    /// <summary>The road's left-hand unit vector at x.</summary>
    private static Vector3 Left(string path, float x)
    {
        // Central difference over 0.2 units. A direction along the road is (1, 0, slope); turning
        // it a quarter gives (-slope, 0, 1), which is +Z on a straight.
        float slope = (RoadShape.CenterZ(path, x + 0.1f) - RoadShape.CenterZ(path, x - 0.1f)) / 0.2f;
        return Vector3.Normalize(new Vector3(-slope, 0f, 1f));
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_lane_runs_on_the_road_collider_and_nothing_past_the_shoulders_does(string path)
    {
        // Built away from the origin, so a collider that ignored its root's position would be
        // missed by the rays.
        var offset = new Vector3(1024f, 0f, 0f);
        Segment(path, offset);
        for (float x = 0f; x <= RoadShape.SegmentLength; x += 8f)
        {
            for (int lane = 0; lane < RoadShape.Lanes; lane++)
            {
                // Starts 2 above the surface and reaches down 5, so a road that is too low is
                // still hit and then fails the height check below.
                Vector3 top = offset + new Vector3(x, 2f, RoadShape.LaneZ(path, lane, x));
                Assert.True(PhysicsWorld.Raycast(top, -Vector3.UnitY, out RaycastHit hit, 5f, RoadMask), $"no road under lane {lane} at x {x}");
                Assert.True(hit.Collider!.CompareTag(RoadDressing.RoadTag), $"{hit.Collider.Name} under lane {lane} at x {x}");
                Assert.Equal(0f, hit.Point.Y, 3);
            }
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                // Measured along the road's normal rather than along Z, because on a bend a plain
                // Z offset would lie closer to the road than 2.5 past its edge.
                Vector3 beyond = offset + new Vector3(x, 0f, RoadShape.CenterZ(path, x)) + Left(path, x) * side * (RoadDressing.SurfaceHalfWidth + 2.5f);
                Assert.False(PhysicsWorld.Raycast(beyond + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out _, 5f, RoadMask), $"road surface past the barrier at x {x}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Barriers_stand_between_the_outer_lanes_and_the_roadside(string path)
    {
        Segment(path);
        for (float x = 4f; x < RoadShape.SegmentLength; x += 16f)
        {
            // Lane 0 has the lowest Z and lane 3 the highest, so each is paired with the side that
            // faces its own barrier.
            foreach ((int lane, float side) in (ReadOnlySpan<(int, float)>)[(0, -1f), (3, 1f)])
            {
                var from = new Vector3(x, 0.6f, RoadShape.LaneZ(path, lane, x));
                Vector3 outward = Left(path, x) * side;
                Assert.True(PhysicsWorld.Raycast(from, outward, out RaycastHit hit, 10f), $"nothing stops lane {lane} at x {x}");
                Assert.False(hit.Collider!.CompareTag(RoadDressing.RoadTag));
                // An outer lane's centre is 1.5 lane widths from the centre line, which leaves
                // this much surface before the barrier. The range allows the barrier to stand
                // slightly inside the edge or up to 0.6 beyond it.
                float reach = RoadDressing.SurfaceHalfWidth - RoadShape.LaneWidth * 1.5f;
                Assert.InRange(hit.Distance, reach - 0.05f, reach + 0.6f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Each_variant_draws_its_roadside_in_few_batches(string path)
    {
        int variants = RoadDressing.VariantCount(path);
        Assert.InRange(variants, 2, 3);
        GameObject road = Segment(path);
        MeshRenderer[] roadParts = road.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(roadParts.Length, 1, 2);
        Assert.All(road.GetComponentsInChildren<PhysicsCollider>().Where(c => c.CompareTag(RoadDressing.RoadTag)), c => Assert.Equal(LayerMask.MiddleCulling, c.GameObject.Layer));
        for (int v = 0; v < variants; v++)
        {
            var side = new GameObject("Roadside " + v);
            RoadDressing.BuildRoadside(side, path, v);
            MeshRenderer[] parts = side.GetComponentsInChildren<MeshRenderer>();
            // One painted mesh and at most one glowing one, unless a variant is too big for one mesh.
            Assert.InRange(parts.Length, 1, 3);
            // The road's own meshes are added for each variant, since a segment shows them
            // together with its roadside and the limit is for the pair.
            int vertices = parts.Sum(r => r.Mesh!.VertexCount) + roadParts.Sum(r => r.Mesh!.VertexCount);
            Assert.True(vertices < 90_000, $"variant {v}: {vertices} vertices");
            Assert.All(parts, r => Assert.Null(r.Mesh!.Problem()));
        }
        // Variants are numbered from 0, so the count itself is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadDressing.BuildRoadside(new GameObject("x"), path, variants));
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void No_roadside_prop_stands_on_the_road_below_head_height(string path)
    {
        for (int v = 0; v < RoadDressing.VariantCount(path); v++)
        {
            var side = new GameObject("Roadside");
            RoadDressing.BuildRoadside(side, path, v);
            foreach (MeshRenderer r in side.GetComponentsInChildren<MeshRenderer>())
            {
                foreach (Vector3 p in r.Mesh!.Vertices)
                {
                    // Lamp arms and gantry boards hang over the road higher up.
                    if (p.Y < 0.05f || p.Y > 4.5f || p.X < 0f || p.X > RoadShape.SegmentLength) continue;
                    float slope = (RoadShape.CenterZ(path, p.X + 0.1f) - RoadShape.CenterZ(path, p.X - 0.1f)) / 0.2f;
                    // Turns the Z offset into a distance square to the road. With a slope of 0.75
                    // the divisor is 1.25, so a vertex 10 away in Z is really only 8 from the
                    // centre line.
                    float across = MathF.Abs(p.Z - RoadShape.CenterZ(path, p.X)) / MathF.Sqrt(1f + slope * slope);
                    Assert.True(across >= RoadDressing.SurfaceHalfWidth - 0.05f, $"variant {v}: {r.Mesh.Name} reaches {p} onto the road");
                }
            }
        }
    }

    [Fact]
    public void A_second_build_of_a_template_reuses_its_meshes_and_colliders_shape()
    {
        string path = RoadDressing.Prefix + "Highway/Motorway_1_tunnel";
        var first = new GameObject("First");
        RoadDressing.BuildRoad(first, path);
        RoadDressing.BuildRoadside(first, path, 1);

        // Read only after the first build has created the shared meshes; otherwise their geometry
        // would count against the second build.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = new GameObject("Second");
        RoadDressing.BuildRoad(second, path);
        RoadDressing.BuildRoadside(second, path, 1);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Mesh?[] a = first.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        Mesh?[] b = second.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        Assert.Equal(a.Length, b.Length);
        // Compares references, not contents: an equal copy of a mesh would still cost memory and
        // fail here.
        for (int i = 0; i < a.Length; i++) Assert.Same(a[i], b[i]);
        // Only the objects: a few dozen of them, no geometry.
        Assert.True(spent < 96 * 1024, $"the second build allocated {spent} bytes");
        Assert.Equal(first.GetComponentsInChildren<PhysicsCollider>().Length, second.GetComponentsInChildren<PhysicsCollider>().Length);
        Assert.Equal(5, second.GetComponentsInChildren<Light>().Length);
    }

    [Fact]
    public void Unknown_templates_are_refused()
    {
        // One path has an unknown folder, the other names a real template but lacks
        // RoadDressing.Prefix. Lookup is by full path, so both are refused.
        Assert.Throws<ArgumentException>(() => RoadDressing.VariantCount("Prefabs/GameScenePrefabs/City/Motorway_1"));
        Assert.Throws<ArgumentException>(() => RoadDressing.BuildRoad(new GameObject("x"), "Desert/Motorway_1"));
    }
}
