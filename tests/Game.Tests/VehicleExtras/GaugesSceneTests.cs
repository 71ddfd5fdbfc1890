/*
 * Loads the gauges test scene and checks that its gauges, lights and engine sound agree with the
 * bike its scripted driver rides. The constructor registers the templates and the scene; the test
 * then looks the components up and samples them at two moments, once while riding and once while
 * braking. Those run times are tied to the scene's script, so changing either means adjusting the
 * other.
 */
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.VehicleExtras;

/// <summary>"gauges-test": the bike ridden by its scripted driver, with its gauges, lights and engine sound.</summary>
public sealed class GaugesSceneTests : GameDataTest
{
    public GaugesSceneTests()
    {
        Host.FrameSeconds = 0.02;
        // A static flag, cleared so that a value left by another test cannot affect the ride.
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(new ScriptedInput());
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        GaugesTestScene.Register();
    }

    [Fact]
    public void The_gauges_lights_and_engine_sound_follow_the_ridden_bike()
    {
        SceneLoadOperation load = Host.LoadScene(GaugesTestScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        BikeController bike = EngineObject.FindFirstObjectByType<BikeController>()!;
        Tachometer rpm = EngineObject.FindFirstObjectByType<Tachometer>()!;
        TachometerUI speed = EngineObject.FindFirstObjectByType<TachometerUI>()!;
        CarLightingExt lights = bike.GetComponent<CarLightingExt>()!;
        EngineSoundBridge bridge = bike.GetComponentInChildren<EngineSoundBridge>()!;

        Host.RunSeconds(1.5);
        Assert.True(rpm.IsInitialized && speed.IsInitialized);
        Assert.True(bike.SpeedInHour > 10f, $"rides: {bike.SpeedInHour} per hour");
        Assert.Equal(bike.EngineRPM / bike.Engine.MaxRPM, rpm.RpmPercent, 0.15f);
        // The dial ends at 300, so 60 per hour reads 0.2.
        Assert.Equal(bike.SpeedInHour / 300f, speed.RPMPercent, 0.05f);
        Assert.Matches("^[0-9]+km$", speed.CurrentSpeedText!.Value);
        // The slice drops the "km" suffix, which the pattern above has confirmed. Three units
        // either way allow for a display that lags the bike or rounds.
        Assert.InRange(int.Parse(speed.CurrentSpeedText.Value[..^2]), (int)bike.SpeedInHour - 3, (int)bike.SpeedInHour + 3);
        Assert.Equal(TurnsStates.Left, lights.CurrentTurnsState);
        Assert.False(lights.InBrake);
        Assert.True(bridge.IsStarted);
        Assert.Equal(bike.EngineRPM, bridge.Active!.CurrentRpm, 1f);
        Assert.True(bridge.Active.Source.SamplesPulled > 0, "the engine sound plays without a device");

        // Brings the ride to about 4.7 s after loading, when the script is braking.
        Host.RunSeconds(3.2);
        Assert.True(lights.InBrake && lights.BrakeLights.All(l => l.IsOn), "the brake lights follow the brake");
    }
}
