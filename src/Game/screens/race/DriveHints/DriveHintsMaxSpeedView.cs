/*
 * Polls the player's bike every frame and stops the race once to explain top speed. Init either
 * prepares the hidden hint or destroys it when it was completed before; Update decides when to
 * call Show, and the OK button leads through HandleButtonOk to Hide. _hasShown is true only while
 * the hint is up, and _hasClosed stays true after OK, so Update stops forcing the time scale.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The first-run top-speed hint: the first time the bike runs in top gear near its rev limit, some seconds of race
/// after the accelerate hint, it holds the race at time scale 0 behind an input blocker until OK, then stores that it
/// is done.
/// </summary>
public class DriveHintsMaxSpeedView : BaseView
{
    public CanvasGroup? _ui;
    public Button? _buttonOk;
    public float _showAtMaxRpmMult = 0.6f;
    public float _showAfterAccelerateSec = 10f;
    public GameObject? _inputBlocker;

    private IDriveHintsInfo? _info;
    private bool _hasShown;
    private bool _hasClosed;
    private Action? _onOk;

    public PlayersHolderModel? PlayersHolderModel => GameController.Instance.PlayersHolderModel;

    /// <summary>
    /// Looked up anew at each read; null while the player, its view or the bike is missing or
    /// destroyed, and the hint then simply waits.
    /// </summary>
    private BikeController? _bikeController => PlayersHolderModel?.MainPlayer?.ControllerView is { } view && view.IsAlive()
        && view.bikeController.IsAlive() ? view.bikeController : null;

    public bool HasShown => _hasShown;

    public static bool IsComplete => Prefs.HasKey(PrefsConst.DRIVE_HINTS_MAX_SPEED_COMPLETE);

    public void Init(IDriveHintsInfo info)
    {
        if (IsComplete)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _info = info;
        SetAlpha(0f);
        GameObject.SetActive(true);
    }

    protected override void Start()
    {
        base.Start();
        _onOk ??= HandleButtonOk;
        _buttonOk?.OnClick.AddListener(_onOk);
    }

    protected override void Update()
    {
        // With the default 0.6 and a MaxRPM of 10000, top gear counts from 6000 rpm.
        // AccelerateTime is 0 until the accelerate hint is dismissed, so the 10 seconds then run
        // from game time 0.
        if (_bikeController is { } bike && !_hasShown
            && bike.CurrentGear == bike.Gearbox.GearsRatio.Length
            && bike.EngineRPM >= bike.MaxRPM * _showAtMaxRpmMult
            && Time.GameTime - (_info?.AccelerateTime ?? 0f) >= _showAfterAccelerateSec)
            Show();
        // Repeated each frame, so a time scale set elsewhere cannot restart the race behind the
        // hint.
        if (_hasShown && !_hasClosed) Time.TimeScale = 0f;
    }

    public void Show()
    {
        if (IsComplete)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _hasShown = true;
        SetAlpha(1f);
        Time.TimeScale = 0f;
        _inputBlocker?.SetActive(true);
        if (_buttonOk is not null) UIFocus.Select(_buttonOk);
    }

    public void HandleButtonOk()
    {
        // Unhooked before hiding, so one OK closes the hint once.
        if (_onOk is not null) _buttonOk?.OnClick.RemoveListener(_onOk);
        Hide();
    }

    private void Hide()
    {
        _hasClosed = true;
        Time.TimeScale = 1f;
        SetAlpha(0f);
        _inputBlocker?.SetActive(false);
        // Update may call Show again later; the key stored next makes that call destroy the object
        // instead of showing it.
        _hasShown = false;
        Prefs.SetInt(PrefsConst.DRIVE_HINTS_MAX_SPEED_COMPLETE, 1);
    }

    private void SetAlpha(float alpha)
    {
        if (_ui is null) return;
        _ui.Alpha = alpha;
        // An invisible group must not swallow touches meant for the race controls.
        _ui.BlocksRaycasts = alpha > 0f;
    }
}
