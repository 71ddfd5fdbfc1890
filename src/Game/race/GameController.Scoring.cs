using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>The trampoline rule's entry, called when the rider leaves a ramp's trigger.</summary>
public sealed partial class GameController
{
    /// <summary>A jump counts only while the main player's bike is off the ground.</summary>
    public void TrampolineJump()
    {
        PlayerModel? player = PlayersHolderModel?.MainPlayer;
        if (player is null) return;
        BikeController? bike = player.ControllerView is { } view && view.IsAlive() ? view.bikeController : null;
        if (bike.IsAlive() && bike!.VehicleIsGrounded) return;
        player.Level.TrampolineJumpCount++;
    }
}
