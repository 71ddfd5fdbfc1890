/*
 * Runs the start countdown as a routine and announces its end on two channels, the dispatcher and
 * a static event. StartTimer picks the label, hooks the accelerator events and starts Countdown.
 * The run then finishes either in that routine or in OnPlayerPressAcceleration, which stops it
 * early. _isTimerActive lets only one of the two paths complete a run.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;

namespace Throttlevale.Game.Race;

/// <summary>The 3-2-1 start countdown; it starts the race when it ends or, when allowed, at an accelerator press.</summary>
public class StartGameTimerView : BaseView
{
    public const int DELAY = 3;
    public const float WAIT_SECOND = 1f;
    public const int SortingOrder = -10;
    public const string StartWordKey = "msg_on_start_go";

    public Text? text;
    public Text? textMission;

    private static readonly WaitForSeconds Wait = new(WAIT_SECOND);
    private Routine? _countdown;
    private bool _isTimerActive;
    private bool _isGameplayTimerSkippableByAcceleratorClick;

    static StartGameTimerView()
    {
        // The static event outlives any single view, so an engine reset drops its subscribers.
        EngineRuntime.Resetting += () => OnStartGameTimerComplete = null;
    }

    /// <summary>Raised when the countdown ends or is skipped.</summary>
    public static event Action? OnStartGameTimerComplete;

    public Text? Text { get; private set; }

    public void StartTimer(bool isMission)
    {
        SceneObjectUtil.SetSortingOrder(GetComponent<Canvas>(), SortingOrder);
        text?.GameObject.SetActive(!isMission);
        textMission?.GameObject.SetActive(isMission);
        Text = isMission ? textMission : text;
        // Unsubscribing first keeps a repeated StartTimer from hooking the handlers twice.
        StopView();
        _isGameplayTimerSkippableByAcceleratorClick = UIController.Instance.IsGameplayTimerSkippableByAcceleratorClick;
        CustomAccelerometerControls.OnPlayerPressAcceleration += OnPlayerPressAcceleration;
        CustomButtonControls.OnPlayerPressAcceleration += OnPlayerPressAcceleration;
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    /// <summary>
    /// Acts only while digits are showing and skipping is allowed. The routine is stopped before
    /// Complete, so it cannot announce the end a second time.
    /// </summary>
    public void OnPlayerPressAcceleration()
    {
        if (!_isGameplayTimerSkippableByAcceleratorClick || !_isTimerActive) return;
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = null;
        _isTimerActive = false;
        Complete();
        StopView();
        GameObject.SetActive(false);
    }

    public void StopView()
    {
        CustomAccelerometerControls.OnPlayerPressAcceleration -= OnPlayerPressAcceleration;
        CustomButtonControls.OnPlayerPressAcceleration -= OnPlayerPressAcceleration;
    }

    protected override void OnDestroy()
    {
        StopView();
        base.OnDestroy();
    }

    /// <summary>
    /// Shows 3, 2, 1 for one second each, completes at about 3 s, then leaves the start word up for
    /// one more second before hiding the object.
    /// </summary>
    private IEnumerator Countdown()
    {
        _isTimerActive = true;
        for (int i = DELAY; i > 0; i--)
        {
            // Written without making a string every second.
            Screens.HudText.WriteInt(Text, i);
            yield return Wait;
        }
        Complete();
        SetText(LocalizedManager.Instance?.GetLocalizedString(StartWordKey) ?? "");
        // From here a press is ignored, since completion has already been raised.
        _isTimerActive = false;
        yield return Wait;
        _countdown = null;
        StopView();
        GameObject.SetActive(false);
    }

    private void Complete()
    {
        dispatcher?.Dispatch(EventGlobal.E_StartGameTimerComplete);
        OnStartGameTimerComplete?.Invoke();
    }

    private void SetText(string value)
    {
        if (Text.IsAlive()) Text.Value = value;
    }
}
