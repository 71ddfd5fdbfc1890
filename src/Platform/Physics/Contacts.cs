/*
 * Turns physics steps into enter, stay and exit reports for game objects. Update raises the step
 * stamp, tests the triggers and then reads the solver's contacts; pairs it finds get the new
 * stamp, and a known pair left with an older one has parted. Dispatch then sends the queued events
 * in order and empties the queue. Pairs come from one pool, and collision events refer to the
 * pair's own Collision objects rather than copies, so Dispatch has to run before a later Update
 * refills them. Forget and Reset drop pairs without queuing an exit.
 */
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
/// Trigger overlaps and collision contacts, compared step to step for enter, stay and exit. Triggers are tested
/// geometrically each step (so Jitter's contact churn does not reach them, and static, kinematic and sleeping
/// bodies all count); collisions come from the solver's contacts. Events are queued and dispatched after the step.
/// </summary>
internal static class Contacts
{
    /// <summary>
    /// Serves both dictionaries; a trigger pair uses only A, B and Stamp, the rest is for contacts.
    /// </summary>
    private sealed class Pair
    {
        public PhysicsCollider A = null!, B = null!; // A has the lower instance id
        /// <summary>
        /// The step in which the pair was last found touching; any value but the current _stamp
        /// means it has parted.
        /// </summary>
        public long Stamp;
        /// <summary>
        /// New holds until the enter event is queued; Awake is set when at least one of this step's
        /// contacts is in the active list.
        /// </summary>
        public bool New, Awake;
        public int Points;
        public Vector3 PointSum, NormalSum; // normal towards A
        public float ImpulseSum;
        public readonly Collision ForA = new(), ForB = new();
    }

    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// ForA and ForB are null for trigger events and set for collision events, which Dispatch
    /// relies on.
    /// </summary>
    private readonly record struct Event(Kind Kind, PhysicsCollider A, PhysicsCollider B, Collision? ForA, Collision? ForB);

    private static readonly Dictionary<long, Pair> TriggerPairs = new(PooledPairs);
    private static readonly Dictionary<long, Pair> ContactPairs = new(PooledPairs);
    // Filled up front (and kept across resets), so that a new pair in a race frame never allocates: a race with full
    // traffic holds well under this many pairs at once (vision triggers, wheels, the rider's sensors).
    private const int PooledPairs = 512;
    private static readonly Stack<Pair> Pool = NewPool();
    private static readonly List<Event> Events = new(64);
    private static readonly List<IDynamicTreeProxy> Hits = new(64);
    /// <summary>
    /// Filled by Scan and emptied after both scans, so that no arbiter is removed while the contact
    /// spans are being walked.
    /// </summary>
    private static readonly List<(ulong, ulong)> StaleArbiters = new(32);
    private static long _stamp;

    public static void Update(World world)
    {
        // Raised first, which makes every known pair count as parted until this step finds it
        // again.
        _stamp++;
        DetectTriggers(world);
        CollectContacts(world);
    }

    // Triggers

    private static void DetectTriggers(World world)
    {
        List<PhysicsCollider> triggers = PhysicsWorld.TriggerColliders;
        List<PhysicsCollider> solids = PhysicsWorld.MovingSolidColliders;
        for (int i = 0; i < triggers.Count; i++)
        {
            PhysicsCollider t = triggers[i];
            // MergedBox reads the first shape, so a trigger without shapes has to be left out
            // here.
            if (t.Body is null || t.Shapes.Count == 0) continue;
            if (t.Attached is not null)
            {
                QueryMovingTrigger(world, t);
                continue;
            }
            // A static trigger meets only bodies; the solid ones are checked here, the moving triggers query for it.
            JBoundingBox box = MergedBox(t);
            for (int j = 0; j < solids.Count; j++)
            {
                PhysicsCollider m = solids[j];
                if (m.Body is null || PhysicsWorld.LayersIgnored(t, m)) continue;
                JBoundingBox other = MergedBox(m);
                // Tests run from cheap to costly: merged boxes here, then single shape boxes and
                // the narrow phase in Overlaps.
                if (JBoundingBox.Disjoint(in box, in other)) continue;
                long key = Key(t, m);
                if (TriggerPairs.TryGetValue(key, out Pair? known) && known.Stamp == _stamp) continue;
                foreach (RigidBodyShape s in m.Shapes)
                {
                    if (!Overlaps(t, s, m.Body)) continue;
                    // One overlapping shape settles the pair, so the remaining shapes are not
                    // tested.
                    Touch(key, t, m);
                    break;
                }
            }
        }
        foreach (KeyValuePair<long, Pair> entry in TriggerPairs)
        {
            Pair p = entry.Value;
            if (p.Stamp == _stamp) continue;
            Events.Add(new Event(Kind.TriggerExit, p.A, p.B, null, null));
            // Removing the current entry while enumerating is allowed for Dictionary in modern
            // .NET; adding one here would throw.
            TriggerPairs.Remove(entry.Key);
            Pool.Push(p);
        }
    }

