using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The view of an AI opponent's race bike: tunes it from its remote document, throws the rider at any collision or
/// at the bike's crash, notes close overtakes and keeps the heading inside a yaw range.
/// </summary>
public class OpponentControllerView : RaceBikeView
{
    /// <summary>Lowest rpm below <c>MaxRPM</c> that counts as top speed, in any gear.</summary>
    public const float MaxSpeedRpmMargin = 750f;

    public CustomRaceAIController? customRaceAIController;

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

    public CustomRaceAIController? CustomRaceAIController => customRaceAIController;

    /// <summary>Reads the remote flag, tunes the bike and hooks the bike's and the road's events.</summary>
    public virtual void LoadView()
    {
        IsContinueEndlessEnabled = ReadRemote(GameConstants.IsContinueEndlessEnabled).BooleanValue;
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
        if (IsCrashed || !bikeController.IsAlive() || !bikeController.IsCrash) return;
        IsCrashed = true;
        SetRugdoll(true);
    }

    /// <summary>Never called: a race-ending event for the opponent's crash is not part of its behaviour.</summary>
    public void BikeLayLoseGame()
    {
    }

    /// <summary>Switches the rider's ragdoll with the view's rotation and no extra throw speed.</summary>
    public void SetRugdoll(bool isActive) => SwitchRagdoll(isActive, 0f);

    private protected override void NotifyCrashed(bool crashed) => OnPlayerCrashed?.Invoke(crashed);

    /// <summary>The scene's main camera and the camera on the active object tagged "CrashCamera".</summary>
    public void SetupCameras() => SetupCameras(GameObject.FindWithTag(TagConst.CRASH_CAMERA));

    public void SetupCustomRaceAIController(CustomRaceAIController? driver) => customRaceAIController = driver;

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
        Quaternion clamped = Clamp(rotation, clampRotation);
        // An unchanged yaw is not written back, so the body is not moved for nothing.
        if (clamped != rotation) Transform.Rotation = clamped;
    }

    /// <summary>A traffic car left the trigger at top speed: notes it when the gap is within the race's rule.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (!IsMaxSpeed || !other.IsAlive() || !other.CompareTag(TagConst.TRAFFIC_AI)) return;
        // Each of the bike's colliders leaves the car; the first exit notes it.
        if (TryAddScoreModel.Car == other.GameObject) return;
        if (NoteCloseOvertake(other, GameSettingsModel?.OneCarScoreModel)) CloseOvertake?.Invoke(this);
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
