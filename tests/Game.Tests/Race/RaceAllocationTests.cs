using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Race;

/// <summary>
/// A highway race ridden at full throttle allocates nothing per frame, apart from the frames of a road move and those
/// that send an analytics event.
/// </summary>
public sealed class RaceAllocationTests : BootedRace
{
    // At top speed a segment takes about 6.3 s: 15 s of frames cross at least two whatever the phase.
    private const int Frames = 900;

    // A move re-enables the next trigger a frame later, and the step after that takes its body in.
    private const int FramesOfAMove = 3;

    // A straight ride at full throttle meets the first car in its lane; traffic frames have their own test.
    private const string NoTraffic = """
        { "endless_race_maps_params_config": { "endless_race_maps": [ { "race_id": "highway_road_id",
          "traffic_on_one_segment_road_min": 0, "traffic_on_one_segment_road_max": 0, "traffic_distance_increment": 1,
          "traffic_amount_increment": 1, "traffic_types": ["Coupe_Stock"] } ] } }
        """;

    [Fact]
    public void Race_frames_allocate_nothing_outside_road_moves()
    {
        Boot("highway", NoTraffic);
        // A new music track is synthesised when the last one ends: a load, not frame work.
        SoundController.Instance.MuteUnmuteMusic(false);
        Keys.Press(Key.W);
        var bytes = new long[Frames];
        var moved = new bool[Frames];
        var reported = new bool[Frames];
        // Frames that send an analytics event (distance milestones, the frame rate each km) build that event.
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        Log.Enabled = false; // as the game keeps it once it has started
        try
        {
            // The countdown first (it frees the input at its end), then 10 s up to speed with every cache warmed:
            // the first segment's ride still makes a one-off growth late in it, never again later.
            Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
            Host.Step(600);
            for (int f = 0; f < Frames; f++)
            {
                int moves = State.CountMoveRoad;
                int events = analytics.Events.Count;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
                moved[f] = State.CountMoveRoad != moves;
                reported[f] = analytics.Events.Count != events;
            }
        }
        finally
        {
            Log.Enabled = true;
        }

        Assert.False(Bike.IsCrash);
        Assert.True(moved.Count(m => m) >= 2, "the ride crosses at least two segments");
        var offending = new List<string>();
        int sinceMove = FramesOfAMove;
        for (int f = 0; f < Frames; f++)
        {
            sinceMove = moved[f] ? 0 : sinceMove + 1;
            if (sinceMove >= FramesOfAMove && !reported[f] && bytes[f] != 0) offending.Add($"frame {f}: {bytes[f]} bytes");
        }
        Assert.True(offending.Count == 0, string.Join("; ", offending));
    }
}
