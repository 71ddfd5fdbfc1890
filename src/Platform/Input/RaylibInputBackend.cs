/*
 * Each Poll copies the current raylib device state into the InputFrame it is given: keys, mouse
 * buttons, pointer, wheel and typed characters first, then the first gamepad found. Static tables
 * translate between the game's enums and raylib's, so a control is rebound in the tables and not
 * in the polling loop. Stick and trigger values are normalised on the way, and the two trigger
 * flags are the only state kept between polls. The frame's Tilt is left alone, so Tilt.Advance can
 * fall back to the stick or the steering keys.
 */
using System.Numerics;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;

namespace Throttlevale.Input;

/// <summary>
/// Keyboard, mouse and gamepad of the raylib window. Create it once the window is open; the headless host never
/// creates it. Escape no longer closes the window: it is the back key.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>Stick readings inside this radius count as centred; the rest is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// Gamepad slots 0 to 3 are probed.
    /// </summary>
    private const int MaxGamepads = 4;

    /// <summary>
    /// Indexed by the numeric value of Key; a Null entry marks a key without a device counterpart,
    /// which Poll skips.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Face buttons are paired by position, so A is the bottom one. The device's LeftTrigger1 and
    /// RightTrigger1 are the bumpers; the analogue triggers are read as axes in Poll.
    /// </summary>
    private static readonly (GamepadButton Ours, RlButton Device)[] PadMap =
    [
        (GamepadButton.A, RlButton.RightFaceDown),
        (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft),
        (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStickPress, RlButton.LeftThumb),
        (GamepadButton.RightStickPress, RlButton.RightThumb),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    // Some drivers report a trigger as 0 (half pulled on a -1..1 scale) until it is first moved.
    private bool _leftTriggerMoved, _rightTriggerMoved;

    public RaylibInputBackend()
    {
        // Checked before SetExitKey, which needs the window to exist.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The raylib input backend needs an open window.");
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Poll(InputFrame frame)
    {
        // Starts at 1, as ScriptedInput's poll does, because slot 0 stands for no key.
        for (int i = 1; i < KeyMap.Length; i++)
        {
            KeyboardKey key = KeyMap[i];
            if (key != KeyboardKey.Null) frame.SetKey((Key)i, Raylib.IsKeyDown(key), Raylib.IsKeyPressed(key));
        }
        for (int i = 0; i < InputFrame.MouseButtonCount; i++)
        {
            // The cast works because raylib numbers the buttons the same way: 0 left, 1 right, 2
            // middle.
            var button = (MouseButton)i;
            frame.SetMouseButton(i, Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button));
        }
        frame.MousePosition = Raylib.GetMousePosition();
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        // GetCharPressed takes one character off a queue and returns 0 once it is empty, so
        // looping delivers all the characters typed in a fast frame.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.AddTypedCharacter(c);

        int pad = FirstGamepad();
        // Without a pad no gamepad field is written, so those keep the values the frame arrived
        // with.
        if (pad < 0) return;
        frame.GamepadConnected = true;
        foreach ((GamepadButton ours, RlButton device) in PadMap)
            frame.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(pad, device), Raylib.IsGamepadButtonPressed(pad, device));
        // Raylib's stick Y grows downwards while the frame wants +y up, hence the negation.
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.LeftStick = ApplyDeadZone(stick);
        frame.LeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger), ref _leftTriggerMoved);
        frame.RightTrigger = Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger), ref _rightTriggerMoved);
    }

    /// <summary>
    /// The lowest occupied slot wins, and -1 means none. Poll asks again each time, so plugging or
    /// unplugging a pad takes effect at the next poll.
    /// </summary>
    private static int FirstGamepad()
    {
        for (int i = 0; i < MaxGamepads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>
    /// Works on the vector's length and not per axis, which keeps the direction. A reading of (0.6,
    /// 0) has length 0.6, scales to 0.4 / 0.8 = 0.5 and gives (0.5, 0). A corner reading of (1, 1)
    /// is capped at length 1, about (0.71, 0.71).
    /// </summary>
    internal static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        // Also catches length 0, which would otherwise divide by zero below.
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick * (scaled / length);
    }

    /// <summary>Maps a trigger's -1..1 axis to 0..1, reading 0 until the trigger has been seen off its start value.</summary>
    internal static float Trigger(float axis, ref bool moved)
    {
        // Only an exact 0 before any other reading is ignored. A resting -1 already sets the flag,
        // and from then on 0 means half pulled and gives 0.5.
        if (!moved && axis == 0f) return 0f;
        moved = true;
        return Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputFrame.KeyCount];
        for (int i = 0; i < map.Length; i++) map[i] = DeviceKey((Key)i);
        return map;
    }

    /// <summary>
    /// The range arms add an offset, so Key.C becomes KeyboardKey.A + 2. This holds only while both
    /// enums list those letters, digits and function keys consecutively in the same order. Anything
    /// unlisted becomes Null and is never reported as down.
    /// </summary>
    internal static KeyboardKey DeviceKey(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.UpArrow => KeyboardKey.Up,
        Key.DownArrow => KeyboardKey.Down,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Insert => KeyboardKey.Insert,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.CapsLock => KeyboardKey.CapsLock,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Backslash => KeyboardKey.Backslash,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Quote => KeyboardKey.Apostrophe,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        Key.BackQuote => KeyboardKey.Grave,
        Key.KeypadPeriod => KeyboardKey.KpDecimal,
        Key.KeypadDivide => KeyboardKey.KpDivide,
        Key.KeypadMultiply => KeyboardKey.KpMultiply,
        Key.KeypadMinus => KeyboardKey.KpSubtract,
        Key.KeypadPlus => KeyboardKey.KpAdd,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        _ => KeyboardKey.Null,
    };
}
