/*
 * Holds the widget references of the settings overlay and has no behaviour of its own. Each public
 * field is paired with a read-only property that returns it. Most of those properties implement
 * ISettingsWidgets, through which SettingsWidgetsHandler reads and sets the widgets, while the
 * three buttons lie outside that interface and are wired by SettingsScreenMediator.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The settings overlay's widgets, carried by "CanvasSettings".</summary>
public class SettingsScreenView : BaseView, ISettingsWidgets
{
    /// <summary>
    /// The null! initialisers merely quiet the compiler, so the fields must be filled before
    /// SettingsScreenMediator.OnRegister runs, because adding the listeners dereferences them at
    /// once.
    /// </summary>
    public Dropdown qualitySettingsDropdown = null!;
    public GameObject controlComplexityHolder = null!;
    public Slider controlComplexitySlider = null!;
    public Toggle soundOffToggle = null!;
    public Toggle soundOnToggle = null!;
    public Toggle musicOffToggle = null!;
    public Toggle musicOnToggle = null!;
    public Toggle controlTypeTiltToggle = null!;
    public Toggle controlTypeButtonsToggle = null!;
    public Toggle raceControlLeftToggle = null!;
    public Toggle raceControlRightToggle = null!;
    public Button privacyPolicyBtn = null!;
    public Button backBtn = null!;
    public Button okBtn = null!;

    public Dropdown QualitySettingsDropdown => qualitySettingsDropdown;
    public GameObject ControlComplexityHolder => controlComplexityHolder;
    public Slider ControlComplexitySlider => controlComplexitySlider;
    public Toggle SoundOffToggle => soundOffToggle;
    public Toggle SoundOnToggle => soundOnToggle;
    public Toggle MusicOffToggle => musicOffToggle;
    public Toggle MusicOnToggle => musicOnToggle;
    public Toggle ControlTypeTiltToggle => controlTypeTiltToggle;
    public Toggle ControlTypeButtonsToggle => controlTypeButtonsToggle;
    public Toggle RaceControlLeftToggle => raceControlLeftToggle;
    public Toggle RaceControlRightToggle => raceControlRightToggle;
    public Button PrivacyPolicyBtn => privacyPolicyBtn;
    public Button BackBtn => backBtn;
    public Button OkBtn => okBtn;
}
