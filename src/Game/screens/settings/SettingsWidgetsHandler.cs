using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Reads the settings into a screen's settings widgets and saves every change at once. Each toggle pair is one
/// either-or switch: switching one off switches its partner on and saves the partner's value. The screen decides the
/// order: the pause sets the widgets before it listens, the garage settings listens first.
/// </summary>
public sealed class SettingsWidgetsHandler
{
    private static readonly string[] QualityKeys =
        [TextSettingsConst.LocalizationKey_Low, TextSettingsConst.LocalizationKey_Medium, TextSettingsConst.LocalizationKey_High];

    private readonly ISettingsWidgets _widgets;
    private readonly Action<bool>? _onTiltChanged;
    private readonly Action? _onControlChanged;
    private bool _isInitDropbox;

    /// <param name="widgets">The screen's widgets.</param>
    /// <param name="onTiltChanged">After the tilt toggle's handler, with its new state.</param>
    /// <param name="onControlChanged">After the sensitivity, tilt, buttons, left and right handlers.</param>
    public SettingsWidgetsHandler(ISettingsWidgets widgets, Action<bool>? onTiltChanged = null, Action? onControlChanged = null)
    {
        _widgets = widgets;
        _onTiltChanged = onTiltChanged;
        _onControlChanged = onControlChanged;
    }

    private static SettingsModel? Model => GameController.Instance.SettingsModel;

    /// <summary>Whether the quality options exist on the dropdown.</summary>
    public bool IsInitDropbox => _isInitDropbox;

    /// <summary>
    /// Sets the widgets from the settings. A stored control type other than tilt or buttons is logged and leaves the
    /// control-type toggles as they are; every other widget is still set.
    /// </summary>
    public void InitSettings()
    {
        if (Model is not { } model)
        {
            Engine.Log.Error("SettingsWidgetsHandler: no settings model");
            return;
        }
        switch (model.ControlType)
        {
            case ControlType.Buttons:
                SwitchOn(_widgets.ControlTypeButtonsToggle, _widgets.ControlTypeTiltToggle);
                _widgets.ControlComplexityHolder.SetActive(false);
                break;
            case ControlType.Accelerometer:
                SwitchOn(_widgets.ControlTypeTiltToggle, _widgets.ControlTypeButtonsToggle);
                _widgets.ControlComplexityHolder.SetActive(true);
                break;
            default:
                Engine.Log.Error("SettingsWidgetsHandler: unknown control type " + (int)model.ControlType);
                break;
        }
        _widgets.ControlComplexitySlider.Value = model.ControlComplexity;
        SwitchPair(model.IsSoundOn, _widgets.SoundOnToggle, _widgets.SoundOffToggle);
        SwitchPair(model.IsMusicOn, _widgets.MusicOnToggle, _widgets.MusicOffToggle);
        SwitchPair(model.IsAccelerationRight, _widgets.RaceControlRightToggle, _widgets.RaceControlLeftToggle);
        Dropdown dropdown = _widgets.QualitySettingsDropdown;
        if (!_isInitDropbox)
        {
            // An empty dropdown holds no value, so the freshly filled one shows the level it already has: a save
            // here could only write the stored level again.
            foreach (string key in QualityKeys) dropdown.Options.Add(new Dropdown.OptionData(Localized(key)));
            _isInitDropbox = true;
            dropdown.SetValueWithoutNotify(model.QualityLevelIndex);
        }
        else
        {
            UpdateGraphicsDropboxLocalization();
            dropdown.Value = model.QualityLevelIndex;
        }
        dropdown.RefreshShownValue();
    }

    private static void SwitchPair(bool first, Toggle a, Toggle b)
    {
        if (first) SwitchOn(a, b);
        else SwitchOn(b, a);
    }

    // The pair's group does the same while it is awake; a screen that is just waking may run before it.
    private static void SwitchOn(Toggle on, Toggle partner)
    {
        on.IsOn = true;
        partner.IsOn = false;
    }

    /// <summary>The quality caption and options in the current locale.</summary>
    public void UpdateGraphicsDropboxLocalization()
    {
        Dropdown dropdown = _widgets.QualitySettingsDropdown;
        int value = dropdown.Value;
        if (value is >= 0 and < 3 && dropdown.CaptionText is { } caption) caption.Value = Localized(QualityKeys[value]);
        for (int i = 0; i < QualityKeys.Length && i < dropdown.Options.Count; i++) dropdown.Options[i].Text = Localized(QualityKeys[i]);
    }

