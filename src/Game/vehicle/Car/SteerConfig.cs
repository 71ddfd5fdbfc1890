using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>Steering, brake-assist and traction tuning of a vehicle.</summary>
[Serializable]
public class SteerConfig
{
    public float StuckSteerAngle = 90f;
    public float StuckAngleSpeedThreshold = 0.1f;
    public float MaxSteerAngle = 25f;
    public bool EnableSteerLimit = true;
    /// <summary>Share of the steering range over speed.</summary>
    public AnimationCurve SteerLimitCurve = new(new Keyframe(0f, 1f), new Keyframe(100f, 1f));
    /// <summary>Degrees per second over the gap to the velocity angle, steering toward it.</summary>
    public AnimationCurve SteerChangeSpeedToVelocity = new(new Keyframe(0f, 150f), new Keyframe(90f, 150f));
    /// <summary>Degrees per second over the gap to the velocity angle, steering away from it.</summary>
    public AnimationCurve SteerChangeSpeedFromVelocity = new(new Keyframe(0f, 100f), new Keyframe(90f, 100f));
    public float MaxVelocityAngleForHelp = 120f;
    public float MinSpeedForHelp = 1.5f;
    public float HelpDriftIntensity = 0.8f;
    public AnimationCurve HandBrakeAngularHelpCurve = new(new Keyframe(0f, 0f), new Keyframe(10f, 0f));
    public AnimationCurve DriftResistanceCurve = new(new Keyframe(-10f, 0f), new Keyframe(10f, 0f));
    public float MaxSpeedForMaxAngularHelp = 20f;
    public float DriftLimitAngle;
    /// <summary>Anti-lock strength; 0 is off.</summary>
    public float ABS;
    /// <summary>Traction-control strength; 0 is off.</summary>
    public float TCS;

    /// <summary>Copies every field but the two stuck values; curves by reference.</summary>
    public void Initialize(SteerConfig other)
    {
        MaxSteerAngle = other.MaxSteerAngle;
        EnableSteerLimit = other.EnableSteerLimit;
        SteerLimitCurve = other.SteerLimitCurve;
        SteerChangeSpeedToVelocity = other.SteerChangeSpeedToVelocity;
        SteerChangeSpeedFromVelocity = other.SteerChangeSpeedFromVelocity;
        MaxVelocityAngleForHelp = other.MaxVelocityAngleForHelp;
        MinSpeedForHelp = other.MinSpeedForHelp;
        HelpDriftIntensity = other.HelpDriftIntensity;
        HandBrakeAngularHelpCurve = other.HandBrakeAngularHelpCurve;
        DriftResistanceCurve = other.DriftResistanceCurve;
        MaxSpeedForMaxAngularHelp = other.MaxSpeedForMaxAngularHelp;
        DriftLimitAngle = other.DriftLimitAngle;
        ABS = other.ABS;
        TCS = other.TCS;
    }
}
