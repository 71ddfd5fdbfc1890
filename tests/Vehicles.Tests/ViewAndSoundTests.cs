/*
 * Checks the chase camera and the vehicle sound on a headless engine host, with no real screen or
 * input. Chase seats a player in a bike and returns the camera following it; the camera tests then
 * call Follow by hand and compare positions relative to the bike. Sound hangs a VehicleSound under
 * a bike whose EngineEvents component lets a test raise engine events directly. xUnit builds a new
 * instance for each test, so every test gets its own host, and Dispose resets the static runtime
 * afterwards.
 */
using System.Numerics;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Vehicles.Tests;

public sealed class ViewAndSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);

    public void Dispose() => EngineRuntime.Reset();

    private static (VehicleCameraController cam, Transform target) Chase()
    {
        var target = new GameObject("Bike").Transform;
        // A yaw of 90 degrees turns forward from +Z to +X, so "behind the bike" means a negative X
        // offset in the tests.
        target.Rotation = Mathx.Euler(0f, 90f, 0f); // along the road, +X
        var camObject = new GameObject("Main Camera");
        camObject.AddComponent<Camera>();
        VehicleCameraController cam = camObject.AddComponent<VehicleCameraController>();
        var seat = new GameObject("Player").AddComponent<PlayerController>();
        var vehicle = target.GameObject.AddComponent<VehicleController>();
        // The camera is not given a target here; the assertions below show that entering the
        // vehicle is what points it at the bike.
        seat.EnterInCar(vehicle);
        Assert.Same(vehicle, seat.Vehicle);
        Assert.Same(target, cam.Target);
        return (cam, target);
    }

    [Fact]
    public void Presets_switch_between_third_and_first_person()
    {
        (VehicleCameraController cam, Transform target) = Chase();
        var seen = new List<string>();
        cam.PresetChanged += p => seen.Add(p.Name);
        Assert.False(cam.IsFirstPersonView);
        cam.Follow(0.02f);
        Vector3 behind = cam.Transform.Position - target.Position;
        Assert.True(behind.X < -3f && behind.Y > 1f, $"third person sits behind and above: {behind}");

        cam.SetFirstPersonView();
        Assert.True(cam.IsFirstPersonView && cam.ActivePreset.IsFirstPerson);
        cam.Follow(0.02f);
        Assert.True(Vector3.Distance(cam.Transform.Position, target.Position) < 1.5f);
        Assert.Equal(70f, cam.Camera!.FieldOfView);

        cam.SetThirdPersonView();
        // The preset is already active, so the list of seen names must stay at two entries.
        cam.SetThirdPersonView(); // no change, no event
        Assert.Equal(["FirstPerson", "ThirdPerson"], seen);
        Assert.Same(cam, VehicleCameraController.Find());
    }

    [Fact]
    public void The_view_turns_with_the_vehicle_only_while_rotation_is_enabled()
    {
        (VehicleCameraController cam, Transform target) = Chase();
        // Zero damping lets a single Follow reach its final place, so smoothing lag cannot be
        // mistaken for a held heading.
        cam.ActivePreset.Damping = 0f;
        cam.Follow(0.02f);
        Vector3 before = cam.Transform.Position;
        // Only the heading changes and the bike stays put, so any camera movement must come from
        // rotation.
        target.Rotation = Mathx.Euler(0f, 0f, 0f); // turned to +Z
        cam.Follow(0.02f);
        Assert.True(Vector3.Distance(before, cam.Transform.Position) < 1e-3f, "held heading");

        cam.ActivePreset.EnableRotation = true;
        cam.Follow(0.02f);
        Vector3 behind = cam.Transform.Position - target.Position;
        Assert.True(behind.Z < -3f && MathF.Abs(behind.X) < 0.1f, $"now behind along +Z: {behind}");
    }

    /// <summary>
    /// Raises the engine events on demand, so tests control exactly how many starts, stops and
    /// backfires listeners receive.
    /// </summary>
    private sealed class EngineEvents : Component, IVehicleEngineEvents
    {
        public event Action<float>? OnStartEngineAction;
        public event Action? OnStopEngineAction;
        public event Action? BackFireAction;
        public void Start(float d) => OnStartEngineAction?.Invoke(d);
        public void Stop() => OnStopEngineAction?.Invoke();
        public void Backfire() => BackFireAction?.Invoke();
    }

    private static (VehicleSound sound, EngineEvents engine) Sound()
    {
        var bike = new GameObject("Bike");
        EngineEvents engine = bike.AddComponent<EngineEvents>();
        var soundObject = new GameObject("Sound");
        // Parented before VehicleSound is added, so the engine component is already above it in
        // the hierarchy when it attaches.
        soundObject.Transform.SetParent(bike.Transform, false);
        return (soundObject.AddComponent<VehicleSound>(), engine);
    }

    [Fact]
    public void Volume_adjusts_multiplicatively_and_mute_reports_both_ways()
    {
        (VehicleSound sound, _) = Sound();
        sound.EngineSource.Volume = 1f;
        var extra = new GameObject("Horn");
        extra.Transform.SetParent(sound.Transform, false);
        AudioSource horn = extra.AddComponent<AudioSource>();
        horn.Volume = 0.5f;
        // The horn was added after the sound component, so the sources are collected again before
        // volume and mute are expected to reach it.
        sound.RefreshSources();
        var events = new List<bool>();
        sound.MuteAction += events.Add;

        sound.AdjustVolume(0.85f);
        Assert.Equal(0.425f, horn.Volume, 4);
        // The factor is about 1 / 0.85, so 0.5 drops to 0.425 and returns to 0.5 within four
        // decimals.
        sound.AdjustVolume(1.1764705f);
        Assert.Equal(0.5f, horn.Volume, 4);

        sound.Mute();
        // A repeated mute must not report again; the event list ends as one true and one false.
        sound.Mute();
        Assert.True(horn.Mute && sound.IsMuted);
        sound.Unmute();
        Assert.False(horn.Mute);
        Assert.Equal([true, false], events);
    }

    [Fact]
    public void The_sound_object_has_its_engine_children_and_hears_the_engine()
    {
        (VehicleSound sound, EngineEvents engine) = Sound();
        Assert.Single(sound.Transform.ChildrenStartingWith("Engine source"));
        Assert.NotNull(sound.Transform.Find("EngineEmitterSource"));

        var effects = engine.GameObject.AddComponent<VehicleEffects>();
        engine.Start(0.5f);
        engine.Backfire();
        engine.Backfire();
        engine.Stop();
        Assert.Equal((1, 2, 1), (sound.StartsPlayed, sound.BackfiresPlayed, sound.StopsPlayed));
        Assert.Equal(2, effects.BackfiresShown);

        sound.Enabled = false;
        // A third backfire while disabled must leave the count at 2.
        engine.Backfire();
        Assert.Equal(2, sound.BackfiresPlayed);
    }
}
