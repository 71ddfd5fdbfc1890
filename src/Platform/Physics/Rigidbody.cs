using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Throttlevale.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Throttlevale.Physics;

/// <summary>
/// Makes its object a simulated body; colliders on it and on its children (down to the next rigidbody) are its shapes.
/// Positions and rotations are those of the object's transform; velocities are in the world frame, the linear one
/// that of the centre of mass, the angular one in radians per second about the centre of mass.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3? _inertia;
    private Vector3? _centerOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _canSleep = true;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;

    internal JBody? Body;
    internal readonly List<PhysicsCollider> Colliders = new(2);
    internal Vector3 AppliedCom;            // centre of mass in the body frame, as the shapes are placed now
    internal bool MassDirty = true;
    internal int SyncedVersion;
    internal int Slot = -1;
    internal int Depth;
    internal float DampingStep = -1f;

    // Accumulated over the step: world force and torque, and mass-independent accelerations.
    internal Vector3 Force, Torque, Acceleration, AngularAcceleration;
    internal bool HasMove, HasMoveRotation;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 VelocityBeforeStep, AngularVelocityBeforeStep; // for the speed of an impact

    // Mass properties

    /// <summary>Mass in kilograms (default 1); inertia follows it unless set.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            MassDirty = true;
        }
    }

    /// <summary>Principal moments in the body frame; computed from the colliders until set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_inertia is { } set) return set;
            PhysicsWorld.EnsureMass(this);
            return Body is null ? new Vector3(_mass) : AutoInertiaDiagonal;
        }
        set
        {
            _inertia = Vector3.Max(value, new Vector3(1e-7f));
            MassDirty = true;
        }
    }

    internal Vector3 AutoInertiaDiagonal;

    public void ResetInertiaTensor()
    {
        _inertia = null;
        MassDirty = true;
    }

    internal Vector3? ExplicitInertia => _inertia;

    /// <summary>
    /// Centre of mass in the object's local frame (unscaled). Setting it moves the shapes, not the object: it can be
    /// written every step without a jolt. Until set it is the volume centre of the solid colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMass is { } set) return set;
            PhysicsWorld.EnsureMass(this);
            return AppliedCom;
        }
        set
        {
            _centerOfMass = value;
            if (Body is not null) PhysicsWorld.ApplyCenterOfMass(this, value);
        }
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        MassDirty = true;
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is null) return Transform.TransformPoint(_centerOfMass ?? Vector3.Zero);
            PhysicsWorld.EnsureMass(this);
            return Body.Position;
        }
    }

    // Motion

    /// <summary>World velocity of the centre of mass, in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _pendingVelocity : Body.Velocity;
        set
        {
            if (Body is null) _pendingVelocity = value;
            else if (!_isKinematic) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second (capped by <see cref="MaxAngularVelocity"/>).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _pendingAngularVelocity : Body.AngularVelocity;
        set
        {
            value = ClampAngular(value);
            if (Body is null) _pendingAngularVelocity = value;
            else if (!_isKinematic) Body.AngularVelocity = value;
        }
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = _maxAngularVelocity;
        if (float.IsPositiveInfinity(max)) return w;
        float l2 = w.LengthSquared();
        return l2 > max * max ? w * (max / MathF.Sqrt(l2)) : w;
    }

    /// <summary>Position of the object; setting it teleports the body, keeping its velocity.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            Quaternion q = Body.Orientation;
            return (Vector3)Body.Position - Vector3.Transform(AppliedCom, q);
        }
        set
        {
            if (Body is null)
            {
                Transform.Position = value;
                return;
            }
            PhysicsWorld.Teleport(this, value, Body.Orientation);
        }
    }

    /// <summary>Rotation of the object; setting it teleports the body, keeping its velocity.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation;
        set
        {
            value = Quaternion.Normalize(value);
            if (Body is null)
            {
                Transform.Rotation = value;
                return;
            }
            PhysicsWorld.Teleport(this, Position, value);
        }
    }

    /// <summary>Moves the object to this position over the next physics step: a kinematic body pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMove = true;
        MoveTarget = position;
    }

    /// <summary>Turns the object to this rotation over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return _pendingVelocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    // Forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: Body.Velocity += force / _mass; break;
            default: Body.Velocity += force; break;
        }
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    /// <summary>A force given in the object's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: Body.AngularVelocity = ClampAngular(Body.AngularVelocity + ApplyInverseInertia(torque)); break;
            default: Body.AngularVelocity = ClampAngular(Body.AngularVelocity + torque); break;
        }
        if (!Body.IsActive) Body.SetActivationState(true);
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        // Accelerations and velocity changes at a point act as forces and impulses of the body's mass.
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        PhysicsWorld.EnsureMass(this);
        Vector3 torque = Vector3.Cross(position - (Vector3)Body.Position, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>World torque times the world inverse inertia (the change of angular velocity an impulse of it gives).</summary>
    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body is null) return Vector3.Zero;
        PhysicsWorld.EnsureMass(this);
        Quaternion q = Body.Orientation;
        JVector local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        JSymmetricMatrix inv = Body.InverseInertia;
        JVector turned = JVector.Transform(local, inv);
        return Vector3.Transform(turned, q);
    }

    // Settings

    /// <summary>Moved only by code (<see cref="MovePosition"/> or its transform); pushes dynamic bodies, is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) PhysicsWorld.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Contacts, joints and torques do not turn the body; a written angular velocity still does.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            MassDirty = true;
            if (Body is not null) PhysicsWorld.EnsureMass(this);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); DampingStep = -1f; }
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); DampingStep = -1f; }
    }

    /// <summary>Cap on the angular speed in radians per second (default 7); <see cref="float.PositiveInfinity"/> for none.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? 7f : MathF.Max(0f, value);
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is not null) Body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (turn off for vehicles).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body is not null) PhysicsWorld.ApplySleep(this);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    // Lifecycle

    protected override void OnEnable() => PhysicsWorld.Register(this);
    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Takes over the velocities stored while the body did not exist.</summary>
    internal void ApplyPending()
    {
        if (Body is null || _isKinematic) return;
        Body.Velocity = _pendingVelocity;
        Body.AngularVelocity = _pendingAngularVelocity;
    }

    internal void StorePending()
    {
        if (Body is null) return;
        _pendingVelocity = Body.Velocity;
        _pendingAngularVelocity = Body.AngularVelocity;
    }

    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
