using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Data;

/// <summary>
/// The player's settings for the run. Loaded from the preferences at boot; every change is written at once and sound,
/// music and quality changes take effect immediately.
/// </summary>
public class SettingsModel
{
    private const int DefaultQualityLevel = 1;
    private const float DefaultControlComplexity = 500f;
    private const int TiltByDefault = 2;

    public ControlType ControlType { get; set; }
    public bool IsSoundOn { get; set; }
    public bool IsMusicOn { get; set; }
    public bool IsAccelerationRight { get; set; }

    /// <summary>Tilt sensitivity as set on the slider; stored truncated.</summary>
    public float ControlComplexity { get; set; }

    public bool IsPlayerFirstView { get; set; }

    /// <summary>Whether the third-person view may be chosen; never stored.</summary>
    public bool IsPlayerThirdViewEnabled { get; set; }

    public int QualityLevelIndex => QualitySettings.GetQualityLevel();

    public void SaveQualitySettings(int index)
    {
        int level = ApplyQuality(index);
        Prefs.SetInt(PrefsConst.SETTINGS_QUALITY, level);
    }

    public void SaveControlComplexity(float value)
    {
        ControlComplexity = value;
        Prefs.SetInt(PrefsConst.SETTINGS_CONTROL_COMPLEXITY, (int)value);
    }

    public void SaveMusicSetting(bool isTrue)
    {
        IsMusicOn = isTrue;
        Prefs.SetInt(PrefsConst.SETTINGS_MUSIC, isTrue ? 1 : 0);
        SoundController.Instance.MuteUnmuteMusic(IsMusicOn);
    }

    public void SaveSoundSetting(bool isTrue)
    {
        IsSoundOn = isTrue;
        Prefs.SetInt(PrefsConst.SETTINGS_SOUND, isTrue ? 1 : 0);
        SetMuteUnmute();
    }

    public void SaveControlType(ControlType controlType)
    {
        ControlType = controlType;
        Prefs.SetInt(PrefsConst.SETTINGS_CONTROL_TYPE, (int)controlType);
    }

    public void SaveAccelerationSetting(bool isTrue)
    {
        IsAccelerationRight = isTrue;
        Prefs.SetInt(PrefsConst.SETTINGS_ACCELERATION_SIDE, isTrue ? 1 : 0);
    }

    public void SavePlayerView(bool isFirstView)
    {
        IsPlayerFirstView = isFirstView;
        Prefs.SetInt(PrefsConst.MAIN_PLAYER_VIEW, isFirstView ? 1 : 0);
    }

    public void SetMuteUnmute()
    {
        if (IsSoundOn) SoundController.Instance.UnmuteSound();
        else SoundController.Instance.MuteSound();
    }

    public void SetMuteUnmuteMusic() => SoundController.Instance.MuteUnmuteMusic(IsMusicOn);

    /// <summary>Loads and applies every setting but the control type; a missing one is written with its default.</summary>
    public void GetSettings()
    {
        if (Prefs.HasKey(PrefsConst.SETTINGS_QUALITY)) ApplyQuality(Prefs.GetInt(PrefsConst.SETTINGS_QUALITY));
        else SaveQualitySettings(DefaultQualityLevel);

        if (Prefs.HasKey(PrefsConst.SETTINGS_CONTROL_COMPLEXITY)) ControlComplexity = Prefs.GetInt(PrefsConst.SETTINGS_CONTROL_COMPLEXITY);
        else SaveControlComplexity(DefaultControlComplexity);

        if (Prefs.HasKey(PrefsConst.NO_ADS)) AdsShower.Instance?.SetIsNoAds();

        if (Prefs.HasKey(PrefsConst.SETTINGS_SOUND))
        {
            IsSoundOn = Prefs.GetInt(PrefsConst.SETTINGS_SOUND) != 0;
            SetMuteUnmute();
        }
        else
        {
            SaveSoundSetting(true);
        }

        if (Prefs.HasKey(PrefsConst.SETTINGS_MUSIC))
        {
            IsMusicOn = Prefs.GetInt(PrefsConst.SETTINGS_MUSIC) != 0;
            SetMuteUnmuteMusic();
        }
        else
        {
            SaveMusicSetting(true);
        }

        if (Prefs.HasKey(PrefsConst.SETTINGS_ACCELERATION_SIDE)) IsAccelerationRight = Prefs.GetInt(PrefsConst.SETTINGS_ACCELERATION_SIDE) != 0;
        else SaveAccelerationSetting(true);

        if (Prefs.HasKey(PrefsConst.MAIN_PLAYER_VIEW)) IsPlayerFirstView = Prefs.GetInt(PrefsConst.MAIN_PLAYER_VIEW) != 0;
        else SavePlayerView(true);
    }

    /// <summary>Loads the control type; without a stored one, the remote default decides (2 is tilt).</summary>
    public void GetGameControlSettings()
    {
        if (Prefs.HasKey(PrefsConst.SETTINGS_CONTROL_TYPE))
        {
            ControlType = (ControlType)Prefs.GetInt(PrefsConst.SETTINGS_CONTROL_TYPE);
            return;
        }
        int byDefault = RemoteConfigController.appController?.GetInt(GameConstants.GameControllerByDefault) ?? 1;
        SaveControlType(byDefault == TiltByDefault ? ControlType.Accelerometer : ControlType.Buttons);
    }

    // A stored level outside the engine's range (an older or edited save) is held to the nearest level.
    private static int ApplyQuality(int index)
    {
        int level = Math.Clamp(index, 0, QualitySettings.Levels.Count - 1);
        QualitySettings.SetQualityLevel(level);
        return level;
    }
}
