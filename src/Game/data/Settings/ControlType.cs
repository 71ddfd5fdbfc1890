namespace Throttlevale.Game.Data;

/// <summary>The control layout: tilt or on-screen buttons.</summary>
public enum ControlType
{
    Accelerometer = 0,
    Buttons = 1,
}
