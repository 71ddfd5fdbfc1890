/*
 * Rides the sample motorcycle through its own scene with scripted keys and checks riding,
 * steering, braking, camera switching and crashing. The constructor installs the scripted input
 * and registers the rider templates and the scene; each test then calls Load, which waits for the
 * scene and lets the bike settle. After that a test presses keys, runs simulated time and reads
 * the controller's public state.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Vehicle;

/// <summary>Scripted rides of the stand-alone sample motorcycle on "motorbike-sample".</summary>
public sealed class MotorbikeSampleTests : GameDataTest
{
    private readonly ScriptedInput _keys = new();

    public MotorbikeSampleTests()
    {
        Host.FrameSeconds = 0.02;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        RiderTemplates.Register();
        MotorbikeSampleScene.Register();
    }

    private MotorcycleController Load()
    {
        SceneLoadOperation load = Host.LoadScene(MotorbikeSampleScene.Name);
        // The wait is bounded, so a scene that never finishes loading fails here instead of
        // hanging the run.
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        MotorcycleController bike = EngineObject.FindFirstObjectByType<MotorcycleController>()!;
        Assert.NotNull(bike);
        // 50 steps of 0.02 s are one second.
        Host.Step(50); // settles on its springs
        return bike;
    }

    [Fact]
    public void Holding_W_rides_the_sample_forward_upright_through_the_gears()
    {
        MotorcycleController bike = Load();
        Assert.True(bike.BothGrounded, "stands on both wheels");
        Assert.NotNull(bike.cmpRagdollRider);
        Vector3 start = bike.Transform.Position;

        _keys.Press(Key.W);
        Host.RunSeconds(6);

        Vector3 end = bike.Transform.Position;
        Assert.True(end.X - start.X > 40f, $"moved along +X: {start} -> {end}");
        // The ride is along X, so Z shows sideways drift; two units either way are allowed.
        Assert.InRange(end.Z - start.Z, -2f, 2f);
        Assert.True(bike.speed > 60f, $"speed {bike.speed} km/h");
        Assert.True(bike.currentGear > 0, "shifted up");
        // The dot product is the cosine of the tilt, so 0.95 allows about 18 degrees from
        // vertical.
        Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.95f, $"upright: {bike.Transform.Up}");
        Assert.False(bike.isCrashed);
    }

    [Fact]
    public void Steering_right_turns_and_leans_the_body_to_the_right()
    {
        MotorcycleController bike = Load();
        _keys.Press(Key.W);
        Host.RunSeconds(3);
        _keys.Press(Key.D);
        Host.RunSeconds(1);

        // Right of a heading along +X is -Z.
        Assert.True(bike.Transform.Forward.Z < -0.02f, $"turned right: {bike.Transform.Forward}");
        // The lean is on the mesh, not on the root, so the mesh's up vector is taken into the
        // bike's local frame, where positive X is right whatever the heading.
        Vector3 bodyUp = bike.Transform.InverseTransformDirection(bike.motorcycleMesh!.Up);
        Assert.True(bodyUp.X > 0.05f, $"leans right: {bodyUp}");
        _keys.Release(Key.D);
        Host.RunSeconds(2);
        Assert.False(bike.isCrashed);
    }

    [Fact]
    public void The_brake_stops_it_and_the_view_key_swaps_the_cameras_and_canvases()
    {
        MotorcycleController bike = Load();
        _keys.Press(Key.W);
        Host.RunSeconds(3);
        _keys.Release(Key.W);
        _keys.Press(Key.Space);
        // The brake light is checked after two steps, long before the bike has stopped.
        Host.Step(2);
        Assert.True(bike.brakeLight!.ActiveSelf);
        Host.RunSeconds(4);
        Assert.True(bike.speed < 3f, $"stopped: {bike.speed} km/h");
        _keys.Release(Key.Space);

        Assert.True(bike.cam_Follow!.GameObject.ActiveSelf);
        Assert.False(bike.cam_OnBoard!.GameObject.ActiveSelf);
        _keys.Tap(Key.C);
        Host.Step(2);
        // The follow camera was active before the tap, so these four checks prove a swap and not
        // just a start state.
        Assert.True(bike.cam_OnBoard.GameObject.ActiveSelf);
        Assert.False(bike.cam_Follow.GameObject.ActiveSelf);
        Assert.True(bike.canvas_OnBoard!.GameObject.ActiveSelf);
        Assert.False(bike.canvas_Screen!.ActiveSelf);
    }

    [Fact]
    public void A_crate_hit_at_speed_crashes_it_into_the_ragdoll()
    {
        MotorcycleController bike = Load();
        Vector2 crate = MotorbikeSampleScene.Crates[0];
        // A crate's Vector2 holds world X and Z. Starting 30 units short at 25 units/s, the bike
        // arrives after about 1.2 s, well inside the limit of 4.
        bike.rb!.Position = new Vector3(crate.X - 30f, bike.Transform.Position.Y, crate.Y);
        bike.rb.Velocity = new Vector3(25f, 0f, 0f);
        _keys.Press(Key.W);
        Assert.True(Host.RunUntil(() => bike.isCrashed, 4), "crashed into the crate");
        Assert.True(bike.cmpRagdollRider!.IsCrashed);
    }
}
