namespace Throttlevale.Game.Race;

/// <summary>The race status.</summary>
public enum GameStatus
{
    None = 0,
    InGame = 1,
    GameEnd = 2,
}
