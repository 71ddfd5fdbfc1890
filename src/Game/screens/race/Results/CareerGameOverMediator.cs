using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The career result screen ("CanvasCareerGameOver"): the gold or grey mission line, the career mission's reward
/// added to the race's coins on a win, the career progress step, and Next to the next mission's road or the career map.
/// </summary>
public class CareerGameOverMediator : MissionResultMediator<CareerGameOverScreenView>
{
    protected bool _isLoadNextMissionOnGameOver = true;

    protected override ResultAnalyticsNames WinNames => ResultAnalyticsNames.CareerWin;

    protected override ResultAnalyticsNames FailNames => ResultAnalyticsNames.CareerFail;

    protected override string CompletedEvent => MonitoringActions.ActionCareerCompleted;

    protected override string FailEvent => MonitoringActions.ActionCareerFail;

    protected override int MissionNumber => UIController.UiSelectedCareerIndex + 1;

    /// <summary>Missions 1, 2, 3, 5, 10 and every fifth from 15 to 80.</summary>
    protected override bool IsMilestone(int n) => n is 1 or 2 or 3 or 5 or 10 || (n >= 15 && n <= 80 && n % 5 == 0);

    protected override void ReadRemote(RemoteConfigController? remote)
    {
        base.ReadRemote(remote);
        _isLoadNextMissionOnGameOver = Bool(remote, GameConstants.IsLoadNextMissionOnGameOver, true);
    }

    protected override void SetupResultPanel(bool won)
    {
        CareerGameOverScreenView view = ViewLoader;
        if (view.MissionLine is { } line) line.Sprite = won ? view.MissionWinSprite : view.MissionLoseSprite;
        if (!won)
        {
            HudText.WriteInt(view.MissionBonusRewardCoinsTxt, 0);
            return;
        }
        int reward = Career?.GetMissionByIndex(UIController.UiSelectedCareerIndex)?.rewardCoins ?? 0;
        HudText.WriteInt(view.MissionBonusRewardCoinsTxt, reward);
        _levelTotalCoins += reward;
    }

    protected override void AdvanceProgress() => PrefsConst.IncrementCareerNumber();

    protected override string TrampolineCountText(float bonus, string sec) => bonus <= 0f ? "0" : Seconds(bonus) + sec;

    protected override void Next()
    {
        if (_isLoadNextMissionOnGameOver && Career?.GetMissionByIndex(UIController.UiSelectedCareerIndex) is { } mission)
        {
            LeaveForRace(mission.roadId ?? "");
            return;
        }
        UIController.Instance.FirstScreen = FirstScreen.Career;
        LeaveForGarage();
    }
}
