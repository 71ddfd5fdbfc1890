/*
 * Builds the road, rider, models and controller that the traffic tests share, and imitates the
 * game's road moves. A test calls Build first, since it fills the shared fields, and then starts
 * traffic through the controller or puts single cars on a lane with PlaceCar. RoadMove recycles
 * the segment left behind and ends in ShiftWorld, which brings road and rider back by one segment
 * length. The coordinates near the rider therefore stay the same however far a test rides.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>
/// A small traffic world: straight road segments 512 long along +X (roots at their rear edge, next-linked), four
/// open lane paths each, a flat road collider, a rider stand-in, the traffic container with its cars manager and the
/// game controller holding this fixture's models.
/// </summary>
public abstract class TrafficRoad : GameDataTest
{
    public const float SegmentLength = 512f, LaneWidth = 3.5f;

    /// <summary>
    /// Null until Build has run, so a test must call Build before it touches these or calls the
    /// other helpers.
    /// </summary>
    protected InGameSceneModel Model = null!;
    protected GameModel GameModel = null!;
    protected GameSettingsModel Settings = null!;
    protected TrafficAIPool Pool = null!;
    protected GameController Game = null!;
    protected Transform Rider = null!;
    protected PlayerControllerView RiderView = null!;
    protected CarsManager Manager = null!;
    /// <summary>
    /// Kept in build order. RoadMove relinks the segments but does not reorder this array, so after
    /// a move index 0 is no longer the rearmost segment.
    /// </summary>
    protected RoadSegmentView[] Segments = [];

    /// <summary>Lane z: lane 1.5 on the centre line, a higher index to the left (+Z) when heading +X.</summary>
    public static float LaneZ(int lane) => (lane - 1.5f) * LaneWidth;

    protected void Build(TrafficAIType[] kinds, int segments = 2, float riderX = 0f, int target = 10)
    {
        TrafficContent.Register();
        var road = new GameObject("Road Collider") { Tag = "road", Layer = LayerMask.MiddleCulling };
        // The collider runs from one segment behind the first root to the end of the last: with
        // two segments it is centred on x = 256 and 1536 long, so -512 to 1024. Its top face lies
        // at y = 0, level with the lanes.
        road.Transform.Position = new Vector3(SegmentLength * segments * 0.5f - 256f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(SegmentLength * (segments + 1), 1f, 30f);

        Rider = new GameObject("Rider").Transform;
        Rider.Position = new Vector3(riderX, 0.7f, LaneZ(1));
        BikeController.BikeTransform = Rider;
        var holder = new GameObject("Rider View");
        // Switched off before the view is added, so the component is never attached to an active
        // object.
        holder.SetActive(false);
        RiderView = holder.AddComponent<PlayerControllerView>();

        Segments = new RoadSegmentView[segments];
        for (int i = 0; i < segments; i++) Segments[i] = Segment(i);
        // Linked in a second pass because the next segment must exist first. The last one keeps a
        // null link, which RoadMove uses to find the front of the road.
        for (int i = 0; i + 1 < segments; i++) Segments[i].nexRoadSegmentView = Segments[i + 1];
        RiderView.currentRoadSegmentView = Segments[0];

        TraficAISpawnerView spawner = TrafficContent.BuildSpawner("test_road_id");
        Manager = EngineObject.FindFirstObjectByType<CarsManager>()!;
        Model = new InGameSceneModel { traficSpawner = spawner, player = RiderView, carAITypes = kinds };
        Model.roadsSegmentViews.AddRange(Segments);
        Settings = new GameSettingsModel
        {
            countTrafficForOneSegmentRoad = target,
            countTrafficForOneSegmentRoadMin = target,
            countTrafficForOneSegmentRoadMax = target,
            minDistanceBetweenCar = 25,
            trafficDistanceIncrement = 2,
            trafficAmountIncrement = 1,
            traficAITemplate = TrafficCarShape.All.Select(s => Resources.LoadTemplate(s.Kind.ToString())).ToArray(),
        };
        GameModel = new GameModel();
        Pool = new TrafficAIPool();
        Game = GameController.Instance;
        Game.Construct(null!, new InGameCanvasPool(), null!, Pool, Model, null!, null!, null!, GameModel, Settings, null!, null!, null!);
        Host.Step();
    }

    private static RoadSegmentView Segment(int index)
    {
        var root = new GameObject("Segment " + index);
        root.Transform.Position = new Vector3(index * SegmentLength, 0f, 0f);
        var child = new GameObject("RoadSegmentView");
        child.Transform.SetParent(root.Transform, false);
        RoadSegmentView view = child.AddComponent<RoadSegmentView>();
        view.model.road = root.Transform;
        var lines = new RoadSegmentModel.TrafficLine[4];
        for (int lane = 0; lane < 4; lane++)
        {
            var pathObject = new GameObject("Lane " + lane);
            pathObject.Transform.SetParent(root.Transform, false);
            AIPath path = pathObject.AddComponent<AIPath>();
            path.LoopedPath = false;
            // Nine waypoints 64 apart cover 0 to 512, so the last one of a lane coincides with the
            // first one of the same lane on the next segment.
            for (int k = 0; k <= 8; k++)
            {
                var point = new GameObject("Waypoint " + k);
                point.Transform.SetParent(pathObject.Transform, false);
                point.Transform.LocalPosition = new Vector3(k * 64f, 0f, LaneZ(lane));
                path.Waypoints.Add(new WaypointData(point.Transform, 1f, 1f, 100f));
            }
            // Initialized only once the waypoint list is complete.
            path.Initialize(false);
            lines[lane] = new RoadSegmentModel.TrafficLine { path = path };
        }
        view.model.traficLines = lines;
        return view;
    }

    /// <summary>Every live traffic car.</summary>
    protected static TrafficAIView[] Cars => [.. EngineObject.FindObjectsByType<TrafficAIView>()];

    /// <summary>A car of the kind put by hand on a lane at this x, registered and switched on.</summary>
    protected TrafficAIView PlaceCar(TrafficAIType kind, int lane, float x, int segment = 0)
    {
        var carModel = new TraficAIModel { Template = Settings.GetTrafficAIViewByType(kind), Parent = Model.traficSpawner!.model.parent };
        TrafficAIView car = TrafficAIView.Create(carModel)!;
        car.GameObject.SetActive(false);
        RoadSegmentView view = Segments[segment];
        AIPath path = view.model.traficLines![lane].path!;
        // The path wants a distance along the lane, so the segment's start is taken off: x = 700
        // on segment 1 becomes 188. This holds for the layout Build makes, before any road move.
        car.Position = path.GetRoutePoint(x - segment * SegmentLength).Position;
        car.Rotation = 90f;
        car.GameObject.Name = car.OriginalName + "_hand_" + Model.AllTrafficAIViews.Count;
        car.carCollider!.Name = car.GameObject.Name;
        // The car stays switched off until it has its segment, lane and path, so it does not run a
        // frame without a route.
        car.controller!.SetRoadSegmentView(view, lane, path, Model, null, car, true);
        car.GameObject.SetActive(true);
        Model.AddCar(car);
        return car;
    }

    /// <summary>
    /// The rider has reached the segment ahead: the segment left behind goes to the front of the road, the rider's
    /// segment moves on, and the world shifts.
    /// </summary>
    protected void RoadMove()
    {
        RoadSegmentView behind = RiderView.currentRoadSegmentView!;
        RoadSegmentView current = behind.nexRoadSegmentView!;
        // Must be found before the links change: once the segment behind is unlinked too, two
        // segments would have a null link and Single would throw.
        RoadSegmentView last = Segments.Single(s => s.nexRoadSegmentView is null);
        // With three segments at 0, 512 and 1024, the rear one goes to 1536. The shift below then
        // puts the roots back at 0, 512 and 1024, so the road collider can stay where it is.
        behind.Transform.Parent!.Position = last.Transform.Parent!.Position + new Vector3(SegmentLength, 0f, 0f);
        behind.nexRoadSegmentView = null;
        last.nexRoadSegmentView = behind;
        RiderView.currentRoadSegmentView = current;
        GameModel.CurrentRoad = current;
        // Read after the relinking: on a two-segment road the current segment is also the last,
        // and its next is the one just moved to the front.
        GameModel.NextRoad = current.nexRoadSegmentView;
        GameModel.CountMoveRoad++;
        ShiftWorld();
    }

    /// <summary>Shifts the fixture's road by -512 on X as a road move does, then raises the world shift.</summary>
    protected void ShiftWorld()
    {
        foreach (RoadSegmentView segment in Segments)
        {
            Transform root = segment.Transform.Parent!;
            root.Position -= new Vector3(SegmentLength, 0f, 0f);
            // Comes after the root has moved, so the path is rebuilt from the shifted waypoints.
            foreach (RoadSegmentModel.TrafficLine line in segment.model.traficLines!) line.path!.ReInitialize();
        }
        Rider.Position -= new Vector3(SegmentLength, 0f, 0f);
        // Raised last, so that handlers find road and rider already in their new places. The cars
        // are not moved by this method itself.
        WorldShift.MoveWorld();
    }
}
