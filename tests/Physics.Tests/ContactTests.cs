/*
 * Checks which collider pairs meet and what they report. Scenes from the base class helpers are
 * stepped, and a Recorder on an object logs the trigger and collision events it receives, with
 * stays, normals and velocities kept apart; tests compare the whole event list, so an extra or
 * missing event fails. Box overlap is also tested directly: BoxPair makes random pairs, gives
 * Jitter's answer, and drops pairs too near to touching, and that answer is held against both
 * trigger events and Obb.Overlap.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics.Tests;

public sealed class ContactTests : PhysicsTest
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_a_box_lands(bool ignore, bool lands)
    {
        Floor(layer: LayerMask.MiddleCulling);
        GameObject box = Box("Car", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Dynamic, LayerMask.Car);
        PhysicsWorld.IgnoreLayerCollision(LayerMask.Car, LayerMask.MiddleCulling, ignore);
        // Read with the layers in the opposite order to the write, so the matrix must be
        // symmetric.
        Assert.Equal(ignore, PhysicsWorld.GetIgnoreLayerCollision(LayerMask.MiddleCulling, LayerMask.Car));
        RunSeconds(1.5f);
        // A landed box rests at 0.5; one that ignores the floor is well below 0 after 1.5 s.
        Assert.Equal(lands, box.Transform.Position.Y > 0f);
    }

    [Fact]
    public void Ignoring_layers_after_contact_began_ends_it()
    {
        Floor(layer: LayerMask.MiddleCulling);
        GameObject box = Box("Car", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic, LayerMask.Car);
        var recorder = box.AddComponent<Recorder>();
        RunSeconds(0.5f);
        Assert.Equal(1, recorder.Count("collision-enter"));

        // Called while the box rests on the floor: the existing contact must end, with one exit
        // event, and not just future ones be prevented.
        PhysicsWorld.IgnoreLayerCollision(LayerMask.Car, LayerMask.MiddleCulling);
        RunSeconds(1f);
        Assert.True(box.Transform.Position.Y < -1f, $"still held at {box.Transform.Position.Y}");
        Assert.Equal(1, recorder.Count("collision-exit"));
    }

    /// <summary>
    /// Pairs of mover and zone that must report a trigger without blocking the mover.
    /// </summary>
    public enum Pass
    {
        DynamicThroughStaticTrigger,
        KinematicThroughStaticTrigger,
        KinematicTriggerOverKinematicTrigger,
        DynamicTriggerThroughStaticSolid,
    }

    [Theory]
    [InlineData(Pass.DynamicThroughStaticTrigger)]
    [InlineData(Pass.KinematicThroughStaticTrigger)]
    [InlineData(Pass.KinematicTriggerOverKinematicTrigger)]
    [InlineData(Pass.DynamicTriggerThroughStaticSolid)]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_and_is_not_stopped(Pass pass)
    {
        // The last pass is the only one with a solid zone; there the mover is the trigger, since
        // one trigger in a pair is enough.
        bool zoneIsTrigger = pass != Pass.DynamicTriggerThroughStaticSolid;
        bool moverIsTrigger = pass is Pass.KinematicTriggerOverKinematicTrigger or Pass.DynamicTriggerThroughStaticSolid;
        bool kinematic = pass is Pass.KinematicThroughStaticTrigger or Pass.KinematicTriggerOverKinematicTrigger;

        GameObject zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f),
            pass == Pass.KinematicTriggerOverKinematicTrigger ? Motion.Kinematic : Motion.Static, trigger: zoneIsTrigger);
        // The mover spans 0.5 and the zone reaches from -1 to 1, so at 5 m/s they overlap while
        // the mover's centre goes from -1.25 to 1.25, well inside the 2 s run.
        GameObject mover = Box("Mover", new Vector3(-5f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f),
            kinematic ? Motion.Kinematic : Motion.Dynamic, trigger: moverIsTrigger);
        var zoneLog = zone.AddComponent<Recorder>();
        var moverLog = mover.AddComponent<Recorder>();
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // With no drag or gravity the mover covers exactly 5 · 2 = 10 m, from -5 to 5, unless
        // something holds it back.
        rb.Drag = rb.AngularDrag = 0f;
        var velocity = new Vector3(5f, 0f, 0f);
        // A kinematic mover is given a target 0.1 m further on each fixed step; a dynamic one
        // keeps its velocity.
        if (kinematic) mover.AddComponent<FixedHook>().OnFixed = () => rb.MovePosition(rb.Position + velocity * Step);
        else rb.Velocity = velocity;

        RunSeconds(2f);

        Assert.Equal(["trigger-enter Mover", "trigger-exit Mover"], zoneLog.Events);
        Assert.Equal(["trigger-enter Zone", "trigger-exit Zone"], moverLog.Events);
        Near(5f, mover.Transform.Position.X, 0.05f, "passed straight through");
        if (!kinematic) Near(velocity, rb.Velocity, 1e-3f, "velocity untouched");
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_to_the_body()
    {
        GameObject car = Box("Car", new Vector3(0f, 0.5f, -3f), Vector3.One, Motion.Kinematic, LayerMask.Car);
        var vision = new GameObject("Vision") { Layer = LayerMask.Car };
        vision.Transform.SetParent(car.Transform, false);
        // Puts the vision at z -1, ahead of the car at -3. At 2 m/s it is centred on the rider
        // after 0.5 s and at z 1 after a full second.
        vision.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        vision.AddComponent<BoxCollider>().IsTrigger = true;
        var carLog = car.AddComponent<Recorder>();
        var visionLog = vision.AddComponent<Recorder>();
        GameObject rider = Box("Rider", new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), Motion.Kinematic, LayerMask.Rider, trigger: true);
        var riderLog = rider.AddComponent<Recorder>();
        var rb = car.GetComponent<Rigidbody>()!;
        car.AddComponent<FixedHook>().OnFixed = () => rb.MovePosition(rb.Position + new Vector3(0f, 0f, 2f * Step));

        RunSeconds(0.5f);
        Assert.Equal(["trigger-enter Rider"], visionLog.Events);
        // The car has no trigger of its own; it hears the event because the child's collider
        // belongs to its body.
        Assert.Equal(["trigger-enter Rider"], carLog.Events);
        // The rider is told the name of the collider's object, not of the body that owns it.
        Assert.Equal(["trigger-enter Vision"], riderLog.Events);
        Assert.Same(rb, vision.GetComponent<BoxCollider>()!.AttachedRigidbody);

        RunSeconds(0.5f); // the vision has passed the rider; the car's own box has not reached it
        Assert.Equal(["trigger-enter Rider", "trigger-exit Rider"], carLog.Events);
        Assert.Equal(["trigger-enter Vision", "trigger-exit Vision"], riderLog.Events);
    }

    [Fact]
    public void Turned_boxes_overlap_a_trigger_exactly_when_their_shapes_do()
    {
        var random = new Random(7);
        var cases = new List<(Recorder Log, bool Expected)>();
        // Ambiguous pairs are skipped without being counted, so i runs past 40. It also spaces the
        // pairs 20 m apart, which keeps them from touching each other.
        for (int i = 0; cases.Count < 40; i++)
        {
            BoxPair pair = BoxPair.Random(random);
            if (pair.Ambiguous) continue;
            Vector3 origin = new(20f * i, 0f, 0f);
            GameObject zone = Box($"Zone{i}", origin, pair.SizeA, trigger: true);
            zone.Transform.Rotation = pair.RotationA;
            GameObject body = Box($"Body{i}", origin + pair.Offset, pair.SizeB, Motion.Kinematic);
            body.Transform.Rotation = pair.RotationB;
            cases.Add((zone.AddComponent<Recorder>(), pair.Overlapping));
        }
        Run(1);

        Assert.All(cases, c => Assert.Equal(c.Expected ? 1 : 0, c.Log.Count("trigger-enter")));
        // Both outcomes must occur, or the check above would prove only half the rule.
        Assert.Contains(cases, c => c.Expected);
        Assert.Contains(cases, c => !c.Expected);
    }

    [Fact]
    public void The_box_overlap_test_agrees_with_the_general_one()
    {
        var random = new Random(11);
        int checkedPairs = 0, edgeCases = 0;
        for (int i = 0; i < 20000; i++)
        {
            BoxPair pair = BoxPair.Random(random);
            if (pair.Ambiguous) continue;
            // Obb takes half sizes, hence the 0.5, while BoxPair holds full ones.
            var a = new Obb(Vector3.Zero, pair.RotationA, pair.SizeA * 0.5f);
            var b = new Obb(pair.Offset, pair.RotationB, pair.SizeB * 0.5f);
            Assert.True(pair.Overlapping == Obb.Overlap(a, b), $"case {i}: {pair}");
            checkedPairs++;
            // Counts pairs that the six face axes would call overlapping although they are apart,
            // so only the edge-against-edge axes can settle them.
            if (!pair.Overlapping && pair.FaceAxesOverlap()) edgeCases++;
        }
        // Guards the test itself: too many skipped pairs, or too few edge cases, would make the
        // agreement mean little.
        Assert.True(checkedPairs > 15000 && edgeCases > 20, $"{checkedPairs} pairs, {edgeCases} separated only by an edge pair");
    }

    /// <summary>Two boxes at random poses, with Jitter's own (general, support-mapped) answer.</summary>
    private readonly record struct BoxPair(Vector3 SizeA, Vector3 SizeB, Quaternion RotationA, Quaternion RotationB, Vector3 Offset)
    {
        /// <summary>
        /// The offset is drawn first, then sizes, then rotations. Changing that order changes the
        /// cases that a seed produces.
        /// </summary>
        public static BoxPair Random(Random random)
        {
            Quaternion Rotation() => Quaternion.Normalize(new Quaternion(
                random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
            Vector3 Size() => new(0.2f + 2f * random.NextSingle(), 0.2f + 2f * random.NextSingle(), 0.2f + 2f * random.NextSingle());
            Vector3 offset = new(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f);
            return new BoxPair(Size(), Size(), Rotation(), Rotation(), offset);
        }

        /// <summary>
        /// Tests the boxes grown by 2%. For a pair that is not ambiguous, the answer at 98% is the
        /// same, so it also holds at true size.
        /// </summary>
        public bool Overlapping => Overlap(1.02f);

        /// <summary>Too close to touching to call.</summary>
        public bool Ambiguous => Overlap(0.98f) != Overlap(1.02f);

        /// <summary>
        /// Scales the sizes but not the distance between the centres, so a larger scale can only
        /// bring the boxes closer to touching.
        /// </summary>
        private bool Overlap(float scale)
        {
            Jitter2.Collision.Shapes.RigidBodyShape a = new Jitter2.Collision.Shapes.BoxShape(SizeA * scale);
            Jitter2.Collision.Shapes.RigidBodyShape b = new Jitter2.Collision.Shapes.BoxShape(SizeB * scale);
            Jitter2.LinearMath.JQuaternion qa = RotationA, qb = RotationB;
            Jitter2.LinearMath.JVector pa = Vector3.Zero, pb = Offset;
            return Jitter2.Collision.NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
        }

        /// <summary>No face axis of either box separates them (so only an edge-edge axis can).</summary>
        public bool FaceAxesOverlap()
        {
            Vector3[] axes =
            [
                Vector3.Transform(Vector3.UnitX, RotationA), Vector3.Transform(Vector3.UnitY, RotationA), Vector3.Transform(Vector3.UnitZ, RotationA),
                Vector3.Transform(Vector3.UnitX, RotationB), Vector3.Transform(Vector3.UnitY, RotationB), Vector3.Transform(Vector3.UnitZ, RotationB),
            ];
            foreach (Vector3 axis in axes)
            {
                float ra = Extent(SizeA, RotationA, axis), rb = Extent(SizeB, RotationB, axis);
                // The boxes are apart on an axis when their centres lie further apart than both
                // half-extents together. Unturned unit boxes 1.5 apart on X give 1.5 > 0.5 + 0.5,
                // so X separates them.
                if (MathF.Abs(Vector3.Dot(Offset, axis)) > ra + rb) return false;
            }
            return true;
        }

        /// <summary>
        /// Half the length of the box's shadow on the axis, summed over its three edges. A unit
        /// cube turned 45 degrees about Z reaches 0.5 · (0.707 + 0.707) = 0.707 along X.
        /// </summary>
        private static float Extent(Vector3 size, Quaternion rotation, Vector3 axis) =>
            0.5f * (size.X * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), axis)) +
                    size.Y * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, rotation), axis)) +
                    size.Z * MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), axis)));
    }

    [Fact]
    public void A_box_bouncing_to_rest_inside_a_trigger_enters_it_once()
    {
        Floor();
        // Spans y -0.5 to 2.5, so the ball starts inside and its bounces stay inside. The floor
        // overlaps it too, but two static colliders must not report each other.
        GameObject zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 3f, 6f), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        GameObject ball = new("Ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        // The bounce makes and breaks floor contact repeatedly, which must not disturb the overlap
        // with the zone.
        ball.AddComponent<SphereCollider>().Material = new PhysicMaterial { Bounciness = 0.8f };
        ball.AddComponent<Rigidbody>();

        RunSeconds(3f);

        Assert.Equal(["trigger-enter Ball"], zoneLog.Events);
    }

    [Fact]
    public void A_landing_box_enters_contact_once_then_stays_every_step_with_the_floor_below_it()
    {
        GameObject floor = Floor();
        GameObject box = Box("Box", new Vector3(0f, 0.52f, 0f), Vector3.One, Motion.Dynamic);
        // Kept awake, so that the count of one stay per step does not depend on when the box falls
        // asleep.
        box.GetComponent<Rigidbody>()!.CanSleep = false;
        var boxLog = box.AddComponent<Recorder>();
        var floorLog = floor.AddComponent<Recorder>();

        RunSeconds(1f);
        int stays = boxLog.Stays;
        Run(10);

        Assert.Equal(["collision-enter Floor"], boxLog.Events);
        Assert.Equal(["collision-enter Box"], floorLog.Events);
        Assert.Equal(stays + 10, boxLog.Stays);
        // The last stay was reported in the latest step, not carried over from an earlier one.
        Assert.Equal(PhysicsWorld.StepCount, boxLog.LastStayStep);
        Near(Vector3.UnitY, boxLog.Normals[0], 0.05f, "normal towards the box");
        // Each side gets the normal pointing towards itself, so the two logs hold opposite
        // directions.
        Near(-Vector3.UnitY, floorLog.Normals[0], 0.05f, "normal towards the floor");
        Assert.True(boxLog.LastImpulse.Y > 0f, $"impulse {boxLog.LastImpulse} pushes the box up");
        Assert.InRange(boxLog.LastPoint.Y, -0.02f, 0.02f);
        Assert.InRange(MathF.Max(MathF.Abs(boxLog.LastPoint.X), MathF.Abs(boxLog.LastPoint.Z)), 0f, 0.5f);

        // Teleporting the box off the floor must end the contact for both sides.
        box.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 3f, 0f);
        Run(2);
        Assert.Equal(1, boxLog.Count("collision-exit"));
        Assert.Equal(1, floorLog.Count("collision-exit"));
    }

    [Fact]
    public void A_collision_reports_how_fast_the_bodies_met()
    {
        Floor();
        GameObject box = Box("Box", new Vector3(0f, 2f, 0f), Vector3.One, Motion.Dynamic);
        var log = box.AddComponent<Recorder>();
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // The lower face starts 1.5 m up, so the box meets the floor after 0.25 s, halfway through
        // the run.
        rb.Velocity = new Vector3(0f, -6f, 0f);
        RunSeconds(0.5f);
        Assert.Equal(1, log.Count("collision-enter"));
        // Seen from the box, the floor comes at it from below at the speed of the impact.
        Near(new Vector3(0f, 6f, 0f), log.EnterRelativeVelocity, 0.1f, "relative velocity at the impact");
        Assert.True(log.LastRelativeVelocity.Length() < 0.5f, "resting afterwards");
    }

    /// <summary>
    /// The ways a collider can leave the world; each must silence it equally.
    /// </summary>
    public enum Removal { DestroyCollider, DisableCollider, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_removed_collider_stops_reporting(Removal removal)
    {
        GameObject floor = Floor();
        var floorLog = floor.AddComponent<Recorder>();
        GameObject zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        GameObject box = Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        box.GetComponent<Rigidbody>()!.CanSleep = false;
        RunSeconds(0.5f);
        Assert.Equal(["trigger-enter Box"], zoneLog.Events);
        Assert.True(floorLog.Stays > 0);

        var collider = box.GetComponent<BoxCollider>()!;
        switch (removal)
        {
            case Removal.DestroyCollider: EngineObject.Destroy(collider); break;
            case Removal.DisableCollider: collider.Enabled = false; break;
            case Removal.DeactivateObject: box.SetActive(false); break;
            default: EngineObject.Destroy(box); break;
        }
        // One step lets the removal take effect before the stays are counted.
        Run(1);
        int stays = floorLog.Stays;
        Run(20);

        Assert.Equal(stays, floorLog.Stays);
        // No exit event is sent for a removed collider: both logs still hold nothing but the
        // enter.
        Assert.Equal(["collision-enter Box"], floorLog.Events);
        Assert.Equal(["trigger-enter Box"], zoneLog.Events);
        // Triggers are left out because the zone lies in the ray's path. Reaching the floor shows
        // that the box has gone from queries as well.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Floor", hit.Collider!.Name);
    }

    [Fact]
    public void Switching_a_resting_box_to_a_trigger_lets_it_fall_and_back_lets_it_land()
    {
        // Two floors, with tops at 0 and -10, so that falling through the first and landing on the
        // second can be told apart.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Box("Ground", new Vector3(0f, -10.5f, 0f), new Vector3(40f, 1f, 40f));
        GameObject box = Box("Part", new Vector3(0f, 0.5f, 0f), Vector3.One, Motion.Dynamic);
        RunSeconds(0.5f);
        var collider = box.GetComponent<BoxCollider>()!;

        collider.IsTrigger = true;
        RunSeconds(0.5f);
        Assert.True(box.Transform.Position.Y < 0f, "falls through the floor");

        collider.IsTrigger = false;
        RunSeconds(2f);
        // Half a box above the lower floor's top: -10 + 0.5.
        Near(-9.5f, box.Transform.Position.Y, 0.05f, "lands on the ground below");
    }

    [Fact]
    public void Collider_bounds_follow_the_body_in_world_space()
    {
        GameObject car = Box("Car", new Vector3(10f, 1f, 2f), new Vector3(2f, 1f, 4f), Motion.Kinematic);
        car.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        Run(1);
        Bounds b = car.GetComponent<BoxCollider>()!.Bounds;
        Near(new Vector3(10f, 1f, 2f), b.Center, 1e-4f, "centre");
        // The half sizes (1, 0.5, 2) swap X and Z under a quarter turn, giving (2, 0.5, 1).
        Near(new Vector3(2f, 0.5f, 1f), b.Extents, 1e-4f, "extents of the turned box");
        car.GetComponent<BoxCollider>()!.Enabled = false;
        // A disabled collider reports empty bounds, not its last ones.
        Assert.Equal(default, car.GetComponent<BoxCollider>()!.Bounds);
    }
}
