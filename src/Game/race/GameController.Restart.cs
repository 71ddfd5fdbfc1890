using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Restarting the current race in place, and leaving the race for the garage.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Restarts the current race in place behind the loading screen: the road, terrain and traffic laid out anew, the
    /// same bike back at the start with fresh counters and continues, the countdown again. No new bike, rider,
    /// camera set-up or pop-up pool is made.
    /// </summary>
    public void RestartGame()
    {
        InGameSceneModel model = InGameSceneModel;
        ShowPreloader(false);
        RaiseGameRestart();
        Executor?.StopAllExecution();
        if (PlayerView() is { } view) view.UnmuteVehicle();
        ClearGameModel();
        SetupRoads(model);
        SetupTerrain(model);
        SetupSecondSegmentRoad(model);
        DestroyTrafficAI(model);
        TrafficAIPool.Clear();
        SetupTraffic(model);
        SetupPlayerForStart(model);
        SetMapTime();
        EnableRotationCamera(model);
        LockHUD();
        StartAutoMove();
        BlockStartInput(model);
        UIStartGameTimeShow();
        GameStatusInGame();
        HidePreloader();
    }

    /// <summary>
    /// Leaves the race for the garage behind the loading screen: routines stopped, every tween completed then killed,
    /// the race models cleared, the traffic destroyed, status None, then "Garage".
    /// </summary>
    public void LoadGarage()
    {
        ShowPreloader(false);
        Executor?.StopAllExecution();
        Tween.CompleteAll();
        Tween.KillAll();
        ClearGameModel();
        DestroyTrafficAI(InGameSceneModel);
        TrafficAIPool.Clear();
        GameModel.SetGameStatus(GameStatus.None);
        LoadGarageScene();
    }

    /// <summary>Every road segment unlinked from the next, the traffic target back at its minimum, the race state cleared.</summary>
    public void ClearGameModel()
    {
        foreach (RoadSegmentView road in InGameSceneModel.roadsSegmentViews)
            if (road.IsAlive()) road.nexRoadSegmentView = null;
        GameSettingsModel.ResetTrafficComplexity();
        GameModel.Clear();
    }
}
