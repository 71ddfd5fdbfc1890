using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
    /// <summary>The bike views of AI opponents; only a race with opponents fills it.</summary>
    public List<OpponentControllerView> opponents = [];

    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;

    /// <summary>The mission settings of the current race ("missions_config"), set by the HUD set-up.</summary>
    public Throttlevale.Game.Data.MissionsDataModel? missionsDataModel;

    public List<OpponentControllerView> Opponents => opponents;

    /// <summary>Adds an opponent's bike view to the list.</summary>
    public void SetOpponent(OpponentControllerView opponent) => opponents.Add(opponent);
}
