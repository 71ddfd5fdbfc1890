using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Race;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>Traffic in the booted highway race on the real road templates and car templates.</summary>
public sealed class TrafficRaceTests : BootedRace
{
    private static readonly TrafficAIType[] HighwayKinds =
    [
        TrafficAIType.Coupe_Stock, TrafficAIType.Sport_Race, TrafficAIType.Sport_Race_Alt, TrafficAIType.Sport_Stock,
        TrafficAIType.Truck, TrafficAIType.Pickup_4x4,
    ];

    [Fact]
    public void The_highway_starts_with_its_minimum_of_cars_in_list_order_and_each_car_follows_every_shift_once()
    {
        var before = new Dictionary<TrafficAIView, float>();
        var deltas = new List<float>();
        // Subscribed before any car: runs first at every shift, so it sees the cars where they were.
        WorldShift.OnMoveWorld += () =>
        {
            before.Clear();
            foreach (TrafficAIView car in GameController.Instance.InGameSceneModel.AllTrafficAIViews.Values) before[car] = car.Position.X;
        };
        Boot("highway");
        Host.Step(20);

        // In placement order: the name ends with the car counter.
        TrafficAIView[] cars = Model.AllTrafficAIViews.Values.OrderBy(c => int.Parse(c.GameObject.Name.Split('_')[^1])).ToArray();
        Assert.Equal(8, cars.Length);
        for (int i = 0; i < cars.Length; i++)
        {
            Assert.Equal(HighwayKinds[i % HighwayKinds.Length], cars[i].Id);
            Assert.EndsWith("_0_" + i, cars[i].GameObject.Name);
            Assert.Same(Model.traficSpawner!.model.parent, cars[i].Transform.Parent);
            Assert.Equal(cars[i].GameObject.Name, cars[i].carCollider!.Name);
        }

        var first = new HashSet<TrafficAIView>(cars);
        // Subscribed after the cars: runs last, once every car has moved.
        WorldShift.OnMoveWorld += () =>
        {
            foreach ((TrafficAIView car, float x) in before)
                if (first.Contains(car)) deltas.Add(car.Position.X - x);
        };
        for (int move = 0; move < 3; move++) RideThroughNextTrigger();
        Assert.Equal(3, State.CountMoveRoad);
        Assert.Equal(3 * 8, deltas.Count);
        Assert.All(deltas, d => Assert.Equal(-512f, d, 0.001f));
        Assert.InRange(Model.AllTrafficAIViews.Count, 8, 9); // the target rises at the second move
    }

    [Fact]
    public void Six_hundred_race_frames_with_traffic_and_respawns_held_off_allocate_nothing()
    {
        // Respawns (a respawned car meets the idle bike's body, and the physics makes new contact pairs) are kept
        // out of the window: the despawn distances lie beyond it.
        Boot("highway", """
            { "traffic_config": { "front_spawn_distance": 250, "front_despawn_distance": 5000, "back_spawn_distance": 30,
              "back_despawn_distance": -5000, "car_min_speed": 8, "car_max_speed": 14 } }
            """);
        // Steady race frames: past the countdown and the start's one-off work.
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
        // The bike held where it stands (the minimum-speed helper would roll it on into the cars ahead).
        Bike.BlockControl = true;
        // A new music track is synthesised when the last one ends: a load, not frame work.
        Throttlevale.Game.Shell.SoundController.Instance.MuteUnmuteMusic(false);
        Host.Step(100);
        Assert.Equal(8, Model.AllTrafficAIViews.Count);
        // The log is off, as the game's context switches it off: a switched-on log formats its lines (the sun's
        // cloud factor every frame).
        var allocating = new List<long>(600);
        Log.Enabled = false;
        try
        {
            for (int f = 0; f < 600; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.Step();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > 0) allocating.Add(allocated);
            }
        }
        finally
        {
            Log.Enabled = true;
        }
        Assert.True(allocating.Count == 0, "frames that allocate: " + string.Join(", ", allocating));
        Assert.Equal(8, Model.AllTrafficAIViews.Count);
        Assert.Equal(0, State.CountMoveRoad);
    }
    // A road move, a respawn or a rise does its one-off work (new colours, new cars and their mediators) in its frame
    // and the two after it.
    private const int FramesOfAnEvent = 3;

    [Fact]
    public void Race_frames_with_respawns_and_rises_allocate_nothing_outside_those_events()
    {
        Boot("highway");
        Throttlevale.Game.Shell.SoundController.Instance.MuteUnmuteMusic(false);
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        // A first ride and its score ticks: each HUD text makes its character buffer at its first number.
        RideThroughNextTrigger();
        Host.Step(150);
        var offending = new List<string>();
        var x = new float[64];
        int respawns = 0, rises = 0, measured = 0;
        Log.Enabled = false;
        try
        {
            // Five more road moves (the traffic rises at the second, fourth and sixth); between them the bike stands
            // while the cars drive off ahead and reappear behind it.
            for (int ride = 0; ride < 5; ride++)
            {
                int carsBefore = Model.AllTrafficAIViews.Count;
                RideThroughNextTrigger();
                Bike.BlockControl = true;
                int sinceEvent = 0;
                for (int f = 0; f < 300; f++)
                {
                    int moves = State.CountMoveRoad, events = analytics.Events.Count, cars = Model.AllTrafficAIViews.Count;
                    int k = 0;
                    foreach (TrafficAIView car in Model.AllTrafficAIViews.Values) x[k++] = car.Position.X;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    Host.Step();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                    bool rose = Model.AllTrafficAIViews.Count != cars, respawned = false;
                    k = 0;
                    if (!rose)
                        foreach (TrafficAIView car in Model.AllTrafficAIViews.Values)
                            respawned |= MathF.Abs(car.Position.X - x[k++]) > 50f;
                    if (respawned) respawns++;
                    sinceEvent = rose || respawned || State.CountMoveRoad != moves ? 0 : sinceEvent + 1;
                    if (sinceEvent < FramesOfAnEvent || analytics.Events.Count != events) continue;
                    measured++;
                    if (bytes != 0) offending.Add($"ride {ride} frame {f}: {bytes} bytes");
                }
                Bike.BlockControl = false;
                if (Model.AllTrafficAIViews.Count > carsBefore) rises++;
            }
        }
        finally
        {
            Log.Enabled = true;
        }
        Assert.Equal(6, State.CountMoveRoad);
        Assert.True(rises >= 3, $"the traffic rose at {rises} moves");
        Assert.True(respawns > 0, "cars respawn around the standing bike");
        Assert.True(measured > 1200, $"{measured} frames measured");
        Assert.True(offending.Count == 0, string.Join("; ", offending));
    }
}
