namespace Throttlevale.Game.Race;

/// <summary>Where AI opponents start across the road.</summary>
public static class TrafficHelper
{
    /// <summary>Opponent 0 starts in lane 2, opponent 2 in lane 0, every other opponent in lane 3.</summary>
    public static int GetOpponentTrafficLine(int opponentIndex) => opponentIndex switch
    {
        0 => 2,
        2 => 0,
        _ => 3,
    };
}
