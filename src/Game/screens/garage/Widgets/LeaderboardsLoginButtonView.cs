using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>A sign-in button for the play-games service: signs in when signed out, nothing otherwise.</summary>
public class LeaderboardsLoginButtonView : Component
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(SignIn);

    private static void SignIn()
    {
        if (ServiceManager.Instance.GameServices is { IsAuthenticated: false } services) services.SignInManually();
    }
}
