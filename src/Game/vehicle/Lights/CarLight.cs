using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

public enum CarLightType
{
    Main = 0,
    Brake = 1,
    TurnLeft = 2,
    TurnRight = 3,
    Reverse = 4,
    Alarm = 5,
}

public enum TurnsStates
{
    Off = 0,
    Left = 1,
    Right = 2,
    Alarm = 3,
}

/// <summary>One vehicle light: shows or hides its light object.</summary>
public class CarLight : Component
{
    public GameObject? lightObject;
    public CarLightType carLightType;

    /// <summary>The same as <see cref="HardSwitch"/>; <paramref name="forceSwitch"/> has no effect.</summary>
    public void Switch(bool value, bool forceSwitch = false) => HardSwitch(value);

    /// <summary>Shows the light object when <paramref name="value"/> is true, hides it otherwise; nothing without one.</summary>
    public void HardSwitch(bool value)
    {
        if (lightObject is not { IsDestroyed: false } light) return;
        light.SetActive(value);
    }

    public bool IsOn => lightObject is { IsDestroyed: false, ActiveSelf: true };
}

/// <summary>The vehicle kit's own light set, which a <see cref="CarLightingExt"/> forwards its switches to.</summary>
public interface IAdditionalLighting
{
    void SetActiveMainLights(bool value);
    void SetActiveBrake(bool value);
    void SetActiveReverse(bool value);
    void TurnsEnable(TurnsStates state);
}

/// <summary>A kit light object that can set up its soft switch.</summary>
public interface ISoftSwitchLight
{
    void InitSoftSwitch();
}
