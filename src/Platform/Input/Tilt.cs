using Throttlevale.Engine;

namespace Throttlevale.Input;

/// <summary>
/// The tilt sensor (the accelerometer's x reading, in g; positive when the device tilts to the right). On the
/// desktop it is emulated: the steering keys set a target of ±<see cref="FullTiltG"/> and the reading moves toward it
/// at a fixed rate, reaching full tilt from level in <see cref="SecondsToFullTilt"/>; the gamepad stick sets it
/// directly; a backend's own reading (a script) overrides both. It reads 0 while switched off.
/// </summary>
public static class Tilt
{
    /// <summary>The reading at full tilt: what the tilt layout takes as full steer.</summary>
    public const float FullTiltG = 0.5f;

    /// <summary>Seconds the emulated reading takes from level to full tilt.</summary>
    public const float SecondsToFullTilt = 0.25f;

    /// <summary>Change of the emulated reading, in g per second of real time.</summary>
    public const float RateGPerSecond = FullTiltG / SecondsToFullTilt;

    private static float _x;

    static Tilt()
    {
        EngineRuntime.Resetting += Reset;
    }

    /// <summary>Whether the sensor is switched on.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>The x reading in g; 0 while the sensor is off.</summary>
    public static float X => Enabled ? _x : 0f;

    /// <summary>Asks for the sensor to be switched on; it reads from level until the next frame's poll.</summary>
    public static void Enable() => Enabled = true;

    /// <summary>Asks for the sensor to be switched off.</summary>
    public static void Disable()
    {
        Enabled = false;
        _x = 0f;
    }

    internal static void Advance(float? deviceReading, float deltaSeconds)
    {
        if (!Enabled) return;
        if (deviceReading is float g)
            _x = g;
        else if (InputState.LeftStick.X != 0f)
            _x = InputState.LeftStick.X * FullTiltG;
        else
            _x = Mathx.MoveTowards(_x, DesktopControls.DigitalSteering * FullTiltG, RateGPerSecond * deltaSeconds);
    }

    internal static void ClearReading() => _x = 0f;

    private static void Reset()
    {
        Enabled = false;
        _x = 0f;
    }
}
