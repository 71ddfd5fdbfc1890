/*
 * Turns on-screen buttons and desktop keys into values on the InputHolder. The constructor builds
 * the handlers, SetPedals supplies the pedal buttons, and Init then attaches the handlers to the
 * buttons. From there two paths write the same values: pointer and key events run a handler at
 * once, and Update writes again for controls still held. The held pass runs after the key edges,
 * so it repairs a value that releasing another control has just cleared.
 */
using Throttlevale.Engine;
using Throttlevale.Input;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Two steer buttons with accelerate, brake/reverse, hand-brake and boost buttons. On the desktop the keys press the
/// same buttons.
/// </summary>
public class CustomButtonControls : ControlLayout
{
    /// <summary>The steering target of a steer button.</summary>
    public const float STEER_VALUE = 0.38f;

    /// <summary>
    /// Init removes a handler before adding it, and removal works by delegate equality. Keeping one
    /// delegate per action in a field guarantees the match, so a repeated Init doesn't stack
    /// handlers.
    /// </summary>
    private readonly Action _accelerationOne;
    private readonly Action _accelerationZero;
    private readonly Action _brakeOne;
    private readonly Action _brakeZero;
    private readonly Action _steerLeft;
    private readonly Action _steerRight;
    /// <summary>
    /// Shared by both steer buttons and both steer keys: letting go of one writes 0 even if the
    /// other is held, and the held checks in Update then restore the other's value.
    /// </summary>
    private readonly Action _steerNone;
    private readonly Action _handBrakeOn;
    private readonly Action _handBrakeOff;
    private readonly Action _boostOn;
    private readonly Action _boostOff;

#pragma warning disable IDE1006 // the game's names
    private PressAwareButton? leftAccelerationBtn;
    private PressAwareButton? rightAccelerationBtn;
    private PressAwareButton? leftBrakeReverseBtn;
    private PressAwareButton? rightBrakeReverseBtn;
#pragma warning restore IDE1006

    public CustomButtonControls()
    {
        _accelerationOne = AccelerationHandlerOne;
        _accelerationZero = AccelerationHandlerZero;
        // The holder is looked up when the handler runs, not here, so these can be built before
        // Init supplies one.
        _brakeOne = () => Write(h => h.BrakeReverse = 1f);
        _brakeZero = () => Write(h => h.BrakeReverse = 0f);
        _steerLeft = () => Write(h => h.SteeringTarget = -STEER_VALUE);
        _steerRight = () => Write(h => h.SteeringTarget = STEER_VALUE);
        _steerNone = () => Write(h => h.SteeringTarget = 0f);
        _handBrakeOn = () => Write(h => h.HandBrake = true);
        _handBrakeOff = () => Write(h => h.HandBrake = false);
        _boostOn = () => Write(h => h.Boost = true);
        _boostOff = () => Write(h => h.Boost = false);
    }

    /// <summary>
    /// The event is static and would otherwise keep its subscribers, and the objects they belong
    /// to, across an engine reset.
    /// </summary>
    static CustomButtonControls() => EngineRuntime.Resetting += () => OnPlayerPressAcceleration = null;

    /// <summary>Raised on every accelerate press and in every frame while accelerate is held.</summary>
    public static event Action? OnPlayerPressAcceleration;

    public PressAwareButton? LeftAccelerationBtn => leftAccelerationBtn;
    public PressAwareButton? RightAccelerationBtn => rightAccelerationBtn;
    public PressAwareButton? LeftBrakeReverseBtn => leftBrakeReverseBtn;
    public PressAwareButton? RightBrakeReverseBtn => rightBrakeReverseBtn;
    public PressAwareButton? LeftSteerBtn { get; set; }
    public PressAwareButton? RightSteerBtn { get; set; }
    public PressAwareButton? HandBrakeBtn { get; set; }
    public PressAwareButton? BoostBtn { get; set; }

    /// <summary>Sets the four accelerate and brake/reverse buttons (the template does, before <see cref="Init"/>).</summary>
    public void SetPedals(PressAwareButton? leftAcceleration, PressAwareButton? rightAcceleration,
        PressAwareButton? leftBrakeReverse, PressAwareButton? rightBrakeReverse)
    {
        // Handlers are attached only in Init. Buttons swapped in later have none until Init runs
        // again, and the replaced ones keep theirs. Null is accepted for a missing button.
        leftAccelerationBtn = leftAcceleration;
        rightAccelerationBtn = rightAcceleration;
        leftBrakeReverseBtn = leftBrakeReverse;
        rightBrakeReverseBtn = rightBrakeReverse;
    }

