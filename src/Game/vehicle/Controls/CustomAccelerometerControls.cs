using Throttlevale.Engine;
using Throttlevale.Input;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Tilt steering with accelerate, brake/reverse, hand-brake and boost buttons. On the desktop the keys press the
/// same controls, and the steering keys tilt the emulated sensor.
/// </summary>
public class CustomAccelerometerControls : ControlLayout
{
    /// <summary>Below this bike speed the tilt has a dead zone.</summary>
    private const float StandstillSpeed = 3f;
    private const float StandstillDeadZone = 7f;

    private readonly Action _accelerationOne;
    private readonly Action _accelerationZero;
    private readonly Action _brakeOne;
    private readonly Action _brakeZero;
    private readonly Action _handBrakeOn;
    private readonly Action _handBrakeOff;
    private readonly Action _boostOn;
    private readonly Action _boostOff;

    public CustomAccelerometerControls()
    {
        _accelerationOne = AccelerationHandlerOne;
        _accelerationZero = AccelerationHandlerZero;
        _brakeOne = () => SetBrakeReverse(1f);
        _brakeZero = () => SetBrakeReverse(0f);
        _handBrakeOn = () => SetHandBrake(true);
        _handBrakeOff = () => SetHandBrake(false);
        _boostOn = () => SetBoost(true);
        _boostOff = () => SetBoost(false);
    }

    static CustomAccelerometerControls() => EngineRuntime.Resetting += () => OnPlayerPressAcceleration = null;

    /// <summary>Raised on every accelerate press and in every frame while accelerate is held.</summary>
    public static event Action? OnPlayerPressAcceleration;

    /// <summary>Tilt dead zone, rewritten every frame from the bike's speed.</summary>
    public float DeadZone { get; set; } = 5f;

    /// <summary>Scaled tilt beyond the dead zone that gives full steering.</summary>
    public float MaxAngle { get; set; } = 45f;

    /// <summary>Smoothing rate of the steering value, per second.</summary>
    public float AccelerometerLerpSpeed { get; set; } = 500f;

#pragma warning disable IDE1006 // the game's name
    /// <summary>Scale from the sensor reading (g) to a tilt angle, and the steering range.</summary>
    public float factorAngle { get; set; } = 90f;
#pragma warning restore IDE1006

    public PressAwareButton? LeftAccelerationBtn { get; set; }
    public PressAwareButton? RightAccelerationBtn { get; set; }
    public PressAwareButton? LeftBrakeReverseBtn { get; set; }
    public PressAwareButton? RightBrakeReverseBtn { get; set; }
    public PressAwareButton? HandBrakeBtn { get; set; }
    public PressAwareButton? BoostBtn { get; set; }

    /// <summary>The smoothed steering value, -1..1.</summary>
    public float HorizontalAxis { get; private set; }

    protected override bool UsesTilt => true;

    public override void Init(InputHolder inputHolder)
    {
        base.Init(inputHolder);
        ControlButtons.WirePress(RightAccelerationBtn, _accelerationOne, _accelerationZero);
        ControlButtons.WirePress(LeftAccelerationBtn, _accelerationOne, _accelerationZero);
        ControlButtons.WirePress(RightBrakeReverseBtn, _brakeOne, _brakeZero);
        ControlButtons.WirePress(LeftBrakeReverseBtn, _brakeOne, _brakeZero);
        ControlButtons.WireHover(HandBrakeBtn, _handBrakeOn, _handBrakeOff);
        ControlButtons.WireHover(BoostBtn, _boostOn, _boostOff);
    }

    public virtual void ChangeControlSide(bool isAccelerationRight) =>
        ControlButtons.ShowSide(isAccelerationRight, LeftAccelerationBtn, RightAccelerationBtn, LeftBrakeReverseBtn, RightBrakeReverseBtn);

    /// <summary>Raises <see cref="OnPlayerPressAcceleration"/>, then sets acceleration to 1.</summary>
    public void AccelerationHandlerOne()
    {
        OnPlayerPressAcceleration?.Invoke();
        if (InputHolder.IsAlive()) InputHolder.Acceleration = 1f;
    }

    public void AccelerationHandlerZero()
    {
        if (InputHolder.IsAlive()) InputHolder.Acceleration = 0f;
    }

    protected override void Update()
    {
        InputHolder? input = InputHolder;
        if (!input.IsAlive()) return;

        DesktopKeys.PressEdges(_accelerationOne, _accelerationZero, _brakeOne, _brakeZero, _handBrakeOn, _handBrakeOff, _boostOn, _boostOff);
        if (ControlButtons.IsPressed(LeftAccelerationBtn) || ControlButtons.IsPressed(RightAccelerationBtn)
            || DesktopControls.Get(DesktopControl.Accelerate))
            AccelerationHandlerOne();
        if (ControlButtons.IsPressed(LeftBrakeReverseBtn) || ControlButtons.IsPressed(RightBrakeReverseBtn)
            || DesktopControls.Get(DesktopControl.BrakeReverse))
            input.Acceleration = 0f;

        VehicleController? bike = input.Vehicle;
        if (!bike.IsAlive()) return;
        float target = SteerTarget(bike, Tilt.X);
        float k = Mathx.Clamp01(Time.DeltaTime * AccelerometerLerpSpeed);
        HorizontalAxis += (target - HorizontalAxis) * k;
        input.SteeringTarget = HorizontalAxis;
    }

    /// <summary>The steering the tilt and the bike's drift ask for, -1..1.</summary>
    private float SteerTarget(VehicleController bike, float tiltG)
    {
        float range = factorAngle;
        float t = tiltG * range;
        float d = bike.CurrentSpeed < StandstillSpeed ? StandstillDeadZone : 0f;
        DeadZone = d;
        float steer = 0f;
        if (t > d || t < -d)
            steer = range * Mathx.Clamp((t > 0f ? t - d : t + d) / MaxAngle, -1f, 1f);
        if (!InHandBrake(bike) && bike.VehicleDirection >= 0 && bike.CurrentSpeed > 1f)
            steer += bike.VelocityAngle;
        if (!(range > 0f)) return 0f;
        return Mathx.Clamp(steer, -range, range) / range;
    }

    private static bool InHandBrake(VehicleController bike) =>
        bike is CarController car ? car.InHandBrake : bike.CarControl is { } control && control.HandBrake;

    private void SetBrakeReverse(float value)
    {
        if (InputHolder.IsAlive()) InputHolder.BrakeReverse = value;
    }

    private void SetHandBrake(bool on)
    {
        if (InputHolder.IsAlive()) InputHolder.HandBrake = on;
    }

    private void SetBoost(bool on)
    {
        if (InputHolder.IsAlive()) InputHolder.Boost = on;
    }
}
