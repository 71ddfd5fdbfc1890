/*
 * Tests the player's controls in three groups: the InputHolder that smooths steering and carries
 * the boost, the control layouts that receive this holder, and the PressAwareButton. Steering is
 * checked both by calling Advance with an exact time and by running frames through the host.
 * Button tests call the pointer handlers directly, so they need no canvas or scripted pointer, and
 * compare the order of the raised actions with a list of words.
 */
using Throttlevale.Engine;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Vehicles.Tests;

public sealed class ControlsTests : IDisposable
{
    private readonly HeadlessHost _host = new(Rigs.Step);

    public void Dispose() => EngineRuntime.Reset();

    [Theory]
    [InlineData(1f, 5f, 0.1f, 0.5f)]    // partway
    [InlineData(1f, 5f, 0.3f, 1f)]      // reaches the target, no overshoot
    [InlineData(-0.38f, 5f, 0.05f, -0.25f)]
    [InlineData(3f, 5f, 1f, 1f)]        // targets clamp to full lock
    [InlineData(-1f, 2f, 0.25f, -0.5f)] // own rate
    public void Steering_moves_toward_the_target_at_its_rate(float target, float rate, float seconds, float expected)
    {
        var holder = new GameObject("Input").AddComponent<InputHolder>();
        holder.SteerChangeRate = rate;
        holder.SteeringTarget = target;
        // One call moves the steering by at most rate * seconds: 5 * 0.1 gives 0.5, while 5 * 0.3
        // = 1.5 stops at the target 1. A target of 3 is first cut to 1, and -0.38 is not reached
        // because 5 * 0.05 allows only 0.25.
        holder.Advance(seconds);
        Assert.Equal(expected, holder.Horizontal, 4);
    }

    [Fact]
    public void Blocked_input_holds_the_steering_at_zero_in_frames()
    {
        var holder = new GameObject("Input").AddComponent<InputHolder>();
        holder.SteeringTarget = 1f;
        // Five frames of 0.02 s make 0.1 s, so getting past 0.4 takes a rate above 4 per second.
        _host.Step(5);
        Assert.True(holder.Horizontal > 0.4f);

        holder.BlockInput = true;
        _host.Step();
        Assert.Equal(0f, holder.Horizontal);
        _host.Step(10);
        Assert.Equal(0f, holder.Horizontal);

        // The target of 1 was never changed, so the steering sets off again without new input, and
        // one frame covers only a small part of the way.
        holder.BlockInput = false;
        _host.Step();
        Assert.InRange(holder.Horizontal, 0.05f, 0.15f); // starts again from 0
    }

    [Fact]
    public void The_holder_is_the_vehicle_input_and_nitro_switches_its_boost()
    {
        var go = new GameObject("Car");
        InputHolder holder = go.AddComponent<InputHolder>();
        VehicleController car = go.AddComponent<VehicleController>();
        // No frame has run yet: the controller must already find the holder on its own object.
        Assert.Same(holder, car.CarControl);
        Assert.Same(holder, InputHolder.Find());

        holder.Begin();
        Assert.True(holder.Boost);
        // Power and progress reports arrive between Begin and End and must leave the boost on; End
        // alone turns it off here.
        holder.SetPower(3f);
        holder.SetProgress(0.5f);
        Assert.True(holder.Boost);
        holder.End();
        Assert.False(holder.Boost);
        Assert.Equal(0f, ((ICarControl)holder).Pitch);
    }

    /// <summary>
    /// A layout that asks for the tilt sensor and records the holder passed to Init, which shows
    /// that the mobile UI really called it.
    /// </summary>
    private sealed class TiltLayout : ControlLayout
    {
        public InputHolder? Received;
        protected override bool UsesTilt => true;
        public override void Init(InputHolder inputHolder)
        {
            // The base call stores the holder that the test later reads from layout.InputHolder.
            base.Init(inputHolder);
            Received = inputHolder;
        }
    }

    [Fact]
    public void The_mobile_ui_hands_the_holder_to_its_layouts_and_a_tilt_layout_switches_the_sensor()
    {
        InputHolder holder = new GameObject("Input").AddComponent<InputHolder>();
        var ui = new GameObject("MobileUI");
        var layoutObject = new GameObject("Tilt");
        layoutObject.Transform.SetParent(ui.Transform, false);
        TiltLayout layout = layoutObject.AddComponent<TiltLayout>();
        // Adding an active tilt layout is enough to switch the sensor on, before any mobile UI
        // exists.
        Assert.True(Tilt.Enabled);

        ui.AddComponent<MobileControlsUI>();
        Assert.Same(holder, layout.Received);
        Assert.Same(holder, layout.InputHolder);

        // The sensor follows the active state of the layout's object, so hiding the layout must
        // switch it off and showing it must switch it on again.
        layoutObject.SetActive(false);
        Assert.False(Tilt.Enabled);
        layoutObject.SetActive(true);
        Assert.True(Tilt.Enabled);
    }

    /// <summary>
    /// Builds a button whose four actions each append a word to the returned list, so a test can
    /// check both which actions were raised and in what order.
    /// </summary>
    private static (PressAwareButton button, List<string> log) Button()
    {
        var go = new GameObject("Button", typeof(RectTransform));
        PressAwareButton button = go.AddComponent<PressAwareButton>();
        var log = new List<string>();
        button.OnPointerDownAction += () => log.Add("down");
        button.OnPointerUpAction += () => log.Add("up");
        button.OnPointerEnterAction += () => log.Add("enter");
        button.OnPointerExitAction += () => log.Add("exit");
        return (button, log);
    }

    [Fact]
    public void The_button_tracks_press_and_hover_separately()
    {
        (PressAwareButton b, List<string> log) = Button();
        var data = new PointerEventData();
        b.OnPointerEnter(data);
        b.OnPointerDown(data);
        Assert.True(b.pressed && b.pointerOver);
        b.OnPointerExit(data); // the finger slides off: still pressed
        Assert.True(b.pressed);
        Assert.False(b.pointerOver);
        b.OnPointerUp(data);
        Assert.False(b.pressed);
        Assert.Equal(["enter", "down", "exit", "up"], log);
    }

    [Theory]
    [InlineData(true, false, "up")]
    [InlineData(false, true, "exit")]
    [InlineData(true, true, "up,exit")]
    [InlineData(false, false, "")]
    public void Disabling_the_button_releases_what_it_holds(bool pressed, bool over, string expected)
    {
        (PressAwareButton b, List<string> log) = Button();
        var data = new PointerEventData();
        if (over) b.OnPointerEnter(data);
        if (pressed) b.OnPointerDown(data);
        // Drops the "enter" and "down" of the set-up, leaving just what disabling raises.
        log.Clear();

        b.Enabled = false;
        Assert.Equal(expected, string.Join(",", log));
        Assert.False(b.pressed || b.pointerOver);
        b.Enabled = true;
        // The finger lifts after the button has already let go; this late event must not raise a
        // second "up".
        b.OnPointerUp(data);
        Assert.Equal(expected, string.Join(",", log)); // nothing raised twice
    }

    [Fact]
    public void A_non_interactable_button_lets_go_and_takes_no_press()
    {
        (PressAwareButton b, List<string> log) = Button();
        var data = new PointerEventData();
        b.OnPointerDown(data);
        b.Interactable = false;
        // The release is checked after a frame has run, not straight after the property is set.
        _host.Step();
        Assert.Equal(["down", "up"], log);
        b.OnPointerDown(data);
        Assert.False(b.pressed);
    }
}
