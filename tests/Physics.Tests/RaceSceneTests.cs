/*
 * Measures the memory and time cost of a physics step in a busy scene. BuildRace lays out the
 * road, traffic and bike, and WarmUp runs it until the code is likely to be optimised. During each
 * step every Car moves itself along +X, while the Bike casts rays and counts what it hits and
 * touches. One test then demands zero allocated bytes and the other a low median step time, so the
 * work done in FixedUpdate must itself stay free of allocations.
 */
using System.Numerics;
using Throttlevale.Engine;
using Xunit.Abstractions;

namespace Throttlevale.Physics.Tests;

/// <summary>A race in miniature: a road mesh, a segment trigger, 40 kinematic cars with vision triggers, a bike.</summary>
public sealed class RaceSceneTests(ITestOutputHelper output) : PhysicsTest
{
    /// <summary>Drives along the road and, like a pooled traffic car, is put back at its start past the end.</summary>
    private sealed class Car : Component
    {
        /// <summary>
        /// BuildRace must set this before the first step, because FixedUpdate uses it unchecked.
        /// </summary>
        public Rigidbody Body = null!;
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            Vector3 next = Body.Position + Velocity * Time.DeltaTime;
            // Past x = 190 the car is placed directly at its new spot instead of being moved
            // there: 190.2 becomes -89.8. The road spans -100 to 200, so both ends of the jump lie
            // on it.
            if (next.X > 190f) Body.Position = next - new Vector3(280f, 0f, 0f);
            else Body.MovePosition(next);
        }
    }

    /// <summary>Four ray casts a step, as two wheels, a traffic side ray and an off-road probe do.</summary>
    private sealed class Bike : Component
    {
        /// <summary>
        /// One buffer serves both casts below and is overwritten by each; only the returned counts
        /// are used. Creating it per step would break the zero allocation test.
        /// </summary>
        private readonly RaycastHit[] _hits = new RaycastHit[5];
        public Rigidbody Body = null!;
        public int Grounded, Seen, Stays, Triggers;

        protected override void FixedUpdate()
        {
            // The pitch input moves the centre of mass every step.
            Body.CenterOfMass = new Vector3(0f, -0.3f, 0.2f * MathF.Sin(Time.FixedTime));
            Vector3 p = Transform.Position;
            Vector3 down = -Transform.Up;
            // Takes the values -1 and 1, for wheels 0.8 m behind and ahead of the centre.
            for (int w = -1; w <= 1; w += 2)
            {
                Vector3 wheel = Transform.TransformPoint(new Vector3(0f, 0f, 0.8f * w));
                // The rays start inside the bike's own box, so its body is passed as the one to
                // skip. Triggers are ignored because the segment volume encloses the whole road.
                if (PhysicsWorld.Raycast(wheel, down, out RaycastHit hit, 1f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, Body))
                    Grounded += hit.Normal.Y > 0.9f ? 1 : 0;
            }
            // Looks sideways across the lanes for traffic, at most five hits a step.
            Seen += PhysicsWorld.RaycastNonAlloc(new Ray(p, Vector3.UnitZ), _hits, 30f, LayerMask.GetMask("Car", "RiderHands"));
            // Starts 2 m above and to the side of the bike and looks only for the road's layer.
            Seen += PhysicsWorld.RaycastNonAlloc(new Ray(p + new Vector3(2f, 2f, 2f), -Vector3.UnitY), _hits, 12f, 1 << LayerMask.MiddleCulling);
        }

        protected override void OnCollisionStay(Collision collision) => Stays++;
        protected override void OnTriggerEnter(Collider other) => Triggers++;
    }

    private static Bike BuildRace()
    {
        var road = new GameObject("Road") { Layer = LayerMask.MiddleCulling, Tag = "road" };
        var vertices = new List<Vector3>();
        const int Along = 40, Across = 4;
        for (int iz = 0; iz <= Across; iz++)
            for (int ix = 0; ix <= Along; ix++) vertices.Add(new Vector3(-100f + 300f * ix / Along, 0f, -8f + 16f * iz / Across));
        var indices = new List<int>();
        for (int iz = 0; iz < Across; iz++)
            for (int ix = 0; ix < Along; ix++)
            {
                // Vertices are stored row by row, 41 to a row, so a + row is the neighbour across
                // the road. For iz = 1, ix = 0, a is 41 and the triangles are 41, 42, 83 and 41,
                // 83, 82. In all there are 160 cells and 320 triangles.
                int a = iz * (Along + 1) + ix, row = Along + 1;
                indices.AddRange([a, a + 1, a + row + 1, a, a + row + 1, a + row]);
            }
        road.AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), indices.ToArray());
        // Covers the full road from y = 0 to 4, so the bike is inside it from the start.
        Box("Segment", new Vector3(50f, 2f, 0f), new Vector3(300f, 4f, 16f), trigger: true);

        for (int i = 0; i < 40; i++)
        {
            // Four lanes at z = -6, -2, 2 and 6, with ten cars each, 12 m apart. Car 5 gets lane
            // -2 and x = -48. The inner cars reach to 1 m from the centre line, so they pass the
            // bike, 0.2 m wide on each side, without contact.
            float lane = -6f + 4f * (i % 4);
            GameObject car = Box($"Car{i}", new Vector3(-60f + 12f * (i / 4), 0.76f, lane), new Vector3(2f, 1.5f, 4.5f), Motion.Kinematic, LayerMask.Car);
            car.Tag = "TrafficAI";
            car.Transform.Rotation = Mathx.Euler(0f, 90f, 0f); // facing +X, the road's direction
            var vision = new GameObject("Vision") { Layer = LayerMask.Car };
            vision.Transform.SetParent(car.Transform, false);
            // Local Z is the car's forward direction, so the trigger covers 2 to 6 m ahead of its
            // centre and moves with it. It has no Rigidbody of its own.
            vision.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            var sight = vision.AddComponent<BoxCollider>();
            sight.IsTrigger = true;
            sight.Size = new Vector3(2f, 1f, 4f);
            var mover = car.AddComponent<Car>();
            mover.Body = car.GetComponent<Rigidbody>()!;
            mover.Velocity = new Vector3(15f, 0f, 0f);
        }

        // The underside starts 0.05 m above the road, so the bike drops and settles at y = 0.5
        // during the warm-up.
        GameObject bikeObject = Box("Bike", new Vector3(0f, 0.55f, 0f), new Vector3(0.4f, 1f, 2f), Motion.Dynamic);
        bikeObject.Tag = "Player";
        bikeObject.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var body = bikeObject.GetComponent<Rigidbody>()!;
        // Keeps the bike simulated through the whole run, so that the contact is part of the
        // measured work.
        body.CanSleep = false;
        body.Mass = 200f;
        body.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        var bike = bikeObject.AddComponent<Bike>();
        bike.Body = body;
        return bike;
    }

    /// <summary>
    /// Runs 400 steps, then on for this much wall time: the runtime compiles hot code again, optimised, only after it
    /// has run a while, so a short run measures unoptimised code.
    /// </summary>
    private void WarmUp(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Run(400);
        while (clock.Elapsed.TotalSeconds < seconds) Run(10);
    }

    [Fact]
    public void A_race_step_allocates_nothing_once_warm()
    {
        Bike bike = BuildRace();
        WarmUp(0.5);
        // This counter covers the calling thread only, and it is read right around the run so that
        // set-up and assertions stay out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would mean little if the scene were idle, so this confirms that rays hit and
        // that contact lasted.
        Assert.True(bike.Grounded > 0 && bike.Seen > 0 && bike.Stays >= 200, $"grounded {bike.Grounded}, seen {bike.Seen}, stays {bike.Stays}");
        Near(0.5f, bike.Transform.Position.Y, 0.03f, "the bike stands on the road");
        // The single entry is the segment; the vision triggers stay in their lanes, clear of the
        // bike.
        Assert.Equal(1, bike.Triggers);
        // Forty cars and the bike. The road, segment and vision objects carry no Rigidbody.
        Assert.Equal(41, PhysicsWorld.BodyCount);
    }

    [Fact]
    public void A_race_step_takes_well_under_half_a_millisecond()
    {
        BuildRace();
        WarmUp(2);
        var samples = new double[500];
        for (int i = 0; i < samples.Length; i++)
        {
            Run(1);
            // The duration is that of the latest step alone, so the frames are run one at a time
            // to sample each.
            samples[i] = PhysicsWorld.LastStepDuration.TotalMilliseconds;
        }
        Array.Sort(samples);
        // A median shrugs off the odd sample stretched by a busy machine. After sorting, index 450
        // of 500 is the 90th percentile.
        double median = samples[samples.Length / 2];
        output.WriteLine($"physics step with 1 bike, 40 traffic cars, a road mesh and triggers: median {median:F3} ms, 90th percentile {samples[450]:F3} ms");
        Assert.True(median < 0.5, $"median step {median:F3} ms (90th percentile {samples[450]:F3} ms)");
    }
}
