using System.Numerics;

namespace Throttlevale.Input;

/// <summary>
/// The input of the current frame, read the same way whatever backend feeds it; with no backend installed everything
/// reads released and zero. Screen positions are window pixels with the origin at the top-left corner, y down.
/// On the desktop the left mouse button is the finger: it is touch 0.
/// </summary>
public static class GameInput
{
    // Keys

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => InputState.Keys.Held(KeyIndex(key));

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => InputState.Keys.Down(KeyIndex(key));

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => InputState.Keys.Up(KeyIndex(key));

    /// <summary>The Android back key went down this frame: Escape, or the gamepad's Back button.</summary>
    public static bool BackKeyDown => DesktopControls.GetDown(DesktopControl.Back);

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static ReadOnlySpan<char> TypedText => InputState.Typed;

    private static int KeyIndex(Key key) =>
        (uint)key < (uint)InputFrame.KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key));

    // Mouse

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public static Vector2 MousePosition => InputState.MousePosition;

    /// <summary>Wheel movement this frame; +y is away from the user (scroll up).</summary>
    public static Vector2 MouseScrollDelta => InputState.Scroll;

    /// <param name="button">0 left, 1 right, 2 middle.</param>
    public static bool GetMouseButton(int button) => InputState.Mouse.Held(MouseIndex(button));

    public static bool GetMouseButtonDown(int button) => InputState.Mouse.Down(MouseIndex(button));

    public static bool GetMouseButtonUp(int button) => InputState.Mouse.Up(MouseIndex(button));

    private static int MouseIndex(int button) =>
        (uint)button < InputFrame.MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button));

    // Touches

    /// <summary>Fingers on the screen this frame, including one that went up this frame.</summary>
    public static int TouchCount => InputState.Mouse.Held(0) || InputState.Mouse.Up(0) ? 1 : 0;

    /// <summary>Touch <paramref name="index"/> of this frame (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        EdgeSet mouse = InputState.Mouse;
        Vector2 delta = mouse.Down(0) ? Vector2.Zero : InputState.MouseDelta;
        TouchPhase phase = mouse.Down(0) ? TouchPhase.Began
            : mouse.Up(0) ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, InputState.MousePosition, delta, phase);
    }

    /// <summary>Whether several fingers are tracked; no effect on the desktop.</summary>
    public static bool MultiTouchEnabled
    {
        get => InputState.MultiTouchEnabled;
        set => InputState.MultiTouchEnabled = value;
    }

    // Named axes and buttons

    /// <summary>
    /// A named axis, -1..1: "Horizontal", "Vertical", "Brake", "GearUp", "GearDown", "ChangeView", "HeadLights",
    /// "RigthIndicator", "LeftIndicator", "Mouse X", "Mouse Y". Keys are smoothed; the gamepad is not.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not one of the axes.</exception>
    public static float GetAxis(string name) => NamedAxes.Get(name);

    /// <summary>A named axis without smoothing: -1, 0 or 1 from keys, the analogue reading from the gamepad.</summary>
    public static float GetAxisRaw(string name) => NamedAxes.GetRaw(name);

    /// <summary>The named axis reads other than 0.</summary>
    public static bool GetButton(string name) => NamedAxes.GetButton(name);

    /// <summary>The named axis began to read other than 0 this frame.</summary>
    public static bool GetButtonDown(string name) => NamedAxes.GetButtonDown(name);

    /// <summary>The named axis went back to 0 this frame.</summary>
    public static bool GetButtonUp(string name) => NamedAxes.GetButtonUp(name);

    // Gamepad

    public static bool GamepadConnected => InputState.GamepadConnected;

    /// <summary>Left stick, each axis -1..1, +x right, +y up; zero with no gamepad.</summary>
    public static Vector2 GamepadLeftStick => InputState.LeftStick;

    /// <summary>Left trigger 0..1.</summary>
    public static float GamepadLeftTrigger => InputState.LeftTrigger;

    /// <summary>Right trigger 0..1.</summary>
    public static float GamepadRightTrigger => InputState.RightTrigger;

    public static bool GetGamepadButton(GamepadButton button) => InputState.Pad.Held(PadIndex(button));

    public static bool GetGamepadButtonDown(GamepadButton button) => InputState.Pad.Down(PadIndex(button));

    public static bool GetGamepadButtonUp(GamepadButton button) => InputState.Pad.Up(PadIndex(button));

    private static int PadIndex(GamepadButton button) =>
        (uint)button < (uint)InputFrame.GamepadButtonCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button));
}
