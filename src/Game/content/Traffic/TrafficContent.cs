using Throttlevale.Engine;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Content;

/// <summary>The traffic content: the car templates and each race scene's traffic container with its cars manager.</summary>
public static class TrafficContent
{
    public const string SpawnerName = "TraficAISpawner";
    public const string CarsManagerName = "CarsManager";

    /// <summary>Registers the six car templates (before the settings asset, which lists them).</summary>
    public static void Register() => TrafficTemplates.Register();

    /// <summary>
    /// The race scene's traffic container: its own node is the parent of every traffic car. The scene's cars manager
    /// sits on a child of its own.
    /// </summary>
    public static TraficAISpawnerView BuildSpawner(string raceId)
    {
        var go = new GameObject(SpawnerName);
        TraficAISpawnerView spawner = go.AddComponent<TraficAISpawnerView>();
        spawner.model.parent = go.Transform;
        // Not under the container: clearing the traffic destroys every child of it.
        new GameObject(CarsManagerName).AddComponent<CarsManager>();
        return spawner;
    }
}
