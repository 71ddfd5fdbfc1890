/*
 * Gates play-games calls behind the feature flags and the sign-in state, then forwards them to the
 * managers held by ServiceManager. Both flags start false, so requests are dropped until Init or a
 * setter turns them on. A missing manager turns a call into a no-op.
 */
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Services;

/// <summary>The play-games service: sign-in, leaderboards and achievements.</summary>
public class GameServices
{
    /// <summary>Leaderboards, and with them sign-in, are enabled.</summary>
    public bool IsEnabled { get; set; }

    public bool IsAchievementsEnabled { get; set; }

    public LoginManager? LoginManager => ServiceManager.Instance.LoginManager;

    public LeaderboardsManager? LeaderboardsManager => ServiceManager.Instance.LeaderboardsManager;

    public AchievementsManager? AchievementsManager => ServiceManager.Instance.AchievementsManager;

    public bool IsAuthenticated => LoginManager?.IsAuthenticated ?? false;

    public void Init(bool isLeaderboardsEnabled, bool isAchievementsEnabled)
    {
        IsEnabled = isLeaderboardsEnabled;
        IsAchievementsEnabled = isAchievementsEnabled;
        // The achievements manager keeps only its first Init, so a later call with another value
        // changes the flags here but not that manager's.
        AchievementsManager?.Init(isAchievementsEnabled);
    }

    public void SignInAuto()
    {
        if (IsEnabled) LoginManager?.SignInAuto();
    }

    public void SignInManually()
    {
        if (IsEnabled) LoginManager?.SignInManually();
    }

    public void ShowLeaderboard(string? leaderboardId)
    {
        if (IsEnabled && IsAuthenticated) LeaderboardsManager?.ShowLeaderboard(leaderboardId);
    }

    public void SubmitScore(int score, string leaderboardId, Action<bool>? successCallback)
    {
        // A score dropped by this check never reaches successCallback, so callers can't rely on an
        // answer.
        if (IsEnabled && IsAuthenticated) LeaderboardsManager?.SubmitScore(score, leaderboardId, successCallback);
    }
}
