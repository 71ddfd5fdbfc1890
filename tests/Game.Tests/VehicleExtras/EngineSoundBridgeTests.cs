/*
 * Checks how EngineSoundBridge passes a bike's revs, gas, gear, volume and camera view to its
 * sound synthesisers. Rig builds the bike on a floor, adds the kit's VehicleSound and attaches the
 * bridge; tests then drive the bike, the sound or the camera, step the host and compare the active
 * synthesiser with the bike. Index 0 is the exterior sound and index 1 the interior one. The
 * remote flag is read when the bridge starts, so it must be set before Rig is called.
 */
using System.Numerics;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Tests.Vehicle;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.VehicleExtras;

/// <summary>The engine-sound bridge on a ridden bike, without an audio device.</summary>
public sealed class EngineSoundBridgeTests : HostedTest
{
    private readonly ScriptedInput _keys = new();

    public EngineSoundBridgeTests()
    {
        Host.FrameSeconds = 0.02;
        InputSystem.Install(_keys);
        PlatformServices.RemoteConfig.SetDefault("is_engine_sfx_enabled", true);
    }

    private static VehicleCameraController Camera()
    {
        // Inside this class the plain name Camera in an expression means this method, so the
        // static members need the Graphics prefix.
        var go = new GameObject(Graphics.Camera.MainCameraName) { Tag = Graphics.Camera.MainCameraTag };
        go.AddComponent<Camera>();
        return go.AddComponent<VehicleCameraController>();
    }

    private (BikeController bike, TestDriver driver, VehicleSound sound, EngineSoundBridge bridge) Rig(bool interior = true)
    {
        BikeRig.Floor();
        (BikeController bike, TestDriver driver) = BikeRig.Bike(new Vector3(0f, 0.4f, 0f));
        // The kit sound is in place before the bridge is attached, so the bridge finds the sources
        // it has to silence.
        VehicleSound sound = bike.GameObject.AddComponent<VehicleSound>();
        EngineSoundBridge bridge = EngineSoundBridge.Attach(bike.Transform, interior);
        Host.Step(5);
        return (bike, driver, sound, bridge);
    }

    [Fact]
    public void Riding_through_the_gears_feeds_rising_revs_that_drop_at_every_up_shift_with_the_gas_released_while_shifting()
    {
        Camera();
        var (bike, driver, _, bridge) = Rig();
        Assert.True(bridge.IsStarted);
        Assert.Equal(0, bridge.ActiveIndex);
        EngineSoundSynthesizer synth = bridge.Active!;
        Assert.Equal(bike.MaxRPM, synth.RpmLimit);

        driver.Acceleration = 1f;
        int shifts = 0, lastGear = bike.CurrentGear;
        float peak = 0f;
        // Ends at the third up-shift or after 1500 frames, which is 30 s of riding.
        for (int frame = 0; frame < 1500 && shifts < 3; frame++)
        {
            Host.Step();
            Assert.Equal(bike.EngineRPM, synth.CurrentRpm);
            Assert.Equal(bike.InChangeGear, synth.Shifting);
            if (bike.InChangeGear) Assert.False(synth.GasPedalPressed);
            // Tracks the highest revs the synthesiser itself has reached in this gear, as opposed
            // to CurrentRpm, the value fed to it.
            peak = MathF.Max(peak, synth.Synth.Rpm);
            // Moving from neutral into first is left out, because no earlier gear had built up
            // revs to drop from.
            if (bike.CurrentGear > lastGear && lastGear >= 1)
            {
                // The drop is measured once the change is over, plus one step for the bridge to
                // pass on the new revs. They must be over 10% below the peak: after 6000, under
                // 5400.
                Host.RunUntil(() => !bike.InChangeGear, 2);
                Host.Step();
                Assert.True(synth.Synth.Rpm < peak * 0.9f, $"gear {bike.CurrentGear}: {peak:0} -> {synth.Synth.Rpm:0} rpm");
                shifts++;
                // Each gear needs its own peak, or a later drop would be judged against an earlier
                // gear.
                peak = 0f;
            }
            lastGear = bike.CurrentGear;
        }
        // Two shifts are enough, so the test still passes if the third does not come within the
        // frame limit.
        Assert.True(shifts >= 2, $"{shifts} up-shifts");
        Assert.True(synth.GasPedalPressed);
        Assert.False(synth.Reversing);
        Assert.True(synth.CurrentSpeed > 30f, $"km/h {synth.CurrentSpeed}");
        Assert.True(synth.Source.SamplesPulled > 0);
        Assert.NotNull(Graphics.Camera.Main!.GameObject.GetComponent<AudioListener>());
    }

