/*
 * Turns keys, gamepad and mouse movement into axes looked up by name. InputState.Advance calls
 * Advance once it has stored the new device state; for each axis that computes an unsmoothed
 * reading, a smoothed one and a held flag with its edges. The getters only translate the name to
 * an index and read those stored results, so they agree throughout a frame.
 */
using Throttlevale.Engine;

namespace Throttlevale.Input;

/// <summary>
/// The named axes and buttons: keys give -1, 0 or 1, smoothed for the axis value; the gamepad gives its analogue
/// reading as it is; of the two, the larger in size wins.
/// </summary>
internal static class NamedAxes
{
    /// <summary>Units per second a key-driven axis moves toward its key reading.</summary>
    internal const float KeySensitivity = 3f;

    /// <summary>Axis units per pixel of mouse movement for "Mouse X" and "Mouse Y".</summary>
    internal const float MouseSensitivity = 0.1f;

    /// <summary>
    /// The numeric value indexes Bindings and the state arrays, so the members must stay in the
    /// same order as the rows of Bindings.
    /// </summary>
    private enum Axis { Horizontal, Vertical, Brake, GearUp, GearDown, ChangeView, HeadLights, RigthIndicator, LeftIndicator, MouseX, MouseY }

    private readonly record struct Binding(Key[] Negative, Key[] Positive, GamepadButton[] PadButtons);

    /// <summary>
    /// Matching is ordinal: case, spaces and the spelling "RigthIndicator" must be exact, or IdOf
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = (int)Axis.Horizontal,
        ["Vertical"] = (int)Axis.Vertical,
        ["Brake"] = (int)Axis.Brake,
        ["GearUp"] = (int)Axis.GearUp,
        ["GearDown"] = (int)Axis.GearDown,
        ["ChangeView"] = (int)Axis.ChangeView,
        ["HeadLights"] = (int)Axis.HeadLights,
        ["RigthIndicator"] = (int)Axis.RigthIndicator,
        ["LeftIndicator"] = (int)Axis.LeftIndicator,
        ["Mouse X"] = (int)Axis.MouseX,
        ["Mouse Y"] = (int)Axis.MouseY,
    };

    /// <summary>
    /// One row per Axis member, in order. Horizontal and Vertical list no pad buttons because
    /// PadReading takes the stick and d-pad for them; the mouse rows are empty because their
    /// reading comes from MouseDelta.
    /// </summary>
    private static readonly Binding[] Bindings =
    [
        new([Key.A, Key.LeftArrow], [Key.D, Key.RightArrow], []),
        new([Key.S, Key.DownArrow], [Key.W, Key.UpArrow], []),
        new([], [Key.Space], [GamepadButton.X]),
        new([], [Key.R], []),
        new([], [Key.F], []),
        new([], [Key.C], [GamepadButton.Y]),
        new([], [Key.L], []),
        new([], [Key.X], []),
        new([], [Key.Z], []),
        new([], [], []),
        new([], [], []),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Bindings and above the
    /// arrays sized by it.
    /// </summary>
    private static readonly int Count = Bindings.Length;
    private static readonly float[] Raw = new float[Count];
    private static readonly float[] Value = new float[Count];
    /// <summary>
    /// Kept apart from Value so that a gamepad reading never enters the key smoothing.
    /// </summary>
    private static readonly float[] KeySmoothed = new float[Count];
    private static readonly EdgeSet Buttons = new(Count);

    internal static float GetRaw(string name) => Raw[IdOf(name)];
    internal static float Get(string name) => Value[IdOf(name)];
    internal static bool GetButton(string name) => Buttons.Held(IdOf(name));
    internal static bool GetButtonDown(string name) => Buttons.Down(IdOf(name));
    internal static bool GetButtonUp(string name) => Buttons.Up(IdOf(name));

    private static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.TryGetValue(name, out int id) ? id : throw new ArgumentException($"Input axis {name} is not set up", nameof(name));
    }

    internal static void Advance(float deltaSeconds)
    {
        for (int i = 0; i < Count; i++)
        {
            Binding b = Bindings[i];
            // Opposite keys held together cancel to 0.
            float keys = (AnyHeld(b.Positive) ? 1f : 0f) - (AnyHeld(b.Negative) ? 1f : 0f);
            float pad = PadReading((Axis)i, b);

            float smoothed = KeySmoothed[i];
            // Reversing direction drops the old value at once instead of gliding back through it:
            // at 0.6 with the opposite key held, a 0.1 s step starts from 0 and ends at -0.3.
            // Releasing the key does not snap; the value glides to 0.
            if (keys != 0f && MathF.Sign(smoothed) == -MathF.Sign(keys)) smoothed = 0f;
            smoothed = Mathx.MoveTowards(smoothed, keys, KeySensitivity * deltaSeconds);
            KeySmoothed[i] = smoothed;

            Raw[i] = Larger(keys, pad);
            Value[i] = Larger(smoothed, pad);
            // Follows the raw reading, so the button goes up as soon as the key does, while Value
            // may still be gliding to 0. No threshold applies: the slightest stick reading counts
            // as held.
            Buttons.Set(i, Raw[i] != 0f);
        }
    }

    private static float PadReading(Axis axis, Binding b)
    {
        switch (axis)
        {
            case Axis.Horizontal:
                return Larger(InputState.LeftStick.X, Dpad(GamepadButton.DpadLeft, GamepadButton.DpadRight));
            case Axis.Vertical:
                return Larger(InputState.LeftStick.Y, Dpad(GamepadButton.DpadDown, GamepadButton.DpadUp));
            case Axis.MouseX:
                return InputState.MouseDelta.X * MouseSensitivity;
            case Axis.MouseY:
                // Window y grows downward, so the sign is flipped to make upward movement
                // positive: 10 pixels up gives 1.
                return -InputState.MouseDelta.Y * MouseSensitivity;
            default:
                foreach (GamepadButton button in b.PadButtons)
                    if (InputState.Pad.Held((int)button)) return 1f;
                return 0f;
        }
    }

    private static float Dpad(GamepadButton negative, GamepadButton positive) =>
        (InputState.Pad.Held((int)positive) ? 1f : 0f) - (InputState.Pad.Held((int)negative) ? 1f : 0f);

    private static bool AnyHeld(Key[] keys)
    {
        foreach (Key key in keys)
            if (InputState.Keys.Held((int)key)) return true;
        return false;
    }

    /// <summary>
    /// Compares sizes but keeps the sign: -0.5 beats 0.3. On a tie the first argument wins, so a
    /// key at 1 beats a pad at -1.
    /// </summary>
    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    internal static void Clear()
    {
        Array.Clear(Raw);
        Array.Clear(Value);
        Array.Clear(KeySmoothed);
        Buttons.Clear();
    }
}
