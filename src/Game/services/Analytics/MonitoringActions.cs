/*
 * Builds event names and parameters and hands them to AnalyticsManager. Most builders end in one
 * of the two Fire helpers, which flag the event for both analytics services; the distance
 * milestone goes round them to leave the flag off. Names are put together here in full, since the
 * drivers send them as they are. ScreenOpened and PreviousScreenOpened also move a two-step screen
 * memory, and GetActualScreenName, supplied from outside, tells which screen lies on top. Engine
 * resets clear that shared state.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Services;

/// <summary>
/// The analytics vocabulary and the builders every part of the game reports through. Each builder makes one event and
/// fires it; the pipeline decides which services are ready for it.
/// </summary>
public static class MonitoringActions
{
    // Screens
    public static readonly string ScrSplash = "scr_splash";
    /// <summary>
    /// Already carries the prefix, so WithScreenPrefix leaves it alone; ScreenOpened("garage") ends
    /// in the same event name.
    /// </summary>
    public static readonly string ScrGarage = "scr_garage";
    public static readonly string ScrGamePlay = "scr_gameplay";
    public static readonly string ScrShop = "scr_shop";
    public static readonly string ScrAdsReward = "scr_get_reward_home";
    public static readonly string ScrStarterPack = "scr_starter_pack";
    public static readonly string ScrGamePaused = "scr_game_paused";
    public static readonly string ScrGaragePromo = "scr_garage_promo";
    public static readonly string SrcScreenFmtContinue = "src_{0}_continue";

    // Menu and garage buttons
    public static readonly string BtnHomePlay = "btn_home_play";
    /// <summary>
    /// A finished name, for the one-argument EventButton or EventBtnClicked; the two-argument
    /// EventButton would put a second "btn_" in front.
    /// </summary>
    public static readonly string BtnHomeCoins = "btn_home_coins";
    public static readonly string BtnGarageCoins = "btn_garage_coins";
    public static readonly string BtnRaceTypeCoins = "btn_race_type_coins";
    public static readonly string BtnSelectMapCoins = "btn_select_map_coins";
    public static readonly string BtnGarageMotoBuy = "btn_garage_moto_buy";
    public static readonly string BtnBikeUpgradeBuyPower = "btn_garage_upgrade_buy_power";
    public static readonly string BtnBikeUpgradeBuySpeed = "btn_garage_upgrade_buy_speed";
    public static readonly string BtnBikeUpgradeBuyBraking = "btn_garage_upgrade_buy_braking";
    public static readonly string BtnCareerMapPin = "btn_career_map_pin";
    public static readonly string BtnModeChallengeMode = "btn_mode_challenge_mode";
    public static readonly string BtnModeEndlessMode = "btn_mode_endless_mode";
    public static readonly string BtnModeCareerMode = "btn_mode_career_mode";
    public static readonly string BtnAdsReward = "btn_get_reward_home_claim";
    public static readonly string BtnHomeGetCoinsPromo = "btn_home_get_coins_promo";
    public static readonly string BtnHomeGetStarterPackPromo = "btn_home_get_starter_pack_promo";
    public static readonly string BtnHomeRateUs = "btn_home_rate_us";
    public static readonly string BtnHomeProfile = "btn_home_profile";
    public static readonly string BtnGarageBikeClick = "btn_garage_bike_click";
    public static readonly string BtnHomeBikeClick = "btn_home_bike";
    public static readonly string BtnGarageGetFree = "btn_garage_get_free";
    public static readonly string ActionEndlessModeBuyMap = "btn_endless_mode_buy_map";

    // Race and result-screen buttons
    public static readonly string BtnGameOverHome = "btn_gameover_home";
    /// <summary>
    /// The middle part equals the MonitoringScreen member gameover, so the button shares its stem
    /// with the screen event "scr_gameover"; rename them together.
    /// </summary>
    public static readonly string BtnGameOverGarage = "btn_gameover_garage";
    public static readonly string BtnGameoverRestart = "btn_gameover_restart";
    public static readonly string BtnGameoverX2 = "btn_gameover_coins_x2";
    public static readonly string BtnMissionFailedHome = "btn_mission_failed_home";
    public static readonly string BtnMissionFailedGarage = "btn_mission_failed_garage";
    public static readonly string BtnMissionFailedRestart = "btn_mission_failed_restart";
    public static readonly string BtnMissionFailedX2 = "btn_mission_failed_coins_x2";
    public static readonly string BtnCareerFailedHome = "btn_career_failed_home";
    public static readonly string BtnCareerFailedGarage = "btn_career_failed_garage";
    public static readonly string BtnCareerFailedRestart = "btn_career_failed_restart";
    public static readonly string BtnCareerFailedX2 = "btn_career_failed_coins_x2";
    public static readonly string BtnMissionWinHome = "btn_mission_win_home";
    public static readonly string BtnMissionWinGarage = "btn_mission_win_garage";
    public static readonly string BtnMissionWinRestart = "btn_mission_win_restart";
    public static readonly string BtnMissionWinX2 = "btn_mission_win_coins_x2";
    public static readonly string BtnCareerWinHome = "btn_career_win_home";
    public static readonly string BtnCareerWinGarage = "btn_career_win_garage";
    public static readonly string BtnCareerWinRestart = "btn_career_win_restart";
    public static readonly string BtnCareerWinX2 = "btn_career_win_coins_x2";
    public static readonly string BtnHGameOverGetCoinsPromo = "btn_gameover_get_coins_promo";
    public static readonly string BtnMissionFailedGetCoinsPromo = "btn_mission_failed_get_coins_promo";
    public static readonly string BtnMissionWinGetCoinsPromo = "btn_mission_win_get_coins_promo";
    public static readonly string BtnCareerFailedGetCoinsPromo = "btn_career_failed_get_coins_promo";
    public static readonly string BtnCareerWinGetCoinsPromo = "btn_career_win_get_coins_promo";
    public static readonly string BtnGameOverGetStarterPackPromo = "btn_gameover_get_starter_pack_promo";
    public static readonly string BtnMissionFailedGetStarterPackPromo = "btn_gameover_get_starter_pack_promo";
    public static readonly string BtnMissionWinGetStarterPackPromo = "btn_mission_win_get_starter_pack_promo";
    public static readonly string BtnCareerFailedGetStarterPackPromo = "btn_career_failed_get_starter_pack_promo";
    public static readonly string BtnCareerWinGetStarterPackPromo = "btn_career_win_get_starter_pack_promo";
    public static readonly string BtnGameOverCoins = "btn_gameover_coins";
    public static readonly string BtnMissionFailedCoins = "btn_mission_failed_coins";
    public static readonly string BtnMissionWinCoins = "btn_mission_win_coins";
    public static readonly string BtnCareerFailedCoins = "btn_career_failed_coins";
    public static readonly string BtnCareerWinCoins = "btn_career_win_coins";
    public static readonly string BtnGamePausedResume = "btn_game_paused_resume";
    public static readonly string BtnGamePausedRestart = "btn_game_paused_restart";
    public static readonly string BtnGamePausedHome = "btn_game_paused_home";
    public static readonly string BtnGamePausedSwitchControlType = "btn_game_paused_switch_control_type";
    public static readonly string BtnGaragePromoOpen = "btn_garage_promo_open";
    public static readonly string BtnGaragePromoClose = "btn_garage_promo_close";
    /// <summary>
    /// Has to go through string.Format before it is fired, because the builders send names as given
    /// and the braces would go out too. With "career" in the slot it becomes
    /// "btn_career_continue_get_coins".
    /// </summary>
    public static readonly string BtnModeFmtContinueGetCoins = "btn_{0}_continue_get_coins";
    public static readonly string BtnModeFmtContinueGetAds = "btn_{0}_continue_get_ads";
    public static readonly string BtnModeFmtContinueClose = "btn_{0}_continue_close";

    // Actions
    public static readonly string ActionDistanceAchived = "action_distance_achieved";
    public static readonly string ActionIsInterShow = "action_is_inter_show";
    public static readonly string ActionIsRewardShow = "action_is_rewarded_show";
    public static readonly string ActionGetRewardOnHomeSuccess = "action_get_reward_on_home_success";
    public static readonly string ActionGetRewardOnShopSuccess = "action_get_reward_on_shop_success";
    public static readonly string ActionRewardOnDailyGiftSuccess = "action_reward_daily_gift_success";
    public static readonly string ActionSplashStart = "action_splash_start";
    public static readonly string ActionSplashEnd = "action_splash_end";
    public static readonly string ActionGetRewardOnGameOverSuccess = "action_get_reward_on_gameover_success";
    public static readonly string ActionGetRewardOnMissionFailedSuccess = "action_get_reward_on_mission_failed_success";
    public static readonly string ActionGetRewardOnMissionWinSuccess = "action_get_reward_on_mission_win_success";
    public static readonly string ActionGetRewardOnCareerFailedSuccess = "action_get_reward_on_career_failed_success";
    public static readonly string ActionGetRewardOnCareerWinSuccess = "action_get_reward_on_career_win_success";
    public static readonly string ActionNitroActivated = "action_nitro_activated";
    /// <summary>
    /// Only the stem of the name: PlayerLevelAchieved joins the level to it.
    /// </summary>
    public static readonly string ActionPlayerLevelAchieved = "action_player_level_achieved";
    public static readonly string ActionUserRidesBehindStreet = "action_user_rides_behind_street";
    public static readonly string ActionEarnGold = "action_earn_gold";
    public static readonly string ActionMotoBikeBought = "action_moto_bike_bought";
    public static readonly string ActionGameplayFPS = "action_gameplay_fps";
    public static readonly string ActionAverageFPS = "action_average_fps";
    public static readonly string ActionRateUsNativeRequest = "action_rate_us_native_request";
    public static readonly string ActionRateUsNativeShow = "action_rate_us_native_show";
    public static readonly string ActionRateUsNativeFail = "action_rate_us_native_fail";
    public static readonly string ActionBikeChanged = "action_bike_changed";
    public static readonly string ActionUserCameraViewChanged = "action_user_camera_view_changed";
    /// <summary>
    /// Sent bare for each counted start, and at milestones again with the count, once in the name
    /// and once as a parameter.
    /// </summary>
    public static readonly string ActionEndlessStarted = "action_endless_started";
    public static readonly string ActionMissionStart = "action_mission_start";
    public static readonly string ActionMissionCompleted = "action_mission_completed";
    public static readonly string ActionMissionFail = "action_mission_fail";
    public static readonly string ActionMissionCheckpoint = "action_mission_checkpoint";
    public static readonly string ActionMissionContinue = "action_mission_continue";
    public static readonly string ActionCareerStart = "action_career_start";
    public static readonly string ActionCareerCompleted = "action_career_completed";
    public static readonly string ActionCareerFail = "action_career_fail";
    public static readonly string ActionCareerCheckpoint = "action_career_checkpoint";
    public static readonly string ActionCareerContinue = "action_career_continue";
    /// <summary>
    /// With "mission" in the slot this becomes "action_mission_continue", the same text as
    /// ActionMissionContinue, so the two cannot be told apart in the reports.
    /// </summary>
    public static readonly string ActionModeFmtContinue = "action_{0}_continue";
    public static readonly string ActionModeFmtContinueTimerOut = "action_{0}_continue_timer_out";
    public static readonly string ActionCoinsUsedForNitro = "action_coins_used_for_nitro";
    public static readonly string ActionGarageValueUpdated = "action_garage_value_updated";
    public static readonly string ActionGarageMaxValueUpdatedPower = "action_garage_max_value_updated_power";
    public static readonly string ActionGarageMaxValueUpdatedSpeed = "action_garage_max_value_updated_speed";
    public static readonly string ActionGarageMaxValueUpdatedBraking = "action_garage_max_value_updated_braking";
    /// <summary>
    /// The slot stands in the middle of the name, so this needs formatting; appending a value, as
    /// EventAchieved does, would leave the braces in.
    /// </summary>
    public static readonly string ActionMapEndlessStarted = "action_{0}_map_endless_started";
    public static readonly string ActionDispatcherInitFailed = "action_dispatcher_init_failed";
    public static readonly string ActionOnLowMemory = "action_on_low_memory";

    // Parameter values and modes
    public static readonly string ActionGarageUpgradeTypePower = "power";
    public static readonly string ActionGarageUpgradeTypeSpeed = "speed";
    public static readonly string ActionGarageUpgradeTypeBraking = "braking";
    public static readonly string ModeEndless = "endless";
    public static readonly string ModeMission = "mission";
    public static readonly string ModeCareer = "career";
    // Patterns filled by their senders
    public const string BtnScreenFmtProfileAchievements = "btn_{0}_profile_achievements";
    public const string BtnScreenFmtProfileLeaderboards = "btn_{0}_profile_leaderboards";
    public const string BtnScreenFmtLeaderboards = "btn_{0}_leaderboards";
    public const string BtnScreenFmtLoginGameServices = "btn_{0}_login_game_services";
    /// <summary>
    /// Begins with "_" so that it can be joined to the end of a finished name without a separator.
    /// </summary>
    public const string BtnAppendLoginManual = "_login_manual";

    /// <summary>
    /// Serves both as the test for a finished screen name and as the text put in front of an
    /// unfinished one.
    /// </summary>
    private const string ScreenPrefix = "scr_";
    /// <summary>
    /// Same text as MonitoringScreen.none; it stands for "no other screen" in the answer of
    /// GetActualScreenName.
    /// </summary>
    private const string None = "none";

    /// <summary>
    /// Full name, prefix included, of the screen reported last through ScreenOpened or
    /// PreviousScreenOpened.
    /// </summary>
    internal static string _lastScreen = "";
    internal static string _previousScreen = "";

    static MonitoringActions()
    {
        EngineRuntime.Resetting += () =>
        {
            // The delegate comes from the finished run and could keep its screens alive; until a
            // new one is set, ActualScreenName answers "none".
            GetActualScreenName = null;
            _lastScreen = "";
            _previousScreen = "";
        };
    }

    /// <summary>The name of the topmost open screen whose analytics type differs from the argument, or "none".</summary>
    public static Func<MonitoringScreen, string>? GetActualScreenName { get; set; }

    /// <summary>
    /// Accepts a bare type name or a finished one: "shop" and "scr_shop" both fire "scr_shop". The
    /// screen memory moves even if the event is dropped because no fan-out is installed.
    /// </summary>
    public static void ScreenOpened(string screenName)
    {
        string name = WithScreenPrefix(screenName);
        UpdateParams(name);
        Fire(AnalyticsEvent.Type.SCREEN, name);
    }

    /// <summary>Reports again the screen that lies on top once <paramref name="screen"/> is set aside.</summary>
    public static void PreviousScreenOpened(MonitoringScreen screen)
    {
        // The screen being closed is passed so that it is left out of the search, as it may still
        // count as open at this point.
        _previousScreen = ActualScreenName(screen);
        string name = WithScreenPrefix(_previousScreen);
        Fire(AnalyticsEvent.Type.SCREEN, name);
        UpdateParams(name);
    }

    public static void UpdateParams(string name)
    {
        // The old value has to move before it is overwritten. With "scr_home" last, a call for
        // "scr_shop" leaves "scr_home" as previous and "scr_shop" as last; reporting the same
        // screen twice makes both equal.
        _previousScreen = _lastScreen;
        _lastScreen = name;
    }

    /// <summary>"btn_" + screen + button, with no separator added.</summary>
    public static void EventButton(string buttonName, string screenName) =>
        Fire(AnalyticsEvent.Type.EVENT, "btn_" + screenName + buttonName);

    public static void EventButton(string fullEventName) => Fire(AnalyticsEvent.Type.EVENT, fullEventName);

    /// <summary>
    /// Differs from EventButton(string) only in the event kind, which neither AppAnalyticsDriver
    /// nor ProductAnalyticsDriver reads, so both send the same thing.
    /// </summary>
    public static void EventBtnClicked(string action) => Fire(AnalyticsEvent.Type.ACTION, action);

    /// <summary>
    /// For a click with one detail; the detail travels as a parameter, so the event name stays the
    /// same whatever its value.
    /// </summary>
    public static void EventBtnClicked(string action, string parName, string parValue) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { parName, parValue } });

    /// <summary>Reported only while no other analytics screen lies over the home screen.</summary>
    public static void EventBikeClicked(string action)
    {
        // Home is left out of the search, so "none" means that nothing else is open. The answer is
        // also "none" while no delegate is set, and the click is then reported.
        if (ActualScreenName(MonitoringScreen.home) == None) Fire(AnalyticsEvent.Type.ACTION, action);
    }

    public static void EventAchieved(string action) => Fire(AnalyticsEvent.Type.EVENT, action);

    public static void EventAchieved(string action, string bike) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "bike", bike } });

    /// <summary>
    /// Puts the number into the name, so each value counts as an event of its own: "action_x" with
    /// 5 fires "action_x_5". Use it for values with a small range.
    /// </summary>
    public static void EventAchieved(string action, int value) => Fire(AnalyticsEvent.Type.EVENT, action + "_" + Text(value));

    /// <summary>
    /// The invariant culture gives 2.5 as "_2.5" on every device; a local decimal comma would split
    /// one event into several names.
    /// </summary>
    public static void EventAchieved(string action, float value) =>
        Fire(AnalyticsEvent.Type.EVENT, action + "_" + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// AnalyticsEvent copies a text map, so the caller may change or reuse its own afterwards.
    /// </summary>
    public static void EventAchieved(string action, Dictionary<string, string> parameters) =>
        Fire(AnalyticsEvent.Type.EVENT, action, parameters);

    /// <summary>Sends the given map itself, values unchanged (the ad-revenue events).</summary>
    public static void EventAchieved(string action, Dictionary<string, object> parameters) =>
        AnalyticsManager.GetInstance().fireEvent(new AnalyticsEvent(AnalyticsEvent.Type.EVENT, action, parameters, true));

    /// <summary>
    /// Name and keys stay fixed and the details go as text, so upgrades of different bikes can be
    /// compared under one event.
    /// </summary>
    public static void UpgradeEventAchieved(string action, string bike, string type, string value) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "bike", bike }, { "type", type }, { "value", value } });

    /// <summary>Below 1000 the number in full, from 1000 on the whole thousands and "k".</summary>
    public static void EventCoinsAchieved(string action, int value)
    {
        // Whole-number division drops the rest, which keeps the number of event names low: 999
        // gives "999", 1000 and 1999 both give "1k", 2500 gives "2k". Negative amounts are below
        // 1000 and stay in full.
        string amount = value < 1000 ? Text(value) : Text(value / 1000) + "k";
        Fire(AnalyticsEvent.Type.EVENT, action + "_" + amount);
    }

    /// <summary>
    /// Callers pass a level counted from 0 and the report counts from 1: level 0 fires
    /// "action_player_level_achieved_1".
    /// </summary>
    public static void PlayerLevelAchieved(int level) => Fire(AnalyticsEvent.Type.EVENT, ActionPlayerLevelAchieved + "_" + Text(level + 1));

    /// <summary>
    /// Adds no prefix and leaves the screen memory as it is, unlike ScreenOpened, so pass a
    /// finished name such as ScrGamePlay. The mode is read from UIController at the moment of the
    /// call.
    /// </summary>
    public static void GameplayScreenOpened(string action) =>
        Fire(AnalyticsEvent.Type.SCREEN, action, new Dictionary<string, string> { { "mode", UIController.GetMode() } });

    /// <summary>
    /// The road may be empty: GameplayAnalyticsButton passes an empty text when there is no current
    /// game scene.
    /// </summary>
    public static void GameplayScreenOpened(string action, string road) =>
        Fire(AnalyticsEvent.Type.SCREEN, action, new Dictionary<string, string> { { "road", road }, { "mode", UIController.GetMode() } });

    /// <summary>
    /// Button names begin with "_", so joining one to a stem that ends in "_" doubles it;
    /// "btn_gameplay__nitro" is sent as "btn_gameplay_nitro".
    /// </summary>
    public static void GameplayEventBtnClicked(string action) =>
        Fire(AnalyticsEvent.Type.ACTION, action.Replace("__", "_", StringComparison.Ordinal),
            new Dictionary<string, string> { { "mode", UIController.GetMode() } });

    public static void GameplayEventAchieved(string action) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "mode", UIController.GetMode() } });

    /// <summary>
    /// The number becomes part of the name while the mode stays a parameter: "action_x" with 3
    /// fires "action_x_3".
    /// </summary>
    public static void GameplayEventAchieved(string action, int value) =>
        Fire(AnalyticsEvent.Type.EVENT, action + "_" + Text(value), new Dictionary<string, string> { { "mode", UIController.GetMode() } });

    /// <summary>Adds "mode" to the caller's map (which must not hold it yet) and sends a copy.</summary>
    public static void GameplayEventAchieved(string? action, Dictionary<string, string>? parameters)
    {
        parameters ??= [];
        // Add throws on a key that is already there, and the caller's map keeps the entry, so the
        // same map cannot be passed twice. A null map was replaced just above.
        parameters.Add("mode", UIController.GetMode());
        Fire(AnalyticsEvent.Type.EVENT, action ?? "", parameters);
    }

    /// <summary>A distance milestone in km, named in metres; the first service only.</summary>
    public static void GameplayEventAchieved(string action, string bike, float distance)
    {
        // The cast cuts off the fraction of a metre: 2.5 km gives "_2500m" and 0.9996 km gives
        // "_999m".
        string name = action + "_" + Text((int)(distance * 1000f)) + "m";
        var parameters = new Dictionary<string, string> { { "bike", bike }, { "mode", UIController.GetMode() } };
        // Built directly because Fire sets the flag to true; with false, ProductAnalyticsDriver
        // skips the event.
        AnalyticsManager.GetInstance().fireEvent(new AnalyticsEvent(AnalyticsEvent.Type.EVENT, name, parameters, false));
    }

    public static void GameplayEventChangeCameraViewAchieved(string action, string view) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "view_type", view }, { "mode", UIController.GetMode() } });

    public static void GameplayMissionEvent(string action, int missionLevel) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "missionLevel", Text(missionLevel) }, { "mode", UIController.GetMode() } });

    /// <summary>
    /// Career levels go out under the same "missionLevel" key, so only the action name and the mode
    /// tell them from missions.
    /// </summary>
    public static void GameplayCareerEvent(string action, int missionLevel) => GameplayMissionEvent(action, missionLevel);

    public static void GameplayMissionCheckpointEvent(string action, int missionLevel, int checkpointNumber) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string>
        {
            { "missionLevel", Text(missionLevel) }, { "checkpointNumber", Text(checkpointNumber) }, { "mode", UIController.GetMode() },
        });

    /// <summary>
    /// The completion rate comes before the level here, while the other mission builders take the
    /// level right after the action. Both are ints, so swapped arguments compile and mix up the two
    /// values.
    /// </summary>
    public static void GameplayMissionFailEvent(string action, int rateCompleted, int missionLevel) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string>
        {
            { "missionLevel", Text(missionLevel) }, { "rateCompleted", Text(rateCompleted) }, { "mode", UIController.GetMode() },
        });

    public static void GameplayEventFPS(string action, int fps) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "fps", Text(fps) }, { "mode", UIController.GetMode() } });

    /// <summary>
    /// Keeps the name fixed and sends the count as a parameter, the counterpart of
    /// EndlessCountValueEvent, which writes it into the name.
    /// </summary>
    public static void EndlessCountEvent(string action, int endlessCount) =>
        Fire(AnalyticsEvent.Type.EVENT, action, new Dictionary<string, string> { { "value", Text(endlessCount) } });

    public static void EndlessCountValueEvent(string action, int value) => Fire(AnalyticsEvent.Type.EVENT, action + "_" + Text(value));

    /// <summary>Counts an endless start; every 5th start up to 100 and every 50th up to 1001 is reported with its count.</summary>
    public static void EndlessCountAnalytics()
    {
        // The setter hands back the count used below, so call this once per endless start; a
        // second call would read the next number.
        int count = PrefsConst.SetEndlessStartCount();
        EventAchieved(ActionEndlessStarted);
        // Reports 5, 10 and so on to 100, then 150, 200 and so on. The last is 1000, since 1001 is
        // within the limit but no multiple of 50; 105 is not reported.
        bool milestone = (count <= 100 && count % 5 == 0) || (count > 100 && count <= 1001 && count % 50 == 0);
        if (milestone)
        {
            // A milestone adds two events to the plain one above: at 50,
            // "action_endless_started_50", then "action_endless_started" with value "50".
            EndlessCountValueEvent(ActionEndlessStarted, count);
            EndlessCountEvent(ActionEndlessStarted, count);
        }
        else
        {
            Log.Info("Endless started: " + count);
        }
    }

    /// <summary>
    /// A missing delegate and a null answer both become "none", so callers can compare or prefix
    /// the result without a null check.
    /// </summary>
    private static string ActualScreenName(MonitoringScreen screen) => GetActualScreenName?.Invoke(screen) ?? None;

    /// <summary>
    /// Looks for the prefix anywhere in the name, not just at its start: "home" becomes "scr_home",
    /// while "scr_home" passes unchanged.
    /// </summary>
    private static string WithScreenPrefix(string name) =>
        name.Contains(ScreenPrefix, StringComparison.Ordinal) ? name : ScreenPrefix + name;

    /// <summary>
    /// Names and parameters must read the same on every device, so numbers do not follow the local
    /// culture.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The flag is true, so both drivers take the event once their services are ready. Parameters
    /// stay null, which makes AppAnalyticsDriver send the name alone.
    /// </summary>
    private static void Fire(AnalyticsEvent.Type type, string name) =>
        AnalyticsManager.GetInstance().fireEvent(new AnalyticsEvent(type, name, true));

    /// <summary>
    /// The map has text values, so this reaches the copying constructor, and each value arrives at
    /// AppAnalyticsDriver as a string, a type it accepts.
    /// </summary>
    private static void Fire(AnalyticsEvent.Type type, string name, Dictionary<string, string> parameters) =>
        AnalyticsManager.GetInstance().fireEvent(new AnalyticsEvent(type, name, parameters, true));
}
