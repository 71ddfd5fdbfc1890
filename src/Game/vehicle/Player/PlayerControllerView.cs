using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The player's race bike view: tunes the bike when it registers, turns the first crash or fall into the continue or
/// game-over event, reports close overtakes, counts time at top speed and keeps the heading inside a yaw range.
/// </summary>
public class PlayerControllerView : BaseView
{
    /// <summary>Below this many rpm under the maximum, top gear counts as high-speed time.</summary>
    public const float HighSpeedRpmMargin = 500f;

    /// <summary>Below this many rpm under the maximum, top gear counts as top speed.</summary>
    public const float MaxSpeedRpmMargin = 350f;

    public BikeConfigAsset? bikeConfig;
    public EngineConfigAsset? engineConfig;
    public SteerConfigAsset? steerConfig;
    public GearboxConfigAsset? gearboxConfig;
    public BikeUpgradeGlobalConfigAsset? bikeUpgradeGlobalConfig;
    public BikeUpgradeConfigAsset? bikeUpgradeConfig;
    public GameObject? firstHandsHolder;
    public GameObject? bikeBody;

    /// <summary>The rider object (written by the race set-up); without a parent while thrown as a ragdoll.</summary>
    public GameObject? rider;

    public GameObject? riderLeftHand;
    public GameObject? riderRightHand;
    public BikeController? bikeController;
    public CarController? carController;

    /// <summary>Yaw range in degrees: x lower, y upper bound.</summary>
    public Vector2 clampRotation = new(-130f, 130f);

    public VehicleSound? carSfx;
    public RoadSegmentView? currentRoadSegmentView;

    private Ragdoll? _ragdoll;
    private Camera? _playerCamera;
    private Camera? _crashCamera;
    private CrashCameraView? _crashCameraView;
    private bool _isCrashed;
    private readonly TryAddScoreModel _tryAddScoreModel = new();
    private bool _isContinueEndlessEnabled;
    private bool _isBikeUpgradeEnabled;
    private Rigidbody? _rigidbody;
    private bool _loaded;

    private readonly Action<VehicleController, Collision> _collisionHandler;
    private readonly Action<VehicleController, Collision> _collisionStayHandler;
    private readonly Action _crashHandler;
    private readonly Action<RoadSegmentView> _roadHandler;

    /// <summary>True when a loss is dispatched, false when the ragdoll is switched off.</summary>
    public static event Action<bool>? OnPlayerCrashed;

    static PlayerControllerView()
    {
        EngineRuntime.Resetting += () => OnPlayerCrashed = null;
    }

    public PlayerControllerView()
    {
        _collisionHandler = CollisionHandler;
        _collisionStayHandler = CollisionStayHandler;
        _crashHandler = CrashHandler;
        _roadHandler = SetupCurrentRoadView;
    }

    /// <summary>Top gear near the rpm limit this frame.</summary>
    public bool IsMaxSpeed { get; private set; }

    /// <summary>A loss was dispatched and the ragdoll is still active.</summary>
    public bool IsCrashed => _isCrashed;

    public BikeController? BikeController => bikeController;
    public CarController? CarController => carController;
    public EngineConfigAsset? EngineConfigAsset => engineConfig;
    public BikeUpgradeGlobalConfigAsset? BikeUpgradeGlobalConfig => bikeUpgradeGlobalConfig;
    public BikeUpgradeConfigAsset? BikeUpgradeConfig => bikeUpgradeConfig;
    public RoadSegmentView? CurrentRoadSegmentView => currentRoadSegmentView;
    public Ragdoll? Ragdoll => _ragdoll;
    public Camera? PlayerCamera => _playerCamera;
    public Camera? CrashCamera => _crashCamera;
    public CrashCameraView? CrashCameraView => _crashCameraView;
    public bool IsContinueEndlessEnabled => _isContinueEndlessEnabled;
    public bool IsBikeUpgradeEnabled => _isBikeUpgradeEnabled;
    /// <summary>Held only; no rule reads them.</summary>
    public int ContinueEndlessLimit { get; set; }
    public int ContinueEndlessLeft { get; set; }

    private static PlayersHolderModel? PlayersHolderModel => GameController.Instance?.PlayersHolderModel;
    private static GameSettingsModel? GameSettingsModel => GameController.Instance?.GameSettingsModel;
    private static InGameSceneModel? GameSceneModel => GameController.Instance?.InGameSceneModel;
    private static BikeUpgradeService? BikeUpgradeService => ServiceManager.Instance?.BikeUpgradeService;

