using System.Collections;
using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>
/// The race start: the scene model handed over, the map's remote values, the selected bike loaded and dressed, then
/// the set-up steps one frame apart until the countdown shows and the loading screen fades. A start that cannot
/// go on logs why and returns to the garage.
/// </summary>
public sealed partial class GameController
{
    public const string LogInGameSceneModelNull = "InGameSceneModel is null";
    public const string LogNoMapEntry = "No endless map entry for the race id";
    public const string LogTooFewSegments = "A race needs at least two road segments";
    public const string LogNoBikeTemplate = "No race bike template at index ";
    public const string LogBikeLoadFailed = "The race bike could not be loaded";
    public const string LogBikeNotSetUp = "The race bike could not be set up";
    public const string LogStartStepFailed = "Race start failed: ";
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
            FailStart(LogInGameSceneModelNull);
            yield break;
        }
        if (!RunStartStep(static (game, m) => game.ReadRaceConfig(m), model)) yield break;
        yield return LoadBike(model);
    }

    // The race's remote values; false (after the failure) when the map has no entry or too few segments.
    private void ReadRaceConfig(InGameSceneModel model)
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        _isGiveTwiceLessCoins = remote?.GetBooleanValue(GameConstants.IsGiveTwiceLessCoins) ?? false;
        OvertakingModelData overtaking = remote?.GetJSON<OvertakingModelData>(GameConstants.OvertakingConfig) ?? new OvertakingModelData();
        RaceMapsConfigParamsData? maps = remote?.GetJSON<RaceMapsConfigParamsData>(GameConstants.EndlessRaceMapsParamsConfig);
        RaceMapParamsData? entry = maps?.endless_race_maps?.Find(m => m?.race_id == model.raceId);
        if (entry is null) throw new RaceStartException(LogNoMapEntry);
        if (model.roadsSegmentViews.Count < 2) throw new RaceStartException(LogTooFewSegments);
        GameSettingsModel.SetConfig(entry, overtaking);
        model.SetupTrafficType(entry.traffic_types);
    }

    // The selected garage bike's race template (the last name that matches; else the garage index), made asynchronously.
    private IEnumerator LoadBike(InGameSceneModel model)
    {
        string[] refs = GameSettingsModel.gameBikeRefs ?? [];
        int index = BikeTemplateIndex(SelectedBikeId(), GameSettingsModel.gameBikeRefsNames ?? [], BikesGarageModel.SelectedBikeIndex);
        if ((uint)index >= (uint)refs.Length)
        {
            FailStart(LogNoBikeTemplate + index.ToString(CultureInfo.InvariantCulture));
            yield break;
        }
        AssetHandle<GameObject> handle = Assets.InstantiateAsync(refs[index]);
        yield return handle;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } bike)
        {
            FailStart(LogBikeLoadFailed + " (" + refs[index] + ")");
            yield break;
        }
        bike.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        handle.ReleaseWith(bike);
        try
        {
            OnComplete(bike, model);
        }
        catch (Exception e)
        {
            FailStart(e);
            yield break;
        }
        if (!model.player.IsAlive())
        {
            FailStart(LogBikeNotSetUp);
            yield break;
        }
        PrepareGame(model);
    }

    /// <summary>The loaded bike dressed and placed, the scene model completed, the main player riding it.</summary>
    public void OnComplete(GameObject bike, InGameSceneModel model)
    {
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
        GarageBike[] bikes = BikesGarageModel.GarageBikes;
        int selected = BikesGarageModel.SelectedBikeIndex;
        return (uint)selected < (uint)bikes.Length ? bikes[selected]?.id : null;
    }

    /// <summary>The last index whose name equals <paramref name="id"/> (ordinal); the garage index when none does.</summary>
    public static int BikeTemplateIndex(string? id, string[] names, int garageIndex)
    {
        int index = -1;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], id, StringComparison.Ordinal)) index = i;
        return index >= 0 ? index : garageIndex;
    }

    // ---- The set-up steps ----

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

    private readonly record struct PrepareStep(Action<GameController, InGameSceneModel> Run, string Crumb, bool Wait);

    // In order; "Wait" waits for the next frame after the step's breadcrumb.
    private static readonly PrepareStep[] PrepareSteps =
    [
        new(static (g, m) => g.SetupPlayer(m), PrepareSetupPlayer, true),
        new(static (g, _) => g.SetMapTime(), PrepareSetMapTime, true),
        new(static (g, m) => g.SetupRoads(m), PrepareSetupRoads, true),
        new(static (g, m) => g.SetupTerrain(m), PrepareSetupTerrain, true),
        new(static (g, m) => g.SetupSecondSegmentRoad(m), PrepareSetupSecondSegmentRoad, true),
        new(static (g, _) => g.LockHUD(), PrepareLockHUD, true),
        new(static (g, _) => g.StartAutoMove(), PrepareStartAutoMove, true),
        new(static (g, m) => g.SetupPool(m), PrepareSetupPool, true),
        new(static (g, m) => g.SetupTraffic(m), PrepareSetupTraffic, true),
        new(static (g, m) => g.SetupRaceCamera(m), PrepareSetupCamera, true),
        new(static (g, m) => g.EnableRotationCamera(m), PrepareEnableRotationCamera, false),
        new(static (g, m) => g.BlockStartInput(m), PrepareBlockBikeInput, false),
        new(static (g, _) => g.UIStartGameTimeShow(), PrepareUIStartGameTimeShow, false),
        new(static (g, _) => g.GameStatusInGame(), PrepareGameStatus, true),
        new(static (g, _) => g.HidePreloader(), PrepareFinish, false),
    ];

    // The set-up steps one frame apart, ending with the countdown asked for and the race running.
    private void PrepareGame(InGameSceneModel model) => StartRoutine(PrepareGameSteps(model));

    private static void Crumb(string step) => RemoteConfigDebugger.CrashLog(step);

    private IEnumerator PrepareGameSteps(InGameSceneModel model)
    {
        Crumb(PrepareStart);
        foreach (PrepareStep step in PrepareSteps)
        {
            if (!RunStartStep(step.Run, model)) yield break;
            Crumb(step.Crumb);
            if (step.Wait) yield return null;
        }
    }

    // One start step; a failure or an exception ends the start with an error and the way back to the garage.
    private bool RunStartStep(Action<GameController, InGameSceneModel> run, InGameSceneModel model)
    {
        try
        {
            run(this, model);
            return true;
        }
        catch (Exception e)
        {
            FailStart(e);
            return false;
        }
    }

    private void FailStart(Exception e)
    {
        // A refused start is a known case; anything else is also counted as a caught error.
        if (e is not RaceStartException) CaughtExceptions.Report(e, "race start");
        FailStart(e is RaceStartException ? e.Message : LogStartStepFailed + e.GetType().Name + ": " + e.Message);
    }

    private void FailStart(string message)
    {
        Log.Error(message);
        LoadGarage();
    }

    /// <summary>A race start refused for a known reason (its message is the error logged).</summary>
    private sealed class RaceStartException(string message) : Exception(message);

    /// <summary>The HUD locks every control but the accelerator.</summary>
    public void LockHUD() => Dispatcher?.Dispatch(EventGlobal.E_LockAllWithoutAcceleration);

    /// <summary>The HUD rolls the bike until the countdown ends.</summary>
    public void StartAutoMove() => RaiseStartBikeAutoMove();

    /// <summary>Opens the start countdown.</summary>
    public void UIStartGameTimeShow() => Dispatcher?.Dispatch(EventGlobal.E_UIStartGameTimeShow);

    /// <summary>The race runs.</summary>
    public void GameStatusInGame() => GameModel.SetGameStatus(GameStatus.InGame);

    // The camera preset, and the first-person hands shown only from the first-person camera.
    private void SetupRaceCamera(InGameSceneModel model)
    {
        SetupCamera(model);
        PlayerControllerView? view = model.player;
        if (view.IsAlive() && view!.firstHandsHolder.IsAlive() && model.CameraController.IsAlive())
            view.firstHandsHolder!.SetActive(model.CameraController!.IsFirstPersonView);
    }

    // The input stays blocked until the countdown ends (its completion commands free it).
    private void BlockStartInput(InGameSceneModel model)
    {
        BlockBikeInput(model);
        if (model.player?.bikeController is { IsDestroyed: false } bike) bike.BlockControl = false;
    }
}
