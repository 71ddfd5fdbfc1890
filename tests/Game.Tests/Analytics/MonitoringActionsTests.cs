/*
 * Checks the exact events that the MonitoringActions builders fire: name, kind, parameters and
 * whether the product service gets them too. Calls maps a label to a builder call and Builders
 * pairs that label with a race type and the expected event; one theory joins the two, so a new
 * case needs an entry in both under the same label. The remaining tests cover what doesn't fit the
 * table, such as events that are dropped, parameter maps shared with the caller, and the counting
 * of endless starts. A recorder installed by the constructor stands in for the fan-out.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using static Throttlevale.Game.Services.AnalyticsEvent.Type;

namespace Throttlevale.Game.Tests.Analytics;

public sealed class MonitoringActionsTests : GameDataTest
{
    private readonly RecordedAnalytics _recorded;

    public MonitoringActionsTests()
    {
        // After the engine reset of the base, which forgets any fan-out.
        _recorded = RecordedAnalytics.Install();
    }

    /// <summary>
    /// Calls are kept as delegates under a text label, so the theory rows hold plain values that
    /// the test runner can list one by one. A delegate also runs late: entries that read
    /// UIController.Mode or the race type see the values set by the test, not those at the time the
    /// table was built.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["ScreenOpened(home)"] = () => MonitoringActions.ScreenOpened("home"),
        ["ScreenOpened(scr_splash)"] = () => MonitoringActions.ScreenOpened(MonitoringActions.ScrSplash),
        ["ScreenOpened(my_scr_menu)"] = () => MonitoringActions.ScreenOpened("my_scr_menu"),
        ["PreviousScreenOpened(shop) over garage"] = () =>
        {
            // Answers garage only when asked about shop, so the expected scr_garage also proves
            // that the closing screen is handed to the lookup. The entry below it, without a
            // lookup, ends in scr_none.
            MonitoringActions.GetActualScreenName = s => s == MonitoringScreen.shop ? "garage" : "shop";
            MonitoringActions.PreviousScreenOpened(MonitoringScreen.shop);
        },
        ["PreviousScreenOpened(shop) alone"] = () => MonitoringActions.PreviousScreenOpened(MonitoringScreen.shop),
        ["EventButton(_close, home)"] = () => MonitoringActions.EventButton(nameof(MonitoringButtons._close), "home"),
        ["EventButton(btn_mode_career_mode)"] = () => MonitoringActions.EventButton(MonitoringActions.BtnModeCareerMode),
        ["EventBtnClicked(btn_home_play)"] = () => MonitoringActions.EventBtnClicked(MonitoringActions.BtnHomePlay),
        ["EventBtnClicked(buy map, road)"] = () => MonitoringActions.EventBtnClicked(MonitoringActions.ActionEndlessModeBuyMap, "road", "snow_road_id"),
        ["EventBikeClicked with home on top"] = () =>
        {
            // A tap on a bike is reported when the lookup says none, meaning no other screen
            // covers the garage.
            MonitoringActions.GetActualScreenName = _ => "none";
            MonitoringActions.EventBikeClicked(MonitoringActions.BtnGarageBikeClick);
        },
        ["EventBikeClicked under the shop"] = () =>
        {
            // Here another screen is on top and the builder fires nothing. The label is therefore
            // missing from Builders, whose rows each expect one event, and has a test of its own.
            MonitoringActions.GetActualScreenName = _ => "shop";
            MonitoringActions.EventBikeClicked(MonitoringActions.BtnGarageBikeClick);
        },
        ["EventAchieved(action_splash_start)"] = () => MonitoringActions.EventAchieved(MonitoringActions.ActionSplashStart),
        ["EventAchieved(bought, Falcon)"] = () => MonitoringActions.EventAchieved(MonitoringActions.ActionMotoBikeBought, "Falcon"),
        ["EventAchieved(career completed, 10)"] = () => MonitoringActions.EventAchieved(MonitoringActions.ActionCareerCompleted, 10),
        ["EventAchieved(x, 2.5f)"] = () => MonitoringActions.EventAchieved("action_x", 2.5f),
        ["EventAchieved(x, text map)"] = () => MonitoringActions.EventAchieved("action_x", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }),
        ["UpgradeEventAchieved"] = () => MonitoringActions.UpgradeEventAchieved(MonitoringActions.ActionGarageValueUpdated, "bike_2",
            MonitoringActions.ActionGarageUpgradeTypeBraking, "35"),
        ["EventCoinsAchieved(999)"] = () => MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, 999),
        ["EventCoinsAchieved(1000)"] = () => MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, 1000),
        ["EventCoinsAchieved(2500)"] = () => MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, 2500),
        ["EventCoinsAchieved(20000)"] = () => MonitoringActions.EventCoinsAchieved(MonitoringActions.ActionEarnGold, 20000),
        ["PlayerLevelAchieved(0)"] = () => MonitoringActions.PlayerLevelAchieved(0),
        ["GameplayScreenOpened(scr_game_paused)"] = () => MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGamePaused),
        ["GameplayScreenOpened(continue)"] = () => MonitoringActions.GameplayScreenOpened(string.Format(MonitoringActions.SrcScreenFmtContinue, "endless")),
        ["GameplayScreenOpened(scr_gameplay, snow)"] = () => MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGamePlay, "snow"),
        ["GameplayEventBtnClicked(continue close, no mode)"] = () =>
            MonitoringActions.GameplayEventBtnClicked(string.Format(MonitoringActions.BtnModeFmtContinueClose, UIController.Mode)),
        ["GameplayEventBtnClicked(btn_game_paused_resume)"] = () => MonitoringActions.GameplayEventBtnClicked(MonitoringActions.BtnGamePausedResume),
        ["GameplayEventAchieved(nitro)"] = () => MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionNitroActivated),
        ["GameplayEventAchieved(mission start, 7)"] = () => MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionMissionStart, 7),
        ["GameplayEventAchieved(pin, level map)"] = () =>
            MonitoringActions.GameplayEventAchieved(MonitoringActions.BtnCareerMapPin, new Dictionary<string, string> { ["level"] = "4" }),
        ["GameplayEventAchieved(distance 1.5 km)"] = () => MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionDistanceAchived, "Falcon", 1.5f),
        ["GameplayEventChangeCameraViewAchieved"] = () =>
            MonitoringActions.GameplayEventChangeCameraViewAchieved(MonitoringActions.ActionUserCameraViewChanged, "third_view"),
        ["GameplayMissionEvent"] = () => MonitoringActions.GameplayMissionEvent(MonitoringActions.ActionMissionContinue, 3),
        ["GameplayCareerEvent"] = () => MonitoringActions.GameplayCareerEvent(MonitoringActions.ActionCareerContinue, 8),
        ["GameplayMissionCheckpointEvent"] = () => MonitoringActions.GameplayMissionCheckpointEvent(MonitoringActions.ActionCareerCheckpoint, 5, 2),
        ["GameplayMissionFailEvent"] = () => MonitoringActions.GameplayMissionFailEvent(MonitoringActions.ActionMissionFail, 60, 4),
        ["GameplayEventFPS"] = () => MonitoringActions.GameplayEventFPS(MonitoringActions.ActionAverageFPS, 57),
        ["EndlessCountEvent"] = () => MonitoringActions.EndlessCountEvent(MonitoringActions.ActionEndlessStarted, 25),
        ["EndlessCountValueEvent"] = () => MonitoringActions.EndlessCountValueEvent(MonitoringActions.ActionEndlessStarted, 25),
    };

    /// <summary>Builder call, race type, then the event: name, kind, parameters and whether it is for both services.</summary>
    public static TheoryData<string, RaceType, string, AnalyticsEvent.Type, string, bool> Builders => new()
    {
        { "ScreenOpened(home)", RaceType.Endless, "scr_home", SCREEN, "-", true },
        { "ScreenOpened(scr_splash)", RaceType.Endless, "scr_splash", SCREEN, "-", true },
        { "ScreenOpened(my_scr_menu)", RaceType.Endless, "my_scr_menu", SCREEN, "-", true },
        { "PreviousScreenOpened(shop) over garage", RaceType.Endless, "scr_garage", SCREEN, "-", true },
        { "PreviousScreenOpened(shop) alone", RaceType.Endless, "scr_none", SCREEN, "-", true },
        { "EventButton(_close, home)", RaceType.Endless, "btn_home_close", EVENT, "-", true },
        { "EventButton(btn_mode_career_mode)", RaceType.Endless, "btn_mode_career_mode", EVENT, "-", true },
        { "EventBtnClicked(btn_home_play)", RaceType.Endless, "btn_home_play", ACTION, "-", true },
        { "EventBtnClicked(buy map, road)", RaceType.Endless, "btn_endless_mode_buy_map", EVENT, "road=snow_road_id", true },
        { "EventBikeClicked with home on top", RaceType.Endless, "btn_garage_bike_click", ACTION, "-", true },
        { "EventAchieved(action_splash_start)", RaceType.Endless, "action_splash_start", EVENT, "-", true },
        { "EventAchieved(bought, Falcon)", RaceType.Endless, "action_moto_bike_bought", EVENT, "bike=Falcon", true },
        { "EventAchieved(career completed, 10)", RaceType.Career, "action_career_completed_10", EVENT, "-", true },
        { "EventAchieved(x, 2.5f)", RaceType.Endless, "action_x_2.5", EVENT, "-", true },
        { "EventAchieved(x, text map)", RaceType.Endless, "action_x", EVENT, "a=1, b=2", true },
        { "UpgradeEventAchieved", RaceType.Endless, "action_garage_value_updated", EVENT, "bike=bike_2, type=braking, value=35", true },
        { "EventCoinsAchieved(999)", RaceType.Endless, "action_earn_gold_999", EVENT, "-", true },
        { "EventCoinsAchieved(1000)", RaceType.Endless, "action_earn_gold_1k", EVENT, "-", true },
        { "EventCoinsAchieved(2500)", RaceType.Endless, "action_earn_gold_2k", EVENT, "-", true },
        { "EventCoinsAchieved(20000)", RaceType.Endless, "action_earn_gold_20k", EVENT, "-", true },
        { "PlayerLevelAchieved(0)", RaceType.Endless, "action_player_level_achieved_1", EVENT, "-", true },
        { "GameplayScreenOpened(scr_game_paused)", RaceType.Challenge, "scr_game_paused", SCREEN, "mode=mission", true },
        { "GameplayScreenOpened(continue)", RaceType.Endless, "src_endless_continue", SCREEN, "mode=endless", true },
        { "GameplayScreenOpened(scr_gameplay, snow)", RaceType.Career, "scr_gameplay", SCREEN, "road=snow, mode=career", true },
        { "GameplayEventBtnClicked(continue close, no mode)", RaceType.Race, "btn_continue_close", ACTION, "mode=", true },
        { "GameplayEventBtnClicked(btn_game_paused_resume)", RaceType.Endless, "btn_game_paused_resume", ACTION, "mode=endless", true },
        { "GameplayEventAchieved(nitro)", RaceType.Competition, "action_nitro_activated", EVENT, "mode=", true },
        { "GameplayEventAchieved(mission start, 7)", RaceType.Challenge, "action_mission_start_7", EVENT, "mode=mission", true },
        { "GameplayEventAchieved(pin, level map)", RaceType.Career, "btn_career_map_pin", EVENT, "level=4, mode=career", true },
        { "GameplayEventAchieved(distance 1.5 km)", RaceType.Endless, "action_distance_achieved_1500m", EVENT, "bike=Falcon, mode=endless", false },
        { "GameplayEventChangeCameraViewAchieved", RaceType.Endless, "action_user_camera_view_changed", EVENT, "view_type=third_view, mode=endless", true },
        { "GameplayMissionEvent", RaceType.Challenge, "action_mission_continue", EVENT, "missionLevel=3, mode=mission", true },
        { "GameplayCareerEvent", RaceType.Career, "action_career_continue", EVENT, "missionLevel=8, mode=career", true },
        { "GameplayMissionCheckpointEvent", RaceType.Career, "action_career_checkpoint", EVENT, "missionLevel=5, checkpointNumber=2, mode=career", true },
        { "GameplayMissionFailEvent", RaceType.Challenge, "action_mission_fail", EVENT, "missionLevel=4, rateCompleted=60, mode=mission", true },
        { "GameplayEventFPS", RaceType.Endless, "action_average_fps", EVENT, "fps=57, mode=endless", true },
        { "EndlessCountEvent", RaceType.Endless, "action_endless_started", EVENT, "value=25", true },
        { "EndlessCountValueEvent", RaceType.Endless, "action_endless_started_25", EVENT, "-", true },
    };

    /// <summary>
    /// The rows fix how names are built. A screen name gets scr_ in front unless it already
    /// contains it, so my_scr_menu stays as it is. Coins from 1000 up are cut to whole thousands:
    /// 999 stays 999 and 2500 becomes 2k. A level is reported one higher than given, so 0 becomes
    /// 1, and 1.5 km becomes 1500m. Race types without a mode, such as Race and Competition, still
    /// send the mode parameter, but empty. A dash stands for no parameters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Each_builder_fires_one_event_with_its_name_kind_and_parameters(
        string call, RaceType raceType, string name, AnalyticsEvent.Type kind, string parameters, bool forBothServices)
    {
        // Set before the call, because the gameplay builders take the mode parameter from this
        // static state: Challenge gives mission, Career gives career.
        UIController.RaceType = raceType;

        Calls[call]();

        // Fails on a second event as well as on none, so a builder can't send a duplicate
        // unnoticed.
        AnalyticsEvent fired = Assert.Single(_recorded.Events);
        // Compared as one tuple, so a failure shows all four parts together. In the table just the
        // distance event is expected with false as its last part, which keeps it from the product
        // service.
        Assert.Equal((name, kind, parameters, forBothServices),
            (fired.EventID, fired.EventType, RecordedAnalytics.ParametersOf(fired), fired.isForProductAnalytics));
        // Builders turn numbers into text, for example level 3 into "3". An event without
        // parameters has a null map, which counts as empty here.
        Assert.All(fired.Parameters?.Values.ToArray() ?? [], value => Assert.IsType<string>(value));
    }

    [Fact]
    public void A_bike_tap_under_another_screen_is_not_reported()
    {
        Calls["EventBikeClicked under the shop"]();
        Assert.Empty(_recorded.Events);
    }

    [Fact]
    public void The_revenue_map_is_sent_as_given()
    {
        var revenue = new Dictionary<string, object> { ["value"] = 0.0125d, ["currency"] = "USD" };

        MonitoringActions.EventAchieved("ad_impression", revenue);

        AnalyticsEvent fired = Assert.Single(_recorded.Events);
        // The same instance must arrive, not a copy or a converted map, so the amount stays a
        // double. This is the overload that carries values other than text.
        Assert.Same(revenue, fired.Parameters);
        Assert.True(fired.isForProductAnalytics);
    }

    /// <summary>
    /// The builder adds the mode to the map it is given instead of copying it, so the caller sees
    /// the new entry afterwards. A map can therefore be used for one gameplay event only: on the
    /// second call the key is already there and adding it throws.
    /// </summary>
    [Fact]
    public void Gameplay_parameters_take_mode_into_the_callers_map_which_must_not_hold_it_yet()
    {
        var parameters = new Dictionary<string, string> { ["level"] = "2" };
        MonitoringActions.GameplayEventAchieved(MonitoringActions.BtnCareerMapPin, parameters);
        // No race type is set in this test, so endless is the mode of a fresh run.
        Assert.Equal("endless", parameters["mode"]);

        Assert.Throws<ArgumentException>(() => MonitoringActions.GameplayEventAchieved(MonitoringActions.BtnCareerMapPin, parameters));
        // The second call fails before anything is sent, which leaves the event of the first call
        // alone in the list.
        Assert.Single(_recorded.Events);
    }

    /// <summary>
    /// The milestones aren't simply multiples of 50: 150 is one, but 1050 and 1100 are not. The
    /// rows with 4 and 101 sit right beside a milestone and catch a limit that is off by one.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(100, true)]
    [InlineData(150, true)]
    [InlineData(1000, true)]
    [InlineData(4, false)]
    [InlineData(101, false)]
    [InlineData(1050, false)]
    [InlineData(1100, false)]
    public void Endless_starts_are_counted_and_milestones_reported_with_their_count(int count, bool milestone)
    {
        // The method adds one before it decides, so the stored count starts one lower: to test 5,
        // 4 is stored.
        Prefs.SetInt("MainPlayer.EndlessStartCount", count - 1);
        // Cleared so that the log check at the end sees entries from this call alone.
        LogSink.Clear();

        MonitoringActions.EndlessCountAnalytics();

        Assert.Equal(count, Prefs.GetInt("MainPlayer.EndlessStartCount"));
        // A milestone sends three events in this order: the plain start, the name with the count
        // attached, and the plain name again with the count as a parameter. For 100 the middle one
        // is action_endless_started_100. Other counts send just the first.
        string[] expected = milestone
            ? ["action_endless_started", "action_endless_started_" + count, "action_endless_started"]
            : ["action_endless_started"];
        Assert.Equal(expected, _recorded.Names);
        // The third event has the same name as the first and differs by its value parameter, so it
        // is picked by position.
        if (milestone) Assert.Equal("value=" + count, RecordedAnalytics.ParametersOf(_recorded.Events[2]));
        // The count is written to the log exactly when it is not a milestone.
        Assert.Equal(!milestone, LogSink.Contains("Endless started: " + count, LogLevel.Info));
    }

    [Fact]
    public void Events_fired_before_the_fan_out_is_installed_go_nowhere()
    {
        // Undoes the installation made by the constructor. The builder must cope with a null
        // fan-out without throwing, and the event is dropped, not kept for later.
        AnalyticsManager.GetInstance().analytics = null;
        MonitoringActions.ScreenOpened("home");
        Assert.Empty(_recorded.Events);
    }
}
