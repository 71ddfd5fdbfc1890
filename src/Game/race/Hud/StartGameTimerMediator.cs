using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Holds the start countdown view; the countdown's logic lives in the view.</summary>
public class StartGameTimerMediator : BaseMediator
{
    public StartGameTimerView? view;

    public override void OnRegister()
    {
        base.OnRegister();
        view = GetComponent<StartGameTimerView>();
    }
}
