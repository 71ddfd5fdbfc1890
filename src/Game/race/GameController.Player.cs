using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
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
    /// Race set-up of a created bike: the rider and hands on it, the bike at the start point, the player's bike name,
    /// the bike's player view, the input holder, the cameras and the sky; a car body gets its rider, input and the
    /// clouds. The scene model's player is the view.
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
        PlayerModel? player = PlayersHolderModel.MainPlayer;
        if ((view.bikeController.IsAlive() ? view.bikeController : bike.GetComponent<BikeController>()) is { } controller)
        {
            PrepareBike(view, GameSettingsModel.Rider, GameSettingsModel.RiderHands);
            PlaceAt(bike.Transform, controller, model.startPosition);
            if (player is not null) player.CurrentBikeName = controller.VehicleName;
            controller.SetPlayerView(view, model);
            AttachInput(controller);
            SetupSky(controller.GameObject);
        }
        else
        {
            SetupCarBody(view, model, player);
        }
        if (player is not null) player.ControllerView = view;
        model.player = view;
    }

    // A player view on a car body: its input and name, a rider without grips, the start point, the clouds, the cameras.
    private void SetupCarBody(PlayerControllerView view, InGameSceneModel model, PlayerModel? player)
    {
        CarController? car = view.GameObject.GetComponent<CarController>();
        if (car is not null)
        {
            AttachInput(car);
            if (player is not null) player.CurrentBikeName = car.VehicleName;
        }
        Template? riderTemplate = GameSettingsModel.Rider;
        if (riderTemplate.IsAlive() && view.bikeBody.IsAlive())
        {
            GameObject rider = EngineObject.Instantiate(riderTemplate!, view.bikeBody!.Transform);
            rider.Transform.LocalPosition = Vector3.Zero;
            view.SetRider(rider);
            if (rider.GetComponent<CustomRiderAnimController>() is { } anim) view.SetupRagdoll(anim.Ragdoll);
        }
        PlaceAt(view.Transform, car, model.startPosition);
        SetupSky(view.GameObject);
        view.SetupCameras();
    }

    private static void AttachInput(CarController vehicle)
    {
        if (InputHolder.Find() is not { } holder) return;
        holder.Vehicle = vehicle;
        vehicle.CarControl = holder;
    }

    // The object at the start point (rotation, then position), its rigid body too; a scene without one leaves it.
    private static void PlaceAt(Transform node, CarController? vehicle, Transform? start)
    {
        if (!start.IsAlive()) return;
        Vector3 at = start!.Position;
        Quaternion rotation = start.Rotation;
        node.Rotation = rotation;
        node.Position = at;
        if (vehicle?.RB is { } rb)
        {
            rb.Position = at;
            rb.Rotation = rotation;
        }
        PhysicsWorld.SyncTransforms();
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

    /// <summary>
    /// Race start on the main player's bike: fireworks hidden, the bike restored then reset, the ragdoll and crash
    /// camera off, the pause cleared, the hand brake on, the first segment current, the bike at the start point,
    /// the per-race counters cleared and the continues from remote.
    /// </summary>
    public void SetupPlayer(InGameSceneModel model) => SetupPlayer(model, restart: false);

    /// <summary>In-place restart: as <see cref="SetupPlayer(InGameSceneModel)"/>, the vehicle reset before it is restored.</summary>
    public void SetupPlayerForStart(InGameSceneModel model) => SetupPlayer(model, restart: true);

    private void SetupPlayer(InGameSceneModel model, bool restart)
    {
        PlayerControllerView? view = model.player;
        if (!view.IsAlive())
        {
            Log.Error(LogNoPlayerController);
            return;
        }
        view!.FireworksEnable(false);
        CarController? vehicle = view.bikeController.IsAlive() ? view.bikeController : view.carController;
        if (vehicle.IsAlive())
        {
            if (restart) vehicle!.ResetVehicle();
            vehicle!.RestoreVehicle();
            if (!restart) vehicle.ResetVehicle();
        }
        view.SetRugdoll(false, 0f);
        view.SetCrashCamera(false);
        UIController.Instance.SetPause(false);
        if (model.inputController.IsAlive()) model.inputController!.HandBrake = true;
        if (model.roadsSegmentViews.Count > 0) view.currentRoadSegmentView = model.roadsSegmentViews[0];
        Transform node = vehicle.IsAlive() ? vehicle!.Transform : view.Transform;
        PlaceAt(node, vehicle.IsAlive() ? vehicle : null, model.startPosition);
        if (PlayersHolderModel.MainPlayer is { } player)
        {
            player.Level.Clear();
            player.Level.LastPositionBySecond = node.Position;
            player.EndlessModeContinueLeft = RemoteConfigController.appController?.GetInt(GameConstants.EndlessModeContinueLimit)
                ?? DefaultEndlessContinueLimit;
        }
        if (CareerService is { } career) career.LastPlayedMission = career.GetMissionByIndex(UIController.UiSelectedMissionIndex);
    }

    /// <summary>Continues of a race when the remote value cannot be read.</summary>
    public const int DefaultEndlessContinueLimit = 20;

    /// <summary>Switches the input holder's block on; its steering then stays at 0.</summary>
    public void BlockBikeInput()
    {
        if (InputHolder.Find() is { } holder) holder.BlockInput = true;
    }
}
