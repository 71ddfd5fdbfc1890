using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>First step at the end of the countdown: the HUD stops rolling the bike on its own.</summary>
public class StopBikeAutoMoveCommand : BaseCommand
{
    static StopBikeAutoMoveCommand()
    {
        EngineRuntime.Resetting += () => OnStopGameBikeAutoMove = null;
    }

    public static event Action? OnStopGameBikeAutoMove;

    public override void Execute() => OnStopGameBikeAutoMove?.Invoke();
}

/// <summary>Gives the player the bike: the input holder's block off (and, in a competition, the opponents' drivers on).</summary>
public class UnblockBikeInputCommand : BaseCommand
{
    public override void Execute()
    {
        GameController game = GameController.Instance;
        InGameSceneModel model = game.InGameSceneModel;
        if (game.RaceInput() is { } holder) holder.BlockInput = false;
        if (UIController.RaceType != RaceType.Competition) return;
        foreach (Vehicle.OpponentControllerView opponent in model.Opponents)
            if (opponent.IsAlive() && opponent.CustomRaceAIController is { } driver) driver.isActive = true;
    }
}

/// <summary>Tells the HUD to unlock all its controls.</summary>
public class DispatchUnlockAccelerationHudCommand : BaseCommand
{
    public override void Execute() => dispatcher?.Dispatch(EventGlobal.E_UnlockAllAcceleration);
}

/// <summary>Last step at the end of the countdown: shows the accelerate hint when the race has an active one.</summary>
public class DriveHintsAccelerateShowCommand : BaseCommand
{
    public override void Execute() => EngineObject.FindFirstObjectByType<Screens.DriveHintsAccelerateView>()?.Show();
}

/// <summary>Sets the race status to InGame; bound to no event.</summary>
public class GameStatusInGameCommand : BaseCommand
{
    public override void Execute() => GameController.Instance.GameModel.SetGameStatus(GameStatus.InGame);
}
