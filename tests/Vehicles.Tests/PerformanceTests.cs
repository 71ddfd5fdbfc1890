/*
 * Measures what a physics step costs in a race-like scene, once in allocated bytes and once in
 * time. Both tests build the scene with BuildRace, run WarmUp so that start-up work and
 * compilation are over, and only then measure. Traffic and Driver put their bodies back before the
 * floor ends, so the scene can run for as long as the warm-up takes.
 */
using System.Diagnostics;
using System.Numerics;
using Throttlevale.Engine;
using Xunit.Abstractions;

namespace Throttlevale.Vehicles.Tests;

/// <summary>One driven car among 40 kinematic traffic boxes, as in a race.</summary>
public sealed class PerformanceTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);

    public void Dispose() => EngineRuntime.Reset();

    private sealed class Traffic : Component
    {
        public Throttlevale.Physics.Rigidbody Body = null!;
        protected override void FixedUpdate()
        {
            Vector3 next = Body.Position + new Vector3(0f, 0f, 12f) * Time.DeltaTime;
            // The floor ends at z = 200, so a box that would reach 180.1 is put at -179.9 instead.
            if (next.Z > 180f) Body.Position = next - new Vector3(0f, 0f, 360f);
            else Body.MovePosition(next);
        }
    }

    /// <summary>Holds its lane at x = 20 with a weave, so the tyres work sideways too; put back at the start past the end.</summary>
    private sealed class Driver : Component
    {
        public VehicleController Car = null!;
        protected override void FixedUpdate()
        {
            // Torque is on below 15 and off above it, which keeps the car near a steady speed.
            Rigs.Drive(Car, Car.CurrentSpeed < 15f ? 500f : 0f);
            if (Car.RB.Position.Z > 150f) Car.RB.Position -= new Vector3(0f, 0f, 300f);
            float x = Car.Transform.Position.X, vx = Car.RB.Velocity.X;
            // Steers toward x = 20 and damps with the sideways speed: at x = 19 and no drift this
            // gives 2 degrees to the right. The correction is limited to 6 degrees and the weave
            // adds up to 2, so the angle stays within 8.
            Rigs.Steer(Car, Mathx.Clamp(2f * (20f - x) - vx, -6f, 6f) + 2f * MathF.Sin(Time.FixedTime));
        }
    }

    private VehicleController BuildRace()
    {
        Rigs.Floor();
        for (int i = 0; i < 40; i++)
        {
            // Ten rows of four: x runs through -12, -4, 4 and 12, and z from -170 to -89 by
            // integer division. At y = 0.76 a box 1.5 high clears the floor by 0.01, and the
            // player's lane at x = 20 stays free.
            GameObject car = Rigs.Box($"Traffic{i}", new Vector3(-12f + 8f * (i % 4), 0.76f, -170f + 9f * (i / 4)), new Vector3(2f, 1.5f, 4.5f), kinematic: true);
            car.AddComponent<Traffic>().Body = car.GetComponent<Throttlevale.Physics.Rigidbody>()!;
        }
        VehicleController player = Rigs.Car(new Vector3(20f, 0.7f, -150f));
        player.GameObject.AddComponent<Driver>().Car = player;
        return player;
    }

    /// <summary>Hot code is compiled again, optimised, only after it has run a while.</summary>
    private void WarmUp(double seconds)
    {
        var clock = Stopwatch.StartNew();
        // At least 400 steps run however slow the machine is; the clock then adds more until the
        // time is up.
        _host.Step(400);
        while (clock.Elapsed.TotalSeconds < seconds) _host.Step(10);
    }

    [Fact]
    public void A_physics_step_allocates_nothing_once_warm()
    {
        VehicleController car = BuildRace();
        WarmUp(0.5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        // Read before the assertions, whose message strings allocate and would be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(car.VehicleIsGrounded && car.CurrentSpeed > 5f, $"speed {car.CurrentSpeed}");
    }

    [Fact]
    public void A_step_with_a_car_and_40_traffic_boxes_takes_well_under_half_a_millisecond()
    {
        VehicleController car = BuildRace();
        WarmUp(2);
        var samples = new double[500];
        var clock = new Stopwatch();
        for (int i = 0; i < samples.Length; i++)
        {
            clock.Restart();
            _host.Step(); // the whole step: FixedUpdate, wheels, simulation
            samples[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        // The median keeps a few frames interrupted by the system from deciding the result. After
        // sorting, index 450 of 500 is the 90th percentile.
        double median = samples[samples.Length / 2];
        output.WriteLine($"frame with one physics step, 1 car on 4 wheels and 40 traffic boxes: median {median:F3} ms, 90th percentile {samples[450]:F3} ms");
        // Shows that the car was really driving, since a scene at rest would make the timing
        // meaningless.
        Assert.True(car.VehicleIsGrounded && car.CurrentSpeed > 5f, $"speed {car.CurrentSpeed}");
        Assert.True(median < 0.5, $"median {median:F3} ms (90th percentile {samples[450]:F3} ms)");
    }
}
