using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>Opens the start countdown on the camera and sets the race HUD up.</summary>
public class UIStartGameTimeShowCommand : UIScreenShowCommand
{
    public override int CanvasDistance => DialogDistanceConst.START_GAME_TIMER;

    public override void Execute()
    {
        GameObject? screen = ShowScreenWithCamera(DialogNamesConst.CANVAS_START_GAME_TIMER);
        bool isMission = UIController.RaceType is RaceType.Challenge or RaceType.Career;
        screen?.GetComponent<StartGameTimerView>()?.StartTimer(isMission);
        EngineObject.FindFirstObjectByType<GameHUDMediator>(includeInactive: true)?.SetupView();
        EngineObject.FindFirstObjectByType<FPSView>(includeInactive: true)?.SetSettings(GameController.Instance.SettingsModel);
    }
}

/// <summary>Uses up one continue and, while the run is ending, opens the continue popup.</summary>
public class ShowContinueCommand : UIScreenShowCommand
{
    public override void Execute()
    {
        if (GameController.Instance.PlayersHolderModel?.MainPlayer is { } player) player.EndlessModeContinueLeft--;
        if (GameModel.GameStatus != GameStatus.GameEnd) return;
        MonitoringActions.GameplayScreenOpened(string.Format(MonitoringActions.SrcScreenFmtContinue, UIController.Mode));
        ShowScreenWithCamera<ContinueView>(DialogNamesConst.CONTINUE);
    }
}

/// <summary>Opens the result screen of the race type, or the mission-finish interlude after a won mission.</summary>
public class UIGameOverScreenShowCommand : UIScreenShowCommand
{
    public override void Execute()
    {
        RaceType raceType = UIController.RaceType;
        UIController.LastMissionIsWin = raceType != RaceType.Endless && eventData?.Data is EndGameData { IsMissionComplete: true };
        bool finish = UIController.LastMissionIsWin && UIController.Instance.IsMissionFinishEnabled;
        switch (raceType)
        {
            case RaceType.Challenge when finish:
            case RaceType.Career when finish:
                // The traffic stays until the interlude raises the mission's completion.
                ShowScreenWithCamera<MissionFinishView>(DialogNamesConst.FINISH_MISSION);
                return;
            case RaceType.Challenge:
                ShowScreenWithCamera<MissionGameOverScreenView>(DialogNamesConst.GAME_OVER_MISSION);
                break;
            case RaceType.Career:
                ShowScreenWithCamera<CareerGameOverScreenView>(DialogNamesConst.GAME_OVER_CAREER);
                break;
            case RaceType.Endless:
            case RaceType.Race:
                ShowScreenWithCamera<GameOverScreenView>(DialogNamesConst.GAME_OVER_ENDLESS);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(raceType), raceType, null);
        }
        GameController game = GameController.Instance;
        game.ClearAIPool(game.InGameSceneModel, game.TrafficAIPool);
    }
}

/// <summary>After the mission-finish interlude: the mission's result screen, then the traffic is cleared.</summary>
public class UIMissionCompleteCommand : UIScreenShowCommand
{
    public override void Execute()
    {
        RaceType raceType = UIController.RaceType;
        switch (raceType)
        {
            case RaceType.Challenge:
                ShowScreenWithCamera<MissionGameOverScreenView>(DialogNamesConst.GAME_OVER_MISSION);
                break;
            case RaceType.Career:
                ShowScreenWithCamera<CareerGameOverScreenView>(DialogNamesConst.GAME_OVER_CAREER);
                break;
            case RaceType.Endless:
            case RaceType.Race:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(raceType), raceType, null);
        }
        GameController game = GameController.Instance;
        game.ClearAIPool(game.InGameSceneModel, game.TrafficAIPool);
    }
}

/// <summary>Opens the win screen on the camera and plays "Win".</summary>
public class UIYouWonScreenShowCommand : UIScreenShowCommand
{
    public const string WinSound = "Win";

    /// <summary>Gives the sound controller; without one, the application's sound controller plays.</summary>
    public ISoundExecutor? SoundExecutor { get; set; }

    public override void Execute()
    {
        ShowScreenWithCamera(DialogNamesConst.YOU_WON);
        SoundController? sound = SoundExecutor is null ? SoundController.Instance : SoundExecutor.Controller;
        sound?.PlaySound(WinSound, 1f);
    }
}

/// <summary>Re-applies the stored control type to the race HUD.</summary>
public class UpdateControlTypeCommand : BaseCommand
{
    private GameHUDMediator? _gameHUDMediator;

    public override void Execute()
    {
        if (_gameHUDMediator is null || !_gameHUDMediator.IsAlive() || !_gameHUDMediator.GameObject.IsAlive())
            _gameHUDMediator = EngineObject.FindFirstObjectByType<GameHUDMediator>();
        _gameHUDMediator?.SetGameControlType();
    }
}

/// <summary>Marks that no race is running.</summary>
public class GameStatusNoneCommand : BaseCommand
{
    public override void Execute() => GameController.Instance.GameModel.SetGameStatus(GameStatus.None);
}
