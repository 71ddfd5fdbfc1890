/*
 * Checks the car's steering angle, drift and yaw assists, brakes, anti-lock and pivot help against
 * values worked out by hand. SettledCar gives a car resting on the floor for tests that need wheel
 * contact, while CarRig.Floating gives one in the air, where tyre forces cannot disturb the
 * velocity a test has set. Inputs go in through the TestDriver, and the result is read from the
 * car or its wheels after a known number of 0.02 s steps.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class SteeringBrakeTests : HostedTest
{
    public SteeringBrakeTests()
    {
        Host.FrameSeconds = 0.02;
        CarRig.Floor();
    }

    /// <summary>
    /// Returns a car that has had 100 steps, or two seconds, to come to rest. The optional callback
    /// runs during the build, after the automatic gearbox is switched off, so it can override that
    /// too.
    /// </summary>
    private (CarController car, TestDriver driver) SettledCar(Action<CarController>? configure = null)
    {
        var rig = CarRig.Car(new Vector3(0f, 0.7f, 0f), c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            configure?.Invoke(c);
        });
        Host.Step(100);
        return rig;
    }

    /// <summary>
    /// 200 degrees per second is 4 degrees a step: 10 steps give 40, and 30 steps could give 120
    /// but stop at 90 times the input, so half input ends at 45.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 4f)]
    [InlineData(10, -1f, -40f)]
    [InlineData(30, 1f, 90f)]
    [InlineData(30, 0.5f, 45f)]
    public void At_a_standstill_the_wheels_turn_to_the_stuck_angle_at_200_degrees_per_second(int steps, float input, float expected)
    {
        var (car, driver) = SettledCar();
        driver.Horizontal = input;
        Host.Step(steps);
        Assert.Equal(expected, car.CurrentSteerAngle, 0.01f);
        Assert.All(car.SteeringWheels, w => Assert.Equal(expected, w.SteerAngle, 0.01f));
        Assert.All(car.Wheels.Where(w => !w.IsSteeringWheel), w => Assert.Equal(0f, w.SteerAngle));
    }

    // Straight at speed 10, no drift: the range is the curve's share of 25 degrees, the rate 150 deg/s times that share.
    [Theory]
    [InlineData(1f, 5, 15f)]
    [InlineData(1f, 20, 25f)]
    [InlineData(0.4f, 5, 6f)]
    [InlineData(0.4f, 20, 10f)]
    public void Moving_forward_the_steering_range_and_rate_follow_the_limit_curve(float share, int steps, float expected)
    {
        var (car, driver) = CarRig.Floating(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            // A flat curve gives the same share at any speed. Share 0.4 allows 10 degrees at 60
            // degrees per second, or 1.2 a step: 5 steps reach 6, and 20 steps would reach 24 but
            // stop at 10.
            c.Steer.SteerLimitCurve = CarRig.Flat(share);
        });
        car.RB.Velocity = new Vector3(0f, 0f, 10f);
        // One step without input lets the car register its forward speed before the steering
        // starts, so the standstill range does not apply.
        Host.Step();
        driver.Horizontal = 1f;
        Host.Step(steps);
        Assert.Equal(expected, car.CurrentSteerAngle, 0.01f);
    }

    // Sliding at speed 10 with no input: in a forward gear the wheels steer into the slide by 0.8 of the velocity angle.
    [Theory]
    [InlineData(1, 30f, 24f)]
    [InlineData(2, -20f, -16f)]
    [InlineData(1, 40f, 25f)]    // clamped to the steering limit
    [InlineData(1, 150f, 0f)]    // beyond MaxVelocityAngleForHelp
    [InlineData(0, 30f, 0f)]
    [InlineData(-1, 30f, 0f)]
    public void Drift_assist_steers_into_the_slide_in_forward_gears(int gear, float velocityAngle, float expected)
    {
        // With the automatic gearbox off, the gear set below is not changed by the car during the
        // 60 steps.
        var (car, _) = CarRig.Floating(c => c.Gearbox.AutomaticGearBox = false);
        car.CurrentGear = gear;
        float rad = velocityAngle * Mathx.Deg2Rad;
        // The angle is measured from +Z towards +X, hence sine on X and cosine on Z. At 30 degrees
        // the assist asks for 24; at 40 it asks for 32 and is cut to 25.
        car.RB.Velocity = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * 10f;
        Host.Step(60);
        Assert.Equal(velocityAngle, car.VelocityAngle, 0.5f);
        Assert.Equal(expected, car.CurrentSteerAngle, 0.05f);
    }

    [Fact]
    public void Yaw_assist_needs_a_grounded_steering_wheel()
    {
        var (car, driver) = CarRig.Floating(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            // A strong curve and a slide of 0.5 radians, about 29 degrees, would make a wrongly
            // applied assist show up clearly in the yaw rate.
            c.Steer.DriftResistanceCurve = CarRig.Flat(50f);
        });
        car.CurrentGear = 1;
        car.RB.Velocity = new Vector3(MathF.Sin(0.5f), 0f, MathF.Cos(0.5f)) * 10f;
        driver.Horizontal = 1f;
        Host.Step(10);
        Assert.Equal(0f, car.RB.AngularVelocity.Y, 0.001f);
    }

    [Fact]
    public void Hand_brake_holds_only_the_hand_brake_wheels_fully_whatever_the_brake_input()
    {
        var (car, driver) = SettledCar();
        driver.HandBrake = true;
        // Half brake is pressed as well, to show that it neither weakens the hand-brake wheels nor
        // reaches the others.
        driver.BrakeReverse = 0.5f;
        Host.Step();
        foreach (Wheel w in car.Wheels) Assert.Equal(w.HandBrakeWheel ? w.MaxBrakeTorque : 0f, w.BrakeTorque);
    }

    [Theory]
    [InlineData(1f, 0.6f, true)]    // both pedals below speed 5: only the free wheels brake
    [InlineData(0f, 0.5f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 0f, false)]
    public void Brake_input_is_a_share_of_each_wheels_brake_torque(float accelerator, float brake, bool pivot)
    {
        var (car, driver) = SettledCar();
        driver.Acceleration = accelerator;
        driver.BrakeReverse = brake;
        Host.Step();
        foreach (Wheel w in car.Wheels)
            Assert.Equal(pivot && w.DriveWheel ? 0f : brake * w.MaxBrakeTorque, w.BrakeTorque, 0.01f);
    }

    [Fact]
    public void Hand_brake_is_ignored_while_control_is_blocked()
    {
        var (car, driver) = SettledCar();
        car.BlockControl = true;
        driver.HandBrake = true;
        driver.Horizontal = 1f;
        Host.Step();
        Assert.False(car.InHandBrake);
        Assert.Equal(0f, car.HorizontalControl);
        // The brake pedal is untouched, so any torque here could come only from the hand brake.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
    }

    // Full brake from 20 units/s: a wheel is released exactly when its slip passes 2.8 - 1.2 x ABS.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Anti_lock_releases_a_wheel_whose_slip_passes_its_threshold(float abs)
    {
        var (car, driver) = SettledCar(c =>
        {
            c.Steer.ABS = abs;
            // Setting the speed to 20 in one step is a squared change of 400, which could count as
            // a crash and block the controls; the huge limit rules that out.
            c.Config.MaxSqrGForceForCrash = 1e6f;
        });
        car.RB.Velocity = new Vector3(0f, 0f, 20f);
        // The wheels start at rolling speed, so the slip that builds up comes from braking and not
        // from stationary wheels on a moving car.
        foreach (Wheel w in car.Wheels) w.AngularVelocity = 20f / w.Radius;
        Host.Step();
        driver.BrakeReverse = 1f;
        // ABS 0.5 gives 2.2 and ABS 1 gives 1.6. With ABS 0 no wheel is released, whatever its
        // slip.
        float threshold = 2.8f - 1.2f * abs;
        int released = 0;
        var slips = new float[car.Wheels.Length];
        for (int step = 0; step < 100 && car.CurrentSpeed > 1f; step++)
        {
            // Slip is read before the step because the brake decision inside the step works on the
            // value left by the previous one.
            for (int i = 0; i < slips.Length; i++) slips[i] = car.Wheels[i].ForwardSlipNormalized;
            Host.Step();
            bool any = false;
            for (int i = 0; i < slips.Length; i++)
            {
                bool release = abs > 0f && slips[i] > threshold;
                Assert.Equal(release ? 0f : car.Wheels[i].MaxBrakeTorque, car.Wheels[i].BrakeTorque, 0.01f);
                if (release) { any = true; released++; }
            }
            Assert.Equal(any, car.ABSIsActive);
        }
        // Without this check the loop could pass although no wheel had ever reached the threshold.
        if (abs > 0f) Assert.True(released > 0);
        else Assert.Equal(0, released);
    }

    // Both pedals nearly at rest: the yaw rate grows by step x curve x steering x 5 each step.
    [Theory]
    [InlineData(1f, 1f, 2f, 0.2f)]
    [InlineData(1f, -1f, 2f, -0.2f)]
    [InlineData(0f, 1f, 2f, 0f)]     // accelerator alone: no pivot
    public void Pivot_help_turns_the_body_on_the_spot(float accelerator, float steering, float help, float yawRate)
    {
        var (car, driver) = CarRig.Floating(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            c.Steer.HandBrakeAngularHelpCurve = CarRig.Flat(help);
        });
        Host.Step();
        driver.Acceleration = accelerator;
        driver.BrakeReverse = 1f;
        driver.Horizontal = steering;
        Host.Step();
        // Worked through for help 2 and full steering: 0.02 x 2 x 1 x 5 = 0.2 radians per second
        // after the single step with input.
        Assert.Equal(yawRate, car.RB.AngularVelocity.Y, 0.01f);
    }
}
