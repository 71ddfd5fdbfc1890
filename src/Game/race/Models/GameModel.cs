namespace Throttlevale.Game.Race;

/// <summary>The race status and the streaming counters.</summary>
public class GameModel
{
}
