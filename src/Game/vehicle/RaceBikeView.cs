using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// What the player's and the opponents' race bike views share: the bike and its tuning assets, the rider's ragdoll,
/// the race and crash cameras, the engine sound, the current road segment, the yaw range and the close-overtake report.
/// </summary>
public abstract class RaceBikeView : BaseView
{
    public BikeConfigAsset? bikeConfig;
    public EngineConfigAsset? engineConfig;
    public SteerConfigAsset? steerConfig;
    public GearboxConfigAsset? gearboxConfig;
    public GameObject? bikeBody;
    public GameObject? riderLeftHand;
    public GameObject? riderRightHand;
    public BikeController? bikeController;

    /// <summary>Yaw range in degrees: x lower, y upper bound.</summary>
    public Vector2 clampRotation = new(-130f, 130f);

    public VehicleSound? carSfx;
    public RoadSegmentView? currentRoadSegmentView;

    private Ragdoll? _ragdoll;
    private Camera? _playerCamera;
    private Camera? _crashCamera;
    private CrashCameraView? _crashCameraView;

    // One report, reused for every close overtake.
    private readonly TryAddScoreModel _tryAddScoreModel = new();

    public GameObject? BikeBody => bikeBody;
    public GameObject? RiderLeftHand => riderLeftHand;
    public GameObject? RiderRightHand => riderRightHand;
    public BikeController? BikeController => bikeController;
    public RoadSegmentView? CurrentRoadSegmentView => currentRoadSegmentView;
    public Ragdoll? Ragdoll => _ragdoll;
    public Camera? PlayerCamera => _playerCamera;
    public Camera? CrashCamera => _crashCamera;
    public CrashCameraView? CrashCameraView => _crashCameraView;

    /// <summary>A crash was taken and the ragdoll is still active.</summary>
    public bool IsCrashed { get; private protected set; }

    public bool IsContinueEndlessEnabled { get; private protected set; }

    /// <summary>The last close overtake: the car and the gap to it.</summary>
    public TryAddScoreModel TryAddScoreModel => _tryAddScoreModel;

    /// <summary>Raises the view's own crash notice.</summary>
    private protected abstract void NotifyCrashed(bool crashed);

    /// <summary>Switches the rider's ragdoll; switching it off also ends the crash state and resets the crash camera.</summary>
    private protected void SwitchRagdoll(bool isActive, float velMagnitude)
    {
        if (!_ragdoll.IsAlive()) return;
        _ragdoll.SetRagdoll(isActive, Transform.Rotation, velMagnitude);
        if (isActive) return;
        IsCrashed = false;
        NotifyCrashed(false);
        if (_crashCameraView.IsAlive()) _crashCameraView.Reset();
    }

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

    /// <summary>The crash camera on and the race camera off, or the reverse.</summary>
    public void SetCrashCamera(bool isActive)
    {
        if (_crashCamera.IsAlive()) _crashCamera.Enabled = isActive;
        if (_playerCamera.IsAlive()) _playerCamera.Enabled = !isActive;
    }

    public void SetupRagdoll(Ragdoll? ragdoll) => _ragdoll = ragdoll;

    public void SetupCurrentRoadView(RoadSegmentView segment) => currentRoadSegmentView = segment;

    public void MuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Mute();
    }

    public void UnmuteVehicle()
    {
        if (carSfx.IsAlive()) carSfx.Unmute();
    }

    /// <summary>
    /// Notes a traffic car that left the trigger in <see cref="TryAddScoreModel"/> when the gap to it is within the
    /// race's rule; false without a rule or beyond it.
    /// </summary>
    private protected bool NoteCloseOvertake(Collider other, OneCarScoreModel? rule)
    {
        if (rule is null) return false;
        Bounds bounds = other.Bounds;
        float distance = OvertakeGap.Distance(Transform.Position.Z, bounds.Center.Z, bounds.Extents.Z);
        if (distance > rule.sqrDistanceToCar) return false;
        _tryAddScoreModel.Car = other.GameObject;
        _tryAddScoreModel.Distance = distance;
        return true;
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
}
