using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Shows the nitro's state on the HUD button from the end of the start countdown, fires the nitro on a click and, when
/// the recharge is for sale ("is_nitro_monetization_state" above 0), offers it during the cooldown. It drains the
/// active bar during the boost and fills the cooldown bar afterwards.
/// </summary>
public class NitroButtonController : IInitializable, IDisposable, INitroEffectHandler, INitroCooldownHandler
{
    private readonly INitroController _nitroController;
    private readonly NitroButtonView? _view;
    private NitroButtonState _buttonState;
    private NitroConfig? _nitroConfig;
    private readonly Action _buyAction;

    /// <param name="view">The HUD's button; without one the controller only follows the nitro.</param>
    public NitroButtonController(INitroController nitroController, NitroButtonView? view = null)
    {
        _nitroController = nitroController;
        _view = view;
        _buyAction = OnRechargeBought;
    }

    public NitroButtonState ButtonState => _buttonState;

    public virtual void Initialize()
    {
        _nitroConfig = NitroConfigHandler.Read();
        _nitroController.State.ValueChanged += OnNitroStateChanged;
        GameController.OnGameRestartHandler += OnGameRestart;
        StartGameTimerView.OnStartGameTimerComplete += UpdateState;
        if (_view is not null) _view.Clicked += OnClicked;
        _buttonState = NitroButtonState.Disabled;
        UpdateView();
    }

    public virtual void Dispose()
    {
        _nitroController.State.ValueChanged -= OnNitroStateChanged;
        GameController.OnGameRestartHandler -= OnGameRestart;
        StartGameTimerView.OnStartGameTimerComplete -= UpdateState;
        if (_view is not null) _view.Clicked -= OnClicked;
    }

    /// <summary>Shows the nitro's current state (the start countdown's end calls it).</summary>
    public void UpdateState()
    {
        _buttonState = ButtonStateOf(_nitroController);
        UpdateView();
    }

    public virtual void Begin() { }

    public virtual void SetPower(float power) { }

    public virtual void SetProgress(float progress) => _view?.SetActiveProgress(progress);

    public virtual void End() { }

    public virtual void SetCooldown(float progress) => _view?.SetCooldownProgress(progress);

    private static NitroButtonState ButtonStateOf(INitroController controller)
    {
        if (!controller.IsEnabled) return NitroButtonState.Disabled;
        return controller.State.Value switch
        {
            NitroState.Ready => NitroButtonState.Ready,
            NitroState.Active => NitroButtonState.Active,
            NitroState.Cooldown => NitroButtonState.Cooldown,
            var other => throw new ArgumentOutOfRangeException(nameof(controller), other, null),
        };
    }

    private void OnNitroStateChanged(NitroState state) => UpdateState();

    private void OnGameRestart()
    {
        _buttonState = NitroButtonState.Disabled;
        UpdateView();
    }

    private void UpdateView() => _view?.SetState(_buttonState, _nitroConfig?.price ?? 0);

    private void OnClicked()
    {
        // A hidden price never spends coins: a negative state counts as 0.
        int monetization = Math.Max(0, RemoteConfigController.appController?.GetInt(GameConstants.IsNitroMonetizationState) ?? 0);
        if (monetization == 0 || _nitroController.State.Value != NitroState.Cooldown)
        {
            _nitroController.Activate();
            return;
        }
        GameController.Instance.Dispatcher?.Dispatch(EventGlobal.E_BuyNitroRecharge, new BuyNitroRechargeEventData(_buyAction, _nitroConfig));
    }

    private void OnRechargeBought()
    {
        MonitoringActions.EventAchieved(MonitoringActions.ActionCoinsUsedForNitro);
        _nitroController.Recharge();
    }
}
