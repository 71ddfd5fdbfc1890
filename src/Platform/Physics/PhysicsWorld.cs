/*
 * Holds the shared state of the physics scene and runs its step. In Simulate, SyncTransforms feeds
 * poses changed by code into the Jitter bodies, PrepareBodies turns pending moves and forces into
 * poses and velocities, Jitter steps, and WriteBack sends the results to the transforms. A
 * Transform.Version that differs from the recorded SyncedVersion means that code moved the object,
 * so a transform written here needs RecordVersions afterwards. Bodies and colliders remember their
 * list index, which makes removal cheap but obliges code that reorders a list to update those
 * indices.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Throttlevale.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Throttlevale.Physics;

/// <summary>
/// The physics scene: settings, the layer collision matrix, ray casts and the step. The step runs inside every
/// engine physics step (after FixedUpdate): transforms moved by code are taken over, kinematic moves and forces are
/// applied, the simulation advances one fixed step, moved bodies are written back to their transforms, and then
/// trigger and collision callbacks go to the components of the objects involved. An engine reset starts a new world.
/// </summary>
public static partial class PhysicsWorld
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static World? _world;
    private static IDisposable? _hook;
    private static readonly LayerFilter BroadPhase = new();
    /// <summary>
    /// One bit mask per layer: bit b of entry a is set when layers a and b ignore each other. Both
    /// directions are stored, so a lookup reads a single entry.
    /// </summary>
    private static readonly uint[] IgnoredLayers = new uint[LayerMask.Count];

    private static Vector3 _gravity = DefaultGravity;
    private static bool _deterministic;
    private static int _solverIterations = 6;
    private static int _substeps = 1;

    private static readonly List<Rigidbody> Bodies = [];
    private static readonly List<PhysicsCollider> Statics = [];
    /// <summary>
    /// Holds static triggers as well as those on a rigidbody, so a static trigger is in Statics
    /// too.
    /// </summary>
    private static readonly List<PhysicsCollider> Triggers = [];
    private static readonly List<PhysicsCollider> MovingSolids = [];
    private static readonly List<Joint> Joints = [];
    /// <summary>
    /// Leads from a Jitter shape id back to its collider. AddShape and RemoveShapes keep it in step
    /// with each collider's Shapes.
    /// </summary>
    private static readonly Dictionary<ulong, PhysicsCollider> ShapeOwners = [];
    // Registered since the last step: their components' callbacks are looked up before any contact.
    private static readonly List<PhysicsCollider> Unlearned = [];

    /// <summary>
    /// Working lists reused to spare an allocation per call. They are shared, so code that is still
    /// reading one must not call a method that refills it.
    /// </summary>
    private static readonly List<LocalShape> LocalShapeScratch = [];
    private static readonly List<RigidBodyShape> ShapeScratch = [];
    private static readonly List<PhysicsCollider> ColliderScratch = [];
    private static readonly List<Arbiter> ArbiterScratch = [];
    private static readonly Stopwatch StepClock = new();
    private static bool _meshWarning;

    static PhysicsWorld()
    {
        EngineRuntime.Resetting += Reset;
    }

    // Settings

    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            // The field is kept as well as passed on, so a value set before the world exists is
            // used when EnsureRuntime creates it. The solver settings below follow the same
            // pattern.
            _gravity = value;
            if (_world is not null) _world.Gravity = value;
        }
    }

    /// <summary>Solves contacts and joints in a repeatable order, so a small scene repeats exactly (slower).</summary>
    public static bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            if (_world is not null) _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Steps on Jitter's worker threads; off by default (the scenes are small).</summary>
    public static bool MultiThreaded { get; set; }

    public static int SolverIterations
    {
        get => _solverIterations;
        set
        {
            // Zero and negative values become 1. The second number repeats the 4 passed in
            // EnsureRuntime, so both places have to change together.
            _solverIterations = Math.Max(1, value);
            if (_world is not null) _world.SolverIterations = (_solverIterations, 4);
        }
    }

    public static int Substeps
    {
        get => _substeps;
        set
        {
            _substeps = Math.Max(1, value);
            if (_world is not null) _world.SubstepCount = _substeps;
        }
    }

    /// <summary>Whether ray casts see trigger colliders unless a query says otherwise (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Queries first take over transforms moved since the last step (default true).</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Physics steps run since the last reset.</summary>
    public static long StepCount { get; private set; }

    /// <summary>Wall time of the last step, callbacks included.</summary>
    public static TimeSpan LastStepDuration { get; private set; }

    public static int BodyCount => Bodies.Count;
    public static int StaticColliderCount => Statics.Count;

    // Layer matrix

    /// <summary>Stops (or restores) contacts and trigger reports between two layers; queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison covers both ends:
        // -1 becomes 4294967295 and is rejected.
        if ((uint)layer1 >= LayerMask.Count || (uint)layer2 >= LayerMask.Count)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31");
        if (ignore)
        {
            // For layers 8 and 9, entry 8 gains bit 9 (512) and entry 9 gains bit 8 (256).
            IgnoredLayers[layer1] |= 1u << layer2;
            IgnoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoredLayers[layer1] &= ~(1u << layer2);
            IgnoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Answers false for a layer out of range, where IgnoreLayerCollision throws.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < LayerMask.Count && (uint)layer2 < LayerMask.Count && (IgnoredLayers[layer1] & (1u << layer2)) != 0;

    internal static bool LayersIgnored(PhysicsCollider a, PhysicsCollider b) =>
        (IgnoredLayers[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    // The step

    /// <summary>Advances the simulation by one step of <paramref name="step"/> seconds and reports contacts.</summary>
    public static void Simulate(float step)
    {
        // Without a world nothing is registered to move. The step must be positive because
        // kinematic velocities are divided by it.
        if (_world is null || step <= 0f) return;
        StepClock.Restart();
        if (Unlearned.Count > 0) Callbacks.Learn(Unlearned);
        // The order matters: pending moves and forces are applied to bodies that already follow
        // their transforms, and WriteBack still needs the kinematic move targets that
        // PrepareBodies leaves set.
        SyncTransforms();
        for (int i = 0; i < Joints.Count; i++) Joints[i].Refresh(_world);
        PrepareBodies(step);
        _world.Step(step, MultiThreaded);
        WriteBack();
        Contacts.Update(_world);
        CheckJoints(step);
        StepCount++;
        // Callbacks run after the transforms are written and the step is counted, so component
        // code sees the finished state. They still fall inside the measured time.
        Contacts.Dispatch();
        StepClock.Stop();
        LastStepDuration = StepClock.Elapsed;
    }

    private static void OnPhysicsStep() => Simulate(Time.FixedDeltaTime);

    /// <summary>Takes over transforms that code moved since the last step: static colliders, bodies, child colliders.</summary>
    public static void SyncTransforms()
    {
        if (_world is null) return;
        for (int i = 0; i < Statics.Count; i++)
        {
            PhysicsCollider c = Statics[i];
            if (c.Transform.Version != c.SyncedVersion) SyncStatic(c);
            if (c.MaterialVersion != c.EffectiveMaterial.Version) ApplyMaterial(c.Body!, c);
            // Rehoming swaps the last static into index i, so the index steps back to visit it.
            // With A, B, C and A moved away, the list is C, B and C comes next.
            if (i < Statics.Count && Statics[i] != c) i--; // moved into a rigidbody
        }
        for (int i = 0; i < Bodies.Count; i++) SyncBody(Bodies[i]);
    }

    internal static void SyncIfNeeded()
    {
        if (AutoSyncTransforms) SyncTransforms();
    }

    private static void SyncStatic(PhysicsCollider c)
    {
        Transform t = c.Transform;
        // The object now lies below a rigidbody with a body, so it joins that one. AttachToBody
        // takes the pose, scale and version itself, which leaves nothing to do below.
        if (!c.IsMesh && c.FindRigidbody() is { Body: not null } rb)
        {
            Rehome(c, rb);
            return;
        }
        Vector3 scale = t.LossyScale;
        if (ScaleChanged(scale, c.SyncedScale)) RebuildShapes(c, scale);
        JBody body = c.Body!;
        JVector p = t.Position;
        JQuaternion q = t.Rotation;
        // Assigned only when different, so a version change that leaves the pose alone is not
        // passed to Jitter as a move.
        if (!body.Position.Equals(p)) body.Position = p;
        if (!body.Orientation.Equals(q)) body.Orientation = q;
        c.SyncedVersion = t.Version;
    }

    private static void SyncBody(Rigidbody rb)
    {
        JBody body = rb.Body!;
        Transform t = rb.Transform;
        if (t.Version != rb.SyncedVersion)
        {
            // Moved by code: the body follows, keeping its velocity.
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            JVector target = p + Vector3.Transform(rb.AppliedCom, q);
            // The tolerance keeps rounding between origin and centre of mass from counting as a
            // move. The version is recorded either way, so the comparison is not repeated on the
            // next sync.
            if (!NearlyEqual(body.Position, target) || !NearlyEqual(body.Orientation, q))
            {
                body.Orientation = q;
                body.Position = target;
            }
            rb.SyncedVersion = t.Version;
        }
        List<PhysicsCollider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            PhysicsCollider c = colliders[i];
            if (c.Transform.Version == c.SyncedVersion) continue;
            // The collider has left this body, through a new parent or a nearer rigidbody. Rehome
            // takes it out of the list being walked, so the index steps back to avoid skipping the
            // next one.
            if (!c.Transform.IsChildOf(t) || c.FindRigidbody() != rb)
            {
                Rehome(c, c.FindRigidbody());
                i--;
                continue;
            }
            PlaceInBody(c, rb);
        }
        // Mass waits until the colliders stand in their new places. EnsureMass also applies the
        // material; the loop below catches a material change on its own, and stops at the first
        // because ApplyBodyMaterial records the version of each collider.
        if (rb.MassDirty) EnsureMass(rb);
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].MaterialVersion != colliders[i].EffectiveMaterial.Version) { ApplyBodyMaterial(rb); break; }
    }

    // A scale read back from a rotated, animated hierarchy wobbles in its last bits: only a real change rebuilds shapes.
    private static bool ScaleChanged(Vector3 scale, Vector3 synced)
    {
        Vector3 d = Vector3.Abs(scale - synced);
        // The tolerance grows with the largest axis but not below 1e-4. At a synced scale of 2 it
        // is 0.0002, so 2.0001 is ignored and 2.001 rebuilds the shapes.
        float tolerance = 1e-4f * MathF.Max(1f, MathF.Max(MathF.Abs(synced.X), MathF.Max(MathF.Abs(synced.Y), MathF.Abs(synced.Z))));
        return d.X > tolerance || d.Y > tolerance || d.Z > tolerance;
    }

    /// <summary>Puts a body collider's shapes where its transform now is relative to the body.</summary>
    private static void PlaceInBody(PhysicsCollider c, Rigidbody rb)
    {
        Transform t = c.Transform, bt = rb.Transform;
        Vector3 scale = t.LossyScale;
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        Vector3 position = Vector3.Transform(t.Position - bt.Position, inv);
        Quaternion rotation = Quaternion.Normalize(inv * t.Rotation);
        c.SyncedVersion = t.Version;
        if (ScaleChanged(scale, c.SyncedScale))
        {
            // Stored before the rebuild, because BuildShapes places the new shapes by these two
            // values.
            c.BodyPosition = position;
            c.BodyRotation = rotation;
            RebuildShapes(c, scale);
            return;
        }
        // A collider carried along by its body keeps the same relative pose, so neither its shapes
        // nor the mass need work.
        if (NearlyEqual(position, c.BodyPosition) && NearlyEqual(rotation, c.BodyRotation)) return;
        c.BodyPosition = position;
        c.BodyRotation = rotation;
        foreach (RigidBodyShape s in c.Shapes) ((ColliderShape)s).Place(position, rotation, rb.AppliedCom);
        // Triggers are left out of the mass, so moving one does not call for a new computation.
        if (!c.IsTrigger) rb.MassDirty = true;
    }

    private static void PrepareBodies(float step)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            Rigidbody rb = Bodies[i];
            JBody body = rb.Body!;
            if (rb.IsKinematic)
            {
                PrepareKinematic(rb, body, step);
                rb.VelocityBeforeStep = body.Velocity;
                rb.AngularVelocityBeforeStep = body.AngularVelocity;
                continue;
            }
            // A dynamic body is put on its target outright before the step, whereas a kinematic
            // one gets a velocity towards it. If only one of position and rotation was requested,
            // the other keeps its current value.
            if (rb.HasMove || rb.HasMoveRotation)
            {
                Quaternion q = rb.HasMoveRotation ? rb.MoveRotationTarget : body.Orientation;
                Vector3 p = rb.HasMove ? rb.MoveTarget : rb.Position;
                body.Orientation = q;
                body.Position = p + Vector3.Transform(rb.AppliedCom, q);
                rb.HasMove = rb.HasMoveRotation = false;
            }
            if (rb.Force != Vector3.Zero || rb.Acceleration != Vector3.Zero)
            {
                // A force of 6000 on mass 1200 gives 5, times a step of 0.02 adds 0.1 to the
                // velocity. The sums are then cleared, so a force acts for one step unless it is
                // added again.
                body.Velocity = (Vector3)body.Velocity + (rb.Force / rb.Mass + rb.Acceleration) * step;
                rb.Force = rb.Acceleration = Vector3.Zero;
            }
            if (rb.Torque != Vector3.Zero || rb.AngularAcceleration != Vector3.Zero)
            {
                // Torque goes through the inverse inertia, while an angular acceleration is
                // independent of mass and is added directly.
                body.AngularVelocity = (Vector3)body.AngularVelocity + (rb.ApplyInverseInertia(rb.Torque) + rb.AngularAcceleration) * step;
                rb.Torque = rb.AngularAcceleration = Vector3.Zero;
            }
            // Drag becomes a fraction for this step length, such as 0.5 * 0.02 = 0.01, so it is
            // recomputed when the step differs from the stored one. The clamp keeps a large drag
            // from exceeding 1, which would reverse the motion.
            if (rb.DampingStep != step)
            {
                body.Damping = (Math.Clamp(rb.Drag * step, 0f, 1f), Math.Clamp(rb.AngularDrag * step, 0f, 1f));
                rb.DampingStep = step;
            }
            ClampAngular(rb, body);
            // Taken after forces and clamping, so it holds the velocity the solver starts from.
            rb.VelocityBeforeStep = body.Velocity;
            rb.AngularVelocityBeforeStep = body.AngularVelocity;
        }
    }

    private static void PrepareKinematic(Rigidbody rb, JBody body, float step)
    {
        // Without a pending move the velocity from the previous step has to be cleared, or the
        // body would keep drifting.
        if (!rb.HasMove && !rb.HasMoveRotation)
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        Quaternion current = body.Orientation;
        Quaternion target = rb.HasMoveRotation ? rb.MoveRotationTarget : current;
        Vector3 objectTarget = rb.HasMove ? rb.MoveTarget : rb.Position;
        Vector3 comTarget = objectTarget + Vector3.Transform(rb.AppliedCom, target);
        // A centre of mass 0.1 units from its target with a step of 0.02 gets a speed of 5, which
        // brings it there by the end of the step. The move flags stay set for WriteBack.
        body.Velocity = (comTarget - (Vector3)body.Position) / step;
        body.AngularVelocity = AngularVelocityBetween(current, target, step);
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float step)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation; a positive W picks the short way
        // round, so 350 degrees becomes 10 degrees the other way.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        // With almost no rotation the axis has no usable length, and the division below would
        // fail.
        if (sin < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        // Dividing by sin gives the axis unit length. For 90 degrees about Y and a step of 0.02,
        // the angle 1.5708 becomes about 78.5 radians per second on Y.
        return axis * (angle / (sin * step));
    }

    private static void ClampAngular(Rigidbody rb, JBody body)
    {
        if (float.IsPositiveInfinity(rb.MaxAngularVelocity)) return;
        Vector3 w = body.AngularVelocity;
        Vector3 clamped = rb.ClampAngular(w);
        if (clamped != w) body.AngularVelocity = clamped;
    }

    private static void WriteBack()
    {
        SortByDepth();
        for (int i = 0; i < Bodies.Count; i++)
        {
            Rigidbody rb = Bodies[i];
            JBody body = rb.Body!;
            Transform t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (!rb.HasMove && !rb.HasMoveRotation) continue;
                // The transform lands exactly on the target; the body is within rounding of it.
                Quaternion q = rb.HasMoveRotation ? rb.MoveRotationTarget : (Quaternion)body.Orientation;
                Vector3 p = rb.HasMove ? rb.MoveTarget : (Vector3)body.Position - Vector3.Transform(rb.AppliedCom, q);
                rb.HasMove = rb.HasMoveRotation = false;
                t.SetPositionAndRotation(p, q);
            }
            else
            {
                // Clamped again because contacts and joints can raise the spin during the step.
                ClampAngular(rb, body);
                // A sleeping body is skipped only while its transform version is unchanged;
                // otherwise the body's pose is written again.
                if (!body.IsActive && t.Version == rb.SyncedVersion) continue;
                Quaternion q = body.Orientation;
                Vector3 p = (Vector3)body.Position - Vector3.Transform(rb.AppliedCom, q);
                // An equal pose is not written, but the versions are still recorded so that the
                // next sync finds nothing to do.
                if (t.Position == p && t.Rotation == q) { RecordVersions(rb); continue; }
                t.SetPositionAndRotation(p, q);
            }
            RecordVersions(rb);
        }
    }

    /// <summary>
    /// Marks the current transforms of the body and its colliders as known. Without it the next
    /// SyncTransforms would treat the simulation's own writes as moves made by code.
    /// </summary>
    private static void RecordVersions(Rigidbody rb)
    {
        rb.SyncedVersion = rb.Transform.Version;
        List<PhysicsCollider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncedVersion = colliders[i].Transform.Version;
    }

    /// <summary>Parents are written before their children, so a child's world pose is not moved by its parent's.</summary>
    private static void SortByDepth()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            int depth = 0;
            for (Transform? t = Bodies[i].Transform.Parent; t is not null; t = t.Parent) depth++;
            Bodies[i].Depth = depth;
        }
        // An insertion sort: the list keeps its order between steps, so it is usually sorted
        // already and one pass is enough. Slot is updated with each shift because Unregister
        // removes bodies by that index.
        for (int i = 1; i < Bodies.Count; i++)
        {
            Rigidbody rb = Bodies[i];
            int j = i - 1;
            while (j >= 0 && Bodies[j].Depth > rb.Depth)
            {
                Bodies[j + 1] = Bodies[j];
                Bodies[j + 1].Slot = j + 1;
                j--;
            }
            Bodies[j + 1] = rb;
            rb.Slot = j + 1;
        }
    }

    private static void CheckJoints(float step)
    {
        // CheckBreak receives the length of one substep: a step of 0.02 with 4 substeps gives
        // 0.005.
        for (int i = 0; i < Joints.Count; i++) Joints[i].CheckBreak(_world!, step / _substeps);
    }

    // Helpers

    private delegate ref int SlotOf(PhysicsCollider c);

    private static void AddSlot(List<PhysicsCollider> list, PhysicsCollider c, ref int slot)
    {
        // A slot of 0 or more means that the collider is already in this list, so adding it twice
        // has no effect.
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(c);
    }

    /// <summary>
    /// Fills the gap with the last entry instead of shifting the rest, so the order of the list is
    /// not kept. slotOf picks the index field that belongs to this list, because a collider has one
    /// for each list it can be in.
    /// </summary>
    private static void RemoveSlot(List<PhysicsCollider> list, ref int slot, SlotOf slotOf)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        PhysicsCollider moved = list[last];
        list[slot] = moved;
        slotOf(moved) = slot;
        list.RemoveAt(last);
        // Must come last: when the removed collider is itself the last entry, the line that
        // corrects the moved index has just written its old slot back.
        slot = -1;
    }

    // Equal up to the rounding of a transform round trip.
    private static bool NearlyEqual(JVector a, Vector3 b) => NearlyEqual((Vector3)a, b);
    /// <summary>
    /// The allowed distance grows with the distance from the origin: about 0.000001 units there and
    /// about 0.001 at 1000 units, in line with float precision.
    /// </summary>
    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-12f * (1f + Vector3.Dot(b, b));
    /// <summary>
    /// The absolute value accepts a quaternion and its negative as the same rotation. The limit
    /// corresponds to roughly a twentieth of a degree.
    /// </summary>
    private static bool NearlyEqual(JQuaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;
    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    /// <summary>Broad-phase filter: the layer matrix, and no contacts for triggers (they are tested separately).</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies without an owning collider have no layer or trigger flag to test, so the
            // pair is let through.
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            PhysicsCollider ca = a.Owner, cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return !LayersIgnored(ca, cb);
        }
    }
}
