using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.Vehicles;

/// <summary>
/// Base of an on-screen control layout: holds the input holder it writes into. A layout that steers by tilt sets
/// <see cref="UsesTilt"/>: it switches the sensor on when enabled or when focus returns, and off when disabled.
/// </summary>
public abstract class ControlLayout : Component
{
    public InputHolder? InputHolder { get; protected set; }

    /// <summary>Steers by the tilt sensor.</summary>
    protected virtual bool UsesTilt => false;

    public virtual void Init(InputHolder inputHolder) => InputHolder = inputHolder;

    protected override void OnEnable()
    {
        if (UsesTilt) RequestTilt(true);
    }

    protected override void OnDisable()
    {
        if (UsesTilt) RequestTilt(false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && UsesTilt && IsActiveAndEnabled) RequestTilt(true);
    }

    /// <summary>Asks the input layer to switch the tilt sensor on or off.</summary>
    protected static void RequestTilt(bool on)
    {
        if (on) Tilt.Enable();
        else Tilt.Disable();
    }
}

/// <summary>Hands the input holder to every layout it lists, once, when created.</summary>
public class MobileControlsUI : Component
{
    public InputHolder? InputHolder { get; set; }
    public List<ControlLayout> Layouts { get; } = [];

    protected override void Awake()
    {
        InputHolder ??= InputHolder.Find();
        if (Layouts.Count == 0) Layouts.AddRange(GetComponentsInChildren<ControlLayout>(includeInactive: true));
        if (InputHolder is null) return;
        foreach (ControlLayout layout in Layouts) layout.Init(InputHolder);
    }
}
