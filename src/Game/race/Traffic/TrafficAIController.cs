using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>A traffic car's lane driver.</summary>
public class TrafficAIController : Component
{
    /// <summary>The car may still be counted as overtaken; set again whenever the car is placed on a segment.</summary>
    public bool canOvertaking = true;

    public bool CanOvertaking
    {
        get => canOvertaking;
        set => canOvertaking = value;
    }
}
