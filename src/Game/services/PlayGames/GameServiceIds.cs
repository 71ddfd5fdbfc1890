/*
 * Maps the game's achievement and leaderboard names to the identifiers the play-games service
 * expects, and back again for logs. Each property passes its own name to Id, which looks that name
 * up in PlatformSettings.Current on each read, so nothing is cached here. NameOf searches the same
 * table in the other direction. It also has to recognise the bare names that Id returns when a
 * name has no setting.
 */
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>The play-games identifiers; each value is the platform setting of that name, else the name itself.</summary>
public static class GameServiceIds
{
    /// <summary>
    /// The property name is itself the settings key through nameof, so renaming a property here
    /// also changes the key that is looked up.
    /// </summary>
    public static string achievement_drive_1_km_in_a_row => Id(nameof(achievement_drive_1_km_in_a_row));
    public static string achievement_drive_5_km_in_a_row => Id(nameof(achievement_drive_5_km_in_a_row));
    public static string achievement_drive_20_km_in_a_row => Id(nameof(achievement_drive_20_km_in_a_row));
    public static string achievement_drive_50_km_in_a_row => Id(nameof(achievement_drive_50_km_in_a_row));
    public static string achievement_drive_1_minute_at_the_highest_speed => Id(nameof(achievement_drive_1_minute_at_the_highest_speed));
    public static string achievement_drive_5_minutes_at_the_highest_speed => Id(nameof(achievement_drive_5_minutes_at_the_highest_speed));
    public static string achievement_drive_10_minutes_at_the_highest_speed => Id(nameof(achievement_drive_10_minutes_at_the_highest_speed));
    public static string achievement_close_overturning_10_cars => Id(nameof(achievement_close_overturning_10_cars));
    public static string achievement_close_overturning_50_cars => Id(nameof(achievement_close_overturning_50_cars));
    public static string achievement_close_overturning_100_cars => Id(nameof(achievement_close_overturning_100_cars));
    public static string achievement_close_overturning_500_cars => Id(nameof(achievement_close_overturning_500_cars));
    public static string achievement_open_a_new_motorcycle => Id(nameof(achievement_open_a_new_motorcycle));
    public static string achievement_open_all_motorcycles => Id(nameof(achievement_open_all_motorcycles));
    public static string achievement_try_3_different_tracks => Id(nameof(achievement_try_3_different_tracks));
    public static string achievement_view_advertising_for_receipt_of_coins => Id(nameof(achievement_view_advertising_for_receipt_of_coins));
    public static string achievement_buy_coins_in_the_store => Id(nameof(achievement_buy_coins_in_the_store));

    public static string leaderboard_desert_track => Id(nameof(leaderboard_desert_track));
    public static string leaderboard_highway_track => Id(nameof(leaderboard_highway_track));
    public static string leaderboard_snow_track => Id(nameof(leaderboard_snow_track));

    /// <summary>The game's name for an identifier, for logs: the identifier values themselves are never written.</summary>
    public static string NameOf(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        // The table is keyed by name, so finding a name by its value takes a scan; if two names
        // share a value, the first one enumerated is returned.
        foreach (var (name, value) in PlatformSettings.Current.PlayGamesIds)
        {
            if (value == id) return name;
        }
        // An id with no match may be a name that Id fell back to. Without a setting,
        // leaderboard_snow_track yields "leaderboard_snow_track", which has a known prefix and is
        // logged as it stands; other text is replaced, so a raw identifier stays out of the log.
        return id.StartsWith("achievement_", StringComparison.Ordinal) || id.StartsWith("leaderboard_", StringComparison.Ordinal)
            ? id
            : "(an identifier not in the settings)";
    }

    private static string Id(string name) =>
        PlatformSettings.Current.PlayGamesIds.TryGetValue(name, out string? id) ? id : name;
}
