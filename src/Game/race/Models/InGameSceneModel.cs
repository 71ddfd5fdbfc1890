using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;
}
