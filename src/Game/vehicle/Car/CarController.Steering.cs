/*
 * Turns driver input into brake torque and a steer angle, once per physics step while the vehicle
 * is not crashed. BrakeStep picks one braking mode for the step. SteeringStep blends the driver's
 * input with an assist that follows the direction of travel, then gives the steering wheels one
 * common angle. Both use the pedal values the engine step has just written, so they must run after
 * it.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>Brakes (hand brake, pivot, anti-lock) and steering (limits, stuck mode, drift and yaw-rate assists).</summary>
public partial class CarController
{
    public SteerConfig Steer { get; set; } = new();
    public float PrevSteerAngle { get; private set; }
    public float CurrentSteerAngle { get; private set; }
    public float WheelMaxSteerAngle { get; private set; }
    public Wheel[] SteeringWheels { get; private set; } = [];
    /// <summary>Anti-lock released a wheel this step.</summary>
    public bool ABSIsActive { get; private set; }

    /// <summary>
    /// The list is built at creation; a wheel whose steering flag changes later is not noticed
    /// until Awake runs again.
    /// </summary>
    private void SetupSteering()
    {
        var steering = new List<Wheel>();
        float max = 0f;
        foreach (Wheel w in Wheels)
        {
            if (!w.IsSteeringWheel) continue;
            steering.Add(w);
            max = MathF.Max(max, MathF.Abs(w.SteerPercent));
        }
        SteeringWheels = steering.ToArray();
        WheelMaxSteerAngle = max;
    }

    private void BrakeStep()
    {
        ABSIsActive = false;
        Wheel[] wheels = Wheels;
        if (InHandBrake)
        {
            foreach (Wheel w in wheels) w.SetHandBrake(true);
        }
        else if (CurrentAcceleration > 0f && CurrentBrake > 0f && CurrentSpeed < 5f)
        {
            // Throttle and brake together at low speed: the drive wheels stay free to spin while
            // the others hold the vehicle.
            foreach (Wheel w in wheels) w.SetBrakeTorque(w.DriveWheel ? 0f : CurrentBrake);
        }
        else if (Steer.ABS > 0f && CurrentBrake > 0f)
        {
            // A stronger setting lets go sooner: ABS 1 releases above a slip of 1.6, ABS 0.5 above
            // 2.2. Slip is tested anew on the next step, so a released wheel is braked again once
            // it grips.
            float release = 2.8f - 1.2f * Steer.ABS;
            foreach (Wheel w in wheels)
            {
                if (w.ForwardSlipNormalized > release)
                {
                    w.SetBrakeTorque(0f);
                    ABSIsActive = true;
                }
                else
                {
                    w.SetBrakeTorque(CurrentBrake);
                }
            }
        }
        else
        {
            foreach (Wheel w in wheels) w.SetBrakeTorque(CurrentBrake);
        }
    }

    private void SteeringStep()
    {
        SteerConfig s = Steer;
        float dt = Time.FixedDeltaTime;
        float va = VelocityAngle;
        float absVa = MathF.Abs(va);
        bool help = absVa > 0.001f && absVa < s.MaxVelocityAngleForHelp && CurrentSpeed > s.MinSpeedForHelp && CurrentGear > 0;

        Vector3 omega = RB.AngularVelocity;
        bool stuck = RB.Velocity.Length() < s.StuckAngleSpeedThreshold;
        float limit = stuck ? s.StuckSteerAngle : s.MaxSteerAngle;

        float baseAngle = 0f;
        if (help)
        {
            // One grounded steering wheel is enough, and the break keeps the assist to a single
            // call per step.
            foreach (Wheel w in SteeringWheels)
            {
                if (!w.IsGrounded) continue;
                HelpAngularVelocity();
                break;
            }
            baseAngle = Math.Clamp(va * s.HelpDriftIntensity, -limit, limit);
        }
        else if (CurrentSpeed < s.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f)
        {
            RB.AngularVelocity = new Vector3(omega.X,
                omega.Y + dt * s.HandBrakeAngularHelpCurve.Evaluate(MathF.Abs(omega.Y)) * HorizontalControl * 5f, omega.Z);
        }

        // With MaxSteerAngle 45, a velocity angle that grew by 2 degrees adds 1. It is applied
        // after the rate limit below, so the wheels keep up with a slide at once.
        float follow = VehicleDirection == 1 ? (va - PrevVelocityAngle) * s.MaxSteerAngle / 90f : 0f;
        float speedFactor = s.EnableSteerLimit && VehicleDirection >= 1 ? s.SteerLimitCurve.Evaluate(CurrentSpeed) : 1f;
        float range = stuck ? limit : speedFactor * s.MaxSteerAngle;
        float target = Math.Clamp(baseAngle + HorizontalControl * range, -limit, limit);

        float prev = PrevSteerAngle, cur = CurrentSteerAngle;
        // True without the assist, or when the last two angles show the wheels already moving
        // towards the velocity angle; it selects the rate curve.
        bool toVelocity = !help || (prev > cur && cur > va) || (prev < cur && cur < va);
        float rate = stuck
            ? 200f
            : (toVelocity ? s.SteerChangeSpeedToVelocity : s.SteerChangeSpeedFromVelocity).Evaluate(MathF.Abs(va - cur));
        PrevSteerAngle = cur;

        // The speed factor narrows the range above and also slows the movement: factor 0.5 with
        // rate 200 at a 0.02 s step allows 2 degrees.
        cur = Mathx.MoveTowards(cur, target, speedFactor * rate * dt);
        CurrentSteerAngle = Math.Clamp(cur + follow, -limit, limit);

        foreach (Wheel w in SteeringWheels) w.SetSteerAngle(CurrentSteerAngle);
    }

    /// <summary>Yaw-rate assist: drift resistance, hand-brake help and the drift-angle limit.</summary>
    public void HelpAngularVelocity()
    {
        SteerConfig s = Steer;
        float dt = Time.FixedDeltaTime;
        Vector3 omega = RB.AngularVelocity;
        float h = HorizontalControl;
        float va = VelocityAngle;
        float a = h * Mathx.Clamp01(CurrentSpeed / s.MaxSpeedForMaxAngularHelp) * dt;

        float extra = 0f;
        if (h * va >= 0f && MathF.Abs(va) < 150f)
        {
            float yaw = RB.AngularVelocity.Y;
            float d = s.DriftResistanceCurve.Evaluate(va < 0f ? yaw : -yaw);
            extra = a * d * Mathx.Clamp01(MathF.Abs(va) / 60f);
        }
        // The hand brake reads the curve at negative keys, while the low-speed spin in
        // SteeringStep reads it at positive ones.
        if (InHandBrake) extra += a * s.HandBrakeAngularHelpCurve.Evaluate(-MathF.Abs(omega.Y));

        float l = s.DriftLimitAngle;
        if (l > 0f && RB.AngularVelocity.Y * -va > 0f && Wheels.Length > 0)
        {
            int grounded = 0;
            foreach (Wheel w in Wheels)
                if (w.IsGrounded) grounded++;
            // With a limit of 40, f is 1 up to 20 degrees of slide, 0.5 at 30 and 0 from 40 on.
            // The test for l above 0 also keeps the divisor from being zero.
            float f = Mathx.Clamp01((MathF.Abs(va) - l) / (0.5f * l - l));
            // With every wheel down and a 0.02 s step, a fifth of the gap is closed per step; with
            // none down the yaw is left alone.
            omega.Y = Mathx.Lerp(omega.Y, omega.Y * f, Mathx.Clamp01(dt * grounded / Wheels.Length * 10f));
        }

        // The driver's share is added after the damping, so the drift limit does not weaken it.
        RB.AngularVelocity = new Vector3(omega.X, omega.Y + extra, omega.Z);
    }
}
