using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The menu form of an analytics event while no race mode is set, the gameplay form (with "mode") otherwise.</summary>
public static class MenuAnalytics
{
    public static void ButtonClicked(string name)
    {
        if (string.IsNullOrEmpty(UIController.Mode)) MonitoringActions.EventBtnClicked(name);
        else MonitoringActions.GameplayEventBtnClicked(name);
    }

    public static void EventAchieved(string name)
    {
        if (string.IsNullOrEmpty(UIController.Mode)) MonitoringActions.EventAchieved(name);
        else MonitoringActions.GameplayEventAchieved(name);
    }
}
