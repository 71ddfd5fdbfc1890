using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Data;

public sealed class PreferenceKeysTests : GameDataTest
{
    public static TheoryData<string, string> KeyConstants => new()
    {
        { "SETTINGS_CONTROL_TYPE", "Settings.ControlType" },
        { "SETTINGS_SOUND", "Settings.Sound" },
        { "SETTINGS_MUSIC", "Settings.Music" },
        { "SETTINGS_QUALITY", "Settings.Quality" },
        { "SETTINGS_FPS_CHECKED", "Settings.FPSChecked" },
        { "SETTINGS_ACCELERATION_SIDE", "Settings.AccelerationSide" },
        { "SETTINGS_CONTROL_COMPLEXITY", "Settings.ControlComplexity" },
        { "GARAGE_SELECTED_BIKE", "Garage.SelectedBike" },
        { "GARAGE_BIKES", "Garage.Bikes" },
        { "MAIN_PLAYER_NAME", "MainPlayer.Name" },
        { "MAIN_PLAYER_SCORE", "MainPlayer.Score" },
        { "MAIN_PLAYER_COINS", "MainPlayer.Coins" },
        { "MAIN_PLAYER_OVERTAKING", "MainPlayer.Overtaking" },
        { "MAIN_PLAYER_VIEW", "MainPlayer.View" },
        { "ANALYTICS_ALLCOINS", "Analytics.AllCoins" },
        { "ANALYTICS_ALLCOINS_POINT_CHECKED", "Analytics.AllCoinsPointChecked" },
        { "ANALYTICS_ALLCOINS_NEXT_CHECK", "Analytics.AllCoinsNextCheck" },
        { "SPECIAL_OFFER_END_TIME", "Offers.SpecialOffer.EndTime" },
        { "SPECIAL_OFFER_BOUGHT", "Offers.SpecialOffer.Buyed" },
        { "DAILY_GIFT_DATE", "DailyGift.Date" },
        { "NO_ADS", "Offers.NoAds" },
        { "PROMO_GARAGE", "Promo.Garage" },
        { "BIKE_WAS_CHANGED", "MainPlayer.BikeWasChanged" },
        { "PLAYER_MAP_MAX_SCORE", "MainPlayer.MaxMapScore_" },
        { "PlAYER_MISSION_NUMBER", "MainPlayer.MissionNumber" },
        { "PlAYER_CAREER_NUMBER", "MainPlayer.CareerNumber" },
        { "PlAYER_ENDLESS_START_COUNT", "MainPlayer.EndlessStartCount" },
        { "ROAD_ID", "_road_id" },
        { "DRIVE_HINTS_ACCELERATE_COMPLETE", "DriveHints.AccelComplete" },
        { "DRIVE_HINTS_MAX_SPEED_COMPLETE", "DriveHints.MaxSpeedComplete" },
        { "BIKE_UPGRADE_SPEED_", "BikeUp.Speed." },
        { "BIKE_UPGRADE_SPEED_MAX", "BikeUp.Speed.Max." },
        { "BIKE_UPGRADE_POWER_", "BikeUp.Power." },
        { "BIKE_UPGRADE_POWER_MAX", "BikeUp.Power.Max." },
        { "BIKE_UPGRADE_BRAKES_", "BikeUp.Brakes." },
        { "BIKE_UPGRADE_BRAKES_MAX", "BikeUp.Brakes.Max." },
        { "SESSIONS_COUNT", "sessions_count" },
        { "GAME_PLAY_START_COUNT", "game_play_start_count" },
        { "GAME_OVER_COUNT", "game_over_count" },
    };

