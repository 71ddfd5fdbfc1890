using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Loads and removes its score pop-up with the registration; it listens to nothing.</summary>
public class InGameScoreValueMediator : BaseMediator
{
    private InGameScoreValueView? View => GetComponent<InGameScoreValueView>();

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

    public void AddListener()
    {
    }

    public void RemoveListener()
    {
    }
}
