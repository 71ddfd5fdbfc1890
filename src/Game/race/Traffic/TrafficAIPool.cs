namespace Throttlevale.Game.Race;

/// <summary>The per-type pools of traffic cars.</summary>
public class TrafficAIPool
{
}
