using System.Collections;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>
/// The endless road: the race start's layout of the road segments and terrain tiles, and the road move that recycles
/// the oldest segment ahead, leapfrogs the terrain and shifts the world back by 512 on x (the floating origin).
/// </summary>
public sealed partial class GameController
{
    public const int LENGHT_FACTOR_FOR_FIRST = 1;
    public const int LENGHT_FACTOR_FOR_NEXT = 2;

    public const string LogRoadModelNull = "RoadSegmentModel is null";
    public const string LogNextRoadNull = "nextRoad == null";
    public const string LogCurrentIsNext = "currentRoad == nextRoad";
    public const string LogDoubleEnter = "GameModel.CurrentRoad Double Enter trigger";
    public const string LogNotValidNext = "GameModel.NextRoad. Not valid next road";
    public const string LogSegmentNotFound = "Current segment RoadSegmentModel not found";
    public const string LogLastTerrainNull = "LastTerrain is null";
    public const string LogCurrentTerrainNull = "Current terrain is null";

    /// <summary>After every road move that has a next segment: its new running number and its reference path.</summary>
    public static event Action<int, AIPath?>? OnRoadMoved;

    private static readonly bool RoadEventsHooked = HookRoadEvents();

    private static bool HookRoadEvents()
    {
        EngineRuntime.Resetting += () => OnRoadMoved = null;
        return true;
    }

    // ---- Race-start layout ----

