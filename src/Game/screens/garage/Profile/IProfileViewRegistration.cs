namespace Throttlevale.Game.Screens;

/// <summary>Where the home's profile anchor registers itself.</summary>
public interface IProfileViewRegistration
{
    void RegisterView(PlayerProfilePanelRootView view);

    void RemoveView();
}

/// <summary>A profile sub-panel controller (the profile or the leaderboards strip).</summary>
public interface IPlayerProfilePanelController
{
}
