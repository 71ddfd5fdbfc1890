/*
 * Simulates the drive train of a vehicle and decides when an impact counts as a crash. Awake
 * builds the gear table and wheel lists; each physics step then runs the impact test, engine,
 * gearbox, brakes and steering in that order, since pedal values and EngineRPM from the engine
 * step feed the later ones. InCrash stops this chain until it is cleared, and BlockControl makes
 * driver input read as zero in the running engine and the steering. Position snapshots and the
 * world shift work beside the chain. A trailer trigger remembers which trailer may be hitched.
 */
using System.Collections;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Engine, automatic gearbox, brakes and steering on the kit's vehicle body, with the impact test, the position
/// snapshots used to re-place the vehicle and the floating-origin shift.
/// </summary>
public partial class CarController : VehicleController, IVehicleEngineEvents
{
    /// <summary>Crash record; the impact test reads its <c>MaxSqrGForceForCrash</c>.</summary>
    protected BikeController.BikeConfig _config = new();

    protected Vector3 _crashVelocity;
    /// <summary>
    /// Starts below zero, so the first step takes a snapshot at once.
    /// </summary>
    protected float _timeDelay = -1f;
    protected float _damage, _maxDamagePower, _health;
    protected bool _isInit;
    protected Vector3 _prevVelocity;

    private int _currentGear;

    public BikeController.BikeConfig Config { get => _config; set => _config = value; }

    public bool InCrash { get; set; }
    public Vector3 LastPosition { get; set; }
    public Vector3 PreviousPosition { get; set; }
    public bool BlockControl { get; set; }

    /// <summary>Raised once when the impact test fires.</summary>
    public event Action? OnCrashAction;

    /// <summary>Local velocity of the step before the latest one.</summary>
    public Vector3 CrashVelocity => _crashVelocity;

    public LayerMask TrailerConnectorMask { get; set; }
    public Transform? TrailerConnectorPosition { get; set; }
    public float SteerWheelMaxAngle { get; set; } = 360f;
    public Transform? SteerWheel { get; set; }
    public float SteerWheelStartXAngle { get; set; }
    public event Action? OnConnectTrailer;
    public bool CanConnectTrailer { get; private set; }
    public Trailer? ConnectedTrailer { get; private set; }
    public Trailer? NearestTrailer { get; private set; }

    public bool StartEngineInAwake { get; set; }
    public float StartEngineDellay { get; set; } = 0.5f;
    public EngineConfig Engine { get; set; } = new();
    public DamageableObject? EngineDamageableObject { get; set; }
    public event Action<float>? OnStartEngineAction;
    public event Action? OnStopEngineAction;
    public bool EngineIsOn { get; set; }
    public float EngineRPM { get; set; }
    public float TargetRPM { get; private set; }
    public float EngineLoad { get; private set; }
    public event Action? BackFireAction;
    /// <summary>
    /// Torque per drive wheel, not for the whole vehicle: SetupEngine divides the configured total.
    /// </summary>
    public float MaxMotorTorque { get; set; }
    public float CutOffTimer { get; private set; }
    public bool InCutOff { get; private set; }
    public float CurrentAcceleration { get; protected set; }
    public float CurrentTurbo { get; private set; }
    public float CurrentBrake { get; protected set; }
    public float BoostAmount { get; set; }
    public bool InBoost { get; private set; }
    public float TCSMultiplayer { get; private set; } = 1f;
    public Routine? StartEngineCoroutine { get; private set; }

    public GearboxConfig Gearbox { get; set; } = new();
    public event Action<int>? OnChangeGearAction;
    public float ChangeGearTimer { get; private set; }
    /// <summary>
    /// Index 0 is reverse, 1 is neutral with ratio 0, and forward gears start at 2. Five forward
    /// gears make seven entries, and gear 3 sits at index 4, which is what CurrentGearIndex
    /// returns.
    /// </summary>
    public float[] AllGearsRatio { get; private set; } = [];
    public Wheel[] DriveWheels { get; private set; } = [];

