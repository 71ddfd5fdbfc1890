namespace Throttlevale.Game.Shell;

/// <summary>A screen view whose load and removal run its listener hooks; the result screens override them.</summary>
public class DialogScreenView : BaseView
{
    public virtual void LoadView() => AddListener();

    public virtual void RemoveView() => RemoveListener();

    protected virtual void AddListener()
    {
    }

    protected virtual void RemoveListener()
    {
    }
}
