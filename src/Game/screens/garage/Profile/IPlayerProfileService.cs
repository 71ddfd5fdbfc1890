namespace Throttlevale.Game.Screens;

/// <summary>Whether and how the garage profile panel shows.</summary>
public interface IPlayerProfileService
{
    bool IsEnabled { get; }

    PlayerProfileType ProfileType { get; }
}
