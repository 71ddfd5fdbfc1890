namespace Throttlevale.Game.Screens;

/// <summary>Whether and how the garage profile panel shows, and the signed-in player it names.</summary>
public interface IPlayerProfileService
{
    event Action? Updated;

    bool IsEnabled { get; }

    PlayerProfileType ProfileType { get; }

    bool IsLoggedIn { get; }

    string Name { get; }
}
