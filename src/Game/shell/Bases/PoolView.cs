namespace Throttlevale.Game.Shell;

/// <summary>Base of pooled views (traffic cars, in-race pop-ups).</summary>
public abstract class PoolView : BaseView
{
#pragma warning disable IDE1006 // the game's name
    /// <summary>True while the object sits released in its pool.</summary>
    public bool PoolRelease;
#pragma warning restore IDE1006
}
