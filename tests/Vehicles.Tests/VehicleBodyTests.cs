/*
 * Tests the car as a physical body on its four wheels: springs, drive, brakes, steering, tyre
 * slip, collisions and the reset to rest. Most tests place a car from Rigs just above the floor,
 * let it settle, apply an input and run for a fixed time before checking speed, heading or slip.
 * The limits are deliberately loose, because the outcome is simulated and not computed exactly.
 * The velocity angle test does without a floor, so that no tyre force disturbs the speed it sets.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Vehicles.Tests;

public sealed class VehicleBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void A_car_settles_on_its_springs_without_bouncing()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.8f, 0f));
        _host.RunSeconds(1.2);

        float y = car.Transform.Position.Y;
        // After 1.2 s to settle, the lowest and highest positions over another 50 steps (1 s) are
        // kept, because a bounce could pass through the right height at any single moment.
        float low = y, high = y;
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            low = MathF.Min(low, car.Transform.Position.Y);
            high = MathF.Max(high, car.Transform.Position.Y);
        }
        Assert.True(high - low < 0.005f, $"height wanders {low:F4}..{high:F4}");
        Assert.True(car.VehicleIsGrounded);
        // Above 0.02 the spring carries load, and below SuspensionDistance it has not hit its end
        // stop.
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded && w.Compression > 0.02f && w.Compression < w.SuspensionDistance, $"{w.Name} compression {w.Compression}"));
        Assert.True(car.CurrentSpeed < 0.05f, $"speed {car.CurrentSpeed}");
        // 0 means standing still; other tests here expect 1 for forward and -1 for backward.
        Assert.Equal(0, car.VehicleDirection);
        // The wheel centre sits one radius above the floor.
        Assert.All(car.Wheels, w => Assert.InRange(w.Position.Y, w.Radius - 0.01f, w.Radius + 0.01f));
    }

    [Fact]
    public void Motor_torque_drives_forward_and_the_brakes_stop_it()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.7f, 0f));
        _host.RunSeconds(1);
        Rigs.Drive(car, 600f);
        _host.RunSeconds(3);

        Assert.True(car.CurrentSpeed > 5f, $"speed {car.CurrentSpeed}");
        Assert.True(car.Transform.Position.Z > 5f, $"z {car.Transform.Position.Z}");
        Assert.Equal(1, car.VehicleDirection);
        Assert.InRange(car.VelocityAngle, -2f, 2f);
        Assert.All(car.Wheels, w => Assert.True(w.RPM > 0f, $"{w.Name} rpm {w.RPM}"));
        // Rolling wheels turn at ground speed.
        float groundRpm = car.CurrentSpeed / car.Wheels[0].Radius * 60f / (2f * MathF.PI);
        // Speed over radius is radians per second, and 60 / 2π turns that into rpm: 5 m/s on a
        // radius of 0.5 is 10 rad/s, about 95 rpm. Wheel 0 is an undriven front wheel, so drive
        // slip does not distort the comparison.
        Assert.InRange(car.Wheels[0].RPM, groundRpm * 0.95f, groundRpm * 1.05f);

        // The torque set earlier would otherwise keep working against the brakes.
        Rigs.Drive(car, 0f);
        Rigs.Brake(car, 1f);
        float speedAtBrake = car.CurrentSpeed;
        _host.RunSeconds(4);
        Assert.True(car.CurrentSpeed < 0.1f, $"still moving at {car.CurrentSpeed} (from {speedAtBrake})");
        // Stopping is not enough: over a further second the braked car may creep by 1 cm at most.
        float z = car.Transform.Position.Z;
        _host.RunSeconds(1);
        Assert.InRange(car.Transform.Position.Z - z, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(20f, 1)]
    [InlineData(-20f, -1)]
    public void Steering_turns_toward_its_side(float steer, int side)
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.7f, -60f));
        _host.RunSeconds(1);
        Rigs.Drive(car, 500f);
        _host.RunSeconds(2);
        Rigs.Steer(car, steer);
        _host.RunSeconds(1.5);

        // Facing +Z, right is +X: the heading and the path bend to the steered side.
        Assert.True(side * car.Transform.Forward.X > 0.2f, $"forward {car.Transform.Forward}");
        // With side = -1 a leftward x of -0.8 becomes 0.8, so the same limits serve both
        // directions.
        Assert.True(side * car.Transform.Position.X > 0.5f, $"position {car.Transform.Position}");
        Assert.True(side * car.RB.AngularVelocity.Y > 0f, $"yaw rate {car.RB.AngularVelocity.Y}");
        Assert.True(car.VehicleIsGrounded);
        // An Up.Y of 0.9 corresponds to a tilt of about 26 degrees.
        Assert.True(car.Transform.Up.Y > 0.9f, "stays on its wheels");
    }

    [Fact]
    public void Wheelspin_raises_the_forward_slip_past_the_grip_limit()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.7f, 0f));
        _host.RunSeconds(1);
        // Index 2 is a rear wheel, which is driven. A normalized slip of 1 marks the grip limit.
        Wheel rear = car.Wheels[2];
        Assert.True(rear.ForwardSlipNormalized < 0.1f, $"at rest {rear.ForwardSlipNormalized}");

        Rigs.Drive(car, 200f);
        _host.RunSeconds(0.5);
        float gentle = rear.ForwardSlipNormalized;
        Assert.True(gentle is > 0f and < 0.9f, $"gentle drive {gentle}");

        // Thirty times the gentle torque. It has to break the tyres loose within half a second, so
        // that the wheel turns at least 20% faster than the ground passes.
        Rigs.Drive(car, 6000f);
        _host.RunSeconds(0.5);
        Assert.True(rear.ForwardSlipNormalized > 1f, $"wheelspin {rear.ForwardSlipNormalized}");
        float groundRpm = car.CurrentSpeed / rear.Radius * 60f / (2f * MathF.PI);
        Assert.True(rear.RPM > groundRpm * 1.2f, $"wheel {rear.RPM} rpm, ground {groundRpm} rpm");
        // Undriven wheels keep rolling.
        Assert.True(car.Wheels[0].ForwardSlipNormalized < 0.9f);
    }

    [Fact]
    public void A_locked_wheel_slides_above_the_limit()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.7f, 0f));
        _host.RunSeconds(1);
        Rigs.Drive(car, 800f);
        _host.RunSeconds(3);
        Rigs.Drive(car, 0f);
        // Brake passes on only a share of this maximum, so it is raised far enough to lock the
        // wheels at once.
        foreach (Wheel w in car.Wheels) w.MaxBrakeTorque = 20000f;
        Rigs.Brake(car, 1f);
        // Three steps are 0.06 s: the wheels have locked, but the car is still sliding fast enough
        // to show a high slip.
        _host.Step(3);
        Assert.All(car.Wheels, w => Assert.True(w.ForwardSlipNormalized > 1.6f, $"{w.Name} slip {w.ForwardSlipNormalized}"));
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]     // straight ahead
    [InlineData(5f, 5f, 45f)]    // forward and to the right
    [InlineData(-5f, 0f, -90f)]  // sideways to the left
    [InlineData(0f, -5f, 180f)]  // backward
    public void Velocity_angle_is_signed_to_the_right(float vx, float vz, float expected)
    {
        // Held in the air without gravity, the car keeps the velocity it is given. The yaw of 90
        // degrees makes local and world axes differ, so an angle taken from world axes would fail.
        VehicleController car = Rigs.Car(new Vector3(0f, 10f, 0f), yaw: 90f);
        car.RB.UseGravity = false;
        // Local velocity (vx, 0, vz) of a car facing +X.
        car.RB.Velocity = car.Transform.TransformDirection(new Vector3(vx, 0f, vz));
        _host.Step();
        // DeltaAngle takes the short way round, so -180 and 180 count as the same direction.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(expected, car.VelocityAngle)), 0f, 1f);
        // Exactly sideways is not below 90, so the -90 case expects -1 like the backward one.
        Assert.Equal(MathF.Abs(expected) < 90f ? 1 : -1, car.VehicleDirection);
        Assert.False(car.VehicleIsGrounded);
    }

    [Fact]
    public void Collisions_are_forwarded_with_enter_and_stay()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(0f, 0.7f, 0f));
        var enters = new List<string>();
        int stays = 0;
        // The first argument must be the car itself. Contacts are gathered by name, as the wall
        // need not be the only thing touched.
        car.CollisionAction += (v, c) => { Assert.Same(car, v); enters.Add(c.GameObject!.Name); };
        car.CollisionStayAction += (_, _) => stays++;
        // The near face is at z = 7.5 and the car's nose at z = 2, leaving 5.5 to gain speed. At
        // 50000 kg against 1200 the wall hardly moves, and the torque stays on, so the contact
        // lasts long enough for stay events.
        Rigs.Box("Wall", new Vector3(0f, 1f, 8f), new Vector3(6f, 2f, 1f), kinematic: false).GetComponent<Throttlevale.Physics.Rigidbody>()!.Mass = 50000f;
        _host.RunSeconds(0.5);
        Rigs.Drive(car, 800f);
        _host.RunSeconds(4);
        Assert.Contains("Wall", enters);
        Assert.True(stays > 0);
    }

    [Fact]
    public void Reset_and_restore_bring_the_body_to_rest_upright_where_it_stands()
    {
        Rigs.Floor();
        VehicleController car = Rigs.Car(new Vector3(3f, 2f, 4f), yaw: 90f);
        // Pitch and roll are upset while the yaw stays 90, so the car should face +X again after
        // the restore.
        car.Transform.Rotation = Mathx.Euler(30f, 90f, 60f);
        car.RB.Velocity = new Vector3(4f, 1f, 2f);
        car.RB.AngularVelocity = new Vector3(1f, 2f, 3f);
        car.Wheels[0].AngularVelocity = 50f;
        _host.Step();

        car.RestoreVehicle();
        Assert.Equal(Vector3.Zero, car.RB.Velocity);
        Assert.Equal(Vector3.Zero, car.RB.AngularVelocity);
        Assert.Equal(0f, car.Wheels[0].RPM);
        Assert.True(car.Transform.Up.Y > 0.999f, $"up {car.Transform.Up}");
        Assert.True(car.Transform.Forward.X > 0.99f, "heading kept");
        // One step at 4 m/s moves the car by 0.08, from 3 to about 3.08, and the restore must
        // leave it there.
        Assert.InRange(car.Transform.Position.X, 2.9f, 3.1f);
        // The restore leaves the car in the air, so it still has to drop and land on its wheels.
        _host.RunSeconds(2);
        Assert.True(car.VehicleIsGrounded && car.Transform.Up.Y > 0.99f);
    }
}
