using System.Globalization;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// What the career and challenge result screens add to the shared flow: the won or failed panel with the mission
/// number, the mission-bonus and mission-reward lines, the milestone analytics, the progress step on a win and Next.
/// </summary>
public abstract class MissionResultMediator<T> : ResultScreenMediator<T> where T : EndGameScreenView, IMissionResultWidgets
{
    protected bool _isMissionMapEnabled = true;
    protected int _missionRewardCoins;
    private Action? _actionMissionBonusCoins, _actionMissionRewardCoins;

    public int MissionRewardCoins => _missionRewardCoins;

    /// <summary>The 1-based number of the mission just raced, read before the progress step.</summary>
    protected abstract int MissionNumber { get; }

    /// <summary>Whether a win of mission <paramref name="n"/> also sends the numbered completion event.</summary>
    protected abstract bool IsMilestone(int n);

    protected abstract string CompletedEvent { get; }

    protected abstract string FailEvent { get; }

    /// <summary>The progress step after a win.</summary>
    protected abstract void AdvanceProgress();

    /// <summary>The parts of the result panel only this screen has (the career's line and reward).</summary>
    protected virtual void SetupResultPanel(bool won)
    {
    }

    /// <summary>The trampoline count text of the race's trampoline time bonus.</summary>
    protected abstract string TrampolineCountText(float bonus, string sec);

    protected override ResultAnalyticsNames Names => _gameOverType == GameOverType.MissionWin
        ? WinNames
        : FailNames;

    protected abstract ResultAnalyticsNames WinNames { get; }

    protected abstract ResultAnalyticsNames FailNames { get; }

    protected override void ReadRemote(RemoteConfigController? remote)
    {
        base.ReadRemote(remote);
        _isMissionMapEnabled = Bool(remote, GameConstants.IsMissionsMapEnabled, true);
    }

    protected override void KeepMissionReward(PlayerCurrentLevelModel level) => _missionRewardCoins = level.GetMissionRewardCoins();

    protected override void SetupScreen()
    {
        T view = ViewLoader;
        bool won = UIController.LastMissionIsWin;
        int n = MissionNumber;
        view.MissionComplete?.SetActive(won);
        view.MissionFailed?.SetActive(!won);
        SetupResultPanel(won);
        view.Trampoline?.SetActive(won && _isTrampolinesEnabled);
        view.RestartBtn?.GameObject.SetActive(false);
        view.Garage?.GameObject.SetActive(true);
        view.HomeBtn?.GameObject.SetActive(true);
        HideShowX2Button(true);
        if (won)
        {
            _gameOverType = GameOverType.MissionWin;
            if (IsMilestone(n)) MonitoringActions.EventAchieved(CompletedEvent, n);
            MonitoringActions.GameplayMissionEvent(CompletedEvent, n);
            view.NextBtn?.GameObject.SetActive(true);
            view.TryAgainBtn?.GameObject.SetActive(false);
            view.MissionBonus?.SetActive(true);
            view.MissionReward?.SetActive(_isMissionMapEnabled && _missionRewardCoins > 0);
            if (view.MissionCompletedTxt is { } completed) completed.Value = WithMissionNumber(TextSettingsConst.LocalizationKey_MissionCompleted, n);
            AdvanceProgress();
        }
        else
        {
            _gameOverType = GameOverType.MissionFail;
            MonitoringActions.GameplayMissionFailEvent(FailEvent, GameController.Instance.InGameSceneModel?.missionRateCompleted ?? 0, n);
            view.NextBtn?.GameObject.SetActive(false);
            view.TryAgainBtn?.GameObject.SetActive(true);
            view.MissionBonus?.SetActive(false);
            view.MissionReward?.SetActive(false);
            if (view.MissionFailedTxt is { } failed) failed.Value = WithMissionNumber(TextSettingsConst.LocalizationKey_MissionFailed, n);
        }
        view.AnalyticsScreen?.SendOpenScreen(_gameOverType);
    }

    /// <summary>A localized entry with its "MissionNumber" variable filled.</summary>
    public static string WithMissionNumber(string key, int n) =>
        Localized(key).Replace("{" + TextSettingsConst.Param_MissionNumber + "}", Number(n), StringComparison.Ordinal);

    protected override void ResetTexts(T view)
    {
        base.ResetTexts(view);
        foreach (Text? text in new[] { view.MissionBonusCoinsTxt, view.MissionRewardCoinsTxt, view.MissionBonusCountTxt, view.TrampolineCountTxt })
            HudText.WriteInt(text, 0);
    }

    protected override void WriteFixedTexts(T view, PlayerCurrentLevelModel level)
    {
        base.WriteFixedTexts(view, level);
        string sec = Localized(TextSettingsConst.LocalizationKey_Sec);
        if (view.TrampolineCountTxt is { } trampoline) trampoline.Value = TrampolineCountText(level.TrampolineTimeBonus, sec);
        if (view.MissionBonusCountTxt is { } bonus) bonus.Value = Number(level.MissionBonus) + sec;
    }

    protected static string Seconds(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Count-up: after the high-speed line the mission bonus, then the mission reward, each only when it pays.

    protected override void CreateMissionSteps()
    {
        _actionMissionBonusCoins = MissionBonusCoinsLine;
        _actionMissionRewardCoins = MissionRewardCoinsLine;
    }

    protected override Action? AfterHeightSpeedLine =>
        Level.MissionBonus > 0 ? _actionMissionBonusCoins : _missionRewardCoins > 0 ? _actionMissionRewardCoins : TrampolineStep;

    private void MissionBonusCoinsLine() => CountLine(Level.MissionBonusCoins, ViewLoader.MissionBonusCoinsTxt, true,
        _missionRewardCoins > 0 ? _actionMissionRewardCoins : TrampolineStep);

    private void MissionRewardCoinsLine() => CountLine(_missionRewardCoins, ViewLoader.MissionRewardCoinsTxt, false, TrampolineStep);

    protected static CareerService? Career => CareerService.Instance ?? GameController.Instance.CareerService;
}
