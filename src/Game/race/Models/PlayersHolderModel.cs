namespace Throttlevale.Game.Race;

/// <summary>The players of the run.</summary>
public class PlayersHolderModel
{
}
