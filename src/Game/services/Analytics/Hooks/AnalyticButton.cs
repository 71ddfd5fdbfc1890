/*
 * Turns clicks and toggle changes into analytics events through MonitoringActions. Each hook finds
 * its control in Awake and listens to it only while enabled. Its Screen has to be set before the
 * first click, by the AnalyticScreen above it or through SetupParams, since it forms the middle of
 * the event name. A button may then report a screen as well, in SendButtonClick, which the
 * gameplay variant replaces.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Services;

/// <summary>Reports a click of its button as "btn_" + screen + button name, and optionally a screen after it.</summary>
public class AnalyticButton : Component
{
    private const string ScreenNoneError = "Analytics screen type is none";

    /// <summary>
    /// Has to be set, as the enum has no member for 0; with _back on the garage screen the event is
    /// "btn_garage_back".
    /// </summary>
    public MonitoringButtons buttonType;
    public bool isCallButtonClickEvent = true;
    public bool isCallPreviousScreenEvent;
    public bool isUseSpecificScreenEventOnCallPreviousScreen;
    public MonitoringScreen specificScreenEventOnCallPreviousScreen;
    /// <summary>
    /// When true, no listener is attached and the owner reports through CallAnalytics. Keep it
    /// unchanged while enabled, because OnDisable reads it again to decide whether to detach.
    /// </summary>
    public bool isCallManual;

    private Action? _onClick;

    public Button? Button { get; private set; }

    public MonitoringScreen Screen { get; set; }

    protected override void Awake()
    {
        Button = GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        if (isCallManual || Button is null) return;
        // Kept in a field so that OnDisable removes the same delegate that was added here.
        _onClick ??= OnButtonClick;
        Button.OnClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        if (isCallManual || Button is null || _onClick is null) return;
        Button.OnClick.RemoveListener(_onClick);
    }

    public void SetupParams(MonitoringScreen screen) => Screen = screen;

    public void CallAnalytics() => OnButtonClick();

    public void CallAnalyticsWithDelay() => ClickNextFrame().Forget();

    private async Task ClickNextFrame()
    {
        await GameTask.NextFrame();
        OnButtonClick();
    }

    public void OnButtonClick()
    {
        if (isCallButtonClickEvent)
        {
            if (Screen == MonitoringScreen.none)
            {
                Log.Error(ScreenNoneError);
                // Leaves before SendButtonClick too, so a button without a screen reports neither
                // the click nor the screen after it.
                return;
            }
            MonitoringActions.EventButton(buttonType.ToString(), Screen.ToString());
        }
        SendButtonClick();
    }

    /// <summary>
    /// Runs after the click event. By default it reports the screen left on top once this one is
    /// set aside; with the specific flag it reports the configured screen instead.
    /// </summary>
    protected virtual void SendButtonClick()
    {
        if (!isCallPreviousScreenEvent) return;
        if (!isUseSpecificScreenEventOnCallPreviousScreen)
        {
            MonitoringActions.PreviousScreenOpened(Screen);
            return;
        }
        if (specificScreenEventOnCallPreviousScreen == MonitoringScreen.none)
        {
            Log.Error(ScreenNoneError);
            return;
        }
        MonitoringActions.ScreenOpened(specificScreenEventOnCallPreviousScreen.ToString());
    }
}

/// <summary>A race-screen button: after the click it reports the gameplay screen with its road and mode.</summary>
public class GameplayAnalyticsButton : AnalyticButton
{
    protected override void SendButtonClick()
    {
        // Both flags are needed here: with only the first set, nothing is reported, as the base
        // behaviour is not called.
        if (isCallPreviousScreenEvent && isUseSpecificScreenEventOnCallPreviousScreen)
            MonitoringActions.GameplayScreenOpened(MonitoringActions.ScrGamePlay, UIController.Instance.CurrentGameScene ?? "");
    }
}

/// <summary>Reports a toggle change as "btn_" + screen + the on or off name.</summary>
public class AnalyticToggle : Component
{
    public MonitoringToggles toggleOn;
    public MonitoringToggles toggleOff;

    public Toggle? Toggle { get; private set; }

    public MonitoringScreen Screen { get; set; }

    protected override void Awake()
    {
        Toggle = GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        Toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    protected override void OnDisable()
    {
        // Every listener goes, the screen's own included; its mediator adds them again when it registers.
        Toggle?.OnValueChanged.RemoveAllListeners();
    }

    public void SetupParams(MonitoringScreen screen, bool isPopupScreen) => Screen = screen;

    public void OnToggleChanged(bool isOn) => SendAnalytics(isOn);

    /// <summary>
    /// Picks the name by the new state: on the settings screen, _music_on gives
    /// "btn_settings_music_on".
    /// </summary>
    protected virtual void SendAnalytics(bool isOn) =>
        MonitoringActions.EventButton((isOn ? toggleOn : toggleOff).ToString(), Screen.ToString());
}
