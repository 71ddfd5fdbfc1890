using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race scene's registry: its race id, road segments, terrain pair, player start, camera, input holder, HUD and
/// traffic cars. The race scene's start view fills it and hands it to the game controller.
/// </summary>
public class InGameSceneModel
{
    /// <summary>Name of the object whose canvas is the HUD when none is set.</summary>
    public const string HudObjectName = "GamePanelUI";

#pragma warning disable IDE1006 // the game's names
    /// <summary>The bike views of AI opponents; only a race with opponents fills it.</summary>
    public List<OpponentControllerView> opponents;
    public string? raceId;
    public TerrainSegmentView?[] terrainSegmentView = new TerrainSegmentView?[2];
    public List<RoadSegmentView> roadsSegmentViews = [];
    public GameObject? roadHolder;
    public TraficAISpawnerView? traficSpawner;

    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;
    public Transform? startPosition;
    public InputHolder? inputController;
    public int currentSegment;
    public TrafficAIType[] carAITypes = [];
    public RoadSegmentView? lastRoadSegmentView;

    /// <summary>The mission settings of the current race ("missions_config"), set by the HUD set-up.</summary>
    public MissionsDataModel? missionsDataModel;
    public int missionRateCompleted;
    public VehicleCameraController? _cameraController;
    public Canvas? _hud;
    public Dictionary<string, TrafficAIView> AllTrafficAIViews;
#pragma warning restore IDE1006

    public InGameSceneModel()
    {
        opponents = [];
        AllTrafficAIViews = new Dictionary<string, TrafficAIView>(StringComparer.Ordinal);
    }

    public List<OpponentControllerView> Opponents => opponents;
    public string? RaceId => raceId;
    public TerrainSegmentView?[] TerrainSegmentView => terrainSegmentView;
    public List<RoadSegmentView> RoadsSegmentView => roadsSegmentViews;
    public GameObject? RoadHolder => roadHolder;
    public TraficAISpawnerView? TraficSpawner => traficSpawner;
    public PlayerControllerView? Player => player;
    public Transform? StartPositionRotation => startPosition;
    public InputHolder? InputController => inputController;
    public int CurrentSegment => currentSegment;
    public TrafficAIType[] CarAITypes => carAITypes;
    public RoadSegmentView? LastRoadSegmentView => lastRoadSegmentView;
    public MissionsDataModel? MissionsDataModel => missionsDataModel;
    public int MissionRateCompleted => missionRateCompleted;
    public VehicleCameraController? CameraController => _cameraController;
    public Canvas? Hud => _hud;

    /// <summary>Copies the scene references from <paramref name="source"/>, then fills the camera, input holder and HUD gaps.</summary>
    public void Initialize(InGameSceneModel source)
    {
        roadsSegmentViews = source.roadsSegmentViews;
        player = source.player;
        traficSpawner = source.traficSpawner;
        _cameraController = source._cameraController;
        terrainSegmentView = source.terrainSegmentView;
        startPosition = source.startPosition;
        carAITypes = source.carAITypes;
        inputController = source.inputController;
        missionRateCompleted = 0;
        if (!_cameraController.IsAlive()) _cameraController = EngineObject.FindFirstObjectByType<VehicleCameraController>();
        if (!inputController.IsAlive()) inputController = EngineObject.FindFirstObjectByType<InputHolder>();
        if (!_hud.IsAlive() && GameObject.Find(HudObjectName) is { } hud) _hud = hud.GetComponent<Canvas>();
    }

    /// <summary>This map's traffic kinds, in list order; unknown names give <see cref="TrafficAIType.None"/>.</summary>
    public void SetupTrafficType(IReadOnlyList<string?>? names)
    {
        if (names is null)
        {
            carAITypes = [];
            return;
        }
        var types = new TrafficAIType[names.Count];
        for (int i = 0; i < types.Length; i++) types[i] = CarTypeConst.GetCarTypeEnum(names[i]);
        carAITypes = types;
    }

    /// <summary>Appends the segment; its <c>roadIndex</c> becomes the new count (the first gets 1).</summary>
    public void AddRoadToGame(RoadSegmentView road)
    {
        roadsSegmentViews.Add(road);
        road.Model.roadIndex = roadsSegmentViews.Count;
    }

    public void AddCar(TrafficAIView car) => AllTrafficAIViews[car.GameObject.Name] = car;

    public void RemoveCar(TrafficAIView car) => AllTrafficAIViews.Remove(car.GameObject.Name);

    public void ClearCars() => AllTrafficAIViews.Clear();

    /// <summary>One more road move for the traffic increase.</summary>
    public void IncrementRoadSegment() => currentSegment++;

    /// <summary>Adds an opponent's bike view to the list.</summary>
    public void SetOpponent(OpponentControllerView opponent) => opponents.Add(opponent);

    public void SetPlayer(PlayerControllerView? view) => player = view;
    public void SetLastRoadSegmentView(RoadSegmentView? view) => lastRoadSegmentView = view;
    public void SetMissionsDataModel(MissionsDataModel? model) => missionsDataModel = model;
    public void SetMissionRateCompleted(int value) => missionRateCompleted = value;
}