    private static void QueryMovingTrigger(World world, PhysicsCollider t)
    {
        JBoundingBox box = MergedBox(t);
        Hits.Clear();
        world.DynamicTree.Query(Hits, in box);
        for (int h = 0; h < Hits.Count; h++)
        {
            if (Hits[h] is not IOwnedShape owned) continue;
            PhysicsCollider c = owned.Owner;
            // The tree also returns the trigger's own shapes and those of other colliders on the
            // same rigid body, which must not trigger each other.
            if (c == t || c.Body is null || (c.Attached is not null && c.Attached == t.Attached)) continue;
            // Two moving triggers: the one with the lower id tests the pair.
            if (c.IsTrigger && c.Attached is not null && c.InstanceId < t.InstanceId) continue;
            if (PhysicsWorld.LayersIgnored(t, c)) continue;
            long key = Key(t, c);
            // A collider with several shapes gives a hit for each; once one has overlapped, the
            // stamp lets the others be skipped.
            if (TriggerPairs.TryGetValue(key, out Pair? known) && known.Stamp == _stamp) continue;
            if (Overlaps(t, (RigidBodyShape)Hits[h], c.Body)) Touch(key, t, c);
        }
        Hits.Clear();
    }

    /// <summary>
    /// Tests all of a's shapes against one shape of the other collider, at the bodies' current
    /// poses. The caller must have checked that a.Body is not null.
    /// </summary>
    private static bool Overlaps(PhysicsCollider a, RigidBodyShape shapeB, JBody bodyB)
    {
        JBody bodyA = a.Body!;
        JQuaternion qa = bodyA.Orientation, qb = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        JBoundingBox boxB = shapeB.WorldBoundingBox;
        foreach (RigidBodyShape sa in a.Shapes)
        {
            JBoundingBox boxA = sa.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in boxA, in boxB)) continue;
            RigidBodyShape x = sa, y = shapeB;
            if (NarrowPhase.Overlap(in x, in y, in qa, in qb, in pa, in pb)) return true;
        }
        return false;
    }

    /// <summary>
    /// The box around all shapes of the collider; needs at least one shape.
    /// </summary>
    private static JBoundingBox MergedBox(PhysicsCollider c)
    {
        List<RigidBodyShape> shapes = c.Shapes;
        JBoundingBox box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++)
        {
            JBoundingBox next = shapes[i].WorldBoundingBox;
            JBoundingBox.CreateMerged(in box, in next, out box);
        }
        return box;
    }

    /// <summary>
    /// Queues an enter only when the pair is unknown, but renews the stamp each time, which keeps
    /// the exit pass from ending it. Triggers have no stay event.
    /// </summary>
    private static void Touch(long key, PhysicsCollider a, PhysicsCollider b)
    {
        if (!TriggerPairs.TryGetValue(key, out Pair? p))
        {
            p = Rent(a, b);
            TriggerPairs[key] = p;
            Events.Add(new Event(Kind.TriggerEnter, p.A, p.B, null, null));
        }
        p.Stamp = _stamp;
    }

    // Collisions

    private static void CollectContacts(World world)
    {
        World.SpanData data = world.RawData;
        Scan(data.ActiveContacts, true);
        // Sleeping contacts are scanned too; otherwise a pair would report an exit as soon as its
        // bodies fell asleep.
        Scan(data.InactiveContacts, false);
        foreach ((ulong k1, ulong k2) in StaleArbiters) PhysicsWorld.RemoveArbiter(k1, k2);
        StaleArbiters.Clear();

        foreach (KeyValuePair<long, Pair> entry in ContactPairs)
        {
            Pair p = entry.Value;
            if (p.Stamp != _stamp)
            {
                // Nothing is recomputed for an exit: it carries the point, normal, velocity and
                // impulse of the pair's last Fill.
                Events.Add(new Event(Kind.CollisionExit, p.A, p.B, p.ForA, p.ForB));
                ContactPairs.Remove(entry.Key);
                // The queued exit still refers to this pair's Collision objects. This step's rents
                // are over by now, so nothing overwrites them before the next Update.
                Pool.Push(p);
                continue;
            }
            if (!p.New && !p.Awake) continue; // asleep: still touching, no stay reports
            Fill(p);
            Events.Add(new Event(p.New ? Kind.CollisionEnter : Kind.CollisionStay, p.A, p.B, p.ForA, p.ForB));
            // Cleared only now, because Fill and the choice of event both read it. A new pair thus
            // reports its enter even if it is asleep.
            p.New = false;
        }
    }

    private static void Scan(Span<ContactData> contacts, bool awake)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            // An arbiter can exist without a live contact point; it is not stamped, so its pair
            // can end.
            if (valid == 0) continue;
            ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
            if (!PhysicsWorld.TryGetOwner(k1, out PhysicsCollider first) || !PhysicsWorld.TryGetOwner(k2, out PhysicsCollider second)) continue;
            if (first.IsTrigger || second.IsTrigger || PhysicsWorld.LayersIgnored(first, second))
            {
                // A pair filtered after its contact began (layer or trigger switched): end it.
                StaleArbiters.Add((k1, k2));
                // Skipping the stamp is what makes a known pair queue its exit later in this same
                // step.
                continue;
            }
            if (first.Body is null || second.Body is null) continue;
            long key = Key(first, second);
            if (!ContactPairs.TryGetValue(key, out Pair? p))
            {
                p = Rent(first, second);
                p.New = true;
                ContactPairs[key] = p;
            }
            // The first arbiter of the pair in this step clears the sums, and those of further
            // shape pairs add to them. A rented pair has stamp 0 and so passes here too.
            if (p.Stamp != _stamp)
            {
                p.Stamp = _stamp;
                p.Awake = false;
                p.Points = 0;
                p.PointSum = p.NormalSum = Vector3.Zero;
                p.ImpulseSum = 0f;
            }
            p.Awake |= awake;
            // The contact normal points from the first body to the second.
            float towardsA = p.A == first ? -1f : 1f;
            // The solver's first body need not be A. With ids 9 (first) and 4 (second), A is the
            // second, so the normal already points towards A and keeps its sign; with 4 first it
            // is flipped.
            JVector p1 = first.Body.Position, p2 = second.Body.Position;
            if ((valid & ContactData.MaskContact0) != 0) Add(p, ref cd.Contact0, p1, p2, towardsA);
            if ((valid & ContactData.MaskContact1) != 0) Add(p, ref cd.Contact1, p1, p2, towardsA);
            if ((valid & ContactData.MaskContact2) != 0) Add(p, ref cd.Contact2, p1, p2, towardsA);
            if ((valid & ContactData.MaskContact3) != 0) Add(p, ref cd.Contact3, p1, p2, towardsA);
        }
    }

    private static void Add(Pair p, ref ContactData.Contact c, Vector3 position1, Vector3 position2, float towardsA)
    {
        Vector3 a = position1 + (Vector3)c.RelativePosition1;
        Vector3 b = position2 + (Vector3)c.RelativePosition2;
        // Each body has its own contact point, stored relative to its position; the midpoint of
        // the two is used.
        p.PointSum += (a + b) * 0.5f;
        p.NormalSum += (Vector3)c.Normal * towardsA;
        p.ImpulseSum += c.Impulse;
        p.Points++;
    }

    /// <summary>
    /// Averages the step's sums into both views. Two points with normal (0,1,0) and impulses 3 and
    /// 5 give A an impulse of (0,8,0) and B (0,-8,0). Normals that cancel out leave both normal and
    /// impulse zero.
    /// </summary>
    private static void Fill(Pair p)
    {
        Vector3 point = p.Points > 0 ? p.PointSum / p.Points : Vector3.Zero;
        Vector3 normal = Mathx.NormalizedOrZero(p.NormalSum);
        // A new contact reports the velocities the bodies met with, before the solver parted them.
        Vector3 va = PointVelocity(p.A, point, p.New), vb = PointVelocity(p.B, point, p.New);
        Collision forA = p.ForA, forB = p.ForB;
        forA.Collider = p.B;
        forA.Point = point;
        forA.Normal = normal;
        // Velocity of the other collider as seen from this one, hence the opposite sign in forB.
        forA.RelativeVelocity = vb - va;
        forA.Impulse = normal * p.ImpulseSum;
        forB.Collider = p.A;
        forB.Point = point;
        forB.Normal = -normal;
        forB.RelativeVelocity = va - vb;
        forB.Impulse = -normal * p.ImpulseSum;
    }

    private static Vector3 PointVelocity(PhysicsCollider c, Vector3 point, bool beforeStep)
    {
        if (c.Attached is not { Body: { } body } rb) return Vector3.Zero;
        if (!beforeStep) return rb.GetPointVelocity(point);
        // Linear velocity plus spin cross arm: a spin of (0,0,2) at an offset of (1,0,0) adds
        // (0,2,0).
        return rb.VelocityBeforeStep + Vector3.Cross(rb.AngularVelocityBeforeStep, point - (Vector3)body.Position);
    }

    // Dispatch

    public static void Dispatch()
    {
        // Callbacks may switch colliders and queue nothing new until the next step.
        for (int i = 0; i < Events.Count; i++)
        {
            // Reading by index copes with a callback that empties the list through Reset: the loop
            // just ends, where foreach would throw.
            Event e = Events[i];
            switch (e.Kind)
            {
                case Kind.TriggerEnter:
                case Kind.TriggerExit:
                    bool enter = e.Kind == Kind.TriggerEnter;
                    SendTrigger(enter, e.A, e.B);
                    SendTrigger(enter, e.B, e.A);
                    break;
                default:
                    SendCollision(e.Kind, e.A, e.ForA!);
                    SendCollision(e.Kind, e.B, e.ForB!);
                    break;
            }
        }
        Events.Clear();
    }

    private static void SendTrigger(bool enter, PhysicsCollider self, PhysicsCollider other)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        Callbacks.Trigger(enter, go, other);
        // The body's object is told as well when it is not the collider's own. IsDestroyed is read
        // after the first callback, which may have destroyed the body.
        if (self.Attached is { } rb && rb.GameObject != go && !rb.IsDestroyed) Callbacks.Trigger(enter, rb.GameObject, other);
    }

    private static void SendCollision(Kind kind, PhysicsCollider self, Collision collision)
    {
        if (self.IsDestroyed) return;
        // Callbacks.Collision takes 0 for enter, 1 for stay and 2 for exit.
        int k = kind == Kind.CollisionEnter ? 0 : kind == Kind.CollisionStay ? 1 : 2;
        GameObject go = self.GameObject;
        Callbacks.Collision(k, go, collision);
        if (self.Attached is { } rb && rb.GameObject != go && !rb.IsDestroyed) Callbacks.Collision(k, rb.GameObject, collision);
    }

    // Book-keeping

    /// <summary>Drops every pair of a collider without reports (it was disabled, destroyed or changed kind).</summary>
    public static void Forget(PhysicsCollider c)
    {
        // Events already queued stay in the list. A collider that is found touching again later
        // starts with a new enter.
        Forget(TriggerPairs, c);
        Forget(ContactPairs, c);
    }

    private static void Forget(Dictionary<long, Pair> pairs, PhysicsCollider c)
    {
        if (pairs.Count == 0) return;
        foreach (KeyValuePair<long, Pair> entry in pairs)
        {
            Pair p = entry.Value;
            if (p.A != c && p.B != c) continue;
            pairs.Remove(entry.Key);
            Pool.Push(p);
        }
    }

    public static void Reset()
    {
        Events.Clear();
        Recycle(TriggerPairs);
        Recycle(ContactPairs);
        Hits.Clear();
        StaleArbiters.Clear();
        // Restarting the count relies on both dictionaries being empty, as an old pair's stamp
        // could otherwise equal a new step's.
        _stamp = 0;
    }

    private static Stack<Pair> NewPool()
    {
        var pool = new Stack<Pair>(PooledPairs * 2);
        for (int i = 0; i < PooledPairs; i++) pool.Push(new Pair());
        return pool;
    }

    /// <summary>Every pair back in the pool, holding on to no collider of the scene that is gone.</summary>
    private static void Recycle(Dictionary<long, Pair> pairs)
    {
        foreach (Pair p in pairs.Values)
        {
            p.A = p.B = null!;
            p.ForA.Collider = p.ForB.Collider = null;
            Pool.Push(p);
        }
        pairs.Clear();
    }

    /// <summary>
    /// Takes a pooled pair, or allocates when the pool is empty. PointSum, NormalSum and ImpulseSum
    /// keep old values until Scan clears them.
    /// </summary>
    private static Pair Rent(PhysicsCollider a, PhysicsCollider b)
    {
        Pair p = Pool.Count > 0 ? Pool.Pop() : new Pair();
        bool ordered = a.InstanceId < b.InstanceId;
        p.A = ordered ? a : b;
        p.B = ordered ? b : a;
        p.New = false;
        p.Awake = false;
        p.Stamp = 0;
        p.Points = 0;
        return p;
    }

    private static long Key(PhysicsCollider a, PhysicsCollider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        // The lower id goes in the upper half, so the argument order does not matter: ids 7 and 3
        // both ways give (3 << 32) | 7. The uint cast keeps a negative id from spreading its sign
        // over the upper half.
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }
}
