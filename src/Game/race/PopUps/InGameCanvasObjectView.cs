using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>A pooled HUD object.</summary>
public class InGameCanvasObjectView : PoolView
{
    public InGameCanvasObjectId id;

    public InGameCanvasObjectId Id => id;
}
