/*
 * Builds small waypoint paths in code and checks what AIPath answers about them: positions,
 * directions and blended waypoint values at a distance, registration, the lane-change flag and
 * snapping to the road. Path makes an initialised path; Line and Square use it for an open path 20
 * long and a loop 40 long, and Slab lays the box colliders that snapping lands on. The registered
 * paths are static state on AIPath, so what FirstPath returns depends on which path was made or
 * re-initialised before.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>Queries, registration and snapping of the waypoint paths.</summary>
public sealed class AIPathTests : GameDataTest
{
    private static AIPath Path(bool looped, params Vector3[] points)
    {
        // Laid out while inactive, as in a template: the waypoint copies are made as it comes on.
        var go = new GameObject("Path");
        go.SetActive(false);
        AIPath path = go.AddComponent<AIPath>();
        path.LoopedPath = looped;
        foreach (Vector3 p in points)
        {
            var w = new GameObject("Waypoint");
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = p;
            // The values are the left and right overtake zones and the speed limit. They are equal
            // on every waypoint, so blending gives 1, 2 and 100 along the whole path until a test
            // edits one.
            path.Waypoints.Add(new WaypointData(w.Transform, 1f, 2f, 100f));
        }
        go.SetActive(true);
        // Works on the filled list, so a test that edits a waypoint afterwards has to call it
        // again before querying.
        path.Initialize(false);
        return path;
    }

    private static AIPath Line() => Path(false, new(0f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 0f));

    /// <summary>
    /// Corners lie at distances 0, 10, 20 and 30; the closing stretch back to the first adds the
    /// last 10.
    /// </summary>
    private static AIPath Square() => Path(true, new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 10f), new(0f, 0f, 10f));

    [Theory]
    [InlineData(20f, 20f)] // the end
    [InlineData(25f, 20f)] // beyond the end: the last waypoint
    [InlineData(1000f, 20f)]
    [InlineData(-5f, 0f)] // before the start: the first waypoint
    [InlineData(10f, 10f)] // exactly at a waypoint: that waypoint
    [InlineData(0f, 0f)]
    public void An_open_path_clamps_at_its_ends_and_passes_through_its_waypoints(float distance, float x)
    {
        // The path runs straight along x from 0, so distance and x are the same number between 0
        // and 20.
        AIPath path = Line();
        Assert.Equal(20f, path.Length);
        Vector3 at = path.GetRoutePosition(distance, out _, out _, out _);
        Assert.Equal(x, at.X, 4);
        Assert.Equal(0f, at.Z, 4);
    }

    [Fact]
    public void The_route_point_points_along_the_path_and_is_zero_past_an_open_end()
    {
        AIPath path = Line();
        RoutePoint mid = path.GetRoutePoint(5f);
        Assert.Equal(1f, mid.Direction.X, 4);
        // The end itself already counts as past the path: the position is still the last waypoint,
        // but no stretch lies ahead to give a direction.
        Assert.Equal(Vector3.Zero, path.GetRoutePoint(20f).Direction);
        Assert.Equal(Vector3.Zero, path.GetRoutePoint(30f).Direction);
        Assert.Equal(new Vector3(20f, 0f, 0f), path.GetRoutePoint(30f).Position);
        Assert.Equal(1f, mid.OvertakeZoneLeft);
        Assert.Equal(2f, mid.OvertakeZoneRight);
        Assert.Equal(100f, mid.SpeedLimit);
    }

    [Fact]
    public void A_looped_path_wraps_and_runs_its_closing_stretch_from_the_last_waypoint_to_the_first()
    {
        AIPath path = Square();
        Assert.Equal(40f, path.Length);
        // Distances wrap by the length: 40 becomes 0, 50 becomes 10 (the second corner) and -10
        // becomes 30 (the fourth).
        Assert.Equal(Vector3.Zero, path.GetRoutePosition(40f, out _, out _, out _));
        Assert.Equal(new Vector3(10f, 0f, 0f), path.GetRoutePosition(50f, out _, out _, out _));
        Assert.Equal(new Vector3(0f, 0f, 10f), path.GetRoutePosition(-10f, out _, out _, out _));
        // 35 is halfway from (0, 0, 10) back to the origin, hence z 5 and a direction towards -z.
        // The curve leaves the straight line here, so x is tested only for its sign.
        Vector3 closing = path.GetRoutePosition(35f, out _, out _, out _);
        Assert.Equal(5f, closing.Z, 4);
        Assert.True(closing.X < 0f, "the curve bulges out between the last and the first waypoint");
        Assert.Equal(-1f, path.GetRoutePoint(35f).Direction.Z, 1);
    }

    [Fact]
    public void Waypoint_values_are_interpolated_and_speed_limits_clamped_at_initialisation()
    {
        AIPath path = Line();
        // The edited entry is written back into the list before Initialize, which clamps the limit
        // there from 400 to 150.
        WaypointData last = path.Waypoints[2];
        last.SpeedLimit = 400f;
        last.OvertakeZoneLeft = 3f;
        path.Waypoints[2] = last;
        path.Initialize(false);
        Assert.Equal(150f, path.Waypoints[2].SpeedLimit);
        // 15 is midway between the second and third waypoints: left (1 + 3) / 2 = 2, right stays
        // 2, and the limit is (100 + 150) / 2 = 125. An unclamped 400 would give 250.
        path.GetRoutePosition(15f, out float left, out float right, out float limit);
        Assert.Equal(2f, left, 4);
        Assert.Equal(2f, right, 4);
        Assert.Equal(125f, limit, 4);
    }

    [Fact]
    public void Without_the_remote_flag_every_path_allows_lane_changes()
    {
        AIPath path = Line();
        // The path's own field counts only once the remote flag is on; until then false here still
        // reads as allowed.
        path._allowChangePath = false;
        Assert.True(path.AllowChangePath);

        WriteFile("remote-config.json", """{ "is_ai_path_control_change_lane": true }""");
        StartRemoteConfig();
        Assert.False(path.AllowChangePath);
        path._allowChangePath = true;
        Assert.True(path.AllowChangePath);
    }

    [Fact]
    public void Re_initialising_registers_the_path_alone_and_makes_it_the_kit_fallback()
    {
        AIPath a = Line(), b = Square();
        // Both paths are registered as they are made, and the earlier one stays first until a
        // re-initialisation replaces the whole list.
        Assert.Same(a, AIPath.FirstPath);
        Assert.Contains(b, AIPath.AIPaths);
        b.ReInitialize();
        Assert.Equal([b], AIPath.AIPaths);
        Assert.Same(b, AIPath.FirstPath);
        Assert.Same(b, AIPaths.FirstPath);
        a.ReInitialize();
        Assert.Same(a, AIPath.FirstPath);
        Assert.Equal([a], AIPath.AIPaths);
    }

    [Fact]
    public void Snapping_puts_each_waypoint_on_the_nearest_road_below_its_laid_out_position()
    {
        // A roof without the tag, a road on another layer, and two road surfaces: the upper one (tops at 1) wins.
        Slab("Roof", new Vector3(5f, 4f, 0f), "Untagged", LayerMask.MiddleCulling);
        // This slab tops at 3.5 and the roof at 4.5, both above the expected height of 1, so a
        // snap that landed on either would show.
        Slab("Other layer road", new Vector3(5f, 3f, 0f), TagConst.ROAD, LayerMask.Default);
        Slab("Upper road", new Vector3(5f, 0.5f, 0f), TagConst.ROAD, LayerMask.MiddleCulling);
        Slab("Lower road", new Vector3(5f, -0.5f, 0f), TagConst.ROAD, LayerMask.MiddleCulling);
        AIPath path = Path(false, new(0f, 0f, 0f), new(10f, 0f, 0f), new(30f, 0f, 0f));
        Host.Step();

        path.ReInitialize();
        // Right after ReInitialize the points are still at their laid-out height; the snapped
        // heights are read only after three more frames.
        Assert.All(path.Points, p => Assert.Equal(0f, p.Y));
        Host.Step(3);
        Assert.Equal(1f, path.Points[0].Y, 3);
        Assert.Equal(1f, path.Points[1].Y, 3);
        Assert.Equal(0f, path.Points[2].Y, 3); // nothing below: it stays where it was

        // Every snapping starts from the laid-out positions again.
        path.ReInitialize();
        Host.Step(3);
        Assert.Equal(1f, path.Points[0].Y, 3);
    }

    /// <summary>
    /// The box is 1 high, so its top is the centre's y plus 0.5. It is 22 long in x: centred at 5
    /// it spans -6 to 16, under the waypoints at 0 and 10 but not the one at 30.
    /// </summary>
    private static void Slab(string name, Vector3 centre, string tag, int layer)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = new Vector3(22f, 1f, 4f);
    }
}
