using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The challenge result screen ("CanvasMissionGameOver"): the challenge reward reaches the race's coins through the
/// mission-reward line, the challenge progress step, and Next to a new challenge on a random road (or the garage
/// screen when no challenge is left).
/// </summary>
public class MissionGameOverMediator : MissionResultMediator<MissionGameOverScreenView>
{
    protected override ResultAnalyticsNames WinNames => ResultAnalyticsNames.MissionWin;

    protected override ResultAnalyticsNames FailNames => ResultAnalyticsNames.MissionFail;

    protected override string CompletedEvent => MonitoringActions.ActionMissionCompleted;

    protected override string FailEvent => MonitoringActions.ActionMissionFail;

    protected override int MissionNumber => UIController.UiSelectedMissionIndex + 1;

    /// <summary>Challenges 1, 2, 3, 5, 10 and every fiftieth after.</summary>
    protected override bool IsMilestone(int n) => n is 1 or 2 or 3 or 5 or 10 || (n > 10 && n % 50 == 0);

    protected override void AdvanceProgress() => PrefsConst.IncrementMissionNumber();

    protected override string TrampolineCountText(float bonus, string sec) => Seconds(bonus) + sec;

    protected override void Next()
    {
        if (Career?.GetMissionByIndex(UIController.UiSelectedMissionIndex) is null)
        {
            UIController.Instance.FirstScreen = FirstScreen.Garage;
            LeaveForGarage();
            return;
        }
        LeaveForRace(SceneConst.GetRandomRaceMap());
    }
}
