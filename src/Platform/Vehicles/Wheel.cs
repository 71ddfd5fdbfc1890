using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Physics;

namespace Throttlevale.Vehicles;

/// <summary>
/// A ray-cast wheel. Its object marks the top of the suspension; a ray goes down the vehicle's up axis for the
/// suspension travel plus the radius. A spring and damper carry the load at the contact, and the tyre passes the
/// force needed to roll without slip, up to its grip (friction × load); beyond that it slides.
/// Slip readings are the share of the grip the tyre asks for: 1 is the grip limit, above 1 it slips.
/// </summary>
public class Wheel : Component
{
    private RaycastHit _hit;
    private Rigidbody? _body;
    private Vector3 _restLocalPosition;
    private float _motorTorque, _brakeTorque, _steerAngle;
    private float _angularVelocity; // rad/s, positive rolling forward
    private float _compression, _springForce;
    private float _forwardSlip, _sidewaysSlip;
    private float _spinAngle;
    private bool _grounded;
    private Vector3 _position;

    private const float SlipSpeedFloor = 1f;

    internal int SystemSlot = -1;

    // Roles

    /// <summary>Takes motor torque.</summary>
    public bool DriveWheel { get; set; }

    /// <summary>Takes the steering angle.</summary>
    public bool IsSteeringWheel { get; set; }

    /// <summary>Takes the full brake under the hand brake.</summary>
    public bool HandBrakeWheel { get; set; }

    /// <summary>Share of the steering angle this wheel turns by (negative steers the other way).</summary>
    public float SteerPercent { get; set; } = 1f;

    // Tuning

    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel in units.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate, newtons per unit of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, newtons per unit per second of compression speed.</summary>
    public float Damper { get; set; } = 3500f;

    /// <summary>Spin inertia of wheel and drive line, kg·m².</summary>
    public float Inertia { get; set; } = 1.2f;

    public float ForwardFriction { get; set; } = 1.1f;
    public float SidewaysFriction { get; set; } = 1.2f;

    /// <summary>Share of the grip that remains while sliding.</summary>
    public float SlidingGrip { get; set; } = 0.8f;

    /// <summary>Rolling resistance: a brake torque of this × load × radius.</summary>
    public float RollingResistance { get; set; } = 0.01f;

    /// <summary>Share of the side slip removed per step (below 1 keeps several wheels from over-correcting).</summary>
    public float SideStiffness { get; set; } = 0.7f;

    public float MaxBrakeTorque { get; set; } = 1500f;

    /// <summary>Slip ratio at which the tyre gives its full grip (for the slip reading while sliding).</summary>
    public float PeakSlip { get; set; } = 0.1f;

    /// <summary>Layers the suspension ray hits.</summary>
    public int RaycastMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Tyre solves per physics step (more keep a light wheel stable under large torques).</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>Optional model placed at <see cref="Position"/>, turned by the steer angle and the spin.</summary>
    public Transform? Visual { get; set; }

    // State

    /// <summary>Signed wheel speed in revolutions per minute.</summary>
    public float RPM => _angularVelocity * (60f / (2f * MathF.PI));

    /// <summary>Spin in radians per second.</summary>
    public float AngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    public bool IsGrounded => _grounded;

    /// <summary>The ground contact of the last step (point, normal, collider); default while airborne.</summary>
    public RaycastHit Hit => _hit;

    /// <summary>Forward slip as a share of the grip: 1 is the limit.</summary>
    public float ForwardSlipNormalized => _forwardSlip;

    /// <summary>Side slip as a share of the grip: 1 is the limit.</summary>
    public float SidewaysSlipNormalized => _sidewaysSlip;

    /// <summary>Wheel centre in the world, moving with the suspension.</summary>
    public Vector3 Position => _position;

    /// <summary>Compression of the suspension, 0 (extended) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => _compression;

    /// <summary>Load carried in the last step, newtons.</summary>
    public float SuspensionForce => _springForce;

    public float MotorTorque => _motorTorque;
    public float BrakeTorque => _brakeTorque;

