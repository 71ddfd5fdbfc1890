using Throttlevale.Framework;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>Mediator base of the in-race views: listener hooks around the view's load and removal.</summary>
public abstract class InGameMediator<T> : BaseMediator where T : InGameView
{
    [Inject] public T ViewLoader = null!;

    public override void PreRegister()
    {
    }

    public override void OnRegister()
    {
        RemoveListener();
        AddListener();
        ViewLoader.LoadView();
    }

    public override void OnRemove()
    {
        RemoveListener();
        ViewLoader.RemoveView();
    }

    protected virtual void AddListener()
    {
    }

    protected virtual void RemoveListener()
    {
    }

    /// <summary>Shows the event's integer payload as the score.</summary>
    public void MainPlayerUpdateScore(IEvent<EventGlobal> evt) => ViewLoader.MainPlayerUpdateScore((int)evt.Data!);
}
