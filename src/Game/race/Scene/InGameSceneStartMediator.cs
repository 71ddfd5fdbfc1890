using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The race scene start's mediator: it loads and removes its view and does nothing else.</summary>
public class InGameSceneStartMediator : BaseMediator
{
    [Inject] public InGameSceneStartView? view;

    public override void OnRegister()
    {
        base.OnRegister();
        view?.LoadView();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        view?.RemoveView();
    }
}
