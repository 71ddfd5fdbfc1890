/*
 * Holds a vehicle's engine and gearbox tuning as plain mutable fields whose defaults stand until a
 * caller overwrites them. The two classes don't refer to each other. In both, Initialize
 * overwrites an existing instance from another one of the same type, without checking ranges or
 * how values relate. The copy lists are written by hand, so a newly added field needs its own line
 * there, or the target silently keeps its old value.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>Engine tuning of a vehicle.</summary>
[Serializable]
public class EngineConfig
{
    public float MaxMotorTorque = 150f;
    /// <summary>Torque factor over engine speed in thousands of rpm.</summary>
    public AnimationCurve MotorTorqueFromRpmCurve = new(new Keyframe(0f, 1f), new Keyframe(10f, 1f));
    /// <summary>
    /// The defaults keep an order that nothing here enforces: MinRPM 700, TargetCutOffRPM 6400,
    /// RPMToNextGear 6500, CutOffRPM 6800, MaxRPM 7000. Check the neighbours when changing one.
    /// </summary>
    public float MaxRPM = 7000f;
    public float MinRPM = 700f;
    public float RPMEngineToRPMWheelsFast = 15f;
    public float RPMEngineToRPMWheelsSlow = 4f;
    /// <summary>0: no limit.</summary>
    public float SpeedLimit;
    public float CutOffRPM = 6800f;
    public float TargetCutOffRPM = 6400f;
    public float CutOffTime = 0.1f;
    public bool EnableTurbo;
    public float TurboIncreaseSpeed = 3f;
    public float TurboDecreaseSpeed = 10f;
    public float TurboAdditionalTorque = 0.2f;
    public bool EnableBoost;
    public float BoostAmount = 2f;
    public float BoostAdditionalPower = 1f;
    public float ProbabilityBackfire = 0.2f;
    public float RPMToNextGear = 6500f;
    public float RPMToPrevGearDiff = 500f;

    /// <summary>Copies every field; the curve by reference.</summary>
    public void Initialize(EngineConfig other)
    {
        // A null argument throws on this first read, before a field has changed.
        MaxMotorTorque = other.MaxMotorTorque;
        // Both configs now hold the same curve object, so editing its keys through one shows in
        // the other; assigning a new curve affects one only.
        MotorTorqueFromRpmCurve = other.MotorTorqueFromRpmCurve;
        MaxRPM = other.MaxRPM;
        MinRPM = other.MinRPM;
        RPMEngineToRPMWheelsFast = other.RPMEngineToRPMWheelsFast;
        RPMEngineToRPMWheelsSlow = other.RPMEngineToRPMWheelsSlow;
        SpeedLimit = other.SpeedLimit;
        CutOffRPM = other.CutOffRPM;
        TargetCutOffRPM = other.TargetCutOffRPM;
        CutOffTime = other.CutOffTime;
        EnableTurbo = other.EnableTurbo;
        TurboIncreaseSpeed = other.TurboIncreaseSpeed;
        TurboDecreaseSpeed = other.TurboDecreaseSpeed;
        TurboAdditionalTorque = other.TurboAdditionalTorque;
        EnableBoost = other.EnableBoost;
        BoostAmount = other.BoostAmount;
        BoostAdditionalPower = other.BoostAdditionalPower;
        ProbabilityBackfire = other.ProbabilityBackfire;
        RPMToNextGear = other.RPMToNextGear;
        RPMToPrevGearDiff = other.RPMToPrevGearDiff;
    }
}

/// <summary>Gearbox tuning of a vehicle.</summary>
[Serializable]
public class GearboxConfig
{
    public float ChangeUpGearTime = 0.3f;
    public float ChangeDownGearTime = 0.2f;
    public bool AutomaticGearBox = true;
    /// <summary>Forward gears, first gear first.</summary>
    public float[] GearsRatio = [3.5f, 2.2f, 1.5f, 1.1f, 0.9f];
    public float MainRatio = 3.4f;
    public bool HasRGear = true;
    public float ReversGearRatio = 3.2f;

    /// <summary>Copies every field; the array by reference.</summary>
    public void Initialize(GearboxConfig other)
    {
        ChangeUpGearTime = other.ChangeUpGearTime;
        ChangeDownGearTime = other.ChangeDownGearTime;
        AutomaticGearBox = other.AutomaticGearBox;
        // Writing an element through either config changes the gears of both; assign a fresh array
        // to give one vehicle its own ratios.
        GearsRatio = other.GearsRatio;
        MainRatio = other.MainRatio;
        HasRGear = other.HasRGear;
        ReversGearRatio = other.ReversGearRatio;
    }
}
