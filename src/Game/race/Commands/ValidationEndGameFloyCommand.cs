using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>
/// First step of the continue sequence: ends the race once. A run already ended fails the sequence, so a second loss
/// (a collision after a time-out) opens no second continue popup; an end already validated passes through.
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
        game.GameEnd(data);
    }
}
