using System.Collections;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>Traffic: the pools, the spawn runs on the first segment and on the segment ahead, and the clean-up.</summary>
public sealed partial class GameController
{
    private const int TrafficSpawnRange = 350;
    private const float StartOffsetFloor = 50f;
    private const float CollisionRangeX = 12f;
    private const float TrafficYaw = 90f;

    public const string ErrorNoCarKinds = "Setup cars type count: 0 ";
    public const string ErrorNoCarTemplate = "Setup traffic: no car template for the kind";
    public const string ErrorEmptyLane = "Setup traffic: the lane has no waypoints";

    /// <summary>Empties every segment's traffic list and the registry, then fills the first segment one car a frame.</summary>
    public void SetupTraffic(InGameSceneModel model)
    {
        foreach (RoadSegmentView segment in model.roadsSegmentViews)
            if (segment is { IsDestroyed: false }) segment.Model.ClearForNewGame();
        model.ClearCars();
        RoadSegmentView? first = model.roadsSegmentViews.Count > 0 ? model.roadsSegmentViews[0] : null;
        StartRoutine(Setup(first, model, null, true, false));
    }

    /// <summary>At a road move: the segment ahead receives the missing cars when the traffic target rises.</summary>
    public void SetupTrafficForNextSegment()
    {
        InGameSceneModel model = InGameSceneModel;
        if (GameModel.NextRoad is { IsDestroyed: false } next && TryIncreaseTraffic(model))
            StartRoutine(Setup(next, model, model.AllTrafficAIViews, false, true));
    }

