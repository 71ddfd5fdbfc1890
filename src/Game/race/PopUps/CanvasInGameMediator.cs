/*
 * Forwards the mediator's register and remove calls to the canvas view, which is looked up afresh
 * each time.
 */
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

public class CanvasInGameMediator : BaseMediator
{
    private CanvasInGameView? View => GetComponent<CanvasInGameView>();

    public override void OnRegister()
    {
        base.OnRegister();
        View?.LoadView();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        View?.RemoveView();
    }
}
