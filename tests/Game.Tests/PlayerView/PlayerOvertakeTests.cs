using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>Close overtakes, top-speed time and the yaw range of the player view on the booted "test-road".</summary>
public sealed class PlayerOvertakeTests : BootedTestRoad
{
    private static readonly Vector3 CarSize = new(4.2f, 1.5f, 1.8f);

    /// <summary>A parked traffic car: a car-sized trigger tagged "TrafficAI" on a kinematic body.</summary>
    private static GameObject Car(Vector3 at)
    {
        var car = new GameObject("Traffic Car") { Tag = TagConst.TRAFFIC_AI };
        car.Transform.Position = at;
        car.AddComponent<Rigidbody>().IsKinematic = true;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = CarSize;
        box.IsTrigger = true;
        return car;
    }

    [Theory]
    [InlineData(true, 2f, 3f, 1)]     // within the distance: one report with the gap
    [InlineData(true, 2.6f, 2.8f, 1)]
    [InlineData(true, 3.4f, 2.8f, 0)] // inside the trigger, beyond the distance
    [InlineData(false, 2f, 3f, 0)]    // below top speed nothing counts
    public void A_traffic_car_passed_close_at_top_speed_is_reported_once_with_its_gap(bool topSpeed, float gap, float distance, int reports)
    {
        Boot();
        Game.GameSettingsModel.oneCarScoreModel!.sqrDistanceToCar = distance;
        var heard = new List<(GameObject Car, float Distance, float BikeZ)>();
        Action<GameObject, float> listener = (car, d) => heard.Add((car, d, Bike.Transform.Position.Z));
        GameController.OnCloseOvertakeAccepted += listener;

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
        GameObject passed = Car(new Vector3(bike.X + 40f, 0.75f, bike.Z - gap - CarSize.Z * 0.5f));
        Assert.True(Host.RunUntil(() => Bike.Transform.Position.X > passed.Transform.Position.X + 12f, 10), "passes the car");
        Assert.Equal(topSpeed, View.IsMaxSpeed);
        GameController.OnCloseOvertakeAccepted -= listener;

        Assert.Equal(reports, heard.Count);
        Assert.Equal(reports, Game.AcceptedOvertakes);
        if (reports == 0) return;
        Assert.Same(passed, heard[0].Car);
        float nearSide = passed.Transform.Position.Z + CarSize.Z * 0.5f;
        Assert.Equal(MathF.Abs(heard[0].BikeZ - nearSide), heard[0].Distance, 2);
        Assert.InRange(heard[0].Distance, gap - 0.15f, gap + 0.15f);
        Assert.False(Bike.IsCrash);
    }

    [Fact]
    public void Overtake_reports_pass_the_guards_only_while_the_run_goes_on()
    {
        Boot();
        var report = new TryAddScoreModel { Car = Car(new Vector3(500f, 0.75f, -6f)), Distance = 1.5f };
        Game.ValidationAddScoreFlow(report);
        Game.ValidationAddScoreFlow(report); // the same car counts once
        Assert.Equal(1, Game.AcceptedOvertakes);
        Assert.Equal(1.5f, Game.LastOvertakeDistance);

        Game.ValidationAddScoreFlow(null);
        Game.ValidationAddScoreFlow(new TryAddScoreModel());
        Assert.Equal([GameController.LogScoreModelNull, GameController.LogCarNull], TakeErrors());

        Bike.InCrash = true;
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = Car(new Vector3(520f, 0.75f, -6f)), Distance = 1f });
        Bike.InCrash = false;
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        Game.ValidationAddScoreFlow(new TryAddScoreModel { Car = Car(new Vector3(540f, 0.75f, -6f)), Distance = 1f });
        Assert.Equal(1, Game.AcceptedOvertakes);

        // A new race counts every car again.
        Game.SetupPlayer();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Game.ValidationAddScoreFlow(report);
        Assert.Equal(1, Game.AcceptedOvertakes);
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
