namespace Throttlevale.Vehicles;

/// <summary>
/// How a racing driver steers, regulates its speed, watches for obstacles with rays and gets itself unstuck.
/// Speeds are per hour; distances in world units; times in seconds.
/// </summary>
public class RaceAIConfig : BaseAIConfig
{
    public RaceAIConfig()
    {
        OffsetToTargetPoint = 6f;
        SpeedFactorToTargetPoint = 0.08f;
    }

    /// <summary>How far ahead of the progress point the turn prediction looks.</summary>
    public float OffsetTurnPrediction { get; set; } = 20f;

    /// <summary>Extra turn-prediction look-ahead per unit of speed.</summary>
    public float SpeedFactorToTurnPrediction { get; set; } = 0.2f;

    /// <summary>Angle to the turn-prediction point, in degrees, at which the driver slows to its minimum speed.</summary>
    public float LookAngleSppedFactor { get; set; } = 45f;

    public float MinSpeed { get; set; } = 40f;
    public float MaxSpeed { get; set; } = 220f;

    /// <summary>Scales the steering input computed from the angle to the aim point.</summary>
    public float SetSteerAngleMultiplayer { get; set; } = 1f;

    /// <summary>Seconds stuck before the driver reverses (or is reset).</summary>
    public float ReverseWaitTime { get; set; } = 2f;

    /// <summary>A second stall sooner than this after the last reverse resets the vehicle instead.</summary>
    public float BetweenReverseTimeForReset { get; set; } = 6f;

    /// <summary>Seconds of reversing.</summary>
    public float ReverseTime { get; set; } = 1.5f;

    /// <summary>0..1: how little the driver slows for the obstacle ahead (0 follows it at its speed).</summary>
    public float Aggressiveness { get; set; }

    /// <summary>Length of the forward rays.</summary>
    public float ObstacleHitDistance { get; set; } = 30f;

    /// <summary>Height of the ray origins above the vehicle's origin.</summary>
    public float HitPointHeight { get; set; } = 0.6f;

    /// <summary>How fast the sideways dodge offset changes.</summary>
    public float ChangeHorizontalOffsetSpeed { get; set; } = 4f;

    /// <summary>Sideways margin of the two outer forward rays beyond the vehicle's sides.</summary>
    public float OffsetForMainHitPoints { get; set; } = 0.2f;

    /// <summary>How much the outer forward rays splay outwards.</summary>
    public float OffsetForMainHitDirections { get; set; } = 0.5f;

    /// <summary>Sideways margin of the two rear rays beyond the vehicle's sides.</summary>
    public float OffsetForAdditionalHitPoints { get; set; } = 0.6f;

    /// <summary>Seconds between forward ray updates.</summary>
    public float MainHitDellayTime { get; set; } = 0.1f;

    /// <summary>Seconds between rear ray updates.</summary>
    public float AdditionalHitDellayTime { get; set; } = 0.2f;
}
