using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The per-kind pools of traffic cars.</summary>
public class TrafficAIPool
{
    private readonly Dictionary<TrafficAIType, ObjectPool<TrafficAIView>> _pools = [];

    /// <summary>A new pool for the kind (capacity 2 x size, at most size kept), replacing any pool stored before.</summary>
    public void Create(TrafficAIType type, Func<TrafficAIView> creation, Action<TrafficAIView> get, Action<TrafficAIView> release, int size)
    {
        _pools[type] = new ObjectPool<TrafficAIView>(creation, get, release, null, collectionCheck: false, defaultCapacity: 2 * size,
            maxSize: Math.Max(1, size));
    }

    /// <summary>The kind's pool, or none.</summary>
    public ObjectPool<TrafficAIView>? GetPoolByType(TrafficAIType type) => _pools.GetValueOrDefault(type);

    /// <summary>Forgets every pool.</summary>
    public void Clear() => _pools.Clear();
}
