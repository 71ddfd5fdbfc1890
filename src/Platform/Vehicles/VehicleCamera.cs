using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Vehicles;

/// <summary>A camera view of the vehicle: where the camera sits and looks, in the vehicle's frame.</summary>
public sealed class CameraPreset
{
    public string Name { get; set; } = "";
    public bool IsFirstPerson { get; set; }

    /// <summary>Camera position relative to the vehicle (x right, y up, z forward).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Point looked at, relative to the vehicle.</summary>
    public Vector3 LookAt { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Turn with the vehicle; while off the view keeps the heading it had when rotation was last on or set.</summary>
    public bool EnableRotation { get; set; }

    /// <summary>Follow lag in seconds (0 is rigid).</summary>
    public float Damping { get; set; }

    /// <summary>Follows the vehicle's lean too (not only its heading).</summary>
    public bool FollowRoll { get; set; }

    public static CameraPreset ThirdPerson() => new()
    {
        Name = "ThirdPerson", Offset = new Vector3(0f, 2.2f, -5.5f), LookAt = new Vector3(0f, 1f, 3f),
        FieldOfView = 60f, Damping = 0.08f,
    };

    public static CameraPreset FirstPerson() => new()
    {
        Name = "FirstPerson", IsFirstPerson = true, Offset = new Vector3(0f, 1.3f, 0.1f), LookAt = new Vector3(0f, 1.1f, 10f),
        FieldOfView = 70f, FollowRoll = true,
    };
}

/// <summary>
/// Follows the target vehicle with one of its presets (third person [0], first person [1] by default).
/// </summary>
public class VehicleCameraController : Component
{
    private int _active;
    private Vector3 _velocity;
    private float _heldYaw;
    private bool _placed;

    public List<CameraPreset> Presets { get; } = [CameraPreset.ThirdPerson(), CameraPreset.FirstPerson()];

    public CameraPreset ActivePreset => Presets[_active];
    public int ActivePresetIndex => _active;

    /// <summary>The active preset is a first-person view.</summary>
    public bool IsFirstPersonView => ActivePreset.IsFirstPerson;

    public Transform? Target { get; set; }

    public Camera? Camera { get; private set; }

    public event Action<CameraPreset>? PresetChanged;

    /// <summary>First camera controller of the loaded scenes.</summary>
    public static VehicleCameraController? Find() => FindFirstObjectByType<VehicleCameraController>();

    protected override void Awake() => Camera = GetComponent<Camera>();

    public void SetTarget(Transform? target)
    {
        Target = target;
        _placed = false;
        if (target is not null) _heldYaw = Yaw(target);
    }

    public void SetPreset(int index)
    {
        if (index < 0 || index >= Presets.Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index == _active) return;
        _active = index;
        _placed = false;
        if (Target is not null) _heldYaw = Yaw(Target);
        PresetChanged?.Invoke(ActivePreset);
    }

    public void SetThirdPersonView() => SetPreset(IndexOf(firstPerson: false));
    public void SetFirstPersonView() => SetPreset(IndexOf(firstPerson: true));

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    internal void Follow(float dt)
    {
        if (Target is null || Target.IsDestroyed) return;
        CameraPreset p = ActivePreset;
        if (p.EnableRotation) _heldYaw = Yaw(Target);
        Quaternion frame = p.EnableRotation && p.FollowRoll ? Target.Rotation : Mathx.Euler(0f, _heldYaw, 0f);
        Vector3 origin = Target.Position;
        Vector3 wanted = origin + Vector3.Transform(p.Offset, frame);
        Vector3 look = origin + Vector3.Transform(p.LookAt, frame);
        Vector3 position = !_placed || p.Damping <= 0f ? wanted : Mathx.SmoothDamp(Transform.Position, wanted, ref _velocity, p.Damping, float.PositiveInfinity, dt);
        _placed = true;
        Transform.Position = position;
        Vector3 up = p.FollowRoll && p.EnableRotation ? Target.Up : Vector3.UnitY;
        Transform.Rotation = Mathx.LookRotation(look - position, up);
        if (Camera is not null) Camera.FieldOfView = p.FieldOfView;
    }

    private int IndexOf(bool firstPerson)
    {
        for (int i = 0; i < Presets.Count; i++)
            if (Presets[i].IsFirstPerson == firstPerson) return i;
        throw new InvalidOperationException(firstPerson ? "No first-person preset" : "No third-person preset");
    }

    private static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}

/// <summary>The player's seat: holds the vehicle the player drives and points the vehicle camera at it.</summary>
public class PlayerController : Component
{
    public VehicleController? Vehicle { get; private set; }

    public event Action<VehicleController?>? VehicleChanged;

    public static PlayerController? Find() => FindFirstObjectByType<PlayerController>();

    public void EnterInCar(VehicleController vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        Vehicle = vehicle;
        VehicleCameraController.Find()?.SetTarget(vehicle.Transform);
        VehicleChanged?.Invoke(vehicle);
    }

    public void ExitFromCar()
    {
        if (Vehicle is null) return;
        Vehicle = null;
        VehicleChanged?.Invoke(null);
    }
}
