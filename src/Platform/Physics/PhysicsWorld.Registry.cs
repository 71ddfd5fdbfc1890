/*
 * Connects colliders, rigidbodies and joints to the Jitter world and moves shapes between owners
 * as components come and go. A collider's shapes sit either on the body of a Rigidbody
 * (AttachToBody) or on a static Jitter body of their own (AttachStatic); changing owner means
 * Contacts.Forget, then Detach, then one of those two. Shape changes on a rigidbody only set
 * MassDirty, and EnsureMass later works out centre of mass, inertia and material in that order. A
 * Jitter body's position is the centre of mass, not the object's origin, so conversions between
 * the two go through AppliedCom.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Throttlevale.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Throttlevale.Physics;

public static partial class PhysicsWorld
{
    // Registration

    private static World EnsureRuntime()
    {
        // The settings are read from static fields here, so values assigned before the first
        // collider or body exists still reach the new world.
        if (_world is null)
        {
            _world = new World
            {
                Gravity = _gravity,
                SolveMode = _deterministic ? SolveMode.Deterministic : SolveMode.Regular,
                SolverIterations = (_solverIterations, 4),
                SubstepCount = _substeps,
                BroadPhaseFilter = BroadPhase,
            };
        }
        // The hook is added once and held until Reset, so repeated calls do not make the physics
        // step run twice.
        _hook ??= EngineLoop.AddHook(LoopPhase.PhysicsStep, OnPhysicsStep);
        return _world;
    }

    /// <summary>The Jitter world, created on first use (tests and the benchmark read it).</summary>
    internal static World JitterWorld => EnsureRuntime();

    internal static void Register(PhysicsCollider c)
    {
        if (c.Registered) return;
        // The world must exist before AttachStatic, which uses _world without a check.
        EnsureRuntime();
        c.Registered = true;
        // The warning is given once until Reset. The flag is tested ahead of FindRigidbody, so
        // later mesh colliders skip that walk up the parents here.
        if (c.IsMesh && !_meshWarning && c.FindRigidbody() is not null)
        {
            _meshWarning = true;
            Log.Warning($"Mesh collider '{c.Name}' is under a rigidbody; mesh colliders stay static");
        }
        // A mesh stays static even below a rigidbody; other shapes join the nearest enabled one.
        // If that rigidbody has no Jitter body yet, the collider starts as static and
        // Register(Rigidbody) moves it over later.
        Rigidbody? rb = c.IsMesh ? null : c.FindRigidbody();
        if (rb is { Body: not null }) AttachToBody(c, rb);
        else AttachStatic(c);
        if (c.IsTrigger) AddSlot(Triggers, c, ref c.TriggerSlot);
        Unlearned.Add(c);
    }

    internal static void Unregister(PhysicsCollider c)
    {
        if (!c.Registered) return;
        // Contacts are forgotten while the collider still has its body and shapes, which Detach
        // clears. Detach leaves the trigger list alone, because a collider that only changes owner
        // stays a trigger, so that slot is released here.
        Contacts.Forget(c);
        Detach(c);
        RemoveSlot(Triggers, ref c.TriggerSlot, static x => ref x.TriggerSlot);
        c.Registered = false;
    }

    internal static void Register(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        World world = EnsureRuntime();
        JBody body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        // With a zero centre of mass offset the Jitter position equals the object's origin, so the
        // pose below needs no correction; EnsureMass shifts it afterwards. A DampingStep of -1
        // differs from every positive step, which makes PrepareBodies set the damping on the first
        // step.
        rb.AppliedCom = Vector3.Zero;
        rb.MassDirty = true;
        rb.DampingStep = -1f;
        Transform t = rb.Transform;
        body.Orientation = t.Rotation;
        body.Position = t.Position;
        ApplyMotionType(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        ApplySleep(rb);
        rb.Slot = Bodies.Count;
        Bodies.Add(rb);

        // Colliders already registered below this body (as statics or on an outer body) move onto it.
        ColliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(ColliderScratch);
        // Skips meshes, colliders already on this body and those with a nearer rigidbody. With a
        // wheel body nested under a car body, the wheel's colliders find the wheel first and stay
        // there.
        foreach (PhysicsCollider c in ColliderScratch)
            if (c.Registered && !c.IsMesh && c.Attached != rb && c.FindRigidbody() == rb) Rehome(c, rb);
        ColliderScratch.Clear();

        // Mass is computed after the colliders have moved over, so it covers the full set.
        // Recording versions last keeps the next SyncTransforms from taking this pose for a move
        // made by code.
        EnsureMass(rb);
        rb.ApplyPending();
        RecordVersions(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        JBody? body = rb.Body;
        if (body is null) return;
        rb.StorePending();
        ColliderScratch.Clear();
        // Copied because Detach removes entries from rb.Colliders, and because the copy is needed
        // again below to find new owners.
        ColliderScratch.AddRange(rb.Colliders);
        foreach (PhysicsCollider c in ColliderScratch)
        {
            Contacts.Forget(c);
            Detach(c);
        }
        int slot = rb.Slot;
        // Swap removal: the last body takes the freed place and its Slot is corrected. Removing
        // slot 0 of three moves the body from slot 2 to slot 0 and leaves two entries.
        if (slot >= 0 && slot < Bodies.Count && Bodies[slot] == rb)
        {
            int last = Bodies.Count - 1;
            Bodies[slot] = Bodies[last];
            Bodies[slot].Slot = slot;
            Bodies.RemoveAt(last);
        }
        rb.Slot = -1;
        if (body.IsValid && _world is not null) _world.Remove(body);
        // Cleared before the colliders look for a new owner, so this rigidbody cannot pass the
        // "Body: not null" test below even if FindRigidbody still returns it.
        rb.Body = null;
        rb.HasMove = rb.HasMoveRotation = false;
        rb.Force = rb.Torque = rb.Acceleration = rb.AngularAcceleration = Vector3.Zero;
        // Its colliders become static or join the next body up.
        foreach (PhysicsCollider c in ColliderScratch)
        {
            if (!c.Registered) continue;
            Rigidbody? outer = c.IsMesh ? null : c.FindRigidbody();
            if (outer is { Body: not null }) AttachToBody(c, outer);
            else AttachStatic(c);
        }
        ColliderScratch.Clear();
    }

    internal static void Register(Joint joint)
    {
        EnsureRuntime();
        // Listed once, so Simulate refreshes and checks the joint once per step. Nothing else is
        // done with it here.
        if (!Joints.Contains(joint)) Joints.Add(joint);
    }

    internal static void Unregister(Joint joint)
    {
        if (_world is not null) joint.Destroy(_world);
        Joints.Remove(joint);
    }

    /// <summary>Moves a registered collider onto another owner (a body, or static when null).</summary>
    private static void Rehome(PhysicsCollider c, Rigidbody? rb)
    {
        Contacts.Forget(c);
        Detach(c);
        if (rb is { Body: not null }) AttachToBody(c, rb);
        else AttachStatic(c);
    }

    /// <summary>
    /// Gives the collider a Jitter body of its own, tagged with the collider. That is why a static
    /// collider can have its own friction and bounce, while colliders on a rigidbody share one
    /// material.
    /// </summary>
    private static void AttachStatic(PhysicsCollider c)
    {
        JBody body = _world!.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        Transform t = c.Transform;
        body.Orientation = t.Rotation;
        body.Position = t.Position;
        c.Body = body;
        c.Attached = null;
        c.BodyPosition = Vector3.Zero;
        c.BodyRotation = Quaternion.Identity;
        c.SyncedVersion = t.Version;
        BuildShapes(c, t.LossyScale, Vector3.Zero);
        ApplyMaterial(body, c);
        AddSlot(Statics, c, ref c.StaticSlot);
    }

    private static void AttachToBody(PhysicsCollider c, Rigidbody rb)
    {
        c.Body = rb.Body;
        c.Attached = rb;
        rb.Colliders.Add(c);
        Transform t = c.Transform, bt = rb.Transform;
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        // The world offset is turned back into the body's frame: a body at (10, 0, 0) yawed 90
        // degrees and a collider at (12, 0, 0) give (0, 0, 2). It stays in world units because a
        // Jitter body has no scale; BuildShapes puts the scale into the shapes.
        c.BodyPosition = Vector3.Transform(t.Position - bt.Position, inv);
        c.BodyRotation = Quaternion.Normalize(inv * t.Rotation);
        c.SyncedVersion = t.Version;
        BuildShapes(c, t.LossyScale, rb.AppliedCom);
        rb.MassDirty = true;
        // MovingSolids holds only non-trigger colliders on a rigidbody; TriggerChanged keeps the
        // same rule when the flag is switched.
        if (!c.IsTrigger) AddSlot(MovingSolids, c, ref c.MovingSlot);
    }

    /// <summary>
    /// Undoes AttachStatic or AttachToBody. A rigidbody's body stays in the world and only loses
    /// these shapes, while a static body belongs to this one collider and is removed with it.
    /// Registered is left as it is, so the caller must attach the collider again or clear the flag.
    /// </summary>
    private static void Detach(PhysicsCollider c)
    {
        JBody? body = c.Body;
        if (body is not null)
        {
            RemoveShapes(c, body);
            if (c.Attached is { } rb)
            {
                rb.Colliders.Remove(c);
                rb.MassDirty = true;
            }
            else if (body.IsValid) _world!.Remove(body);
        }
        RemoveSlot(Statics, ref c.StaticSlot, static x => ref x.StaticSlot);
        RemoveSlot(MovingSolids, ref c.MovingSlot, static x => ref x.MovingSlot);
        c.Body = null;
        c.Attached = null;
    }

    /// <summary>
    /// Appends to c.Shapes, so old shapes must be gone already. It also places shapes by
    /// BodyPosition and BodyRotation, which must be set before the call.
    /// </summary>
    private static void BuildShapes(PhysicsCollider c, Vector3 scale, Vector3 com)
    {
        JBody body = c.Body!;
        c.SyncedScale = scale;
        // Triangles are added without a ColliderShape wrapper or a Place call, which works because
        // a mesh collider is kept on a static body with the collider's own pose. MoveCenterOfMass
        // and PlaceInBody cast a rigidbody's shapes to ColliderShape and rely on meshes staying
        // out.
        if (c is MeshCollider mesh)
        {
            ShapeScratch.Clear();
            mesh.CollectTriangles(scale, ShapeScratch);
            foreach (RigidBodyShape s in ShapeScratch) AddShape(c, body, s);
            ShapeScratch.Clear();
            return;
        }
        LocalShapeScratch.Clear();
        c.CollectShapes(scale, LocalShapeScratch);
        foreach (LocalShape local in LocalShapeScratch)
        {
            var shape = new ColliderShape(c, local.Shape, local.Position, local.Rotation);
            shape.Place(c.BodyPosition, c.BodyRotation, com);
            AddShape(c, body, shape);
        }
        LocalShapeScratch.Clear();
    }

    private static void AddShape(PhysicsCollider c, JBody body, RigidBodyShape shape)
    {
        // Preserve stops Jitter from recomputing the mass for each added shape; EnsureMass does it
        // once for the whole body.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shapes.Add(shape);
        ShapeOwners[shape.ShapeId] = c;
    }

    private static void RemoveShapes(PhysicsCollider c, JBody body)
    {
        foreach (RigidBodyShape s in c.Shapes)
        {
            ShapeOwners.Remove(s.ShapeId);
            if (body.IsValid) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    private static void RebuildShapes(PhysicsCollider c, Vector3 scale)
    {
        JBody body = c.Body!;
        RemoveShapes(c, body);
        BuildShapes(c, scale, c.Attached?.AppliedCom ?? Vector3.Zero);
        if (c.Attached is { } rb) rb.MassDirty = true;
    }

    /// <summary>A collider's size or shape changed.</summary>
    internal static void Rebuild(PhysicsCollider c)
    {
        if (c.Body is null) return;
        Contacts.Forget(c);
        // Only the dimensions changed, so the last synced scale is reused; a new transform scale
        // is picked up by the next sync.
        RebuildShapes(c, c.SyncedScale);
    }

    internal static void TriggerChanged(PhysicsCollider c)
    {
        Contacts.Forget(c);
        if (c.IsTrigger)
        {
            AddSlot(Triggers, c, ref c.TriggerSlot);
            RemoveSlot(MovingSolids, ref c.MovingSlot, static x => ref x.MovingSlot);
            RemoveArbiters(c);
        }
        else
        {
            RemoveSlot(Triggers, ref c.TriggerSlot, static x => ref x.TriggerSlot);
            // A static collider remains in Statics whether or not it is a trigger, so only one on
            // a rigidbody enters this list.
            if (c.Attached is not null) AddSlot(MovingSolids, c, ref c.MovingSlot);
        }
        if (c.Attached is { } rb) rb.MassDirty = true;
    }

    /// <summary>Ends the contacts of a collider's shapes: a filtered pair keeps its old contacts otherwise.</summary>
    private static void RemoveArbiters(PhysicsCollider c)
    {
        if (c.Body is not { } body || _world is null) return;
        // Matches are gathered first and removed in a second loop, because removing an arbiter
        // alters body.Contacts. Testing the owner of both keys spares the contacts of other
        // colliders on the same body.
        ArbiterScratch.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            ulong k1 = a.Handle.Data.Key.Key1, k2 = a.Handle.Data.Key.Key2;
            if (ShapeOwners.TryGetValue(k1, out PhysicsCollider? o1) && o1 == c ||
                ShapeOwners.TryGetValue(k2, out PhysicsCollider? o2) && o2 == c)
                ArbiterScratch.Add(a);
        }
        foreach (Arbiter a in ArbiterScratch) _world.Remove(a);
        ArbiterScratch.Clear();
    }

    internal static void RemoveArbiter(ulong key1, ulong key2)
    {
        if (_world is not null && _world.GetArbiter(key1, key2, out Arbiter? a) && a is not null) _world.Remove(a);
    }

    internal static bool TryGetOwner(ulong shapeId, out PhysicsCollider owner) =>
        ShapeOwners.TryGetValue(shapeId, out owner!);

    internal static List<PhysicsCollider> TriggerColliders => Triggers;
    internal static List<PhysicsCollider> MovingSolidColliders => MovingSolids;

    // Mass, centre of mass, material

    /// <summary>Brings a body's centre of mass, inertia and material up to date with its colliders.</summary>
    internal static void EnsureMass(Rigidbody rb)
    {
        if (!rb.MassDirty || rb.Body is not { } body) return;
        rb.MassDirty = false;

        Vector3 com;
        if (rb.ExplicitCenterOfMass is { } set) com = set;
        else
        {
            // Volume centre of the solid shapes, in the object's frame (the shapes sit at -AppliedCom).
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (PhysicsCollider c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (RigidBodyShape s in c.Shapes)
                {
                    s.CalculateMassInertia(out _, out JVector centre, out float m);
                    // A weighted mean: mass 1 at x = 0 and mass 3 at x = 2 give 6 / 4 = 1.5.
                    // AppliedCom is added back because the shapes are still placed around the
                    // previous centre; without it a second run would measure from the wrong
                    // origin.
                    sum += ((Vector3)centre + rb.AppliedCom) * m;
                    total += m;
                }
            }
            com = total > 0f ? sum / total : Vector3.Zero;
        }
        // The centre moves first, because that re-places the shapes whose inertia ApplyInertia
        // then reads.
        MoveCenterOfMass(rb, body, com);
        ApplyInertia(rb, body);
        ApplyBodyMaterial(rb);
    }

    private static void ApplyInertia(Rigidbody rb, JBody body)
    {
        float mass = rb.Mass;
        if (rb.FreezeRotation)
        {
            // The true argument marks both values as inverses. A zero inverse inertia means that
            // no torque can turn the body, while its linear mass still counts.
            JSymmetricMatrix zero = JSymmetricMatrix.Zero;
            body.SetMassInertia(in zero, 1f / mass, true);
            return;
        }
        if (rb.ExplicitInertia is { } diagonal)
        {
            JSymmetricMatrix m = JSymmetricMatrix.CreateScale(diagonal.X, diagonal.Y, diagonal.Z);
            body.SetMassInertia(in m, mass);
            return;
        }
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (PhysicsCollider c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (RigidBodyShape s in c.Shapes)
            {
                s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia += i;
                total += m;
            }
        }
        // Shape masses only set the proportions: shapes totalling 8 on a body of mass 1200 scale
        // the inertia by 150. Without solid shapes the diagonal takes the mass itself, so the
        // matrix is not left at zero.
        if (total > 0f) inertia *= mass / total;
        else inertia = JSymmetricMatrix.CreateScale(mass, mass, mass);
        rb.AutoInertiaDiagonal = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        body.SetMassInertia(in inertia, mass);
    }

    internal static void ApplyCenterOfMass(Rigidbody rb, Vector3 com)
    {
        if (rb.Body is not { } body) return;
        // Automatic inertia depends on where the centre lies and has to be recomputed; explicit or
        // frozen inertia does not.
        if (MoveCenterOfMass(rb, body, com) && rb.ExplicitInertia is null && !rb.FreezeRotation) rb.MassDirty = true;
    }

    /// <summary>
    /// Moves the centre of mass in the body frame without moving any point of the body: the body origin shifts by the
    /// offset, the shapes by its opposite, and the linear velocity becomes that of the new centre.
    /// </summary>
    private static bool MoveCenterOfMass(Rigidbody rb, JBody body, Vector3 com)
    {
        Vector3 delta = com - rb.AppliedCom;
        if (delta == Vector3.Zero) return false;
        Quaternion q = body.Orientation;
        Vector3 shift = Vector3.Transform(delta, q);
        ref RigidBodyData data = ref body.Data;
        data.Position = (Vector3)data.Position + shift;
        // With spin (0, 0, 2) and a shift of (0, -0.5, 0) the cross product adds (1, 0, 0), the
        // speed the new centre already had as a point of the turning body. Leaving it out would
        // change the motion of the whole body.
        if (rb.MotionType == MotionType.Dynamic)
            data.Velocity = (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, shift);
        rb.AppliedCom = com;
        foreach (PhysicsCollider c in rb.Colliders)
            foreach (RigidBodyShape s in c.Shapes)
                ((ColliderShape)s).Place(c.BodyPosition, c.BodyRotation, com);
        return true;
    }

    private static void ApplyBodyMaterial(Rigidbody rb)
    {
        PhysicsCollider? source = null;
        foreach (PhysicsCollider c in rb.Colliders)
        {
            c.MaterialVersion = c.EffectiveMaterial.Version;
            // The first non-trigger collider with its own Material decides for the whole body, in
            // list order. Versions are recorded for the colliders not chosen too, or SyncBody
            // would apply the material again on every sync.
            if (source is null && c.Material is not null && !c.IsTrigger) source = c;
        }
        PhysicMaterial m = source?.EffectiveMaterial ?? PhysicMaterial.Default;
        rb.Body!.Friction = m.DynamicFriction;
        rb.Body.Restitution = m.Bounciness;
    }

    private static void ApplyMaterial(JBody body, PhysicsCollider c)
    {
        PhysicMaterial m = c.EffectiveMaterial;
        c.MaterialVersion = m.Version;
        body.Friction = m.DynamicFriction;
        body.Restitution = m.Bounciness;
    }

    internal static void ApplyMotionType(Rigidbody rb)
    {
        JBody body = rb.Body!;
        MotionType type = rb.MotionType;
        if (body.MotionType == type) return;
        body.MotionType = type;
        // Speed left from dynamic motion is dropped, since PrepareKinematic derives a kinematic
        // body's velocity from its pending move.
        if (type == MotionType.Kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.MassDirty = true;
    }

    internal static void ApplySleep(Rigidbody rb)
    {
        JBody body = rb.Body!;
        body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        // A longer deactivation time does not wake a body that already sleeps, so it is activated
        // here.
        if (!rb.CanSleep && !body.IsActive) body.SetActivationState(true);
    }

    internal static void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        JBody body = rb.Body!;
        body.Orientation = rotation;
        // The caller gives the object's origin, while Jitter needs the centre of mass, so the
        // rotated offset is added. RecordVersions then marks the transform write as already known.
        body.Position = position + Vector3.Transform(rb.AppliedCom, rotation);
        rb.Transform.SetPositionAndRotation(position, rotation);
        RecordVersions(rb);
    }

    // Reset

    private static void Reset()
    {
        // Components are cleared before the lists that lead to them. A collider on a rigidbody is
        // in Triggers or MovingSolids and a static one in Statics, so the three passes reach both
        // kinds; a static trigger is simply cleared twice.
        foreach (Rigidbody rb in Bodies) { rb.Body = null; rb.Colliders.Clear(); rb.Slot = -1; }
        foreach (PhysicsCollider c in Statics) Clear(c);
        foreach (PhysicsCollider c in Triggers) Clear(c);
        foreach (PhysicsCollider c in MovingSolids) Clear(c);
        Bodies.Clear();
        Statics.Clear();
        Triggers.Clear();
        MovingSolids.Clear();
        Joints.Clear();
        ShapeOwners.Clear();
        Unlearned.Clear();
        Contacts.Reset();
        RayQuery.Reset();
        // The world is disposed as a whole, so bodies are not removed one by one. The next
        // registration creates a new one.
        _world?.Dispose();
        _world = null;
        _hook = null; // the engine drops its hooks on reset
        _gravity = DefaultGravity;
        _deterministic = false;
        _solverIterations = 6;
        _substeps = 1;
        MultiThreaded = false;
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
        Array.Clear(IgnoredLayers);
        StepCount = 0;
        LastStepDuration = TimeSpan.Zero;
        _meshWarning = false;

        static void Clear(PhysicsCollider c)
        {
            c.Registered = false;
            c.Body = null;
            c.Attached = null;
            c.Shapes.Clear();
            c.TriggerSlot = c.MovingSlot = c.StaticSlot = -1;
        }
    }
}
