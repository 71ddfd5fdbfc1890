using Throttlevale.Game.Race;

namespace Throttlevale.Game.Content;

/// <summary>The body style of a traffic car template.</summary>
public enum TrafficBodyStyle
{
    Pickup,
    Coupe,
    Wedge,
    Fastback,
    Saloon,
    BoxLorry,
}

/// <summary>Size and style of one traffic car kind; the model faces +Z with its ground point at the origin.</summary>
public sealed record TrafficCarShape(TrafficAIType Kind, TrafficBodyStyle Style, float Length, float Width, float Height,
    float WheelRadius, float GroundClearance, int Axles = 2)
{
    /// <summary>The six kinds in enum order.</summary>
    public static readonly IReadOnlyList<TrafficCarShape> All =
    [
        new(TrafficAIType.Pickup_4x4, TrafficBodyStyle.Pickup, 5.3f, 2.0f, 1.9f, 0.44f, 0.42f),
        new(TrafficAIType.Coupe_Stock, TrafficBodyStyle.Coupe, 4.3f, 1.8f, 1.38f, 0.33f, 0.2f),
        new(TrafficAIType.Sport_Race, TrafficBodyStyle.Wedge, 4.5f, 1.96f, 1.12f, 0.34f, 0.12f),
        new(TrafficAIType.Sport_Race_Alt, TrafficBodyStyle.Fastback, 4.6f, 1.9f, 1.3f, 0.34f, 0.15f),
        new(TrafficAIType.Sport_Stock, TrafficBodyStyle.Saloon, 4.85f, 1.84f, 1.48f, 0.34f, 0.2f),
        new(TrafficAIType.Truck, TrafficBodyStyle.BoxLorry, 8.6f, 2.5f, 3.6f, 0.52f, 0.5f, 3),
    ];
}
