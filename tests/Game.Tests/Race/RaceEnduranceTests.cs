using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Race;

/// <summary>
/// Ten minutes of game time on the highway with its full traffic, crashes held off: nothing fails on the way, the
/// traffic stays at its size, and the managed memory after a full collection grows no more than 2 MB past minute 2.
/// </summary>
public sealed class RaceEnduranceTests : BootedRace
{
    [Fact]
    public void Ten_minutes_on_the_highway_keep_the_traffic_steady_and_the_memory_flat()
    {
        Boot("highway");
        CrashSafeZone.IsInSafeZone = true;
        const int FramesPerMinute = 3000; // 0.02 s frames
        var cars = new List<int>();
        long atMinute2 = 0;
        int movesAtMinute2 = 0;
        for (int minute = 1; minute <= 10; minute++)
        {
            // Every ten seconds the bike is put through the next segment's trigger and stands there while the cars
            // drive off ahead and reappear around it.
            for (int leg = 0; leg < 6; leg++)
            {
                RideThroughNextTrigger();
                CrashSafeZone.IsInSafeZone = true;
                Bike.BlockControl = true;
                Host.Step(FramesPerMinute / 6);
            }
            Assert.Equal(GameStatus.InGame, State.GameStatus);
            cars.Add(Model.AllTrafficAIViews.Count);
            if (minute == 2)
            {
                atMinute2 = ManagedAfterCollection();
                movesAtMinute2 = State.CountMoveRoad;
            }
        }
        long atMinute10 = ManagedAfterCollection();
        CrashSafeZone.IsInSafeZone = false;

        Assert.DoesNotContain(Breadcrumbs.Recent(), c => c.Contains("Non-fatal", StringComparison.Ordinal));
        Assert.True(State.CountMoveRoad >= movesAtMinute2 + 48, $"the road kept moving: {movesAtMinute2} road moves at minute 2, {State.CountMoveRoad} at 10");
        // The traffic has risen to its size by minute 2 and holds it.
        Assert.All(cars.Skip(1), n => Assert.InRange(n, cars.Skip(1).Max() - 2, cars.Skip(1).Max()));
        Assert.True(cars[^1] >= 10, "full traffic: " + string.Join(", ", cars));
        // A leak grows the heap; what earlier work leaves behind may be collected on the way and shrink it.
        Assert.True(atMinute10 - atMinute2 < 2 * 1024 * 1024,
            $"managed memory after a full collection: {atMinute2 / 1024} KB at minute 2, {atMinute10 / 1024} KB at minute 10");
    }

    // The test's own log sink keeps every entry: emptied, so that only the game's memory is weighed.
    private long ManagedAfterCollection()
    {
        Assert.Empty(TakeErrors());
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
