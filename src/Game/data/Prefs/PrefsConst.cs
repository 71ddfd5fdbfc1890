/*
 * Holds the names under which the game stores its preferences, with accessors for coins, mission
 * progress, endless starts and bike upgrades. Challenge and career progress are stored as 1-based
 * numbers, while the selections in UIController are zero-based indexes, so the accessors here
 * convert between the two. The getters for progress and endless starts go through GetOrWrite,
 * which stores a starting value when the key is absent. A win is recorded by the two Increment
 * methods, which read the stored number, compare it with the selected index and then move one or
 * both of them.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>Preference keys of settings, player, garage, offers, analytics, drive hints and upgrades, with small accessors.</summary>
public static class PrefsConst
{
    /// <summary>
    /// The text of a key is its identity in the preference store. A changed text makes the value
    /// saved under the old one unreachable, while the constant's own name may change freely.
    /// </summary>
    public const string SETTINGS_CONTROL_TYPE = "Settings.ControlType";
    public const string SETTINGS_SOUND = "Settings.Sound";
    public const string SETTINGS_MUSIC = "Settings.Music";
    public const string SETTINGS_QUALITY = "Settings.Quality";
    public const string SETTINGS_FPS_CHECKED = "Settings.FPSChecked";
    public const string SETTINGS_ACCELERATION_SIDE = "Settings.AccelerationSide";
    public const string SETTINGS_CONTROL_COMPLEXITY = "Settings.ControlComplexity";
    public const string GARAGE_SELECTED_BIKE = "Garage.SelectedBike";
    public const string GARAGE_BIKES = "Garage.Bikes";
    public const string MAIN_PLAYER_NAME = "MainPlayer.Name";
    public const string MAIN_PLAYER_SCORE = "MainPlayer.Score";
    public const string MAIN_PLAYER_COINS = "MainPlayer.Coins";
    public const string MAIN_PLAYER_OVERTAKING = "MainPlayer.Overtaking";
    public const string MAIN_PLAYER_VIEW = "MainPlayer.View";
    public const string ANALYTICS_ALLCOINS = "Analytics.AllCoins";
    public const string ANALYTICS_ALLCOINS_POINT_CHECKED = "Analytics.AllCoinsPointChecked";
    public const string ANALYTICS_ALLCOINS_NEXT_CHECK = "Analytics.AllCoinsNextCheck";
    public const string SPECIAL_OFFER_END_TIME = "Offers.SpecialOffer.EndTime";
    /// <summary>
    /// The stored text ends in "Buyed", unlike the constant's name, and must keep that spelling to
    /// find existing purchases.
    /// </summary>
    public const string SPECIAL_OFFER_BOUGHT = "Offers.SpecialOffer.Buyed";
    public const string DAILY_GIFT_DATE = "DailyGift.Date";
    public const string NO_ADS = "Offers.NoAds";
    public const string PROMO_GARAGE = "Promo.Garage";
    public const string BIKE_WAS_CHANGED = "MainPlayer.BikeWasChanged";
    /// <summary>
    /// A prefix, not a complete key: GetRaceMaxScoreKey appends the road id, giving one best score
    /// per road.
    /// </summary>
    public const string PLAYER_MAP_MAX_SCORE = "MainPlayer.MaxMapScore_";
    public const string PlAYER_MISSION_NUMBER = "MainPlayer.MissionNumber";
    public const string PlAYER_CAREER_NUMBER = "MainPlayer.CareerNumber";
    public const string PlAYER_ENDLESS_START_COUNT = "MainPlayer.EndlessStartCount";

    /// <summary>Not a key: turns a road id into its localized name entry.</summary>
    public const string ROAD_ID = "_road_id";

    public const string DRIVE_HINTS_ACCELERATE_COMPLETE = "DriveHints.AccelComplete";
    public const string DRIVE_HINTS_MAX_SPEED_COMPLETE = "DriveHints.MaxSpeedComplete";
    /// <summary>
    /// The upgrade texts are prefixes that end in a dot and take a bike id. The plain and "Max."
    /// forms stay distinct as long as no bike id itself starts with "Max.".
    /// </summary>
    public const string BIKE_UPGRADE_SPEED_ = "BikeUp.Speed.";
    public const string BIKE_UPGRADE_SPEED_MAX = "BikeUp.Speed.Max.";
    public const string BIKE_UPGRADE_POWER_ = "BikeUp.Power.";
    public const string BIKE_UPGRADE_POWER_MAX = "BikeUp.Power.Max.";
    public const string BIKE_UPGRADE_BRAKES_ = "BikeUp.Brakes.";
    public const string BIKE_UPGRADE_BRAKES_MAX = "BikeUp.Brakes.Max.";

    /// <summary>
    /// Replaces the stored total and does no adding or range check, so the caller passes the
    /// complete new balance.
    /// </summary>
    public static void SetPlayerCoins(int coins) => Prefs.SetInt(MAIN_PLAYER_COINS, coins);

    /// <summary>
    /// "desert_road_id" gives "MainPlayer.MaxMapScore_desert_road_id".
    /// </summary>
    public static string GetRaceMaxScoreKey(string roadId) => PLAYER_MAP_MAX_SCORE + roadId;

    /// <summary>The play-games leaderboard of an endless road; "" for any other road.</summary>
    public static string GetLeaderboardServiceId(string roadId) => roadId switch
    {
        "desert_road_id" => GameServiceIds.leaderboard_desert_track,
        "highway_road_id" => GameServiceIds.leaderboard_highway_track,
        "snow_road_id" => GameServiceIds.leaderboard_snow_track,
        _ => "",
    };

    /// <summary>The 1-based number of the next challenge; 1 (and stored) on a fresh install.</summary>
    public static int GetMissionNumber() => GetOrWrite(PlAYER_MISSION_NUMBER, 1);

    /// <summary>
    /// Zero-based form for indexing: a fresh install stores 1 and returns 0.
    /// </summary>
    public static int GetMissionNumberIndex() => GetMissionNumber() - 1;

    /// <summary>
    /// Takes the zero-based index and stores it plus one, so index 4 is stored as 5 and
    /// GetMissionNumberIndex returns 4 again. The index is not range-checked.
    /// </summary>
    public static void SetMissionNumber(int index) => Prefs.SetInt(PlAYER_MISSION_NUMBER, index + 1);

    /// <summary>After a won challenge: moves the selection on, and the progress only when the newest one was won.</summary>
    public static void IncrementMissionNumber()
    {
        // The newest mission has index number - 1. With number 3, a win at index 2 moves the
        // selection to 3 and stores 4, whereas a replayed win at index 0 only moves the selection
        // to 1.
        int number = GetMissionNumber();
        if (UIController.UiSelectedMissionIndex >= number - 1)
        {
            // The old 1-based number equals the zero-based index of the following mission, so no
            // further addition is needed. The end of the mission list is not checked here.
            UIController.UiSelectedMissionIndex = number;
            Prefs.SetInt(PlAYER_MISSION_NUMBER, number + 1);
        }
        else
        {
            // A replay of an earlier mission leaves the stored progress alone, so it cannot unlock
            // anything twice.
            UIController.UiSelectedMissionIndex += 1;
        }
    }

    /// <summary>The 1-based number of the next career mission; 1 (and stored) on a fresh install.</summary>
    public static int GetCareerNumber() => GetOrWrite(PlAYER_CAREER_NUMBER, 1);

    /// <summary>
    /// Like the challenge index, this may write the starting number 1 on its first call.
    /// </summary>
    public static int GetCareerNumberIndex() => GetCareerNumber() - 1;

    /// <summary>
    /// Expects a zero-based index, so passing the result of GetCareerNumber would store a number
    /// one too high.
    /// </summary>
    public static void SetCareerNumber(int index) => Prefs.SetInt(PlAYER_CAREER_NUMBER, index + 1);

    /// <summary>After a won career mission: moves the selection on, and the progress only when the newest one was won.</summary>
    public static void IncrementCareerNumber()
    {
        // Career progress has its own key and its own selection, so a win here leaves the
        // challenge progress untouched. With number 1 and selection 0, the selection becomes 1 and
        // 2 is stored.
        int number = GetCareerNumber();
        if (UIController.UiSelectedCareerIndex >= number - 1)
        {
            UIController.UiSelectedCareerIndex = number;
            Prefs.SetInt(PlAYER_CAREER_NUMBER, number + 1);
        }
        else
        {
            UIController.UiSelectedCareerIndex += 1;
        }
    }

    /// <summary>
    /// Despite being a getter, it stores 0 when no count exists yet.
    /// </summary>
    public static int GetEndlessStartCount() => GetOrWrite(PlAYER_ENDLESS_START_COUNT, 0);

    /// <summary>Counts one more endless start and returns the new count.</summary>
    public static int SetEndlessStartCount()
    {
        // The first call finds no key, so the getter stores 0, then 1 is stored and returned.
        int count = GetEndlessStartCount() + 1;
        Prefs.SetInt(PlAYER_ENDLESS_START_COUNT, count);
        return count;
    }

    /// <summary>
    /// Turns true for the progress and endless-start keys after their first read, because those
    /// getters write the missing value.
    /// </summary>
    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static string BikeUpgradePowerKey(string bikeId) => BIKE_UPGRADE_POWER_ + bikeId;
    public static string BikeUpgradePowerMaxKey(string bikeId) => BIKE_UPGRADE_POWER_MAX + bikeId;
    public static string BikeUpgradeSpeedKey(string bikeId) => BIKE_UPGRADE_SPEED_ + bikeId;
    public static string BikeUpgradeSpeedMaxKey(string bikeId) => BIKE_UPGRADE_SPEED_MAX + bikeId;
    public static string BikeUpgradeBrakesKey(string bikeId) => BIKE_UPGRADE_BRAKES_ + bikeId;
    public static string BikeUpgradeBrakesMaxKey(string bikeId) => BIKE_UPGRADE_BRAKES_MAX + bikeId;

    /// <summary>
    /// Reading through this has a side effect: an absent key is created with the given value. A key
    /// that holds 0 counts as present and is returned as it is.
    /// </summary>
    private static int GetOrWrite(string key, int missing)
    {
        if (Prefs.HasKey(key)) return Prefs.GetInt(key);
        Prefs.SetInt(key, missing);
        return missing;
    }
}
