using System.Numerics;
using System.Text;

namespace Throttlevale.Input;

/// <summary>
/// What a backend read from the devices in one poll. It starts each poll cleared (nothing held, no gamepad), and the
/// backend writes the whole state; edges are worked out from consecutive frames by the input state.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Mouse buttons read: 0 left, 1 right, 2 middle.</summary>
    public const int MouseButtonCount = 3;

    internal readonly bool[] KeyHeld = new bool[KeyCount];
    internal readonly bool[] KeyPressed = new bool[KeyCount];
    internal readonly bool[] MouseHeld = new bool[MouseButtonCount];
    internal readonly bool[] MousePressed = new bool[MouseButtonCount];
    internal readonly bool[] PadHeld = new bool[GamepadButtonCount];
    internal readonly bool[] PadPressed = new bool[GamepadButtonCount];
    internal char[] Typed = new char[32];
    internal int TypedLength;

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement since the last poll; +y is away from the user.</summary>
    public Vector2 Scroll { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Left stick after the device's dead zone, each axis -1..1, +x right, +y up.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Analogue triggers, 0 released to 1 fully pulled.</summary>
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>A tilt reading from a device or a script, in g; null lets the keys and stick emulate it.</summary>
    public float? Tilt { get; set; }

    public void SetKey(Key key, bool held, bool pressedSincePoll = false)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeyCount) return;
        KeyHeld[i] = held;
        KeyPressed[i] = pressedSincePoll;
    }

    /// <param name="button">0 left, 1 right, 2 middle.</param>
    public void SetMouseButton(int button, bool held, bool pressedSincePoll = false)
    {
        if ((uint)button >= MouseButtonCount) return;
        MouseHeld[button] = held;
        MousePressed[button] = pressedSincePoll;
    }

    public void SetGamepadButton(GamepadButton button, bool held, bool pressedSincePoll = false)
    {
        int i = (int)button;
        if ((uint)i >= GamepadButtonCount) return;
        PadHeld[i] = held;
        PadPressed[i] = pressedSincePoll;
    }

    /// <summary>Appends a typed character (a Unicode code point).</summary>
    public void AddTypedCharacter(int codePoint)
    {
        if (!Rune.IsValid(codePoint) || codePoint < 0x20 || codePoint == 0x7F) return;
        if (TypedLength + 2 > Typed.Length) Array.Resize(ref Typed, Typed.Length * 2);
        TypedLength += new Rune(codePoint).EncodeToUtf16(Typed.AsSpan(TypedLength));
    }

    internal void Clear()
    {
        Array.Clear(KeyHeld);
        Array.Clear(KeyPressed);
        Array.Clear(MouseHeld);
        Array.Clear(MousePressed);
        Array.Clear(PadHeld);
        Array.Clear(PadPressed);
        TypedLength = 0;
        MousePosition = Vector2.Zero;
        Scroll = Vector2.Zero;
        GamepadConnected = false;
        LeftStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
        Tilt = null;
    }
}
