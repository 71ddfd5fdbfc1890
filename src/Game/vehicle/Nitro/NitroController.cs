/*
 * Decides once, in Initialize, whether the nitro runs in this race, and publishes its state. When
 * it does run, a NitroStateMachine steps through the states and OnStateChanged copies each
 * announced one into State. Activate goes to the machine's current state, while Recharge and a
 * game restart drop that state and begin again at Ready. With the nitro off no machine exists, so
 * these calls do nothing.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The race's nitro: when "is_nitro_enabled" is on and "nitro_config" can be read, runs a state machine and mirrors
/// its state; a recharge or a race restart starts the machine over at Ready.
/// </summary>
public class NitroController : IInitializable, IDisposable, INitroController
{
    private readonly IInstantiator _instantiator;
    private readonly ReactiveProperty<NitroState> _state = new(NitroState.Ready);
    private NitroStateMachine? _stateMachine;

    public NitroController(IInstantiator instantiator) => _instantiator = instantiator;

    public bool IsEnabled { get; private set; }

    public IReadonlyReactiveProperty<NitroState> State => _state;

    public virtual void Initialize()
    {
        bool flag = RemoteConfigController.appController?.GetBooleanValue(GameConstants.IsNitroFeatureEnabled) ?? false;
        // Without a document the handler would serve a duration and cooldown of 0, so an
        // unreadable one counts as switched off.
        if (flag && NitroConfigHandler.Read() is null)
        {
            Log.Warning("Nitro is off for this race: \"nitro_config\" cannot be read");
            flag = false;
        }
        IsEnabled = flag;
        if (!IsEnabled) return;
        _stateMachine = _instantiator.Instantiate<NitroStateMachine>();
        _stateMachine.StateChanged += OnStateChanged;
        _stateMachine.Initialize();
        GameController.OnGameRestartHandler += OnGameRestart;
    }

    public virtual void Dispose()
    {
        if (_stateMachine is null) return;
        _stateMachine.StateChanged -= OnStateChanged;
        _stateMachine.Dispose();
        _stateMachine = null;
        GameController.OnGameRestartHandler -= OnGameRestart;
    }

    public void Activate()
    {
        // Of the three states NitroReadyState alone is an INitroActivator, so a call during the
        // boost or the cooldown is ignored.
        if (_stateMachine?.CurrentState is INitroActivator activator) activator.Activate();
    }

    public void Recharge()
    {
        if (_stateMachine is null) return;
        // The machine is reused: its Dispose leaves StateChanged subscribed, so the new Ready
        // still reaches State.
        _stateMachine.Dispose();
        _stateMachine.Initialize();
    }

    private void OnGameRestart()
    {
        if (_stateMachine is null) return;
        _stateMachine.StateChanged -= OnStateChanged;
        _stateMachine.Dispose();
        _stateMachine = _instantiator.Instantiate<NitroStateMachine>();
        // Must come before Initialize, which announces Ready before it returns; otherwise State
        // would keep its old value, such as Cooldown, until the next change.
        _stateMachine.StateChanged += OnStateChanged;
        _stateMachine.Initialize();
    }

    private void OnStateChanged(INitroState state) => _state.Value = state.State;
}
