/*
 * Adds two-wheel behaviour on top of the car's engine, gearbox, brakes and steering. The inherited
 * physics step runs first; this class then tests for a reverse crash or a fall and rewrites the
 * angular velocity to hold the lean. Timers registered in Setup take position snapshots and watch
 * for leaving the road, while LateUpdate poses the handlebar and forks. InCrash cuts the bike's
 * part of the step short until it is cleared, as ResetVehicle does. The wheel array must hold the
 * front wheel at index 0 and the rear wheel at index 1.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The race motorbike: two wheels, lean into turns by speed, wheels shifted with the lean, centre of mass moved by
/// the pitch input, pitch and yaw control in the air, reverse at a fixed speed, reverse-crash and fall tests,
/// off-road timing, handlebar and fork animation and the world shift with the detached rider.
/// </summary>
public class BikeController : CarController
{
    private const float FallHeight = -50f;
    private const float ReverseSpeedChange = 5f;
    private const float RoadTestInterval = 1f / 30f;
    private const int RoadHitCapacity = 8;
    /// <summary>
    /// The ray starts 2 above the bike and is 12 long, so it reaches 10 below the bike's position.
    /// </summary>
    private static readonly Vector3 RoadRayOffset = new(2f, 2f, 2f);
    private const float RoadRayLength = 12f;

    public GameObject? fireworks;
    public float progressDistance;
    /// <summary>
    /// Must be above zero. RoadTest copies it into the countdown, where exactly 0 counts as neither
    /// running nor idle, so no report would come and no new countdown could start.
    /// </summary>
    public float _outsideTriggerTime = 2f;

    /// <summary>The current race bike, read by traffic and AI code.</summary>
    public static Transform? BikeTransform;

    /// <summary>
    /// The field is static and would outlive the race, so an engine reset clears it.
    /// </summary>
    static BikeController() => EngineRuntime.Resetting += () => BikeTransform = null;

    private InGameSceneModel? _inGameSceneModel;
    private Rigidbody _rigidbody = null!;
    private float _curOutsideTime = -1f;
    private bool _insideRoad;
    private bool isTimeUp;
    private PlayerControllerView? _playerControllerView;
    private DiContainer? _container;
    private EngineBooster? _engineBooster;
    private readonly RaycastHit[] _roadHits = new RaycastHit[RoadHitCapacity];
    /// <summary>
    /// -1 marks the mask as not looked up yet; RoadTest fills it in.
    /// </summary>
    private int _roadMask = -1;

    /// <summary>The bike record.</summary>
    public BikeConfig Bike { get; set; } = new();

    public Transform? Handlebar { get; set; }
    public Transform? FrontFork { get; set; }
    public Transform? RearForkParent { get; set; }
    public Transform? RearFork { get; set; }
    public Transform? FrontComPosition { get; set; }
    public Transform? RearComPosition { get; set; }

    /// <summary>Raised by the reverse-crash rule (separate from the impact test's event of the vehicle).</summary>
    public new event Action? OnCrashAction;

    /// <summary>Raised when the bike falls below the world.</summary>
    public event Action? OnFalldownAction;

    public Quaternion HandlebarAwakeRotation { get; private set; } = Quaternion.Identity;
    public Vector3 FrontForkAwakePosition { get; private set; }
    public Quaternion RearForkAwakeLockRotation { get; private set; } = Quaternion.Identity;

    public float AdditionalPitchAngular { get; set; }
    public float AdditionalYawAngular { get; set; }

    public Rigidbody BikeRigidbody => _rigidbody;
    public Wheel FrontWheel => Wheels[0];
    public Wheel RearWheel => Wheels[1];
    /// <summary>
    /// Wider than InCrash: it also holds when time is up or a wheel is dead, and BikeSnapshot stops
    /// on it.
    /// </summary>
    public bool IsCrash => InCrash || isTimeUp || (Wheels.Length > 1 && (FrontWheel.IsDead || RearWheel.IsDead));
    public bool IsTimeUp => isTimeUp;
    public EngineBooster? EngineBooster => _engineBooster;
    public PlayerControllerView? PlayerView => _playerControllerView;
    public InGameSceneModel? SceneModel => _inGameSceneModel;

    /// <summary>Time left before the off-road report; -1 while idle.</summary>
    public float OutsideTime => _curOutsideTime;

    /// <summary>The road was seen since the last countdown started.</summary>
    public bool InsideRoad => _insideRoad;

    /// <summary>
    /// Injection may come before or after OnEnable. If the bike was enabled first, OnEnable found
    /// no container and made nothing, so the booster is made here; the null test keeps an existing
    /// one.
    /// </summary>
    [Inject]
    public void SetContainer(DiContainer container)
    {
        _container = container;
        if (IsActiveAndEnabled && _engineBooster is null) CreateBooster();
    }

    private void CreateBooster()
    {
        if (_container is not { IsDisposed: false } c) return;
        _engineBooster = c.Instantiate<EngineBooster>();
        _engineBooster.Init(this);
    }

    /// <summary>Creation step.</summary>
    protected override void Awake()
    {
        base.Awake();
        Setup();
    }

    /// <summary>
    /// Records the rest poses LateUpdate works from and registers the timers. A second run keeps
    /// the fork parent already made but takes the rest poses again from the current ones.
    /// </summary>
    private void Setup()
    {
        if (RearForkParent is null && RearFork is not null)
        {
            // An unrotated parent at the fork's pivot gives LateUpdate a frame that does not turn
            // with the fork, so the wheel direction measured there is independent of the rotation
            // being set.
            var parent = new GameObject(RearFork.GameObject.Name + "_Parent");
            parent.Transform.SetParent(RearFork.Parent, false);
            parent.Transform.LocalPosition = RearFork.LocalPosition;
            parent.Transform.LocalRotation = Quaternion.Identity;
            RearFork.SetParent(parent.Transform, true);
            RearForkParent = parent.Transform;
        }
        if (Handlebar is not null) HandlebarAwakeRotation = Handlebar.LocalRotation;
        if (FrontFork is not null) FrontForkAwakePosition = FrontFork.LocalPosition;
        if (RearFork is not null && Wheels.Length > 1)
        {
            Vector3 p = RearFork.InverseTransformPoint(RearWheel.Transform.Position);
            // A wheel exactly at the pivot gives no direction to look along, so the lock rotation
            // is left as it is.
            if (p.LengthSquared() > 1e-12f)
            {
                // Only the pitch is negated, to cancel the look rotation of LateUpdate. Say the
                // look pitch is 12 degrees in the fork's frame and the fork rests at 5: the lock
                // is -12, LateUpdate measures 17 in the parent's frame, and the product gives 5
                // again. This holds for a wheel straight behind the fork, where yaw and roll are
                // zero.
                Vector3 e = Mathx.ToEuler(Mathx.LookRotation(-p, Vector3.UnitY));
                RearForkAwakeLockRotation = Mathx.Euler(-Positive(e.X), Positive(e.Y), Positive(e.Z));
            }
        }

        _rigidbody = RB;
        Timers.EveryPhysicsStep(BikeSnapshot).AddTo(this);
        Timers.EveryFrame(OffRoadCountdown).AddTo(this);
        Timers.Interval(RoadTestInterval, RoadTest).AddTo(this);
    }

    private static float Positive(float degrees)
    {
        // The remainder keeps the sign of its left operand, hence the correction: -30 becomes 330
        // and 390 becomes 30.
        float d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    /// <summary>Runs the creation step again (gear ratios, drive torque, wheel lists and a further set of timers).</summary>
    public void ReInit() => Awake();

    protected override void OnEnable()
    {
        base.OnEnable();
        CreateBooster();
    }

    protected override void OnDisable()
    {
        // Dropping the booster makes the next OnEnable build and initialise a new one.
        _engineBooster = null;
        base.OnDisable();
    }

    /// <summary>Race set-up of the player's bike.</summary>
    public void SetPlayerView(PlayerControllerView view, InGameSceneModel model)
    {
        _playerControllerView = view;
        _inGameSceneModel = model;
        BikeTransform = Transform;
        // Both slots start at the present position, so a re-placement before the first snapshot
        // has a usable point.
        LastPosition = PreviousPosition = Transform.Position;
        // The race sky's clouds dome follows the player's bike.
        if (EngineObject.FindFirstObjectByType<CloudsController>() is { } clouds) clouds.SetPostionTarget(Transform);
        // The container must be injected and the bike enabled before this call, or there is no
        // booster and nothing is bound.
        if (_container is { IsDisposed: false } c && _engineBooster is not null)
            c.Bind<INitroEffectHandler>().FromInstance(_engineBooster);
    }

    /// <summary>
    /// Writes the same static field as SetPlayerView, so the later call of the two decides which
    /// bike is read.
    /// </summary>
    public void SetOpponentView() => BikeTransform = Transform;

    /// <summary>Race time over: the bike counts as crashed.</summary>
    public void SetGameOver() => isTimeUp = true;

    public override void ResetVehicle()
    {
        base.ResetVehicle();
        InCrash = false;
        BlockControl = false;
        _damage = 0f;
        isTimeUp = false;
        _prevVelocity = Vector3.Zero;
    }

    public void ResetVehicleExt()
    {
        // Lighter than ResetVehicle: InCrash and BlockControl are left alone, so a crashed bike
        // stays crashed.
        _damage = 0f;
        isTimeUp = false;
    }

    /// <summary>Runs the snapshot routine once.</summary>
    public void TakeSnapshot() => BikeSnapshot();

    /// <summary>Physics step.</summary>
    protected override void FixedUpdate()
    {
        // The base step may itself set InCrash through the impact test, which is why the crash
        // test follows it.
        base.FixedUpdate();
        if (Wheels.Length < 2) return;
        Rigidbody rb = _rigidbody;
        Transform t = Transform;
        float dt = Time.FixedDeltaTime;
        BikeConfig bike = Bike;
        Vector3 v = t.InverseTransformDirection(rb.Velocity);

        if (InCrash)
        {
            _prevVelocity = v;
            return;
        }
        _crashVelocity = _prevVelocity;
        _prevVelocity = v;

        Wheel front = FrontWheel, rear = RearWheel;
        if (front.IsDead || rear.IsDead) return;

        bool grounded = VehicleIsGrounded;
        // With the default limit of 5, a grounded bike at local z speed -6 crashes and one at -4
        // does not. Handlers run while BlockControl is still false.
        if (v.Z < -bike.MaxReverseSpeedForCrash && grounded)
        {
            InCrash = true;
            OnCrashAction?.Invoke();
            BlockControl = true;
            // Pitch input may have moved the centre of mass towards a marker; later steps skip
            // that code, so it is put back here.
            if (COM is { } com) rb.CenterOfMass = LocalOf(com);
            return;
        }

        // There is no return, so the rest of this step still runs. The next one stops at the
        // InCrash test, which keeps the event to one call per fall.
        if (t.Position.Y < FallHeight)
        {
            InCrash = true;
            OnFalldownAction?.Invoke();
            BlockControl = true;
        }

        rb.FreezeRotation = !grounded;

        Vector3 up = t.Up;
        Vector3 normal = up;
        if (grounded)
        {
            Vector3 sum = Vector3.Zero;
            // If the normals cancel out or neither wheel touches, the bike's own up is used and
            // the lean reads 0.
            if (front.IsGrounded) sum += front.Hit.Normal;
            if (rear.IsGrounded) sum += rear.Hit.Normal;
            normal = Mathx.NormalizedOrZero(sum);
            if (normal == Vector3.Zero) normal = up;
        }
        // Roll only: both vectors in the plane across the heading, so that pitch does not read as lean.
        float lean = grounded ? RollAngle(normal, up, t.Forward) : 0f;
        // Full input of 1 at speed 50 gives -40 with the default curve, and negative means leaning
        // towards local +x. No input gives 0, so the bike rights itself.
        float target = bike.SpeedRollAngle.Evaluate(CurrentSpeed) * -HorizontalControl;

        if (HasControl)
        {
            ICarControl input = CarControl!;
            // Yaw depends on the front wheel alone, so it works even if the rear wheel still
            // touches.
            AdditionalYawAngular = front.IsGrounded ? 0f : bike.MaxYawAngularInAir * dt * input.Horizontal;
            if (grounded)
            {
                if (COM is { } com)
                {
                    // Positive when the front wheel is higher. With a limit of 1 and the front
                    // wheel 0.5 lower, a is -0.5, so positive pitch input puts the centre halfway
                    // between the front marker and the neutral one; when level or nose-up it sits
                    // fully on the front marker. The rear marker mirrors this, so the weight shift
                    // fades as the bike tips that way.
                    float a = (front.Transform.Position.Y - rear.Transform.Position.Y) / bike.MaxHeightDiffWheelsForChangeCom;
                    Vector3 centre = LocalOf(com);
                    if (input.Pitch > 0f && FrontComPosition is { } f)
                        centre = Mathx.Lerp(LocalOf(f), centre, Mathx.Clamp01(-a));
                    else if (input.Pitch < 0f && RearComPosition is { } r)
                        centre = Mathx.Lerp(LocalOf(r), centre, Mathx.Clamp01(a));
                    rb.CenterOfMass = centre;
                }
                AdditionalPitchAngular = 0f;
            }
            else
            {
                // Added to the body's pitch rate on each airborne step: the default 2 with full
                // input and a 0.02 s step adds 0.04.
                AdditionalPitchAngular = bike.MaxPitchAngularInAir * dt * input.Pitch;
            }

            if (CurrentGear == -1)
            {
                // Reversing is driven by the velocity set below, so the torque GearboxStep gave
                // the rear wheel is overwritten.
                rear.SetMotorTorque(rear.RPM == 0f ? -0.001f : 0f);
                // The change is limited to 5 per second, or 0.1 in a 0.02 s step, so reaching the
                // default -3 from rest takes about 30 steps. Keep TargetReverseSpeed below
                // MaxReverseSpeedForCrash, or steady reversing sets off the crash test above.
                float z = Mathx.MoveTowards(v.Z, -input.BrakeReverse * bike.TargetReverseSpeed, ReverseSpeedChange * dt);
                rb.Velocity = t.TransformDirection(new Vector3(v.X, v.Y, z));
            }
        }

        // Pitch and roll are set in the bike's own frame; yaw is added after the change back,
        // about the world's vertical.
        Vector3 w = t.InverseTransformDirection(rb.AngularVelocity);
        w.X += AdditionalPitchAngular;
        // Target -40 and lean -10 give a gap of -30, so the roll rate is negative and deepens the
        // lean. It replaces the body's own roll rate. In the air lean counts as 0, so the gap is
        // the target itself.
        float gap = target - lean;
        float rate = bike.RollAngualrLimit.Evaluate(MathF.Abs(gap));
        w.Z = gap < 0f ? -rate : rate;
        w = t.TransformDirection(w);
        w.Y += AdditionalYawAngular;

        // A lean of -45 with the default 0.1 moves both wheels by +0.05, towards the side the bike
        // leans to.
        float offset = -bike.WheelOffsetInMaxRoll * Math.Clamp(lean / 90f, -1f, 1f);
        ShiftWheel(rear, offset);
        ShiftWheel(front, offset);

        rb.AngularVelocity = w;
    }

    /// <summary>Signed degrees from <paramref name="normal"/> to <paramref name="up"/> about <paramref name="forward"/>, in the plane across it.</summary>
    public static float RollAngle(Vector3 normal, Vector3 up, Vector3 forward)
    {
        // With normal (0, 1, 0), forward (0, 0, 1) and up (0.5, 0.866, 0) the cross product points
        // along -z and the result is -30.
        Vector3 n = Mathx.ProjectOnPlane(normal, forward);
        Vector3 u = Mathx.ProjectOnPlane(up, forward);
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(n, u), forward), Vector3.Dot(n, u)) * Mathx.Rad2Deg;
    }

    private static void ShiftWheel(Wheel wheel, float x)
    {
        Transform t = wheel.Transform;
        Vector3 p = t.LocalPosition;
        p.X = x;
        t.LocalPosition = p;
    }

    private Vector3 LocalOf(Transform marker) =>
        marker.Parent == Transform ? marker.LocalPosition : Transform.InverseTransformPoint(marker.Position);

    /// <summary>Snapshot routine of the bike; shares the countdown with the vehicle's.</summary>
    private void BikeSnapshot()
    {
        if (IsCrash) return;
        // GetLastPosition subtracts from the same field, so while both run the 0.5 lasts about
        // half as long in physics time.
        _timeDelay -= Time.FixedDeltaTime;
        if (_timeDelay > 0f) return;
        _timeDelay = 0.5f;
        PreviousPosition = LastPosition;
        LastPosition = Transform.Position;
    }

    /// <summary>Road test: a ray straight down against the culling layer looks for an object tagged "road".</summary>
    private void RoadTest()
    {
        if (_roadMask < 0) _roadMask = LayerMask.GetMask("MiddleCulling");
        int n = PhysicsWorld.RaycastNonAlloc(Transform.Position + RoadRayOffset, -Vector3.UnitY, _roadHits, RoadRayLength, _roadMask);
        for (int i = 0; i < n; i++)
        {
            if (_roadHits[i].Collider is { } c && c.CompareTag("road"))
            {
                // Seeing the road arms the next countdown but does not cancel one under way, so a
                // brief return to the road still ends in a report.
                _insideRoad = true;
                return;
            }
        }
        if (_curOutsideTime < 0f && _insideRoad)
        {
            _insideRoad = false;
            _curOutsideTime = _outsideTriggerTime;
        }
    }

    /// <summary>Off-road countdown: reports once when it runs out.</summary>
    private void OffRoadCountdown()
    {
        if (_curOutsideTime <= 0f) return;
        _curOutsideTime -= Time.DeltaTime;
        // The margin catches a remainder just above zero, and -1 lets RoadTest start the countdown
        // again.
        if (_curOutsideTime < 0.001f)
        {
            _curOutsideTime = -1f;
            MonitoringActions.EventAchieved(MonitoringActions.ActionUserRidesBehindStreet);
        }
    }

    /// <summary>Handlebar and forks follow the steering and the suspension while the bike is seen.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Wheels.Length < 2 || !VehicleIsVisible) return;
        if (Handlebar is not null)
            Handlebar.LocalRotation = HandlebarAwakeRotation
                                      * Quaternion.CreateFromAxisAngle(Vector3.UnitY, CurrentSteerAngle * Mathx.Deg2Rad);
        Wheel front = FrontWheel, rear = RearWheel;
        if (FrontFork is not null && !front.IsDead)
        {
            // The wheel's simulated position seen from its own transform is the suspension travel.
            // Each frame closes half of the remaining gap, which smooths jolts.
            Vector3 p = front.Transform.InverseTransformPoint(front.Position);
            FrontFork.LocalPosition = Mathx.Lerp(FrontFork.LocalPosition, FrontForkAwakePosition + p, 0.5f);
        }
        if (RearFork is not null && RearForkParent is not null && !rear.IsDead)
        {
            Vector3 p = RearForkParent.InverseTransformPoint(rear.Position);
            // Dropping x lets the fork pitch only. The direction runs from wheel to pivot,
            // matching -p in Setup.
            var dir = new Vector3(0f, -p.Y, -p.Z);
            if (dir.LengthSquared() > 1e-12f)
            {
                Quaternion look = Mathx.LookRotation(dir, Vector3.UnitY);
                RearFork.LocalRotation = Mathx.Nlerp(RearFork.LocalRotation, RearForkAwakeLockRotation * look, 0.5f);
            }
        }
    }

    /// <summary>World shift: the bike, a thrown rider and both snapshots move by -512 on x.</summary>
    public override void MovePlayerToZero()
    {
        base.MovePlayerToZero();
        const float d = GameConstants.MOVE_WORLD_DISTANCE;
        // A parented rider moves with its parent; a detached one would be left behind.
        if (_playerControllerView?.rider is { } rider && rider.IsAlive() && rider.Transform.Parent is null)
        {
            Vector3 r = rider.Transform.Position;
            r.X -= d;
            rider.Transform.Position = r;
        }
        Vector3 prev = PreviousPosition, last = LastPosition;
        prev.X -= d;
        last.X -= d;
        PreviousPosition = prev;
        LastPosition = last;
    }

    /// <summary>The bike record: lean, crash and reverse tuning.</summary>
    [Serializable]
    public class BikeConfig
    {
        public bool UseMinSpeed;
        public float MinSpeed = 1f;
        public float CrashMaxTiltAngle = 25f;
        public AnimationCurve SpeedRollAngle = new(new Keyframe(0f, 0f), new Keyframe(50f, 40f));
        /// <summary>
        /// Roll rate by degrees of gap: 3 gives 1 and 45 gives 6. The 0 at 0 lets the lean come to
        /// rest.
        /// </summary>
        public AnimationCurve RollAngualrLimit = new(new Keyframe(0f, 0f), new Keyframe(3f, 1f), new Keyframe(45f, 6f));
        public float WheelOffsetInMaxRoll = 0.1f;
        public float MaxHeightDiffWheelsForChangeCom = 1f;
        public float MaxPitchAngularInAir = 2f;
        public float MaxYawAngularInAir = 2f;
        public float MaxReverseSpeedForCrash = 5f;
        /// <summary>
        /// The impact test reads this through CarController.Config, not through Bike. It is a
        /// square: 100 stands for a velocity change of 10 within one step.
        /// </summary>
        public float MaxSqrGForceForCrash = 100f;
        public float TargetReverseSpeed = 3f;

        /// <summary>Copies every field; curves by reference.</summary>
        public void Initialize(BikeConfig other)
        {
            // A field added to this class needs a line here too, or copies keep its default.
            UseMinSpeed = other.UseMinSpeed;
            MinSpeed = other.MinSpeed;
            CrashMaxTiltAngle = other.CrashMaxTiltAngle;
            SpeedRollAngle = other.SpeedRollAngle;
            RollAngualrLimit = other.RollAngualrLimit;
            WheelOffsetInMaxRoll = other.WheelOffsetInMaxRoll;
            MaxHeightDiffWheelsForChangeCom = other.MaxHeightDiffWheelsForChangeCom;
            MaxPitchAngularInAir = other.MaxPitchAngularInAir;
            MaxYawAngularInAir = other.MaxYawAngularInAir;
            MaxReverseSpeedForCrash = other.MaxReverseSpeedForCrash;
            MaxSqrGForceForCrash = other.MaxSqrGForceForCrash;
            TargetReverseSpeed = other.TargetReverseSpeed;
        }
    }
}
