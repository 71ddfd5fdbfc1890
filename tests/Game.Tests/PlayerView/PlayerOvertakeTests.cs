using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>Close overtakes, top-speed time and the yaw range of the player view on the booted "test-road".</summary>
public sealed class PlayerOvertakeTests : BootedTestRoad
{
    // Width, height, length: the car faces +Z like the traffic templates and is turned to head +X.
    private static readonly Vector3 CarSize = new(1.8f, 1.5f, 4.2f);
    private const float LaneLength = 128f;

    /// <summary>
    /// A parked traffic car: a car-sized trigger tagged "TrafficAI" on a kinematic body, heading +X, in the race's car
    /// registry, its lane driver on a straight lane path through the car with its cruising speed at 0.
    /// </summary>
    private GameObject Car(Vector3 at, string name)
    {
        var car = new GameObject(name) { Tag = TagConst.TRAFFIC_AI };
        car.SetActive(false);
        car.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, 90f, 0f));
        car.AddComponent<Rigidbody>().IsKinematic = true;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = CarSize;
        box.IsTrigger = true;
        TrafficAIView view = car.AddComponent<TrafficAIView>();
        TrafficAIController driver = car.AddComponent<TrafficAIController>();
        driver.AIPath = Lane(at, name);
        driver.BaseAIConfig = new BaseAIConfig();
        driver.speed = 0f;
        view.controller = driver;
        car.SetActive(true);
        Game.InGameSceneModel.AddCar(view);
        return car;
    }

    // An open path along +X from a little behind the point, at its height and z.
    private static AIPath Lane(Vector3 through, string name)
    {
        var go = new GameObject(name + " Lane");
        AIPath path = go.AddComponent<AIPath>();
        path.LoopedPath = false;
        for (int i = 0; i <= 4; i++)
        {
            var point = new GameObject("Waypoint " + i);
            point.Transform.SetParent(go.Transform, false);
            point.Transform.Position = through + new Vector3(i * LaneLength / 4f - 16f, 0f, 0f);
            path.Waypoints.Add(new WaypointData(point.Transform, 1f, 1f, 100f));
        }
        path.Initialize(false);
        return path;
    }

    [Theory]
    [InlineData(true, 2f, 3f, 1)]     // within the distance: one scored overtake with the gap
    [InlineData(true, 2.6f, 2.8f, 1)]
    [InlineData(true, 3.4f, 2.8f, 0)] // inside the trigger, beyond the distance
    [InlineData(false, 2f, 3f, 0)]    // below top speed nothing counts
    public void A_traffic_car_passed_close_at_top_speed_scores_once_with_its_gap(bool topSpeed, float gap, float distance, int reports)
    {
        Boot();
        Game.GameSettingsModel.oneCarScoreModel!.sqrDistanceToCar = distance;
        Game.GameSettingsModel.oneCarScoreModel.score = 100;

        Place(new Vector3(0f, 0.7f, -1.75f));
        Keys.Press(Key.W);
        int top = Bike.Gearbox.GearsRatio.Length;
        if (topSpeed)
            Assert.True(Host.RunUntil(() => View.IsMaxSpeed, 60), $"top speed: gear {Bike.CurrentGear}, {Bike.EngineRPM:0} rpm");
        else
            Host.RunSeconds(2);
        Assert.Equal(topSpeed, Bike.CurrentGear == top);

        // Parked ahead, in the lane to the right, its near side `gap` from the bike.
        Vector3 bike = Bike.Transform.Position;
        GameObject passed = Car(new Vector3(bike.X + 40f, 0.75f, bike.Z - gap - CarSize.X * 0.5f), "Coupe_Stock_0_1");
        float bikeZ = 0f;
        Assert.True(Host.RunUntil(() =>
        {
            if (View.TryAddScoreModel.Car is null) bikeZ = Bike.Transform.Position.Z;
            return Bike.Transform.Position.X > passed.Transform.Position.X + 12f;
        }, 10), "passes the car");
        Assert.Equal(topSpeed, View.IsMaxSpeed);

        Assert.Equal(reports, Player.Level.OvertakingCount);
        Assert.Equal(100 * reports, Player.Level.CloseOvertakesScore);
        Assert.Equal(reports == 0, passed.GetComponent<TrafficAIController>()!.canOvertaking);
        if (reports == 0) return;
        Assert.Same(passed, View.TryAddScoreModel.Car);
        float nearSide = passed.Transform.Position.Z + CarSize.X * 0.5f;
        Assert.Equal(MathF.Abs(bikeZ - nearSide), View.TryAddScoreModel.Distance, 1);
        Assert.InRange(View.TryAddScoreModel.Distance, gap - 0.15f, gap + 0.15f);
        Assert.False(Bike.IsCrash);
    }

    [Fact]
    public void A_car_scores_once_per_placement_and_only_while_the_run_goes_on()
    {
        Boot();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        GameObject car = Car(new Vector3(500f, 0.75f, -6f), "Truck_0_1");
        TrafficAIController driver = car.GetComponent<TrafficAIController>()!;
        var report = new TryAddScoreModel { Car = car, Distance = 1.5f };
        Game.ValidationAddScoreFlow(report);
        Game.ValidationAddScoreFlow(report); // the same placement counts once
        Assert.Equal(1, Player.Level.OvertakingCount);
        Assert.False(driver.canOvertaking);

        Game.ValidationAddScoreFlow(null);
        Game.ValidationAddScoreFlow(new TryAddScoreModel());
        Assert.Equal([GameController.LogScoreModelNull, GameController.LogCarNull], TakeErrors());

        // A car outside the registry is ignored.
        var stranger = new GameObject("Sport_Race_9_9");
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = stranger, Distance = 1f });
        Assert.Equal(1, Player.Level.OvertakingCount);

        // Passed while crashed: no score, and the placement's chance is used up.
        GameObject second = Car(new Vector3(520f, 0.75f, -6f), "Truck_0_2");
        Bike.InCrash = true;
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = second, Distance = 1f });
        Bike.InCrash = false;
        Assert.False(second.GetComponent<TrafficAIController>()!.canOvertaking);
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = second, Distance = 1f });
        Assert.Equal(1, Player.Level.OvertakingCount);

        // Once the run has ended nothing changes, not even the flag.
        driver.canOvertaking = true;
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        Game.ValidationAddScoreFlow(report);
        Assert.True(driver.canOvertaking);
        Assert.Equal(1, Player.Level.OvertakingCount);

        // Placed again on a segment, the car can score again.
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Game.ValidationAddScoreFlow(report);
        Assert.Equal(2, Player.Level.OvertakingCount);
        Assert.Equal(200, Player.Level.CloseOvertakesScore);
    }

    [Theory]
    [InlineData(0, -300f, true, true)]
    [InlineData(0, -400f, true, false)] // high-speed time grows, but no top speed: nothing would score
    [InlineData(0, -500f, true, false)]
    [InlineData(0, -600f, false, false)]
    [InlineData(-1, 0f, false, false)]  // one gear below the top
    public void In_top_gear_near_the_limit_the_high_speed_time_grows_and_top_speed_starts_closer(
        int gearFromTop, float belowMax, bool timeGrows, bool maxSpeed)
    {
        Boot();
        Bike.CurrentGear = Bike.Gearbox.GearsRatio.Length + gearFromTop;
        Bike.EngineRPM = Bike.MaxRPM + belowMax;
        float before = Player.Level.HightSpeedTimerSecondCount;
        View.CustomUpdate(0.25f);
        Assert.Equal(timeGrows ? before + 0.25f : before, Player.Level.HightSpeedTimerSecondCount, 4);
        Assert.Equal(maxSpeed, View.IsMaxSpeed);
    }

    [Theory]
    [InlineData(60f, 120f, 150f, 120f)]
    [InlineData(60f, 120f, 90f, 90f)]
    [InlineData(-130f, 130f, 350f, 130f)] // the default: a negative bound acts as 0
    [InlineData(-130f, 130f, 100f, 100f)]
    [InlineData(30f, 150f, 200f, 150f)]   // the templates' range about +X
    [InlineData(30f, 150f, 10f, 30f)]
    public void The_yaw_is_held_in_its_range_for_the_transform_and_the_body_in_the_same_frame(float lower, float upper, float yaw, float held)
    {
        Boot();
        View.clampRotation = new Vector2(lower, upper);
        Quaternion turned = Mathx.Euler(0f, yaw, 0f);
        Bike.Transform.Rotation = turned;
        Bike.BikeRigidbody.Rotation = turned;
        View.ClampRotation();
        Assert.Equal(held, Yaw(Bike.Transform.Rotation), 2);
        Assert.Equal(held, Yaw(Bike.BikeRigidbody.Rotation), 2);
    }

    [Fact]
    public void Race_bikes_carry_the_view_with_their_own_bike_a_yaw_range_about_the_road_and_the_rider_parts()
    {
        Boot();
        Assert.Same(Bike, View.bikeController);
        Assert.Same(Bike, View.carController);
        Assert.Equal(Content.BikeTemplates.ClampRotation, View.clampRotation);
        // The road's heading +X is yaw 90, inside the range and clear of 0/360.
        Assert.Equal(90f, Yaw(Mathx.Euler(0f, 90f, 0f)), 2);
        Assert.True(View.clampRotation.X > 0f && View.clampRotation.Y < 360f && View.clampRotation.X < 90f && View.clampRotation.Y > 90f);
        Assert.Equal(Content.RiderRig.RightHandTargetName, View.riderRightHand!.Name);
        Assert.Equal(Content.RiderRig.LeftHandTargetName, View.riderLeftHand!.Name);
        Assert.Same(View.bikeBody, View.rider!.Transform.Parent!.GameObject);
        Assert.NotNull(View.carSfx);
        Assert.Same(Game.InGameSceneModel.player, View);
        Assert.Same(View, Player.ControllerView);
        Assert.Equal(Bike.VehicleName, Player.CurrentBikeName);
        Assert.NotNull(Bike.GetComponentInChildren<EngineSoundBridge>(true));
        Assert.NotNull(Bike.GetComponent<CarLightingExt>());
    }

    private static float Yaw(Quaternion q)
    {
        float y = Mathx.ToEuler(q).Y % 360f;
        return y < 0f ? y + 360f : y;
    }
}
