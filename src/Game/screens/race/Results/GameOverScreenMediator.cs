using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The endless result screen ("CanvasEndlessGameOver", race types Endless and Race): one level-failed panel, no
/// mission lines, restart instead of try again and Next.
/// </summary>
public class GameOverScreenMediator : ResultScreenMediator<GameOverScreenView>
{
    protected override ResultAnalyticsNames Names => ResultAnalyticsNames.Endless;

    protected override bool TrampolineLineSound => false;

    protected override bool HasNext => false;

    protected override void SetupScreen()
    {
        GameOverScreenView view = ViewLoader;
        _gameOverType = GameOverType.GameOver;
        view.LevelFailed?.SetActive(true);
        view.Garage?.GameObject.SetActive(true);
        view.HomeBtn?.GameObject.SetActive(true);
        view.RestartBtn?.GameObject.SetActive(true);
        HideShowX2Button(true);
        view.NextBtn?.GameObject.SetActive(false);
        view.TryAgainBtn?.GameObject.SetActive(false);
        view.Trampoline?.SetActive(_isTrampolinesEnabled);
        view.AnalyticsScreen?.SendOpenScreen(GameOverType.GameOver);
    }

    protected override void ResetTexts(GameOverScreenView view)
    {
        base.ResetTexts(view);
        HudText.WriteInt(view.TrampolineCount, 0);
    }

    protected override void WriteFixedTexts(GameOverScreenView view, PlayerCurrentLevelModel level)
    {
        base.WriteFixedTexts(view, level);
        HudText.WriteInt(view.TrampolineCount, level.TrampolineJumpCount);
    }

    /// <summary>The clean-up, then a random endless map. Nothing calls it.</summary>
    public void LoadNextMission() => LeaveForRace(SceneConst.GetRandomRaceMap());
}
