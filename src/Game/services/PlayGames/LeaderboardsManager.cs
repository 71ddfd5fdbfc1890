using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>Leaderboard scores and screens.</summary>
public class LeaderboardsManager
{
    /// <summary>Opens one leaderboard, or all of them for an empty or missing id.</summary>
    public void ShowLeaderboard(string? leaderboardId)
    {
        Log.Info("ShowLeaderboard: " + GameServiceIds.NameOf(leaderboardId));
        PlatformServices.PlayGames.ShowLeaderboards(string.IsNullOrEmpty(leaderboardId) ? null : leaderboardId);
    }

    public void SubmitScore(int score, string leaderboardId, Action<bool>? successCallback) =>
        PlatformServices.PlayGames.ReportScore(score, leaderboardId, successCallback);
}
