/*
 * Checks that settings survive from one launch to the next and reach the engine, sound and ads
 * when they are loaded. Most tests prepare the stored state first (preference values or a remote
 * config file), then call Load and compare the model, the preferences and the live services. The
 * remote file has to be written before StartRemoteConfig, and preferences before Load, because
 * loading is the moment they are read. NextLaunch separates the saving run from the reading run.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Data;

public sealed class SettingsModelTests : GameDataTest
{
    /// <summary>
    /// Runs both load calls on a new model, so the returned settings are filled from what is stored
    /// and, where a key is missing, from defaults that get written back.
    /// </summary>
    private static SettingsModel Load()
    {
        var settings = new SettingsModel();
        settings.GetSettings();
        settings.GetGameControlSettings();
        return settings;
    }

    /// <summary>Each setting's key with what a fresh install writes.</summary>
    public static TheoryData<string, int> FreshInstallKeys => new()
    {
        { "Settings.ControlType", 1 },
        { "Settings.Sound", 1 },
        { "Settings.Music", 1 },
        { "Settings.Quality", 1 },
        { "Settings.AccelerationSide", 1 },
        { "Settings.ControlComplexity", 500 },
        { "MainPlayer.View", 1 },
    };

    [Theory]
    [MemberData(nameof(FreshInstallKeys))]
    public void A_fresh_install_writes_each_setting_with_its_default(string key, int value)
    {
        StartRemoteConfig();
        Load();
        // The fallback of -1 is not a default of any key here, so a key that was never written
        // fails instead of passing by chance.
        Assert.Equal(value, Prefs.GetInt(key, -1));
    }

    [Fact]
    public void A_fresh_install_loads_and_applies_the_defaults()
    {
        StartRemoteConfig();
        SettingsModel settings = Load();

        Assert.Equal((ControlType.Buttons, true, true, true, 500f, true),
            (settings.ControlType, settings.IsSoundOn, settings.IsMusicOn, settings.IsAccelerationRight, settings.ControlComplexity, settings.IsPlayerFirstView));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(1, settings.QualityLevelIndex);
        Assert.False(SoundController.Instance.IsSoundMuted);
        Assert.True(SoundController.Instance.IsMusicActive);
    }

    [Fact]
    public void Saved_settings_come_back_and_take_effect_at_the_next_start()
    {
        StartRemoteConfig();
        SettingsModel first = Load();
        first.SaveQualitySettings(2);
        // The fraction is chosen to show the storage format: the running model keeps 499.9, but
        // the next launch reads 499. The value is cut to a whole number, since rounding would have
        // given 500.
        first.SaveControlComplexity(499.9f);
        first.SaveSoundSetting(false);
        first.SaveMusicSetting(false);
        first.SaveAccelerationSetting(false);
        first.SavePlayerView(false);
        first.SaveControlType(ControlType.Accelerometer);
        Assert.Equal(499.9f, first.ControlComplexity);
        Assert.True(SoundController.Instance.IsSoundMuted);
        Assert.False(SoundController.Instance.IsMusicActive);

        NextLaunch();
        StartRemoteConfig();
        SettingsModel second = Load();

        Assert.Equal((ControlType.Accelerometer, false, false, false, 499f, false),
            (second.ControlType, second.IsSoundOn, second.IsMusicOn, second.IsAccelerationRight, second.ControlComplexity, second.IsPlayerFirstView));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(SoundController.Instance.IsSoundMuted);
        Assert.False(SoundController.Instance.IsMusicActive);
        Assert.Equal(0, Prefs.GetInt("Settings.Sound", -1));
    }

    /// <summary>
    /// Only 2 selects the accelerometer here; both 1 and 0 end as Buttons. The chosen type is also
    /// written to the preferences, so it counts as stored from then on.
    /// </summary>
    [Theory]
    [InlineData(2, ControlType.Accelerometer)]
    [InlineData(1, ControlType.Buttons)]
    [InlineData(0, ControlType.Buttons)]
    public void Without_a_stored_control_type_the_remote_default_decides(int remoteDefault, ControlType expected)
    {
        WriteFile(RemoteConfigService.RemoteFileName, $$"""{ "game_controller_by_default": {{remoteDefault}} }""");
        StartRemoteConfig();

        Assert.Equal(expected, Load().ControlType);
        Assert.Equal((int)expected, Prefs.GetInt("Settings.ControlType"));
    }

    [Fact]
    public void A_stored_control_type_is_never_replaced_by_the_remote_default()
    {
        WriteFile(RemoteConfigService.RemoteFileName, """{ "game_controller_by_default": 2 }""");
        // The stored 1 (Buttons) contradicts the remote 2 on purpose, so the result shows which
        // source wins.
        Prefs.SetInt("Settings.ControlType", 1);
        StartRemoteConfig();

        Assert.Equal(ControlType.Buttons, Load().ControlType);
    }

    [Fact]
    public void The_no_ads_purchase_switches_ads_off_at_start()
    {
        // The component has to exist before Load, which sets the flag on it while reading the
        // stored purchase.
        AdsShower ads = new GameObject("AdsShower").AddComponent<AdsShower>();
        Prefs.SetInt("Offers.NoAds", 1);

        Load();

        Assert.True(ads.IsNoAds);
    }

    /// <summary>
    /// The engine's levels run from 0 to 2 here, so 7 is held to 2 and -3 to 0. Only the model's
    /// index is limited; the preference keeps the number it had.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_stored_quality_outside_the_engine_levels_is_held_to_the_nearest_level(int stored, int applied)
    {
        Prefs.SetInt("Settings.Quality", stored);

        SettingsModel settings = Load();

        Assert.Equal(applied, settings.QualityLevelIndex);
        Assert.Equal(stored, Prefs.GetInt("Settings.Quality"));
    }
}