    [Fact]
    public void In_reverse_gear_the_synthesiser_is_told_it_is_reversing()
    {
        var (bike, driver, _, bridge) = Rig(interior: false);
        driver.BrakeReverse = 1f;
        // Holding the brake from rest makes the gearbox choose reverse; the wait is for that,
        // since the gear is not set by hand.
        Assert.True(Host.RunUntil(() => bike.CurrentGear == -1, 5));
        Host.Step();
        Assert.True(bridge.Active!.Reversing);
        Assert.Equal(0, bridge.ActiveIndex);
    }

    [Fact]
    public void The_kit_engine_sources_go_quiet_and_the_kit_mute_and_volume_reach_the_synthesiser()
    {
        var (_, _, sound, bridge) = Rig();
        Assert.False(sound.EngineSource.GameObject.ActiveSelf);
        EngineSoundSynthesizer exterior = bridge.Synthesizers[0];
        float volume = exterior.Volume;

        sound.AdjustVolume(0.5f);
        // The kit volume reaches the synthesiser on an update, so a step is needed before
        // comparing.
        Host.Step();
        Assert.Equal(volume * 0.5f, exterior.Volume, 0.001f);

        sound.Mute();
        // Muting is checked with no step in between, so it has to act at once; unmuting is given
        // one step.
        Assert.False(exterior.GameObject.ActiveSelf);
        Assert.False(exterior.Source.IsPlaying);
        sound.Unmute();
        Host.Step();
        Assert.True(exterior.GameObject.ActiveSelf);
        Assert.True(exterior.Source.IsPlaying);
    }

    [Fact]
    public void The_first_person_view_swaps_to_the_interior_sound_and_back()
    {
        VehicleCameraController camera = Camera();
        var (_, _, _, bridge) = Rig();
        Assert.Equal(0, bridge.ActiveIndex);
        camera.SetFirstPersonView();
        Host.Step(2);
        Assert.Equal(1, bridge.ActiveIndex);
        Assert.False(bridge.Synthesizers[0].GameObject.ActiveSelf);
        Assert.True(bridge.Synthesizers[1].Source.IsPlaying);
        camera.SetThirdPersonView();
        Host.Step();
        Assert.Equal(0, bridge.ActiveIndex);
    }

    [Fact]
    public void The_N_key_restarts_the_sound()
    {
        var (_, _, _, bridge) = Rig();
        _keys.Press(Key.N);
        Host.Step();
        _keys.Release(Key.N);
        // The restart has two phases: the sound is off right after the key press and running again
        // within five more steps.
        Assert.False(bridge.IsStarted);
        Assert.False(bridge.Active!.Enabled);
        Host.Step(5);
        Assert.True(bridge.IsStarted);
        Assert.True(bridge.Active.Enabled);
    }

    [Fact]
    public void With_the_remote_flag_off_there_is_no_engine_sound_and_the_kit_sources_stay()
    {
        // Must come before Rig, which attaches the bridge and runs its first steps.
        PlatformServices.RemoteConfig.SetDefault("is_engine_sfx_enabled", false);
        try
        {
            var (_, _, sound, bridge) = Rig();
            Assert.True(bridge.IsDestroyed);
            // Inactive objects are searched too, so a synthesiser that was merely hidden would
            // still fail the test.
            Assert.Empty(EngineObject.FindObjectsByType<EngineSoundSynthesizer>(includeInactive: true));
            Assert.True(sound.EngineSource.GameObject.ActiveSelf);
        }
        finally
        {
            // The setting is static and outlives this test, so it is restored even when an
            // assertion throws.
            PlatformServices.RemoteConfig.SetDefault("is_engine_sfx_enabled", true);
        }
    }
}
