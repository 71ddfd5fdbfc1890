using Throttlevale.Framework;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Whether and how the garage profile panel shows: off until remote configuration is ready, then set from the remote
/// flags each time it becomes ready. Once the profile shows, it stays for the run.
/// </summary>
public class PlayerProfileService : IPlayerProfileService, IInitializable, IDisposable
{
    public event Action? Updated;

    public bool IsEnabled { get; private set; }

    /// <summary>The platform's social user is signed in (read live).</summary>
    public bool IsLoggedIn => Throttlevale.Services.PlatformServices.PlayGames.IsAuthenticated;

    /// <summary>The platform's social user's name (read live).</summary>
    public string Name => Throttlevale.Services.PlatformServices.PlayGames.UserName;

    public PlayerProfileType ProfileType { get; private set; } = PlayerProfileType.Leaderboards;

    public void Initialize() => RemoteConfigController.OnRemoteConfigInitialized += OnRemoteConfigInitialized;

    public void Dispose() => RemoteConfigController.OnRemoteConfigInitialized -= OnRemoteConfigInitialized;

    private void OnRemoteConfigInitialized()
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        if (remote is null) return;
        IsEnabled = remote.GetBooleanValue(GameConstants.IsLeaderboardsEnabled);
        if (IsEnabled && remote.GetBooleanValue(GameConstants.IsHomePageProfileRedesignEnabled))
            ProfileType = PlayerProfileType.Profile;
        Updated?.Invoke();
    }
}
