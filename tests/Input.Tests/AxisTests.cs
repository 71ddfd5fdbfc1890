/*
 * Checks how keys, stick, pointer and gamepad buttons turn into named axes and buttons. Each test
 * sets device state through Script, calls Step so that GameInput takes it in, and only then reads.
 * GetAxisRaw gives the reading at once, while GetAxis ramps keys over several frames, so the
 * number of steps decides the expected value.
 */
namespace Throttlevale.Input.Tests;

public sealed class AxisTests : InputTest
{
    /// <summary>
    /// Names are matched exactly, spelling and case included, so these strings must stay the same
    /// as the ones GameInput knows.
    /// </summary>
    private static readonly string[] AxisNames =
        ["Horizontal", "Vertical", "Brake", "GearUp", "GearDown", "ChangeView", "HeadLights", "RigthIndicator", "LeftIndicator", "Mouse X", "Mouse Y"];

    [Theory]
    [InlineData("Horizontal", 1f, Key.D)]
    [InlineData("Horizontal", 1f, Key.RightArrow)]
    [InlineData("Horizontal", -1f, Key.A)]
    [InlineData("Horizontal", -1f, Key.LeftArrow)]
    [InlineData("Horizontal", 0f, Key.A, Key.D)]
    [InlineData("Vertical", 1f, Key.W)]
    [InlineData("Vertical", 1f, Key.UpArrow)]
    [InlineData("Vertical", -1f, Key.S)]
    [InlineData("Vertical", -1f, Key.DownArrow)]
    [InlineData("Brake", 1f, Key.Space)]
    [InlineData("GearUp", 1f, Key.R)]
    [InlineData("GearDown", 1f, Key.F)]
    [InlineData("ChangeView", 1f, Key.C)]
    [InlineData("HeadLights", 1f, Key.L)]
    [InlineData("RigthIndicator", 1f, Key.X)]
    [InlineData("LeftIndicator", 1f, Key.Z)]
    public void Keys_drive_their_axis_and_no_other(string name, float expected, params Key[] keys)
    {
        // A and D held together cancel to 0, and the axis then does not count as a pressed button
        // either.
        foreach (Key key in keys) Script.Press(key);
        Step();
        foreach (string axis in AxisNames)
        {
            // Going through the whole list also catches a key that leaks into a second axis.
            float want = axis == name ? expected : 0f;
            Assert.True(want == GameInput.GetAxisRaw(axis), $"{axis}: expected {want}, got {GameInput.GetAxisRaw(axis)}");
            Assert.Equal(want != 0f, GameInput.GetButton(axis));
        }
    }

    [Theory]
    [InlineData(0.3f, -0.6f, 0.3f, -0.6f)]
    [InlineData(-1f, 1f, -1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_stick_gives_horizontal_and_vertical_unsmoothed(float x, float y, float horizontal, float vertical)
    {
        Script.SetStick(x, y);
        Step();
        Assert.Equal(horizontal, GameInput.GetAxisRaw("Horizontal"));
        // One frame is enough for the smoothed value to equal the raw one: the stick is not ramped
        // as keys are.
        Assert.Equal(horizontal, GameInput.GetAxis("Horizontal"));
        Assert.Equal(vertical, GameInput.GetAxisRaw("Vertical"));
        Assert.Equal(vertical, GameInput.GetAxis("Vertical"));
    }

    [Fact]
    public void Keys_and_stick_together_give_the_larger_reading()
    {
        Script.Press(Key.D);
        Script.SetStick(-0.4f, 0f);
        Step();
        // Larger means larger in size, whatever the sign: the raw key reading of 1 beats -0.4.
        Assert.Equal(1f, GameInput.GetAxisRaw("Horizontal"));
        // The smoothed key has only reached 3 * 1/60 = 0.05, so the stick wins.
        Assert.Equal(-0.4f, GameInput.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(40, 1f)]
    public void A_held_key_smooths_toward_full_at_three_per_second(int frames, float expected)
    {
        // Each frame adds 3 / 60 = 0.05, so 10 frames give 0.5, 20 reach 1, and more change
        // nothing.
        Script.Press(Key.W);
        Step(frames);
        Assert.Equal(expected, GameInput.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void A_released_key_falls_back_and_a_reversal_snaps_through_zero()
    {
        Script.Press(Key.D);
        Step(20);
        Script.Release(Key.D);
        Step(5);
        // Five frames after release the value has dropped by 5 * 0.05 from 1, the same pace as the
        // rise.
        Assert.Equal(0.75f, GameInput.GetAxis("Horizontal"), 4);

        Script.Press(Key.A);
        Step();
        // The old 0.75 is dropped at once and the ramp starts from zero. Without the snap the
        // value would still be positive, at 0.7.
        Assert.Equal(-0.05f, GameInput.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Mouse_axes_follow_the_pointer_with_y_up()
    {
        // This first move and step only set a known starting point for the difference measured
        // next.
        Script.MovePointer(100, 100);
        Step();
        Script.MovePointer(120, 110);
        Step();
        // 20 pixels to the right give 2, a factor of 0.1. Pointer y grows downward, so moving 10
        // down gives -1.
        Assert.Equal(2f, GameInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, GameInput.GetAxis("Mouse Y"), 4);
        // The axis holds one frame's movement, so a frame without any brings it back to zero.
        Step();
        Assert.Equal(0f, GameInput.GetAxis("Mouse X"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void A_named_button_goes_down_once_and_up_on_release(string device)
    {
        // Both devices must give the same down, held and up sequence for one named button.
        Action press = device == "key" ? () => Script.Press(Key.C) : () => Script.PressButton(GamepadButton.Y);
        Action release = device == "key" ? () => Script.Release(Key.C) : () => Script.ReleaseButton(GamepadButton.Y);
        press();
        Step();
        Assert.True(GameInput.GetButtonDown("ChangeView"));
        Step();
        Assert.False(GameInput.GetButtonDown("ChangeView"));
        Assert.True(GameInput.GetButton("ChangeView"));
        release();
        Step();
        Assert.True(GameInput.GetButtonUp("ChangeView"));
    }

    [Fact]
    public void An_unknown_axis_name_is_refused()
    {
        Step();
        // One name differs in spelling from the known axis and the other only in case; both throw
        // instead of reading as zero.
        Assert.Throws<ArgumentException>(() => GameInput.GetAxis("RightIndicator"));
        Assert.Throws<ArgumentException>(() => GameInput.GetButtonDown("horizontal"));
    }
}
