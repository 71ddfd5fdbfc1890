namespace Throttlevale.Game.Race;

/// <summary>The per-type pools of traffic cars.</summary>
public class TrafficAIPool
{
    private readonly Dictionary<TrafficAIType, object> _pools = [];

    /// <summary>Forgets every pool.</summary>
    public void Clear() => _pools.Clear();
}