    public override void Init(InputHolder inputHolder)
    {
        base.Init(inputHolder);
        ControlButtons.WirePress(rightAccelerationBtn, _accelerationOne, _accelerationZero);
        ControlButtons.WirePress(leftAccelerationBtn, _accelerationOne, _accelerationZero);
        ControlButtons.WirePress(rightBrakeReverseBtn, _brakeOne, _brakeZero);
        ControlButtons.WirePress(leftBrakeReverseBtn, _brakeOne, _brakeZero);
        // Steering follows the pointer entering and leaving, unlike the pedals, which follow down
        // and up, so a finger can slide from one steer button to the other without lifting.
        ControlButtons.WireHover(LeftSteerBtn, _steerLeft, _steerNone);
        ControlButtons.WireHover(RightSteerBtn, _steerRight, _steerNone);
        // A press that slid off ends with no exit left to clear the target: its release clears it.
        ControlButtons.WireRelease(LeftSteerBtn, _steerNone);
        ControlButtons.WireRelease(RightSteerBtn, _steerNone);
        ControlButtons.WireHover(HandBrakeBtn, _handBrakeOn, _handBrakeOff);
        ControlButtons.WireHover(BoostBtn, _boostOn, _boostOff);
    }

    /// <summary>
    /// Only switches which buttons are active; both sides stay wired, so changing side needs no new
    /// Init.
    /// </summary>
    public virtual void ChangeControlSide(bool isAccelerationRight) =>
        ControlButtons.ShowSide(isAccelerationRight, leftAccelerationBtn, rightAccelerationBtn, leftBrakeReverseBtn, rightBrakeReverseBtn);

    /// <summary>Raises <see cref="OnPlayerPressAcceleration"/>, then sets acceleration to 1.</summary>
    public void AccelerationHandlerOne()
    {
        // Runs before the holder is checked, so subscribers are notified even when there is no
        // live holder to write to.
        OnPlayerPressAcceleration?.Invoke();
        Write(h => h.Acceleration = 1f);
    }

    /// <summary>
    /// Writes 0 even if another accelerate control is still held; the next Update sets 1 again.
    /// </summary>
    public void AccelerationHandlerZero() => Write(h => h.Acceleration = 0f);

    protected override void Update()
    {
        InputHolder? input = InputHolder;
        if (!input.IsAlive()) return;

        // Edges must come before the held checks. With both steer keys down, releasing left writes
        // 0 here, and the right check below puts 0.38 back in the same frame.
        DesktopKeys.PressEdges(_accelerationOne, _accelerationZero, _brakeOne, _brakeZero, _handBrakeOn, _handBrakeOff, _boostOn, _boostOff);
        DesktopKeys.Edge(DesktopControl.SteerLeft, _steerLeft, _steerNone);
        DesktopKeys.Edge(DesktopControl.SteerRight, _steerRight, _steerNone);

        if (ControlButtons.IsPressed(leftAccelerationBtn) || ControlButtons.IsPressed(rightAccelerationBtn)
            || DesktopControls.Get(DesktopControl.Accelerate))
            AccelerationHandlerOne();
        // Placed after the accelerate check so that braking wins: with both held, Acceleration
        // goes to 1 and then to 0, though the accelerate event is still raised. BrakeReverse
        // itself is written only by the press handlers.
        if (ControlButtons.IsPressed(leftBrakeReverseBtn) || ControlButtons.IsPressed(rightBrakeReverseBtn)
            || DesktopControls.Get(DesktopControl.BrakeReverse))
            input.Acceleration = 0f;
        // With neither side held nothing is written, so the target keeps what the last handler
        // set.
        if (ControlButtons.IsPressed(LeftSteerBtn) || DesktopControls.Get(DesktopControl.SteerLeft))
            input.SteeringTarget = -STEER_VALUE;
        // Checked last, so right wins when both are held: -0.38 is overwritten by 0.38.
        if (ControlButtons.IsPressed(RightSteerBtn) || DesktopControls.Get(DesktopControl.SteerRight))
            input.SteeringTarget = STEER_VALUE;
    }

    /// <summary>
    /// Common guard for the handlers: a press or release arriving without a live holder is dropped,
    /// not queued.
    /// </summary>
    private void Write(Action<InputHolder> write)
    {
        if (InputHolder.IsAlive()) write(InputHolder);
    }
}
