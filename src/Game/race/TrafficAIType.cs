namespace Throttlevale.Game.Race;

/// <summary>The traffic car kinds; the car templates are named after them.</summary>
public enum TrafficAIType
{
    None = 0,
    Pickup_4x4 = 1,
    Coupe_Stock = 2,
    Sport_Race = 3,
    Sport_Race_Alt = 4,
    Sport_Stock = 5,
    Truck = 6,
}
