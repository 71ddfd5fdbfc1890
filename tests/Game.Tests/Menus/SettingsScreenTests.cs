/*
 * Opens the settings overlay over a booted garage and checks what its widgets read from and write
 * to the stored settings. Values a test needs are put into Prefs before BootMenus, and
 * OpenSettings then returns the view whose toggles, slider, dropdown and buttons are worked
 * directly. Stored settings are compared through Prefs, while analytics entries and dispatched
 * events show what was reported. In these tests control type 0 stands for tilt and 1 for buttons,
 * and the sensitivity slider belongs to tilt.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Menus;

/// <summary>The garage settings overlay on a booted garage: what opening it changes, the widgets' saves, Back and privacy.</summary>
public sealed class SettingsScreenTests : BootedMenus
{
    /// <summary>
    /// The order fixes the positions in the text made by Stored: quality, sensitivity, sound,
    /// music, control type, acceleration side.
    /// </summary>
    private static readonly string[] Keys =
    [
        PrefsConst.SETTINGS_QUALITY, PrefsConst.SETTINGS_CONTROL_COMPLEXITY, PrefsConst.SETTINGS_SOUND, PrefsConst.SETTINGS_MUSIC,
        PrefsConst.SETTINGS_CONTROL_TYPE, PrefsConst.SETTINGS_ACCELERATION_SIDE,
    ];

    /// <summary>
    /// A key that is absent becomes "-", so a default written by merely opening the overlay would
    /// change the text even if its value looked harmless.
    /// </summary>
    private static string Stored() => string.Join(",", Keys.Select(k => Prefs.HasKey(k) ? Prefs.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    private SettingsScreenView OpenSettings() => Open<SettingsScreenView>(EventGlobal.E_Settings);

    [Fact]
    public void Opening_on_a_fresh_install_saves_and_sends_nothing()
    {
        BootMenus();
        // Taken after booting, which has already filled all six keys, so a difference found later
        // comes from opening the overlay.
        string before = Stored();

        SettingsScreenView view = OpenSettings();

        Assert.Equal("1,500,1,1,1,1", before);
        Assert.Equal(before, Stored());
        Assert.Empty(Sent("btn_game_paused_switch_control_type"));
        Assert.DoesNotContain(EventGlobal.E_UpdateControlType, Dispatched);
        // The stored quality 1 is an index into the three options and gives "Medium". The stored
        // control type 1 means buttons, hence the hidden slider holder.
        Assert.Equal(("Medium", 3), (view.QualitySettingsDropdown.CaptionText!.Value, view.QualitySettingsDropdown.Options.Count));
        Assert.False(view.ControlComplexityHolder.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0, "sensor")]
    [InlineData(false, 1, "buttons")]
    public void The_control_type_shows_the_slider_saves_and_sends_one_event_without_the_race_update(bool tilt, int stored, string param)
    {
        // The switch has to be a real change. Buttons are therefore tested from a stored tilt,
        // while tilt is tested from the value 1 that booting leaves.
        if (!tilt) Prefs.SetInt(PrefsConst.SETTINGS_CONTROL_TYPE, 0);
        BootMenus();
        SettingsScreenView view = OpenSettings();
        // Listening first, the opening itself switched tilt on (and reported it) where tilt was stored.
        Analytics.Events.Clear();

        (tilt ? view.ControlTypeTiltToggle : view.ControlTypeButtonsToggle).IsOn = true;
        Host.Step();

        Assert.Equal(tilt, view.ControlComplexityHolder.ActiveSelf);
        Assert.Equal(stored, Prefs.GetInt(PrefsConst.SETTINGS_CONTROL_TYPE));
        // The whole list is compared, so a second entry, for example one sent by the partner
        // toggle as it goes off, would fail the test.
        Assert.Equal(["param=" + param], Sent("btn_game_paused_switch_control_type"));
        Assert.DoesNotContain(EventGlobal.E_UpdateControlType, Dispatched);
        Assert.NotEqual(view.ControlTypeTiltToggle.IsOn, view.ControlTypeButtonsToggle.IsOn);
    }

    // Switching one half of a pair on stores its value and switches the partner off; the lit half cannot be switched
    // off by itself (its group keeps one half on), so nothing changes then.
    [Theory]
    [InlineData("sound off", true, PrefsConst.SETTINGS_SOUND, 0)]
    [InlineData("sound on", false, PrefsConst.SETTINGS_SOUND, 1)]
    [InlineData("music off", true, PrefsConst.SETTINGS_MUSIC, 0)]
    [InlineData("left", true, PrefsConst.SETTINGS_ACCELERATION_SIDE, 0)]
    [InlineData("right", false, PrefsConst.SETTINGS_ACCELERATION_SIDE, 1)]
    [InlineData("buttons", false, PrefsConst.SETTINGS_CONTROL_TYPE, 1)]
    public void A_toggle_pair_is_one_either_or_switch(string toggle, bool on, string key, int stored)
    {
        // Starts with buttons lit, which the "buttons" row needs: it tries to switch that lit half
        // off and expects the 1 to stay.
        Prefs.SetInt(PrefsConst.SETTINGS_CONTROL_TYPE, 1);
        BootMenus();
        SettingsScreenView view = OpenSettings();
        (Toggle half, Toggle partner) = toggle switch
        {
            "sound off" => (view.SoundOffToggle, view.SoundOnToggle),
            "sound on" => (view.SoundOnToggle, view.SoundOffToggle),
            "music off" => (view.MusicOffToggle, view.MusicOnToggle),
            "left" => (view.RaceControlLeftToggle, view.RaceControlRightToggle),
            "right" => (view.RaceControlRightToggle, view.RaceControlLeftToggle),
            _ => (view.ControlTypeButtonsToggle, view.ControlTypeTiltToggle),
        };

        half.IsOn = on;

        Assert.Equal(stored, Prefs.GetInt(key));
        // Holds in the rows where nothing changes too, because the refused half stays on and its
        // partner stays off.
        Assert.NotEqual(half.IsOn, partner.IsOn);
    }

    [Fact]
    public void Quality_and_sensitivity_are_stored_at_once()
    {
        BootMenus();
        SettingsScreenView view = OpenSettings();

        // The option index is both stored and applied as the engine's quality level at once, with
        // no need to leave the overlay.
        view.QualitySettingsDropdown.Value = 2;
        // The slider value is rounded, not cut: 733.6 is stored as 734.
        view.ControlComplexitySlider.Value = 733.6f;

        Assert.Equal((2, 2), (Prefs.GetInt(PrefsConst.SETTINGS_QUALITY), QualitySettings.GetQualityLevel()));
        Assert.Equal(734, Prefs.GetInt(PrefsConst.SETTINGS_CONTROL_COMPLEXITY));
        Assert.Equal("High", view.QualitySettingsDropdown.CaptionText!.Value);
    }

    [Theory]
    [InlineData(DialogNamesConst.GARAGE, EventGlobal.E_Garage)]
    [InlineData(DialogNamesConst.MAIN_MENU, EventGlobal.E_MainMenu)]
    [InlineData(DialogNamesConst.GARAGE_MAIN_MENU, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(DialogNamesConst.DAILY_GIFT, EventGlobal.E_GarageMainMenuSceneStart)]
    [InlineData(DialogNamesConst.BIKE_UPGRADE, null)]
    public void Back_returns_by_the_previous_panel(string previous, EventGlobal? back)
    {
        BootMenus();
        // The panel is set before the overlay opens, since it is the one Back has to return to.
        // The daily gift goes to the same place as the garage main menu.
        UIController.Instance.SetActivePanel(previous);
        SettingsScreenView view = OpenSettings();
        Dispatched.Clear();

        Press(view.OkBtn);

        // For a panel with no way back, such as the bike upgrade, no event is expected, yet the
        // overlay must still close.
        Assert.Equal(back is { } e ? [e] : [], Dispatched);
        Assert.False(view.GameObject.ActiveSelf);
        // Homes built elsewhere may be missing on this branch: the screen command then only reports the template.
        TakeErrors();
    }

    [Fact]
    public void A_stored_control_type_outside_tilt_and_buttons_is_logged_and_the_rest_still_works()
    {
        Prefs.SetInt(PrefsConst.SETTINGS_CONTROL_TYPE, 7);
        // Music is stored as 0, unlike the 1 that booting gives a fresh install, so its toggles
        // prove that settings besides the control type are still applied.
        Prefs.SetInt(PrefsConst.SETTINGS_MUSIC, 0);
        BootMenus();

        SettingsScreenView view = OpenSettings();

        Assert.Contains(TakeErrors(), e => e.Contains("unknown control type 7", StringComparison.Ordinal));
        Assert.True(view.MusicOffToggle.IsOn);
        Assert.False(view.MusicOnToggle.IsOn);
        // The unknown 7 must not block the pair: switching tilt on replaces it with 0 and brings
        // up the slider.
        view.ControlTypeTiltToggle.IsOn = true;
        Assert.Equal(0, Prefs.GetInt(PrefsConst.SETTINGS_CONTROL_TYPE));
        Assert.True(view.ControlComplexityHolder.ActiveSelf);
    }

    [Fact]
    public void Privacy_opens_the_configured_page()
    {
        WriteFile("settings.json", """{ "privacy_policy_url": "https://example.com/privacy" }""");
        var opened = new List<string>();
        Application.UrlOpener = url =>
        {
            opened.Add(url);
            return true;
        };
        try
        {
            BootMenus();
            Press(OpenSettings().PrivacyPolicyBtn);
        }
        finally
        {
            // UrlOpener is static, so it is cleared even after a failure; otherwise later tests
            // would go on adding to this list.
            Application.UrlOpener = null;
        }

        Assert.Equal(["https://example.com/privacy"], opened);
    }
}
