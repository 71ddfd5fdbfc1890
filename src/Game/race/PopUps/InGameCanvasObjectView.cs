using System.Numerics;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>A pooled HUD object; it goes back to the pool of its own kind.</summary>
public class InGameCanvasObjectView : PoolView
{
    public InGameCanvasObjectId id;

    public InGameCanvasObjectId Id => id;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public InGameCanvasPool InGameCanvasPool => GameController.Instance.InGameCanvasPool;

    public virtual void LoadView()
    {
    }

    public virtual void RemoveView()
    {
    }

    public void ReturnToPool() => InGameCanvasPool.GetPoolByType(id).Release(this);
}
