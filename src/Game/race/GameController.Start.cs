using System.Collections;
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race start as it stands until the full race flow exists: the scene model handed over, the map's remote values,
/// the selected bike made and placed, the road and terrain laid out, traffic, camera, and the race running.
/// </summary>
public sealed partial class GameController
{
    public const string LogInGameSceneModelNull = "InGameSceneModel is null";
    public const string LogNoMapEntry = "No endless map entry for the race id";
    public const string LogTooFewSegments = "A race needs at least two road segments";
    public const float InitGameDelaySeconds = 0.3f;

    private bool _isGiveTwiceLessCoins;

    /// <summary>Whether the running race halves the coins ("is_give_twice_less_coins").</summary>
    public bool IsGiveTwiceLessCoins => _isGiveTwiceLessCoins;

    /// <summary>Makes the race scene's model the one every race component reads.</summary>
    public void SetInGameModel(InGameSceneModel model) => InGameSceneModel = model;

    /// <summary>Starts the race set-up with the scene's model and returns at once.</summary>
    public void StartGame(InGameSceneModel? model) => StartRoutine(InitGame(model));

    private IEnumerator InitGame(InGameSceneModel? model)
    {
        SceneManager.UnloadUnusedAssets();
        yield return new WaitForSeconds(InitGameDelaySeconds);
        if (model is null)
        {
            Log.Error(LogInGameSceneModelNull);
            yield break;
        }
        RemoteConfigController? remote = RemoteConfigController.appController;
        _isGiveTwiceLessCoins = remote?.GetBooleanValue(GameConstants.IsGiveTwiceLessCoins) ?? false;
        OvertakingModelData overtaking = remote?.GetJSON<OvertakingModelData>(GameConstants.OvertakingConfig) ?? new OvertakingModelData();
        RaceMapsConfigParamsData? maps = remote?.GetJSON<RaceMapsConfigParamsData>(GameConstants.EndlessRaceMapsParamsConfig);
        RaceMapParamsData? entry = maps?.endless_race_maps?.Find(m => m?.race_id == model.raceId);
        if (entry is null || model.roadsSegmentViews.Count < 2)
        {
            Log.Error(entry is null ? LogNoMapEntry : LogTooFewSegments);
            LoadGarage();
            yield break;
        }
        GameSettingsModel.SetConfig(entry, overtaking);
        model.SetupTrafficType(entry.traffic_types);
        yield return LoadBike(model);
        PrepareGame(model);
    }

    /// <summary>Back to the garage behind the loading screen; every executor routine stops.</summary>
    public void LoadGarage()
    {
        ShowPreloader(false);
        Executor?.StopAllExecution();
        LoadGarageScene();
    }

    // The selected garage bike's race template (the last name that matches; else the garage index), made asynchronously.
    private IEnumerator LoadBike(InGameSceneModel model)
    {
        string[] refs = GameSettingsModel.gameBikeRefs ?? [];
        int index = BikeTemplateIndex(SelectedBikeId(), GameSettingsModel.gameBikeRefsNames ?? [], BikesGarageModel.SelectedBikeIndex);
        if ((uint)index >= (uint)refs.Length)
        {
            Log.Error("No race bike template at index " + index.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        AssetHandle<GameObject> handle = Assets.InstantiateAsync(refs[index]);
        yield return handle;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } bike) yield break;
        bike.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        handle.ReleaseWith(bike);
        SetupBike(bike, model);
        if (model.player?.bikeController is { IsDestroyed: false } controller)
        {
            PlayerController.Find()?.EnterInCar(controller);
            if (model.CameraController is { IsDestroyed: false } chase && chase.Target is null) chase.SetTarget(controller.Transform);
        }
        model.Initialize(model);
        if (PlayersHolderModel.MainPlayer is { } player) player.ControllerView = model.player;
    }

    private string? SelectedBikeId()
    {
        GarageBike[]? bikes = BikesGarageModel.GarageBikesHolderView?.garageBikesHolder.GarageBikes;
        int selected = BikesGarageModel.SelectedBikeIndex;
        return bikes is not null && (uint)selected < (uint)bikes.Length ? bikes[selected]?.id : null;
    }

