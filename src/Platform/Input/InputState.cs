/*
 * Holds the device state that the rest of the input code reads during a frame. InputSystem.Poll
 * fills an InputFrame and passes it to Advance, which copies it into the edge sets and properties,
 * then advances DesktopControls, NamedAxes and Tilt from that fresh state. Clear puts the same
 * state back to rest when a backend is installed or removed, and an engine reset does so through
 * Reset.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Input;

/// <summary>The input of the current frame, advanced once per frame from a backend's poll.</summary>
internal static class InputState
{
    internal static readonly EdgeSet Keys = new(InputFrame.KeyCount);
    internal static readonly EdgeSet Mouse = new(InputFrame.MouseButtonCount);
    internal static readonly EdgeSet Pad = new(InputFrame.GamepadButtonCount);
    private static char[] _typed = new char[32];
    private static int _typedLength;
    private static bool _hasPointer;

    static InputState()
    {
        EngineRuntime.Resetting += Reset;
    }

    internal static Vector2 MousePosition { get; private set; }
    internal static Vector2 MouseDelta { get; private set; }
    internal static Vector2 Scroll { get; private set; }
    internal static bool GamepadConnected { get; private set; }
    internal static Vector2 LeftStick { get; private set; }
    internal static float LeftTrigger { get; private set; }
    internal static float RightTrigger { get; private set; }
    internal static bool MultiTouchEnabled { get; set; } = true;
    internal static ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedLength);

    /// <summary>Takes in one poll; <paramref name="deltaSeconds"/> is the real time since the previous one.</summary>
    internal static void Advance(InputFrame frame, float deltaSeconds)
    {
        // Starts at 1 because index 0 is Key.None, which InputFrame.SetKey also refuses, so
        // Key.None reads released.
        for (int i = 1; i < Keys.Count; i++) Keys.Set(i, frame.KeyHeld[i], frame.KeyPressed[i]);
        for (int i = 0; i < Mouse.Count; i++) Mouse.Set(i, frame.MouseHeld[i], frame.MousePressed[i]);

        Vector2 position = frame.MousePosition;
        // The first poll after a clear has no earlier position to compare with; without the flag,
        // a pointer first seen at (400, 300) would read as a jump of that size from the origin.
        MouseDelta = _hasPointer ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _hasPointer = true;
        Scroll = frame.Scroll;

        bool pad = frame.GamepadConnected;
        GamepadConnected = pad;
        // An absent gamepad feeds every button as released, so one held when the pad disconnects
        // gives an up edge instead of staying held.
        for (int i = 0; i < Pad.Count; i++) Pad.Set(i, pad && frame.PadHeld[i], pad && frame.PadPressed[i]);
        LeftStick = pad ? Vector2.Clamp(frame.LeftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        LeftTrigger = pad ? Mathx.Clamp01(frame.LeftTrigger) : 0f;
        RightTrigger = pad ? Mathx.Clamp01(frame.RightTrigger) : 0f;

        if (frame.TypedLength > _typed.Length) Array.Resize(ref _typed, frame.Typed.Length);
        frame.Typed.AsSpan(0, frame.TypedLength).CopyTo(_typed);
        _typedLength = frame.TypedLength;

        // Must follow the assignments above: DesktopControls and NamedAxes read the keys, pad and
        // sticks from this class, and would otherwise work on the previous frame.
        DesktopControls.Advance();
        NamedAxes.Advance(deltaSeconds);
        Tilt.Advance(frame.Tilt, deltaSeconds);
    }

    /// <summary>Everything released and at rest, as with no backend.</summary>
    internal static void Clear()
    {
        Keys.Clear();
        Mouse.Clear();
        Pad.Clear();
        _typedLength = 0;
        _hasPointer = false;
        MousePosition = MouseDelta = Scroll = LeftStick = Vector2.Zero;
        GamepadConnected = false;
        LeftTrigger = RightTrigger = 0f;
        DesktopControls.Clear();
        NamedAxes.Clear();
        Tilt.ClearReading();
    }

    private static void Reset()
    {
        Clear();
        // This is a setting, not a reading, so Clear leaves it alone and a backend change keeps
        // it.
        MultiTouchEnabled = true;
    }
}
