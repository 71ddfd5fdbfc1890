/*
 * Connects menu buttons to the play-games services and sets a few objects by remote configuration.
 * Each button view adds its click handler in Awake and looks up the game services at the moment of
 * the click, so a sign-in made meanwhile counts. A signed-in player gets the achievements or a
 * leaderboard, while others are sent to manual sign-in; the show and login variants report
 * different analytics events. The views share no state with one another and depend on the screen
 * to fill in their analytics names and leaderboard identifiers.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>Shows the achievements (or, with achievements off, all leaderboards) when signed in; signs in otherwise.</summary>
public class AchievementsShowButtonView : BaseView
{
    public string screenAnalyticsName = "";

    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        GameServices? services = ServiceManager.Instance.GameServices;
        AchievementsManager? achievements = ServiceManager.Instance.AchievementsManager;
        // A missing manager counts as achievements off, which is what makes the null-forgiving
        // call in the signed-in branch valid.
        bool achievementsOn = achievements?.IsEnabled == true;
        if (services?.IsAuthenticated == true)
        {
            if (achievementsOn)
            {
                MonitoringActions.EventButton(string.Format("btn_{0}_profile_achievements", screenAnalyticsName));
                achievements!.Show();
            }
            else
            {
                MonitoringActions.EventButton(string.Format("btn_{0}_profile_leaderboards", screenAnalyticsName));
                services.ShowLeaderboard("");
            }
            return;
        }
        services?.SignInManually();
        // The event is reported even when there is no service to sign in to. With the screen name
        // "home" and achievements on it becomes "btn_home_profile_achievements_login_manual".
        MonitoringActions.EventButton(string.Format(achievementsOn
            ? "btn_{0}_profile_achievements_login_manual"
            : "btn_{0}_profile_leaderboards_login_manual", screenAnalyticsName));
    }
}

/// <summary>Shows one leaderboard (the Android or the iOS identifier) when signed in; signs in otherwise.</summary>
public class LeaderboardsShowButtonView : BaseView
{
    public string _screenAnalyticsName = "";
    public string _leaderboardId = "";
    public string _leaderboardIdIos = "";

    /// <summary>
    /// Reads and writes go to the field of the running platform, so setting an identifier on
    /// Android leaves the iOS one as it was.
    /// </summary>
    public string LeaderboardId
    {
        get => AndroidNativeUtils.IsAndroid ? _leaderboardId : _leaderboardIdIos;
        set
        {
            if (AndroidNativeUtils.IsAndroid) _leaderboardId = value;
            else _leaderboardIdIos = value;
        }
    }

    public void SetLeaderboardId(string id) => LeaderboardId = id;

    public void SetScreenAnalyticsName(string name) => _screenAnalyticsName = name;

    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        GameServices? services = ServiceManager.Instance.GameServices;
        if (services?.IsAuthenticated == true)
        {
            Engine.Log.Info("ShowLeaderboard: " + GameServiceIds.NameOf(_leaderboardId));
            MonitoringActions.EventButton(string.Format("btn_{0}_leaderboards", _screenAnalyticsName));
            services.ShowLeaderboard(LeaderboardId);
            return;
        }
        MonitoringActions.EventButton(string.Format("btn_{0}_leaderboards_login_manual", _screenAnalyticsName));
        services?.SignInManually();
    }
}

/// <summary>Signs in to the play-games service when not signed in.</summary>
public class LeaderboardsLoginButtonView : BaseView
{
    protected override void Awake()
    {
        base.Awake();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    private static void OnClick()
    {
        GameServices? services = ServiceManager.Instance.GameServices;
        // The pattern also fails on null, so a missing service and a signed-in player both end in
        // no action.
        if (services is { IsAuthenticated: false }) services.SignInManually();
    }
}

/// <summary>Shows its objects only while leaderboards are switched on remotely.</summary>
public class LeaderboardsMainMenuView : BaseView
{
    public GameObject?[] leaderboardsObjects = [];
    public bool _isLeaderboardsEnabled;

    protected override void Start()
    {
        base.Start();
        // Without a remote configuration controller the leaderboards count as enabled. The value
        // is taken once here, so this view does not follow a later change of the configuration.
        _isLeaderboardsEnabled = RemoteConfigController.appController?.GetBooleanValue(GameConstants.IsLeaderboardsEnabled) ?? true;
        HelperExtensions.SetActiveAll(leaderboardsObjects, _isLeaderboardsEnabled);
    }
}

/// <summary>Logs each enabling and disabling of its object.</summary>
public class EnableDisableLog : Component
{
    protected override void OnEnable() => Engine.Log.Info(GameObject.Name + " enabled");

    protected override void OnDisable() => Engine.Log.Info(GameObject.Name + " disabled");
}
