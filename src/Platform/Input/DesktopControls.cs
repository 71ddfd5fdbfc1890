namespace Throttlevale.Input;

/// <summary>The on-screen controls of the phone game, as the desktop keyboard and a gamepad drive them.</summary>
public enum DesktopControl
{
    /// <summary>W or Up; gamepad right trigger or A.</summary>
    Accelerate,
    /// <summary>S or Down; gamepad left trigger or B.</summary>
    BrakeReverse,
    /// <summary>A or Left; gamepad left stick or d-pad left.</summary>
    SteerLeft,
    /// <summary>D or Right; gamepad left stick or d-pad right.</summary>
    SteerRight,
    /// <summary>Space; gamepad X.</summary>
    HandBrake,
    /// <summary>Left Shift; gamepad left bumper.</summary>
    Boost,
    /// <summary>E; gamepad right bumper.</summary>
    Nitro,
    /// <summary>C; gamepad Y.</summary>
    CameraView,
    /// <summary>P; gamepad Start.</summary>
    Pause,
    /// <summary>Escape (the Android back key); gamepad Back.</summary>
    Back,
}

/// <summary>
/// The desktop mapping of the game's controls. Each control has a value 0..1 (keys and buttons give 1, triggers and
/// the stick their analogue reading) and counts as held from <see cref="PressThreshold"/>. N stays unbound.
/// </summary>
public static class DesktopControls
{
    /// <summary>An analogue reading counts as a press from this value.</summary>
    public const float PressThreshold = 0.5f;

    private readonly record struct Binding(Key[] Keys, GamepadButton[] PadButtons);

    private static readonly Binding[] Bindings =
    [
        new([Key.W, Key.UpArrow], [GamepadButton.A]),
        new([Key.S, Key.DownArrow], [GamepadButton.B]),
        new([Key.A, Key.LeftArrow], [GamepadButton.DpadLeft]),
        new([Key.D, Key.RightArrow], [GamepadButton.DpadRight]),
        new([Key.Space], [GamepadButton.X]),
        new([Key.LeftShift], [GamepadButton.LeftBumper]),
        new([Key.E], [GamepadButton.RightBumper]),
        new([Key.C], [GamepadButton.Y]),
        new([Key.P], [GamepadButton.Start]),
        new([Key.Escape], [GamepadButton.Back]),
    ];

    private static readonly float[] Values = new float[Bindings.Length];
    private static readonly EdgeSet Edges = new(Bindings.Length);

    /// <summary>Held this frame.</summary>
    public static bool Get(DesktopControl control) => Edges.Held(Index(control));

    /// <summary>Became held this frame.</summary>
    public static bool GetDown(DesktopControl control) => Edges.Down(Index(control));

    /// <summary>Stopped being held this frame.</summary>
    public static bool GetUp(DesktopControl control) => Edges.Up(Index(control));

    /// <summary>Reading 0..1: 1 for a key or button, the analogue amount for a trigger or the stick.</summary>
    public static float GetValue(DesktopControl control) => Values[Index(control)];

    /// <summary>Steering -1 (left) .. 1 (right) from the steering controls.</summary>
    public static float Steering => Values[(int)DesktopControl.SteerRight] - Values[(int)DesktopControl.SteerLeft];

    /// <summary>Steering -1, 0 or 1 from the steering keys and d-pad only (the stick left out): the emulated tilt's target.</summary>
    internal static float DigitalSteering { get; private set; }

    /// <summary>The keys bound to a control, for help texts.</summary>
    public static ReadOnlySpan<Key> KeysOf(DesktopControl control) => Bindings[Index(control)].Keys;

    /// <summary>The gamepad buttons bound to a control.</summary>
    public static ReadOnlySpan<GamepadButton> GamepadButtonsOf(DesktopControl control) => Bindings[Index(control)].PadButtons;

    private static int Index(DesktopControl control) =>
        (uint)control < (uint)Bindings.Length ? (int)control : throw new ArgumentOutOfRangeException(nameof(control));

    internal static void Advance()
    {
        for (int i = 0; i < Bindings.Length; i++)
        {
            float value = MathF.Max(Digital(Bindings[i]) ? 1f : 0f, Analogue((DesktopControl)i));
            Values[i] = value;
            Edges.Set(i, value >= PressThreshold);
        }
        DigitalSteering = Digital(Bindings[(int)DesktopControl.SteerRight]) ? 1f : 0f;
        DigitalSteering -= Digital(Bindings[(int)DesktopControl.SteerLeft]) ? 1f : 0f;
    }

    private static bool Digital(Binding binding)
    {
        foreach (Key key in binding.Keys)
            if (InputState.Keys.Held((int)key)) return true;
        foreach (GamepadButton button in binding.PadButtons)
            if (InputState.Pad.Held((int)button)) return true;
        return false;
    }

    private static float Analogue(DesktopControl control) => control switch
    {
        DesktopControl.Accelerate => InputState.RightTrigger,
        DesktopControl.BrakeReverse => InputState.LeftTrigger,
        DesktopControl.SteerLeft => MathF.Max(0f, -InputState.LeftStick.X),
        DesktopControl.SteerRight => MathF.Max(0f, InputState.LeftStick.X),
        _ => 0f,
    };

    internal static void Clear()
    {
        Array.Clear(Values);
        Edges.Clear();
        DigitalSteering = 0f;
    }
}
