/*
 * Checks which key, gamepad button, trigger or stick direction drives each desktop control, how
 * steering is put together and what happens when the gamepad goes away. Tests set devices through
 * Script, call Step once per change and read DesktopControls, which offers an analogue value as
 * well as pressed, down and up states.
 */
namespace Throttlevale.Input.Tests;

public sealed class DesktopControlTests : InputTest
{
    // Input: "key:NAME", "pad:BUTTON", "lt:VALUE", "rt:VALUE" or "stick:X". Expected control "-" for none.
    [Theory]
    [InlineData("key:W", "Accelerate", 1f)]
    [InlineData("key:UpArrow", "Accelerate", 1f)]
    [InlineData("pad:A", "Accelerate", 1f)]
    [InlineData("rt:0.8", "Accelerate", 0.8f)]
    [InlineData("key:S", "BrakeReverse", 1f)]
    [InlineData("key:DownArrow", "BrakeReverse", 1f)]
    [InlineData("pad:B", "BrakeReverse", 1f)]
    [InlineData("lt:0.6", "BrakeReverse", 0.6f)]
    [InlineData("key:A", "SteerLeft", 1f)]
    [InlineData("key:LeftArrow", "SteerLeft", 1f)]
    [InlineData("pad:DpadLeft", "SteerLeft", 1f)]
    [InlineData("stick:-0.7", "SteerLeft", 0.7f)]
    [InlineData("key:D", "SteerRight", 1f)]
    [InlineData("key:RightArrow", "SteerRight", 1f)]
    [InlineData("stick:0.9", "SteerRight", 0.9f)]
    [InlineData("key:Space", "HandBrake", 1f)]
    [InlineData("key:LeftShift", "Boost", 1f)]
    [InlineData("key:E", "Nitro", 1f)]
    [InlineData("key:C", "CameraView", 1f)]
    [InlineData("key:P", "Pause", 1f)]
    [InlineData("pad:Start", "Pause", 1f)]
    [InlineData("key:Escape", "Back", 1f)]
    [InlineData("key:N", "-", 0f)]
    [InlineData("key:RightShift", "-", 0f)]
    public void Each_input_drives_its_control_and_no_other(string input, string control, float value)
    {
        string[] parts = input.Split(':');
        switch (parts[0])
        {
            // Enum.Parse throws on an unknown name, so a misspelt row fails instead of passing
            // with no input.
            case "key": Script.Press(Enum.Parse<Key>(parts[1])); break;
            case "pad": Script.PressButton(Enum.Parse<GamepadButton>(parts[1])); break;
            case "lt": Script.SetTriggers(float.Parse(parts[1]), 0f); break;
            case "rt": Script.SetTriggers(0f, float.Parse(parts[1])); break;
            case "stick": Script.SetStick(float.Parse(parts[1]), 0f); break;
        }
        Step();
        // Walking through all controls shows that the others stay at zero. The name "-" matches
        // none, so those rows expect zero throughout.
        foreach (DesktopControl c in Enum.GetValues<DesktopControl>())
        {
            bool bound = c.ToString() == control;
            Assert.True((bound ? value : 0f) == DesktopControls.GetValue(c), $"{c}: {DesktopControls.GetValue(c)}");
            // A control counts as pressed once its value reaches PressThreshold. GetDown gives the
            // same answer here because this is the first frame with the input.
            Assert.Equal(bound && value >= DesktopControls.PressThreshold, DesktopControls.Get(c));
            Assert.Equal(bound && value >= DesktopControls.PressThreshold, DesktopControls.GetDown(c));
        }
    }

    [Theory]
    [InlineData(new[] { Key.D }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new Key[0], -0.3f, -0.3f)]
    [InlineData(new[] { Key.LeftArrow }, 0.2f, -0.8f)]
    public void Steering_is_right_minus_left(Key[] keys, float stick, float expected)
    {
        // Opposite sides are subtracted, not compared: the left arrow with the stick at 0.2 gives
        // 0.2 - 1 = -0.8, and A with D gives 0.
        foreach (Key key in keys) Script.Press(key);
        Script.SetStick(stick, 0f);
        Step();
        Assert.Equal(expected, DesktopControls.Steering, 4);
    }

    [Fact]
    public void A_gamepad_unplugged_releases_its_controls()
    {
        Script.PressButton(GamepadButton.A);
        Script.SetTriggers(0f, 1f);
        Step();
        Assert.True(DesktopControls.Get(DesktopControl.Accelerate));
        // Button and trigger are never let go in the script, so the release has to come from the
        // lost connection alone.
        Script.GamepadConnected = false;
        Step();
        // The unplugging shows up as a normal release edge, so code waiting for GetUp still gets
        // it.
        Assert.True(DesktopControls.GetUp(DesktopControl.Accelerate));
        Assert.Equal(0f, DesktopControls.GetValue(DesktopControl.Accelerate));
        Assert.False(GameInput.GetGamepadButton(GamepadButton.A));
    }
}
