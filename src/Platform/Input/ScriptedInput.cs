using System.Numerics;

namespace Throttlevale.Input;

/// <summary>
/// Input driven from code, for tests and headless scenario runs. Changes take effect at the next frame's poll;
/// a press and release between two polls (<see cref="Tap"/>) still reads as one frame held.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] _keys = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyPressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _mouse = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] _mousePressed = new bool[InputFrame.MouseButtonCount];
    private readonly bool[] _pad = new bool[InputFrame.GamepadButtonCount];
    private readonly bool[] _padPressed = new bool[InputFrame.GamepadButtonCount];
    private readonly List<int> _typed = [];
    private Vector2 _pointer;
    private Vector2 _scroll;
    private Vector2 _stick;
    private float _leftTrigger, _rightTrigger;
    private float? _tilt;

    // Keys

    public void Press(Key key)
    {
        int i = KeyIndex(key);
        if (_keys[i]) return;
        _keys[i] = true;
        _keyPressed[i] = true;
    }

    public void Release(Key key) => _keys[KeyIndex(key)] = false;

    /// <summary>Presses and releases the key before the next poll.</summary>
    public void Tap(Key key)
    {
        int i = KeyIndex(key);
        _keys[i] = false;
        _keyPressed[i] = true;
    }

    public bool IsHeld(Key key) => _keys[KeyIndex(key)];

    /// <summary>Characters typed before the next poll.</summary>
    public void Type(string text)
    {
        foreach (System.Text.Rune rune in text.EnumerateRunes()) _typed.Add(rune.Value);
    }

    private static int KeyIndex(Key key) =>
        key != Key.None && (uint)key < (uint)InputFrame.KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key));

    // Pointer

    /// <summary>Moves the pointer to window pixels (origin top-left, y down).</summary>
    public void MovePointer(float x, float y) => _pointer = new Vector2(x, y);

    public Vector2 PointerPosition => _pointer;

    /// <param name="button">0 left (the finger), 1 right, 2 middle.</param>
    public void PointerDown(int button = 0)
    {
        int i = MouseIndex(button);
        if (_mouse[i]) return;
        _mouse[i] = true;
        _mousePressed[i] = true;
    }

    public void PointerUp(int button = 0) => _mouse[MouseIndex(button)] = false;

    /// <summary>Wheel movement before the next poll; +dy scrolls up. Several calls add up.</summary>
    public void Scroll(float dy, float dx = 0f) => _scroll += new Vector2(dx, dy);

    private static int MouseIndex(int button) =>
        (uint)button < InputFrame.MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button));

    // Gamepad

    /// <summary>Whether a gamepad is plugged in; any gamepad call below plugs one in.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Left stick, each axis -1..1, +x right, +y up.</summary>
    public void SetStick(float x, float y)
    {
        GamepadConnected = true;
        _stick = new Vector2(x, y);
    }

    /// <summary>Triggers 0..1.</summary>
    public void SetTriggers(float left, float right)
    {
        GamepadConnected = true;
        _leftTrigger = left;
        _rightTrigger = right;
    }

    public void PressButton(GamepadButton button)
    {
        GamepadConnected = true;
        int i = PadIndex(button);
        if (_pad[i]) return;
        _pad[i] = true;
        _padPressed[i] = true;
    }

    public void ReleaseButton(GamepadButton button) => _pad[PadIndex(button)] = false;

    private static int PadIndex(GamepadButton button) =>
        (uint)button < (uint)InputFrame.GamepadButtonCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button));

    // Tilt

    /// <summary>Gives the tilt sensor this reading in g (while it is switched on); null goes back to emulation.</summary>
    public void SetTilt(float? g) => _tilt = g;

    /// <summary>Releases every key and button and centres the stick, triggers and tilt.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        _stick = Vector2.Zero;
        _leftTrigger = _rightTrigger = 0f;
        _tilt = null;
    }

    void IInputBackend.Poll(InputFrame frame)
    {
        for (int i = 1; i < _keys.Length; i++) frame.SetKey((Key)i, _keys[i], _keyPressed[i]);
        for (int i = 0; i < _mouse.Length; i++) frame.SetMouseButton(i, _mouse[i], _mousePressed[i]);
        for (int i = 0; i < _pad.Length; i++) frame.SetGamepadButton((GamepadButton)i, _pad[i], _padPressed[i]);
        Array.Clear(_keyPressed);
        Array.Clear(_mousePressed);
        Array.Clear(_padPressed);

        frame.MousePosition = _pointer;
        frame.Scroll = _scroll;
        _scroll = Vector2.Zero;

        frame.GamepadConnected = GamepadConnected;
        frame.LeftStick = _stick;
        frame.LeftTrigger = _leftTrigger;
        frame.RightTrigger = _rightTrigger;
        frame.Tilt = _tilt;

        for (int i = 0; i < _typed.Count; i++) frame.AddTypedCharacter(_typed[i]);
        _typed.Clear();
    }
}