    public void AddListeners()
    {
        _widgets.QualitySettingsDropdown.OnValueChanged.AddListener(QualityChanged);
        _widgets.ControlComplexitySlider.OnValueChanged.AddListener(SensitivityChanged);
        _widgets.SoundOffToggle.OnValueChanged.AddListener(SoundOffChanged);
        _widgets.SoundOnToggle.OnValueChanged.AddListener(SoundOnChanged);
        _widgets.MusicOffToggle.OnValueChanged.AddListener(MusicOffChanged);
        _widgets.MusicOnToggle.OnValueChanged.AddListener(MusicOnChanged);
        _widgets.ControlTypeTiltToggle.OnValueChanged.AddListener(TiltChanged);
        _widgets.ControlTypeButtonsToggle.OnValueChanged.AddListener(ButtonsChanged);
        _widgets.RaceControlLeftToggle.OnValueChanged.AddListener(LeftChanged);
        _widgets.RaceControlRightToggle.OnValueChanged.AddListener(RightChanged);
    }

    public void RemoveListeners()
    {
        _widgets.QualitySettingsDropdown.OnValueChanged.RemoveAllListeners();
        _widgets.ControlComplexitySlider.OnValueChanged.RemoveAllListeners();
        _widgets.SoundOffToggle.OnValueChanged.RemoveAllListeners();
        _widgets.SoundOnToggle.OnValueChanged.RemoveAllListeners();
        _widgets.MusicOffToggle.OnValueChanged.RemoveAllListeners();
        _widgets.MusicOnToggle.OnValueChanged.RemoveAllListeners();
        _widgets.ControlTypeTiltToggle.OnValueChanged.RemoveAllListeners();
        _widgets.ControlTypeButtonsToggle.OnValueChanged.RemoveAllListeners();
        _widgets.RaceControlLeftToggle.OnValueChanged.RemoveAllListeners();
        _widgets.RaceControlRightToggle.OnValueChanged.RemoveAllListeners();
    }

    private static string Localized(string key) => LocalizedManager.Instance?.GetLocalizedString(key) ?? "";

    private static void QualityChanged(int index)
    {
        Model?.SaveQualitySettings(index);
        UIController.Instance.UpdateSettings();
    }

    private void SensitivityChanged(float value)
    {
        Model?.SaveControlComplexity(value);
        _onControlChanged?.Invoke();
    }

    private void SoundOffChanged(bool on) => SaveSound(!on, _widgets.SoundOnToggle, on);

    private void SoundOnChanged(bool on) => SaveSound(on, _widgets.SoundOffToggle, on);

    private static void SaveSound(bool soundOn, Toggle partner, bool switchedOn)
    {
        if (!switchedOn) partner.IsOn = true;
        Model?.SaveSoundSetting(soundOn);
    }

    private void MusicOffChanged(bool on) => SaveMusic(!on, _widgets.MusicOnToggle, on);

    private void MusicOnChanged(bool on) => SaveMusic(on, _widgets.MusicOffToggle, on);

    private static void SaveMusic(bool musicOn, Toggle partner, bool switchedOn)
    {
        if (!switchedOn) partner.IsOn = true;
        Model?.SaveMusicSetting(musicOn);
    }

    private void TiltChanged(bool on)
    {
        SaveControlType(on, _widgets.ControlTypeButtonsToggle, on);
        _onTiltChanged?.Invoke(on);
        _onControlChanged?.Invoke();
    }

    private void ButtonsChanged(bool on)
    {
        SaveControlType(!on, _widgets.ControlTypeTiltToggle, on);
        _onControlChanged?.Invoke();
    }

    private void SaveControlType(bool tilt, Toggle partner, bool switchedOn)
    {
        if (!switchedOn) partner.IsOn = true;
        Model?.SaveControlType(tilt ? ControlType.Accelerometer : ControlType.Buttons);
        _widgets.ControlComplexityHolder.SetActive(tilt);
    }

    private void LeftChanged(bool on) => SaveSide(!on, _widgets.RaceControlRightToggle, on);

    private void RightChanged(bool on) => SaveSide(on, _widgets.RaceControlLeftToggle, on);

    private void SaveSide(bool right, Toggle partner, bool switchedOn)
    {
        if (!switchedOn) partner.IsOn = true;
        Model?.SaveAccelerationSetting(right);
        _onControlChanged?.Invoke();
    }
}
