using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Race-flow members used by the end-of-race screens and the coin-paid continue.</summary>
public sealed partial class GameController
{
    /// <summary>Revives the crashed player after a continue: the pause is cleared and the race runs again.</summary>
    public void RecoveryPlayer()
    {
        UIController.Instance.SetPause(false);
        GameModel.SetGameStatus(GameStatus.InGame);
    }
}
