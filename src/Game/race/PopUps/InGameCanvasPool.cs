using Throttlevale.Framework;

namespace Throttlevale.Game.Race;

/// <summary>The per-kind pools of in-race pop-ups.</summary>
public class InGameCanvasPool
{
    private readonly Dictionary<InGameCanvasObjectId, ObjectPool<InGameCanvasObjectView>> pools = [];

    /// <summary>A new pool for the kind, replacing any pool stored before.</summary>
    public void Create(InGameCanvasObjectId id, Func<InGameCanvasObjectView> creation, Action<InGameCanvasObjectView> get,
        Action<InGameCanvasObjectView> release, int size) =>
        pools[id] = new ObjectPool<InGameCanvasObjectView>(creation, get, release, 2 * size, Math.Max(1, size));

    public ObjectPool<InGameCanvasObjectView>? GetPoolByType(InGameCanvasObjectId id) => pools.GetValueOrDefault(id);
}
