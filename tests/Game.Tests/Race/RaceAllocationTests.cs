using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Race;

/// <summary>A highway race ridden at full throttle allocates nothing per frame, apart from the frames of a road move.</summary>
public sealed class RaceAllocationTests : BootedRace
{
    private const int Frames = 600;

    // A move re-enables the next trigger a frame later, and the step after that takes its body in.
    private const int FramesOfAMove = 3;

    [Fact]
    public void Race_frames_allocate_nothing_outside_road_moves()
    {
        Boot("highway");
        // A new music track is synthesised when the last one ends: a load, not frame work.
        SoundController.Instance.MuteUnmuteMusic(false);
        Keys.Press(Key.W);
        var bytes = new long[Frames];
        var moved = new bool[Frames];
        Log.Enabled = false; // as the game keeps it once it has started
        try
        {
            Host.Step(600); // up to speed, every cache warmed
            for (int f = 0; f < Frames; f++)
            {
                int moves = State.CountMoveRoad;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
                moved[f] = State.CountMoveRoad != moves;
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
            if (sinceMove >= FramesOfAMove && bytes[f] != 0) offending.Add($"frame {f}: {bytes[f]} bytes");
        }
        Assert.True(offending.Count == 0, string.Join("; ", offending));
    }
}
