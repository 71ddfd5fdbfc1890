using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>The AI opponent driver: a kit AI control whose acceleration and steering an opponent rider follows.</summary>
public class CustomRaceAIController : BaseAIControl
{
}
