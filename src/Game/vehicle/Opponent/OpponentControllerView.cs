using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The view of an AI opponent's race bike: tunes it from its remote document, throws the rider at any collision or
/// at the bike's crash, notes close overtakes and keeps the heading inside a yaw range.
/// </summary>
public class OpponentControllerView : BaseView
{
    /// <summary>Lowest rpm below <c>MaxRPM</c> that counts as top speed, in any gear.</summary>
    public const float MaxSpeedRpmMargin = 750f;

    public BikeConfigAsset? bikeConfig;
    public EngineConfigAsset? engineConfig;
    public SteerConfigAsset? steerConfig;
    public GearboxConfigAsset? gearboxConfig;
    public GameObject? bikeBody;
    public GameObject? riderLeftHand;
    public GameObject? riderRightHand;
    public BikeController? bikeController;

    /// <summary>Yaw range in degrees (x lower, y upper bound).</summary>
    public Vector2 clampRotation = new(-130f, 130f);

    public VehicleSound? carSfx;
    public RoadSegmentView? currentRoadSegmentView;
    public CustomRaceAIController? customRaceAIController;

    private Ragdoll? _ragdoll;
    private Camera? _playerCamera;
    private Camera? _crashCamera;
    private CrashCameraView? _crashCameraView;
    private bool _isCrashed;
    private bool _isContinueEndlessEnabled;

    // One report, reused for every close overtake.
    private readonly TryAddScoreModel _tryAddScoreModel = new();

    private Action<VehicleController, Collision>? _onCollision;
    private Action? _onCrash;
    private Action<RoadSegmentView>? _onRoadSegment;
    private BikeController? _subscribedBike;

    /// <summary>The opponent's own crash notice, raised with false when the ragdoll is switched off.</summary>
    public static event Action<bool>? OnPlayerCrashed;

    /// <summary>
    /// Raised with this view after a close overtake has filled <see cref="TryAddScoreModel"/>. The report is not
    /// scored: the race's overtake validation credits the main player.
    /// </summary>
    public event Action<OpponentControllerView>? CloseOvertake;

    [Inject] public PlayersHolderModel? PlayersHolderModel { get; set; }
    [Inject] public GameSettingsModel? GameSettingsModel { get; set; }

    /// <summary>The bike is close to its maximum rpm this frame.</summary>
    public bool IsMaxSpeed { get; set; }

    public GameObject? BikeBody => bikeBody;
    public GameObject? RiderLeftHand => riderLeftHand;
    public GameObject? RiderRightHand => riderRightHand;
    public BikeController? BikeController => bikeController;
    public RoadSegmentView? CurrentRoadSegmentView => currentRoadSegmentView;
    public CustomRaceAIController? CustomRaceAIController => customRaceAIController;
    public Ragdoll? Ragdoll => _ragdoll;
    public bool IsCrashed => _isCrashed;
    public bool IsContinueEndlessEnabled => _isContinueEndlessEnabled;
    /// <summary>The last close overtake: the car and the gap to it.</summary>
    public TryAddScoreModel TryAddScoreModel => _tryAddScoreModel;

    /// <summary>Reads the remote flag, tunes the bike and hooks the bike's and the road's events.</summary>
    public virtual void LoadView()
    {
        _isContinueEndlessEnabled = ReadRemote(GameConstants.IsContinueEndlessEnabled).BooleanValue;
        SetupConfigs();
        Unsubscribe();
        if (bikeController.IsAlive())
        {
            _subscribedBike = bikeController;
            _subscribedBike.CollisionAction += _onCollision ??= CollisionHandler;
            _subscribedBike.CollisionStayAction += _onCollision;
            _subscribedBike.OnCrashAction += _onCrash ??= DispatchLoss;
        }
        RoadSegmentView.SetCurrentRoadSegmentView += _onRoadSegment ??= SetupCurrentRoadView;
    }

    /// <summary>Removes the subscriptions <see cref="LoadView"/> made and stops the view's routines.</summary>
    public virtual void RemoveView()
    {
        Unsubscribe();
        StopAllRoutines();
    }

    private void Unsubscribe()
    {
        if (_subscribedBike is { } bike)
        {
            bike.CollisionAction -= _onCollision;
            bike.CollisionStayAction -= _onCollision;
            bike.OnCrashAction -= _onCrash;
            _subscribedBike = null;
        }
        RoadSegmentView.SetCurrentRoadSegmentView -= _onRoadSegment;
    }

