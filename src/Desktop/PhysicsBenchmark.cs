using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;

namespace Throttlevale.Desktop;

/// <summary>
/// The physics benchmark, headless: the race bike riding the "test-road" scene with 40 car-sized dynamic bodies
/// driving in the other lanes; prints the median time of one physics step.
/// </summary>
public static class PhysicsBenchmark
{
    public const int CarCount = 40;
    public const int WarmUpSteps = 1000;

    /// <summary>
    /// The runtime goes on promoting hot methods to optimised code for a few seconds after start, longer on a busy
    /// machine: the steps are measured only after this much warm-up.
    /// </summary>
    public const double WarmUpSeconds = 4d;
    public const int DefaultSteps = 1000;
    public const double BudgetMs = 0.5;

    /// <summary>The bike cruises below this speed so that the whole run stays on the road.</summary>
    private const float CruiseLimit = 25f;
    private static readonly float[] CarLanes = [1.75f, 5.25f, -5.25f];

    /// <summary>Keeps a car body at its lane speed along +X, as the traffic does.</summary>
    private sealed class Driver : Component
    {
        public Rigidbody Body = null!;
        public float Speed;

        protected override void FixedUpdate()
        {
            Vector3 v = Body.Velocity;
            Body.Velocity = new Vector3(Speed, v.Y, 0f);
        }
    }

    public static int Run(CommandLine options)
    {
        if (options.Scene is { } scene && Game.GameEntry.IsRaceScene(scene)) return RunRace(options, scene);
        Screen.SetHeadlessSize(options.Width, options.Height);
        var keys = new ScriptedInput();
        InputSystem.Install(keys);
        using var host = new HeadlessHost(Time.FixedDeltaTime, reset: false);
        SceneLoadOperation load = host.LoadScene(TestRoadScene.Name);
        if (!host.RunUntil(() => load.IsDone, 10)) throw new InvalidOperationException("the test road did not load");
        BikeController bike = EngineObject.FindFirstObjectByType<BikeController>()
            ?? throw new InvalidOperationException("the test road has no bike");
        bike.Engine.SpeedLimit = CruiseLimit;
        foreach (BoxCollider box in EngineObject.FindObjectsByType<BoxCollider>(includeInactive: false))
            if (box.GameObject.Name == "Obstacle") box.GameObject.SetActive(false); // the cars keep to their lanes
        AddCars();
        keys.Press(Key.W);

        int measured = options.Frames ?? DefaultSteps;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (host.Frames < WarmUpSteps || clock.Elapsed.TotalSeconds < WarmUpSeconds) host.Step();
        var samples = new double[measured];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            host.Step();
            samples[i] = PhysicsWorld.LastStepDuration.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        (double median, double p90) = Sort(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Median physics step {median:0.000} ms over {measured} steps (fastest {samples[0]:0.000} ms, 90% within {p90:0.000} ms; 1 bike, {CarCount} car bodies, {PhysicsWorld.BodyCount} bodies; budget {BudgetMs} ms; bike {(bike.IsCrash ? "crashed" : "riding")} at {bike.CurrentSpeed:0.0} u/s)"));
        PrintAllocated(allocated);
        return Program.ExitOk;
    }

    private static (double Median, double P90) Sort(double[] samples)
    {
        Array.Sort(samples);
        double median = samples.Length % 2 == 1 ? samples[samples.Length / 2] : (samples[samples.Length / 2 - 1] + samples[samples.Length / 2]) * 0.5;
        return (median, samples[(int)Math.Ceiling(samples.Length * 0.9) - 1]);
    }

    /// <summary>
    /// The race asked for with --scene, booted through the garage as a plain run does, ridden at full throttle through
    /// its most traffic with crashes held off; prints the median physics step and the bytes the measured steps allocated.
    /// </summary>
    private static int RunRace(CommandLine options, string scene)
    {
        Screen.SetHeadlessSize(options.Width, options.Height);
        var keys = new ScriptedInput();
        InputSystem.Install(keys);
        using var host = new HeadlessHost(Time.FixedDeltaTime, reset: false);
        Game.GameEntry.RequestedScene = scene;
        Game.GameEntry.RaceAtMaximumTraffic = true;
        host.LoadScene(Game.GameEntry.FirstScene!);
        if (!host.RunUntil(() => Game.GameEntry.RaceRunning, 60)) throw new InvalidOperationException("the race did not start");
        CrashSafeZone.IsInSafeZone = true;
        // A new track is synthesised when the last one ends; headless nobody hears it.
        Game.Shell.SoundController.Instance.MuteUnmuteMusic(false);
        keys.Press(Key.W);

        int measured = options.Frames ?? DefaultSteps;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int start = host.Frames;
        while (host.Frames - start < WarmUpSteps || clock.Elapsed.TotalSeconds < WarmUpSeconds) host.Step();
        var samples = new double[measured];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            host.Step();
            samples[i] = PhysicsWorld.LastStepDuration.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        (double median, double p90) = Sort(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Median physics step {median:0.000} ms over {measured} steps (fastest {samples[0]:0.000} ms, 90% within {p90:0.000} ms; race {scene}, {PhysicsWorld.BodyCount} bodies; budget {BudgetMs} ms)"));
        PrintAllocated(allocated);
        return Program.ExitOk;
    }

    private static void PrintAllocated(long bytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Allocated {bytes} bytes over the measured steps"));

    private static void AddCars()
    {
        var paint = new Material("Benchmark Car", new Color(0.3f, 0.45f, 0.7f));
        var size = new Vector3(2f, 1.5f, 4.5f);
        for (int i = 0; i < CarCount; i++)
        {
            float lane = CarLanes[i % CarLanes.Length];
            var car = new GameObject("Car " + i) { Tag = "TrafficAI", Layer = LayerMask.Car };
            car.Transform.Position = new Vector3(20f + 16f * (i / CarLanes.Length) + 5f * (i % CarLanes.Length), size.Y * 0.5f + 0.02f, lane);
            car.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            car.AddComponent<BoxCollider>().Size = size;
            Rigidbody body = car.AddComponent<Rigidbody>();
            body.Mass = 1200f;
            body.CanSleep = false;
            body.FreezeRotation = true;
            MeshRenderer r = car.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.SharedMaterial = paint;
            Driver driver = car.AddComponent<Driver>();
            driver.Body = body;
            driver.Speed = 16f + (i % 5);
        }
    }
}
