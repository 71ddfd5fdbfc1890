/*
 * Tests the analytics hooks placed on screens, buttons and toggles by building small widget trees
 * and reading the names of the events they fire. NewScreen builds an inactive screen with its
 * hook, and AddButton and AddToggle hang hooked widgets below it. Activating the screen comes
 * last, since that is when the hooks start to work and widgets take their screen's name. Most
 * screen reports come a frame later, so Host.Step separates an action from its event.
 * RecordedAnalytics collects the events in place of real services.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Analytics;

public sealed class AnalyticsHooksTests : GameDataTest
{
    private readonly RecordedAnalytics _recorded;

    public AnalyticsHooksTests()
    {
        _recorded = RecordedAnalytics.Install();
    }

    /// <summary>An inactive screen object with its hook; activate it once its widgets are added.</summary>
    private static (GameObject Screen, T Hook) NewScreen<T>(MonitoringScreen type) where T : AnalyticScreen, new()
    {
        Canvas canvas = Widgets.Canvas("Canvas");
        RectTransform node = Widgets.Node(canvas, "Screen");
        // Switched off before the hook is added, so callers can still set its flags and add
        // widgets before it is first enabled.
        node.GameObject.SetActive(false);
        T hook = node.GameObject.AddComponent<T>();
        hook.screenType = type;
        return (node.GameObject, hook);
    }

    /// <summary>
    /// The type parameter lets a derived hook such as GameplayAnalyticsButton be attached, while
    /// tests work with the base type. The screen must have a RectTransform to hold the button; one
    /// from NewScreen does.
    /// </summary>
    private static (Button Button, AnalyticButton Hook) AddButton<T>(GameObject screen, MonitoringButtons type) where T : AnalyticButton, new()
    {
        Button button = Widgets.Button(screen.Transform.GetComponent<RectTransform>()!, type.ToString(), "");
        T hook = button.GameObject.AddComponent<T>();
        hook.buttonType = type;
        return (button, hook);
    }

    private static (Toggle Toggle, AnalyticToggle Hook) AddToggle(GameObject screen, MonitoringToggles on, MonitoringToggles off)
    {
        Toggle toggle = Widgets.Toggle(screen.Transform.GetComponent<RectTransform>()!, on.ToString(), "");
        AnalyticToggle hook = toggle.GameObject.AddComponent<AnalyticToggle>();
        (hook.toggleOn, hook.toggleOff) = (on, off);
        return (toggle, hook);
    }

    [Fact]
    public void A_screen_reports_itself_a_frame_after_each_showing()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.game_paused);

        screen.SetActive(true);
        // Nothing is sent during activation itself; the report follows in the next frame.
        Assert.Empty(_recorded.Events);
        Host.Step();
        Assert.Equal(["scr_game_paused"], _recorded.Names);

        // Hiding reports nothing by default, so switching off and on adds exactly one more event.
        screen.SetActive(false);
        screen.SetActive(true);
        Host.Step();
        Assert.Equal(["scr_game_paused", "scr_game_paused"], _recorded.Names);
    }

    [Fact]
    public void A_screen_that_skips_its_first_showing_reports_only_the_later_ones()
    {
        var (screen, hook) = NewScreen<AnalyticScreen>(MonitoringScreen.shop);
        hook.isSkipSendAnalyticsFirstTime = true;

        screen.SetActive(true);
        // Two frames go past the usual delay of one, so an empty list means the report was skipped
        // and not just pending.
        Host.Step(2);
        Assert.Empty(_recorded.Events);

        screen.SetActive(false);
        screen.SetActive(true);
        Host.Step();
        Assert.Equal(["scr_shop"], _recorded.Names);
    }

    [Fact]
    public void Closing_a_screen_can_report_the_screen_then_on_top()
    {
        // The lookup answers home only when it is given settings, so the expected scr_home also
        // proves that the hook passes its own screen type.
        MonitoringActions.GetActualScreenName = closing => closing == MonitoringScreen.settings ? "home" : "settings";
        var (screen, hook) = NewScreen<AnalyticScreen>(MonitoringScreen.settings);
        // With the report on opening switched off, the one event left to see is the one from
        // closing.
        hook.isCallScreenOpenedOnEnable = false;
        hook.isCallPreviousScreenOnDisable = true;
        screen.SetActive(true);
        Host.Step();

        screen.SetActive(false);

        // No frame is run after the screen is hidden: the report on closing is sent at once,
        // unlike the one on opening.
        Assert.Equal(["scr_home"], _recorded.Names);
    }

    [Fact]
    public void Buttons_and_toggles_take_the_screen_name_of_their_screen()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.settings);
        var (play, _) = AddButton<AnalyticButton>(screen, MonitoringButtons._privacy_policy);
        var (music, _) = AddToggle(screen, MonitoringToggles._music_on, MonitoringToggles._music_off);
        screen.SetActive(true);
        Host.Step();
        // Drops the screen's own report, so the list holds just the widget events.
        _recorded.Events.Clear();

        play.Press();
        music.IsOn = true;
        music.IsOn = false;

        // The name is btn_, the screen and the member name, which brings its own underscore:
        // settings and _privacy_policy give btn_settings_privacy_policy.
        Assert.Equal(["btn_settings_privacy_policy", "btn_settings_music_on", "btn_settings_music_off"], _recorded.Names);
        Assert.All(_recorded.Events, e => Assert.Equal(AnalyticsEvent.Type.EVENT, e.EventType));
    }

    [Fact]
    public void A_button_without_a_screen_logs_an_error_and_reports_nothing()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.none);
        var (button, hook) = AddButton<AnalyticButton>(screen, MonitoringButtons._close);
        // Switched on to show that a missing screen stops the follow-up screen report as well as
        // the click.
        hook.isCallPreviousScreenEvent = true;
        screen.SetActive(true);
        Host.Step();

        button.Press();
        button.Press();

        // The list is also free of a report from the screen itself, so a screen of type none stays
        // silent when shown.
        Assert.Empty(_recorded.Events);
        // The error is logged on each press, not just the first time.
        Assert.Equal(["Analytics screen type is none", "Analytics screen type is none"], TakeErrors());
    }

    [Fact]
    public void A_toggle_without_a_screen_reports_the_screen_part_none()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.none);
        var (toggle, _) = AddToggle(screen, MonitoringToggles._sound_on, MonitoringToggles._sound_off);
        screen.SetActive(true);

        toggle.IsOn = true;

        // Unlike a button, a toggle doesn't refuse a screen of type none: it sends the event with
        // none as the screen part.
        Assert.Equal(["btn_none_sound_on"], _recorded.Names);
    }

    /// <summary>
    /// In the first row the click comes first and the screen from the lookup second. The second row
    /// drops the click and keeps the screen. In the third a specific screen is set, so shop is
    /// reported instead of the garage that the lookup would give.
    /// </summary>
    [Theory]
    [InlineData(false, false, MonitoringScreen.none, "btn_home_play", "scr_garage")]
    [InlineData(true, false, MonitoringScreen.none, "scr_garage")]
    [InlineData(true, true, MonitoringScreen.shop, "scr_shop")]
    public void After_a_click_a_button_can_report_a_screen(bool silentClick, bool specific, MonitoringScreen specificScreen, params string[] expected)
    {
        MonitoringActions.GetActualScreenName = _ => "garage";
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.home);
        // The home screen must not report itself, or its event would stand in front of the
        // expected ones.
        screen.GetComponent<AnalyticScreen>()!.isCallScreenOpenedOnEnable = false;
        var (button, hook) = AddButton<AnalyticButton>(screen, MonitoringButtons._play);
        hook.isCallButtonClickEvent = !silentClick;
        hook.isCallPreviousScreenEvent = true;
        hook.isUseSpecificScreenEventOnCallPreviousScreen = specific;
        hook.specificScreenEventOnCallPreviousScreen = specificScreen;
        screen.SetActive(true);
        Host.Step();

        button.Press();

        Assert.Equal(expected, _recorded.Names);
    }

    [Fact]
    public void A_gameplay_button_reports_the_race_screen_with_its_road_and_mode()
    {
        UIController.RaceType = RaceType.Challenge;
        UIController.Instance.CurrentGameScene = "snow";
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.game_paused);
        screen.GetComponent<AnalyticScreen>()!.isCallScreenOpenedOnEnable = false;
        var (button, hook) = AddButton<GameplayAnalyticsButton>(screen, MonitoringButtons._continue);
        hook.isCallPreviousScreenEvent = true;
        // No specific screen is filled in, yet the report is scr_gameplay. Its road comes from
        // CurrentGameScene and its mode from the race type, where Challenge is reported as
        // mission.
        hook.isUseSpecificScreenEventOnCallPreviousScreen = true;
        screen.SetActive(true);
        Host.Step();

        button.Press();

        Assert.Equal(["btn_game_paused_continue", "scr_gameplay"], _recorded.Names);
        Assert.Equal("road=snow, mode=mission", RecordedAnalytics.ParametersOf(_recorded.Events[1]));
    }

    [Fact]
    public void A_manual_button_reports_only_when_asked()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.garage);
        screen.GetComponent<AnalyticScreen>()!.isCallScreenOpenedOnEnable = false;
        var (button, hook) = AddButton<AnalyticButton>(screen, MonitoringButtons._next_bike);
        hook.isCallManual = true;
        screen.SetActive(true);

        button.Press();
        // A press on a manual hook sends nothing; other code has to ask for the report, which then
        // arrives one frame after the request.
        Assert.Empty(_recorded.Events);
        hook.CallAnalyticsWithDelay();
        Assert.Empty(_recorded.Events);
        Host.Step();

        Assert.Equal(["btn_garage_next_bike"], _recorded.Names);
    }

    [Fact]
    public void Disabling_a_toggle_hook_removes_every_listener_of_its_toggle()
    {
        var (screen, _) = NewScreen<AnalyticScreen>(MonitoringScreen.settings);
        var (toggle, hook) = AddToggle(screen, MonitoringToggles._music_on, MonitoringToggles._music_off);
        screen.SetActive(true);
        int mediatorCalls = 0;
        // This listener stands for one added by other code. Disabling the hook clears the whole
        // list of the toggle, so both this call and the analytics event are gone afterwards.
        toggle.OnValueChanged.AddListener(_ => mediatorCalls++);

        hook.Enabled = false;
        toggle.IsOn = true;

        Assert.Equal(0, mediatorCalls);
        Assert.DoesNotContain("btn_settings_music_on", _recorded.Names);
    }

    /// <summary>
    /// The screen depends on the result and the race type together: MissionFail is mission_failed
    /// in a Challenge and career_failed in a Career. A pair without a screen of its own, such as
    /// MissionWin in Endless, gives none and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(GameOverType.GameOver, RaceType.Endless, MonitoringScreen.gameover)]
    [InlineData(GameOverType.MissionFail, RaceType.Challenge, MonitoringScreen.mission_failed)]
    [InlineData(GameOverType.MissionFail, RaceType.Career, MonitoringScreen.career_failed)]
    [InlineData(GameOverType.MissionWin, RaceType.Challenge, MonitoringScreen.mission_win)]
    [InlineData(GameOverType.MissionWin, RaceType.Career, MonitoringScreen.career_win)]
    [InlineData(GameOverType.MissionWin, RaceType.Endless, MonitoringScreen.none)]
    [InlineData(GameOverType.MissionFail, RaceType.Race, MonitoringScreen.none)]
    public void A_result_screen_reports_the_result_it_shows_and_nothing_by_itself(GameOverType result, RaceType raceType, MonitoringScreen expected)
    {
        UIController.RaceType = raceType;
        // The screen begins as gameover, so the rows expecting none also show that SendOpenScreen
        // overwrites the type.
        var (screen, hook) = NewScreen<GameOverAnalyticsScreen>(MonitoringScreen.gameover);
        var (button, _) = AddButton<AnalyticButton>(screen, MonitoringButtons._home);
        screen.SetActive(true);
        Host.Step(2);
        // This hook doesn't report on being shown; it waits until it is told the result, and then
        // sends without a frame of delay.
        Assert.Empty(_recorded.Events);

        hook.SendOpenScreen(result);

        Assert.Equal(expected, hook.ScreenType);
        Assert.Equal(expected == MonitoringScreen.none ? [] : ["scr_" + expected], _recorded.Names);
        // It never named the screen of its buttons.
        button.Press();
        Assert.Equal(["Analytics screen type is none"], TakeErrors());
    }
}
