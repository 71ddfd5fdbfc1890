using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The garage after the boot, with its turning podium and screens, allocates nothing per frame.</summary>
public sealed class GarageAllocationTests : ShellTest
{
    [Fact]
    public void The_idle_garage_allocates_nothing_per_frame()
    {
        Screen.SetHeadlessSize(1280, 720);
        Boot();
        Assert.True(Host.RunUntil(() => GameController.Instance.SceneModel is { Current: SceneConst.Garage, Operation.IsDone: true }, 30),
            "the boot reaches the garage");
        Host.RunSeconds(8); // the menu set-up, the fades and the first reachability polls are over

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;

        Assert.True(perFrame < 64, $"{perFrame} bytes allocated per frame");
    }
}
