using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>Mediator base of the result screens: listener hooks around the view's load and removal.</summary>
public abstract class EndGameScreenMediator<T> : BaseMediator where T : DialogScreenView
{
    [Inject] public T ViewLoader = null!;

    public override void PreRegister()
    {
    }

    public override void OnRegister()
    {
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
}
