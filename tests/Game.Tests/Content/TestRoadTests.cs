using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.DevScenes;

public sealed class TestRoadTests : HostedTest
{
    private readonly ScriptedInput _keys = new();

    public TestRoadTests()
    {
        Host.FrameSeconds = 0.02;
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        TestRoadScene.Register();
    }

    private BikeController Load()
    {
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        BikeController bike = EngineObject.FindFirstObjectByType<BikeController>()!;
        Assert.NotNull(bike);
        Assert.Equal(BikeTemplates.PlayerTag, bike.GameObject.Tag);
        Host.Step(50); // settles on its springs
        return bike;
    }

    [Fact]
    public void Holding_W_rides_the_bike_forward_along_the_road_without_crashing()
    {
        BikeController bike = Load();
        Vector3 start = bike.Transform.Position;
        Assert.True(bike.VehicleIsGrounded, "stands on the road");

        _keys.Press(Key.W);
        Host.RunSeconds(5);

        Vector3 end = bike.Transform.Position;
        Assert.True(end.X - start.X > 20f, $"moved along +X: {start} -> {end}");
        Assert.InRange(end.Z - start.Z, -1f, 1f);
        Assert.True(bike.CurrentSpeed > 5f, $"speed {bike.CurrentSpeed}");
        Assert.False(bike.IsCrash);
        Assert.True(bike.VehicleIsGrounded);
        Assert.True(bike.InsideRoad, "the road test finds the road under it");
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void The_steer_keys_turn_the_bike_to_their_side_through_the_tilt_layout(Key key, float side)
    {
        BikeController bike = Load();
        _keys.Press(Key.W);
        Host.RunSeconds(3);
        _keys.Press(key);
        Host.RunSeconds(1);
        _keys.Release(key);

        // Right of a heading along +X is -Z.
        Assert.True(-side * bike.Transform.Forward.Z > 0.02f, $"turned to its side: {bike.Transform.Forward}");
        Host.RunSeconds(3);
        Assert.False(bike.IsCrash);
    }
}