    /// <summary>Counts the road move; every <c>trafficDistanceIncrement</c> moves the target rises.</summary>
    public bool TryIncreaseTraffic(InGameSceneModel model)
    {
        model.IncrementRoadSegment();
        int s = model.currentSegment;
        int every = GameSettingsModel.trafficDistanceIncrement;
        if (s >= 1 && every != 0 && s % every == 0)
        {
            GameSettingsModel.IncreaseTraffic();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The spawn run: one car a frame. The first segment's cars take the kinds in list order; later cars take a
    /// random kind past the first (the only one of a one-kind list).
    /// </summary>
    public IEnumerator Setup(RoadSegmentView? segment, InGameSceneModel model, Dictionary<string, TrafficAIView>? registry,
        bool useStartOffset, bool useCounter)
    {
        TrafficModelData document = RemoteConfigController.appController?.GetJSON<TrafficModelData>(GameConstants.TrafficConfig)
            ?? new TrafficModelData();
        int count;
        if (!useCounter) count = GameSettingsModel.countTrafficForOneSegmentRoad;
        else if (registry is null) yield break;
        else count = GameSettingsModel.countTrafficForOneSegmentRoad - registry.Count;
        if (count < 1) yield break;

        TrafficAIType[]? kinds = model.carAITypes;
        var spacing = new Vector3(SpawnSpacing(count, GameSettingsModel.minDistanceBetweenCar), 0f, 0f);
        if (kinds is null || kinds.Length == 0)
        {
            Log.Error(ErrorNoCarKinds);
            yield break;
        }

        int k = 0;
        for (int i = 0; i < count; i++)
        {
            yield return null;
            // The race may be gone by now (restart, garage): no car is made for a segment that no longer exists.
            if (segment is not { IsDestroyed: false }) yield break;
            TrafficAIView? car = useCounter ? GetRandomTrafficObj(kinds, model) : GetTrafficObj(model, kinds, k);
            if (car is null)
            {
                Log.Error(ErrorNoCarTemplate);
                yield break;
            }
            car.GameObject.SetActive(false);
            if (!SetupCarOnRoad(document, segment, registry, spacing, i, car, model, useStartOffset))
            {
                Log.Error(ErrorEmptyLane);
                yield break;
            }
            k = k + 1 >= kinds.Length ? 0 : k + 1;
        }
        if (Log.Enabled) Log.Info(string.Format("Added {0} cars", count));
    }

    /// <summary>Spacing along x of a run's cars: 350 / count in whole numbers, at least the minimum distance.</summary>
    public static int SpawnSpacing(int count, int minDistanceBetweenCar) => Math.Max(TrafficSpawnRange / count, minDistanceBetweenCar);

    /// <summary>A car of the kind at <paramref name="index"/>.</summary>
    public TrafficAIView? GetTrafficObj(InGameSceneModel model, TrafficAIType[] kinds, int index) => GetCarOfKind(model, kinds[index]);

    /// <summary>A car of a kind drawn from the second entry on (the one kind of a one-kind list).</summary>
    public TrafficAIView? GetRandomTrafficObj(TrafficAIType[] kinds, InGameSceneModel model) =>
        GetCarOfKind(model, kinds.Length == 1 ? kinds[0] : kinds[EngineRandom.Range(1, kinds.Length)]);

    private TrafficAIView? GetCarOfKind(InGameSceneModel model, TrafficAIType kind)
    {
        SetupTrafficCarAI(model, kind, GameSettingsModel.GetTrafficAIViewByType(kind), 1);
        return TrafficAIPool.GetPoolByType(kind)?.Get();
    }

    /// <summary>Replaces the kind's pool with a new one holding <paramref name="sizePrecached"/> freshly made, painted cars.</summary>
    public void SetupTrafficCarAI(InGameSceneModel model, TrafficAIType kind, Template? template, int sizePrecached)
    {
        if (template is null) return;
        var carModel = new TraficAIModel
        {
            Template = template,
            Position = Vector2.Zero,
            Rotation = Quaternion.Identity,
            Parent = model.traficSpawner?.model.parent,
        };
        TrafficAIPool.Create(kind,
            () => TrafficAIView.Create(carModel) ?? throw new InvalidOperationException("The template " + template.Name + " has no traffic car view"),
            OnGetObjectWithPool, OnRealiseObjectWithPool, sizePrecached);
        ObjectPool<TrafficAIView>? pool = TrafficAIPool.GetPoolByType(kind);
        if (pool is null) return;
        var made = new TrafficAIView[sizePrecached];
        for (int i = 0; i < sizePrecached; i++)
        {
            made[i] = pool.Get();
            made[i].SetTrafficColor();
        }
        foreach (TrafficAIView car in made)
            if (!car.PoolRelease) pool.Release(car);
    }

    /// <summary>Taken from the pool: in use, still switched off.</summary>
    public static void OnGetObjectWithPool(TrafficAIView car) => car.PoolRelease = false;

    /// <summary>Back in the pool: switched off.</summary>
    public static void OnRealiseObjectWithPool(TrafficAIView car)
    {
        car.PoolRelease = true;
        car.GameObject.SetActive(false);
    }

    /// <summary>
    /// Places one car on a random lane, <paramref name="spacing"/> x (i + 1) past the lane's first waypoint; false
    /// when the lane cannot give a start. A car within 12 on x of a registered one is not placed and stays off.
    /// </summary>
    public bool SetupCarOnRoad(TrafficModelData document, RoadSegmentView segment, Dictionary<string, TrafficAIView>? registry,
        Vector3 spacing, int i, TrafficAIView car, InGameSceneModel model, bool useStartOffset)
    {
        (int laneIndex, RoadSegmentModel.TrafficLine? lane) = GetRandomLine(segment.Model);
        if (lane is not { path: { IsDestroyed: false } path, PathPointStart: { } first }) return false;
        Vector3 start = first.Position;
        Vector3 p = start + spacing * (i + 1);
        RoutePoint point = path.GetRoutePoint(p.X - start.X);
        Vector3 test = p;
        if (useStartOffset && test.X < StartOffsetFloor) test.X = StartOffsetFloor;
        if (IsCollisionPosition(test, registry)) return true;

        car.Position = point.Position;
        car.Rotation = TrafficYaw;
        string name = string.Format("{0}_{1}_{2}", car.OriginalName, GameModel.CountMoveRoad, GameModel.CarIndex);
        car.GameObject.Name = name;
        if (car.carCollider is { IsDestroyed: false } collider) collider.Name = name;
        GameModel.CarIndex++;
        car.controller?.SetRoadSegmentView(segment, laneIndex, path, model, document, car, true);
        car.GameObject.SetActive(true);
        model.AddCar(car);
        List<TrafficAIView> placed = segment.Model.CurrentTrafic ??= [];
        if (!placed.Contains(car)) placed.Add(car);
        return true;
    }

    /// <summary>A lane drawn uniformly, with its index; index 0 and no lane when the segment has none.</summary>
    public static (int Index, RoadSegmentModel.TrafficLine? Lane) GetRandomLine(RoadSegmentModel segment)
    {
        RoadSegmentModel.TrafficLine[]? lines = segment.TraficLines;
        if (lines is null || lines.Length == 0) return (0, null);
        int index = EngineRandom.Range(0, lines.Length);
        return (index, lines[index]);
    }

    /// <summary>Whether a registered car stands at the position or within 12 of its x (inclusive).</summary>
    public static bool IsCollisionPosition(Vector3 position, Dictionary<string, TrafficAIView>? registry)
    {
        if (registry is null || registry.Count == 0) return false;
        foreach (TrafficAIView car in registry.Values)
        {
            if (car is not { IsDestroyed: false }) continue;
            Vector3 at = car.Transform.Position;
            if (at == position || MathF.Abs(at.X - position.X) <= CollisionRangeX) return true;
        }
        return false;
    }

    /// <summary>End of race: the current and next segments' cars back to their pools, then every car destroyed and the pools forgotten.</summary>
    public void ClearAIPool(InGameSceneModel inGameSceneModel, TrafficAIPool trafficAIPool)
    {
        if (GameModel.CurrentRoad is { IsDestroyed: false } current) ReleaseForce(current.Model, inGameSceneModel, trafficAIPool);
        if (GameModel.NextRoad is { IsDestroyed: false } next) ReleaseForce(next.Model, inGameSceneModel, trafficAIPool);
        inGameSceneModel.ClearCars();
        DestroyTrafficAI(inGameSceneModel);
        trafficAIPool.Clear();
    }

    /// <summary>Releases the segment's cars whose kind has a pool and forgets them.</summary>
    public void ReleaseForce(RoadSegmentModel? segment, InGameSceneModel model, TrafficAIPool pools)
    {
        if (segment?.CurrentTrafic is not { } cars) return;
        var released = new List<TrafficAIView>();
        foreach (TrafficAIView car in cars)
        {
            if (car is not { IsDestroyed: false } || pools.GetPoolByType(car.Id) is not { } pool) continue;
            pool.Release(car);
            if (Log.Enabled) Log.Info(string.Format("Release: {0}", car.Id));
            released.Add(car);
        }
        foreach (TrafficAIView car in released)
        {
            model.RemoveCar(car);
            cars.Remove(car);
        }
    }

    /// <summary>Destroys every child of the traffic container.</summary>
    public void DestroyTrafficAI(InGameSceneModel model)
    {
        if (model.traficSpawner?.model.parent is not { IsDestroyed: false } parent) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).GameObject);
    }