    /// <summary>Steer angle in degrees (after <see cref="SteerPercent"/>), positive to the right.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Damage is not modelled: always false unless a subclass sets it.</summary>
    public bool IsDead { get; protected set; }

    /// <summary>Local position of the wheel object when it was created.</summary>
    public Vector3 RestLocalPosition => _restLocalPosition;

    public Rigidbody? AttachedBody => _body;

    // Operations

    /// <summary>Motor torque in newton-metres; only drive wheels take it.</summary>
    public void SetMotorTorque(float torque) => _motorTorque = DriveWheel ? torque : 0f;

    /// <summary>Brakes by this share of <see cref="MaxBrakeTorque"/>.</summary>
    public void SetBrakeTorque(float fraction) => _brakeTorque = MathF.Max(0f, fraction) * MaxBrakeTorque;

    /// <summary>Full brake on hand-brake wheels, none on the others.</summary>
    public void SetHandBrake(bool on) => _brakeTorque = on && HandBrakeWheel ? MaxBrakeTorque : 0f;

    /// <summary>Steer angle in degrees, scaled by <see cref="SteerPercent"/>.</summary>
    public void SetSteerAngle(float degrees) => _steerAngle = degrees * SteerPercent;

    /// <summary>Stops the spin and clears torques and slip.</summary>
    public void ResetWheel()
    {
        _angularVelocity = 0f;
        _motorTorque = _brakeTorque = 0f;
        _forwardSlip = _sidewaysSlip = 0f;
    }

    protected override void Awake()
    {
        _restLocalPosition = Transform.LocalPosition;
        _body = GetComponentInParent<Rigidbody>();
        _position = Transform.Position;
    }

    protected override void OnEnable() => WheelSystem.Add(this);

    protected override void OnDisable()
    {
        WheelSystem.Remove(this);
        _grounded = false;
        _hit = default;
    }

    protected override void OnDestroy() => WheelSystem.Remove(this);

    protected override void LateUpdate()
    {
        if (Visual is null) return;
        _spinAngle = (_spinAngle + RPM * 6f * Time.DeltaTime) % 360f;
        Transform frame = _body?.Transform ?? Transform;
        Visual.SetPositionAndRotation(_position,
            frame.Rotation * Mathx.Euler(0f, _steerAngle, 0f) * Mathx.Euler(_spinAngle, 0f, 0f));
    }