    /// <summary>-1 reverse, 0 neutral, 1..n forward; raises <see cref="OnChangeGearAction"/> on a change.</summary>
    public int CurrentGear
    {
        get => _currentGear;
        set
        {
            // Setting the same gear again is silent; on a real change listeners already see the
            // new value.
            if (_currentGear == value) return;
            _currentGear = value;
            OnChangeGearAction?.Invoke(value);
        }
    }

    public int CurrentGearIndex => _currentGear + 1;
    public bool InChangeGear => ChangeGearTimer > 0f;
    public float MaxRPM => Engine.MaxRPM;
    public float MinRPM => Engine.MinRPM;
    public float EngineHealth => EngineDamageableObject is { IsDestroyed: false } d ? d.HealthPercent : 1f;
    public bool HasControl => CarControl is { IsDestroyed: false };
    public float HorizontalControl => !HasControl || BlockControl ? 0f : CarControl!.Horizontal;
    public bool InHandBrake => HasControl && CarControl!.HandBrake && !BlockControl;

    private int TopGear => AllGearsRatio.Length - 2;

    /// <summary>Torque factor of this step from the curve, turbo, boost, traction control and speed limit.</summary>
    public float CurrentMotorTorque
    {
        get
        {
            EngineConfig e = Engine;
            // The curve is keyed in thousands, so 3500 RPM reads it at 3.5. The product is a
            // factor that GearboxStep multiplies by MaxMotorTorque and the gear ratio.
            float torque = e.MotorTorqueFromRpmCurve.Evaluate(EngineRPM * 0.001f)
                           * (1f + CurrentTurbo * e.TurboAdditionalTorque)
                           * (InBoost ? 1f + e.BoostAdditionalPower : 1f)
                           * (Steer.TCS > 0f ? TCSMultiplayer : 1f);
            if (e.SpeedLimit > 0f)
            {
                // Torque fades over the upper half of the limit: with 100 it is full up to 50,
                // half at 75 and zero from 100. A limit of 0 switches this off.
                float l = e.SpeedLimit;
                torque *= Mathx.Clamp01((CurrentSpeed - l) / (0.5f * l - l));
            }
            return torque;
        }
    }

    /// <summary>Creation step.</summary>
    protected override void Awake()
    {
        base.Awake();
        // A control assigned beforehand is kept. The transmission comes before the engine because
        // SetupEngine divides by the number of drive wheels found there.
        CarControl ??= GetComponent<ICarControl>();
        SetupTransmission();
        SetupEngine();
        SetupSteering();
        if (SteerWheel is not null)
        {
            float x = SteerWheel.LocalEulerAngles.X % 360f;
            SteerWheelStartXAngle = x < 0f ? x + 360f : x;
        }
    }

    private void SetupTransmission()
    {
        GearboxConfig g = Gearbox;
        float[] gears = g.GearsRatio ?? [];
        var all = new float[gears.Length + 2];
        // The negative ratio lets reverse use the forward formulas: torque and target wheel speed
        // both change sign.
        all[0] = -(g.ReversGearRatio * g.MainRatio);
        all[1] = 0f;
        for (int k = 0; k < gears.Length; k++) all[k + 2] = gears[k] * g.MainRatio;
        AllGearsRatio = all;

        var drive = new List<Wheel>();
        foreach (Wheel w in Wheels)
            if (w.DriveWheel) drive.Add(w);
        DriveWheels = drive.ToArray();
    }

