using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The per-kind pools of in-race pop-ups; every race set-up creates them anew for its HUD.</summary>
public class InGameCanvasPool
{
    public readonly Dictionary<InGameCanvasObjectId, ObjectPool<InGameCanvasObjectView>> pools = [];

    /// <summary>
    /// A new pool for the kind (replacing any earlier one) that keeps at most <paramref name="size"/> idle objects;
    /// releasing an object twice throws.
    /// </summary>
    public void Create(InGameCanvasObjectId id, Func<InGameCanvasObjectView> onCreate, Action<InGameCanvasObjectView> onGet,
        Action<InGameCanvasObjectView> onRelease, int size)
    {
        pools[id] = new ObjectPool<InGameCanvasObjectView>(onCreate, onGet, onRelease, null, collectionCheck: true,
            defaultCapacity: 2 * size, maxSize: size);
    }

    /// <summary>The kind's pool; a kind without one throws.</summary>
    public ObjectPool<InGameCanvasObjectView> GetPoolByType(InGameCanvasObjectId type) =>
        pools.TryGetValue(type, out ObjectPool<InGameCanvasObjectView>? pool)
            ? pool
            : throw new ArgumentOutOfRangeException(nameof(type), type, null);

    public void Clear() => pools.Clear();
}
