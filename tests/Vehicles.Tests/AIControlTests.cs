/*
 * Checks two AI drivers in a headless engine: BaseAIControl as the input of a VehicleController,
 * and PositioningAIControl as a follower of a registered path. A test registers its path first,
 * then adds the driver and steps the host, because the results it reads appear only after a frame.
 * The log sink added in the constructor lets a test read the error of a driver that switched
 * itself off.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Vehicles.Tests;

public sealed class AIControlTests : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);
    private readonly MemoryLogSink _log = new();

    public AIControlTests()
    {
        Log.ConsoleOutput = false;
        Log.AddSink(_log, always: true);
    }

    public void Dispose()
    {
        // Log is static, so a sink left in place would go on collecting the entries of later
        // tests.
        Log.RemoveSink(_log);
        EngineRuntime.Reset();
    }

    /// <summary>A straight path along +X from the origin.</summary>
    private sealed class Straight(float length, bool looped, BaseAIConfig? config) : IAIPath
    {
        public float Length => length;
        public bool IsLooped => looped;
        public BaseAIConfig? Config => config;
        /// <summary>
        /// Past the end a looped path wraps and an open one stops: on a length of 100, a distance
        /// of 120 gives x = 20 or x = 100.
        /// </summary>
        public RoutePoint GetRoutePoint(float d) =>
            new(new Vector3(looped ? d % length : MathF.Min(d, length), 0f, 0f), Vector3.UnitX, 20f);
    }

    [Fact]
    public void The_base_driver_has_its_defaults_and_becomes_the_vehicle_input()
    {
        var go = new GameObject("Traffic");
        VehicleController car = go.AddComponent<VehicleController>();
        BaseAIControl ai = go.AddComponent<BaseAIControl>();
        Assert.Equal(10f, ai.speed);
        Assert.True(ai.isActive);
        Assert.True(ai.DetectionLayerMask.Contains(Throttlevale.Physics.LayerMask.Car));
        _host.Step();
        Assert.Same(ai, car.CarControl);
        ai.SetInputs(1f, 0f, -0.5f);
        Assert.Equal((1f, -0.5f), (car.CarControl!.Acceleration, car.CarControl.Horizontal));
    }

    [Theory]
    [InlineData(false, "AIPath not found")]
    [InlineData(true, "AIConfig not found")]
    public void A_positioning_driver_without_path_or_config_logs_and_disables(bool withPath, string error)
    {
        // The registered path has a null config, so the false case fails on the missing path and
        // the true case gets past that to the missing config.
        if (withPath) AIPaths.Register(new Straight(100f, false, null));
        var ai = new GameObject("Traffic").AddComponent<PositioningAIControl>();
        _host.Step();
        Assert.False(ai.Enabled);
        Assert.Contains(_log.Entries, e => e.Message == error);
    }

    [Fact]
    public void Progress_starts_at_the_nearest_point_and_follows_the_car()
    {
        var path = new Straight(100f, looped: false, new BaseAIConfig());
        AIPaths.Register(path);
        var go = new GameObject("Traffic");
        go.Transform.Position = new Vector3(20.2f, 0f, 3f);
        var ai = go.AddComponent<PositioningAIControl>();
        _host.Step();
        Assert.Same(path, ai.AIPath);
        // The car at x = 20.2 lies between the samples 20.0 and 20.5, and 20.0 is closer by 0.1;
        // the sideways offset of 3 is the same for both.
        Assert.Equal(20f, PositioningAIControl.NearestDistance(path, go.Transform.Position), 3); // sampled every 0.5
        Assert.Equal(20.5f, ai.ProgressDistance, 3); // then moved past the car in the same step

        go.Transform.Position = new Vector3(42.3f, 0f, 3f);
        _host.Step();
        Assert.InRange(ai.ProgressDistance, 42.3f, 42.8f);
        Assert.False(ai.Finished);

        // Beyond the length of 100 an open path has no further point to move to, so the driver
        // must report that it is done.
        go.Transform.Position = new Vector3(150f, 0f, 0f);
        _host.Step();
        Assert.True(ai.Finished);
    }
}
