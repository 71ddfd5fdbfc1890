namespace Throttlevale.Vehicles;

/// <summary>What a vehicle reads of its driver each physics step.</summary>
public interface ICarControl
{
    /// <summary>Throttle, 0..1.</summary>
    float Acceleration { get; }

    /// <summary>Brake, or throttle in reverse gear, 0..1.</summary>
    float BrakeReverse { get; }

    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    float Horizontal { get; }

    /// <summary>Pitch input, -1..1.</summary>
    float Pitch { get; }

    bool HandBrake { get; }
    bool Boost { get; }

    /// <summary>True once the source is gone (its object destroyed).</summary>
    bool IsDestroyed { get; }
}

/// <summary>How speeds per hour are shown.</summary>
public enum MeasurementSystem { Kmh, Mph }

/// <summary>Kit-wide settings.</summary>
public static class VehicleKitSettings
{
    public const float KmhPerUnitPerSecond = 3.6f;
    public const float MphPerUnitPerSecond = 2.2369363f;

    public static MeasurementSystem Measurement { get; set; } = MeasurementSystem.Kmh;

    /// <summary>"kmh" or "mph".</summary>
    public static string MeasurementName => Measurement == MeasurementSystem.Mph ? "mph" : "kmh";

    public static float PerHour(float unitsPerSecond) =>
        unitsPerSecond * (Measurement == MeasurementSystem.Mph ? MphPerUnitPerSecond : KmhPerUnitPerSecond);
}
