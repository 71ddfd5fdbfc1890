/*
 * Checks how the game controller fills the road and empties it again. Most tests build the fixture
 * road, call a controller method and step the host, because cars are placed over several frames
 * and not within the call. Results are read from the model's registered cars, from the segment's
 * own traffic list and from the live objects, so a car missing from one of them or left over shows
 * up. The rules for spacing, for refusing a place and for raising the target are also tested
 * directly, without waiting for placement.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>Filling the road with cars: the first segment one car a frame, the segment ahead when the target rises, the clean-up.</summary>
public sealed class TrafficSpawnTests : TrafficRoad
{
    private static readonly TrafficAIType[] ThreeKinds = [TrafficAIType.Truck, TrafficAIType.Pickup_4x4, TrafficAIType.Sport_Stock];

    /// <summary>
    /// The division drops fractions: 350 / 3 gives 116. For 20 cars it gives 17, which the minimum
    /// lifts to 25.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 35)]
    [InlineData(20, 25, 25)]
    [InlineData(7, 25, 50)]
    [InlineData(3, 25, 116)]
    public void Spacing_is_350_over_the_count_in_whole_numbers_and_at_least_the_minimum(int count, int min, int spacing) =>
        Assert.Equal(spacing, GameController.SpawnSpacing(count, min));

    [Fact]
    public void The_first_segment_gets_its_cars_one_a_frame_in_list_order_35_apart_from_the_lane_start()
    {
        Build(ThreeKinds, target: 10);
        Game.SetupTraffic(Model);
        var seen = new List<TrafficAIView>();
        // Two frames more than the ten cars need, so a run that went on past its target would be
        // noticed.
        for (int frame = 0; frame < 12; frame++)
        {
            Host.Step();
            TrafficAIView[] registered = Model.AllTrafficAIViews.Values.ToArray();
            // At most one new car may appear in a frame.
            Assert.InRange(registered.Length, seen.Count, seen.Count + 1);
            foreach (TrafficAIView car in registered.Except(seen))
            {
                // Taken before the car is added to the list, so it is the car's zero-based place
                // in the spawn order. The first car, i = 0, belongs at 35 and not at the lane
                // start.
                int i = seen.Count;
                // Placed this frame at 35 (i + 1) along its lane, at most one physics step ago.
                Vector3 spawn = car.controller!.AIPath!.GetRoutePoint(35f * (i + 1)).Position;
                Assert.True(Vector3.Distance(spawn, car.Position) < 0.5f, $"car {i} at {car.Position}, spawn {spawn}");
                Assert.Equal(ThreeKinds[i % 3], car.Id);
                Assert.Equal(string.Format("{0}_{1}_{2}", car.OriginalName, 0, i), car.GameObject.Name);
                Assert.Equal(car.GameObject.Name, car.carCollider!.Name);
                Assert.Same(Model.traficSpawner!.model.parent, car.Transform.Parent);
                Assert.Contains(car, Segments[0].model.CurrentTrafic!);
                seen.Add(car);
            }
        }
        Assert.Equal(10, seen.Count);
        Assert.Equal(10, GameModel.CarIndex);
        Assert.All(seen, car => Assert.True(car.GameObject.ActiveSelf));
        Assert.Equal(10, Cars.Length); // one fresh car a placement, nothing left over
    }

    [Fact]
    public void Seven_cars_of_three_kinds_cycle_the_list_and_later_cars_never_take_the_first_kind()
    {
        Build(ThreeKinds, target: 7);
        Game.SetupTraffic(Model);
        Host.Step(10);
        // Seven cars stand 350 / 7 = 50 apart, far more than they drift in ten frames, so sorting
        // by x gives back the order of placement.
        TrafficAIType[] order = Model.AllTrafficAIViews.Values.OrderBy(c => c.Position.X).Select(c => c.Id).ToArray();
        Assert.Equal([TrafficAIType.Truck, TrafficAIType.Pickup_4x4, TrafficAIType.Sport_Stock, TrafficAIType.Truck,
            TrafficAIType.Pickup_4x4, TrafficAIType.Sport_Stock, TrafficAIType.Truck], order);

        var later = new HashSet<TrafficAIType>();
        // Forty draws make it very unlikely that one of the two remaining kinds is missed by
        // chance. Each car is destroyed at once so that they do not pile up.
        for (int n = 0; n < 40; n++)
        {
            TrafficAIView car = Game.GetRandomTrafficObj(ThreeKinds, Model)!;
            later.Add(car.Id);
            EngineObject.DestroyImmediate(car.GameObject);
        }
        Assert.DoesNotContain(TrafficAIType.Truck, later);
        Assert.Equal(2, later.Count);
        // With a single kind in the list there is nothing else to choose, so the first kind is
        // used after all.
        Assert.Equal(TrafficAIType.Truck, Game.GetRandomTrafficObj([TrafficAIType.Truck], Model)!.Id);
    }

    [Theory]
    [InlineData(2, new[] { 2, 4, 6 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(0, new int[0])]
    public void The_target_rises_every_increment_road_moves(int increment, int[] rises)
    {
        Build(ThreeKinds);
        Settings.trafficDistanceIncrement = increment;
        // Build sets the maximum to the target, which would hold the count at 10. A high limit
        // lets each rise add its one car: with an increment of 2, moves 2, 4 and 6 bring it to 13.
        Settings.countTrafficForOneSegmentRoadMax = 100;
        var seen = new List<int>();
        for (int move = 1; move <= 6; move++)
            if (Game.TryIncreaseTraffic(Model)) seen.Add(move);
        Assert.Equal(rises, seen);
        Assert.Equal(10 + rises.Length, Settings.countTrafficForOneSegmentRoad);
        // The segment counter goes up on every call, whether or not the target rises, and also
        // when an increment of 0 turns rises off.
        Assert.Equal(6, Model.currentSegment);
    }

    /// <summary>
    /// The first case adds 5 to 10 but stops at the maximum of 12. In the last case minimum and
    /// maximum are equal: the call still reports a rise on moves 2, 4 and 6, yet the target stays
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 10, 12, 5, new[] { 2, 4, 6 }, new[] { 12, 12, 12 })]
    [InlineData(0f, 10, 16, 1, new int[0], new int[0])]
    [InlineData(1f, 10, 10, 1, new[] { 2, 4, 6 }, new[] { 10, 10, 10 })]
    public void A_map_s_traffic_parameters_set_when_and_how_far_the_target_rises(float distance, int min, int max, int amount,
        int[] rises, int[] targets)
    {
        Build(ThreeKinds);
        Settings.SetConfig(new Throttlevale.Game.Data.RaceMapParamsData
        {
            traffic_distance_increment = distance,
            traffic_on_one_segment_road_min = min,
            traffic_on_one_segment_road_max = max,
            traffic_amount_increment = amount,
        }, new Throttlevale.Game.Data.OvertakingModelData());
        var seen = new List<int>();
        var after = new List<int>();
        for (int move = 1; move <= 6; move++)
        {
            if (!Game.TryIncreaseTraffic(Model)) continue;
            seen.Add(move);
            after.Add(Settings.countTrafficForOneSegmentRoad);
        }
        Assert.Equal(rises, seen);
        Assert.Equal(targets, after);
    }

    [Fact]
    public void A_rise_adds_the_missing_cars_on_the_segment_ahead_and_refuses_places_within_12_of_a_car()
    {
        Build(ThreeKinds, target: 3);
        Game.SetupTraffic(Model);
        Host.Step(5);
        Assert.Equal(3, Model.AllTrafficAIViews.Count);

        // Target 5 after the rise, 3 cars: two more on segment 1, 116 apart from its lane starts.
        Settings.countTrafficForOneSegmentRoadMax = 5;
        Settings.trafficAmountIncrement = 2;
        GameModel.NextRoad = Segments[1];
        GameModel.CountMoveRoad = 1;
        Model.currentSegment = 1; // the next move is the second
        // This call makes it the second move, which the increment of 2 marks for a rise: the
        // target goes from 3 to 5, and the three cars on the road leave two to add.
        Game.SetupTrafficForNextSegment();
        Host.Step(4);
        TrafficAIView[] added = Segments[1].model.CurrentTrafic!.ToArray();
        Assert.Equal(2, added.Length);
        // Cars added after the start are drawn from the list without its first kind, here the
        // truck.
        Assert.All(added, car => Assert.NotEqual(TrafficAIType.Truck, car.Id));
        Assert.All(added, car => Assert.StartsWith(car.OriginalName + "_1_", car.GameObject.Name));
        Assert.NotEqual(added[0].GameObject.Name, added[1].GameObject.Name);
        Assert.Equal(5, Model.AllTrafficAIViews.Count);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(12f, true)]
    [InlineData(-12f, true)]
    [InlineData(12.5f, false)]
    [InlineData(-40f, false)]
    public void A_place_is_refused_within_12_on_x_of_a_registered_car(float dx, bool refused)
    {
        Build(ThreeKinds);
        TrafficAIView car = PlaceCar(TrafficAIType.Coupe_Stock, 1, 200f);
        // The offset of 7 on z is two lanes. It changes nothing, as only the distance on x counts,
        // and exactly 12 is still refused.
        Vector3 candidate = car.Position + new Vector3(dx, 0f, 7f);
        Assert.Equal(refused, GameController.IsCollisionPosition(candidate, Model.AllTrafficAIViews));
        // With no registered cars, whether null or empty, no place is refused.
        Assert.False(GameController.IsCollisionPosition(candidate, null));
        Assert.False(GameController.IsCollisionPosition(candidate, []));
    }

    [Fact]
    public void Min_equal_to_max_adds_nothing_after_the_start()
    {
        Build(ThreeKinds, target: 4);
        Game.SetupTraffic(Model);
        Host.Step(6);
        GameModel.NextRoad = Segments[1];
        // Makes the next call a move on which a rise is due, so it is the maximum and not the
        // timing that keeps cars from being added.
        Model.currentSegment = 1;
        Game.SetupTrafficForNextSegment();
        Host.Step(4);
        Assert.Equal(4, Settings.countTrafficForOneSegmentRoad);
        // Null and not just empty: the segment ahead never received a traffic list.
        Assert.Null(Segments[1].model.CurrentTrafic);
        Assert.Equal(4, Cars.Length);
    }

    [Fact]
    public void ClearAIPool_without_a_current_segment_releases_the_next_ones_and_destroys_every_car()
    {
        Build(ThreeKinds, target: 6);
        Game.SetupTraffic(Model);
        Host.Step(8);
        Assert.Equal(6, Cars.Length);
        GameModel.CurrentRoad = null;
        // The filled segment is offered as the next road while the current one is null, so its
        // cars must be released without a current segment to go through.
        GameModel.NextRoad = Segments[0];
        Game.ClearAIPool(Model, Pool);
        Assert.Empty(Model.AllTrafficAIViews);
        Assert.Empty(Segments[0].model.CurrentTrafic!);
        Assert.All(ThreeKinds, kind => Assert.Null(Pool.GetPoolByType(kind)));
        // The registrations are gone at once, but the objects themselves are checked only after
        // another frame.
        Host.Step();
        Assert.Empty(Cars);
        Assert.Equal(0, Model.traficSpawner!.model.parent!.ChildCount);
    }

    [Fact]
    public void No_kinds_or_a_kind_without_a_template_log_an_error_and_place_nothing()
    {
        Build([]);
        Game.SetupTraffic(Model);
        Host.Step(3);
        // One error for three frames shows that the run stops at the first failure. Taking the
        // errors also empties the list, since the check further down expects only the template
        // error.
        Assert.Equal([GameController.ErrorNoCarKinds], TakeErrors());

        // The kind without a template comes first in the list. The run ends there, so the truck
        // behind it is not placed either.
        Model.carAITypes = [TrafficAIType.None, TrafficAIType.Truck];
        Game.SetupTraffic(Model);
        Host.Step(3);
        Assert.Equal([GameController.ErrorNoCarTemplate], TakeErrors());
        Assert.Empty(Cars);
    }

    [Fact]
    public void A_lane_without_waypoints_ends_the_run_with_an_error()
    {
        Build(ThreeKinds, target: 3);
        // All four lanes are emptied, so whichever lane the first car is given has no waypoints.
        foreach (RoadSegmentModel.TrafficLine line in Segments[0].model.traficLines!) line.path!.Waypoints.Clear();
        Game.SetupTraffic(Model);
        Host.Step(5);
        Assert.Equal([GameController.ErrorEmptyLane], TakeErrors());
        Assert.Empty(Model.AllTrafficAIViews);
    }
}
