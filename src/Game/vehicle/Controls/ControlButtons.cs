using Throttlevale.Engine;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>What both control layouts do alike with their buttons.</summary>
internal static class ControlButtons
{
    /// <summary>Puts a handler on a button's pair of actions, once even when called again.</summary>
    public static void WirePress(PressAwareButton? button, Action down, Action up)
    {
        if (button is null) return;
        button.OnPointerDownAction -= down;
        button.OnPointerDownAction += down;
        button.OnPointerUpAction -= up;
        button.OnPointerUpAction += up;
    }

    public static void WireHover(PressAwareButton? button, Action enter, Action exit)
    {
        if (button is null) return;
        button.OnPointerEnterAction -= enter;
        button.OnPointerEnterAction += enter;
        button.OnPointerExitAction -= exit;
        button.OnPointerExitAction += exit;
    }

    public static void WireRelease(PressAwareButton? button, Action up)
    {
        if (button is null) return;
        button.OnPointerUpAction -= up;
        button.OnPointerUpAction += up;
    }

    public static bool IsPressed(PressAwareButton? button) => button.IsAlive() && button.pressed;

    /// <summary>Right side: the right accelerate and the left brake/reverse button; left side the other two.</summary>
    public static void ShowSide(bool isAccelerationRight, PressAwareButton? leftAcceleration, PressAwareButton? rightAcceleration,
        PressAwareButton? leftBrakeReverse, PressAwareButton? rightBrakeReverse)
    {
        Show(rightAcceleration, isAccelerationRight);
        Show(leftBrakeReverse, isAccelerationRight);
        Show(leftAcceleration, !isAccelerationRight);
        Show(rightBrakeReverse, !isAccelerationRight);
    }

    private static void Show(PressAwareButton? button, bool on)
    {
        if (button.IsAlive()) button.GameObject.SetActive(on);
    }
}
