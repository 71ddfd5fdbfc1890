using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
    /// <summary>The bike views of AI opponents; only a race with opponents fills it.</summary>
    public List<OpponentControllerView> opponents = [];

    /// <summary>The player bike view.</summary>
    public PlayerControllerView? player;

    /// <summary>Input block, throttle and hand brake of the player's bike.</summary>
    public InputHolder? inputController;

    /// <summary>The mission settings of the current race ("missions_config"), set by the HUD set-up.</summary>
    public Throttlevale.Game.Data.MissionsDataModel? missionsDataModel;

    /// <summary>The race camera.</summary>
    public VehicleCameraController? CameraController { get; set; }

    /// <summary>The race's traffic cars by object name.</summary>
    public Dictionary<string, TrafficAIView> AllTrafficAIViews { get; } = [];

    public List<OpponentControllerView> Opponents => opponents;

    public InputHolder? InputController => inputController;

    /// <summary>Adds an opponent's bike view to the list.</summary>
    public void SetOpponent(OpponentControllerView opponent) => opponents.Add(opponent);

    /// <summary>Registers the car under its object name.</summary>
    public void AddCar(TrafficAIView car) => AllTrafficAIViews[car.GameObject.Name] = car;
}
