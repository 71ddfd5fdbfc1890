/*
 * Checks Rigidbody behaviour by building small scenes from the base class helpers and stepping
 * them. Most tests switch gravity off so that a single effect, such as a force, drag, an angular
 * cap or a moved centre of mass, can be compared with a value worked out by hand. Velocities
 * written to a body take effect in the following steps, while position writes show on the
 * transform at once. Tests that compare whole runs create their own HeadlessHost and set
 * PhysicsWorld.Deterministic, because they demand exact equality.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics.Tests;

public sealed class BodyTests : PhysicsTest
{
    /// <summary>
    /// The kinds of static floor that must hold a box at the same height.
    /// </summary>
    public enum FloorKind { Box, Mesh, BoxSet }

    [Theory]
    [InlineData(FloorKind.Box)]
    [InlineData(FloorKind.Mesh)]
    [InlineData(FloorKind.BoxSet)]
    public void A_dropped_box_comes_to_rest_on_a_static_floor(FloorKind kind)
    {
        switch (kind)
        {
            case FloorKind.Box: Floor(); break;
            case FloorKind.Mesh: MeshFloor(); break;
            default:
                var set = new GameObject("Kerbs").AddComponent<BoxSetCollider>();
                // Two boxes with their tops at y 0 meet at x 0. The dropped box spans x -0.2 to
                // 0.8, so it lands across the seam, which must not push it sideways.
                set.AddBox(new Vector3(-5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
                set.AddBox(new Vector3(5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
                break;
        }
        GameObject box = Box("Box", new Vector3(0.3f, 3f, 0.2f), Vector3.One, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;

        RunSeconds(3f);

        // Half the height of a unit box above a floor whose top is at y 0.
        Near(0.5f, box.Transform.Position.Y, 0.03f, "resting height");
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Near(0.3f, box.Transform.Position.X, 0.05f, "no sideways drift");
    }

    /// <summary>
    /// The bike travels 10 m in the second. A kinematic child keeps its local place on it, while a
    /// dynamic child is moved by physics alone and stays where it started, at (0, 11, 0).
    /// </summary>
    [Theory]
    [InlineData(Motion.Kinematic, true)]
    [InlineData(Motion.Dynamic, false)]
    public void A_body_under_a_moving_body_follows_it_only_when_kinematic(Motion child, bool follows)
    {
        GameObject bike = Box("Bike", new Vector3(0f, 10f, 0f), new Vector3(0.4f, 1f, 2f), Motion.Dynamic);
        var bikeBody = bike.GetComponent<Rigidbody>()!;
        bikeBody.UseGravity = false;
        bikeBody.Velocity = new Vector3(0f, 0f, 10f);
        GameObject rider = Box("Rider", Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), child, trigger: true);
        rider.Transform.SetParent(bike.Transform, false);
        // Set after parenting, so it is relative to the bike and puts the rider at y 11 in the
        // world.
        rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        rider.GetComponent<Rigidbody>()!.UseGravity = false;

        RunSeconds(1f);

        // Taken from the bike's final pose, after the run.
        Vector3 seat = bike.Transform.TransformPoint(new Vector3(0f, 1f, 0f));
        Vector3 expected = follows ? seat : new Vector3(0f, 11f, 0f);
        // Collider and transform are checked separately, because the physics shape could lag
        // behind the object.
        Near(expected, rider.GetComponent<BoxCollider>()!.Bounds.Center, 0.01f, "rider's collider");
        Near(expected, rider.Transform.Position, 0.01f, "rider's transform");
    }

    [Fact]
    public void Moving_the_transform_or_teleporting_keeps_the_velocity()
    {
        GameObject box = Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        Run(1);

        box.Transform.Position += new Vector3(-512f, 0f, 0f);
        Run(1);
        // The first step moved the box by one Step and the write shifted it by -512; the second
        // step adds another Step, which shows that the velocity survived.
        Near(new Vector3(-512f + 2f * Step, 10f, 0f), box.Transform.Position, 1e-3f, "after the transform moved");
        Near(1f, rb.Velocity.X, 1e-4f);

        rb.Position = new Vector3(0f, 5f, 0f);
        // Read before any step runs: writing Position must update the transform by itself.
        Near(new Vector3(0f, 5f, 0f), box.Transform.Position, 1e-5f, "transform follows a teleport at once");
        Run(1);
        Near(new Vector3(Step, 5f, 0f), box.Transform.Position, 1e-3f, "after the teleport");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expected)
    {
        var rb = Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // A mass of 2 tells the modes apart. With a mass of 1, Force would match Acceleration and
        // Impulse would match VelocityChange.
        rb.Mass = 2f;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Run(1);
        Near(expected, rb.Velocity.X, 1e-3f);
        Run(1);
        Near(expected, rb.Velocity.X, 1e-3f, "a force lasts one step");
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.64f)] // 10 · 0.98^50
    public void Drag_slows_a_body_per_second(float drag, float expected)
    {
        var rb = Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        RunSeconds(1f);
        // Drag works per step, as a factor of 1 - 1 · 0.02 = 0.98 over 50 steps. A continuous
        // decay would give 10 / e = 3.68, which the tolerance of 0.01 rejects.
        Near(expected, rb.Velocity.X, 0.01f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_resting_body_sleeps_only_when_allowed(bool canSleep, bool sleeps)
    {
        Floor();
        var rb = Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.CanSleep = canSleep;
        RunSeconds(3f);
        Assert.Equal(sleeps, rb.IsSleeping);
        // At 5 m/s two steps raise the box by at most 0.2 m, enough to clear the 0.55 checked
        // below if it really woke.
        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        Run(2);
        Assert.False(rb.IsSleeping, "a force wakes it");
        Assert.True(rb.Transform.Position.Y > 0.55f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool stopped)
    {
        // At 150 m/s the bullet covers 3 m a step. Its centre goes from 3 to 6 and no step ends
        // near the 0.05 m wall at 5, so discrete detection misses it.
        Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.05f, 4f, 4f));
        var bullet = new GameObject("Bullet");
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.CollisionDetectionMode = mode;
        rb.Velocity = new Vector3(150f, 0f, 0f);
        RunSeconds(0.5f);
        Assert.Equal(stopped, bullet.Transform.Position.X < 5f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_off_centre_impulse_turns_a_body_unless_its_rotation_is_frozen(bool frozen, bool turns)
    {
        var rb = Box("Box", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.FreezeRotation = frozen;
        // The push along Z acts 0.5 m to the side of the centre, so it has a turning effect about
        // Y as well as moving the body.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 10f, 0f), ForceMode.Impulse);
        Run(1);
        Assert.Equal(turns, rb.AngularVelocity.Length() > 0.1f);
        // 1 N·s gives 1 m/s, which relies on the body's mass being 1.
        Near(1f, rb.Velocity.Z, 1e-3f, "the impulse moves it either way");
    }

    /// <summary>
    /// Freezing shuts out turning caused by impulses and contacts, but a rate written by code is
    /// still integrated.
    /// </summary>
    [Fact]
    public void A_frozen_body_still_turns_by_a_written_angular_velocity()
    {
        var rb = Box("Bike", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.FreezeRotation = true;
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);

        RunSeconds(1f);

        // This short form of the yaw holds because the body turns about Y only.
        float yaw = 2f * MathF.Atan2(rb.Rotation.Y, rb.Rotation.W);
        Near(1f, yaw, 0.02f, "turned by about a radian");
        Near(1f, rb.AngularVelocity.Y, 1e-3f, "the written rate holds");
    }

    [Fact]
    public void A_frozen_box_landing_on_its_edge_does_not_topple()
    {
        Floor();
        GameObject box = Box("Box", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Dynamic);
        // Tilted by 30 degrees the box meets the floor with an edge, and the contact would roll it
        // flat if rotation were free.
        box.Transform.Rotation = Mathx.Euler(0f, 0f, 30f);
        box.GetComponent<Rigidbody>()!.FreezeRotation = true;
        RunSeconds(2f);
        Near(30f, box.Transform.EulerAngles.Z, 0.5f, "tilt kept");
    }

    /// <summary>
    /// Only the first row is limited, from 20 to 7. A cap of 50 or infinity must leave 20 alone, so
    /// a smaller built-in limit would fail here.
    /// </summary>
    [Theory]
    [InlineData(7f, 20f, 7f)]
    [InlineData(float.PositiveInfinity, 20f, 20f)]
    [InlineData(50f, 20f, 20f)]
    public void Angular_speed_is_capped_by_max_angular_velocity(float max, float written, float expected)
    {
        var rb = Box("Part", new Vector3(0f, 10f, 0f), Vector3.One, Motion.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Without angular drag, the cap is all that may change the written speed.
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = max;
        rb.AngularVelocity = new Vector3(0f, written, 0f);
        Run(3);
        Near(expected, rb.AngularVelocity.Length(), 1e-2f);
    }

    /// <summary>
    /// Points of the body must keep their place and velocity, so the velocity at the centre of mass
    /// has to change with it. At yaw 0, 3 rad/s about Y and a centre moved 0.6 along Z make the new
    /// centre about 3 · 0.6 = 1.8 m/s faster along X than the old one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    public void Moving_the_centre_of_mass_moves_no_point_of_the_body(float yaw)
    {
        GameObject go = Box("Bike", new Vector3(0f, 10f, 0f), new Vector3(1f, 0.5f, 2f), Motion.Dynamic);
        go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(2f, 0f, 1f);
        rb.AngularVelocity = new Vector3(0f, 3f, 0f);
        // Steps first, so that the centre changes on a body already moving and turning. The yaw of
        // 45 exposes any mix-up of local and world offsets.
        Run(2);

        Vector3 origin = go.Transform.Position;
        Vector3 nose = go.Transform.TransformPoint(new Vector3(0f, 0f, 1f));
        Vector3 originVelocity = rb.GetPointVelocity(origin);
        Vector3 noseVelocity = rb.GetPointVelocity(nose);

        rb.CenterOfMass = new Vector3(0f, -0.2f, 0.6f);

        Near(origin, rb.Position, 1e-5f, "object position");
        Near(go.Transform.TransformPoint(rb.CenterOfMass), rb.WorldCenterOfMass, 1e-5f, "centre of mass in the world");
        Near(originVelocity, rb.GetPointVelocity(origin), 1e-4f, "velocity of the origin");
        Near(noseVelocity, rb.GetPointVelocity(nose), 1e-4f, "velocity of the nose");
        Run(1);
        // The origin now circles the new centre, so a straight-line step is only close; the
        // tolerance covers the curve.
        Near(origin + originVelocity * Step, go.Transform.Position, 0.01f, "the next step carries on");
    }

    [Fact]
    public void Writing_the_same_centre_of_mass_every_step_changes_nothing()
    {
        // Records 60 positions in a world of its own. The tilted box starts just above the floor,
        // so the path includes the landing, where a write that disturbed contacts would show.
        Vector3[] Ride(bool everyStep)
        {
            using var host = new HeadlessHost(Step);
            PhysicsWorld.Deterministic = true;
            Floor();
            GameObject go = Box("Bike", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1f, 2f), Motion.Dynamic);
            go.Transform.Rotation = Mathx.Euler(10f, 0f, 5f);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.CenterOfMass = new Vector3(0f, -0.3f, 0.2f);
            // The hook writes the value the body already has, on each fixed step.
            if (everyStep) go.AddComponent<FixedHook>().OnFixed = () => rb.CenterOfMass = new Vector3(0f, -0.3f, 0.2f);
            var path = new Vector3[60];
            for (int i = 0; i < path.Length; i++)
            {
                host.Step(1);
                path[i] = go.Transform.Position;
            }
            return path;
        }

        // Compares without tolerance, so repeated writes may not change even the last bit.
        Assert.Equal(Ride(false), Ride(true));
    }

    [Fact]
    public void A_kinematic_body_lands_on_its_move_targets_and_pushes_a_dynamic_box()
    {
        Floor();
        GameObject pusher = Box("Car", new Vector3(-2f, 0.5f, 0f), Vector3.One, Motion.Kinematic);
        GameObject box = Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        var rb = pusher.GetComponent<Rigidbody>()!;
        Vector3 target = pusher.Transform.Position;
        pusher.AddComponent<FixedHook>().OnFixed = () =>
        {
            // The target is summed apart from the body's own position, so the exact comparison
            // below shows that each move landed on its target without drift.
            target += new Vector3(2f * Step, 0f, 0f);
            rb.MovePosition(target);
        };

        RunSeconds(2f);

        Assert.Equal(target, pusher.Transform.Position);
        // Two unit boxes side by side have centres 1 m apart; 0.05 of overlap is allowed. The
        // pusher ends near x 2, so the box must have been moved from 0.
        Assert.True(box.Transform.Position.X >= target.X + 0.95f, $"box at {box.Transform.Position.X}, pusher at {target.X}");
        Near(2f, rb.Velocity.X, 0.01f, "the kinematic body reports its move velocity");
    }

    [Fact]
    public void Kinematic_move_rotation_turns_the_body_by_the_step()
    {
        var rb = Box("Car", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Kinematic).GetComponent<Rigidbody>()!;
        Quaternion target = Mathx.Euler(0f, 90f, 0f);
        rb.MoveRotation(target);
        Run(1);
        Near(90f, rb.Transform.EulerAngles.Y, 1e-3f);
        // Turning 90 degrees in one step of 0.02 s is a rate of about 78.5 rad/s.
        Near(MathF.PI / 2f / Step, rb.AngularVelocity.Y, 0.01f);
        // A move request lasts one step. Without a new one the body must stop, despite the high
        // rate it just reported.
        Run(1);
        Near(90f, rb.Transform.EulerAngles.Y, 0.01f, "no move, no turn");
    }

    /// <summary>
    /// The body may be added before or after its child colliders; both orders must end with the
    /// same single body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Child_colliders_make_one_body_with_its_centre_between_them(bool bodyFirst)
    {
        Floor();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        Rigidbody? rb = bodyFirst ? car.AddComponent<Rigidbody>() : null;
        var parts = new BoxCollider[2];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = new GameObject($"Part{i}");
            part.Transform.SetParent(car.Transform, false);
            part.Transform.LocalPosition = new Vector3(2f * i, 0f, 0f);
            parts[i] = part.AddComponent<BoxCollider>();
        }
        rb ??= car.AddComponent<Rigidbody>();

        // Equal boxes at x 0 and 2 put the centre at 1.
        Near(new Vector3(1f, 0f, 0f), rb.CenterOfMass, 1e-4f, "centre of mass");
        Assert.All(parts, p => Assert.Same(rb, p.AttachedRigidbody));
        Assert.Equal(1, PhysicsWorld.BodyCount);
        // The one static collider is the floor; the two parts belong to the body.
        Assert.Equal(1, PhysicsWorld.StaticColliderCount);

        RunSeconds(2f);
        Near(0.5f, car.Transform.Position.Y, 0.03f, "rests on both parts");
        // DeltaAngle handles the wrap, so 359.9 degrees counts as 0.1 from level.
        Near(0f, Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Z), 0.5f, "level");

        EngineObject.Destroy(rb);
        Run(1);
        // Without the body, its two parts become static colliders beside the floor: 1 + 2 = 3.
        Assert.Equal(3, PhysicsWorld.StaticColliderCount);
        Assert.All(parts, p => Assert.Null(p.AttachedRigidbody));
        Assert.True(PhysicsWorld.Raycast(new Vector3(2f, 3f, 0f), -Vector3.UnitY, out RaycastHit hit, 5f));
        // The ray goes down at x 2, through the second part, and must find it before the floor:
        // the freed collider still answers queries.
        Assert.Same(parts[1], hit.Collider);
    }

    [Fact]
    public void Deterministic_mode_repeats_a_small_scene_exactly()
    {
        Vector3[] Simulate()
        {
            using var host = new HeadlessHost(Step);
            PhysicsWorld.Deterministic = true;
            Floor();
            var boxes = new GameObject[4];
            for (int i = 0; i < boxes.Length; i++)
            {
                // Each box starts 1.1 above the last, shifted and turned a little more, so the
                // pile collides in ways that would expose any change in solving order.
                boxes[i] = Box($"Box{i}", new Vector3(0.3f * i, 1f + 1.1f * i, 0.1f * i), Vector3.One, Motion.Dynamic);
                boxes[i].Transform.Rotation = Mathx.Euler(7f * i, 11f * i, 3f * i);
            }
            host.Step(120);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        // Positions are compared exactly; the two runs share no host.
        Assert.Equal(Simulate(), Simulate());
    }

    [Fact]
    public void A_reset_starts_an_empty_world()
    {
        Box("Box", Vector3.Zero, Vector3.One, Motion.Dynamic);
        Floor();
        Run(1);
        Assert.Equal(1, PhysicsWorld.BodyCount);

        // Creating a host while the fixture's own is still alive is what resets the world.
        using var fresh = new HeadlessHost(Step);
        Assert.Equal(0, PhysicsWorld.BodyCount);
        Assert.Equal(0, PhysicsWorld.StaticColliderCount);
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        GameObject box = Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, Motion.Dynamic);
        // Shows that the new world is stepped by the new host, not merely empty.
        fresh.Step(10);
        Assert.True(box.Transform.Position.Y < 5f, "the new world steps");
    }
}
