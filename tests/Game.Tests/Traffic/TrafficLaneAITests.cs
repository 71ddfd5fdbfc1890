/*
 * Drives single cars on a hand-built road and checks how their lane drivers choose speed, lane and
 * place. Each test calls Build first, then PlaceCar with a kind, a lane, an x and, where needed, a
 * segment index, and steps the host so that driving and trigger contacts really run. Cars travel
 * along +X, and the rider's x decides which of them are out of range. CarSpeed is the cruising
 * speed a car returns to, while speed is what it drives at now. Cruising speeds are random, so
 * expectations are ranges or are computed from the car's own CarSpeed.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>The lane driver on the fixture's straight road: cruising, stopping, lane changes, respawns and the world shift.</summary>
public sealed class TrafficLaneAITests : TrafficRoad
{
    /// <summary>
    /// The kinds handed to Build; PlaceCar is called here with these two only.
    /// </summary>
    private static readonly TrafficAIType[] Kinds = [TrafficAIType.Coupe_Stock, TrafficAIType.Sport_Stock];

    private static RaceAIControlExt Driver(TrafficAIView car) => car.controller!;

    /// <summary>
    /// The default data has to give speeds from 8 up to but not including 15. With 4000 draws, both
    /// ends of that range are all but sure to be reached within 0.1.
    /// </summary>
    [Fact]
    public void Cruising_speeds_lie_in_min_to_max_plus_one_exclusive()
    {
        var data = new TrafficModelData();
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            float s = RaceAIControlExt.DrawSpeed(data);
            low = MathF.Min(low, s);
            high = MathF.Max(high, s);
        }
        Assert.InRange(low, 8f, 8.1f);
        Assert.True(high is >= 14.9f and < 15f, $"highest {high}");
        // Here max + 1 = 5 equals the minimum, so the range is empty; the result must still stay
        // below 5, which means the upper bound wins.
        Assert.True(RaceAIControlExt.DrawSpeed(new TrafficModelData { car_min_speed = 5f, car_max_speed = 4f }) < 5f);
    }

    [Fact]
    public void A_car_keeps_its_lane_at_its_cruising_speed()
    {
        Build(Kinds);
        TrafficAIView car = PlaceCar(TrafficAIType.Sport_Stock, 2, 100f);
        Host.Step(2);
        // Measured from after the first two frames, so the start-up doesn't count toward the
        // distance.
        float x0 = car.Position.X;
        Host.RunSeconds(2);
        float speed = Driver(car).CarSpeed;
        Assert.True(speed is >= 8f and < 15f, $"speed {speed}");
        // The distance is checked against the speed this car drew, since any value from 8 to 15 is
        // valid. The slack of 0.6 covers a few frames of travel.
        Assert.Equal(speed * 2f, car.Position.X - x0, 0.6f);
        Assert.Equal(LaneZ(2), car.Position.Z, 0.05f);
        Assert.Equal(90f, car.Rotation, 1f);
        Assert.False(Driver(car).IsChangingPath);
    }

    [Fact]
    public void The_rider_in_front_stops_the_car_until_it_leaves_the_vision_trigger()
    {
        Build(Kinds);
        TrafficAIView car = PlaceCar(TrafficAIType.Coupe_Stock, 1, 100f);
        Host.Step(2);
        // Six units ahead in the same lane, which is inside the vision trigger.
        GameObject rider = RiderBody(car.Position + new Vector3(6f, 1f, 0f));
        Host.Step(3);
        float x0 = car.Position.X;
        Host.RunSeconds(1);
        Assert.Equal(0f, Driver(car).speed);
        Assert.Equal(x0, car.Position.X, 0.01f);
        Assert.Empty(Driver(car).Obstacles); // the rider is not an obstacle name

        // Moving the body far behind and off the road makes the trigger report that the rider has
        // left, and this alone lets the car drive again.
        rider.GetComponent<Rigidbody>()!.Position = new Vector3(-300f, 1f, 40f);
        Host.Step(3);
        Assert.Equal(Driver(car).CarSpeed, Driver(car).speed);
        Host.RunSeconds(0.5);
        // Half a second at the lowest cruising speed of 8 is already 4 units.
        Assert.True(car.Position.X > x0 + 3f);
    }

    [Fact]
    public void Brake_lamps_light_while_a_car_is_stopped_or_slowed_by_what_it_sees_and_go_out_when_it_cruises_again()
    {
        // A cap of 0: the car behind only slows, it never changes lanes.
        Build(Kinds, riderX: 60f);
        TrafficAIView lone = PlaceCar(TrafficAIType.Coupe_Stock, 3, 100f);
        TrafficAIView back = PlaceCar(TrafficAIType.Coupe_Stock, 0, 100f);
        // A gap of 9 is inside the trigger but beyond the 5 at which a car stops dead, so the car
        // behind drives at CarSpeed - 1. That slowing is enough to light its lamps.
        PlaceCar(TrafficAIType.Sport_Stock, 0, 109f);
        Host.Step(3);
        // Needed because the checks on all lamps below would also pass on an empty list.
        Assert.NotEmpty(BrakeLamps(lone));
        Assert.DoesNotContain(BrakeLamps(lone), l => l.IsOn);
        Assert.Equal(Driver(back).CarSpeed - 1f, Driver(back).speed);
        Assert.All(BrakeLamps(back), l => Assert.True(l.IsOn));

        GameObject rider = RiderBody(lone.Position + new Vector3(6f, 1f, 0f));
        Host.Step(3);
        Assert.Equal(0f, Driver(lone).speed);
        Assert.All(BrakeLamps(lone), l => Assert.True(l.IsOn));

        rider.GetComponent<Rigidbody>()!.Position = new Vector3(-300f, 1f, 40f);
        Host.Step(3);
        Assert.Equal(Driver(lone).CarSpeed, Driver(lone).speed);
        Assert.DoesNotContain(BrakeLamps(lone), l => l.IsOn);
    }

    private static List<CarLight> BrakeLamps(TrafficAIView car) => car.GetComponent<CarLightingExt>()!.BrakeLights;

    /// <summary>
    /// The gap is 4. The front car is set to the rear car's cruising speed plus one, so it pulls
    /// away even if its own drawn speed is lower, and the rear car isn't left standing for good.
    /// </summary>
    [Fact]
    public void Closer_than_5_behind_the_car_ahead_it_stops_dead_until_that_car_leaves_its_trigger()
    {
        Build(Kinds);
        TrafficAIView back = PlaceCar(TrafficAIType.Coupe_Stock, 0, 100f);
        TrafficAIView front = PlaceCar(TrafficAIType.Sport_Stock, 0, 104f);
        Host.Step(3);
        Assert.Same(front, Driver(back).currentObstacleView);
        Assert.Equal(0f, Driver(back).speed);
        // The car ahead was told this car's speed at that moment plus one.
        Assert.Equal(Driver(back).CarSpeed + 1f, Driver(front).speed);
        float x0 = back.Position.X;
        Host.RunSeconds(0.5);
        Assert.Equal(x0, back.Position.X, 0.01f);
        // The wait ends on the obstacle list, not on a fixed time, because the front car's speed
        // depends on the drawn one.
        Assert.True(Host.RunUntil(() => Driver(back).Obstacles.Count == 0, 5), "the car ahead leaves the trigger");
        Assert.Equal(Driver(back).CarSpeed, Driver(back).speed);
        // The whole stop and restart must pass without a lane change: no slot is taken and the
        // lane index stays 0.
        Assert.Equal(0, Manager.carOvertakeCount);
        Assert.Equal(0, Driver(back).lineIndex);
    }

    /// <summary>
    /// The gap is 9, so the rear car slows by 1 and the front one speeds up by 1. With no slot to
    /// take, the rear car must still be in lane 0 two seconds later.
    /// </summary>
    [Fact]
    public void With_a_cap_of_0_traffic_ahead_only_slows_a_car()
    {
        Build(Kinds, riderX: 60f);
        TrafficAIView back = PlaceCar(TrafficAIType.Coupe_Stock, 0, 100f);
        TrafficAIView front = PlaceCar(TrafficAIType.Sport_Stock, 0, 109f);
        Host.Step(3);
        Assert.Equal(Driver(back).CarSpeed - 1f, Driver(back).speed);
        Assert.Equal(Driver(back).CarSpeed + 1f, Driver(front).speed);
        Host.RunSeconds(2);
        Assert.False(Driver(back).IsChangingPath);
        Assert.Equal(0, Driver(back).lineIndex);
    }

    /// <summary>
    /// Timeline from the start of the signal: the lane switches at 1.5 s, the signal ends and the
    /// slot is freed at 6.5 s, and a new change is allowed at 11.5 s. Each limit is checked shortly
    /// before and shortly after it.
    /// </summary>
    [Fact]
    public void A_lane_change_signals_for_1_5_s_holds_5_s_on_the_new_lane_and_cools_down_5_s()
    {
        Build(Kinds, riderX: 60f); // within 80 of the cars: no random lane change of their own
        // Two slots, of which this change takes one.
        Manager.OvertakeCarsChangedHandler(2);
        TrafficAIView back = PlaceCar(TrafficAIType.Coupe_Stock, 0, 100f);
        PlaceCar(TrafficAIType.Sport_Stock, 0, 109f);
        RaceAIControlExt driver = Driver(back);
        CarLightingExt lights = back.GetComponent<CarLightingExt>()!;
        Host.Step(3);
        Assert.True(driver.IsChangingPath);
        Assert.False(driver.CanChangePathNow);
        Assert.Equal(1, Manager.carOvertakeCount);
        Assert.Equal(TurnsStates.Left, lights.CurrentTurnsState);
        Assert.Contains(lights.LeftTurnLights, l => l.IsOn);
        Manager.OvertakeCarsChangedHandler(0); // no further change: the cool-down below is this one's

        Host.RunSeconds(1.4);
        Assert.Equal(0, driver.lineIndex);
        // Now 1.6 s after the first check, just past the 1.5 s of signalling.
        Host.RunSeconds(0.2);
        Assert.Equal(1, driver.lineIndex);
        Assert.Same(Segments[0].model.traficLines![1].path, driver.AIPath);

        // The hold starts at the switch (the car is still level with its last target), so the signal is off 6.5 s in.
        Host.RunSeconds(4.8);
        // About 6.4 s in, so the signal must still be on; the next wait allows 0.4 s for it to go
        // off.
        Assert.True(driver.IsChangingPath);
        Assert.True(Host.RunUntil(() => !driver.IsChangingPath, 0.4), "the signal goes off 5 s after the switch");
        Assert.Equal(TurnsStates.Off, lights.CurrentTurnsState);
        Assert.DoesNotContain(lights.LeftTurnLights, l => l.IsOn);
        Assert.Equal(0, Manager.carOvertakeCount);
        Assert.Equal(LaneZ(1), back.Position.Z, 0.3f);

        // Counted from the end of the signal: 4.9 s is still inside the cool-down of 5 s, and 5.05
        // s is past it.
        Host.RunSeconds(4.9);
        Assert.False(driver.CanChangePathNow);
        Host.RunSeconds(0.15);
        Assert.True(driver.CanChangePathNow);
    }

    /// <summary>
    /// A car can be switched off in the middle of a change. If it kept its slot, a cap of 1 would
    /// block every other car from then on.
    /// </summary>
    [Fact]
    public void A_car_switched_off_while_signalling_gives_its_slot_back()
    {
        Build(Kinds, riderX: 60f);
        Manager.OvertakeCarsChangedHandler(1);
        TrafficAIView back = PlaceCar(TrafficAIType.Coupe_Stock, 0, 100f);
        PlaceCar(TrafficAIType.Sport_Stock, 0, 109f);
        Host.Step(3);
        Assert.Equal(1, Manager.carOvertakeCount);
        Assert.False(Manager.CanChangePath());
        back.GameObject.SetActive(false);
        // Read without a step in between, so switching the object off has to do the reset itself.
        // Flags and lamps are cleared too, so the car carries no cool-down into its next use.
        Assert.Equal(0, Manager.carOvertakeCount);
        Assert.False(Driver(back).IsChangingPath);
        Assert.True(Driver(back).CanChangePathNow);
        Assert.Equal(TurnsStates.Off, back.GetComponent<CarLightingExt>()!.CurrentTurnsState);
    }

    [Fact]
    public void Every_world_shift_moves_each_car_back_exactly_512_once_and_rearms_it()
    {
        Build(Kinds, riderX: 150f);
        TrafficAIView[] cars = [PlaceCar(TrafficAIType.Coupe_Stock, 0, 120f), PlaceCar(TrafficAIType.Sport_Stock, 3, 300f), PlaceCar(TrafficAIType.Coupe_Stock, 2, 600f, 1)];
        Host.RunSeconds(0.5);
        // Cleared by hand so that the check after the shift can see it set again.
        foreach (TrafficAIView car in cars) Driver(car).canOvertaking = false;
        // Taken right before the shift with no frame between, so the difference is the shift
        // alone; a car moved twice would be off by 1024.
        Vector3[] before = cars.Select(c => c.Position).ToArray();
        ShiftWorld();
        for (int i = 0; i < cars.Length; i++)
        {
            Assert.Equal(before[i] - new Vector3(512f, 0f, 0f), cars[i].Position);
            Assert.True(Driver(cars[i]).canOvertaking);
            Assert.InRange(Driver(cars[i]).CarSpeed, 8f, 15f);
        }
        Host.RunSeconds(0.5);
        for (int i = 0; i < cars.Length; i++)
        {
            // Half a second at 8 to 15 gives 4 to 7.5 units, and the range adds a little slack. A
            // respawn would jump far outside it.
            float moved = cars[i].Position.X - (before[i].X - 512f);
            Assert.InRange(moved, 3.5f, 8f); // driving on, not respawned
            Assert.False(Driver(cars[i]).CarReInit);
        }
    }

    /// <summary>
    /// With the rider at 300, the car at 750 is 450 ahead and goes to 300 - 30 = 270, while the car
    /// at 200 is 100 behind and goes to 300 + 250 = 550. Both keep their lane, but each changes
    /// segment.
    /// </summary>
    [Fact]
    public void Over_400_ahead_goes_30_behind_and_over_50_behind_goes_250_ahead()
    {
        Build(Kinds, riderX: 300f);
        TrafficAIView ahead = PlaceCar(TrafficAIType.Coupe_Stock, 2, 750f, 1);
        TrafficAIView behind = PlaceCar(TrafficAIType.Sport_Stock, 1, 200f);
        Host.Step(2);
        Assert.Equal(270f, ahead.Position.X, 1f);
        Assert.Equal(LaneZ(2), ahead.Position.Z, 0.05f);
        Assert.Same(Segments[0], Driver(ahead).roadSegmentView);
        // Segments are 512 long, so x = 550 lies 38 along the second segment's path.
        Vector3 front = Segments[1].model.traficLines![1].path!.GetRoutePoint(550f - 512f).Position;
        Assert.True(Vector3.Distance(front, behind.Position) < 1f, $"at {behind.Position}, expected {front}");
        Assert.Same(Segments[1], Driver(behind).roadSegmentView);
        Assert.False(Driver(ahead).CarReInit);
        Assert.False(Driver(behind).CarReInit);
    }

    /// <summary>
    /// The target place is found from the rider's segment. Without one the car must stay where it
    /// is with CarReInit down, and the next frames with a segment must complete the respawn.
    /// </summary>
    [Fact]
    public void A_respawn_without_the_riders_segment_moves_nothing_and_is_tried_again_once_there_is_one()
    {
        Build(Kinds, riderX: 300f);
        RiderView.currentRoadSegmentView = null;
        TrafficAIView ahead = PlaceCar(TrafficAIType.Coupe_Stock, 2, 750f, 1);
        Host.Step(2);
        Assert.False(Driver(ahead).CarReInit);
        Assert.True(ahead.Position.X > 740f);
        RiderView.currentRoadSegmentView = Segments[0];
        Host.Step(2);
        Assert.Equal(270f, ahead.Position.X, 1f);
    }

    [Fact]
    public void At_the_end_of_its_lane_a_car_goes_on_along_the_same_lane_of_the_next_segment()
    {
        Build(Kinds, riderX: 400f);
        TrafficAIView car = PlaceCar(TrafficAIType.Coupe_Stock, 1, 480f);
        // The segment ends at 512, so even at speed 8 the remaining 32 units take 4 s, inside the
        // limit of 5.
        Assert.True(Host.RunUntil(() => Driver(car).roadSegmentView == Segments[1], 5), "the car reaches the next segment");
        Assert.Same(Segments[1].model.traficLines![1].path, Driver(car).AIPath);
        Host.RunSeconds(3);
        Assert.True(car.Position.X > 515f, $"at {car.Position}");
        Assert.Equal(LaneZ(1), car.Position.Z, 0.1f);
    }

    /// <summary>
    /// Pause stops the driving but not the range check: the car 50 ahead stays put, while the one
    /// 450 ahead is moved to 270.
    /// </summary>
    [Fact]
    public void While_paused_cars_stand_still_but_are_still_respawned()
    {
        Build(Kinds, riderX: 300f);
        Throttlevale.Game.Shell.UIController.Instance.SetPause(true);
        TrafficAIView standing = PlaceCar(TrafficAIType.Coupe_Stock, 1, 350f);
        TrafficAIView ahead = PlaceCar(TrafficAIType.Sport_Stock, 2, 750f, 1);
        Host.Step(2);
        float x0 = standing.Position.X;
        Host.RunSeconds(1);
        Assert.Equal(x0, standing.Position.X, 0.001f);
        // Still at 270 a second later, so the respawned car doesn't drive either; at 8 or more it
        // would be well past the tolerance.
        Assert.Equal(270f, ahead.Position.X, 1f);
        Throttlevale.Game.Shell.UIController.Instance.SetPause(false);
        Host.RunSeconds(1);
        Assert.True(standing.Position.X > x0 + 5f);
    }

    [Fact]
    public void A_steady_drive_of_ten_cars_allocates_nothing_per_frame()
    {
        Build(Kinds, riderX: 175f);
        Game.SetupTraffic(Model);
        Host.RunSeconds(2);
        // The rider keeps pace with the traffic, so no car drifts out of range.
        for (int i = 0; i < 60; i++)
        {
            // 11.5 per second is the middle of the 8 to 15 range, so no car gains or loses more
            // than 3.5 units a second on the rider. These 60 frames warm up the same work that is
            // measured next.
            Rider.Position += new Vector3(11.5f / 60f, 0f, 0f);
            Host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            Rider.Position += new Vector3(11.5f / 60f, 0f, 0f);
            Host.Step();
        }
        // An average over 300 frames with whole-number division, so the limit below tolerates a
        // total of up to 4799 bytes.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        // Makes sure the measured frames really had traffic in them.
        Assert.Equal(10, Model.AllTrafficAIViews.Count);
        Assert.True(perFrame < 16, $"{perFrame} bytes allocated per frame");
    }

    /// <summary>A stand-in of the rider's body: a trigger on the rider's layer on a kinematic body.</summary>
    private static GameObject RiderBody(Vector3 at)
    {
        // Kinematic, so it stays where it is put and tests move it by setting the Rigidbody's
        // position. The layer, not the name, marks it as the rider.
        var go = new GameObject("Rider Body") { Layer = LayerMask.Rider };
        go.Transform.Position = at;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.2f, 0.6f);
        box.IsTrigger = true;
        return go;
    }
}
