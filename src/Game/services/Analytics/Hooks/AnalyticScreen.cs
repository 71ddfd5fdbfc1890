/*
 * Reports screens as they are shown and hidden. Awake passes the screen type down to the button
 * and toggle hooks below, then each enabling sends an opened event one frame later, and disabling
 * can report the screen underneath. GameOverAnalyticsScreen turns these automatic steps off and
 * waits for SendOpenScreen, because its screen type depends on the result and the race type.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Services;

/// <summary>Reports its screen ("scr_" + type name) a frame after each showing, and names the screen of the hooks below it.</summary>
public class AnalyticScreen : Component
{
    public MonitoringScreen screenType;
    public bool isSkipSendAnalyticsFirstTime;
    public bool isCallScreenOpenedOnEnable = true;
    public bool isCallPreviousScreenOnDisable;
    /// <summary>
    /// Working copy of the public setting, used up by the first enabling, so the setting itself
    /// stays as configured.
    /// </summary>
    private bool _isSkipSendAnalyticsFirstTime;

    public MonitoringScreen ScreenType
    {
        get => screenType;
        set => screenType = value;
    }

    protected override void Awake()
    {
        _isSkipSendAnalyticsFirstTime = isSkipSendAnalyticsFirstTime;
        if (screenType == MonitoringScreen.none) return;
        // Inactive hooks are included because they may be shown later and this runs once. A type
        // set after Awake reaches the later screen events but not these hooks.
        foreach (AnalyticButton button in GetComponentsInChildren<AnalyticButton>(includeInactive: true)) button.Screen = screenType;
        foreach (AnalyticToggle toggle in GetComponentsInChildren<AnalyticToggle>(includeInactive: true)) toggle.Screen = screenType;
    }

    protected override void OnEnable()
    {
        if (_isSkipSendAnalyticsFirstTime)
        {
            _isSkipSendAnalyticsFirstTime = false;
            return;
        }
        SendAnalytics().Forget();
    }

    public virtual void CallAnalytics()
    {
        if (screenType != MonitoringScreen.none) MonitoringActions.ScreenOpened(screenType.ToString());
    }

    public virtual async Task SendAnalytics()
    {
        await GameTask.NextFrame();
        // Read after the wait, so a type or flag set in the same frame as the showing still
        // counts.
        if (isCallScreenOpenedOnEnable && screenType != MonitoringScreen.none) MonitoringActions.ScreenOpened(screenType.ToString());
    }

    protected override void OnDisable()
    {
        if (isCallPreviousScreenOnDisable) MonitoringActions.PreviousScreenOpened(screenType);
    }
}

/// <summary>The result screens' hook: silent by itself, it reports when the screen says which result it shows.</summary>
public class GameOverAnalyticsScreen : AnalyticScreen
{
    /// <summary>
    /// Left empty so that no screen type is passed down; hooks below a result screen need their
    /// Screen from elsewhere.
    /// </summary>
    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    public void SendOpenScreen(GameOverType gameOverType)
    {
        screenType = GameOverTypeToScreenAnalyticsName(gameOverType);
        if (screenType != MonitoringScreen.none) MonitoringActions.ScreenOpened(screenType.ToString());
    }

    /// <summary>
    /// Only the mission results look at the race type: MissionFail in a career race gives
    /// career_failed. A race that is neither challenge nor career gives none, and SendOpenScreen
    /// then stays silent.
    /// </summary>
    public static MonitoringScreen GameOverTypeToScreenAnalyticsName(GameOverType gameOverType) => gameOverType switch
    {
        GameOverType.GameOver => MonitoringScreen.gameover,
        GameOverType.MissionFail => UIController.RaceType switch
        {
            RaceType.Challenge => MonitoringScreen.mission_failed,
            RaceType.Career => MonitoringScreen.career_failed,
            _ => MonitoringScreen.none,
        },
        GameOverType.MissionWin => UIController.RaceType switch
        {
            RaceType.Challenge => MonitoringScreen.mission_win,
            RaceType.Career => MonitoringScreen.career_win,
            _ => MonitoringScreen.none,
        },
        _ => MonitoringScreen.none,
    };
}
