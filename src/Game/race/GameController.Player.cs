using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>Race-flow members of the player's bike: its set-up and the end of a run.</summary>
public sealed partial class GameController
{
    /// <summary>Template of the crash camera, created under the bike when the scene has none.</summary>
    public const string CrashCameraTemplate = "CrashCamera";

    public const string LogBikeNull = "bike is null";
    public const string LogModelNull = "model is null";
    public const string LogNoPlayerController = "There is no PlayerController on bike";
    public const string LogScoreModelNull = "Model is null";
    public const string LogCarNull = "Car object is null";

    private static readonly bool ResetHooked = HookReset();

    /// <summary>Raised by <see cref="GameEnd"/> after the race status is set to <see cref="GameStatus.GameEnd"/>.</summary>
    public static event Action? OnGameEndHandler;

    /// <summary>Raised right after each world shift; the same event as <see cref="WorldShift.OnMoveWorld"/>.</summary>
    public static event Action? OnMoveWorld
    {
        add => WorldShift.OnMoveWorld += value;
        remove => WorldShift.OnMoveWorld -= value;
    }

    private static bool HookReset()
    {
        EngineRuntime.Resetting += () =>
        {
            OnGameEndHandler = null;
            OnGameRestartHandler = null;
        };
        return true;
    }

    /// <summary>End-of-race validation: status GameEnd, the crash camera as asked and, when flying, the rider thrown.</summary>
    public void GameEnd(EndGameData data)
    {
        _ = ResetHooked;
        GameModel.SetGameStatus(GameStatus.GameEnd);
        OnGameEndHandler?.Invoke();
        PlayerControllerView? view = InGameSceneModel.player;
        if (!view.IsAlive()) return;
        view.SetCrashCamera(data.IsCrashCameraEnable);
        if (data.IsFly) view.SetRugdoll(true, CrashSpeed(view));
    }

    /// <summary>Length of the crash velocity of the view's vehicle.</summary>
    public static float CrashSpeed(PlayerControllerView view)
    {
        CarController? vehicle = view.bikeController.IsAlive() ? view.bikeController : view.carController;
        return vehicle.IsAlive() ? vehicle.CrashVelocity.Length() : 0f;
    }

    /// <summary>
    /// Race set-up of a created bike: the rider and hands on it, the player's bike name, the bike's player view, the
    /// input holder, the cameras and the scene model's player.
    /// </summary>
    public void SetupBike(GameObject? bike, InGameSceneModel? model)
    {
        if (!bike.IsAlive())
        {
            Log.Error(LogBikeNull);
            return;
        }
        if (model is null)
        {
            Log.Error(LogModelNull);
            return;
        }
        PlayerControllerView? view = bike.GetComponent<PlayerControllerView>();
        if (!view.IsAlive())
        {
            Log.Error(LogNoPlayerController);
            return;
        }
        PrepareBike(view, GameSettingsModel.Rider, GameSettingsModel.RiderHands);
        BikeController? controller = view.bikeController;
        PlayerModel? player = PlayersHolderModel.MainPlayer;
        if (controller.IsAlive())
        {
            if (player is not null) player.CurrentBikeName = controller.VehicleName;
            controller.SetPlayerView(view, model);
            if (InputHolder.Find() is { } holder)
            {
                holder.Vehicle = controller;
                controller.CarControl = holder;
            }
        }
        if (player is not null) player.ControllerView = view;
        model.player = view;
    }

    /// <summary>
    /// The bike's own part of the race set-up, also used by the development scenes: the rider and hands
    /// (<see cref="CreateRider"/>), a crash camera behind the bike when the scene has none, and the view's cameras.
    /// </summary>
    public static void PrepareBike(PlayerControllerView view, Template? riderTemplate, Template? handsTemplate)
    {
        CreateRider(view, riderTemplate, handsTemplate);
        GameObject? created = EnsureCrashCamera(view.GameObject);
        view.SetupCameras();
        if (!view.CrashCamera.IsAlive() && created is not null) view.SetupCameras(created);
    }

    /// <summary>
    /// Creates the rider under the view's <c>bikeBody</c> and the first-person hands under its <c>firstHandsHolder</c>,
    /// sets both up with the view's grip targets and bike, and hands the rider and its ragdoll to the view.
    /// </summary>
    public static (CustomRiderAnimController? Rider, CustomRiderAnimController? Hands) CreateRider(
        PlayerControllerView view, Template? riderTemplate, Template? handsTemplate)
    {
        CustomRiderAnimController? rider = Create(riderTemplate, view.bikeBody);
        CustomRiderAnimController? hands = Create(handsTemplate, view.firstHandsHolder);
        Transform? right = view.riderRightHand.IsAlive() ? view.riderRightHand.Transform : null;
        Transform? left = view.riderLeftHand.IsAlive() ? view.riderLeftHand.Transform : null;
        rider?.SetupRider(right, left, view.bikeController, null, false);
        hands?.SetupRider(right, left, view.bikeController, null, false);
        if (rider is not null)
        {
            view.SetRider(rider.GameObject);
            view.SetupRagdoll(rider.Ragdoll);
        }
        return (rider, hands);
    }

    private static CustomRiderAnimController? Create(Template? template, GameObject? parent)
    {
        if (!template.IsAlive() || !parent.IsAlive()) return null;
        return EngineObject.Instantiate(template, parent.Transform).GetComponent<CustomRiderAnimController>();
    }

    // A scene without a crash camera gets one behind the bike; it starts after the rider exists.
    private static GameObject? EnsureCrashCamera(GameObject bike)
    {
        if (GameObject.FindWithTag(TagConst.CRASH_CAMERA, includeInactive: true) is not null) return null;
        if (Resources.LoadTemplate(CrashCameraTemplate) is not { } template) return null;
        GameObject go = EngineObject.Instantiate(template, bike.Transform);
        if (go.GetComponent<CrashCameraView>() is { } crash)
        {
            crash.defaultParent = bike;
            go.Transform.LocalPosition = crash.defaultPosition;
        }
        return go;
    }

    /// <summary>Race start: the ragdoll off (which resets the crash camera), the crash camera off.</summary>
    public void SetupPlayer() => ResetPlayerView();

    /// <summary>In-place restart: as <see cref="SetupPlayer"/>.</summary>
    public void SetupPlayerForStart() => ResetPlayerView();

    private void ResetPlayerView()
    {
        PlayerControllerView? view = InGameSceneModel.player;
        if (!view.IsAlive()) return;
        view.SetRugdoll(false, 0f);
        view.SetCrashCamera(false);
    }

    /// <summary>Switches the input holder's block on; its steering then stays at 0.</summary>
    public void BlockBikeInput()
    {
        if (InputHolder.Find() is { } holder) holder.BlockInput = true;
    }
}
