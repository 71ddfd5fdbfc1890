using Throttlevale.Engine;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Race;

/// <summary>
/// On the HUD's pause button: the desktop pause key (P, pad Start) presses it while the race runs and the button can
/// be pressed. A frozen race (a screen or a hint over it) ignores the key.
/// </summary>
public sealed class HudPauseKey : Component
{
    public const string BikeSetupSetting = "bike_setup";

    private Button? _button;

    /// <summary>Whether settings.json switches the HUD's bike-setup button on ("bike_setup": true).</summary>
    public static bool BikeSetupEnabled => PlatformServices.Settings.GetRaw(BikeSetupSetting) == "true";

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (!DesktopControls.GetDown(DesktopControl.Pause) || Time.TimeScale <= 0f) return;
        if (_button is { } button && button.GameObject.ActiveInHierarchy && button.IsInteractable()) button.OnClick.Invoke();
    }
}