    /// <summary>The last index whose name equals <paramref name="id"/> (ordinal); the garage index when none does.</summary>
    public static int BikeTemplateIndex(string? id, string[] names, int garageIndex)
    {
        int index = -1;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], id, StringComparison.Ordinal)) index = i;
        return index >= 0 ? index : garageIndex;
    }

    // The set-up steps one frame apart, ending with the countdown asked for and the race running.
    private void PrepareGame(InGameSceneModel model) => StartRoutine(PrepareGameRoutine(model));

    public const string PrepareStart = "Prepare Game - Start";
    public const string PrepareSetupPlayer = "Prepare Game - SetupPlayer";
    public const string PrepareSetMapTime = "Prepare Game - SetMapTime";
    public const string PrepareSetupRoads = "Prepare Game - SetupRoads";
    public const string PrepareSetupTerrain = "Prepare Game - SetupTerrain";
    public const string PrepareSetupSecondSegmentRoad = "Prepare Game - SetupSecondSegmentRoad";
    public const string PrepareLockHUD = "Prepare Game - LockHUD";
    public const string PrepareStartAutoMove = "Prepare Game - StartAutoMove";
    public const string PrepareSetupPool = "Prepare Game - SetupPool";
    public const string PrepareSetupTraffic = "Prepare Game - SetupTraffic";
    public const string PrepareSetupCamera = "Prepare Game - SetupCamera";
    public const string PrepareEnableRotationCamera = "Prepare Game - EnableRotationCamera";
    public const string PrepareBlockBikeInput = "Prepare Game - BlockBikeInput";
    public const string PrepareUIStartGameTimeShow = "Prepare Game - UIStartGameTimeShow";
    public const string PrepareGameStatus = "Prepare Game - GameStatus";
    public const string PrepareFinish = "Prepare Game - Finish";

    private static void Crumb(string step) => RemoteConfigDebugger.CrashLog(step);

    private IEnumerator PrepareGameRoutine(InGameSceneModel model)
    {
        PlayerControllerView? view = model.player;
        if (!view.IsAlive())
        {
            Log.Error(LogNoPlayerController);
            yield break;
        }
        Crumb(PrepareStart);
        SetupPlayer();
        Crumb(PrepareSetupPlayer);
        SetMapTime();
        Crumb(PrepareSetMapTime);
        PlaceAtStart(view!, model);
        yield return null;
        SetupRoads(model);
        Crumb(PrepareSetupRoads);
        yield return null;
        SetupTerrain(model);
        Crumb(PrepareSetupTerrain);
        yield return null;
        SetupSecondSegmentRoad(model);
        Crumb(PrepareSetupSecondSegmentRoad);
        yield return null;
        Dispatcher?.Dispatch(EventGlobal.E_LockAllWithoutAcceleration);
        Crumb(PrepareLockHUD);
        yield return null;
        RaiseStartBikeAutoMove();
        Crumb(PrepareStartAutoMove);
        yield return null;
        SetupPool(model);
        view!.currentRoadSegmentView = model.roadsSegmentViews[0];
        Crumb(PrepareSetupPool);
        yield return null;
        SetupTraffic(model);
        Crumb(PrepareSetupTraffic);
        yield return null;
        SetupCamera(model);
        ShowFirstPersonHands(view, model);
        Crumb(PrepareSetupCamera);
        yield return null;
        EnableRotationCamera(model);
        UIController.Instance.SetPause(false);
        Crumb(PrepareEnableRotationCamera);
        // The input stays blocked until the countdown ends (its completion commands free it).
        if (model.inputController.IsAlive())
        {
            model.inputController!.HandBrake = false;
            model.inputController.BlockInput = true;
        }
        if (view.bikeController.IsAlive()) view.bikeController!.BlockControl = false;
        Crumb(PrepareBlockBikeInput);
        Dispatcher?.Dispatch(EventGlobal.E_UIStartGameTimeShow);
        Crumb(PrepareUIStartGameTimeShow);
        GameModel.SetGameStatus(GameStatus.InGame);
        Crumb(PrepareGameStatus);
        yield return null;
        HidePreloader();
        Crumb(PrepareFinish);
    }

    // The first-person hands only show from the first-person camera.
    private static void ShowFirstPersonHands(PlayerControllerView view, InGameSceneModel model)
    {
        if (view.firstHandsHolder.IsAlive() && model.CameraController.IsAlive())
            view.firstHandsHolder!.SetActive(model.CameraController!.IsFirstPersonView);
    }

    // The bike (and a car body) at the start point, its counters cleared and its continues from remote.
    private void PlaceAtStart(PlayerControllerView view, InGameSceneModel model)
    {
        Transform? start = model.startPosition;
        Vector3 at = start.IsAlive() ? start!.Position : Vector3.Zero;
        Quaternion rotation = start.IsAlive() ? start!.Rotation : Quaternion.Identity;
        if (view.bikeController is { IsDestroyed: false } bike)
        {
            bike.RestoreVehicle();
            bike.ResetVehicle();
            Rigidbody rb = bike.RB;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            bike.Transform.SetPositionAndRotation(at, rotation);
            rb.Position = at;
            rb.Rotation = rotation;
        }
        else
        {
            view.Transform.SetPositionAndRotation(at, rotation);
        }
        PhysicsWorld.SyncTransforms();
        if (PlayersHolderModel.MainPlayer is { } player)
        {
            player.Level.Clear();
            player.Level.LastPositionBySecond = at;
            player.EndlessModeContinueLeft = RemoteConfigController.appController?.GetInt(GameConstants.EndlessModeContinueLimit) ?? 20;
        }
    }
}
