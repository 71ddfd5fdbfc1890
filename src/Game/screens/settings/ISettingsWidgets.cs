using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The settings widgets a screen carries (the garage settings and the race pause).</summary>
public interface ISettingsWidgets
{
    Dropdown QualitySettingsDropdown { get; }
    GameObject ControlComplexityHolder { get; }
    Slider ControlComplexitySlider { get; }
    Toggle SoundOffToggle { get; }
    Toggle SoundOnToggle { get; }
    Toggle MusicOffToggle { get; }
    Toggle MusicOnToggle { get; }
    Toggle ControlTypeTiltToggle { get; }
    Toggle ControlTypeButtonsToggle { get; }
    Toggle RaceControlLeftToggle { get; }
    Toggle RaceControlRightToggle { get; }
}
