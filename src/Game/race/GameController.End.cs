using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>The end of a race that the continue popup gives up: status, camera, locked controls, coins, the result.</summary>
public sealed partial class GameController
{
    public const string LogCameraControllerNull = "cameraController is null";

    /// <summary>
    /// Ends the race: the status and crash camera as the payload says, every executor routine stopped, the camera
    /// free to turn, input blocked and the HUD's controls locked, the run's coins, then <c>E_GameOver</c>. Without a
    /// race camera only the camera step is skipped (logged).
    /// </summary>
    public void GameEnd(EndGameData data, PlayersHolderModel playersHolderModel, InGameSceneModel inGameSceneModel, TrafficAIPool trafficAIPool)
    {
        GameEnd(data);
        Executor?.StopAllExecution();
        if (inGameSceneModel.CameraController is { } camera && camera.IsAlive()) camera.ActivePreset.EnableRotation = true;
        else Log.Error(LogCameraControllerNull);
        InputHolder? input = inGameSceneModel.InputController.IsAlive() ? inGameSceneModel.InputController : RaceInput();
        if (input is not null) input.BlockInput = true;
        Dispatcher?.Dispatch(EventGlobal.E_LockAllWithoutAcceleration);
        if (playersHolderModel.MainPlayer is { } player) SetScoreCoins(player.Level);
        Dispatcher?.Dispatch(EventGlobal.E_GameOver, data);
    }
}
