using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
    /// <summary>The bike views of AI opponents; only a race with opponents fills it.</summary>
    public List<OpponentControllerView> opponents = [];

    /// <summary>The road segments in build order.</summary>
    public List<RoadSegmentView> roadsSegmentViews = [];

    /// <summary>The traffic container.</summary>
    public TraficAISpawnerView? traficSpawner;

    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;

    /// <summary>Road moves counted for the traffic increase, from the scene's load.</summary>
    public int currentSegment;

    /// <summary>This map's traffic car kinds, in the order of the remote list.</summary>
    public TrafficAIType[]? carAITypes;

    /// <summary>The mission settings of the current race ("missions_config"), set by the HUD set-up.</summary>
    public Throttlevale.Game.Data.MissionsDataModel? missionsDataModel;

    /// <summary>The HUD canvas; the in-race pop-ups are created under it.</summary>
    public Throttlevale.UI.Canvas? _hud;

    /// <summary>The race's traffic cars by object name.</summary>
    public Dictionary<string, TrafficAIView> AllTrafficAIViews = [];

    public List<OpponentControllerView> Opponents => opponents;
    public List<RoadSegmentView> RoadsSegmentView => roadsSegmentViews;
    public TraficAISpawnerView? TraficSpawner => traficSpawner;
    public PlayerControllerView? Player => player;
    public int CurrentSegment => currentSegment;
    public TrafficAIType[]? CarAITypes => carAITypes;
    public Throttlevale.UI.Canvas? Hud => _hud;

    /// <summary>Adds an opponent's bike view to the list.</summary>
    public void SetOpponent(OpponentControllerView opponent) => opponents.Add(opponent);

    /// <summary>The kinds named by the map's list, in order (unknown names give None).</summary>
    public void SetupTrafficType(IReadOnlyList<string> names)
    {
        var kinds = new TrafficAIType[names.Count];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = CarTypeConst.GetCarTypeEnum(names[i]);
        carAITypes = kinds;
    }

    public void IncrementRoadSegment() => currentSegment++;

    public void AddCar(TrafficAIView car) => AllTrafficAIViews[car.GameObject.Name] = car;

    public void RemoveCar(TrafficAIView car) => AllTrafficAIViews.Remove(car.GameObject.Name);

    public void ClearCars() => AllTrafficAIViews.Clear();
}
