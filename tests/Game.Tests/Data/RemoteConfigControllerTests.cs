using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Data;

public sealed class RemoteConfigControllerTests : GameDataTest
{
    private const string Json = "<document>";

    /// <summary>The registered defaults in their order: bools, whole numbers, the one numeric text and the documents.</summary>
    public static TheoryData<int, string, object> Defaults => new()
    {
        { 1, "is_slider_completed_pack_enabled", false },
        { 2, "game_controller_by_default", 1 },
        { 3, "show_ads_after_level", 3 },
        { 4, "store_config", Json },
        { 5, "endless_race_maps", Json },
        { 6, "mode_buttons", Json },
        { 7, "endless_race_maps_params_config", Json },
        { 8, "special_offer", Json },
        { 9, "ads_reward", Json },
        { 10, "ads_reward_store_coins", 300 },
        { 11, "show_ads_on_game_play_after_x_counts", "3" },
        { 12, "is_gameover_garage_button_enabled", true },
        { 13, "garage_promotion_on_gameover_on_session", 3 },
        { 14, "when_show_first_game_over_interstitial_after_session", 1 },
        { 15, "is_home_as_garage", true },
        { 16, "is_starter_pack_on_game_over", true },
        { 17, "is_coins_reward_on_game_over", true },
        { 18, "is_leaderboards_enabled", true },
        { 19, "is_home_page_profile_redesign_enabled", true },
        { 20, "is_achievements_enabled", true },
        { 21, "is_gameover_get_bike_redesign_buttons", false },
        { 22, "is_engine_sfx_enabled", true },
        { 23, "is_continue_endless_enabled", true },
        { 24, "endless_mode_continue_limit", 20 },
        { 25, "is_bike_upgrade_enabled", false },
        { 26, "is_coins_reward_dialog_disabled", true },
        { 27, "is_gameplay_timer_skippable_by_accelerator_click", false },
        { 28, "is_drive_hints_part1_enabled", true },
        { 29, "is_drive_hints_part2_enabled", false },
        { 30, "is_third_person_view_enabled", true },
        { 31, "is_best_score_flow_enabled", true },
        { 32, "is_missions_enabled", true },
        { 33, "is_missions_map_enabled", true },
        { 34, "continue_timer", 5 },
        { 35, "is_daily_gift_enabled", true },
        { 36, "daily_gift_coins_count", 100 },
        { 37, "is_nitro_enabled", false },
        { 38, "missions_config", Json },
        { 39, "mission_map_config", Json },
        { 40, "traffic_config", Json },
        { 41, "overtaking_config", Json },
        { 42, "economic_config", Json },
        { 43, "bikes_general_config", Json },
        { 44, "garage_config", Json },
        { 45, "nitro_config", Json },
        { 46, "car_change_line_distance_from_player", 80 },
        { 47, "double_crash_power", 50 },
        { 48, "height_crash_power", 30 },
        { 49, "crash_config", Json },
        { 50, "is_give_twice_less_coins", false },
        { 51, "is_curved_roads_long_enabled", true },
        { 52, "is_curved_roads_outer_desert_enabled", false },
        { 53, "is_curved_roads_outer_highway_enabled", false },
        { 54, "is_curved_roads_outer_snow_enabled", false },
        { 55, "is_show_new_challenge_icon", false },
        { 56, "is_show_new_x2_button", false },
        { 57, "is_mission_finish_enabled", true },
        { 58, "is_trampolines_enabled", false },
        { 59, "is_trampolines_helper_enabled", false },
        { 60, "is_load_next_mission_on_game_over", true },
        { 61, "is_low_settings_for_old_android_versions", true },
        { 62, "is_reflection_in_garage_enabled", false },
        { 63, "is_nitro_on_high_position", false },
        { 64, "is_nitro_monetization_state", 0 },
        { 65, "is_desert_wildwest_part_enabled", false },
        { 66, "is_desert_grand_canyon_part_enabled", false },
        { 67, "is_snow_mountain_part_enabled", false },
        { 68, "is_highway_tunnel_part_enabled", false },
        { 69, "is_ai_path_control_change_lane", false },
        { 70, "delay_before_continue_screen", -1 },
        { 71, "is_garage_industrial_enabled", false },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Each_default_is_registered_in_its_place_with_its_type_and_value(int row, string key, object expected)
    {
        RemoteConfigController controller = StartRemoteConfig();

        KeyValuePair<string, object> entry = controller.RemoteConfigDefaults.GetAt(row - 1);
        Assert.Equal(key, entry.Key);
        if (expected is Json)
        {
            string text = Assert.IsType<string>(entry.Value);
            string document = key == "crash_config" ? RemoteConfigController.CrashConfigDefault : Resources.LoadText(PathOf(key))!.Text;
            Assert.Equal(document, text);
        }
        else
        {
            Assert.Equal(expected.GetType(), entry.Value.GetType());
            Assert.Equal(expected, entry.Value);
        }
    }

    [Fact]
    public void The_service_holds_exactly_the_71_defaults_in_order()
    {
        RemoteConfigController controller = StartRemoteConfig();

        var registered = PlatformServices.RemoteConfig.GetDefaults();
        Assert.Equal(71, registered.Count);
        Assert.Equal(controller.RemoteConfigDefaults.Select(e => (e.Key, e.Value)), registered.Select(e => (e.Key, e.Value)));
        Assert.Equal(Defaults.Select(row => (string)row[1]), registered.Select(e => e.Key));
        var kinds = registered.GroupBy(e => e.Value switch
        {
            bool => "bool",
            int => "int",
            string text when text.TrimStart().StartsWith('{') => "json",
            _ => "text",
        }).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["bool"] = 42, ["int"] = 13, ["text"] = 1, ["json"] = 15 }, kinds);
    }

    [Fact]
    public void Without_remote_values_every_read_gives_its_registered_default()
    {
        RemoteConfigController controller = StartRemoteConfig();

        Assert.Equal(5, controller.GetInt("continue_timer"));
        Assert.Equal(3, controller.GetInt("show_ads_on_game_play_after_x_counts"));
        Assert.Equal(-1f, controller.GetFloat("delay_before_continue_screen"));
        Assert.True(controller.GetBooleanValue("is_home_as_garage"));
        Assert.False(controller.GetBooleanValue("is_nitro_enabled"));
        Assert.Equal(3, UserDataStorage.ShowAdsGamePlayAfterXCounts);
        Assert.Equal(8, controller.GetJSON<GarageBikesDataModel>("garage_config")!.garageBikes!.Length);

        // Keys without a registered default and without a remote value.
        Assert.Equal("", controller.GetStringValue("bike_3"));
        Assert.Null(controller.GetJSON<BikeData>("bike_3"));
        Assert.Null(controller.GetJSON<LevelConfig>("levels_config"));
        Assert.Equal(0, controller.GetInt("no_such_key"));
    }

    [Fact]
    public void The_crash_settings_default_reads_into_the_value_record()
    {
        RemoteConfigController controller = StartRemoteConfig();

        Ragdoll.CrashConfig crash = controller.GetJSON<Ragdoll.CrashConfig>("crash_config");
        Assert.Equal((false, 50f, 100f, 1f, 0f, 0f, 0f),
            (crash.enabled, crash.ragdollThrowAngle, crash.ragdollThrowVelocityMagnitude, crash.ragdollFriction, crash.ragdollBounce,
                crash.ragdollMinRotatationPower, crash.ragdollMaxRotatationPower));
    }

    [Fact]
    public void Remote_values_override_the_defaults_once_activated()
    {
        WriteFile(RemoteConfigService.RemoteFileName, """
            {
                "continue_timer": 9,
                "is_nitro_enabled": true,
                "delay_before_continue_screen": "2",
                "show_ads_on_game_play_after_x_counts": "5",
                "traffic_config": { "car_max_speed": 20 },
                "bike_3": { "bikeName": "Remote" }
            }
            """);
        RemoteConfigController controller = AddRemoteConfig();
        bool defaultsWhenAvailable = false;
        RemoteConfigController.OnServiceAvailable += () => defaultsWhenAvailable = controller.GetInt("continue_timer") == 5;

        Assert.True(Host.RunUntil(() => controller.RemoteConfigInitialized, 10));

        Assert.True(defaultsWhenAvailable);
        Assert.Equal(9, controller.GetInt("continue_timer"));
        Assert.True(controller.GetBooleanValue("is_nitro_enabled"));
        Assert.Equal(2f, controller.GetFloat("delay_before_continue_screen"));
        Assert.Equal(5, UserDataStorage.ShowAdsGamePlayAfterXCounts);
        TrafficModelData traffic = controller.GetJSON<TrafficModelData>("traffic_config")!;
        Assert.Equal((250f, 400f, 30f, -50f, 8f, 20f),
            (traffic.front_spawn_distance, traffic.front_despawn_distance, traffic.back_spawn_distance, traffic.back_despawn_distance,
                traffic.car_min_speed, traffic.car_max_speed));
        Assert.Equal("Remote", controller.GetJSON<BikeData>("bike_3")!.bikeName);
        Assert.True(controller.GetBooleanValue("is_home_as_garage"));
    }

    [Fact]
    public void A_document_that_does_not_parse_reads_as_null_after_its_text_is_logged()
    {
        WriteFile(RemoteConfigService.RemoteFileName, """{ "traffic_config": "{ not json", "crash_config": "[1, 2]" }""");
        RemoteConfigController controller = StartRemoteConfig();
        LogSink.Clear();

        Assert.Null(controller.GetJSON<TrafficModelData>("traffic_config"));
        Assert.Contains(LogSink.Entries, e => e.Message == "Getting remote value for 'traffic_config': { not json");
        Assert.Equal(default, controller.GetJSON<Ragdoll.CrashConfig>("crash_config"));
    }

    [Fact]
    public void The_worker_thread_read_resumes_on_the_main_thread_with_the_same_result()
    {
        RemoteConfigController controller = StartRemoteConfig();
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        EconomicModelData? read = null;

        async Task Read()
        {
            read = await controller.GetJsonAsync<EconomicModelData>("economic_config");
            resumedOn = Environment.CurrentManagedThreadId;
        }
        Task reading = Read();

        Assert.True(RunUntilWorkDone(() => reading.IsCompleted, 5));
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(FieldJson.ToJson(controller.GetJSON<EconomicModelData>("economic_config")), FieldJson.ToJson(read));
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("times out")]
    public void A_failed_fetch_keeps_the_values_in_force_and_still_announces_readiness(string outcome)
    {
        // A first launch activates a remote value; it stays in force when later fetches fail.
        WriteFile(RemoteConfigService.RemoteFileName, """{ "continue_timer": 9 }""");
        StartRemoteConfig();

        NextLaunch();
        WriteFile(PlatformSettings.FileName, $$"""{ "remote_fetch": "{{outcome}}" }""");
        WriteFile(RemoteConfigService.RemoteFileName, """{ "continue_timer": 12, "daily_gift_coins_count": 500 }""");
        int announced = 0;
        RemoteConfigController controller = AddRemoteConfig();
        RemoteConfigController.OnRemoteConfigInitialized += () => announced++;

        if (outcome == "times out")
        {
            // The fetch gives up after its 6 s timeout, in real time.
            Host.RunSeconds(5);
            Assert.False(controller.RemoteConfigInitialized);
        }
        Assert.True(Host.RunUntil(() => controller.RemoteConfigInitialized, 10));
        Host.RunSeconds(1);

        Assert.Equal(1, announced);
        Assert.Equal(9, controller.GetInt("continue_timer"));
        Assert.Equal(100, controller.GetInt("daily_gift_coins_count"));
        Assert.Contains(TakeErrors(), e => e.StartsWith("Performance FetchComplete was unsuccessful", StringComparison.Ordinal));
    }

    [Fact]
    public void The_launch_counters_count_launches_and_mark_the_first_one()
    {
        TestClock.Set("2026-03-16T00:00:01").SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC-5", TimeSpan.FromHours(-5), "UTC-5", "UTC-5"));
        StartRemoteConfig();
        Assert.Equal((1, 0), (GameConstants.SessionsCount, GameConstants.GamePlayStartCount));
        GameConstants.GamePlayStartCount = 4;

        NextLaunch();
        StartRemoteConfig();
        Assert.Equal((2, 0), (GameConstants.SessionsCount, GameConstants.GamePlayStartCount));
        Assert.Equal(2, Prefs.GetInt("sessions_count"));
        NextLaunch();

        var properties = ReadLines(AppAnalytics.FileName).Where(l => l.GetProperty("kind").GetString() == "user_property").ToArray();
        var firstLaunch = Assert.Single(properties);
        Assert.Equal("first_launch", firstLaunch.GetProperty("name").GetString());
        long seconds = long.Parse(firstLaunch.GetProperty("value").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // The first launch's local date and time, counted in seconds as if it were UTC.
        Assert.Equal(TestClock.At("2026-03-15T19:00:01").ToUnixTimeSeconds(), seconds);
    }

    [Fact]
    public void Without_its_dependencies_the_service_stays_off_and_changes_nothing()
    {
        WriteFile(PlatformSettings.FileName, """{ "remote_dependencies": "missing" }""");
        bool raised = false;
        RemoteConfigController.OnServiceAvailable += () => raised = true;
        RemoteConfigController.OnRemoteConfigInitialized += () => raised = true;
        RemoteConfigController controller = AddRemoteConfig();

        Host.RunSeconds(8);

        Assert.False(raised || controller.RemoteConfigInitialized || RemoteConfigController.IsServiceAvailable);
        Assert.False(Prefs.HasKey("sessions_count"));
        Assert.Empty(PlatformServices.RemoteConfig.GetDefaults());
        Assert.Equal(0, controller.GetInt("continue_timer"));
        Assert.Single(TakeErrors());
    }

    [Fact]
    public void A_second_component_does_nothing()
    {
        RemoteConfigController first = StartRemoteConfig();
        RemoteConfigController second = AddRemoteConfig();
        Host.Step(30);

        Assert.Same(first, RemoteConfigController.appController);
        Assert.False(second.RemoteConfigInitialized);
        Assert.Equal(1, GameConstants.SessionsCount);
    }

    private static string PathOf(string key) => DefaultConfigPathConst.Documents.Single(d => d.Key == key).Path;
}
