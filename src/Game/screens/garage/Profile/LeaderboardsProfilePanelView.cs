using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The leaderboards strip: a sign-in button, or the signed-in name with the profile picture.</summary>
public class LeaderboardsProfilePanelView : Component
{
    public GameObject? leaderboardsLoginButton;
    public Text? leaderboardsNameText;
    public Image? leaderboardsProfileIcon;
    public GameObject? leaderboardsPlaceholderIcon;
    private bool _isAuthenticatedShown;

    private static bool IsAuthenticated => ServiceManager.Instance.GameServices?.IsAuthenticated ?? false;

    protected override void Start() => Refresh();

    public void LeaderboardsInit() => Refresh();

    private void Refresh()
    {
        _isAuthenticatedShown = IsAuthenticated;
        leaderboardsLoginButton?.SetActive(!_isAuthenticatedShown);
        if (leaderboardsNameText is null) return;
        leaderboardsNameText.GameObject.SetActive(_isAuthenticatedShown);
        leaderboardsNameText.Value = _isAuthenticatedShown ? Throttlevale.Services.PlatformServices.PlayGames.UserName : "";
    }

    // The stand-in social user has no picture, so the placeholder stays and only the sign-in state is followed.
    protected override void LateUpdate()
    {
        if (IsAuthenticated != _isAuthenticatedShown) Refresh();
    }
}
