/*
 * Gathers the pause overlay's widgets in public fields and hands them out through get-only
 * properties, so readers can work through ISettingsWidgets without knowing this class. It reacts
 * to no input itself; listeners have to be attached by the code that reads the properties.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The race pause overlay's widgets, carried by "CanvasPauseGame": resume, restart, home and the settings widgets.</summary>
public class PauseGameView : BaseView, ISettingsWidgets
{
    /// <summary>
    /// The null! initializer only quiets the nullable check: a field stays null until something
    /// assigns it, and its property then returns null despite the non-null type.
    /// </summary>
    public Dropdown qualitySettingsDropdown = null!;
    public GameObject controlComplexityHolder = null!;
    public Button restartBtn = null!;
    public Button resumeBtn = null!;
    public Button routeSectionBtn = null!;
    public Slider controlComplexitySlider = null!;
    public Toggle soundOffToggle = null!;
    public Toggle soundOnToggle = null!;
    public Toggle musicOffToggle = null!;
    public Toggle musicOnToggle = null!;
    public Toggle controlTypeTiltToggle = null!;
    public Toggle controlTypeButtonsToggle = null!;
    public Toggle raceControlLeftToggle = null!;
    public Toggle raceControlRightToggle = null!;

    /// <summary>
    /// Each getter reads its field on every access, so a widget assigned late is seen by the next
    /// reader.
    /// </summary>
    public Dropdown QualitySettingsDropdown => qualitySettingsDropdown;
    public GameObject ControlComplexityHolder => controlComplexityHolder;
    public Button RestartBtn => restartBtn;
    public Button ResumeBtn => resumeBtn;
    public Button RouteSectionBtn => routeSectionBtn;
    public Slider ControlComplexitySlider => controlComplexitySlider;
    public Toggle SoundOffToggle => soundOffToggle;
    public Toggle SoundOnToggle => soundOnToggle;
    public Toggle MusicOffToggle => musicOffToggle;
    public Toggle MusicOnToggle => musicOnToggle;
    public Toggle ControlTypeTiltToggle => controlTypeTiltToggle;
    public Toggle ControlTypeButtonsToggle => controlTypeButtonsToggle;
    public Toggle RaceControlLeftToggle => raceControlLeftToggle;
    public Toggle RaceControlRightToggle => raceControlRightToggle;

    public void LoadView()
    {
    }

    public void RemoveView()
    {
    }
}
