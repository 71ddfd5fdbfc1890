using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;

    /// <summary>The mission settings of the current race ("missions_config"), set by the HUD set-up.</summary>
    public Throttlevale.Game.Data.MissionsDataModel? missionsDataModel;
}