    private static readonly FieldInfo[] Constants =
    [
        .. typeof(PrefsConst).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral),
        .. typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)),
    ];

    [Theory]
    [MemberData(nameof(KeyConstants))]
    public void Each_key_constant_holds_its_key(string constant, string key) =>
        Assert.Equal(key, Assert.Single(Constants, f => f.Name == constant).GetValue(null));

    [Fact]
    public void There_are_no_other_key_constants() =>
        Assert.Equal(KeyConstants.Select(row => (string)row[0]).Order(), Constants.Select(f => f.Name).Order());

    /// <summary>What each accessor reads on a fresh install, and whether that read writes the key.</summary>
    public static TheoryData<string, string, object, bool> FreshReads => new()
    {
        { "MainPlayer.MissionNumber", "int", 1, true },
        { "MainPlayer.CareerNumber", "int", 1, true },
        { "MainPlayer.EndlessStartCount", "int", 0, true },
        { "sessions_count", "int", 0, false },
        { "game_play_start_count", "int", 0, false },
        { "game_over_count", "int", 0, false },
        { "show_ads_on_game_play_after_x_counts", "int", 0, false },
        { "show_ads_after_level", "int", 0, false },
        { "IsSliderCompletedPackEnabled", "bool", false, false },
        { "IsShopBtnOnScreenGetCoinsEnabled", "bool", false, false },
        { "last_rate_us_time_showed", "text", "", false },
    };

    private static object ReadThroughAccessor(string key) => key switch
    {
        "MainPlayer.MissionNumber" => PrefsConst.GetMissionNumber(),
        "MainPlayer.CareerNumber" => PrefsConst.GetCareerNumber(),
        "MainPlayer.EndlessStartCount" => PrefsConst.GetEndlessStartCount(),
        "sessions_count" => GameConstants.SessionsCount,
        "game_play_start_count" => GameConstants.GamePlayStartCount,
        "game_over_count" => GameConstants.GameOverCount,
        "show_ads_on_game_play_after_x_counts" => UserDataStorage.ShowAdsGamePlayAfterXCounts,
        "show_ads_after_level" => UserDataStorage.ShowAdsAfterLevel,
        "IsSliderCompletedPackEnabled" => UserDataStorage.IsSliderCompletedPack,
        "IsShopBtnOnScreenGetCoinsEnabled" => UserDataStorage.IsShopBtnOnScreenGetCoins,
        "last_rate_us_time_showed" => UserDataStorage.LastRateUsShowed,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    [Theory]
    [MemberData(nameof(FreshReads))]
    public void A_missing_key_reads_as_its_default(string key, string type, object missing, bool written)
    {
        object read = ReadThroughAccessor(key);

        Assert.Equal(missing, read);
        Assert.Equal(written, Prefs.HasKey(key));
        if (written) Assert.Equal(missing, type == "int" ? Prefs.GetInt(key) : Prefs.GetString(key));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_two_pack_flags_are_true_only_when_stored_as_one(int stored, bool expected)
    {
        Prefs.SetInt("IsSliderCompletedPackEnabled", stored);
        Prefs.SetInt("IsShopBtnOnScreenGetCoinsEnabled", stored);
        Assert.Equal((expected, expected), (UserDataStorage.IsSliderCompletedPack, UserDataStorage.IsShopBtnOnScreenGetCoins));
    }

    [Fact]
    public void Mission_and_endless_counters_start_fresh_and_count_on()
    {
        Assert.Equal(0, PrefsConst.GetMissionNumberIndex());
        Assert.Equal(1, Prefs.GetInt("MainPlayer.MissionNumber"));
        Assert.Equal(1, PrefsConst.SetEndlessStartCount());
        Assert.Equal(2, PrefsConst.SetEndlessStartCount());
        PrefsConst.SetCareerNumber(6);
        Assert.Equal((7, 6), (Prefs.GetInt("MainPlayer.CareerNumber"), PrefsConst.GetCareerNumberIndex()));
    }

    [Theory]
    [InlineData(4, 5, 6)]
    [InlineData(2, 3, 5)]
    public void Winning_a_career_mission_moves_the_progress_only_from_the_newest_one(int selected, int nextSelected, int storedAfter)
    {
        Prefs.SetInt("MainPlayer.CareerNumber", 5);
        UIController.UiSelectedCareerIndex = selected;

        PrefsConst.IncrementCareerNumber();

        Assert.Equal((nextSelected, storedAfter), (UIController.UiSelectedCareerIndex, Prefs.GetInt("MainPlayer.CareerNumber")));
    }

    [Fact]
    public void Winning_the_newest_challenge_raises_the_stored_number()
    {
        Prefs.SetInt("MainPlayer.MissionNumber", 3);
        PrefsConst.IncrementMissionNumber();
        Assert.Equal(4, Prefs.GetInt("MainPlayer.MissionNumber"));
        Assert.Equal(3, UIController.UiSelectedMissionIndex);
    }

    [Theory]
    [InlineData("desert_road_id", "CgkDesert")]
    [InlineData("highway_road_id", "leaderboard_highway_track")]
    [InlineData("snow_road_id", "CgkSnow")]
    [InlineData("city", "")]
    [InlineData("desert", "")]
    public void Leaderboard_ids_are_settings_of_the_three_endless_roads(string roadId, string expected)
    {
        WriteFile(PlatformSettings.FileName, """{ "play_games": { "leaderboard_desert_track": "CgkDesert", "leaderboard_snow_track": "CgkSnow" } }""");
        Assert.Equal(expected, PrefsConst.GetLeaderboardServiceId(roadId));
    }

    [Fact]
    public void Per_road_and_per_bike_keys_are_built_by_concatenation()
    {
        Assert.Equal("MainPlayer.MaxMapScore_snow_road_id", PrefsConst.GetRaceMaxScoreKey("snow_road_id"));
        Assert.Equal(
            ["BikeUp.Power.bike_2", "BikeUp.Power.Max.bike_2", "BikeUp.Speed.bike_2", "BikeUp.Speed.Max.bike_2", "BikeUp.Brakes.bike_2", "BikeUp.Brakes.Max.bike_2"],
            [PrefsConst.BikeUpgradePowerKey("bike_2"), PrefsConst.BikeUpgradePowerMaxKey("bike_2"), PrefsConst.BikeUpgradeSpeedKey("bike_2"),
                PrefsConst.BikeUpgradeSpeedMaxKey("bike_2"), PrefsConst.BikeUpgradeBrakesKey("bike_2"), PrefsConst.BikeUpgradeBrakesMaxKey("bike_2")]);
        PrefsConst.SetPlayerCoins(1234);
        Assert.Equal(1234, Prefs.GetInt("MainPlayer.Coins"));
    }
}
