/*
 * Checks the car's engine and gearbox by setting an exact state, running frames and comparing the
 * outcome with hand-worked numbers. SettledCar gives a car at rest on the floor, while floating
 * cars serve the tests that need only a speed, a gear or the result of creation. The engine closes
 * a share of its rpm gap per frame, so the expected figures hold only at the frame time the
 * constructor sets.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class EngineGearboxTests : HostedTest
{
    public EngineGearboxTests()
    {
        Host.FrameSeconds = 0.02;
        CarRig.Floor();
    }

    private (CarController car, TestDriver driver) SettledCar(bool automatic)
    {
        var rig = CarRig.Car(new Vector3(0f, 0.7f, 0f), c => c.Gearbox.AutomaticGearBox = automatic);
        // 100 frames of 0.02 give the car 2 seconds to drop and come to rest on its wheels.
        Host.Step(100);
        return rig;
    }

    /// <summary>
    /// The rows fit a target of (rpm + 1000) x throttle, held between 700 and 7000: 2000 at half
    /// throttle aims at 1500, and 2000 - 0.08 x 500 = 1960.
    /// </summary>
    [Theory]
    [InlineData(700f, 0f, 700f)]       // idle holds
    [InlineData(3000f, 0f, 2816f)]     // falls toward idle at the slow rate: 3000 + 0.08 x (700 - 3000)
    [InlineData(700f, 1f, 1000f)]      // full throttle revs at the fast rate: 700 + 0.3 x 1000
    [InlineData(6600f, 1f, 6720f)]     // target capped at MaxRPM 7000
    [InlineData(2000f, 0.5f, 1960f)]   // target 1500 below the engine: slow rate
    [InlineData(700f, 0.05f, 700f)]    // barely pressed: target clamped to idle
    public void Neutral_engine_moves_toward_its_free_revving_target(float start, float throttle, float expected)
    {
        var (car, driver) = SettledCar(automatic: false);
        car.EngineRPM = start;
        driver.Acceleration = throttle;
        Host.Step();
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal(expected, car.EngineRPM, 1f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void Cut_off_drops_toward_the_target_for_the_cut_off_time_then_jumps_to_it(float cutOffTime)
    {
        var (car, driver) = SettledCar(automatic: false);
        car.Engine.CutOffTime = cutOffTime;
        int backfires = 0;
        // Probability 1 makes the backfire certain, so its count can be asserted exactly.
        car.Engine.ProbabilityBackfire = 1f;
        car.BackFireAction += () => backfires++;
        car.EngineRPM = 6790f;
        driver.Acceleration = 1f;
        Host.Step();
        Assert.True(car.InCutOff);
        Assert.Equal(1, backfires);

        int steps = 0;
        while (car.InCutOff && steps < 100)
        {
            float before = car.EngineRPM;
            Host.Step();
            steps++;
            if (car.InCutOff) Assert.True(car.EngineRPM < before && car.EngineRPM > 6400f);
        }
        // A time of 0.1 lasts 5 frames and 0.2 lasts 10, with one more allowed for rounding in the
        // timer.
        Assert.InRange(steps, (int)MathF.Round(cutOffTime / 0.02f), (int)MathF.Round(cutOffTime / 0.02f) + 1);
        // Jumped to 6400, then tracked the free-revving target 7000 at the fast rate in the same step.
        Assert.Equal(6400f + 0.3f * 600f, car.EngineRPM, 0.5f);
    }

    // Default ratios x main 3.4: 11.9, 7.48, 5.1, 3.74, 3.06; up above 6500, down when the lower gear would stay below 6000.
    [Theory]
    [InlineData(1, 6600f, 2)]
    [InlineData(4, 6600f, 5)]
    [InlineData(5, 6700f, 5)]   // top gear
    [InlineData(2, 6400f, 2)]
    [InlineData(3, 3000f, 2)]   // 3000 / 5.1 x 7.48 + 500 = 4900
    [InlineData(3, 4200f, 3)]   // 6660: stays
    [InlineData(2, 900f, 1)]
    [InlineData(1, 1000f, 1)]   // first gear drops only at idle - 10
    public void Automatic_gearbox_shifts_by_engine_speed(int gear, float rpm, int expected)
    {
        var (car, driver) = SettledCar(automatic: true);
        var changes = new List<int>();
        // Set before subscribing, so putting the car in its starting gear is not recorded as a
        // change.
        car.CurrentGear = gear;
        car.OnChangeGearAction += changes.Add;
        car.EngineRPM = rpm;
        // Spins the wheels at engine rpm over the total ratio, so that engine and wheels agree and
        // the frame does not drag the rpm away from the tested value. In first gear 6600 / 11.9 is
        // about 555 rpm.
        CarRig.SpinDriveWheels(car, rpm / car.AllGearsRatio[car.CurrentGearIndex]);
        driver.Acceleration = 1f;
        Host.Step();
        Assert.Equal(expected, car.CurrentGear);
        Assert.Equal(expected == gear ? [] : new[] { expected }, changes);
        // The timer still shows its full length after the shifting frame: 0.3 for a shift up, 0.2
        // for one down.
        Assert.Equal(expected == gear ? 0f : expected > gear ? 0.3f : 0.2f, car.ChangeGearTimer, 0.001f);
    }

    [Fact]
    public void No_further_shift_and_no_drive_torque_during_a_change()
    {
        var (car, driver) = SettledCar(automatic: true);
        car.CurrentGear = 1;
        car.EngineRPM = 6600f;
        // Index 2 is first gear, since reverse and neutral come before it.
        CarRig.SpinDriveWheels(car, 6600f / car.AllGearsRatio[2]);
        driver.Acceleration = 1f;
        Host.Step();
        Assert.Equal(2, car.CurrentGear);
        // 6900 is past the 6500 shift point, so it is the change in progress that holds the car in
        // second.
        car.EngineRPM = 6900f;
        Host.Step();
        Assert.Equal(2, car.CurrentGear);
        Assert.All(car.DriveWheels, w => Assert.Equal(0f, w.MotorTorque));
    }

    [Theory]
    [InlineData(0, 0f, 1f, false, -1)]  // standing, brake/reverse selects reverse
    [InlineData(0, 1f, 0f, false, 1)]   // accelerator selects first
    [InlineData(0, 0f, 0f, false, 0)]
    [InlineData(-1, 0f, 0f, false, 0)]  // released at a standstill: neutral at once
    [InlineData(-1, 0f, 0f, true, -1)]  // still rolling back: neutral waits for a standstill
    [InlineData(1, 0f, 0f, false, 0)]   // forward gear released at a standstill
    public void Neutral_and_reverse_selection(int gear, float accelerator, float brake, bool rollingBack, int expected)
    {
        var (car, driver) = SettledCar(automatic: true);
        car.CurrentGear = gear;
        if (rollingBack)
        {
            car.RB.Velocity = new Vector3(0f, 0f, -3f);
            // Speed over the 0.35 radius gives radians per second, then rpm: about -82. The wheels
            // are spun to match the body, so both report rolling back.
            CarRig.SpinDriveWheels(car, -3f / 0.35f * 60f / (2f * MathF.PI));
        }
        driver.Acceleration = accelerator;
        driver.BrakeReverse = brake;
        Host.Step();
        Assert.Equal(expected, car.CurrentGear);
    }

    [Fact]
    public void In_reverse_the_brake_input_drives_and_the_accelerator_brakes()
    {
        var (car, driver) = SettledCar(automatic: true);
        car.CurrentGear = -1;
        driver.Acceleration = 0.3f;
        driver.BrakeReverse = 0.8f;
        Host.Step();
        // In gear -1 the two inputs trade places before they are stored, and the wheel torque
        // turns negative.
        Assert.Equal(0.8f, car.CurrentAcceleration);
        Assert.Equal(0.3f, car.CurrentBrake);
        Assert.All(car.DriveWheels, w => Assert.True(w.MotorTorque < 0f));
    }

    [Fact]
    public void Accelerating_from_rest_shifts_up_gear_by_gear_and_braking_shifts_back_down()
    {
        var (car, driver) = SettledCar(automatic: true);
        var changes = new List<int>();
        car.OnChangeGearAction += changes.Add;
        driver.Acceleration = 1f;
        Host.RunUntil(() => car.CurrentGear >= 3, 30);
        Assert.Equal([1, 2, 3], changes);
        changes.Clear();
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        Host.RunUntil(() => car.CurrentSpeed < 0.5f, 30);
        Host.Step(5);
        Assert.NotEmpty(changes);
        // Each shift must land exactly one gear lower, starting at 2, so a skipped or repeated
        // gear breaks the pattern.
        for (int i = 0; i < changes.Count; i++) Assert.Equal(2 - i, changes[i]);
    }

    /// <summary>
    /// The factor is (limit - speed) / (limit / 2), kept between 0 and 1: at 75 it is 25 / 50 =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 1f)]
    [InlineData(75f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(120f, 0f)]
    public void Speed_limit_fades_the_torque_from_half_the_limit_to_none_at_it(float speed, float factor)
    {
        var (car, _) = CarRig.Floating(c =>
        {
            c.Engine.SpeedLimit = 100f;
            // A flat curve at 1 leaves the speed fade as what sets CurrentMotorTorque.
            c.Engine.MotorTorqueFromRpmCurve = CarRig.Flat(1f);
        });
        car.RB.Velocity = new Vector3(0f, 0f, speed);
        Host.Step();
        Assert.Equal(speed, car.CurrentSpeed, 0.01f);
        Assert.Equal(factor, car.CurrentMotorTorque, 0.001f);
    }

    [Theory]
    [InlineData(2, 75f)]
    [InlineData(1, 150f)]
    public void Torque_per_drive_wheel_is_shared_out_at_creation(int driveWheels, float perWheel)
    {
        var (car, _) = CarRig.Floating(c =>
        {
            // Wheels[2] is the rear left one. Its flag must be cleared before creation, when the
            // torque of 150 is split: 75 each for two drive wheels, 150 for one.
            if (driveWheels == 1) c.Wheels[2].DriveWheel = false;
        });
        Assert.Equal(driveWheels, car.DriveWheels.Length);
        Assert.Equal(perWheel, car.MaxMotorTorque);
    }

    [Fact]
    public void Setting_the_same_gear_raises_no_event()
    {
        var (car, _) = CarRig.Floating();
        int raised = 0;
        car.OnChangeGearAction += _ => raised++;
        // The car already starts in gear 0, so only the first change to 2 raises the event.
        car.CurrentGear = 0;
        car.CurrentGear = 2;
        car.CurrentGear = 2;
        Assert.Equal(1, raised);
    }
}
