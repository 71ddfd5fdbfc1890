using Throttlevale.Framework;

namespace Throttlevale.Game.Screens;

/// <summary>Whether and how the garage profile panel shows; started and stopped by the container.</summary>
public class PlayerProfileService : IPlayerProfileService, IInitializable, IDisposable
{
    public bool IsEnabled { get; private set; }

    public PlayerProfileType ProfileType { get; private set; } = PlayerProfileType.Leaderboards;

    public void Initialize()
    {
    }

    public void Dispose()
    {
    }
}