    /// <summary>
    /// The bike's remote document (named by its vehicle name) into the four tuning assets, then the assets into the
    /// bike's records; no general settings, upgrades or cut-off.
    /// </summary>
    public void SetupConfigs()
    {
        if (!bikeController.IsAlive()) return;
        string name = bikeController.VehicleName;
        BikeData? document = string.IsNullOrEmpty(name)
            ? null
            : FieldJson.FromJson(ReadRemote(name).StringValue, typeof(BikeData)) as BikeData;
        BikeTuningSetup.SetupFromDocument(bikeController, document, bikeConfig, engineConfig, steerConfig, gearboxConfig);
    }

    /// <summary>Any collision or lasting contact of the bike throws the rider at once.</summary>
    public void CollisionHandler(VehicleController vehicle, Collision collision) => SetRugdoll(true);

    /// <summary>The bike's crash: throws the rider once until the ragdoll is switched off.</summary>
    public void DispatchLoss()
    {
        if (_isCrashed || !bikeController.IsAlive() || !bikeController.IsCrash) return;
        _isCrashed = true;
        SetRugdoll(true);
    }

    /// <summary>Never called: a race-ending event for the opponent's crash is not part of its behaviour.</summary>
    public void BikeLayLoseGame()
    {
    }

    /// <summary>Switches the rider's ragdoll with the view's rotation and no extra throw speed.</summary>
    public void SetRugdoll(bool isActive)
    {
        if (!_ragdoll.IsAlive()) return;
        _ragdoll.SetRagdoll(isActive, Transform.Rotation, 0f);
        if (isActive) return;
        _isCrashed = false;
        OnPlayerCrashed?.Invoke(false);
        if (_crashCameraView.IsAlive()) _crashCameraView.Reset();
    }

    public void SetupCameras()
    {
        _playerCamera = Camera.Main;
        GameObject? crash = GameObject.FindWithTag(TagConst.CRASH_CAMERA);
        _crashCamera = crash?.GetComponent<Camera>();
        _crashCameraView = crash?.GetComponent<CrashCameraView>();
    }

    /// <summary>Crash camera on and main camera off, or the reverse.</summary>
    public void SetCrashCamera(bool isActive)
    {
        if (_crashCamera.IsAlive()) _crashCamera.Enabled = isActive;
        if (_playerCamera.IsAlive()) _playerCamera.Enabled = !isActive;
    }

    public void SetupRagdoll(Ragdoll? ragdoll) => _ragdoll = ragdoll;

    public void SetupCustomRaceAIController(CustomRaceAIController? driver) => customRaceAIController = driver;

    public void SetupCurrentRoadView(RoadSegmentView segment) => currentRoadSegmentView = segment;

    public void MuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Mute();
    }

    public void UnmuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Unmute();
    }

    /// <summary>Top speed: the engine within <see cref="MaxSpeedRpmMargin"/> of its maximum rpm, in any gear.</summary>
    public void CustomUpdate(float deltaTime)
    {
        if (!bikeController.IsAlive()) return;
        IsMaxSpeed = bikeController.EngineRPM >= bikeController.MaxRPM - MaxSpeedRpmMargin;
    }

    public void CustomLateUpdate() => ClampRotation();

    /// <summary>Clamps the view's yaw (0..360 form) to <see cref="clampRotation"/>; the rigid body is left alone.</summary>
    public void ClampRotation()
    {
        Quaternion rotation = Transform.Rotation;
        Quaternion clamped = PlayerControllerView.Clamp(rotation, clampRotation);
        // An unchanged yaw is not written back, so the body is not moved for nothing.
        if (clamped != rotation) Transform.Rotation = clamped;
    }

    /// <summary>A traffic car left the trigger at top speed: notes it when the gap is within the race's rule.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!IsMaxSpeed || !other.IsAlive() || !other.CompareTag(TagConst.TRAFFIC_AI)) return;
        // Each of the bike's colliders leaves the car; the first exit notes it.
        if (_tryAddScoreModel.Car == other.GameObject) return;
        if (GameSettingsModel?.OneCarScoreModel is not { } rule) return;
        Bounds bounds = other.Bounds;
        float distance = OvertakeGap.Distance(Transform.Position.Z, bounds.Center.Z, bounds.Extents.Z);
        if (distance > rule.sqrDistanceToCar) return;
        _tryAddScoreModel.Car = other.GameObject;
        _tryAddScoreModel.Distance = distance;
        CloseOvertake?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private static RemoteValue ReadRemote(string key) =>
        RemoteConfigController.appController.IsAlive()
            ? RemoteConfigController.appController.GetValue(key)
            : PlatformServices.RemoteConfig.GetValue(key);
}
