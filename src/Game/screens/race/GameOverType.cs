namespace Throttlevale.Game.Screens;

/// <summary>What a result screen shows.</summary>
public enum GameOverType
{
    GameOver = 0,
    MissionFail = 1,
    MissionWin = 2,
}
