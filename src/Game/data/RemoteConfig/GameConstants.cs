/*
 * Gathers the names used to read remote values, three counters kept in the preference store, and
 * the fixed ids and limits shared across the game. The remote names are plain strings that must
 * agree with the defaults table in RemoteConfigController and with the document keys in
 * DefaultConfigPathConst. The counters hold no state of their own, as each access goes straight to
 * Prefs. RemoteConfigController advances the launch counter and clears the race counter at start.
 * GetRaceType accepts null and unknown names, so "Career" with a capital letter gives Endless.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>Remote key names, the launch and race counters, road ids and the floating-origin distance.</summary>
public static class GameConstants
{
    /// <summary>
    /// Being a const, the value is compiled into the code that uses it, so assemblies that refer to
    /// it must be rebuilt after a change.
    /// </summary>
    public const float MOVE_WORLD_DISTANCE = 512f;

    /// <summary>
    /// These three are preference keys for the counters below, not remote keys. Changing a text
    /// makes its counter lose the stored value.
    /// </summary>
    public const string SESSIONS_COUNT = "sessions_count";
    public const string GAME_PLAY_START_COUNT = "game_play_start_count";
    public const string GAME_OVER_COUNT = "game_over_count";

    /// <summary>
    /// From here on come the remote key names. The defaults table compares keys ordinally, so a
    /// different letter case is a different key.
    /// </summary>
    public static readonly string SliderCompletedPackKey = "is_slider_completed_pack_enabled";
    public static readonly string GameControllerByDefault = "game_controller_by_default";
    /// <summary>
    /// UserDataStorage has a preference key with the same text, but the two live in separate stores
    /// and setting one does not change the other.
    /// </summary>
    public static readonly string ShowAdsAfterLevelKey = "show_ads_after_level";
    /// <summary>
    /// For a document, this text must also match its key in DefaultConfigPathConst.Documents.
    /// CreateDefaults looks the text up by it and registers an empty string when nothing is found.
    /// </summary>
    public static readonly string StoreConfig = "store_config";
    public static readonly string EndlessRaceMaps = "endless_race_maps";
    public static readonly string ModeButtons = "mode_buttons";
    public static readonly string EndlessRaceMapsParamsConfig = "endless_race_maps_params_config";
    public static readonly string SpecialOffer = "special_offer";
    public static readonly string AdsReward = "ads_reward";
    /// <summary>
    /// A whole number with a registered default of 300, although its name begins like the
    /// "ads_reward" document.
    /// </summary>
    public static readonly string AdsRewardStoreCoins = "ads_reward_store_coins";
    /// <summary>
    /// The fetched value is copied into the preference of the same text by RemoteConfigController,
    /// and that copy is what UserDataStorage returns.
    /// </summary>
    public static readonly string ShowAdsGamePlayAfterXCounts = "show_ads_on_game_play_after_x_counts";
    public static readonly string IsGameOverGarageButtonEnabled = "is_gameover_garage_button_enabled";
    /// <summary>
    /// A whole number with default 3, not a flag.
    /// </summary>
    public static readonly string GaragePromotionOnGameOverOnSession = "garage_promotion_on_gameover_on_session";
    public static readonly string WhenShowFirstGameOverInterstitialAfterSession = "when_show_first_game_over_interstitial_after_session";
    public static readonly string IsHomeAsGarage = "is_home_as_garage";
    public static readonly string IsStarterPackOnGameOver = "is_starter_pack_on_game_over";
    public static readonly string IsCoinsRewardOnGameOver = "is_coins_reward_on_game_over";
    public static readonly string IsLeaderboardsEnabled = "is_leaderboards_enabled";
    public static readonly string IsHomePageProfileRedesignEnabled = "is_home_page_profile_redesign_enabled";
    public static readonly string IsAchievementsEnabled = "is_achievements_enabled";
    public static readonly string IsGameOverGetBikeRedesignButtons = "is_gameover_get_bike_redesign_buttons";
    public static readonly string IsEngineSfxEnabled = "is_engine_sfx_enabled";
    public static readonly string IsContinueEndlessEnabled = "is_continue_endless_enabled";
    /// <summary>
    /// Registered as a whole number, 20 by default.
    /// </summary>
    public static readonly string EndlessModeContinueLimit = "endless_mode_continue_limit";
    public static readonly string IsBikeUpgradeEnabled = "is_bike_upgrade_enabled";
    public static readonly string IsCoinsRewardDialogDisabled = "is_coins_reward_dialog_disabled";
    public static readonly string IsGameplayTimerSkippableByAcceleratorClick = "is_gameplay_timer_skippable_by_accelerator_click";
    public static readonly string IsDriveHintsPart1Enabled = "is_drive_hints_part1_enabled";
    public static readonly string IsDriveHintsPart2Enabled = "is_drive_hints_part2_enabled";
    public static readonly string IsThirdPersonViewEnabled = "is_third_person_view_enabled";
    public static readonly string IsBestScoreFlowEnabled = "is_best_score_flow_enabled";
    public static readonly string IsMissionsEnabled = "is_missions_enabled";
    public static readonly string IsMissionsMapEnabled = "is_missions_map_enabled";
    public static readonly string ContinueTimer = "continue_timer";
    public static readonly string IsDailyGiftEnabled = "is_daily_gift_enabled";
    public static readonly string DailyGiftCoinsCount = "daily_gift_coins_count";
    /// <summary>
    /// The text is "is_nitro_enabled", without the word "feature" from the field name, so search
    /// for the text when looking for the remote entry.
    /// </summary>
    public static readonly string IsNitroFeatureEnabled = "is_nitro_enabled";
    public static readonly string MissionsConfig = "missions_config";
    public static readonly string MissionMapConfig = "mission_map_config";
    public static readonly string TrafficConfig = "traffic_config";
    public static readonly string OvertakingConfig = "overtaking_config";
    public static readonly string EconomicConfig = "economic_config";
    public static readonly string BikesGeneralConfig = "bikes_general_config";
    public static readonly string GarageConfig = "garage_config";
    public static readonly string NitroConfig = "nitro_config";
    /// <summary>
    /// The registered default is the whole number 80. Both GetInt and GetFloat drop any fraction of
    /// a remote value, so 82.5 would be read as 82.
    /// </summary>
    public static readonly string CarChangeLineDistanceFromPlayer = "car_change_line_distance_from_player";
    public static readonly string DoubleCrashPower = "double_crash_power";
    public static readonly string HeightCrashPower = "height_crash_power";
    /// <summary>
    /// Unlike the other documents in the defaults table, this one takes its default from
    /// CrashConfigDefault in code and has no resource path.
    /// </summary>
    public static readonly string CrashConfig = "crash_config";
    public static readonly string IsGiveTwiceLessCoins = "is_give_twice_less_coins";
    public static readonly string IsCurvedRoadsLongEnabled = "is_curved_roads_long_enabled";
    public static readonly string IsCurvedRoadsOuterDesertEnabled = "is_curved_roads_outer_desert_enabled";
    public static readonly string IsCurvedRoadsOuterHighwayEnabled = "is_curved_roads_outer_highway_enabled";
    public static readonly string IsCurvedRoadsOuterSnowEnabled = "is_curved_roads_outer_snow_enabled";
    public static readonly string IsShowNewChallengeIcon = "is_show_new_challenge_icon";
    public static readonly string IsShowNewX2Button = "is_show_new_x2_button";
    public static readonly string IsMissionFinishEnabled = "is_mission_finish_enabled";
    public static readonly string IsTrampolinesEnabled = "is_trampolines_enabled";
    public static readonly string IsTrampolinesHelperEnabled = "is_trampolines_helper_enabled";
    public static readonly string IsLoadNextMissionOnGameOver = "is_load_next_mission_on_game_over";
    public static readonly string IsLowSettingsForOldAndroidVersions = "is_low_settings_for_old_android_versions";
    public static readonly string IsReflectionInGarageEnabled = "is_reflection_in_garage_enabled";
    public static readonly string IsNitroOnHighPosition = "is_nitro_on_high_position";
    /// <summary>
    /// Starts with "Is" like the flags but is registered as the number 0, so it is not limited to
    /// two states.
    /// </summary>
    public static readonly string IsNitroMonetizationState = "is_nitro_monetization_state";
    public static readonly string IsDesertWildwestPartEnabled = "is_desert_wildwest_part_enabled";
    public static readonly string IsDesertGrandCanyonPartEnabled = "is_desert_grand_canyon_part_enabled";
    public static readonly string IsSnowMountainPartEnabled = "is_snow_mountain_part_enabled";
    public static readonly string IsHighwayTunnelPartEnabled = "is_highway_tunnel_part_enabled";
    public static readonly string IsAiPathControlChangeLane = "is_ai_path_control_change_lane";
    /// <summary>
    /// The registered default is the negative number -1, so code that reads it must expect a value
    /// below zero.
    /// </summary>
    public static readonly string DelayBeforeContinueScreen = "delay_before_continue_screen";

    // Documents read without a registered default.
    public static readonly string LevelsConfig = "levels_config";
    /// <summary>
    /// The bike keys match rows in Documents, so their built-in texts are in the default cache. The
    /// table in CreateDefaults does not name them, and the remote service therefore gets no default
    /// for them from that table.
    /// </summary>
    public static readonly string Bike_1 = "bike_1";
    public static readonly string Bike_2 = "bike_2";
    public static readonly string Bike_3 = "bike_3";
    public static readonly string Bike_4 = "bike_4";
    public static readonly string Bike_5 = "bike_5";
    public static readonly string Bike_6 = "bike_6";
    public static readonly string Bike_7 = "bike_7";
    public static readonly string Bike_8 = "bike_8";

    /// <summary>The scene names of the three endless roads.</summary>
    public static readonly string[] RoadIds = ["desert", "snow", "highway"];

    // String-table entries of the career map.
    public static readonly string ReachFinishInTime = "reach_finish_in_time";
    /// <summary>
    /// Names a string-table entry, so it must not be passed to the remote getters.
    /// </summary>
    public static readonly string Mission = "mission";

    // Leaderboard ids of the other platform, one per road; unused on Android.
    public static readonly string LeaderboardDesertOther = "throttlevale.leaderboard.desert";
    public static readonly string LeaderboardHighwayOther = "throttlevale.leaderboard.highway";
    public static readonly string LeaderboardSnowOther = "throttlevale.leaderboard.snow";

    /// <summary>The longest wait of the garage start for remote configuration, in seconds.</summary>
    public const float RemoteLoadingDelay = 6f;

    /// <summary>
    /// Zero-based, so it refers to the first entry of a list.
    /// </summary>
    public const int DefaultBikeIndex = 0;

    /// <summary>Launches whose remote-configuration dependency check succeeded.</summary>
    public static int SessionsCount
    {
        // The first-launch check compares this with 1 after one increment, so it relies on an
        // absent key being read as 0.
        get => Prefs.GetInt(SESSIONS_COUNT);
        set => Prefs.SetInt(SESSIONS_COUNT, value);
    }

    /// <summary>Races started from the menus since this launch.</summary>
    public static int GamePlayStartCount
    {
        // The value outlives the process in the preference store. It counts from this launch only
        // because RemoteConfigController sets it to 0 once the dependency check succeeds; after a
        // failed check the earlier count carries on.
        get => Prefs.GetInt(GAME_PLAY_START_COUNT);
        set => Prefs.SetInt(GAME_PLAY_START_COUNT, value);
    }

    /// <summary>Game overs since this launch.</summary>
    public static int GameOverCount
    {
        // Adding one is a separate read and write of the store, not a single atomic step.
        get => Prefs.GetInt(GAME_OVER_COUNT);
        set => Prefs.SetInt(GAME_OVER_COUNT, value);
    }

    /// <summary>The race type of a mode name; exact, case-sensitive match, anything else is Endless.</summary>
    public static RaceType GetRaceType(string? mode) => mode switch
    {
        "career" => RaceType.Career,
        "endless" => RaceType.Endless,
        "challenge" => RaceType.Challenge,
        "race" => RaceType.Race,
        _ => RaceType.Endless,
    };
}
