using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Services;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The rider's ragdoll: animated with kinematic bodies and trigger colliders, or thrown as free bodies on their joints,
/// by an impulse on every part (impulse mode) or a throw velocity on the first body (throw mode of "crash_config").
/// </summary>
public class Ragdoll : Component
{
    /// <summary>"crash_config": impulse or throw mode and the throw settings.</summary>
    [Serializable]
    public struct CrashConfig
    {
        public bool enabled;
        public float ragdollThrowAngle;
        public float ragdollThrowVelocityMagnitude;
        public float ragdollFriction;
        public float ragdollBounce;
        public float ragdollMinRotatationPower;
        public float ragdollMaxRotatationPower;
    }

    /// <summary>Time the colliders pass through everything after a throw in throw mode.</summary>
    public const float PassThroughSeconds = 0.5f;

    public Animator? cmpAnimator;
    public Rigidbody[] rigidbodies = [];
    public PhysicsCollider[] colliders = [];
    public Transform? head;
    public Transform? hips;
    public PhysicMaterial? material;

    private CrashCameraView? _crashCameraView;
    private bool _isCrashed;
    private float _maxVelocityMagnitude = 10f;
    private float _crashPower = 150f;
    private int _doubleCrashPower;
    private int _heightCrashPower;
    private CrashConfig _crashConfig;
    private IDisposable? _solidTimer;
    private Action? _makeSolid;

    public Transform? Head => head;
    public Transform? Hips => hips;
    public bool IsCrashed => _isCrashed;
    public CrashConfig Config => _crashConfig;
    public float MaxVelocityMagnitude => _maxVelocityMagnitude;
    public float CrashPower => _crashPower;
    public int HeightCrashPower => _heightCrashPower;
    public CrashCameraView? CrashCamera => _crashCameraView;

    protected override void Awake()
    {
        // Body parts overlap at their joints and the first-person hands sit inside the rider.
        PhysicsWorld.IgnoreLayerCollision(LayerMask.Rider, LayerMask.Rider);
        PhysicsWorld.IgnoreLayerCollision(LayerMask.Rider, LayerMask.RiderHands);

        _doubleCrashPower = ReadInt(GameConstants.DoubleCrashPower);
        _heightCrashPower = ReadInt(GameConstants.HeightCrashPower);
        _crashConfig = ReadCrashConfig();
        _maxVelocityMagnitude += 0.1f * _doubleCrashPower;
        _crashPower += 1.5f * _doubleCrashPower;

        cmpAnimator = GetComponentInChildren<Animator>(true);
        rigidbodies = GetComponentsInChildren<Rigidbody>(true);
        colliders = GetComponentsInChildren<PhysicsCollider>(true);
        SetRagdoll(false, Quaternion.Identity, 0f);
    }

    protected override void OnDestroy()
    {
        _solidTimer?.Dispose();
        _solidTimer = null;
    }

    /// <summary>Switches between animated (false) and thrown (true); <paramref name="velMagnitude"/> adds to the throw speed.</summary>
    public void SetRagdoll(bool enable, Quaternion rotation, float velMagnitude)
    {
        _isCrashed = enable;
        _solidTimer?.Dispose();
        _solidTimer = null;
        for (int i = 0; i < colliders.Length; i++) colliders[i].IsTrigger = !enable;

        // The bodies start from where the animation put them.
        if (enable) PhysicsWorld.SyncTransforms();

        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rotation);
        if (_crashConfig.enabled) Throw(enable, heading, velMagnitude);
        else Push(enable, heading);

        if (enable && _crashCameraView.IsAlive()) _crashCameraView.SetCrash();
        if (cmpAnimator.IsAlive()) cmpAnimator.Enabled = !enable;
    }

    /// <summary>Stores the crash camera told when the rider is thrown.</summary>
    public void SetCamera(CrashCameraView crashCameraView) => _crashCameraView = crashCameraView;

    /// <summary>The throw of throw mode: the heading lifted by the angle, on the first body only.</summary>
    public static Vector3 ThrowDirection(Vector3 heading, float angleDegrees)
    {
        var flat = new Vector3(heading.X, 0f, heading.Z);
        flat = flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
        Vector3 axis = Vector3.Cross(flat, Vector3.UnitY);
        if (axis == Vector3.Zero) return Vector3.Zero;
        // A positive turn about flat x up lifts flat toward up.
        return Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathF.PI / 180f));
    }

    private void Throw(bool enable, Vector3 heading, float velMagnitude)
    {
        Vector3 throwDirection = ThrowDirection(heading, _crashConfig.ragdollThrowAngle);
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            Rigidbody rb = rigidbodies[i];
            rb.IsKinematic = !enable;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            rb.AngularVelocity = Vector3.Zero;
            if (!enable) continue;
            rb.Velocity = Vector3.Zero;
            rb.WakeUp();
            if (i != 0) continue;
            rb.Velocity = throwDirection * (_crashConfig.ragdollThrowVelocityMagnitude + velMagnitude);
            rb.MaxAngularVelocity = float.PositiveInfinity;
            float min = _crashConfig.ragdollMinRotatationPower, max = _crashConfig.ragdollMaxRotatationPower;
            rb.AngularVelocity = new Vector3(EngineRandom.Range(min, max), EngineRandom.Range(min, max), EngineRandom.Range(min, max));
        }
        if (!enable) return;

        if (material is not null)
        {
            material.Bounciness = _crashConfig.ragdollBounce;
            material.StaticFriction = _crashConfig.ragdollFriction;
            material.DynamicFriction = _crashConfig.ragdollFriction;
        }
        for (int i = 0; i < colliders.Length; i++)
        {
            colliders[i].IsTrigger = true;
            if (material is not null) colliders[i].Material = material;
        }
        _solidTimer = Timers.Timer(PassThroughSeconds, _makeSolid ??= MakeSolid).AddTo(this);
    }

    private void MakeSolid()
    {
        _solidTimer = null;
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i].IsAlive()) colliders[i].IsTrigger = false;
    }

    private void Push(bool enable, Vector3 heading)
    {
        Vector3 d = heading.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(heading);
        float h = Math.Clamp(_heightCrashPower, 0, 500);
        var impulse = new Vector3(d.X * _crashPower, h, d.Z * _crashPower);
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            Rigidbody rb = rigidbodies[i];
            rb.IsKinematic = !enable;
            if (!enable) continue;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.AddForce(impulse, ForceMode.Impulse);
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        }
    }

    protected override void Update()
    {
        if (!_isCrashed || _crashConfig.enabled) return;
        float max = _maxVelocityMagnitude;
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            Rigidbody rb = rigidbodies[i];
            Vector3 v = rb.Velocity;
            if (v.LengthSquared() > max * max) rb.Velocity = Vector3.Normalize(v) * max;
        }
    }

    private static RemoteValue Read(string key) =>
        RemoteConfigController.appController.IsAlive()
            ? RemoteConfigController.appController.GetValue(key)
            : PlatformServices.RemoteConfig.GetValue(key);

    private static int ReadInt(string key) => unchecked((int)Read(key).LongValue);

    /// <summary>"crash_config" as the remote service holds it; an unreadable document gives every field 0 (impulse mode).</summary>
    public static CrashConfig ReadCrashConfig() =>
        FieldJson.FromJson(Read(GameConstants.CrashConfig).StringValue, typeof(CrashConfig)) is CrashConfig c ? c : default;
}
