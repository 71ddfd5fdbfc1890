using Throttlevale.Input;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The desktop keys as presses of the layouts' buttons: a key going down acts as the button's press (or enter),
/// going up as its release (or exit). Holding is read every frame by the layouts themselves.
/// </summary>
internal static class DesktopKeys
{
    public static void PressEdges(Action accelerationOne, Action accelerationZero, Action brakeOne, Action brakeZero,
        Action handBrakeOn, Action handBrakeOff, Action boostOn, Action boostOff)
    {
        Edge(DesktopControl.Accelerate, accelerationOne, accelerationZero);
        Edge(DesktopControl.BrakeReverse, brakeOne, brakeZero);
        Edge(DesktopControl.HandBrake, handBrakeOn, handBrakeOff);
        Edge(DesktopControl.Boost, boostOn, boostOff);
    }

    public static void Edge(DesktopControl control, Action down, Action up)
    {
        if (DesktopControls.GetDown(control)) down();
        if (DesktopControls.GetUp(control)) up();
    }
}
