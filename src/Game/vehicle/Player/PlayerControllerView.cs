using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The player's race bike view: tunes the bike when it registers, turns the first crash or fall into the continue or
/// game-over event, reports close overtakes, counts time at top speed and keeps the heading inside a yaw range.
/// </summary>
public class PlayerControllerView : RaceBikeView
{
    /// <summary>Below this many rpm under the maximum, top gear counts as high-speed time.</summary>
    public const float HighSpeedRpmMargin = 500f;

    /// <summary>Below this many rpm under the maximum, top gear counts as top speed.</summary>
    public const float MaxSpeedRpmMargin = 350f;

    public BikeUpgradeGlobalConfigAsset? bikeUpgradeGlobalConfig;
    public BikeUpgradeConfigAsset? bikeUpgradeConfig;
    public GameObject? firstHandsHolder;

    /// <summary>The rider object (written by the race set-up); without a parent while thrown as a ragdoll.</summary>
    public GameObject? rider;

    public CarController? carController;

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

    public CarController? CarController => carController;
    public EngineConfigAsset? EngineConfigAsset => engineConfig;
    public BikeUpgradeGlobalConfigAsset? BikeUpgradeGlobalConfig => bikeUpgradeGlobalConfig;
    public BikeUpgradeConfigAsset? BikeUpgradeConfig => bikeUpgradeConfig;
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
        IsContinueEndlessEnabled = ui is not null && ui.IsContinueEndlessEnabled;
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

    /// <summary>The first crash of a run becomes <see cref="EventGlobal.E_Continue"/> or <see cref="EventGlobal.E_GameOver"/>.</summary>
    public void DispatchLoss() => DispatchLoss(true);

    /// <summary>The loss dispatch of a bike lying down: as <see cref="DispatchLoss()"/> without throwing the rider.</summary>
    public void BikeLayLoseGame() => DispatchLoss(false);

    private void DispatchLoss(bool isFly)
    {
        bool hasBike = bikeController.IsAlive();
        if (!hasBike && !carController.IsAlive()) return;
        if (IsCrashed) return;
        if (hasBike && !bikeController!.IsCrash) return;
        dispatcher?.Dispatch(LossEvent(), new EndGameData(isFly, true, false, false, false));
        IsCrashed = true;
        OnPlayerCrashed?.Invoke(true);
    }

    /// <summary>The event a loss dispatches now.</summary>
    public EventGlobal LossEvent()
    {
        if (IsContinueEndlessEnabled && PlayersHolderModel?.MainPlayer is { EndlessModeContinueLeft: > 0 })
            return EventGlobal.E_Continue;
        return UIController.RaceType == RaceType.Endless ? EventGlobal.E_GameOver : EventGlobal.E_Continue;
    }

    /// <summary>Switches the rider's ragdoll; switching it off also ends the crash state and resets the crash camera.</summary>
    public void SetRugdoll(bool isActive, float velMagnitude) => SwitchRagdoll(isActive, velMagnitude);

    private protected override void NotifyCrashed(bool crashed) => OnPlayerCrashed?.Invoke(crashed);

    /// <summary>The scene's main camera and the camera on the object tagged "CrashCamera".</summary>
    public void SetupCameras() => SetupCameras(GameObject.FindWithTag(TagConst.CRASH_CAMERA, includeInactive: true));

    /// <summary>Shows or hides the bike's fireworks when the mission-finish flag is on.</summary>
    public void FireworksEnable(bool isActive)
    {
        if (!bikeController.IsAlive() || !bikeController.fireworks.IsAlive()) return;
        if (UIController.Instance is not { IsMissionFinishEnabled: true }) return;
        bikeController.fireworks.SetActive(isActive);
    }

    public void AdjustVolume(float percentage)
    {
        if (carSfx.IsAlive()) carSfx.AdjustVolume(percentage);
    }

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

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsMaxSpeed || other is null || !other.GameObject.CompareTag(TagConst.TRAFFIC_AI)) return;
        if (NoteCloseOvertake(other, GameSettingsModel?.OneCarScoreModel)) GameController.Instance?.ValidationAddScoreFlow(TryAddScoreModel);
    }
}