    public void ClearTrafficAIPool() => TrafficAIPool.Clear();

    /// <summary>
    /// The pool of the pop-up kind the template carries, with <paramref name="sizePrecached"/> copies made in advance;
    /// nothing for a template of kind None.
    /// </summary>
    public void SetupTrafficAI(Template template, int sizePrecached, InGameSceneModel model)
    {
        GameObject probe = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        InGameCanvasObjectId id = probe.GetComponent<InGameCanvasObjectView>()?.Id ?? InGameCanvasObjectId.None;
        EngineObject.DestroyImmediate(probe);
        if (id != InGameCanvasObjectId.None) SetupTrafficAI(id, template, sizePrecached, model);
    }

    /// <summary>A pop-up kind's pool with <paramref name="sizePrecached"/> copies made in advance under the HUD canvas.</summary>
    public void SetupTrafficAI(InGameCanvasObjectId id, Template template, int sizePrecached, InGameSceneModel model)
    {
        Canvas? hud = model.Hud;
        InGameCanvasPool.Create(id,
            () => EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, hud?.Transform).GetComponent<InGameCanvasObjectView>()
                  ?? throw new InvalidOperationException("The template " + template.Name + " has no pop-up view"),
            view =>
            {
                view.PoolRelease = false;
                view.GameObject.SetActive(true);
            },
            view =>
            {
                view.PoolRelease = true;
                view.GameObject.SetActive(false);
            },
            sizePrecached);
        ObjectPool<InGameCanvasObjectView> pool = InGameCanvasPool.GetPoolByType(id);
        var made = new InGameCanvasObjectView[sizePrecached];
        for (int i = 0; i < sizePrecached; i++) made[i] = pool.Get();
        foreach (InGameCanvasObjectView view in made)
            if (!view.PoolRelease) pool.Release(view);
    }
}
