/*
 * Checks the endless road: when the bike enters a segment's trigger the whole world shifts back by
 * 512, one segment length, and once enough segments lie behind, the rearmost is put after the
 * last. The tests boot a race, ride through triggers and compare root positions, the links between
 * segments and the counters in State. Terrain tiles shift along but leap ahead on a slower rhythm
 * of their own. Positions are relative to the latest shift, so expected values depend on how many
 * moves came before.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The road move on the real templates, driven by the bike entering the segments' triggers.</summary>
public sealed class RoadStreamingTests : BootedRace
{
    /// <summary>
    /// Settings passed to Boot that raise the highway from two segments to four.
    /// </summary>
    private const string FourHighwaySegments = """{ "is_highway_tunnel_part_enabled": true, "is_curved_roads_outer_highway_enabled": true }""";

    [Fact]
    public void Two_segments_first_entry_only_shifts_then_every_entry_recycles_the_other_segment()
    {
        Boot("highway");
        Assert.Equal(2, Roads.Count);
        RoadSegmentView s0 = Roads[0], s1 = Roads[1];

        RideThroughNextTrigger();
        Assert.Equal(-512f, RootX(s0));
        Assert.Equal(0f, RootX(s1));
        Assert.Same(s0, State.CurrentRoad);
        Assert.Same(s1, State.NextRoad);

        // The shift alone would leave s0 at -1024 and s1 at -512. s0 then jumps two lengths ahead,
        // -1024 + 1024 = 0, and so lies directly after s1.
        RideThroughNextTrigger();
        Assert.Equal(0f, RootX(s0));
        Assert.Equal(-512f, RootX(s1));
        Assert.Same(s0, Model.lastRoadSegmentView);
        Assert.Same(s0, s1.nexRoadSegmentView);

        RideThroughNextTrigger();
        Assert.Equal(-512f, RootX(s0));
        Assert.Equal(0f, RootX(s1));
        Assert.Equal(3, State.CountMoveRoad);
    }

    [Fact]
    public void Four_segments_shift_three_times_then_the_fourth_entry_recycles_segment_0_after_segment_3()
    {
        Boot("highway", FourHighwaySegments);
        Assert.Equal(4, Roads.Count);
        for (int move = 1; move <= 3; move++)
        {
            RideThroughNextTrigger();
            // Segment i starts at 512 * i and loses 512 a move; after the first move the roots are
            // at -512, 0, 512 and 1024.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => 512f * (i - move)), Roads.Select(RootX));
        }
        Assert.Same(Roads[3], Model.lastRoadSegmentView);

        // Segment 0 stands at -1536 and the shift takes it to -2048. Four lengths ahead, 2048,
        // bring it to 0, right behind segment 3 at -512.
        RideThroughNextTrigger();
        Assert.Equal(0f, RootX(Roads[0]));
        Assert.Equal(-512f, RootX(Roads[3]));
        Assert.Same(Roads[0], Roads[3].nexRoadSegmentView);
        Assert.Same(Roads[3], Roads[0].previousRoadSegmentView);
        Assert.Same(Roads[0], Model.lastRoadSegmentView);
        // The recycled segment is now the end of the chain, so its old link to segment 1 has to be
        // gone.
        Assert.Null(Roads[0].nexRoadSegmentView);
    }

    [Fact]
    public void Refused_and_ignored_entries_move_nothing()
    {
        Boot("highway");
        RideThroughNextTrigger();
        // ToArray fixes the values now. A lazy query would be evaluated again at the comparison
        // and would match the current positions whatever had moved.
        float[] before = Roads.Select(RootX).ToArray();

        // The segment already entered, reported again.
        Game.TerrainTriggerEntered(State.CurrentRoad!.Model);
        Assert.Equal([GameController.LogDoubleEnter], TakeErrors());
        Game.TerrainTriggerEntered(null);
        Assert.Equal([GameController.LogRoadModelNull], TakeErrors());
        Assert.Equal(1, State.CountMoveRoad);
        Assert.Equal(before, Roads.Select(RootX));

        // A crashed bike rides through the next trigger without a move or a segment change.
        RoadSegmentView? current = Model.player!.currentRoadSegmentView;
        Bike.InCrash = true;
        Vector3 trigger = State.NextRoad!.Model.triggerCollider!.Transform.Position;
        CrashSafeZone.IsInSafeZone = true;
        Place(new Vector3(trigger.X - 2f, 0.7f, trigger.Z - 1.75f), 20f);
        Host.Step(20);
        // The flag is static and outlives the ride, so it is put back before any assertion can
        // stop the test.
        CrashSafeZone.IsInSafeZone = false;
        // Without this check the assertions below would also pass for a bike that never reached
        // the trigger.
        Assert.True(Bike.Transform.Position.X > trigger.X + 1f, "the bike passed the trigger");
        Assert.Equal(1, State.CountMoveRoad);
        Assert.Equal(before, Roads.Select(RootX));
        Assert.Same(current, Model.player.currentRoadSegmentView);
    }

    [Fact]
    public void A_long_ride_leapfrogs_the_terrain_and_keeps_everything_near_the_origin()
    {
        Boot("desert");
        Assert.Equal(3, Roads.Count);
        var moved = new List<int>();
        // Collects the index reported with each move; move n reports n + 1, hence 2 to 101 at the
        // end.
        GameController.OnRoadMoved += (index, path) =>
        {
            moved.Add(index);
            Assert.NotNull(path);
        };
        int shifts = 0;
        GameController.OnMoveWorld += () => shifts++;
        TerrainSegmentView tile0 = Model.terrainSegmentView[0]!, tile1 = Model.terrainSegmentView[1]!;

        for (int move = 1; move <= 100; move++)
        {
            float x0 = tile0.Transform.Position.X, x1 = tile1.Transform.Position.X;
            RideThroughNextTrigger();
            // Undo the shift: what each tile moved ahead by itself.
            float ahead0 = tile0.Transform.Position.X + 512f - x0, ahead1 = tile1.Transform.Position.X + 512f - x1;
            (float want0, float want1) = move switch
            {
                3 => (0f, 2048f),
                _ when move % 4 == 3 => move % 8 == 7 ? (4096f, 0f) : (0f, 4096f),
                _ => (0f, 0f),
            };
            Assert.True(want0 == ahead0 && want1 == ahead1, $"move {move}: tiles moved {ahead0} and {ahead1}, not {want0} and {want1}");
            if (move == 3) Assert.True(tile1.GameObject.ActiveSelf, "tile 1 comes on at its first move");
            Assert.Equal(State.CountMoveRoad, State.ResetOffset);
            Assert.Equal(move, shifts);

            // Repeated shifting must not let anything drift: the road and the bike stay within
            // three segment lengths of the origin, the terrain tiles within six.
            foreach (RoadSegmentView road in Roads) Assert.InRange(RootX(road), -1536f, 1536f);
            Assert.InRange(tile0.Transform.Position.X, -3072f, 3072f);
            Assert.InRange(tile1.Transform.Position.X, -3072f, 3072f);
            Assert.InRange(Bike.Transform.Position.X, -1536f, 1536f);
        }
        Assert.Equal(Enumerable.Range(2, 100), moved);
        Assert.Equal(100, State.CountMoveRoad);
        Assert.Equal(101, State.NextRoad!.Model.roadIndex);
        // Terrain moves happen at 3, 7, 11 and so on up to 99, which makes 25 in 100 road moves.
        Assert.Equal(25, State.CountMoveTerrain);
    }

    [Fact]
    public void The_lane_paths_follow_their_segment_and_snap_onto_the_road()
    {
        Boot("highway");
        RideThroughNextTrigger();
        Host.Step(3);
        foreach (RoadSegmentView road in Roads)
        {
            float rootX = RootX(road);
            foreach (RoadSegmentModel.TrafficLine lane in road.Model.traficLines!)
            {
                AIPath path = lane.path!;
                // A lane path has to begin at its segment's root and end 512 further on, after the
                // shift as well. A path left behind by the move would be off by a whole segment.
                Assert.Equal(rootX, path.GetRoutePoint(0f).Position.X, 3);
                Assert.Equal(rootX + 512f, path.GetRoutePoint(path.Length).Position.X, 3);
                Assert.All(path.Points, p => Assert.Equal(0f, p.Y, 3));
            }
        }
    }
}
