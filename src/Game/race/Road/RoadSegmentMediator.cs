using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Registers the road segment: it remembers its start and trigger distance.</summary>
public class RoadSegmentMediator : BaseMediator
{
    [Inject] public RoadSegmentView? view;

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
