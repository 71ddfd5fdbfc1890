namespace Throttlevale.Game.Services;

/// <summary>Achievement progress and screens.</summary>
public class AchievementsManager
{
}
