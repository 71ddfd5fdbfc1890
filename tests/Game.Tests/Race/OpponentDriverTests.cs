/*
 * Puts one AI opponent on a booted highway race and checks how it picks lanes, follows slower
 * cars, turns invisible far from the rider and copes with world shifts. Spawn comes first in every
 * test that needs a driver: it boots the race and sets _road, on which LanePoint, LaneZ and Block
 * depend. Tests then place obstacles on the car layer, step the host and read the driver's public
 * state. Where the obstacles must stand before the first lane check, the driver is spawned
 * inactive and activated later. The last two theories call static rules and need no race.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The AI opponent driver on a booted highway race: lanes, the lane check, the invisible speed and world shifts.</summary>
public sealed class OpponentDriverTests : BootedRace
{
    /// <summary>
    /// The road under the rider, set by Spawn. The lane helpers read it and fail on null if called
    /// earlier.
    /// </summary>
    private RoadSegmentView _road = null!;

    /// <summary>
    /// Builds the opponent from an ordinary bike: it is placed 0.7 above the lane, loses its player
    /// controller so that only the AI component drives it, and gets one step before Init. Pass
    /// active as false to set up the surroundings before the driver begins to act.
    /// </summary>
    private CustomRaceAIController Spawn(int lane, float alongRoad, bool active = true)
    {
        Boot("highway");
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        // The rider waits before the first trigger, so the world does not shift under the opponent.
        Bike.BikeRigidbody.IsKinematic = true;
        float bikeX = Bike.Transform.Position.X;
        // The range includes a road's start and excludes its end, so a bike exactly on a joint
        // matches one road only. First throws if no road is under the bike.
        _road = Roads.First(r => RootX(r) <= bikeX && bikeX < RootX(r) + 512f);
        Vector3 at = LanePoint(lane, RootX(_road) + alongRoad);
        BikeController bike = RiderTestScene.SpawnBike(at + new Vector3(0f, 0.7f, 0f));
        EngineObject.DestroyImmediate(bike.GetComponent<PlayerControllerView>());
        CustomRaceAIController driver = bike.GameObject.AddComponent<CustomRaceAIController>();
        Host.Step();
        driver.Init(_road, lane);
        driver.SetPlayerNameAndStartPosition("Rival", 2, RaceType.Competition);
        if (active) driver.Active();
        return driver;
    }

    /// <summary>
    /// Walks the lane's path in steps of 0.5 until a point reaches x, so the result can lie
    /// slightly beyond it. If x is never reached, the point at the end of the path is returned.
    /// </summary>
    private Vector3 LanePoint(int lane, float x)
    {
        AIPath path = _road.Model.traficLines![lane].path!;
        float d = 0f;
        while (d < path.Length && path.GetRoutePoint(d).Position.X < x) d += 0.5f;
        return path.GetRoutePoint(d).Position;
    }

    /// <summary>
    /// Samples only the start of the path, so it stands for the whole lane as far as the lane keeps
    /// the same Z.
    /// </summary>
    private float LaneZ(int lane) => _road.Model.traficLines![lane].path!.GetRoutePoint(0f).Position.Z;

    // A car-layer block across a lane, this far ahead of the driver's progress point.
    private GameObject Block(CustomRaceAIController driver, int lane, float ahead)
    {
        var block = new GameObject("Block" + lane) { Layer = LayerMask.Car };
        Vector3 p = driver.ProgressPoint.Position;
        block.Transform.Position = new Vector3(p.X + ahead, p.Y + 1f, LaneZ(lane));
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1.2f);
        // Pushes the new transform to the physics world at once, so that a query before the next
        // physics step finds the block where it was just placed.
        PhysicsWorld.SyncTransforms();
        return block;
    }

    [Fact]
    public void The_driver_rides_down_the_race_road_into_the_lane_it_has_chosen()
    {
        CustomRaceAIController driver = Spawn(lane: 2, alongRoad: 120f);
        Assert.Equal((2, 0), (driver.startLine, driver.activeLine));
        // Right after spawning, the chosen lane and the followed path differ: activeLine is 0
        // while the path is that of lane 3, one beyond the start lane 2.
        Assert.Same(_road.Model.traficLines![3].path, driver.activeAIPath.path);
        float startX = driver.Transform.Position.X;

        Host.RunSeconds(5);

        BikeController bike = driver.GetComponent<BikeController>()!;
        Assert.False(bike.IsCrash);
        Assert.True(driver.Transform.Position.X - startX > 60f, "rides on: " + (driver.Transform.Position.X - startX));
        // Nothing blocks lane 0, the lane the driver starts with.
        Assert.InRange(driver.Transform.Position.Z, LaneZ(0) - 1.2f, LaneZ(0) + 1.2f);
        Assert.True(bike.SpeedInHour > 30f, "at speed: " + bike.SpeedInHour);
        Assert.InRange(driver.EndlessDistance, driver.ProgressDistance - 0.01f, driver.ProgressDistance + 0.01f);
    }

    [Theory]
    // Starting in lane 2 with lane 0 chosen: a blocked lane 0 is left for the nearest free lane no farther than lane 0
    // (later lanes win ties); a free lane 0 is kept with the start's lane 3 path; all blocked takes the lane whose
    // block is farthest.
    [InlineData(new[] { 0 }, 2, 2)]
    [InlineData(new[] { 0, 2 }, 3, 3)]
    [InlineData(new[] { 0, 1, 2 }, 3, 3)]
    [InlineData(new[] { 0, 1, 3 }, 2, 2)]
    [InlineData(new[] { 1, 2, 3 }, 0, 3)]
    [InlineData(new[] { 0, 1, 2, 3 }, 1, 1)]
    public void The_lane_check_leaves_a_blocked_lane_for_a_free_one(int[] blocked, int chosen, int pathLane)
    {
        CustomRaceAIController driver = Spawn(lane: 2, alongRoad: 120f, active: false);
        // Distance of the block in each lane, by lane index. Lane 1 has the farthest at 30, which
        // is why the row with all four blocked expects lane 1.
        float[] ahead = [12f, 30f, 20f, 16f];
        foreach (int lane in blocked) Block(driver, lane, ahead[lane]);
        driver.Active();

        Host.Step();

        Assert.Equal(chosen, driver.activeLine);
        Assert.Same(_road.Model.traficLines![pathLane].path, driver.activeAIPath.path);
        // Each blocked lane must be seen as hit and no free one, so a block that missed its lane
        // cannot pass unnoticed.
        Assert.Equal(blocked.Length, driver.isHitsOnLine.Count(h => h));
    }

    [Fact]
    public void A_lane_check_finding_only_lane_0_free_keeps_its_lane()
    {
        CustomRaceAIController driver = Spawn(lane: 2, alongRoad: 120f, active: false);
        GameObject first = Block(driver, 0, 15f);
        driver.Active();
        Host.Step();
        // The block in lane 0 has sent the driver to its start lane 2, which gives the second half
        // a chosen lane other than 0.
        Assert.Equal(2, driver.activeLine);

        // Removed immediately, so lane 0 is already free at the next check, while the loop below
        // blocks the other three.
        EngineObject.DestroyImmediate(first);
        foreach (int lane in new[] { 1, 2, 3 }) Block(driver, lane, 15f);
        Host.Step();

        Assert.Equal([false, true, true, true], driver.isHitsOnLine);
        Assert.Equal(2, driver.activeLine);
    }

    [Fact]
    public void Behind_a_slower_car_in_its_lane_the_driver_slows_to_its_speed_instead_of_running_into_it()
    {
        CustomRaceAIController driver = Spawn(lane: 0, alongRoad: 60f);
        Host.RunSeconds(3);
        BikeController bike = driver.GetComponent<BikeController>()!;
        const float carSpeed = 8f;
        var car = new GameObject("SlowCar") { Layer = LayerMask.Car };
        // The car starts 22 ahead of the driver in the same lane, leaving room to notice it and
        // brake.
        Vector3 at = driver.Transform.Position + new Vector3(22f, 0.2f, 0f);
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.6f, 2f);
        Rigidbody body = car.AddComponent<Rigidbody>();
        // Kinematic, so neither gravity nor a push from the bike changes its course; the loop
        // below moves it by hand.
        body.IsKinematic = true;
        float closest = float.PositiveInfinity;
        // Used as a per-step hook: the callback returns false every time, so the run lasts its
        // full 6 seconds. Each call moves the car by 8 x 0.02 = 0.16 and sets the velocity too, so
        // that the body reports the speed it is moved at.
        Host.RunUntil(() =>
        {
            at += new Vector3(carSpeed * 0.02f, 0f, 0f);
            body.Position = at;
            body.Velocity = new Vector3(carSpeed, 0f, 0f);
            closest = MathF.Min(closest, at.X - driver.Transform.Position.X);
            return false;
        }, 6);

        Assert.Same(body, driver.AheadRigidbody);
        // Car centre to bike origin: 2 to the car's tail, 1 to the bike's nose.
        Assert.True(closest > 3.2f, "keeps clear of the car: " + closest);
        // Leaves a margin over the car's speed: 8 x 1.6 = 12.8 at most.
        Assert.InRange(bike.CurrentSpeed, 0f, carSpeed * 1.6f);
        Assert.False(bike.IsCrash);
    }

    [Fact]
    public void The_first_path_times_the_invisible_speed_and_the_rider_far_away_hides_the_opponent()
    {
        // 420 along a road of 512 leaves about 92 to ride, so the first path ends well within the
        // 10 seconds allowed below.
        CustomRaceAIController driver = Spawn(lane: 0, alongRoad: 420f);
        double started = Host.Elapsed;
        Assert.True(Host.RunUntil(() => driver.IsInvisibleSpeedCalculated, 10), "the driver reaches the end of its first path");

        Assert.Equal(1, driver.ChangePathCounter);
        Assert.InRange(driver.lastPathTime, Host.Elapsed - started - 0.1, Host.Elapsed - started + 0.03);
        // The time measured on the first path sets the speed: 8 seconds, for example, would give
        // 1024 / 8 = 128.
        Assert.Equal(1024f / driver.lastPathTime, driver.InvisibleSpeed);
        // With a next road the driver goes on physically, and only the distance to the rider hides
        // it: 399 does not, -400 does. Without one it must already be invisible here, so the
        // checks after the block hold in both cases.
        if (_road.nexRoadSegmentView is { } next)
        {
            Assert.Same(next, driver.roadSegmentView);
            Assert.Equal(AIControlMode.Physical, driver.aiControlMode);
            driver.SetDistanceToPlayer(399f);
            Host.Step();
            Assert.True(driver.GameObject.ActiveSelf);
            driver.SetDistanceToPlayer(-400f);
            Host.Step();
        }
        Assert.Equal(AIControlMode.Invisible, driver.aiControlMode);
        Assert.False(driver.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_world_shift_the_driver_moves_back_with_the_road_and_keeps_its_progress()
    {
        CustomRaceAIController driver = Spawn(lane: 1, alongRoad: 150f);
        Host.Step(20);
        float progress = driver.ProgressDistance;
        Vector3 at = driver.Transform.Position;
        BikeController bike = driver.GetComponent<BikeController>()!;
        Vector3 ahead = at + new Vector3(GameConstants.MOVE_WORLD_DISTANCE, 0f, 0f);
        bike.Transform.Position = ahead;
        // The body is moved together with the transform so that both agree on the position before
        // the shift is applied.
        bike.RB.Position = ahead;

        driver.ResetCarToWorldCenter(GameConstants.MOVE_WORLD_DISTANCE);

        // The bike was put one shift distance ahead, so taking that distance off must bring it
        // back to where it was.
        Assert.Equal(at.X, driver.Transform.Position.X, 3);
        Assert.InRange(driver.ProgressDistance, progress - 1f, progress + 1f);
    }

    /// <summary>
    /// Between 300 and 400 the current mode is kept, so an opponent hovering near one limit does
    /// not flicker. The sign of the distance makes no difference, and both limits belong to the
    /// change: exactly 400 hides, exactly 300 brings back.
    /// </summary>
    [Theory]
    [InlineData(AIControlMode.Physical, 399f, AIControlMode.Physical)]
    [InlineData(AIControlMode.Physical, 400f, AIControlMode.Invisible)]
    [InlineData(AIControlMode.Physical, -400f, AIControlMode.Invisible)]
    [InlineData(AIControlMode.Physical, -399f, AIControlMode.Physical)]
    [InlineData(AIControlMode.Invisible, 301f, AIControlMode.Invisible)]
    [InlineData(AIControlMode.Invisible, 300f, AIControlMode.Physical)]
    [InlineData(AIControlMode.Invisible, -300f, AIControlMode.Physical)]
    [InlineData(AIControlMode.Invisible, -350f, AIControlMode.Invisible)]
    public void Far_from_the_rider_the_opponent_goes_invisible_and_comes_back_only_within_300(
        AIControlMode current, float distance, AIControlMode next) =>
        Assert.Equal(next, CustomRaceAIController.NextMode(current, distance));

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void Opponents_start_in_lanes_2_3_0_and_then_3(int opponent, int lane) =>
        Assert.Equal(lane, TrafficHelper.GetOpponentTrafficLine(opponent));
}