    /// <summary>One physics step: suspension, tyre forces, spin.</summary>
    internal virtual void Step(float dt)
    {
        Rigidbody? rb = _body;
        if (rb is null || rb.IsDestroyed)
        {
            _body = rb = GetComponentInParent<Rigidbody>();
            if (rb is null) return;
        }
        Transform frame = rb.Transform;
        Vector3 up = frame.Up;
        Vector3 origin = Transform.Position;
        float reach = SuspensionDistance + Radius;

        _grounded = !IsDead && PhysicsWorld.Raycast(origin, -up, out _hit, reach, RaycastMask, QueryTriggerInteraction.Ignore, rb);
        if (!_grounded)
        {
            _hit = default;
            _compression = 0f;
            _springForce = 0f;
            _forwardSlip = _sidewaysSlip = 0f;
            _position = origin - up * SuspensionDistance;
            SpinFree(dt);
            return;
        }

        float length = MathF.Max(0f, _hit.Distance - Radius);
        _compression = SuspensionDistance - length;
        _position = origin - up * length;

        Vector3 contact = _hit.Point;
        Vector3 normal = _hit.Normal;
        Vector3 velocity = rb.GetPointVelocity(contact);
        if (_hit.Rigidbody is { } ground && ground != rb) velocity -= ground.GetPointVelocity(contact);

        // Suspension: spring on the compression, damper on the speed along the axis.
        float axisSpeed = Vector3.Dot(velocity, up);
        float load = MathF.Max(0f, Spring * _compression - Damper * axisSpeed);
        _springForce = load;

        // Tyre frame in the contact plane.
        Quaternion steer = Quaternion.CreateFromAxisAngle(up, _steerAngle * Mathx.Deg2Rad);
        Vector3 forward = Mathx.NormalizedOrZero(Mathx.ProjectOnPlane(Vector3.Transform(frame.Forward, steer), normal));
        if (forward == Vector3.Zero) forward = frame.Forward;
        Vector3 right = Vector3.Cross(normal, forward);

        float vForward = Vector3.Dot(velocity, forward);
        float vSide = Vector3.Dot(velocity, right);

        // Mass the wheel carries; the tyre moves that much when it pushes.
        float gravity = MathF.Max(1f, PhysicsWorld.Gravity.Length());
        float carried = MathF.Max(1f, load / gravity);
        float r = Radius;
        float inertia = MathF.Max(0.01f, Inertia);

        float forwardLimit = ForwardFriction * load;
        float sideLimit = SidewaysFriction * load;
        float rolling = RollingResistance * load * r;

        int n = Math.Max(1, Substeps);
        float h = dt / n;
        float impulseForward = 0f;
        float ratio = 0f;
        for (int i = 0; i < n; i++)
        {
            _angularVelocity += _motorTorque / inertia * h;
            _angularVelocity = Mathx.MoveTowards(_angularVelocity, 0f, (_brakeTorque + rolling) / inertia * h);

            // Force that makes the tyre roll at ground speed, shared between the wheel's spin and the carried mass.
            float slipSpeed = _angularVelocity * r - vForward;
            float needed = slipSpeed / (h * (r * r / inertia + 1f / carried));
            ratio = forwardLimit > 0f ? MathF.Abs(needed) / forwardLimit : (needed != 0f ? float.PositiveInfinity : 0f);
            float force = ratio <= 1f ? needed : MathF.Sign(needed) * forwardLimit * Slide(ratio);
            _angularVelocity -= force * r / inertia * h;
            vForward += force / carried * h;
            impulseForward += force * h;
        }
        // Within the grip: the share asked for. Sliding: 1 plus the slip left over, in units of the peak slip.
        float residual = MathF.Abs(_angularVelocity * r - vForward) / MathF.Max(MathF.Abs(vForward), SlipSpeedFloor);
        _forwardSlip = ratio <= 1f ? ratio : MathF.Min(100f, 1f + residual / PeakSlip);

        // Side: take out the slip in one step (softened), up to the grip. The push also turns the body, so the mass it
        // moves is less than the carried mass; without that the wheels together over-correct the yaw every step.
        Vector3 arm = Vector3.Cross(_position - rb.WorldCenterOfMass, right);
        float turn = MathF.Max(0f, Vector3.Dot(arm, rb.ApplyInverseInertia(arm)));
        float sideMass = 1f / (1f / carried + turn);
        float sideNeeded = -vSide * sideMass / dt * SideStiffness;
        float sideRatio = sideLimit > 0f ? MathF.Abs(sideNeeded) / sideLimit : 0f;
        _sidewaysSlip = float.IsFinite(sideRatio) ? sideRatio : 100f;
        float sideForce = sideRatio <= 1f ? sideNeeded : MathF.Sign(sideNeeded) * sideLimit * Slide(sideRatio);

        float forwardForce = impulseForward / dt;
        // Friction circle: both together cannot pass the larger grip.
        float limit = MathF.Max(forwardLimit, sideLimit);
        float total = MathF.Sqrt(forwardForce * forwardForce + sideForce * sideForce);
        if (total > limit && total > 0f)
        {
            float k = limit / total;
            forwardForce *= k;
            sideForce *= k;
        }

        rb.AddForceAtPosition(up * load, contact);
        rb.AddForceAtPosition(forward * forwardForce + right * sideForce, _position);
        if (_hit.Rigidbody is { IsKinematic: false } other && other != rb)
            other.AddForceAtPosition(-(up * load + forward * forwardForce + right * sideForce), contact);
    }

    private float Slide(float ratio) => 1f - (1f - SlidingGrip) * Mathx.Clamp01(ratio - 1f);

    private void SpinFree(float dt)
    {
        float inertia = MathF.Max(0.01f, Inertia);
        _angularVelocity += _motorTorque / inertia * dt;
        _angularVelocity = Mathx.MoveTowards(_angularVelocity, 0f, (_brakeTorque + 1f) / inertia * dt);
    }
}
