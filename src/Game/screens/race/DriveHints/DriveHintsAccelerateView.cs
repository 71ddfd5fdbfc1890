using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The first-run accelerate hint: shown when the start countdown ends, it holds the race at time scale 0 until the
/// first press of the accelerate control on either layout (keys, pad or the on-screen pedal), then stores that it is
/// done and never shows again.
/// </summary>
public class DriveHintsAccelerateView : BaseView
{
    public float _showDelaySec = 0.2f;
    public float _hideDelaySec = 2f;
    public CanvasGroup? _ui;
    /// <summary>The pointers at the right and the left pedal; the one on the accelerate side pulses.</summary>
    public RectTransform? _arrowRight;
    public RectTransform? _arrowLeft;

    private bool _hasShown;
    private bool _hasPressed;
    private bool _listening;
    private IDriveHintsInfo? _info;
    private Action? _onPress;
    private float _pulse;

    public bool HasShown => _hasShown;

    public static bool IsComplete => Prefs.HasKey(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE);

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

    public void Show()
    {
        if (IsComplete)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _hasShown = true;
        SetAlpha(1f);
        PointAtPedal();
        Time.TimeScale = 0f;
        Listen(true);
    }

    protected override void Update()
    {
        if (!_hasShown || _hasPressed) return;
        Time.TimeScale = 0f;
        Pulse();
    }

    /// <summary>The player pressed accelerate: the race runs again and the hint is done.</summary>
    public void OnPlayerPressAcceleration()
    {
        if (!_hasShown || _hasPressed) return;
        _hasPressed = true;
        Time.TimeScale = 1f;
        if (_info is not null) _info.AccelerateTime = Time.GameTime;
        Listen(false);
        if (!this.IsAlive() || !GameObject.IsAlive()) return;
        SetAlpha(0f);
        _hasShown = false;
        _hasPressed = false;
        Prefs.SetInt(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE, 1);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        _onPress ??= OnPlayerPressAcceleration;
        if (on)
        {
            CustomAccelerometerControls.OnPlayerPressAcceleration += _onPress;
            CustomButtonControls.OnPlayerPressAcceleration += _onPress;
        }
        else
        {
            CustomAccelerometerControls.OnPlayerPressAcceleration -= _onPress;
            CustomButtonControls.OnPlayerPressAcceleration -= _onPress;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_ui is not null) _ui.Alpha = alpha;
    }

    private void PointAtPedal()
    {
        bool right = Race.GameController.Instance.SettingsModel?.IsAccelerationRight ?? true;
        _arrowRight?.GameObject.SetActive(right);
        _arrowLeft?.GameObject.SetActive(!right);
        _pulse = 0f;
    }

    // The pointer bobs towards the pedal on the real clock: the race clock stands still meanwhile.
    private void Pulse()
    {
        _pulse += Time.UnscaledDeltaTime;
        float s = 1f + 0.12f * MathF.Sin(_pulse * MathF.PI * 2.4f);
        var scale = new System.Numerics.Vector3(s, s, 1f);
        if (_arrowRight is { } r) r.LocalScale = scale;
        if (_arrowLeft is { } l) l.LocalScale = scale;
    }
}
