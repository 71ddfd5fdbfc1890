using Throttlevale.Input;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>A ride on the booted test road, with rider, HUD, nitro, lights and engine sound, allocates nothing per frame.</summary>
public sealed class RideAllocationTests : BootedTestRoad
{
    [Fact]
    public void A_steady_ride_allocates_nothing_per_frame()
    {
        Boot();
        Keys.Press(Key.W);
        Host.RunSeconds(4); // through the first gears, every cache warmed
        Keys.Press(Key.D);
        Host.RunSeconds(0.5);
        Keys.Release(Key.D);
        Host.RunSeconds(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(150);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 150;

        Assert.False(Bike.IsCrash);
        Assert.True(perFrame < 64, $"{perFrame} bytes allocated per frame");
    }
}
