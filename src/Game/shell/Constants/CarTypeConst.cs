using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>Names of the traffic car templates.</summary>
public static class CarTypeConst
{
    public const string Sport_Race = "Sport_Race";
    public const string Pickup_4x4 = "Pickup_4x4";
    public const string Coupe_Stock = "Coupe_Stock";
    public const string Sport_Stock = "Sport_Stock";
    public const string Sport_Race_Alt = "Sport_Race_Alt";
    public const string Truck = "Truck";

    /// <summary>The car kind of a template name (exact, case-sensitive); None for any other text.</summary>
    public static TrafficAIType GetCarTypeEnum(string? carType) => carType switch
    {
        Sport_Race => TrafficAIType.Sport_Race,
        Pickup_4x4 => TrafficAIType.Pickup_4x4,
        Coupe_Stock => TrafficAIType.Coupe_Stock,
        Sport_Stock => TrafficAIType.Sport_Stock,
        Sport_Race_Alt => TrafficAIType.Sport_Race_Alt,
        Truck => TrafficAIType.Truck,
        _ => TrafficAIType.None,
    };
}
