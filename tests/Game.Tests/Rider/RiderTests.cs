/*
 * Drives a real bike, rider, ragdoll and crash camera through host frames of 0.02 s and checks
 * what the bodies, bones and camera do. Most tests call Load, which sets the remote crash values,
 * builds the scene and fills the shared fields, then Ride to gain speed and Throw to let the
 * ragdoll go. The crash config picks one of two throws: an impulse on each body, or a launch of
 * the first body with the colliders turned solid later. AssertAtRestOnRoad is the common check for
 * how a throw ends.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Rider;

/// <summary>The rider on "bike_1": animation and hand IK, the ragdoll's two throw modes, the crash camera, the world shift.</summary>
public sealed class RiderTests : HostedTest
{
    private const string FixtureScene = "rider-fixture";

    private BikeController _bike = null!;
    private InputHolder _input = null!;
    private RiderRig _rig;
    private CrashCameraView _crashCamera = null!;

    public RiderTests()
    {
        Host.FrameSeconds = 0.02;
        // This flag is static and would carry over from an earlier test, so it is cleared before a
        // scene exists.
        CrashSafeZone.IsInSafeZone = false;
        BikeTemplates.Register();
        RiderTemplates.Register();
    }

    private Ragdoll Ragdoll => _rig.Rider.Ragdoll!;

    /// <summary>
    /// Must run before any test touches the fields, as they are null until the scene callback fills
    /// them. The three remote defaults are set before the scene is built, so the ragdoll finds them
    /// when it is created.
    /// </summary>
    private void Load(string? crashConfig = null, long doubleCrashPower = 50, long heightCrashPower = 30)
    {
        RemoteConfigService remote = PlatformServices.RemoteConfig;
        remote.SetDefault(GameConstants.CrashConfig, crashConfig ?? RemoteConfigController.CrashConfigDefault);
        remote.SetDefault(GameConstants.DoubleCrashPower, doubleCrashPower);
        remote.SetDefault(GameConstants.HeightCrashPower, heightCrashPower);
        // The callback runs during the load, and its order matters. The player view is set on the
        // bike before the rig is attached, because the rig's rider ends up in that view, and the
        // crash camera comes last, when there is a rider for it to hold.
        SceneManager.Register(FixtureScene, () =>
        {
            RiderTestScene.BuildRoad(400f);
            _bike = RiderTestScene.SpawnBike(RiderTestScene.BikeStart);
            var view = _bike.GameObject.AddComponent<PlayerControllerView>();
            _bike.SetPlayerView(view, new InGameSceneModel());
            _rig = RiderRig.Attach(_bike);
            _input = new GameObject("InputHolder").AddComponent<InputHolder>();
            _input.Vehicle = _bike;
            _bike.CarControl = _input;
            _crashCamera = RiderTestScene.SpawnCrashCamera(_bike.GameObject);
        });
        SceneLoadOperation load = Host.LoadScene(FixtureScene);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        // Fifty frames are one second, in which the bike can settle on the road before a test
        // measures anything.
        Host.Step(50);
    }

    /// <summary>
    /// The throttle stays at full after the call returns, so frames stepped later still accelerate
    /// the bike. Steering goes back to 0 on the next call unless a value is passed.
    /// </summary>
    private void Ride(float seconds, float steer = 0f)
    {
        _input.Acceleration = 1f;
        _input.SteeringTarget = steer;
        Host.RunSeconds(seconds);
    }

    /// <summary>
    /// Passes the bike's own rotation and the length of its crash velocity, so the throw depends on
    /// the ride before it. Tests that need an exact speed call SetRagdoll themselves.
    /// </summary>
    private void Throw() => Ragdoll.SetRagdoll(true, _bike.Transform.Rotation, _bike.CrashVelocity.Length());

    private static float Angle(Vector3 a, Vector3 b) => Mathx.Angle(a, b);

    private static Transform Bone(CustomRiderAnimController c, string path) => RiderTemplates.Bone(c.Transform, path)!;

    [Fact]
    public void The_rider_sits_animated_on_the_bike_leaning_with_it_and_holding_the_grips()
    {
        Load();
        Assert.True(RiderRig.HasMarkers(_bike.GameObject), "the bike template carries the seat and grip markers");
        Assert.Same(_rig.Seat, _rig.Rider.Transform.Parent);
        Assert.Same(_rig.Rider.GameObject, _bike.PlayerView!.rider);
        Assert.Equal(CrashCameraView.RiderTag, _rig.Rider.GameObject.Tag);
        Assert.Equal(LayerMask.Rider, Bone(_rig.Rider, HumanoidBones.Head).GameObject.Layer);
        Assert.Equal(LayerMask.RiderHands, Bone(_rig.Hands, HumanoidBones.LeftHand).GameObject.Layer);
        Assert.Same(Ragdoll, _crashCamera.rider);

        // The straight run comes first because the bike needs speed before a turn makes it roll.
        // The 1.5 s of full steering then gives the lean checked below.
        Ride(3f);
        Ride(1.5f, 1f);
        Animator animator = _rig.Rider.cmpAnimator!;
        Assert.True(_rig.Rider.Speed > 15f, $"speed {_rig.Rider.Speed}");
        Assert.True(animator.GetLayerWeight(1) > 0.5f, "the riding layer is in");
        Assert.InRange(animator.GetFloat("MoveY"), 0.05f, 1f);
        Assert.True(animator.GetFloat("MoveX") > 0.2f, $"leans into the right turn: {animator.GetFloat("MoveX")}");
        Assert.False(animator.GetBool("Reverse"));

        // The bike rolls into the turn and the rider rolls with it.
        float roll = Angle(_bike.Transform.Up, Vector3.UnitY);
        Assert.True(roll > 4f, $"bike roll {roll}");
        Assert.True(Angle(_rig.Rider.Transform.Up, _bike.Transform.Up) < 0.5f);

        // The rider and the separate pair of hands are two figures with their own bones, so both
        // must reach the same grips, each hand within 0.03.
        foreach (CustomRiderAnimController figure in new[] { _rig.Rider, _rig.Hands })
        {
            Assert.True(Vector3.Distance(Bone(figure, HumanoidBones.RightHand).Position, _rig.RightGrip.Position) < 0.03f, figure.Name + " right hand on its grip " + _bike.Transform.InverseTransformPoint(Bone(figure, HumanoidBones.RightHand).Position) + " shoulder " + _bike.Transform.InverseTransformPoint(Bone(figure, HumanoidBones.RightUpperArm).Position) + " hips " + _bike.Transform.InverseTransformPoint(Bone(figure, HumanoidBones.Pelvis).Position));
            Assert.True(Vector3.Distance(Bone(figure, HumanoidBones.LeftHand).Position, _rig.LeftGrip.Position) < 0.03f, figure.Name + " left hand on its grip");
        }
        // While riding, the ragdoll follows the animation: kinematic bodies take no forces and
        // trigger colliders do not push the bike, which is why the bike must not count as crashed
        // here.
        Assert.All(Ragdoll.rigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.All(Ragdoll.colliders, c => Assert.True(c.IsTrigger));
        Assert.True(Ragdoll.rigidbodies.Length >= 10 && Ragdoll.colliders.Length >= Ragdoll.rigidbodies.Length);
        Assert.False(_bike.IsCrash, "the rider does not upset the bike");
    }

    [Fact]
    public void Rider_animation_rules_follow_speed_and_inputs()
    {
        Load();
        CustomRiderAnimController rider = _rig.Rider;
        Animator animator = rider.cmpAnimator!;
        _input.Acceleration = 0f;

        // Animate is called by hand with a speed and a frame time, so each rule is seen alone. The
        // layer weight carries over from call to call, which makes the order of the steps part of
        // the test.
        animator.SetLayerWeight(1, 0.7f);
        rider.Animate(0f, 0.02f);
        Assert.Equal(0.7f, animator.GetLayerWeight(1), 4); // standing still keeps the weight
        Assert.Equal(0f, animator.GetFloat("MoveY"));
        Assert.Equal(0f, animator.GetFloat("MoveX"));

        rider.Animate(12f, 0.02f);
        Assert.Equal(0.8f, animator.GetLayerWeight(1), 4);
        // MoveY is the speed over 200, halved when the acceleration is exactly 0: 12 gives 0.03
        // here. With acceleration 1 below, a speed of 100 gives the full 0.5.
        Assert.Equal(0.5f * 12f / 200f, animator.GetFloat("MoveY"), 5); // acceleration exactly 0

        _input.Acceleration = 1f;
        rider.Animate(100f, 0.02f);
        Assert.Equal(0.8f, animator.GetLayerWeight(1), 4); // outside the band
        Assert.Equal(0.5f, animator.GetFloat("MoveY"), 5);

        // Negative acceleration at a near standstill sets the Reverse flag, which stayed off in
        // the forward ride.
        _input.Acceleration = -1f;
        animator.SetLayerWeight(1, 0.05f);
        rider.Animate(0.05f, 0.02f);
        Assert.True(animator.GetBool("Reverse"));
    }

    [Fact]
    public void A_missing_grip_leaves_both_hands_to_the_animation()
    {
        Load();
        // Only the left grip is null, yet the right hand is the one measured. It must be farther
        // from its grip than the 0.03 allowed when the hands hold on, so one missing grip turns
        // the reach off for both.
        _rig.Rider.SetupRider(_rig.RightGrip, null, _bike, null, false);
        Host.Step(10);
        Assert.True(Vector3.Distance(Bone(_rig.Rider, HumanoidBones.RightHand).Position, _rig.RightGrip.Position) > 0.03f);
    }

    [Fact]
    public void Impulse_mode_throws_the_rider_who_tumbles_and_comes_to_rest_on_the_road_with_the_camera_behind_him()
    {
        Load();
        Ride(3f);
        // The default doubleCrashPower of 50 raises both base values by half: 10 becomes 15 and
        // 150 becomes 225. The test with a power of 0 shows the bases.
        Assert.Equal(15f, Ragdoll.MaxVelocityMagnitude);
        Assert.Equal(225f, Ragdoll.CrashPower);
        Vector3 heading = Vector3.Normalize(_bike.Transform.Forward);
        // Taken before the throw, since the crash camera keeps its height from the head's riding
        // position and not from where the head lands.
        float headHeight = Ragdoll.Head!.Position.Y;

        Throw();
        Assert.True(Ragdoll.IsCrashed);
        Assert.Null(_rig.Rider.Transform.Parent); // detached by the crash camera
        Assert.False(_rig.Rider.cmpAnimator!.Enabled);
        foreach (Rigidbody rb in Ragdoll.rigidbodies)
        {
            Assert.False(rb.IsKinematic);
            // Every body gets the same impulse, 225 along the heading and 30 up, so its speed is
            // that divided by its mass. This is read before a frame runs, while gravity, joints
            // and the speed limit have not yet changed it.
            Vector3 expected = new Vector3(heading.X * 225f, 30f, heading.Z * 225f) / rb.Mass;
            Assert.True(Vector3.Distance(rb.Velocity, expected) < 0.01f, $"{rb.Name}: {rb.Velocity} vs {expected}");
        }
        Assert.All(Ragdoll.colliders, c => Assert.False(c.IsTrigger));

        // The throw sets velocities without regard to the limit of 15, and the first step brings
        // them under it. The extra 0.5 leaves room for what the solver adds.
        Host.Step(1);
        Assert.All(Ragdoll.rigidbodies, rb => Assert.True(rb.Velocity.Length() <= 15.5f, $"{rb.Name} {rb.Velocity.Length()}"));

        Host.RunSeconds(0.4);
        Vector3 camera = _crashCamera.Transform.Position;
        Assert.Null(_crashCamera.Transform.Parent);
        Assert.Equal(headHeight - 0.2f, camera.Y, 0.002f);

        Vector3 start = Ragdoll.Hips!.Position;
        Host.RunSeconds(5.5);
        Vector3 end = Ragdoll.Hips.Position;
        Assert.True(Vector3.Dot(end - start, heading) > 1f, $"thrown forward: {start} -> {end}");
        AssertAtRestOnRoad();

        Vector3 head = Ragdoll.Head.Position;
        camera = _crashCamera.Transform.Position;
        Assert.Equal(headHeight - 0.2f, camera.Y, 0.002f);
        var flat = new Vector2(head.X - camera.X, head.Z - camera.Z);
        Vector3 f = _crashCamera.Transform.Forward;
        // The camera sits 3 units back from the head along its own view direction. As it also
        // looks down or up, the distance on the ground is 3 times the flat part of its forward
        // vector, which is shorter than 3.
        Assert.Equal(3f * new Vector2(f.X, f.Z).Length(), flat.Length(), 2);
        Assert.True(Vector2.Dot(flat, new Vector2(f.X, f.Z)) > 0f, "behind the head");
        Assert.True(Angle(_crashCamera.Transform.Forward, head - camera) < 1f, "looks at the head");
    }

    /// <summary>
    /// Expects that enough time has passed since the throw. It checks that each body is finite, low
    /// and slow, then that the joints still hold the figure together.
    /// </summary>
    private void AssertAtRestOnRoad()
    {
        foreach (Rigidbody rb in Ragdoll.rigidbodies)
        {
            Vector3 p = rb.Position, v = rb.Velocity;
            // Adding the six components into one number is enough, because a NaN in any of them
            // makes the sum NaN.
            Assert.False(float.IsNaN(p.X + p.Y + p.Z + v.X + v.Y + v.Z), rb.Name + " is finite");
            Assert.True(p.Y > -0.05f && p.Y < 1.5f, $"{rb.Name} lies on the road: {p}");
            Assert.True(rb.IsSleeping || v.Length() < 0.3f, $"{rb.Name} at rest: {v.Length()}");
        }
        // Still whole: every jointed bone sits at its place on its parent bone.
        foreach (Joint joint in Ragdoll.GetComponentsInChildren<Joint>())
        {
            Assert.True(joint.IsActive && !joint.IsBroken, joint.Name);
            // A joint knows only its bone's short name, while the offsets are keyed by full path,
            // so the path is looked up by name. First throws if a joint sits on something that is
            // not a listed bone.
            string path = HumanoidBones.All.First(b => HumanoidBones.NameOf(b) == joint.Name);
            // The bone's template offset, taken through its parent's present pose, gives the place
            // where an unstretched joint would hold it.
            Vector3 place = joint.Transform.Parent!.TransformPoint(HumanoidFigure.BoneOffsets[path]);
            Assert.True(Vector3.Distance(place, joint.Transform.Position) < 0.03f, $"{joint.Name} stays on its joint");
        }
    }

    [Theory]
    [InlineData(900, 500f)]
    [InlineData(-20, 0f)]
    [InlineData(30, 30f)]
    public void Impulse_mode_lift_is_the_height_power_clamped_to_0_500(long heightPower, float lift)
    {
        // No frame runs between the throw and the check, so gravity has not touched the upward
        // speed. A power of 900 is cut to 500 and -20 is raised to 0; 30 passes through.
        Load(heightCrashPower: heightPower);
        Throw();
        foreach (Rigidbody rb in Ragdoll.rigidbodies) Assert.Equal(lift / rb.Mass, rb.Velocity.Y, 0.002f);
    }

    [Fact]
    public void An_unreadable_crash_config_means_impulse_mode_with_the_base_powers()
    {
        // Text that does not parse must not stop the scene from loading. The config comes out
        // disabled, which selects the impulse throw, and a doubling power of 0 leaves 10 and 150
        // as they are.
        Load(crashConfig: "not json", doubleCrashPower: 0);
        Assert.False(Ragdoll.Config.enabled);
        Assert.Equal(10f, Ragdoll.MaxVelocityMagnitude);
        Assert.Equal(150f, Ragdoll.CrashPower);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 30f)]
    [InlineData(180f, 50f)]
    public void The_throw_direction_is_the_flat_heading_lifted_by_the_angle(float yaw, float angle)
    {
        // The heading is tilted by 20 degrees on purpose, to show that its own slope is dropped
        // before the angle is applied. At 30 degrees the result has 0.5 upward and about 0.866
        // along the flat heading.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(-20f, yaw, 0f));
        Vector3 d = Ragdoll.ThrowDirection(heading, angle);
        Vector3 flat = Vector3.Normalize(heading with { Y = 0f });
        Assert.Equal(1f, d.Length(), 4);
        Assert.Equal(MathF.Sin(angle * MathF.PI / 180f), d.Y, 4);
        Assert.Equal(MathF.Cos(angle * MathF.PI / 180f), Vector3.Dot(d, flat), 4);
        // A heading straight up has no flat part to normalise, and the answer is a zero vector
        // instead of NaN.
        Assert.Equal(Vector3.Zero, Ragdoll.ThrowDirection(Vector3.UnitY, angle));
    }

    [Fact]
    public void Throw_mode_launches_the_first_body_and_lets_the_colliders_pass_through_for_half_a_second()
    {
        Load("{\"enabled\":true,\"ragdollThrowAngle\":50,\"ragdollThrowVelocityMagnitude\":100,\"ragdollFriction\":0.7,\"ragdollBounce\":0.2,\"ragdollMinRotatationPower\":1,\"ragdollMaxRotatationPower\":2}");
        Ride(2f);
        Vector3 heading = Vector3.Normalize(_bike.Transform.Forward with { Y = 0f });
        Ragdoll.SetRagdoll(true, _bike.Transform.Rotation, 20f);

        Rigidbody first = Ragdoll.rigidbodies[0];
        // The launch speed is the configured 100 plus the 20 passed to SetRagdoll. Only body 0
        // receives it; the others start at zero and are pulled along by their joints.
        Assert.Equal(120f, first.Velocity.Length(), 2);
        Assert.Equal(50f, Angle(first.Velocity, heading), 1);
        Assert.True(first.Velocity.Y > 0f);
        // With the limit on spin lifted, the configured rotation powers of 1 to 2 per axis are not
        // cut down.
        Assert.True(float.IsPositiveInfinity(first.MaxAngularVelocity));
        Vector3 w = first.AngularVelocity;
        Assert.All(new[] { w.X, w.Y, w.Z }, c => Assert.InRange(c, 1f, 2f));
        Assert.All(Ragdoll.rigidbodies.Skip(1), rb => Assert.Equal(Vector3.Zero, rb.Velocity));
        Assert.All(Ragdoll.rigidbodies, rb => Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, rb.CollisionDetectionMode));
        Assert.All(Ragdoll.colliders, c =>
        {
            Assert.True(c.IsTrigger);
            Assert.Same(Ragdoll.material, c.Material);
        });
        Assert.Equal(0.2f, Ragdoll.material!.Bounciness, 4);
        Assert.Equal(0.7f, Ragdoll.material.DynamicFriction, 4);
        Assert.Equal(0.7f, Ragdoll.material.StaticFriction, 4);

        // The two checks stand at 0.4 s and 0.6 s, on either side of the half second after which
        // the colliders turn solid.
        Host.RunSeconds(0.4);
        Assert.All(Ragdoll.colliders, c => Assert.True(c.IsTrigger));
        Host.RunSeconds(0.2);
        Assert.All(Ragdoll.colliders, c => Assert.False(c.IsTrigger));
    }

    [Fact]
    public void Throw_mode_rider_comes_to_rest_and_the_camera_trails_his_hips()
    {
        Load("{\"enabled\":true,\"ragdollThrowAngle\":30,\"ragdollThrowVelocityMagnitude\":4,\"ragdollFriction\":1.0,\"ragdollBounce\":0.0}");
        Ride(2f);
        // Measured before the throw, because the camera keeps this distance from the hips all the
        // way. The final check adds it to the hips' new position.
        Vector3 offset = _crashCamera.Transform.Position - Ragdoll.Hips!.Position;
        Throw();
        Assert.True(_crashCamera.ThrowMode);
        Host.Step(2);
        Assert.True(_crashCamera.IsCrash);
        Assert.Null(_crashCamera.Transform.Parent);

        Host.RunSeconds(6);
        AssertAtRestOnRoad();
        Vector3 target = Ragdoll.Hips.Position + offset;
        Assert.True(Vector3.Distance(_crashCamera.Transform.Position, target) < 0.3f,
            $"camera {_crashCamera.Transform.Position} trails the hips at {target}");
    }

    [Fact]
    public void Switching_the_ragdoll_off_and_resetting_the_camera_puts_the_rider_back_on_the_bike()
    {
        Load();
        Ride(2f);
        Throw();
        Host.RunSeconds(3);
        // Shows that the rider really left the seat; without it the return checked below would
        // prove nothing.
        Assert.True(Vector3.Distance(Ragdoll.Hips!.Position, _rig.Seat.Position) > 1f);

        // Both calls are needed: the first stops the ragdoll and gives the body back to the
        // animator, the second puts the rider under the seat and the camera under the bike.
        Ragdoll.SetRagdoll(false, Quaternion.Identity, 0f);
        _crashCamera.Reset();
        Assert.False(Ragdoll.IsCrashed);
        Assert.Same(_rig.Seat, _rig.Rider.Transform.Parent);
        Assert.Equal(Vector3.Zero, _rig.Rider.Transform.LocalPosition);
        Assert.Equal(Vector3.One, _rig.Rider.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, _rig.Rider.Transform.LocalRotation);
        Assert.Same(_bike.Transform, _crashCamera.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, -3f), _crashCamera.Transform.LocalPosition);
        Assert.False(_crashCamera.IsCrash);
        Assert.All(Ragdoll.rigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.All(Ragdoll.colliders, c => Assert.True(c.IsTrigger));
        Assert.True(_rig.Rider.cmpAnimator!.Enabled);

        // The hand reach works per frame, so a few frames pass before the hands can be back on the
        // grips.
        Host.Step(5);
        Assert.True(Vector3.Distance(Bone(_rig.Rider, HumanoidBones.RightHand).Position, _rig.RightGrip.Position) < 0.03f,
            $"hand {_rig.Seat.InverseTransformPoint(Bone(_rig.Rider, HumanoidBones.RightHand).Position)} grip {_rig.Seat.InverseTransformPoint(_rig.RightGrip.Position)} shoulder {_rig.Seat.InverseTransformPoint(Bone(_rig.Rider, HumanoidBones.RightUpperArm).Position)} hips {_rig.Seat.InverseTransformPoint(Ragdoll.Hips.Position)} speed {_bike.CurrentSpeed} up {_bike.Transform.Up}");
        Assert.True(Vector3.Distance(Ragdoll.Hips.Position, _rig.Seat.Position) < 1.2f);
        // The kinematic bodies follow the animated bones (within the bike's motion of a frame).
        Assert.All(Ragdoll.rigidbodies, rb => Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 0.5f, rb.Name));

        // A second throw starts again from the bike.
        Ride(1f);
        Throw();
        Assert.Null(_rig.Rider.Transform.Parent);
        Host.RunSeconds(4);
        AssertAtRestOnRoad();
    }

    [Fact]
    public void The_world_shift_moves_a_thrown_rider_with_the_bike()
    {
        Load();
        Ride(2f);
        Throw();
        Host.RunSeconds(4);
        // Positions are copied out before the shift, since both the transforms and the bodies
        // change in place. A hip at X 600 would have to end at 88.
        Vector3 hips = Ragdoll.Hips!.Position, bike = _bike.Transform.Position;
        Vector3[] bodies = Ragdoll.rigidbodies.Select(rb => rb.Position).ToArray();

        WorldShift.MoveWorld();
        Assert.True(MathF.Abs(Ragdoll.Hips.Position.X - (hips.X - 512f)) < 0.01f, "the rider moved by -512");
        Assert.True(MathF.Abs(_bike.Transform.Position.X - (bike.X - 512f)) < 0.01f, "the bike moved by -512");
        // The transforms are checked at once, the bodies after a step. That step would show a body
        // that kept its old position and dragged its bone back.
        Host.Step(1);
        for (int i = 0; i < bodies.Length; i++)
            Assert.True(Vector3.Distance(Ragdoll.rigidbodies[i].Position, bodies[i] - new Vector3(512f, 0f, 0f)) < 0.1f,
                $"{Ragdoll.rigidbodies[i].Name} moved with the shift");
    }

    [Fact]
    public void Without_a_rider_the_crash_camera_does_nothing()
    {
        Load();
        // The ragdoll lets go of its camera before that camera is destroyed. The rider's tag is
        // then removed before the new camera is added, so its search by tag finds nobody.
        Ragdoll.SetCamera(null!);
        EngineObject.Destroy(_crashCamera.GameObject);
        var go = new GameObject("Lone Crash Camera");
        _rig.Rider.GameObject.Tag = "Untagged";
        CrashCameraView lone = go.AddComponent<CrashCameraView>();
        Host.Step(1);
        Assert.Null(lone.rider);
        // With no rider the crash call must be ignored, also over the next 0.6 s in which a
        // delayed detach could still happen.
        lone.SetCrash();
        Host.Step(30);
        Assert.False(lone.IsCrash);
        Assert.Same(_rig.Seat, _rig.Rider.Transform.Parent);
    }

    [Fact]
    public void Switching_off_right_after_a_throw_cancels_the_pending_solid_switch_and_camera_detach()
    {
        Load("{\"enabled\":true,\"ragdollThrowAngle\":30,\"ragdollThrowVelocityMagnitude\":4}");
        Throw();
        // One frame is 0.02 s, well inside the half second before the colliders turn solid, so
        // that switch is still waiting when the ragdoll goes off. The full second below runs past
        // its time.
        Host.Step(1);
        Ragdoll.SetRagdoll(false, Quaternion.Identity, 0f);
        _crashCamera.Reset();
        Host.RunSeconds(1);
        Assert.All(Ragdoll.colliders, c => Assert.True(c.IsTrigger, "the animated rider stays a trigger"));
        Assert.Same(_bike.Transform, _crashCamera.Transform.Parent);
        Assert.False(_crashCamera.IsCrash);
        Assert.Same(_rig.Seat, _rig.Rider.Transform.Parent);
    }

    [Fact]
    public void The_character_colour_goes_to_the_suit_parts()
    {
        Load();
        var colour = new Color(0.1f, 0.8f, 0.2f);
        _rig.Rider.SetCharacterColor(colour);
        MeshRenderer[] renderers = _rig.Rider.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(colour, _rig.Rider.characterRenderer!.ColorOverride);
        // The helmet keeps its own colour, with no override, while each renderer that shares the
        // suit's material takes the new one.
        Assert.Contains(renderers, r => r.SharedMaterial?.Name == "Rider Helmet" && r.ColorOverride is null);
        Assert.All(renderers.Where(r => r.SharedMaterial == _rig.Rider.characterRenderer.SharedMaterial), r => Assert.Equal(colour, r.ColorOverride));
    }
}
