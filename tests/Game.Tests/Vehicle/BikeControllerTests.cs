/*
 * Drives a bike from BikeRig through simulated physics and checks how BikeController rides, leans,
 * crashes, reverses and reacts to world shifts. A test places the bike, lets it settle for some
 * steps if it needs the ground, sets inputs on the TestDriver, advances the Host and reads the
 * bike's state. Riding packs this sequence for the tests that need a moving bike. Time is counted
 * in steps of 0.02 s, so 50 steps are one second, and many expected numbers rest on that.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Game.Services;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class BikeControllerTests : HostedTest
{
    public BikeControllerTests()
    {
        Host.FrameSeconds = 0.02;
        // This flag is static and outlives a test, so it is cleared here to stop an earlier test
        // from influencing the crash checks.
        CrashSafeZone.IsInSafeZone = false;
    }

    /// <summary>
    /// Returns a bike that is already moving at the given speed or more. The throttle is still
    /// fully open on return, so the bike keeps accelerating unless the test changes the driver's
    /// input.
    /// </summary>
    private (BikeController bike, TestDriver driver) Riding(float speed, Action<BikeController>? configure = null)
    {
        BikeRig.Floor();
        // The floor reaches from z -4500 to 4500, so starting at -4000 leaves about 8500 units of
        // run ahead.
        var rig = BikeRig.Bike(new Vector3(0f, 0.7f, -4000f), configure);
        // One second on the floor lets the suspension settle before the throttle opens.
        Host.Step(50);
        rig.driver.Acceleration = 1f;
        Assert.True(Host.RunUntil(() => rig.bike.CurrentSpeed >= speed, 30), $"reached {rig.bike.CurrentSpeed}");
        return rig;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_leans_to_its_side_by_the_speed_curve_and_stands_up_again(float side)
    {
        var (bike, driver) = Riding(15f, b => b.Engine.SpeedLimit = 36f);
        driver.Horizontal = side;
        Host.RunSeconds(2);
        // The sign flips because Lean is positive to the left: steering right (side 1) must give a
        // negative lean of the size the curve holds for the current speed.
        float expected = -side * bike.Bike.SpeedRollAngle.Evaluate(bike.CurrentSpeed);
        Assert.InRange(BikeRig.Lean(bike), expected - 4f, expected + 4f);
        Assert.True(side * bike.Transform.Forward.X > 0.05f, $"turns to its side: {bike.Transform.Forward}");
        // A lean of -30 degrees, for example, gives an offset of about +0.033.
        float offset = -0.1f * BikeRig.Lean(bike) / 90f; // the wheels shift sideways with the lean
        Assert.InRange(bike.FrontWheel.Transform.LocalPosition.X, offset - 0.002f, offset + 0.002f);
        Assert.Equal(bike.FrontWheel.Transform.LocalPosition.X, bike.RearWheel.Transform.LocalPosition.X);

        driver.Horizontal = 0f;
        Host.RunSeconds(3);
        Assert.InRange(BikeRig.Lean(bike), -1.5f, 1.5f);
        Assert.False(bike.IsCrash);
        Assert.True(bike.VehicleIsGrounded);
    }

    [Fact]
    public void Rides_sixty_seconds_straight_without_falling()
    {
        var (bike, _) = Riding(5f, b =>
        {
            b.Engine.SpeedLimit = 40f;
            b.Transform.Rotation = Mathx.Euler(0f, 0f, 6f); // starts leaning: the lean control stands it up
        });
        Host.RunSeconds(2);
        // Measuring begins only after two seconds, so the 6 degree starting lean has time to be
        // corrected. The loop then covers 3000 steps, or 60 seconds, and keeps the worst value, so
        // a short wobble is caught too.
        float minUp = 1f;
        for (int i = 0; i < 3000; i++)
        {
            Host.Step();
            minUp = MathF.Min(minUp, bike.Transform.Up.Y);
        }
        Assert.True(minUp > 0.99f, $"leaned to {minUp}");
        Assert.False(bike.IsCrash);
        Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded);
        Assert.True(bike.CurrentSpeed > 15f, $"speed {bike.CurrentSpeed}");
        Assert.InRange(bike.Transform.Position.X, -3f, 3f);
    }

    [Fact]
    public void Hitting_a_box_at_speed_crashes_once()
    {
        var (bike, _) = Riding(20f);
        var box = new GameObject("Box");
        // At 20 units per second or more the 15 units to the box take under a second, well within
        // the two seconds run below.
        box.Transform.Position = bike.Transform.Position + new Vector3(0f, 0.5f, 15f);
        box.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1f);
        int vehicleCrashes = 0;
        ((CarController)bike).OnCrashAction += () => vehicleCrashes++;
        Host.RunSeconds(2);
        Assert.True(bike.InCrash && bike.BlockControl && bike.IsCrash);
        Assert.Equal(1, vehicleCrashes);

        // No drive torque stays on the rear wheel of the crashed bike: its spin only runs down.
        Assert.Equal(0f, bike.RearWheel.MotorTorque);
        // The sign of the spin does not matter, only that its size does not grow over the next
        // three seconds.
        float spin = MathF.Abs(bike.RearWheel.RPM);
        Host.RunSeconds(3);
        Assert.True(MathF.Abs(bike.RearWheel.RPM) <= spin, $"rear wheel {spin} -> {bike.RearWheel.RPM} rpm");
    }

    [Fact]
    public void A_hard_vertical_landing_does_not_crash()
    {
        BikeRig.Floor();
        var (bike, _) = BikeRig.Bike(new Vector3(0f, 4f, 0f));
        Host.Step();
        // The downward speed is set directly, so the impact is hard while the motion stays
        // vertical, with no sideways or forward part.
        bike.RB.Velocity = new Vector3(0f, -12f, 0f);
        Host.RunSeconds(3);
        Assert.False(bike.IsCrash);
        Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded);
        Assert.True(bike.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Falling_below_the_world_is_reported_once()
    {
        // There is no floor, so the bike drops from -40 through the -50 mark checked below.
        var (bike, _) = BikeRig.Bike(new Vector3(0f, -40f, 0f));
        int falls = 0, reverse = 0;
        bike.OnFalldownAction += () => falls++;
        bike.OnCrashAction += () => reverse++;
        Host.RunSeconds(4);
        Assert.True(bike.Transform.Position.Y < -50f);
        // The fall has its own event: OnFalldownAction fires once and OnCrashAction not at all,
        // although the bike still ends up crashed with its controls blocked.
        Assert.Equal((1, 0), (falls, reverse));
        Assert.True(bike.InCrash && bike.BlockControl);
    }

    // Backing up faster than the limit crashes only on the ground.
    [Theory]
    [InlineData(6f, true, true)]
    [InlineData(4f, true, false)]
    [InlineData(6f, false, false)]
    public void Backing_up_fast_on_the_ground_crashes(float speed, bool grounded, bool crash)
    {
        if (grounded) BikeRig.Floor();
        var (bike, _) = BikeRig.Bike(new Vector3(0f, grounded ? 0.7f : 100f, 0f));
        // Without a floor, gravity is switched off so the bike stays airborne at height 100 and
        // only the missing ground contact differs from the first case.
        if (!grounded) bike.RB.UseGravity = false;
        Host.Step(50);
        int crashes = 0;
        bike.OnCrashAction += () => crashes++;
        // The unturned bike faces +Z, so a negative Z velocity is backwards. The cases place the
        // limit between 4, which is tolerated, and 6, which crashes.
        bike.RB.Velocity = new Vector3(0f, 0f, -speed);
        // Only a few steps are run, so the crash is judged while the bike still has roughly the
        // speed it was given.
        Host.Step(3);
        Assert.Equal(crash, bike.InCrash);
        Assert.Equal(crash ? 1 : 0, crashes);
    }

    [Fact]
    public void World_shift_moves_bike_and_snapshots_without_changing_velocity_or_suspension()
    {
        var (bike, _) = Riding(15f);
        Host.Step(30);
        GameObject floor = EngineRuntime.AllObjects().OfType<GameObject>().First(o => o.Name == "Floor");
        // These values are taken before the shift, so the checks below compare the state on either
        // side of it.
        Vector3 position = bike.Transform.Position, velocity = bike.RB.Velocity;
        Vector3 last = bike.LastPosition, previous = bike.PreviousPosition;
        float front = bike.FrontWheel.Compression, rear = bike.RearWheel.Compression;

        // The test moves the floor itself. It is only 400 wide, so a bike shifted by 512 would
        // otherwise hang beside it and the suspension would extend.
        floor.Transform.Position -= new Vector3(512f, 0f, 0f);
        WorldShift.MoveWorld();

        var shift = new Vector3(-512f, 0f, 0f);
        Assert.Equal(position + shift, bike.Transform.Position);
        // The stored positions must move by the same amount as the bike, or the next step would
        // see a jump of 512 units as travel.
        Assert.Equal(last + shift, bike.LastPosition);
        Assert.Equal(previous + shift, bike.PreviousPosition);
        Assert.Equal(velocity, bike.RB.Velocity);
        Host.Step();
        Assert.InRange(bike.FrontWheel.Compression - front, -0.01f, 0.01f);
        Assert.InRange(bike.RearWheel.Compression - rear, -0.01f, 0.01f);
        // The velocity may change slightly here because a real step has run with the throttle
        // still open.
        Assert.InRange((bike.RB.Velocity - velocity).Length(), 0f, 0.5f);
    }

    [Fact]
    public void Game_over_counts_as_a_crash_until_reset()
    {
        BikeRig.Floor();
        var (bike, _) = BikeRig.Bike(new Vector3(0f, 0.7f, 0f));
        Host.Step(10);
        bike.SetGameOver();
        // IsCrash is wider than InCrash: game over raises the first and leaves the second false,
        // so the two cannot be swapped.
        Assert.True(bike.IsCrash);
        Assert.False(bike.InCrash);
        bike.ResetVehicle();
        Assert.False(bike.IsCrash);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    public void In_the_air_pitch_and_steering_add_pitch_and_yaw_rates(float pitch, float steer)
    {
        var (bike, driver) = BikeRig.Bike(new Vector3(0f, 100f, 0f));
        // With no floor and no gravity the bike floats, so any rotation comes from the driver's
        // input.
        bike.RB.UseGravity = false;
        Host.Step(2);
        driver.Pitch = pitch;
        driver.Horizontal = steer;
        Host.Step(10);
        // Pitch is read about the bike's own X axis, while yaw is read below about the world's Y
        // axis.
        Vector3 local = bike.Transform.InverseTransformDirection(bike.RB.AngularVelocity);
        Assert.InRange(local.X, 0.4f * pitch - 0.05f, 0.4f * pitch + 0.05f); // 10 steps of 2 x 0.02
        Assert.InRange(bike.RB.AngularVelocity.Y, 0.4f * steer - 0.05f, 0.4f * steer + 0.05f);
        // Rotation is frozen on the body in the air although the bike has angular velocity. On the
        // ground the flag must be off again.
        Assert.True(bike.RB.FreezeRotation);
    }

    [Theory]
    [InlineData(1f, 0f, 0.4f)]
    [InlineData(-1f, 0f, -0.4f)]
    [InlineData(0f, 0f, 0f)]
    public void On_the_ground_the_pitch_input_moves_the_centre_of_mass(float pitch, float x, float z)
    {
        BikeRig.Floor();
        var (bike, driver) = BikeRig.Bike(new Vector3(0f, 0.7f, 0f));
        Host.Step(50);
        driver.Pitch = pitch;
        Host.Step();
        Vector3 com = bike.RB.CenterOfMass;
        // The expected points are the rig's markers: FrontCom at z 0.4, RearCom at z -0.4, and the
        // plain COM at 0 when there is no input. Rounding hides float noise.
        Assert.Equal(new Vector3(x, -0.1f, z), new Vector3(MathF.Round(com.X, 3), MathF.Round(com.Y, 3), MathF.Round(com.Z, 3)));
        Assert.False(bike.RB.FreezeRotation);
    }

    [Theory]
    [InlineData(1f, -3f)]
    [InlineData(0.5f, -1.5f)]
    public void Reverse_drives_backwards_at_the_target_speed(float input, float speed)
    {
        BikeRig.Floor();
        var (bike, driver) = BikeRig.Bike(new Vector3(0f, 0.7f, 0f));
        Host.Step(50);
        // The input scales the target speed, 3 units per second at full input and 1.5 at half.
        // Both stay below the speed at which backing up counts as a crash.
        driver.BrakeReverse = input;
        Host.RunSeconds(2);
        Assert.Equal(-1, bike.CurrentGear);
        float v = bike.Transform.InverseTransformDirection(bike.RB.Velocity).Z;
        Assert.InRange(v, speed - 0.15f, speed + 0.15f);
        Assert.False(bike.IsCrash);
    }

    [Fact]
    public void Leaving_the_road_reports_once_two_seconds_later_even_after_coming_back()
    {
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        // The layer and tag mark this box as road. Its top lies at y 0 and the bike hovers at 3
        // without gravity, so being inside the road here does not depend on wheel contact.
        var road = new GameObject("Road") { Layer = LayerMask.MiddleCulling, Tag = "road" };
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var (bike, _) = BikeRig.Bike(new Vector3(0f, 3f, 0f));
        bike.RB.UseGravity = false;
        int Reports() => analytics.Names.Count(n => n == MonitoringActions.ActionUserRidesBehindStreet);
        Host.Step(10);
        Assert.True(bike.InsideRoad);

        road.SetActive(false);
        // 25 steps are 0.5 s off the road. OutsideTime lies between 1 and 2 at that point, as a
        // countdown from two seconds would.
        Host.Step(25);
        Assert.InRange(bike.OutsideTime, 1f, 2f);
        road.SetActive(true);
        // This brings the total to 1.8 s since the road vanished, just short of the report. The
        // next 20 steps reach 2.2 s and must include it, even though the road has been back since
        // 0.5 s.
        Host.Step(65);
        Assert.Equal(0, Reports());
        Host.Step(20);
        Assert.Equal(1, Reports());
        Assert.Equal(-1f, bike.OutsideTime);
        // Four more seconds show that the report does not repeat. The -1 read above is the value
        // OutsideTime has once nothing is pending.
        Host.Step(200);
        Assert.Equal(1, Reports());
        Assert.True(bike.InsideRoad);
    }

    [Fact]
    public void Player_set_up_binds_the_booster_and_a_thrown_rider_follows_the_world_shift()
    {
        var container = new DiContainer();
        var (bike, _) = BikeRig.Bike(new Vector3(600f, 100f, 0f));
        bike.RB.UseGravity = false;
        // Injection is what links the booster to its bike, so it has to come before the check
        // below.
        container.InjectGameObject(bike.GameObject);
        Assert.Same(bike, bike.EngineBooster?.Bike);

        var holder = new GameObject("View");
        holder.SetActive(false); // the view stays unregistered
        PlayerControllerView view = holder.AddComponent<PlayerControllerView>();
        view.rider = new GameObject("Rider");
        view.rider.Transform.Position = new Vector3(620f, 1f, 5f);
        bike.SetPlayerView(view, new InGameSceneModel());
        Assert.Same(bike.Transform, BikeController.BikeTransform);
        // Both stored positions start at the bike's present place, so the first comparison after
        // set-up sees no travel.
        Assert.Equal((bike.Transform.Position, bike.Transform.Position), (bike.LastPosition, bike.PreviousPosition));
        Assert.Contains(bike.EngineBooster!, container.ResolveAll<INitroEffectHandler>());

        WorldShift.MoveWorld();
        // The shift takes 512 off X: the rider goes from 620 to 108 and the bike's stored position
        // from 600 to 88. The rider is not a child of the bike, so it has to be moved separately.
        Assert.Equal(new Vector3(108f, 1f, 5f), view.rider.Transform.Position);
        Assert.Equal(new Vector3(88f, 100f, 0f), bike.LastPosition);

        bike.GameObject.SetActive(false);
        // Deactivating the bike must drop its booster reference.
        Assert.Null(bike.EngineBooster);
        container.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlebar_and_front_fork_follow_steering_and_suspension_only_while_seen(bool seen)
    {
        BikeRig.Floor();
        var (bike, driver) = BikeRig.Bike(new Vector3(0f, 0.7f, 0f));
        Assert.Equal("RearFork_Parent", bike.RearForkParent?.GameObject.Name);
        // The rig hangs the rear fork directly on the bike, so the parent found here was put in
        // between by the bike's own set-up.
        Assert.Same(bike.RearForkParent, bike.RearFork!.Parent);
        if (seen)
        {
            // The camera sits behind the bike and looks along +Z, which brings the bike into view.
            // Without a camera the visual parts must stay as they were.
            var eye = new GameObject("Eye");
            eye.Transform.Position = new Vector3(0f, 1.5f, -8f);
            eye.AddComponent<Throttlevale.Graphics.Camera>();
        }
        Vector3 fork = bike.FrontFork!.LocalPosition;
        driver.Horizontal = 1f;
        Host.Step(60);

        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bike.CurrentSteerAngle * Mathx.Deg2Rad);
        Assert.True(bike.CurrentSteerAngle > 5f);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared: close to 1 means that the handlebar has the steering angle.
        Assert.Equal(seen, MathF.Abs(Quaternion.Dot(turned, bike.Handlebar!.LocalRotation)) > 0.9999f);
        Vector3 wheel = bike.FrontWheel.Transform.InverseTransformPoint(bike.FrontWheel.Position);
        // When seen, the fork moves from its starting place by the wheel's offset from its mount.
        // When unseen, it keeps the position read before the steps.
        Vector3 expected = seen ? bike.FrontForkAwakePosition + wheel : fork;
        Assert.InRange((bike.FrontFork.LocalPosition - expected).Length(), 0f, 0.002f);
        Assert.True(wheel.Y < -0.05f, $"the wheel hangs below its mount: {wheel}");
    }
}