    /// <summary>Reads the remote flags, tunes the bike and hooks its crash, fall and collision events.</summary>
    public void LoadView()
    {
        UIController? ui = UIController.Instance;
        _isContinueEndlessEnabled = ui is not null && ui.IsContinueEndlessEnabled;
        _isBikeUpgradeEnabled = ui is not null && ui.IsBikeUpgradeEnabled;
        SetupConfigs();
        Unhook();
        if (bikeController.IsAlive())
        {
            bikeController.CollisionAction += _collisionHandler;
            bikeController.CollisionStayAction += _collisionStayHandler;
            bikeController.OnCrashAction += _crashHandler;
            bikeController.OnFalldownAction += _crashHandler;
        }
        if (carController.IsAlive()) carController.OnCrashAction += _crashHandler;
        RoadSegmentView.SetCurrentRoadSegmentView += _roadHandler;
        _rigidbody = GetComponent<Rigidbody>();
        _loaded = true;
    }

    /// <summary>Removes every subscription <see cref="LoadView"/> made and stops the view's routines.</summary>
    public void RemoveView()
    {
        Unhook();
        StopAllRoutines();
        _loaded = false;
    }

    private void Unhook()
    {
        if (bikeController is not null)
        {
            bikeController.CollisionAction -= _collisionHandler;
            bikeController.CollisionStayAction -= _collisionStayHandler;
            bikeController.OnCrashAction -= _crashHandler;
            bikeController.OnFalldownAction -= _crashHandler;
        }
        if (carController is not null) carController.OnCrashAction -= _crashHandler;
        RoadSegmentView.SetCurrentRoadSegmentView -= _roadHandler;
    }

    protected override void OnDestroy()
    {
        if (_loaded) Unhook();
        base.OnDestroy();
    }

    /// <summary>The bike's remote document, general settings and bought upgrades into the bike (race set-up).</summary>
    public void SetupConfigs()
    {
        BikeUpgradeProgress? upgrades = null;
        if (_isBikeUpgradeEnabled && BikeUpgradeService is { } service && bikeController is { } bike)
            upgrades = BikeUpgradeProgress.Of(service, bike.VehicleName);
        BikeTuningSetup.SetupConfigs(this, RemoteConfigController.appController, upgrades);
    }

    public void CollisionHandler(VehicleController vehicle, Collision collision) => DispatchLoss();

    public void CollisionStayHandler(VehicleController vehicle, Collision collision) => DispatchLoss();

    public void CrashHandler() => DispatchLoss();

    public void SetupCurrentRoadView(RoadSegmentView segment) => currentRoadSegmentView = segment;

    /// <summary>The first crash of a run becomes <see cref="EventGlobal.E_Continue"/> or <see cref="EventGlobal.E_GameOver"/>.</summary>
    public void DispatchLoss() => DispatchLoss(true);

    /// <summary>The loss dispatch of a bike lying down: as <see cref="DispatchLoss()"/> without throwing the rider.</summary>
    public void BikeLayLoseGame() => DispatchLoss(false);

    private void DispatchLoss(bool isFly)
    {
        bool hasBike = bikeController.IsAlive();
        if (!hasBike && !carController.IsAlive()) return;
        if (_isCrashed) return;
        if (hasBike && !bikeController!.IsCrash) return;
        dispatcher?.Dispatch(LossEvent(), new EndGameData(isFly, true, false, false, false));
        _isCrashed = true;
        OnPlayerCrashed?.Invoke(true);
    }

    /// <summary>The event a loss dispatches now.</summary>
    public EventGlobal LossEvent()
    {
        if (_isContinueEndlessEnabled && PlayersHolderModel?.MainPlayer is { EndlessModeContinueLeft: > 0 })
            return EventGlobal.E_Continue;
        return UIController.RaceType == RaceType.Endless ? EventGlobal.E_GameOver : EventGlobal.E_Continue;
    }

    /// <summary>Switches the rider's ragdoll; switching it off also ends the crash state and resets the crash camera.</summary>
    public void SetRugdoll(bool isActive, float velMagnitude)
    {
        if (!_ragdoll.IsAlive()) return;
        _ragdoll.SetRagdoll(isActive, Transform.Rotation, velMagnitude);
        if (isActive) return;
        _isCrashed = false;
        OnPlayerCrashed?.Invoke(false);
        if (_crashCameraView.IsAlive()) _crashCameraView.Reset();
    }