    private void SetupEngine()
    {
        // Without drive wheels no torque is applied (instead of an infinite per-wheel torque).
        MaxMotorTorque = DriveWheels.Length > 0 ? Engine.MaxMotorTorque / DriveWheels.Length : 0f;
        BoostAmount = Engine.BoostAmount;
        if (StartEngineInAwake)
        {
            EngineIsOn = true;
            EngineRPM = MinRPM;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Paired with OnDisable. Without the removal the static event would hold on to the vehicle
        // and go on shifting it while disabled.
        WorldShift.OnMoveWorld += MovePlayerToZero;
    }

    protected override void OnDisable()
    {
        WorldShift.OnMoveWorld -= MovePlayerToZero;
        base.OnDisable();
    }

    /// <summary>Follows the world shift: x by -512.</summary>
    public virtual void MovePlayerToZero()
    {
        Vector3 p = Transform.Position;
        p.X -= GameConstants.MOVE_WORLD_DISTANCE;
        Transform.Position = p;
        // The body is moved along with the transform so that the two agree.
        if (RB is { IsDestroyed: false } rb) rb.Position = p;
    }

    /// <summary>Physics step.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        Vector3 v = Transform.InverseTransformDirection(RB.Velocity);
        if (!InCrash)
        {
            _crashVelocity = _prevVelocity;
            // Velocity change since the last step, in the vehicle's own x and z. The vertical part
            // is left out, so a hard landing does not count by itself. With the limit at 100,
            // changes of 6 and 9 give 117 and crash, while 6 and 8 give exactly 100 and do not.
            float dx = _prevVelocity.X - v.X, dz = _prevVelocity.Z - v.Z;
            float g = dx * dx + dz * dz;
            _prevVelocity = v;
            if (g > _config.MaxSqrGForceForCrash && !CrashSafeZone.IsInSafeZone && VehicleIsGrounded)
            {
                // Handlers run before BlockControl is set, and the return skips driving and the
                // snapshot for this step.
                InCrash = true;
                OnCrashAction?.Invoke();
                BlockControl = true;
                return;
            }
            // The order matters: the engine sets the pedal values and RPM, the gearbox turns them
            // into wheel torque and may shift, and steering then reads the resulting gear.
            EngineStep();
            GearboxStep();
            BrakeStep();
            SteeringStep();
            if (SteerWheel is { IsDestroyed: false } wheel)
            {
                // Half of the full steer angle with the default 360 turns the wheel by 180
                // degrees. MaxSteerAngle must not be zero.
                float turn = CurrentSteerAngle / Steer.MaxSteerAngle * SteerWheelMaxAngle;
                wheel.LocalRotation = Mathx.Euler(SteerWheelStartXAngle, 0f, 0f)
                                      * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, turn * Mathx.Deg2Rad);
            }
        }
        else
        {
            _prevVelocity = v;
            // Engine input reads zero while crashed: the last drive torque must not stay on the wheels.
            foreach (Wheel w in DriveWheels) w.SetMotorTorque(0f);
        }
        GetLastPosition();
    }

    /// <summary>Snapshot routine: every 0.5 s of physics time the newest position moves to the older slot.</summary>
    public void GetLastPosition()
    {
        // Two slots are kept so that PreviousPosition lies at least one interval back, away from
        // the spot where trouble has just begun.
        _timeDelay -= Time.FixedDeltaTime;
        if (_timeDelay > 0f) return;
        _timeDelay = 0.5f;
        PreviousPosition = LastPosition;
        LastPosition = Transform.Position;
    }

    public override void ResetVehicle()
    {
        base.ResetVehicle();
        InCrash = false;
        BlockControl = false;
        _damage = 0f;
        // The next step measures from rest, so a body still moving fast when it is grounded again
        // would read as an impact.
        _prevVelocity = Vector3.Zero;
        EngineRPM = MinRPM;
        CurrentGear = 0;
    }

    public void SetupGeneralSettings(BikesGeneralModelData data)
    {
        _health = data.bike_health;
        _maxDamagePower = data.max_damage_power;
        _isInit = true;
    }

    // Engine

    private void EngineStep()
    {
        if (!EngineIsOn)
        {
            // While the start routine runs it owns EngineRPM, so this step leaves it alone.
            if (StartEngineCoroutine is not null) return;
            EngineRPM = 0f;
            CurrentTurbo = 0f;
            CurrentBrake = 0f;
            CurrentAcceleration = 0f;
            if (HasControl && CarControl!.Acceleration > 0.5f) StartEngine();
            return;
        }

        float dt = Time.FixedDeltaTime;
        EngineConfig e = Engine;

        if (!HasControl || BlockControl)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
        }
        else if (IsLocalVehicle && Gearbox.AutomaticGearBox && CurrentGear < 0)
        {
            // In automatic reverse the pedals swap roles: the brake lever drives backwards and the
            // throttle brakes.
            CurrentAcceleration = CarControl!.BrakeReverse;
            CurrentBrake = CarControl.Acceleration;
        }
        else
        {
            CurrentAcceleration = CarControl!.Acceleration;
            CurrentBrake = CarControl.BrakeReverse;
        }

        TCSMultiplayer = 1f;
        if (Steer.TCS > 0f && CurrentAcceleration > 0.1f && DriveWheels.Length > 0)
        {
            float s = 0f;
            foreach (Wheel w in DriveWheels) s += w.ForwardSlipNormalized;
            s /= DriveWheels.Length;
            // Equals 4 - TCS - 2s, held between 0 and 1. With TCS 1 the torque is full up to an
            // average slip of 1, half at 1.25 and gone at 1.5.
            TCSMultiplayer = Mathx.Clamp01(-2f * (0.5f * Steer.TCS + s - 2f));
        }

        // Damage scales the throttle itself, so it also lowers engine load and, below 0.2, stops
        // the turbo.
        CurrentAcceleration *= EngineHealth;

        if (InCutOff)
        {
            if (CutOffTimer > 0f)
            {
                CutOffTimer -= dt;
                EngineRPM = Mathx.Lerp(EngineRPM, e.TargetCutOffRPM, Mathx.Clamp01(e.RPMEngineToRPMWheelsFast * dt));
            }
            if (CutOffTimer <= 0f)
            {
                // TargetCutOffRPM has to lie below CutOffRPM, or the test further down starts the
                // next cut-off at once.
                EngineRPM = e.TargetCutOffRPM;
                InCutOff = false;
            }
        }

        float wheelRpm = 0f;
        int enabled = 0;
        foreach (Wheel w in DriveWheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            wheelRpm += w.RPM;
            enabled++;
        }
        // Disabled wheels would pull the average down, so they are not counted; with none left the
        // idle speed stands in.
        wheelRpm = enabled > 0 ? wheelRpm / enabled : MinRPM;

        EngineLoad = 0f;
        if (!InCutOff)
        {
            float raw;
            // Three cases: a missing reverse gear idles; wheels turning in the gear's direction,
            // or the hand brake, tie the engine to them, so 300 wheel RPM at ratio 12 asks for
            // 3600; otherwise the engine revs freely, and full throttle at 1000 RPM aims for 2000.
            if (!Gearbox.HasRGear && CurrentGear == -1) raw = 0f;
            else if (wheelRpm * CurrentGear > 0f || InHandBrake) raw = MathF.Abs(wheelRpm) * MathF.Abs(AllGearsRatio[CurrentGearIndex]);
            else raw = (EngineRPM + 1000f) * CurrentAcceleration;
            // MinRPM must not exceed MaxRPM, since Math.Clamp throws in that case.
            TargetRPM = Math.Clamp(raw, MinRPM, MaxRPM);
            float rate = MathF.Abs(CurrentAcceleration) > 0.1f && TargetRPM > EngineRPM
                ? e.RPMEngineToRPMWheelsFast
                : e.RPMEngineToRPMWheelsSlow;
            // Taken before EngineRPM moves, while the gap is still whole. A target 150 above the
            // current RPM at full throttle gives a load of 0.5.
            EngineLoad = Math.Clamp(TargetRPM - EngineRPM, -300f, 300f) / 300f * CurrentAcceleration;
            EngineRPM = Mathx.Lerp(EngineRPM, TargetRPM, Mathx.Clamp01(rate * dt));
        }

        // While the RPM is still at or above the limit, this re-arms the timer on each step, so
        // CutOffTime really counts from the moment the RPM falls below it.
        if (EngineRPM >= e.CutOffRPM)
        {
            PlayBackfireWithProbability();
            InCutOff = true;
            CutOffTimer = e.CutOffTime;
        }

        if (e.EnableTurbo)
        {
            float r = Mathx.Clamp01(EngineRPM / e.CutOffRPM);
            // Pressure is let go during a shift or on light throttle. Otherwise it builds towards
            // the RPM share, and faster at high RPM because r scales the speed too.
            float target = ChangeGearTimer > 0f || CurrentAcceleration < 0.2f ? 0f : r;
            float speed = target > CurrentTurbo ? r * e.TurboIncreaseSpeed : e.TurboDecreaseSpeed;
            CurrentTurbo = Mathx.Lerp(CurrentTurbo, target, Mathx.Clamp01(speed * dt));
        }

        InBoost = e.EnableBoost && HasControl && CarControl!.Boost && !BlockControl;
    }

    public void StartEngine()
    {
        // A start already under way is left to finish instead of being begun twice.
        if (StartEngineCoroutine is not null) return;
        StartEngineCoroutine = StartRoutine(DoStartEngine());
    }

    public void StopEngine()
    {
        EngineIsOn = false;
        EngineRPM = 0f;
        OnStopEngineAction?.Invoke();
    }

    private IEnumerator DoStartEngine()
    {
        OnStartEngineAction?.Invoke(StartEngineDellay);
        float t = 0f;
        EngineRPM = 0f;
        while (t < StartEngineDellay)
        {
            yield return null;
            t += Time.DeltaTime;
            float f = StartEngineDellay > 0f ? Mathx.Clamp01(t / StartEngineDellay) : 0f;
            // The square makes a slow rise at first: halfway through the delay the engine is at a
            // quarter of MinRPM.
            EngineRPM = MinRPM * MathF.Min(1f, f * f);
        }
        EngineRPM = MinRPM;
        // Health is the chance of starting; without a damageable engine part the start succeeds.
        // After a failure the next throttle press past half tries again through EngineStep.
        EngineIsOn = EngineDamageableObject is not { IsDestroyed: false } d || d.HealthPercent >= EngineRandom.Value;
        StartEngineCoroutine = null;
    }

    public void PlayBackfireWithProbability() => PlayBackfireWithProbability(Engine.ProbabilityBackfire);

    public void PlayBackfireWithProbability(float probability)
    {
        if (probability >= EngineRandom.Value) BackFireAction?.Invoke();
    }

    // Gearbox

    public void NextGear()
    {
        // A shift in progress blocks further ones, which spaces out repeated calls.
        if (ChangeGearTimer > 0f) return;
        if (CurrentGear < TopGear)
        {
            CurrentGear++;
            ChangeGearTimer = Gearbox.ChangeUpGearTime;
            PlayBackfireWithProbability();
        }
    }

    public void PrevGear()
    {
        if (ChangeGearTimer > 0f) return;
        if (CurrentGear >= 0)
        {
            CurrentGear--;
            ChangeGearTimer = Gearbox.ChangeDownGearTime;
        }
    }

    private void GearboxStep()
    {
        float dt = Time.FixedDeltaTime;
        Wheel[] drive = DriveWheels;

        if (Mathx.Approximately(CurrentAcceleration, 0f) || (!Gearbox.HasRGear && CurrentGear < 0))
        {
            foreach (Wheel w in drive) w.SetMotorTorque(0f);
        }
        else
        {
            float ratio = AllGearsRatio[CurrentGearIndex];
            float torque = ChangeGearTimer > 0f ? 0f : CurrentAcceleration * CurrentMotorTorque * MaxMotorTorque * ratio;
            float wheelTarget = ratio != 0f ? EngineRPM / ratio : 0f;
            // In neutral the ratio is 0 and this becomes infinity, but wheelTarget is 0 then, so
            // the margin is not used.
            float margin = MathF.Abs(400f / ratio);
            foreach (Wheel w in drive)
            {
                float rpm = w.RPM;
                if (wheelTarget != 0f && wheelTarget * rpm >= 0f)
                {
                    // At 3600 RPM and ratio 12 the wheel should turn at 300, with a margin of
                    // about 33. A wheel at 400 gives k of 1.2, so it gets -0.2 times the torque
                    // and is slowed; below k of 1 it gets the full torque.
                    float k = MathF.Abs(rpm) / (margin + MathF.Abs(wheelTarget));
                    if (k >= 1f)
                    {
                        w.SetMotorTorque(torque * (1f - k));
                        continue;
                    }
                }
                w.SetMotorTorque(torque);
            }
        }

        // Counted down after the torque is set, so a shift begun in the previous step has at least
        // one step without drive.
        if (ChangeGearTimer > 0f) ChangeGearTimer -= dt;
        if (ChangeGearTimer > 0f || !Gearbox.AutomaticGearBox || !IsLocalVehicle) return;

        bool spinning = false, grounded = false;
        float sum = 0f;
        foreach (Wheel w in drive)
        {
            spinning |= w.ForwardSlipNormalized > 0.9f;
            grounded |= w.IsGrounded;
            sum += w.RPM;
        }

        EngineConfig e = Engine;
        // Spinning or airborne wheels raise the RPM without matching road speed, so they must not
        // cause an upshift.
        if (grounded && !spinning && EngineRPM > e.RPMToNextGear && CurrentGear >= 0 && CurrentGear < TopGear)
        {
            NextGear();
        }
        else if (CurrentGear >= 1 && (CurrentGear > 1 || EngineRPM + 10f <= MinRPM)
                 && EngineRPM / AllGearsRatio[CurrentGearIndex] * AllGearsRatio[CurrentGear] + e.RPMToPrevGearDiff < e.RPMToNextGear)
        {
            // AllGearsRatio[CurrentGear] is the next lower gear, so the condition predicts the RPM
            // after the shift. From 3000 RPM with ratio 6, going down to ratio 9 gives 4500; with
            // a margin of 500 it must stay below the upshift point, which prevents shifting back
            // and forth. First gear drops to neutral only at 10 or more below MinRPM.
            PrevGear();
        }

        if (CurrentGear == 0)
        {
            // Leaving neutral is immediate, with no shift time, and the brake wins if both pedals
            // are pressed.
            if (CurrentBrake > 0f)
            {
                CurrentGear = -1;
                return;
            }
            if (CurrentAcceleration > 0f)
            {
                CurrentGear = 1;
                return;
            }
        }

        // Neutral is reached only with the throttle value at zero, and either with
        // VehicleDirection at 0 or in reverse once the wheels no longer turn backwards. From there
        // the block above picks the next direction.
        if (!(CurrentGear < 0 && sum >= 0f) && VehicleDirection != 0) return;
        if (Mathx.Approximately(CurrentAcceleration, 0f)) CurrentGear = 0;
    }

    // Trailer hitch

    protected override void OnTriggerEnter(Collider other)
    {
        // The mask holds one bit per layer, so layer 8 is tested against 256.
        if ((TrailerConnectorMask.Value & (1 << other.GameObject.Layer)) == 0) return;
        if (other.GetComponentInParent<Rigidbody>() is not { } body) return;
        // A body without a trailer component clears any earlier offer.
        NearestTrailer = body.GetComponent<Trailer>();
        CanConnectTrailer = NearestTrailer is not null;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if ((TrailerConnectorMask.Value & (1 << other.GameObject.Layer)) == 0) return;
        // While a trailer is hitched, leaving the trigger must not forget it.
        if (other.GetComponentInParent<Rigidbody>() is null || ConnectedTrailer is not null) return;
        CanConnectTrailer = false;
        NearestTrailer = null;
    }

    public virtual void TryConnectDisconnectTrailer()
    {
        // Works as a toggle. NearestTrailer is kept on release, so another call can hitch the same
        // trailer again.
        if (ConnectedTrailer is null && NearestTrailer is null) return;
        if (ConnectedTrailer is not null)
        {
            ConnectedTrailer.Connect(null);
            ConnectedTrailer = null;
        }
        else
        {
            NearestTrailer!.Connect(this);
            ConnectedTrailer = NearestTrailer;
        }
        // Raised for hitching and for release alike; ConnectedTrailer tells which one it was.
        OnConnectTrailer?.Invoke();
    }
}
