using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Throttlevale.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Throttlevale.Physics;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when null). The joint
/// takes the pose the two bodies have when it is made as its rest pose; it is made once both bodies exist and made
/// again after a body or a setting changes. Joints are solved only while one of the bodies is dynamic.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private JBody? _bodyA, _bodyB;
    private bool _dirty = true;

    /// <summary>The other body; null joins this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; _dirty = true; }
    }

    /// <summary>The pivot, in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; _dirty = true; }
    }

    /// <summary>The main axis (twist axis, hinge axis), in this object's local frame.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; _dirty = true; }
    }

    /// <summary>The joint breaks when the force holding the pivot exceeds this (newtons).</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>The joint breaks when the torque of its limits exceeds this (newton metres).</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; private set; }

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<Joint, float>? Broken;

    /// <summary>Whether the Jitter constraints exist now.</summary>
    public bool IsActive => _bodyA is not null;

    protected void MarkDirty() => _dirty = true;

    protected override void OnEnable() => PhysicsWorld.Register(this);
    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>Makes the constraints when both bodies exist and something changed; drops stale ones.</summary>
    internal void Refresh(World world)
    {
        if (IsBroken) return;
        Rigidbody? own = GetComponent<Rigidbody>();
        JBody? a = own?.Body;
        JBody? b = _connected is null ? world.NullBody : _connected.Body;
        bool valid = _bodyA is not null && _bodyA == a && _bodyB == b && ConstraintsValid();
        if (valid && !_dirty) return;
        Destroy(world);
        _dirty = false;
        if (a is null || b is null || a == b) return;
        Vector3 anchor = Transform.TransformPoint(_anchor);
        Vector3 axis = Mathx.NormalizedOrZero(Transform.TransformDirection(_axis));
        if (axis == Vector3.Zero) axis = Vector3.UnitX;
        Create(world, a, b, anchor, axis);
        _bodyA = a;
        _bodyB = b;
    }

    internal void Destroy(World world)
    {
        if (_bodyA is not null && !world.IsDisposed) Remove(world);
        _bodyA = _bodyB = null;
    }

    /// <summary>True when it broke this step (and was removed).</summary>
    internal bool CheckBreak(World world, float substep)
    {
        if (_bodyA is null || IsBroken) return false;
        if (float.IsPositiveInfinity(BreakForce) && float.IsPositiveInfinity(BreakTorque)) return false;
        float force = LinearImpulse() / substep, torque = AngularImpulse() / substep;
        if (force <= BreakForce && torque <= BreakTorque) return false;
        IsBroken = true;
        Destroy(world);
        try { Broken?.Invoke(this, MathF.Max(force, torque)); }
        catch (Exception e) { Log.Exception(e, "joint break listener"); }
        return true;
    }

    private protected abstract void Create(World world, JBody a, JBody b, Vector3 anchor, Vector3 axis);
    private protected abstract void Remove(World world);
    private protected abstract bool ConstraintsValid();
    private protected abstract float LinearImpulse();
    private protected abstract float AngularImpulse();

    internal static AngularLimit Degrees(float min, float max) => AngularLimit.FromDegree(min, max);
}

/// <summary>
/// A ball joint with a swing cone about <see cref="Joint.Axis"/> and a twist range about it (a ragdoll limb).
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private float _swingLimit = 180f;
    private float _twistMin = -180f, _twistMax = 180f;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;

    /// <summary>Largest angle in degrees between the two bodies' axes; 180 or more leaves the swing free.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set { _swingLimit = Math.Clamp(value, 0.01f, 180f); MarkDirty(); }
    }

    /// <summary>Twist range about the axis in degrees, relative to the rest pose; -180..180 leaves it free.</summary>
    public void SetTwistLimits(float min, float max)
    {
        _twistMin = Math.Clamp(MathF.Min(min, max), -180f, 180f);
        _twistMax = Math.Clamp(MathF.Max(min, max), -180f, 180f);
        MarkDirty();
    }

    public float TwistMin => _twistMin;
    public float TwistMax => _twistMax;

    private protected override void Create(World world, JBody a, JBody b, Vector3 anchor, Vector3 axis)
    {
        _socket = world.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(anchor);
        if (_swingLimit < 180f)
        {
            _cone = world.CreateConstraint<ConeLimit>(a, b);
            _cone.Initialize(axis, Degrees(0f, _swingLimit));
        }
        if (_twistMin > -180f || _twistMax < 180f)
        {
            _twist = world.CreateConstraint<TwistAngle>(a, b);
            _twist.Initialize(axis, axis, Degrees(_twistMin, _twistMax));
        }
    }

    private protected override void Remove(World world)
    {
        if (_socket is { IsValid: true }) world.Remove(_socket);
        if (_cone is { IsValid: true }) world.Remove(_cone);
        if (_twist is { IsValid: true }) world.Remove(_twist);
        _socket = null;
        _cone = null;
        _twist = null;
    }

    private protected override bool ConstraintsValid() =>
        _socket is { IsValid: true } && (_cone is null || _cone.IsValid) && (_twist is null || _twist.IsValid);

    private protected override float LinearImpulse() => _socket is null ? 0f : ((Vector3)_socket.Impulse).Length();

    private protected override float AngularImpulse() =>
        MathF.Abs(_cone?.Impulse ?? 0f) + MathF.Abs(_twist?.Impulse ?? 0f);
}

/// <summary>A hinge about <see cref="Joint.Axis"/>, optionally limited (an elbow, a knee).</summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private float _min = -90f, _max = 90f;
    private JHinge? _hinge;

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; MarkDirty(); }
    }

    /// <summary>Allowed range in degrees relative to the rest pose, used when <see cref="UseLimits"/> is set.</summary>
    public void SetLimits(float min, float max)
    {
        _min = Math.Clamp(MathF.Min(min, max), -180f, 180f);
        _max = Math.Clamp(MathF.Max(min, max), -180f, 180f);
        MarkDirty();
    }

    public float MinAngle => _min;
    public float MaxAngle => _max;

    /// <summary>Current angle about the axis in degrees, relative to the rest pose.</summary>
    public float Angle => _hinge is { HingeAngle.IsValid: true } ? _hinge.HingeAngle.Angle.Degree : 0f;

    private protected override void Create(World world, JBody a, JBody b, Vector3 anchor, Vector3 axis)
    {
        AngularLimit limit = _useLimits ? Degrees(_min, _max) : AngularLimit.Full;
        _hinge = new JHinge(world, a, b, anchor, axis, limit);
    }

    private protected override void Remove(World world)
    {
        if (_hinge is not null && _hinge.BallSocket.IsValid) _hinge.Remove();
        _hinge = null;
    }

    private protected override bool ConstraintsValid() => _hinge is not null && _hinge.BallSocket.IsValid && _hinge.HingeAngle.IsValid;

    private protected override float LinearImpulse() => _hinge is null ? 0f : ((Vector3)_hinge.BallSocket.Impulse).Length();

    private protected override float AngularImpulse() => _hinge is null ? 0f : ((Vector3)_hinge.HingeAngle.Impulse).Length();
}
