using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Vehicles;

/// <summary>
/// A stand-alone wheel collider for vehicles that drive their wheels themselves (the motorbike sample): torques and
/// steering as plain values, and vehicle sub-steps chosen by speed.
/// </summary>
public class WheelCollider : Wheel
{
    private float _speedThreshold = 1000f;
    private int _stepsBelow = 1, _stepsAbove = 1;

    public WheelCollider()
    {
        DriveWheel = true;
        IsSteeringWheel = true;
        HandBrakeWheel = true;
    }

    public float motorTorque { get => MotorTorque; set => SetMotorTorque(value); }

    public float brakeTorque
    {
        get => BrakeTorque;
        set
        {
            MaxBrakeTorque = MathF.Max(MaxBrakeTorque, value);
            SetBrakeTorque(MaxBrakeTorque > 0f ? value / MaxBrakeTorque : 0f);
        }
    }

    public float steerAngle { get => SteerAngle; set => SetSteerAngle(value); }
    public float rpm => RPM;
    public bool isGrounded => IsGrounded;

    /// <summary>Tyre solves per step: <paramref name="stepsBelow"/> below <paramref name="speedThreshold"/>, else <paramref name="stepsAbove"/>.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        _speedThreshold = speedThreshold;
        _stepsBelow = Math.Max(1, stepsBelow);
        _stepsAbove = Math.Max(1, stepsAbove);
    }

    /// <summary>Wheel centre and its turn (steer and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Position;
        Transform frame = AttachedBody?.Transform ?? Transform;
        rotation = frame.Rotation * Mathx.Euler(0f, SteerAngle, 0f);
    }

    internal override void Step(float dt)
    {
        float speed = AttachedBody?.Velocity.Length() ?? 0f;
        Substeps = speed < _speedThreshold ? _stepsBelow : _stepsAbove;
        base.Step(dt);
    }
}
