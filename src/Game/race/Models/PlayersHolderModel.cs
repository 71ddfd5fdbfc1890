namespace Throttlevale.Game.Race;

/// <summary>The players of the run.</summary>
public class PlayersHolderModel
{
    public List<PlayerModel> Players { get; } = [];

    /// <summary>The player flagged main; null before the player data is created.</summary>
    public PlayerModel? MainPlayer => Players.Find(p => p.Main);
}
