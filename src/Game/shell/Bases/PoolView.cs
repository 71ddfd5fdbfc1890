namespace Throttlevale.Game.Shell;

/// <summary>Base of the pooled views (traffic cars, in-race pop-ups).</summary>
public abstract class PoolView : BaseView
{
    /// <summary>True while the object rests in its pool, false while it is in use.</summary>
    public bool PoolRelease;
}
