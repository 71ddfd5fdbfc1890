/*
 * Runs scripted keys, pointer moves and tilt through two on-screen control layouts and checks what
 * arrives in the InputHolder they share. The constructor installs the input script and builds both
 * layouts around one holder; Show then activates one and hides the other. Helpers such as Hold,
 * PointerAt and Moving change the input or the vehicle and then step the host, so the change has
 * been processed before an assertion reads it. SteeringTarget is the wanted steering, and
 * Horizontal is the value that follows it over time.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class ControlsTests : HostedTest
{
    private const float Steer = CustomButtonControls.STEER_VALUE;

    private readonly ScriptedInput _script = new();
    private readonly InputHolder _holder;
    private readonly ControlLayouts _layouts;

    public ControlsTests()
    {
        InputSystem.Install(_script);
        Screen.SetHeadlessSize(1280, 720);
        _holder = new GameObject("InputHolder").AddComponent<InputHolder>();
        _layouts = ControlLayoutsTemplate.Build(Widgets.Canvas("HUD"), _holder);
    }

    private void Show(bool tilt)
    {
        _layouts.Tilt.GameObject.SetActive(tilt);
        _layouts.Buttons.GameObject.SetActive(!tilt);
        Host.Step();
    }

    /// <summary>A body moving at <paramref name="speed"/> along a heading <paramref name="angle"/> degrees right of its nose.</summary>
    private VehicleController Moving(float speed, float angle = 0f)
    {
        var go = new GameObject("Bike");
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        VehicleController bike = go.AddComponent<VehicleController>();
        bike.CarControl = _holder;
        float a = angle * Mathx.Deg2Rad;
        // Forward is +z, so the heading splits into sin for x and cos for z: speed 10 at 20
        // degrees gives x = 3.42 and z = 9.40.
        rb.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        _holder.Vehicle = bike;
        // These frames let the vehicle and the layout take in the new motion before a test relies
        // on it.
        Host.Step(3);
        return bike;
    }

    private void Hold(params Key[] keys)
    {
        foreach (Key key in keys) _script.Press(key);
        Host.Step();
    }

    private void ReleaseKeys()
    {
        _script.ReleaseAll();
        Host.Step();
    }

    private void PointerAt(Component target, bool down)
    {
        Vector2 ui = target.RectTransform().WorldRect.Center;
        // Widget rectangles count y from the bottom and the pointer from the top, so y is flipped:
        // a centre at 100 becomes 620 on the 720 high screen.
        _script.MovePointer(ui.X, Screen.Height - ui.Y);
        // With down false the button state stays as it was, so a pointer already pressed is
        // dragged.
        if (down) _script.PointerDown();
        Host.Step();
    }

    private void PointerToEmpty()
    {
        _script.MovePointer(640f, 100f);
        Host.Step();
    }

    [Theory]
    [InlineData(true, Key.W, 1f, 0f, false, false)]
    [InlineData(true, Key.UpArrow, 1f, 0f, false, false)]
    [InlineData(true, Key.S, 0f, 1f, false, false)]
    [InlineData(true, Key.DownArrow, 0f, 1f, false, false)]
    [InlineData(true, Key.Space, 0f, 0f, true, false)]
    [InlineData(true, Key.LeftShift, 0f, 0f, false, true)]
    [InlineData(false, Key.W, 1f, 0f, false, false)]
    [InlineData(false, Key.DownArrow, 0f, 1f, false, false)]
    [InlineData(false, Key.Space, 0f, 0f, true, false)]
    [InlineData(false, Key.LeftShift, 0f, 0f, false, true)]
    public void Keys_press_the_layout_controls_until_released(bool tilt, Key key, float acceleration, float brake, bool handBrake, bool boost)
    {
        Show(tilt);
        Hold(key);
        // A second frame with the key still held shows that the state outlasts the press itself.
        Host.Step();
        Assert.Equal((acceleration, brake, handBrake, boost), (_holder.Acceleration, _holder.BrakeReverse, _holder.HandBrake, _holder.Boost));
        ReleaseKeys();
        Assert.Equal((0f, 0f, false, false), (_holder.Acceleration, _holder.BrakeReverse, _holder.HandBrake, _holder.Boost));
    }

    /// <summary>
    /// The brake wins over the accelerator, and the repeated frames show that the result does not
    /// flicker while both are held.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Accelerate_and_brake_held_together_leave_no_acceleration(bool tilt)
    {
        Show(tilt);
        Hold(Key.W, Key.S);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((0f, 1f), (_holder.Acceleration, _holder.BrakeReverse));
            Host.Step();
        }
    }

    /// <summary>
    /// The last row holds both keys: they do not cancel out, and the right one wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A }, -Steer)]
    [InlineData(new[] { Key.LeftArrow }, -Steer)]
    [InlineData(new[] { Key.D }, Steer)]
    [InlineData(new[] { Key.RightArrow }, Steer)]
    [InlineData(new[] { Key.A, Key.D }, Steer)]
    public void Button_layout_steer_keys_set_the_steering_target(Key[] keys, float expected)
    {
        Show(tilt: false);
        Hold(keys);
        Host.Step();
        Assert.Equal(expected, _holder.SteeringTarget);
        // The target jumps at once but Horizontal needs time to reach it, hence the half second
        // before comparing.
        Host.RunSeconds(0.5);
        Assert.Equal(expected, _holder.Horizontal, 4);
        ReleaseKeys();
        Assert.Equal(0f, _holder.SteeringTarget);
    }

    [Fact]
    public void Button_layout_releasing_one_of_two_steer_keys_keeps_the_other()
    {
        Show(tilt: false);
        Hold(Key.A, Key.D);
        _script.Release(Key.D);
        Host.Step();
        // The key still held takes over again; the target does not fall to zero.
        Assert.Equal(-Steer, _holder.SteeringTarget);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void Tilt_layout_steer_keys_tilt_to_full_steer_and_back(Key key, float side)
    {
        Show(tilt: true);
        // The tilt layout steers only with a vehicle in the holder, and at speed 10 no dead zone
        // cuts into the result.
        Moving(10f);
        Hold(key);
        // After one frame the simulated tilt is only partway. Multiplying by side lets one
        // positive range serve both directions.
        Assert.InRange(side * _holder.SteeringTarget, 0.01f, 0.5f);
        Host.RunSeconds(Tilt.SecondsToFullTilt + 0.05);
        Assert.Equal(side * Tilt.FullTiltG, Tilt.X, 4);
        Assert.Equal(side, _holder.SteeringTarget, 4);
        ReleaseKeys();
        Host.RunSeconds(Tilt.SecondsToFullTilt + 0.05);
        Assert.Equal(0f, _holder.SteeringTarget, 4);
    }

    /// <summary>
    /// Tilt counts as g x 90 degrees, the dead zone is taken off, and 45 degrees of what remains is
    /// full steer. So 0.5 g is 45 degrees, which gives 1 at speed 5 but (45 - 7) / 45 at a
    /// standstill. 0.075 g is 6.75 degrees: nothing inside the dead zone, 0.15 without it. 2 g is
    /// limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.075f, 7f, 0f)]
    [InlineData(0f, -0.075f, 7f, 0f)]
    [InlineData(0f, 0.5f, 7f, 38f / 45f)]
    [InlineData(2.5f, -0.5f, 7f, -38f / 45f)]
    [InlineData(5f, 0.075f, 0f, 6.75f / 45f)]
    [InlineData(5f, 0.25f, 0f, 0.5f)]
    [InlineData(5f, 0.5f, 0f, 1f)]
    [InlineData(5f, -0.5f, 0f, -1f)]
    [InlineData(5f, 2f, 0f, 1f)]
    public void Tilt_layout_maps_the_tilt_with_a_standstill_dead_zone(float speed, float g, float deadZone, float expected)
    {
        Show(tilt: true);
        Moving(speed);
        _script.SetTilt(g);
        Host.Step(2);
        Assert.Equal(deadZone, _layouts.Tilt.DeadZone);
        Assert.Equal(expected, _holder.SteeringTarget, 4);
        Assert.Equal(expected, _layouts.Tilt.HorizontalAxis, 4);
    }

    /// <summary>
    /// With no tilt, the target is the drift angle over 90: 20 degrees gives 0.222. It is 0 at 120
    /// degrees, where the body moves backwards, with the hand brake on, and at the low speed of
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, false, 20f / 90f)]
    [InlineData(10f, -30f, false, -30f / 90f)]
    [InlineData(2f, 20f, false, 20f / 90f)]
    [InlineData(10f, 120f, false, 0f)]
    [InlineData(10f, 20f, true, 0f)]
    [InlineData(0.5f, 20f, false, 0f)]
    public void Tilt_layout_follows_a_forward_drift_without_hand_brake(float speed, float angle, bool handBrake, float expected)
    {
        Show(tilt: true);
        _holder.HandBrake = handBrake;
        VehicleController bike = Moving(speed, angle);
        Assert.Equal(angle, bike.VelocityAngle, 2);
        Assert.Equal(expected, _holder.SteeringTarget, 3);
    }

    /// <summary>
    /// A frame closes a fixed share of the remaining gap. Lerp speed 6 gives 0.1 per frame, so
    /// three frames reach 1 - 0.9 x 0.9 x 0.9 = 0.271. At 500 the share is capped at the whole gap,
    /// and at 0 nothing moves.
    /// </summary>
    [Theory]
    [InlineData(500f, 1, 1f)]
    [InlineData(6f, 1, 0.1f)]
    [InlineData(6f, 3, 0.271f)]
    [InlineData(0f, 5, 0f)]
    public void Tilt_layout_smooths_the_steering_at_its_lerp_speed(float lerpSpeed, int frames, float expected)
    {
        Show(tilt: true);
        Moving(5f);
        _layouts.Tilt.AccelerometerLerpSpeed = lerpSpeed;
        _script.SetTilt(Tilt.FullTiltG);
        Host.Step(frames);
        Assert.Equal(expected, _layouts.Tilt.HorizontalAxis, 3);
        Assert.Equal(_layouts.Tilt.HorizontalAxis, _holder.SteeringTarget);
    }

    [Fact]
    public void Tilt_layout_without_a_bike_leaves_the_steering_alone_but_takes_the_buttons()
    {
        Show(tilt: true);
        // A marker the layout must not overwrite: with no vehicle set it skips the steering, yet W
        // still reaches Acceleration.
        _holder.SteeringTarget = 0.3f;
        _script.SetTilt(Tilt.FullTiltG);
        Hold(Key.W);
        Assert.Equal((0.3f, 1f), (_holder.SteeringTarget, _holder.Acceleration));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blocked_input_holds_the_steering_at_zero(bool tilt)
    {
        Show(tilt);
        Moving(10f);
        _holder.BlockInput = true;
        Hold(Key.D);
        Host.RunSeconds(0.5);
        // Blocking acts on Horizontal, not on the target, which goes on following the held key.
        // That is why steering resumes after unblocking without a new press.
        Assert.True(_holder.SteeringTarget > 0.3f);
        Assert.Equal(0f, _holder.Horizontal);
        _holder.BlockInput = false;
        Host.RunSeconds(0.5);
        Assert.Equal(_holder.SteeringTarget, _holder.Horizontal, 4);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Change_control_side_shows_one_accelerate_and_the_opposite_brake(bool tilt, bool right)
    {
        ControlLayout layout = tilt ? _layouts.Tilt : _layouts.Buttons;
        PressAwareButton?[] pedals = tilt
            ? [_layouts.Tilt.LeftAccelerationBtn, _layouts.Tilt.RightAccelerationBtn, _layouts.Tilt.LeftBrakeReverseBtn, _layouts.Tilt.RightBrakeReverseBtn]
            : [_layouts.Buttons.LeftAccelerationBtn, _layouts.Buttons.RightAccelerationBtn, _layouts.Buttons.LeftBrakeReverseBtn, _layouts.Buttons.RightBrakeReverseBtn];
        // Set to the opposite side first, so the call under test has to undo a real switch and
        // cannot pass on the starting state.
        if (tilt) _layouts.Tilt.ChangeControlSide(!right);
        else _layouts.Buttons.ChangeControlSide(!right);
        if (tilt) _layouts.Tilt.ChangeControlSide(right);
        else _layouts.Buttons.ChangeControlSide(right);

        Assert.Equal([!right, right, right, !right], pedals.Select(b => b!.GameObject.ActiveSelf));
        PressAwareButton[] others = layout.GetComponentsInChildren<PressAwareButton>(includeInactive: true).Where(b => !pedals.Contains(b)).ToArray();
        // Besides the pedals, the tilt layout has two buttons and the button layout four, two of
        // them for steering. Changing sides must leave them visible.
        Assert.Equal(tilt ? 2 : 4, others.Length);
        Assert.All(others, b => Assert.True(b.GameObject.ActiveSelf, b.GameObject.Name));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Accelerate_raises_its_layout_event_on_the_press_and_every_held_frame(bool tilt, bool pointer)
    {
        Show(tilt);
        int tiltCount = 0, buttonCount = 0;
        Action onTilt = () => tiltCount++, onButtons = () => buttonCount++;
        CustomAccelerometerControls.OnPlayerPressAcceleration += onTilt;
        CustomButtonControls.OnPlayerPressAcceleration += onButtons;
        try
        {
            // Wiring again must not double the handlers.
            if (tilt) _layouts.Tilt.Init(_holder);
            else _layouts.Buttons.Init(_holder);
            PressAwareButton accelerate = (tilt ? _layouts.Tilt.RightAccelerationBtn : _layouts.Buttons.RightAccelerationBtn)!;
            if (pointer) PointerAt(accelerate, down: true);
            else Hold(Key.W);
            Host.Step(3);
            // One call for the press plus one for each of four frames, the first inside PointerAt
            // or Hold and three here. Doubled handlers would exceed 5, and the other layout's
            // event must stay silent.
            Assert.Equal((tilt ? 5 : 0, tilt ? 0 : 5), (tiltCount, buttonCount));
            Assert.Equal(1f, _holder.Acceleration);

            if (pointer) _script.PointerUp();
            else _script.ReleaseAll();
            Host.Step(3);
            Assert.Equal((tilt ? 5 : 0, tilt ? 0 : 5), (tiltCount, buttonCount));
            Assert.Equal(0f, _holder.Acceleration);
        }
        finally
        {
            // The events are static, so a handler left attached would outlive this test.
            CustomAccelerometerControls.OnPlayerPressAcceleration -= onTilt;
            CustomButtonControls.OnPlayerPressAcceleration -= onButtons;
        }
    }

    [Fact]
    public void Accelerate_press_keeps_counting_when_the_finger_slides_off()
    {
        Show(tilt: true);
        PointerAt(_layouts.Tilt.RightAccelerationBtn!, down: true);
        // A press that began on the button belongs to it until the pointer goes up, wherever the
        // pointer moves meanwhile.
        PointerToEmpty();
        Host.Step();
        Assert.Equal(1f, _holder.Acceleration);
        _script.PointerUp();
        Host.Step();
        Assert.Equal(0f, _holder.Acceleration);
    }

    [Theory]
    [InlineData("LeftSteerBtn", -Steer)]
    [InlineData("RightSteerBtn", Steer)]
    public void Steer_button_pressed_on_it_keeps_steering_after_sliding_off(string name, float expected)
    {
        Show(tilt: false);
        PressAwareButton button = name == "LeftSteerBtn" ? _layouts.Buttons.LeftSteerBtn! : _layouts.Buttons.RightSteerBtn!;
        PointerAt(button, down: true);
        Assert.Equal(expected, _holder.SteeringTarget);
        PointerToEmpty();
        Assert.Equal(expected, _holder.SteeringTarget);
        _script.PointerUp();
        Host.Step();
        Assert.Equal(0f, _holder.SteeringTarget);
    }

    [Fact]
    public void Sliding_onto_steer_hand_brake_and_boost_acts_only_while_over_them()
    {
        Show(tilt: false);
        // The press starts on empty space, so no button owns it and the position alone decides,
        // unlike a press that begins on a steer button.
        _script.MovePointer(640f, 100f);
        _script.PointerDown();
        Host.Step();
        PointerAt(_layouts.Buttons.RightSteerBtn!, down: false);
        Assert.Equal(Steer, _holder.SteeringTarget);
        PointerToEmpty();
        Assert.Equal(0f, _holder.SteeringTarget);

        PointerAt(_layouts.Buttons.HandBrakeBtn!, down: false);
        Assert.True(_holder.HandBrake);
        // Moving straight from one button to the next must release the first and press the second
        // within one frame.
        PointerAt(_layouts.Buttons.BoostBtn!, down: false);
        Assert.Equal((false, true), (_holder.HandBrake, _holder.Boost));
        PointerToEmpty();
        Assert.False(_holder.Boost);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_shown_tilt_layout_switches_the_sensor_and_regains_it_with_focus(bool tilt)
    {
        Show(tilt);
        Assert.Equal(tilt, Tilt.Enabled);
        // Turned off directly, so after focus returns the sensor is on only if the shown tilt
        // layout enabled it again. With the button layout it stays off.
        Tilt.Disable();
        Application.NotifyFocus(false);
        Host.Step();
        Application.NotifyFocus(true);
        Assert.Equal(tilt, Tilt.Enabled);
        Show(!tilt);
        Assert.Equal(!tilt, Tilt.Enabled);
    }
}