    /// <summary>
    /// The gameplay screen report, the first two segments cleared and put back to x 0 (the first on, the second off),
    /// then a variant for every segment.
    /// </summary>
    public void SetupRoads(InGameSceneModel model)
    {
        _ = RoadEventsHooked;
        MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGamePlay, UIController.Instance.CurrentGameScene ?? "");
        List<RoadSegmentView> roads = model.roadsSegmentViews;
        if (roads.Count < 2)
        {
            Log.Error("Not enough road segments");
            return;
        }
        roads[0].Model.ClearForNewGame();
        roads[1].Model.ClearForNewGame();
        model.ClearCars();
        ResetPositionToZero(roads[0].Model.road);
        ResetPositionToZero(roads[1].Model.road);
        SetRoadActive(roads[0].Model, true);
        SetRoadActive(roads[1].Model, false);
        foreach (RoadSegmentView road in roads)
            if (road.IsAlive()) road.SetupRoadView();
    }

    private static void SetRoadActive(RoadSegmentModel model, bool on)
    {
        if (model.road.IsAlive()) model.road!.GameObject.SetActive(on);
        SetTrigger(model, on);
    }

    private static void SetTrigger(RoadSegmentModel? model, bool on)
    {
        if (model?.triggerCollider is { IsDestroyed: false } trigger) trigger.Enabled = on;
    }

    /// <summary>The race state cleared; the first tile is the last moved, both at x 0, the first on and the second off.</summary>
    public void SetupTerrain(InGameSceneModel model)
    {
        GameModel.Clear();
        TerrainSegmentView?[] tiles = model.terrainSegmentView;
        GameModel.LastTerrain = tiles.Length > 0 ? tiles[0]?.Model : null;
        for (int i = 0; i < 2 && i < tiles.Length; i++)
        {
            Transform? root = tiles[i]?.Model.transform;
            ResetPositionToZero(root);
            if (root.IsAlive()) root!.GameObject.SetActive(i == 0);
        }
    }

    /// <summary>Every segment after the first placed at its offset plus 512 per index and linked after the one before; then every lane path re-read.</summary>
    public void SetupSecondSegmentRoad(InGameSceneModel model)
    {
        List<RoadSegmentView> roads = model.roadsSegmentViews;
        for (int i = 1; i < roads.Count; i++)
        {
            RoadSegmentModel m = roads[i].Model;
            Vector3 at = m.offset + m.LenghtOffset * i;
            SetPositionByOffset(m.road, at);
            GameModel.LastSegmentXPos = at.X;
            roads[i - 1].nexRoadSegmentView = roads[i];
            if (m.road.IsAlive()) m.road!.GameObject.SetActive(true);
        }
        model.lastRoadSegmentView = roads.Count > 0 ? roads[^1] : null;
        foreach (RoadSegmentView road in roads) TrafficLinesReInitialize(road.Model);
    }

    /// <summary>Moves the node to the position, logging its name, old and new position.</summary>
    public void SetPositionByOffset(Transform? node, Vector3 position)
    {
        if (!node.IsAlive()) return;
        if (Log.Enabled) Log.Info(node!.GameObject.Name + " " + node.Position + " " + position);
        node!.Position = position;
    }

    /// <summary>x becomes 0; y and z stay.</summary>
    public void ResetPositionToZero(Transform? node)
    {
        if (!node.IsAlive()) return;
        Vector3 p = node!.Position;
        node.Position = new Vector3(0f, p.Y, p.Z);
    }

    /// <summary>Five pop-ups made in advance for every in-race pop-up template.</summary>
    public void SetupPool(InGameSceneModel model)
    {
        foreach (Template? template in GameSettingsModel.inGameCanvasObjectsTemplate ?? [])
            if (template.IsAlive()) SetupTrafficAI(template!, 5, model);
    }

    // ---- Road move ----

    /// <summary>The guarded entry of a road move: refused entries log their reason and move nothing.</summary>
    public void TerrainTriggerEntered(RoadSegmentModel? entered)
    {
        if (entered is null)
        {
            Log.Error(LogRoadModelNull);
            return;
        }
        RoadSegmentModel? next = GetNext(entered, InGameSceneModel.roadsSegmentViews);
        if (next is null)
        {
            Log.Error(LogNextRoadNull);
            return;
        }
        if (next == entered)
        {
            Log.Error(LogCurrentIsNext);
            return;
        }
        if (GameModel.CurrentRoad is { } current && current.Model == entered)
        {
            Log.Error(LogDoubleEnter);
            return;
        }
        if (GameModel.NextRoad is { } nextRoad && nextRoad.Model == next)
        {
            Log.Error(LogNotValidNext);
            return;
        }
        MoveRoad(entered);
    }

    public void MoveRoad(RoadSegmentModel? entered)
    {
        if (entered is null)
        {
            Log.Error(LogRoadModelNull);
            return;
        }
        UpdateRoad(entered);
        TrafficLinesReInitialize(entered);
        MoveTerrain();
        SetupTrafficForNextSegment();
    }

    /// <summary>The road bookkeeping of a move: links, variants, the oldest segment recycled ahead once all were reached.</summary>
    public void UpdateRoad(RoadSegmentModel current)
    {
        if (Log.Enabled) Log.Info("CountMoveRoad = " + GameModel.CountMoveRoad);
        List<RoadSegmentView> roads = InGameSceneModel.roadsSegmentViews;
        int n = roads.Count;
        SetTrigger(GameModel.CurrentRoad?.Model, false);
        SetTrigger(GameModel.NextRoad?.Model, false);

        RoadSegmentModel? road = GetNext(current, roads);
        RoadSegmentModel? prev = GetPrev(current, roads);
        RoadSegmentView? roadView = ViewOf(road, roads);
        RoadSegmentView? currentView = ViewOf(current, roads);
        RoadSegmentView? prevView = ViewOf(prev, roads);

        if (currentView is not null) currentView.previousRoadSegmentView = null;
        prevView?.SetupRoadView();

        GameModel.CurrentRoad = currentView;
        GameModel.NextRoad = roadView;
        if (current.triggerCollider.IsAlive()) GameModel.LastTriggerPosition = current.triggerCollider!.Transform.Position;
        SetTrigger(current, false);
        SetTrigger(road, false);

        if (road is not null && GameModel.CountMoveRoad > n - 2)
        {
            float x = GameConstants.MOVE_WORLD_DISTANCE * (GameModel.CountMoveRoad - GameModel.ResetOffset + 1);
            GameModel.LastSegmentXPos = x;
            SetPositionByOffset(road.road, new Vector3(x, road.offset.Y, road.offset.Z));
            if (roadView is not null)
            {
                roadView.nexRoadSegmentView = null;
                if (InGameSceneModel.lastRoadSegmentView is { } last && last != roadView) last.nexRoadSegmentView = roadView;
                roadView.previousRoadSegmentView = InGameSceneModel.lastRoadSegmentView;
                InGameSceneModel.lastRoadSegmentView = roadView;
            }
        }
        if (road?.road is { IsDestroyed: false } root) root.GameObject.SetActive(true);

        if (GameModel.NextRoadTrigger is { } running) Executor?.StopExecution(running);
        GameModel.NextRoadTrigger = road is not null ? Executor?.Execute(EnableRoadCollider(road)) : null;

        int moves = GameModel.CountMoveRoad;
        GameModel.CountMoveRoad = moves + 1;
        if (GameModel.NextRoad is { } next)
        {
            next.Model.roadIndex = moves + 2;
            AIPath? path = next.Model.actualSystemTrafficLine.path;
            if (path.IsAlive()) path!.ReInitialize();
            OnRoadMoved?.Invoke(moves + 2, path);
        }
    }

    /// <summary>A terrain tile leapfrogs on road moves 3, 7, 11, ...; then the world shifts.</summary>
    public void MoveTerrain()
    {
        if (GameModel.LastTerrain is null)
        {
            Log.Error(LogLastTerrainNull);
            return;
        }
        if (GameModel.CountMoveRoad % 4 == 3)
            UpdateModel(GameModel.LastTerrain, GameModel.CountMoveTerrain == 0 ? LENGHT_FACTOR_FOR_FIRST : LENGHT_FACTOR_FOR_NEXT);
        MoveWorld();
    }

    /// <summary>The other tile moves ahead by its length times <paramref name="lenghtFactor"/> and becomes the last moved.</summary>
    public void UpdateModel(TerrainSegmentModel? current, int lenghtFactor)
    {
        if (current is null)
        {
            Log.Error(LogCurrentTerrainNull);
            return;
        }
        TerrainSegmentModel? next = GetNext(current, InGameSceneModel.terrainSegmentView);
        if (next is null) return;
        SetPositionByOffsetTerrain(next.transform, next.LenghtOffset * lenghtFactor);
        if (next.transform.IsAlive()) next.transform!.GameObject.SetActive(true);
        GameModel.LastTerrain = next;
        GameModel.CountMoveTerrain++;
    }

    /// <summary>The floating origin: tiles and segment roots by -512 on x, the lane paths re-read, then <see cref="OnMoveWorld"/>.</summary>
    public void MoveWorld()
    {
        Vector3 shift = new(-GameConstants.MOVE_WORLD_DISTANCE, 0f, 0f);
        foreach (TerrainSegmentView? tile in InGameSceneModel.terrainSegmentView)
            if (tile.IsAlive() && tile!.Transform is { } t) t.Position += shift;
        foreach (RoadSegmentView road in InGameSceneModel.roadsSegmentViews)
        {
            if (!road.IsAlive()) continue;
            if (road.Transform.Parent is { } root) root.Position += shift;
            TrafficLinesReInitialize(road.Model.traficLines);
        }
        GameModel.ResetOffset = GameModel.CountMoveRoad;
        WorldShift.MoveWorld();
    }

    /// <summary>The trigger of the segment comes back one frame later, when it still exists.</summary>
    public IEnumerator EnableRoadCollider(RoadSegmentModel model)
    {
        yield return null;
        SetTrigger(model, true);
    }

    /// <summary>Moves the node by the offset, logging its name, position and the offset.</summary>
    public void SetPositionByOffsetTerrain(Transform? node, Vector3 offset)
    {
        if (!node.IsAlive()) return;
        if (Log.Enabled) Log.Info(node!.GameObject.Name + " " + node.Position + " " + offset);
        node!.Position += offset;
    }

    /// <summary>Re-reads the lane paths of every variant, else those of the active lanes.</summary>
    public void TrafficLinesReInitialize(RoadSegmentModel? model)
    {
        if (model?.traficLines is null) return;
        if (model.allTrafficLines is { Length: > 0 } all)
        {
            foreach (RoadSegmentModel.AllLines group in all) TrafficLinesReInitialize(group?.lines);
            return;
        }
        TrafficLinesReInitialize(model.traficLines);
    }

    public void TrafficLinesReInitialize(RoadSegmentModel.TrafficLine[]? lines)
    {
        if (lines is null) return;
        foreach (RoadSegmentModel.TrafficLine line in lines)
            if (line.path.IsAlive()) line.path!.ReInitialize();
    }

    // ---- Neighbours ----

    /// <summary>The model after <paramref name="model"/> in the list, wrapping; never the model itself.</summary>
    public RoadSegmentModel? GetNext(RoadSegmentModel? model, List<RoadSegmentView> roads) => Neighbour(model, roads, +1);

    /// <summary>The model before <paramref name="model"/> in the list, wrapping; never the model itself.</summary>
    public RoadSegmentModel? GetPrev(RoadSegmentModel? model, List<RoadSegmentView> roads) => Neighbour(model, roads, -1);

    private static RoadSegmentModel? Neighbour(RoadSegmentModel? model, List<RoadSegmentView> roads, int step)
    {
        int n = roads.Count;
        int at = -1;
        for (int i = 0; i < n; i++)
        {
            if (roads[i].IsAlive() && roads[i].Model == model)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            Log.Error(LogSegmentNotFound);
            return null;
        }
        for (int k = 1; k < n; k++)
        {
            RoadSegmentView view = roads[((at + step * k) % n + n) % n];
            if (view.IsAlive() && view.Model is { } m && m != model) return m;
        }
        return null;
    }

    /// <summary>The other tile of the pair.</summary>
    public TerrainSegmentModel? GetNext(TerrainSegmentModel? model, TerrainSegmentView?[] tiles)
    {
        int n = tiles.Length;
        int at = -1;
        for (int i = 0; i < n; i++)
        {
            if (tiles[i].IsAlive() && tiles[i]!.Model == model)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            Log.Error(LogSegmentNotFound);
            return null;
        }
        for (int k = 1; k < n; k++)
        {
            TerrainSegmentView? view = tiles[(at + k) % n];
            if (view.IsAlive() && view!.Model is { } m && m != model) return m;
        }
        return null;
    }

    private static RoadSegmentView? ViewOf(RoadSegmentModel? model, List<RoadSegmentView> roads)
    {
        if (model is null) return null;
        foreach (RoadSegmentView view in roads)
            if (view.IsAlive() && view.Model == model) return view;
        return null;
    }

    // ---- Camera and input ----

    /// <summary>The third-person preset when the settings allow it and first person is not chosen; else first person.</summary>
    public void SetupCamera(InGameSceneModel model)
    {
        if (!model.CameraController.IsAlive())
        {
            Log.Error("cameraController is null");
            return;
        }
        if (SettingsModel.IsPlayerThirdViewEnabled && !SettingsModel.IsPlayerFirstView) model.CameraController!.SetThirdPersonView();
        else model.CameraController!.SetFirstPersonView();
    }

    /// <summary>Rotation on in the race camera's active preset.</summary>
    public void EnableRotationCamera(InGameSceneModel model)
    {
        if (!model.CameraController.IsAlive())
        {
            Log.Error("cameraController is null");
            return;
        }
        model.CameraController!.ActivePreset.EnableRotation = true;
    }

    /// <summary>Sets the scene input holder's block.</summary>
    public void BlockBikeInput(InGameSceneModel model)
    {
        if (model.inputController.IsAlive()) model.inputController!.BlockInput = true;
    }
}
