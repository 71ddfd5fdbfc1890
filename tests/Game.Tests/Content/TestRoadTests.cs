/*
 * Rides bikes along the test-road scene with scripted keys and judges the ride by position, speed,
 * gear and lean. Each test goes through Load, which picks the bike, loads the scene and lets the
 * suspension settle before any key is pressed. The road runs along +X, so progress is read from X
 * and drift from Z. The upgrade tests load the scene twice, before and after a purchase, and
 * compare one measured figure through Measure.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.DevScenes;

/// <summary>Scripted rides on "test-road" with the race set-up applied; the game's content is readable.</summary>
public sealed class TestRoadTests : GameDataTest
{
    private readonly ScriptedInput _keys = new();

    public TestRoadTests()
    {
        // Fixes the frame at 0.02 seconds, which the step counts in the loops below rely on: 100
        // steps are 2 seconds.
        Host.FrameSeconds = 0.02;
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        TestRoadScene.Register();
    }

    public static TheoryData<string> Ids => new(BikeTemplates.Bikes.Select(b => b.Id));

    /// <summary>
    /// Passing null leaves the choice to the scene, which is then expected to use Bike1.
    /// </summary>
    private BikeController Load(string? bike = null)
    {
        // BikeName is static and read while the scene loads, so it is assigned before the load and
        // on each call, null included. Otherwise a bike chosen by an earlier test would come back.
        TestRoadScene.BikeName = bike;
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        Host.Step(); // the previous scene's objects are gone
        BikeController controller = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        Assert.Equal(BikeTemplates.PlayerTag, controller.GameObject.Tag);
        Assert.Equal(bike ?? BikeTemplates.Bike1, controller.VehicleName);
        Host.Step(50); // settles on its springs
        return controller;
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
        // Without steering the bike may wander no more than one unit sideways in five seconds.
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
        // Picks up speed first, since a bike that is barely rolling would hardly turn.
        Host.RunSeconds(3);
        _keys.Press(key);
        Host.RunSeconds(1);
        _keys.Release(key);

        // Right of a heading along +X is -Z.
        Assert.True(-side * bike.Transform.Forward.Z > 0.02f, $"turned to its side: {bike.Transform.Forward}");
        // The throttle is still held here, so the bike has to recover from the turn while riding
        // on.
        Host.RunSeconds(3);
        Assert.False(bike.IsCrash);
    }

    [Fact]
    public void The_scene_applies_the_bikes_document_and_the_race_cut_off()
    {
        BikeController bike = Load("bike_4");
        // Parsed from the same document the scene is expected to apply, so retuning the bike
        // doesn't break the test.
        BikeData document = FieldJsonDocument("bike_4");
        Assert.Equal(document.bikeEngineConfig!.maxMotorTorque, bike.MaxMotorTorque);
        Assert.Equal(document.bikeEngineConfig.maxRPM, bike.MaxRPM);
        Assert.Equal(BikeTuningSetup.RaceCutOffRPM, bike.Engine.CutOffRPM);
        Assert.Equal(document.bikeGearboxConfig!.mainRatio, bike.Gearbox.MainRatio);
    }

    [Fact]
    public void From_rest_it_shifts_up_through_every_gear_and_holds_top_gear_near_the_rev_limit()
    {
        BikeController bike = Load();
        var changes = new List<int>();
        // Subscribed after Load, so only the changes of this ride are recorded.
        bike.OnChangeGearAction += changes.Add;
        int top = bike.Gearbox.GearsRatio.Length;
        // Near the limit means within 350 rpm below it, which leaves room for the engine to hunt
        // around the cut-off.
        float high = bike.MaxRPM - 350f;

        _keys.Press(Key.W);
        Assert.True(Host.RunUntil(() => bike.CurrentGear == top && bike.EngineRPM >= high, 60),
            $"gear {bike.CurrentGear}, {bike.EngineRPM:0} rpm, {bike.CurrentSpeed:0.0} u/s at x {bike.Transform.Position.X:0}");
        // The list must be exactly 1, 2, 3 and so on up to the top gear. A skipped gear, a
        // downshift or a repeated report would each break the match.
        Assert.Equal(Enumerable.Range(1, top), changes);
        float reachedAt = bike.Transform.Position.X;

        float lowest = float.MaxValue;
        // Watches two more seconds, because touching the limit for one frame would also have ended
        // the wait above.
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, bike.EngineRPM);
            Assert.Equal(top, bike.CurrentGear);
        }
        Assert.True(lowest >= high, $"held {lowest:0} rpm, wanted {high:0}");
        // Reading the revs makes sense only while there is road under the wheels, so the whole run
        // has to fit on it.
        Assert.True(bike.Transform.Position.X < TestRoadScene.RoadEndX, $"reached at x {reachedAt:0}, still on the straight");
        Assert.False(bike.IsCrash);
        // An upward component of 0.99 allows about 8 degrees of lean.
        Assert.True(bike.Transform.Up.Y > 0.99f);
    }

    public enum Upgrade { Power, Speed, Brakes }

    [Theory]
    [InlineData(Upgrade.Power)]
    [InlineData(Upgrade.Speed)]
    [InlineData(Upgrade.Brakes)]
    public void With_upgrades_on_a_bought_upgrade_changes_the_ride(Upgrade kind)
    {
        // As the garage's copy of "is_bike_upgrade_enabled" would be once the remote values are read.
        UIController.Instance.IsBikeUpgradeEnabled = true;

        // The feature is already switched on for this first measurement, so the difference between
        // the two comes from the purchase and not from the switch.
        float stock = Measure(kind);
        var service = new BikeUpgradeService();
        const string id = BikeTemplates.Bike1;
        switch (kind)
        {
            case Upgrade.Power: service.SetBikeUpgradePower(id, 200f); break;
            case Upgrade.Speed: service.SetBikeUpgradeSpeed(id, 200f); break;
            default: service.SetBikeUpgradeBrakes(id, 200f); break;
        }
        // Measure loads the scene again, which is what lets a new bike pick up the purchase; the
        // one ridden before would keep its values.
        float upgraded = Measure(kind);

        // For power and speed more is better, for brakes a shorter distance is. A stock stop of 20
        // units, for example, has to shrink below 17.
        switch (kind)
        {
            case Upgrade.Power: Assert.True(upgraded > stock * 1.1f, $"speed after 4 s: {stock:0.0} -> {upgraded:0.0}"); break;
            case Upgrade.Speed: Assert.True(upgraded > stock * 1.04f, $"top speed: {stock:0.0} -> {upgraded:0.0}"); break;
            default: Assert.True(upgraded < stock * 0.85f, $"braking distance: {stock:0.0} -> {upgraded:0.0}"); break;
        }
    }

    /// <summary>Where the speed upgrade's top speed is read: the stock bike holds its rev limit in top gear from about x 900.</summary>
    private const float SpeedMark = 1100f;

    /// <summary>Power: speed after 4 s from rest. Speed: speed at <see cref="SpeedMark"/>. Brakes: distance from 30 u/s to a stop.</summary>
    private float Measure(Upgrade kind)
    {
        // A braking run ends with S still held, and the next bike would then brake against its own
        // throttle.
        _keys.Release(Key.S);
        BikeController bike = Load();
        _keys.Press(Key.W);
        switch (kind)
        {
            case Upgrade.Power:
                Host.RunSeconds(4);
                return bike.CurrentSpeed;
            case Upgrade.Speed:
                // A crash also ends the wait, so the assertion after it can report where and how
                // the bike fell instead of a plain timeout.
                Assert.True(Host.RunUntil(() => bike.Transform.Position.X >= SpeedMark || bike.IsCrash, 60), $"at x {bike.Transform.Position.X:0}");
                Assert.False(bike.IsCrash, $"crashed at x {bike.Transform.Position.X:0}, z {bike.Transform.Position.Z:0.0}, gear {bike.CurrentGear}, {bike.CurrentSpeed:0.0} u/s, max rpm {bike.MaxRPM}");
                return bike.CurrentSpeed;
            default:
                Assert.True(Host.RunUntil(() => bike.CurrentSpeed >= 30f, 30));
                _keys.Release(Key.W);
                _keys.Press(Key.S);
                // Taken at the moment the keys change over, so the distance includes the time the
                // brakes need to build up.
                float from = bike.Transform.Position.X;
                // Below 0.5 counts as stopped; waiting for exactly 0 could hang on tiny leftover
                // motion.
                Assert.True(Host.RunUntil(() => bike.CurrentSpeed < 0.5f, 30));
                Assert.False(bike.IsCrash);
                return bike.Transform.Position.X - from;
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_bike_rides_ten_seconds_forward_upright(string id)
    {
        BikeController bike = Load(id);
        Vector3 start = bike.Transform.Position;
        Assert.True(bike.FrontWheel.IsGrounded && bike.RearWheel.IsGrounded, "stands on both wheels");

        _keys.Press(Key.W);
        float minUp = 1f;
        // 500 steps are the ten seconds. The lean is sampled on each of them, because a wobble
        // that recovers would not show at the end.
        for (int i = 0; i < 500; i++)
        {
            Host.Step();
            minUp = MathF.Min(minUp, bike.Transform.Up.Y);
        }

        Vector3 end = bike.Transform.Position;
        Assert.True(end.X - start.X > 100f, $"moved along +X: {start} -> {end}");
        // 0.98 corresponds to a lean of roughly 11 degrees.
        Assert.True(minUp > 0.98f, $"leaned to {minUp}");
        Assert.False(bike.IsCrash);
        Assert.True(bike.VehicleIsGrounded, $"on the road: {bike.Transform.Position}, up {bike.Transform.Up}");
    }

    private static BikeData FieldJsonDocument(string id) =>
        Throttlevale.Framework.FieldJson.FromJson<BikeData>(DefaultConfigPathConst.LoadConfig("DefaultConfigs/BikeConfigs/" + id))!;
}
