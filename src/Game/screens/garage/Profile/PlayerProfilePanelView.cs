/*
 * Holds the widgets of the profile panel and handles its two presses: the sign-in button starts a
 * manual sign-in, and the tap area reports an event. Listeners are added on enable and removed on
 * disable, so hiding and showing the panel does not stack them. PlayerProfilePanelController sets
 * the texts and switches between the two halves.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The profile sub-panel: the player's name, level and progress, or the sign-in button while signed out.</summary>
public class PlayerProfilePanelView : Component
{
    public Text? _nameLabel, _levelLabel;
    public GameObject? _loginParent, _infoParent;
    public ProgressBar? _progressBar;
    public Button? _logInButton;
    public Button? _tapArea;

    protected override void OnEnable()
    {
        _logInButton?.OnClick.AddListener(SignIn);
        _tapArea?.OnClick.AddListener(OnTap);
    }

    protected override void OnDisable()
    {
        _logInButton?.OnClick.RemoveListener(SignIn);
        _tapArea?.OnClick.RemoveListener(OnTap);
    }

    private static void SignIn()
    {
        GameServices? services = ServiceManager.Instance.GameServices;
        // The pattern fails for missing services as well as for a signed-in player, and the press
        // then does nothing.
        if (services is { IsAuthenticated: false }) services.SignInManually();
    }

    private static void OnTap() => MonitoringActions.EventAchieved(MonitoringActions.BtnHomeProfile);

    public void SetName(string name)
    {
        if (_nameLabel is not null) _nameLabel.Value = name;
    }

    public void SetProgress(float progress) => _progressBar?.SetProgress(progress);
}
