/*
 * Lets events show or hide the loading screen by forwarding to GameController, without opening a
 * screen through the inherited methods.
 */
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>Base of the loading-screen commands, which forward to the game controller.</summary>
public abstract class UIPreloaderCommand : UIScreenShowCommand
{
}

/// <summary>
/// Makes the same HidePreloader call as UIPreloaderHideCommand, so both hide the screen
/// identically.
/// </summary>
public class UIPreloaderHideFadeCommand : UIPreloaderCommand
{
    public override void Execute() => GameController.Instance.HidePreloader();
}

public class UIPreloaderShowCommand : UIPreloaderCommand
{
    public override void Execute() => GameController.Instance.ShowPreloader(false);
}

public class UIPreloaderHideCommand : UIPreloaderCommand
{
    public override void Execute() => GameController.Instance.HidePreloader();
}
