using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Restarting the current race.</summary>
public sealed partial class GameController
{
    /// <summary>Restarts the current race; for now by loading its scene again behind the loading screen.</summary>
    public void RestartGame()
    {
        ShowPreloader(false);
        RaiseGameRestart();
        Executor?.StopAllExecution();
        LoadGameScene(SceneManager.ActiveScene.Name);
    }
}
