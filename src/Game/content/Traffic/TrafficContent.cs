using Throttlevale.Engine;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Content;

/// <summary>The race scenes' traffic content.</summary>
public static class TrafficContent
{
    /// <summary>The scene's traffic container object.</summary>
    public static TraficAISpawnerView BuildSpawner(string raceId) => new GameObject("TraficSpawner").AddComponent<TraficAISpawnerView>();
}
