namespace Throttlevale.Game.Services;

/// <summary>Leaderboard scores and screens.</summary>
public class LeaderboardsManager
{
}
