namespace Throttlevale.Game.Services;

/// <summary>The play-games service: sign-in, leaderboards and achievements.</summary>
public class GameServices
{
}
