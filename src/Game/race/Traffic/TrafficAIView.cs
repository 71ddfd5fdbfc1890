using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One pooled traffic car, on the car template's root.</summary>
public class TrafficAIView : PoolView
{
    public TrafficAIController? controller;

    public TrafficAIController? Controller => controller;
}
