using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Vehicles;

/// <summary>
/// The vehicle body: a rigid body on kit wheels. It measures speed, the angle of travel and ground contact at the
/// start of each physics step and forwards the body's collisions. Cars and bikes derive from it.
/// </summary>
public class VehicleController : Component
{
    /// <summary>Below this speed the angle of travel reads 0.</summary>
    private const float AngleSpeedThreshold = 0.05f;

    private MeshRenderer[] _renderers = [];
    private Transform? _com;

    /// <summary>The wheels in order; found among the children at creation when not set. On a bike [0] front, [1] rear.</summary>
    public Wheel[] Wheels { get; set; } = [];

    /// <summary>Marks the centre of mass; its local position is written to the rigid body.</summary>
    public Transform? COM
    {
        get => _com;
        set
        {
            _com = value;
            ApplyCenterOfMass();
        }
    }

    public Rigidbody RB { get; private set; } = null!;

    /// <summary>The driver; the object's own input component when not set.</summary>
    public ICarControl? CarControl { get; set; }

    public string VehicleName { get; set; } = "";

    /// <summary>Driven on this machine (every vehicle of the game).</summary>
    public bool IsLocalVehicle { get; set; } = true;

    /// <summary>Any wheel on the ground.</summary>
    public bool VehicleIsGrounded { get; private set; }

    /// <summary>Speed in units per second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Speed per hour in the kit's measurement (km/h or mph).</summary>
    public float SpeedInHour => VehicleKitSettings.PerHour(CurrentSpeed);

    /// <summary>Signed degrees from heading to velocity about the vehicle's up axis, positive to the right.</summary>
    public float VelocityAngle { get; private set; }

    public float PrevVelocityAngle { get; private set; }

    /// <summary>0 below speed 1, else 1 moving forward (|angle| &lt; 90), -1 backward.</summary>
    public int VehicleDirection => CurrentSpeed < 1f ? 0 : MathF.Abs(VelocityAngle) < 90f ? 1 : -1;

    /// <summary>Radius around the object used for visibility when it has no renderers.</summary>
    public float VisibilityRadius { get; set; } = 3f;

    /// <summary>Seen by an active camera.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            MeshRenderer[] renderers = _renderers;
            if (renderers.Length > 0)
            {
                for (int i = 0; i < renderers.Length; i++)
                    if (renderers[i] is { IsDestroyed: false } r && r.IsActiveAndEnabled && r.IsVisible) return true;
                return false;
            }
            IReadOnlyList<Camera> cameras = Camera.AllCameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].IsActiveAndEnabled && cameras[i].CanSee(Transform.Position, VisibilityRadius)) return true;
            return false;
        }
    }

    /// <summary>Every collision start, unfiltered.</summary>
    public event Action<VehicleController, Collision>? CollisionAction;

    /// <summary>Every physics step of a lasting contact, unfiltered.</summary>
    public event Action<VehicleController, Collision>? CollisionStayAction;

    /// <summary>Creation: the rigid body, wheels, renderers and centre of mass.</summary>
    protected override void Awake()
    {
        RB = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        RB.CanSleep = false;
        if (Wheels.Length == 0) Wheels = GetComponentsInChildren<Wheel>();
        _renderers = GetComponentsInChildren<MeshRenderer>();
        CarControl ??= GetComponent<ICarControl>();
        ApplyCenterOfMass();
    }

    /// <summary>Finds the wheels and renderers again (after wheels were added or removed).</summary>
    public void RefreshParts()
    {
        Wheels = GetComponentsInChildren<Wheel>();
        _renderers = GetComponentsInChildren<MeshRenderer>();
    }

    /// <summary>Physics step: measures the motion the last simulation left.</summary>
    protected override void FixedUpdate() => Measure();

    internal void Measure()
    {
        Rigidbody rb = RB;
        Vector3 velocity = rb.Velocity;
        CurrentSpeed = velocity.Length();
        PrevVelocityAngle = VelocityAngle;
        Vector3 local = Transform.InverseTransformDirection(velocity);
        float planar = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        VelocityAngle = planar < AngleSpeedThreshold ? 0f : MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;

        bool grounded = false;
        Wheel[] wheels = Wheels;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].IsActiveAndEnabled && wheels[i].IsGrounded) { grounded = true; break; }
        VehicleIsGrounded = grounded;
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionAction?.Invoke(this, collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStayAction?.Invoke(this, collision);

    /// <summary>Zero velocities, wheels stopped, centre of mass back on its marker.</summary>
    public virtual void ResetVehicle()
    {
        if (RB is null) return;
        if (!RB.IsKinematic)
        {
            RB.Velocity = Vector3.Zero;
            RB.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].ResetWheel();
        ApplyCenterOfMass();
        CurrentSpeed = 0f;
        VelocityAngle = PrevVelocityAngle = 0f;
    }

    /// <summary>Upright (heading kept), at rest, where it stands.</summary>
    public virtual void RestoreVehicle()
    {
        float yaw = Mathx.ToEuler(Transform.Rotation).Y;
        Quaternion upright = Mathx.Euler(0f, yaw, 0f);
        Transform.Rotation = upright;
        if (RB is not null) RB.Rotation = upright;
        ResetVehicle();
    }

    private void ApplyCenterOfMass()
    {
        if (_com is null || RB is null) return;
        RB.CenterOfMass = _com.Parent == Transform ? _com.LocalPosition : Transform.InverseTransformPoint(_com.Position);
    }
}
