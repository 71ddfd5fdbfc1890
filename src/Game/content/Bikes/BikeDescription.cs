using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>The body shape a race bike is built with.</summary>
public enum BikeStyle
{
    Roadster,
    Sport,
    Chopper,
    Naked,
    Tourer,
    Superbike,
    Supermoto,
    CafeRacer,
}

/// <summary>
/// One race bike template: its look (style, colours, proportions) and its tuning. The engine and gearbox numbers
/// are the bike's default document's ("DefaultConfigs/BikeConfigs/" + id).
/// </summary>
public sealed record BikeDescription
{
    public required string Id { get; init; }
    public required BikeStyle Style { get; init; }
    public required Color Paint { get; init; }
    public required Color Accent { get; init; }

    /// <summary>Distance of each axle from the body centre along Z.</summary>
    public float HalfWheelBase { get; init; } = 0.7f;
    public float FrontRadius { get; init; } = 0.32f;
    public float RearRadius { get; init; } = 0.32f;
    public float TyreWidth { get; init; } = 0.12f;
    public float Mass { get; init; } = 200f;

    /// <summary>Seat top above the body centre.</summary>
    public float SeatHeight { get; init; } = 0.3f;
    public float BarWidth { get; init; } = 0.62f;
    /// <summary>Handlebar above the body centre.</summary>
    public float BarHeight { get; init; } = 0.5f;

    // Tuning
    public required float MaxMotorTorque { get; init; }
    public required float MaxRPM { get; init; }
    public required float MainRatio { get; init; }
    public float[] GearsRatio { get; init; } = [2.6f, 1.9f, 1.5f, 1.2f, 1.0f, 0.85f];
    public float ReversGearRatio { get; init; } = 2.8f;

    /// <summary>Torque factor at idle; the curve rises to 1 at <see cref="PeakTorqueKrpm"/>.</summary>
    public float LowTorque { get; init; } = 0.75f;
    public float PeakTorqueKrpm { get; init; } = 5f;

    /// <summary>Lean in degrees at full steering and high speed.</summary>
    public float MaxLean { get; init; } = 40f;
    /// <summary>Share of the steering range left at 30 units per second.</summary>
    public float SteerAtSpeed { get; init; } = 0.1f;
}