    /// <summary>The crash camera on and the race camera off, or the reverse.</summary>
    public void SetCrashCamera(bool isActive)
    {
        if (_crashCamera.IsAlive()) _crashCamera.Enabled = isActive;
        if (_playerCamera.IsAlive()) _playerCamera.Enabled = !isActive;
    }

    /// <summary>The scene's main camera and the camera on the object tagged "CrashCamera".</summary>
    public void SetupCameras() => SetupCameras(GameObject.FindWithTag(TagConst.CRASH_CAMERA, includeInactive: true));

    /// <summary>
    /// The given crash camera object and race camera (the scene's main camera when none is given); a scene still
    /// being built hides its objects from the finds.
    /// </summary>
    public void SetupCameras(GameObject? crash, Camera? playerCamera = null)
    {
        _playerCamera = playerCamera ?? Camera.Main;
        _crashCamera = crash?.GetComponent<Camera>();
        _crashCameraView = crash?.GetComponent<CrashCameraView>();
    }

    /// <summary>Shows or hides the bike's fireworks when the mission-finish flag is on.</summary>
    public void FireworksEnable(bool isActive)
    {
        if (!bikeController.IsAlive() || !bikeController.fireworks.IsAlive()) return;
        if (UIController.Instance is not { IsMissionFinishEnabled: true }) return;
        bikeController.fireworks.SetActive(isActive);
    }

    public void MuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Mute();
    }

    public void UnmuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Unmute();
    }

    public void AdjustVolume(float percentage)
    {
        if (carSfx.IsAlive()) carSfx.AdjustVolume(percentage);
    }

    public void SetupRagdoll(Ragdoll? ragdoll) => _ragdoll = ragdoll;

    public void SetRider(GameObject? riderObject) => rider = riderObject;

    /// <summary>Top-speed tracking: high-speed time near the limit in top gear, and <see cref="IsMaxSpeed"/>.</summary>
    public void CustomUpdate(float deltaTime)
    {
        if (!bikeController.IsAlive()) return;
        BikeController bike = bikeController;
        if (bike.CurrentGear == bike.Gearbox.GearsRatio.Length)
        {
            float rpm = bike.EngineRPM, max = bike.MaxRPM;
            if (rpm >= max - HighSpeedRpmMargin && PlayersHolderModel?.MainPlayer is { } player)
                player.Level.HightSpeedTimerSecondCount += deltaTime;
            IsMaxSpeed = rpm >= max - MaxSpeedRpmMargin;
        }
        else
        {
            IsMaxSpeed = false;
        }
    }

    /// <summary>Keeps the yaw (0..360) inside <see cref="clampRotation"/>, for the transform and the rigid body.</summary>
    public void ClampRotation()
    {
        Transform.Rotation = Clamp(Transform.Rotation, clampRotation);
        if (_rigidbody.IsAlive()) _rigidbody.Rotation = Clamp(_rigidbody.Rotation, clampRotation);
    }

    /// <summary>The rotation with its yaw, in the 0..360 form, clamped to [range.x, range.y].</summary>
    public static Quaternion Clamp(Quaternion rotation, Vector2 range)
    {
        Vector3 e = Mathx.ToEuler(rotation);
        float y = Positive(e.Y);
        float clamped = Math.Clamp(y, range.X, MathF.Max(range.X, range.Y));
        if (clamped == y) return rotation;
        return Mathx.Euler(Positive(e.X), clamped, Positive(e.Z));
    }

    private static float Positive(float degrees)
    {
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsMaxSpeed || other is null || !other.GameObject.CompareTag(TagConst.TRAFFIC_AI)) return;
        Bounds bounds = other.Bounds;
        float d = OvertakeGap.Distance(Transform.Position.Z, bounds.Center.Z, bounds.Extents.Z);
        OneCarScoreModel? rule = GameSettingsModel?.OneCarScoreModel;
        if (rule is null || d > rule.sqrDistanceToCar) return;
        _tryAddScoreModel.Car = other.GameObject;
        _tryAddScoreModel.Distance = d;
        GameController.Instance?.ValidationAddScoreFlow(_tryAddScoreModel);
    }
}
