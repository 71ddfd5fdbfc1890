namespace Throttlevale.Game.Race;

/// <summary>The traffic car's lane driver component.</summary>
public class TrafficAIController : RaceAIControlExt
{
}
