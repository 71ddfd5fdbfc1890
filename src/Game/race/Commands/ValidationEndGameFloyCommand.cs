using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// First step of the continue sequence: ends the run once. A run already ended fails the sequence, so a second loss
/// (a collision after a time-out) opens no second continue popup; an end already validated passes through. It only
/// sets the status and the crash camera and throws the rider; the full race end comes later.
/// </summary>
public class ValidationEndGameFloyCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData?.Data is not EndGameData data || data.IsGameOverComplete) return;
        GameController game = GameController.Instance;
        if (game.GameModel.GameStatus == GameStatus.GameEnd)
        {
            Fail();
            return;
        }
        game.GameModel.SetGameStatus(GameStatus.GameEnd);
        PlayerControllerView? view = game.PlayersHolderModel.MainPlayer?.ControllerView;
        if (!view.IsAlive() || !(view!.bikeController.IsAlive() || view.carController.IsAlive())) return;
        view.SetCrashCamera(data.IsCrashCameraEnable);
        if (data.IsFly) view.SetRugdoll(true, GameController.CrashSpeed(view));
    }
}
