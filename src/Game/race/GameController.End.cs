using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>The end of a race: status, camera, silenced traffic, locked controls, coins, the result and the map-count achievement.</summary>
public sealed partial class GameController
{
    public const string LogCameraControllerNull = "cameraController is null";

    /// <summary>Best scores on this many endless maps unlock the achievement.</summary>
    public const int MapCountAchievementTarget = 3;

    private readonly List<MeshCollider> _trafficColliders = [];

    /// <summary>Ends the race through <see cref="ValidationEndGame"/>; the pool is not used.</summary>
    public void GameEnd(EndGameData data, PlayersHolderModel playersHolderModel, InGameSceneModel inGameSceneModel, TrafficAIPool trafficAIPool) =>
        ValidationEndGame(data, playersHolderModel, inGameSceneModel);

    /// <summary>
    /// Ends the race: the status and crash camera as the payload says, every executor routine stopped, the traffic
    /// muted (and its mesh colliders off with the mission finish), the camera free to turn, input blocked and the
    /// HUD's controls locked, the run's coins, <c>E_GameOver</c>, then the map-count achievement. Without a race camera
    /// only the camera step is skipped (logged).
    /// </summary>
    public void ValidationEndGame(EndGameData data, PlayersHolderModel playersHolderModel, InGameSceneModel inGameSceneModel)
    {
        GameEnd(data);
        Executor?.StopAllExecution();
        MuteTraffic(inGameSceneModel, mute: true);
        if (UIController.Instance.IsMissionFinishEnabled) DisableTrafficMeshColliders(inGameSceneModel);
        if (inGameSceneModel.CameraController is { } camera && camera.IsAlive()) camera.ActivePreset.EnableRotation = true;
        else Log.Error(LogCameraControllerNull);
        InputHolder? input = inGameSceneModel.InputController.IsAlive() ? inGameSceneModel.InputController : RaceInput();
        if (input is not null) input.BlockInput = true;
        Dispatcher?.Dispatch(EventGlobal.E_LockAllWithoutAcceleration);
        if (playersHolderModel.MainPlayer is { } player) SetScoreCoins(player.Level);
        Dispatcher?.Dispatch(EventGlobal.E_GameOver, data);
        ReportPlayedMaps();
    }

    private void DisableTrafficMeshColliders(InGameSceneModel model)
    {
        if (model.traficSpawner?.model.parent is not { IsDestroyed: false } parent) return;
        _trafficColliders.Clear();
        parent.GameObject.GetComponentsInChildren(_trafficColliders, includeInactive: true);
        foreach (MeshCollider collider in _trafficColliders)
            if (collider.IsAlive()) collider.Enabled = false;
        _trafficColliders.Clear();
    }

    /// <summary>The endless maps with a best score above 0, reported to the three-maps achievement.</summary>
    public int CountPlayedMaps()
    {
        int count = 0;
        foreach (RaceMapModel? map in GameSettingsModel.raceMapHolder?.endlessRaceMaps.raceMaps ?? [])
        {
            if (map?.road_id is not { } id) continue;
            string key = PrefsConst.GetRaceMaxScoreKey(id);
            if (Prefs.HasKey(key) && Prefs.GetInt(key) > 0) count++;
        }
        return count;
    }

    private void ReportPlayedMaps() =>
        ServiceManager.Instance.AchievementsManager?.TryUnlock(CountPlayedMaps(), MapCountAchievementTarget, GameServiceIds.achievement_try_3_different_tracks);
}
