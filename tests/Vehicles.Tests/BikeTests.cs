/*
 * Rides two-wheel bikes over the flat floor and checks that they stay upright, turn when steered
 * and pull away under torque. Nothing in the rig itself keeps a bike from falling over, so each
 * test adds a Balancer, which overwrites the body's roll rate in every fixed update. The tests
 * share one pattern: let the bike settle for a second, set torque or steering once, run on, then
 * measure. Two of them take the bike from Rigs, while the last builds its own on WheelCollider
 * components.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Vehicles.Tests;

/// <summary>A two-wheel body held upright by a small lean controller, as the game's bike controller does.</summary>
public sealed class BikeTests : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>Sets the roll rate from the gap between the target lean and the lean against the ground.</summary>
    private sealed class Balancer : Component
    {
        public VehicleController Bike = null!;
        public float TargetLean;

        protected override void FixedUpdate()
        {
            Transform t = Bike.Transform;
            // On the ground the lean is measured against the front wheel's contact normal. In the
            // air the bike's own up serves as reference, which makes the lean 0, so a target of 0
            // stops the roll instead of righting the bike.
            Vector3 normal = Bike.VehicleIsGrounded ? Bike.Wheels[0].Hit.Normal : t.Up;
            float lean = Mathx.SignedAngle(normal, t.Up, t.Forward);
            Vector3 w = t.InverseTransformDirection(Bike.RB.AngularVelocity);
            // The roll rate is proportional to the gap: a lean of 8 degrees with target 0 gives 4
            // * (0 - 8) = -32 degrees per second, about -0.56 rad/s. Only local Z is replaced, so
            // pitch and yaw stay with the physics.
            w.Z = 4f * (TargetLean - lean) * Mathx.Deg2Rad;
            Bike.RB.AngularVelocity = t.TransformDirection(w);
        }
    }

    private Balancer Balanced(VehicleController bike)
    {
        var b = bike.GameObject.AddComponent<Balancer>();
        b.Bike = bike;
        return b;
    }

    [Fact]
    public void A_balanced_bike_rides_straight_and_upright()
    {
        Rigs.Floor();
        VehicleController bike = Rigs.Bike(new Vector3(0f, 0.7f, -150f));
        bike.Transform.Rotation = Mathx.Euler(0f, 0f, 8f); // starts leaning
        Balanced(bike);
        _host.RunSeconds(1);
        Assert.True(bike.Transform.Up.Y > 0.99f, $"stands up: {bike.Transform.Up}");

        Rigs.Drive(bike, 120f);
        float minUp = 1f;
        // 500 frames of 0.02 s are 10 s of riding. The lowest Up.Y is kept because a wobble in the
        // middle would not show in the final pose; 0.98 allows about 11 degrees.
        for (int i = 0; i < 500; i++)
        {
            _host.Step();
            minUp = MathF.Min(minUp, bike.Transform.Up.Y);
        }
        Assert.True(minUp > 0.98f, $"leaned to {minUp}");
        Assert.True(bike.CurrentSpeed > 8f, $"speed {bike.CurrentSpeed}");
        Assert.InRange(bike.Transform.Position.X, -1f, 1f);
        Assert.True(bike.Transform.Forward.Z > 0.995f, $"heading {bike.Transform.Forward}");
        Assert.True(bike.Wheels[0].IsGrounded && bike.Wheels[1].IsGrounded);
        Assert.True(bike.Wheels[1].ForwardSlipNormalized < 0.9f);
    }

    [Theory]
    [InlineData(15f, 1)]
    [InlineData(-15f, -1)]
    public void A_steered_bike_turns_to_its_side(float steer, int side)
    {
        Rigs.Floor();
        VehicleController bike = Rigs.Bike(new Vector3(0f, 0.7f, -100f));
        Balancer balancer = Balanced(bike);
        _host.RunSeconds(1);
        Rigs.Drive(bike, 100f);
        _host.RunSeconds(2);
        // The lean target changes together with the steering; at a target of 0 the Balancer would
        // hold the bike upright through the turn.
        balancer.TargetLean = -side * 10f; // leans into the turn: right is a negative lean about forward
        Rigs.Steer(bike, steer);
        _host.RunSeconds(1.5);

        Assert.True(side * bike.Transform.Forward.X > 0.2f, $"heading {bike.Transform.Forward}");
        // Leaning to the right dips the right-hand side, so Right.Y is negative there; multiplying
        // by side lets one check serve both cases.
        Assert.True(side * bike.Transform.Right.Y < 0f, $"leans to its side: right {bike.Transform.Right}");
        Assert.True(bike.VehicleIsGrounded);
    }

    [Fact]
    public void Sub_stepped_wheel_colliders_carry_and_drive_a_bike()
    {
        Rigs.Floor();
        var go = new GameObject("Motorbike");
        go.Transform.Position = new Vector3(0f, 0.7f, 0f);
        go.AddComponent<Throttlevale.Physics.BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.8f);
        var rb = go.AddComponent<Throttlevale.Physics.Rigidbody>();
        rb.Mass = 200f;
        rb.CanSleep = false;
        rb.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var wheels = new List<WheelCollider>();
        foreach (float z in new[] { 0.7f, -0.7f })
        {
            var w = new GameObject(z > 0 ? "Front" : "Rear");
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(0f, 0f, z);
            WheelCollider c = w.AddComponent<WheelCollider>();
            c.Spring = 9000f;
            c.Damper = 900f;
            c.Inertia = 0.3f; // light: needs the sub-steps
            c.ConfigureVehicleSubsteps(1000f, 30, 30);
            wheels.Add(c);
        }
        var hold = go.AddComponent<Balancer>();
        hold.Bike = go.AddComponent<VehicleController>();
        _host.RunSeconds(1);
        Assert.All(wheels, w => Assert.True(w.isGrounded));

        // The loop above added the front wheel first, so index 1 is the rear one. Only that wheel
        // is driven, and the front wheel's rpm below comes from rolling.
        wheels[1].motorTorque = 200f;
        _host.RunSeconds(3);
        Assert.True(rb.Velocity.Z > 5f, $"speed {rb.Velocity}");
        Assert.True(wheels[0].rpm > 0f && wheels[1].ForwardSlipNormalized < 1f, $"rear slip {wheels[1].ForwardSlipNormalized}");
    }
}
