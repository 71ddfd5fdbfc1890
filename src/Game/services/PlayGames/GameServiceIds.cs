using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>The play-games identifiers; each value is the platform setting of that name, else the name itself.</summary>
public static class GameServiceIds
{
    public static string leaderboard_desert_track => Id(nameof(leaderboard_desert_track));
    public static string leaderboard_highway_track => Id(nameof(leaderboard_highway_track));
    public static string leaderboard_snow_track => Id(nameof(leaderboard_snow_track));

    private static string Id(string name) =>
        PlatformSettings.Current.PlayGamesIds.TryGetValue(name, out string? id) ? id : name;
}
