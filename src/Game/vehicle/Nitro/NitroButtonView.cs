using System.Globalization;
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Vehicle;

/// <summary>The shown states of the race HUD's nitro button.</summary>
public enum NitroButtonState
{
    Disabled = 0,
    Ready = 1,
    Active = 2,
    Cooldown = 3,
}

/// <summary>
/// The race HUD's nitro button: its images for each state, the draining active bar, the filling cooldown bar and the
/// recharge price tag. A click, or the desktop nitro key while the button is shown, raises <see cref="Clicked"/>.
/// </summary>
public class NitroButtonView : Component
{
    private static readonly int IsReadyId = Animator.StringToHash("IsReady");

    public Button? _button;
    public Animator? _animator;
    public Image? _iconImage;
    public Image? _activeImage;
    public Image? _cooldownImage;
    public Image? _readyImage;
    public Image? _glowImage;
    public Color _iconColor = new(1f, 1f, 1f, 1f);
    public Color _iconDisabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public RectTransform[] _positionRoots = [];
    public RectTransform? _moveRoot;
    public GameObject? _rechargeRoot;
    public Text? _rechargeCost;

    private int _shownPrice = int.MinValue;

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? Clicked;

    /// <summary>The state last shown.</summary>
    public NitroButtonState ShownState { get; private set; }

    public void SetState(NitroButtonState state, int price)
    {
        int monetization = RemoteConfigController.appController?.GetInt(GameConstants.IsNitroMonetizationState) ?? 0;
        ShownState = state;
        GameObject.SetActive(state != NitroButtonState.Disabled);
        Show(_activeImage, state == NitroButtonState.Active);
        Show(_glowImage, state == NitroButtonState.Active);
        Show(_cooldownImage, state == NitroButtonState.Cooldown);
        Show(_readyImage, state == NitroButtonState.Ready);
        _rechargeRoot?.SetActive(monetization > 0 && state == NitroButtonState.Cooldown);
        if (_rechargeCost is not null && price != _shownPrice)
        {
            _shownPrice = price;
            _rechargeCost.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", price);
        }
        if (_iconImage is not null) _iconImage.Color = state == NitroButtonState.Ready ? _iconColor : _iconDisabledColor;
        _animator?.SetBool(IsReadyId, state == NitroButtonState.Ready);
    }

    /// <summary>The active bar drains as the boost runs.</summary>
    public void SetActiveProgress(float progress)
    {
        if (_activeImage is not null) _activeImage.FillAmount = 1f - progress;
    }

    /// <summary>The cooldown bar fills as the cooldown runs.</summary>
    public void SetCooldownProgress(float progress)
    {
        if (_cooldownImage is not null) _cooldownImage.FillAmount = progress;
    }

    protected override void OnEnable()
    {
        _button?.OnClick.AddListener(OnClick);
        if (_moveRoot is null) return;
        bool high = RemoteConfigController.appController?.GetBooleanValue(GameConstants.IsNitroOnHighPosition) ?? false;
        int index = high ? 1 : 0;
        if (index >= _positionRoots.Length || _positionRoots[index] is not { } root) return;
        _moveRoot.SetParent(root, worldPositionStays: true);
        _moveRoot.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    protected override void Update()
    {
        if (DesktopControls.GetDown(DesktopControl.Nitro) && (_button is null || _button.IsInteractable())) OnClick();
    }

    private void OnClick() => Clicked?.Invoke();

    private static void Show(Image? image, bool shown) => image?.GameObject.SetActive(shown);
}
