/*
 * Opens the pause screen over a booted race and checks resuming, restarting and the settings
 * widgets. Most tests start with Open, which puts the race in the in-game status, subscribes the
 * two counters and presses the HUD's pause button; those that need the state before opening boot
 * the race themselves. Results are read from four places: the time scale, the stored preferences,
 * the recorded analytics and the counters _controlUpdates and _restarts. A settings change is made
 * through the widget, as a player would, and then looked for in the preferences and in the race.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Race;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The race pause on the booted race, opened by the HUD's pause button, with its settings widgets.</summary>
public sealed class PauseScreenTests : BootedRaceHud
{
    /// <summary>
    /// The preferences that opening the screen must leave alone; Stored turns them into one string,
    /// so a single comparison covers them all. A new setting on the screen belongs here too.
    /// </summary>
    private static readonly string[] SettingKeys =
    [
        PrefsConst.SETTINGS_CONTROL_TYPE, PrefsConst.SETTINGS_SOUND, PrefsConst.SETTINGS_MUSIC, PrefsConst.SETTINGS_QUALITY,
        PrefsConst.SETTINGS_ACCELERATION_SIDE, PrefsConst.SETTINGS_CONTROL_COMPLEXITY,
    ];

    /// <summary>
    /// E_UpdateControlType dispatches since the listener was added. Tests compare it with an
    /// earlier reading where their own setup may already have raised it.
    /// </summary>
    private int _controlUpdates;
    private int _restarts;

    /// <summary>
    /// The listeners go on before the button is pressed, so events raised by the opening itself are
    /// counted too. Returns the view one step after the press.
    /// </summary>
    private PauseGameView Open()
    {
        BootRace();
        HudLogic.SetupView();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Dispatcher.AddListener(EventGlobal.E_UpdateControlType, () => _controlUpdates++);
        GameController.OnGameRestartHandler += CountRestart;
        Hud.pauseBtn!.Press();
        Host.Step();
        PauseGameView? view = EngineObject.FindFirstObjectByType<PauseGameView>();
        Assert.NotNull(view);
        return view!;
    }

    private void CountRestart() => _restarts++;

    // The stored settings, "-" for a key not stored.
    private static string Stored() =>
        string.Join(", ", SettingKeys.Select(k => k + "=" + (Prefs.HasKey(k) ? Prefs.GetInt(k).ToString() : "-")));

    private PauseGameMediator Logic(PauseGameView view) => view.GetComponent<PauseGameMediator>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // settings other than the widgets' start states
    public void Opening_freezes_the_race_reports_the_screen_and_sets_the_widgets_without_saving_or_dispatching(bool customised)
    {
        // Does not use Open, because the model has to be changed and the preferences recorded
        // before the screen opens.
        BootRace();
        SettingsModel settings = Game.SettingsModel;
        if (customised)
        {
            // Each the other way from what is stored, in the model only: a save would show in the preferences.
            settings.ControlType = settings.ControlType == ControlType.Buttons ? ControlType.Accelerometer : ControlType.Buttons;
            settings.IsSoundOn = !settings.IsSoundOn;
            settings.IsMusicOn = !settings.IsMusicOn;
            settings.IsAccelerationRight = !settings.IsAccelerationRight;
            // A value no widget would show by chance, so the slider check proves it was read from
            // the model.
            settings.ControlComplexity = 730f;
        }
        // Read after the customising, so it gives the control type the widgets should show in both
        // cases.
        bool tilt = settings.ControlType == ControlType.Accelerometer;
        // In the customised case the model now differs from the preferences, so any save on
        // opening would change this string.
        string before = Stored();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Dispatcher.AddListener(EventGlobal.E_UpdateControlType, () => _controlUpdates++);
        Hud.pauseBtn!.Press();
        Host.Step(2);
        PauseGameView view = EngineObject.FindFirstObjectByType<PauseGameView>()!;

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, Count("scr_game_paused"));
        Assert.Equal(before, Stored());
        Assert.Equal(0, _controlUpdates);
        // The sensitivity holder goes with tilt: it is shown for the accelerometer and hidden for
        // buttons.
        Assert.Equal((tilt, !tilt, tilt), (view.ControlTypeTiltToggle.IsOn, view.ControlTypeButtonsToggle.IsOn, view.ControlComplexityHolder.ActiveSelf));
        Assert.Equal(settings.ControlComplexity, view.ControlComplexitySlider.Value);
        // Each on/off setting is a pair of toggles, and exactly one of the two must be lit.
        Assert.Equal((settings.IsSoundOn, !settings.IsSoundOn), (view.SoundOnToggle.IsOn, view.SoundOffToggle.IsOn));
        Assert.Equal((settings.IsMusicOn, !settings.IsMusicOn), (view.MusicOnToggle.IsOn, view.MusicOffToggle.IsOn));
        Assert.Equal((settings.IsAccelerationRight, !settings.IsAccelerationRight), (view.RaceControlRightToggle.IsOn, view.RaceControlLeftToggle.IsOn));
        Assert.Equal(3, view.QualitySettingsDropdown.Options.Count);
        Assert.True(Logic(view).CanPress);
        Assert.Same(view.ResumeBtn, UIFocus.Current);
    }

    /// <summary>
    /// Three inputs that must all end in the same single resume.
    /// </summary>
    public enum Way { Escape, PadBack, ResumeButton }

    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.PadBack)]
    [InlineData(Way.ResumeButton)]
    public void Resume_by_escape_the_pad_or_the_button_runs_the_race_again_and_reports_once(Way way)
    {
        PauseGameView view = Open();
        Host.Step(3);
        switch (way)
        {
            case Way.Escape: Keys.Tap(Key.Escape); break;
            case Way.PadBack:
                // The pad is connected before its button is pressed, as in the accelerate hint's
                // pad case.
                Keys.GamepadConnected = true;
                Keys.PressButton(GamepadButton.B);
                break;
            case Way.ResumeButton: view.ResumeBtn.Press(); break;
        }
        Host.Step(2);
        Keys.ReleaseAll();

        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Counted after the keys are released, so one press that resumed twice would show as 2.
        Assert.Equal(1, Count("btn_game_paused_resume"));
        Assert.Equal(0, _restarts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_runs_once_per_opening_whatever_is_pressed_after_it(bool homeAfter)
    {
        PauseGameView view = Open();
        PauseGameMediator logic = Logic(view);
        // Both handlers are called without a step between them, so the second arrives while the
        // first is still the only choice made. It must be ignored, whether it asks for home or for
        // another restart.
        logic.RestartGameHandler();
        if (homeAfter) logic.HomeHandler();
        else logic.RestartGameHandler();
        Host.Step(3);
        // This HUD rides the test road, which has no race roads to lay out again.
        Assert.All(TakeErrors(), e => Assert.True(e == "Not enough road segments" || e.StartsWith("Setup cars type count", StringComparison.Ordinal), e));

        Assert.Equal(1, _restarts);
        Assert.Equal(1, Count("btn_game_paused_restart"));
        Assert.Equal(0, Count("btn_game_paused_home"));
        // The restart has to lift the freeze as well, or the new race would stand still.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// One entry for each widget action; the switches in the test first prepare it and then perform
    /// it.
    /// </summary>
    public enum Change { Slider, Tilt, Buttons, Left, Right, Quality, SoundOff, MusicOff }

    [Theory]
    [InlineData(Change.Slider, true, PrefsConst.SETTINGS_CONTROL_COMPLEXITY, 800)]
    [InlineData(Change.Tilt, true, PrefsConst.SETTINGS_CONTROL_TYPE, (int)ControlType.Accelerometer)]
    [InlineData(Change.Buttons, true, PrefsConst.SETTINGS_CONTROL_TYPE, (int)ControlType.Buttons)]
    [InlineData(Change.Left, true, PrefsConst.SETTINGS_ACCELERATION_SIDE, 0)]
    [InlineData(Change.Right, true, PrefsConst.SETTINGS_ACCELERATION_SIDE, 1)]
    [InlineData(Change.Quality, false, PrefsConst.SETTINGS_QUALITY, 2)]
    [InlineData(Change.SoundOff, false, PrefsConst.SETTINGS_SOUND, 0)]
    [InlineData(Change.MusicOff, false, PrefsConst.SETTINGS_MUSIC, 0)]
    public void A_change_is_saved_at_once_sends_no_analytics_and_only_the_control_changes_reach_the_race(
        Change change, bool updatesControls, string key, int stored)
    {
        PauseGameView view = Open();
        // The pair's other half on first, so that the change below switches something.
        switch (change)
        {
            case Change.Tilt: view.ControlTypeButtonsToggle.IsOn = true; break;
            case Change.Buttons: view.ControlTypeTiltToggle.IsOn = true; break;
            case Change.Left: view.RaceControlRightToggle.IsOn = true; break;
            case Change.Right: view.RaceControlLeftToggle.IsOn = true; break;
            case Change.SoundOff: view.SoundOnToggle.IsOn = true; break;
            case Change.MusicOff: view.MusicOnToggle.IsOn = true; break;
            // Moves to 0 so that choosing 2 is a real change even if 2 was the quality already
            // set.
            case Change.Quality: view.QualitySettingsDropdown.Value = 0; break;
        }
        // Both baselines are taken after the preparation, which may itself have saved, dispatched
        // or logged something.
        int before = _controlUpdates;
        int events = Analytics.Events.Count;
        switch (change)
        {
            case Change.Slider: view.ControlComplexitySlider.Value = 800f; break;
            case Change.Tilt: view.ControlTypeTiltToggle.IsOn = true; break;
            case Change.Buttons: view.ControlTypeButtonsToggle.IsOn = true; break;
            case Change.Left: view.RaceControlLeftToggle.IsOn = true; break;
            case Change.Right: view.RaceControlRightToggle.IsOn = true; break;
            case Change.Quality: view.QualitySettingsDropdown.Value = 2; break;
            case Change.SoundOff: view.SoundOffToggle.IsOn = true; break;
            case Change.MusicOff: view.MusicOffToggle.IsOn = true; break;
        }
        // One frame for the change to take effect; no closing of the screen is needed for it to be
        // stored.
        Host.Step();

        // On/off settings are stored as 1 and 0, the slider as a whole number, so 800f reads back
        // as 800.
        Assert.Equal(stored, Prefs.GetInt(key));
        Assert.Equal(events, Analytics.Events.Count);
        // Control changes may dispatch more than once, so only an increase is required. Quality,
        // sound and music must leave the count exactly where it was.
        if (updatesControls) Assert.True(_controlUpdates > before, "E_UpdateControlType is dispatched");
        else Assert.Equal(before, _controlUpdates);
    }

    [Fact]
    public void Switching_to_tilt_shows_the_sensitivity_and_the_tilt_controls_at_once_and_buttons_hides_them_again()
    {
        PauseGameView view = Open();
        view.ControlTypeTiltToggle.IsOn = true;
        Host.Step();
        Assert.True(view.ControlComplexityHolder.ActiveSelf);
        // Turning one toggle of the pair on switches the other off without a second press.
        Assert.False(view.ControlTypeButtonsToggle.IsOn);
        Assert.True(Hud.accelerometerControl!.ActiveSelf);
        Assert.False(Hud.buttonsControl!.ActiveSelf);

        view.ControlComplexitySlider.Value = 640f;
        Host.Step();
        // The slider's value reaches the tilt controls unscaled, while the race is still paused.
        Assert.Equal(640f, Hud.customAccelerometerControls!.AccelerometerLerpSpeed);

        view.ControlTypeButtonsToggle.IsOn = true;
        Host.Step();
        Assert.False(view.ControlComplexityHolder.ActiveSelf);
        Assert.False(Hud.accelerometerControl.ActiveSelf);
        Assert.True(Hud.buttonsControl.ActiveSelf);
        Assert.Equal(ControlType.Buttons, Game.SettingsModel.ControlType);
    }

    [Fact]
    public void The_pause_key_pauses_a_running_race_once_on_resume_and_the_hud_takes_no_focus()
    {
        // Boots without Open, since the P key and not the HUD button has to do the pausing here.
        BootRace();
        HudLogic.SetupView();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Host.Step(3);
        // The HUD must leave the focus empty while riding, so that driving keys do not move
        // through its buttons.
        Assert.Null(UIFocus.Current);
        // Held across the pause on purpose: W may also count as moving the focus up in a menu.
        Keys.Press(Key.W); // riding at full throttle
        Host.Step();
        Keys.Tap(Key.P);
        Host.Step(2);
        PauseGameView view = EngineObject.FindFirstObjectByType<PauseGameView>()!;
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Host.Step(60); // the held throttle does not walk the focus off Resume
        Assert.Same(view.ResumeBtn, UIFocus.Current);
        Keys.Release(Key.W);
        Keys.Tap(Key.P); // already paused: nothing more opens
        Host.Step(2);
        // Still 1 after the second P, so the key neither opened nor reported the screen again.
        Assert.Equal(1, Count("scr_game_paused"));

        view.ResumeBtn.Press();
        Host.Step(3);
        // Resuming hands the focus back, so the HUD starts riding again with none.
        Assert.Null(UIFocus.Current);
    }
}
