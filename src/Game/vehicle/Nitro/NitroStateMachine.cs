/*
 * Drives the nitro as an async loop: create a state, announce it, await its completion, destroy
 * it, then enter the state it returned. Initialize starts a run with its own cancellation source
 * and Dispose ends it, so Dispose followed by Initialize restarts at Ready. Call Dispose before a
 * second Initialize, since the field holds just the latest source.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>Runs the nitro's states one after the other until it is disposed.</summary>
public class NitroStateMachine
{
    private readonly NitroStateFactory _stateFactory;
    private INitroState? _currentState;
    private CancellationTokenSource? _lifetimeToken;

    public NitroStateMachine(NitroStateFactory stateFactory) => _stateFactory = stateFactory;

    public event Action<INitroState>? StateChanged;

    public INitroState? CurrentState => _currentState;

    /// <summary>Starts the loop; when it returns, the Ready state exists and has been announced.</summary>
    public void Initialize()
    {
        _lifetimeToken = new CancellationTokenSource();
        _ = Run(_lifetimeToken.Token);
    }

    public void Dispose()
    {
        CancellationTokenSource? source = _lifetimeToken;
        // Both fields are cleared as they are released, so a repeated Dispose does nothing.
        _lifetimeToken = null;
        if (source is not null)
        {
            source.Cancel();
            source.Dispose();
        }
        if (_currentState is not null)
        {
            _stateFactory.Destroy(_currentState);
            _currentState = null;
        }
    }

    private async Task Run(CancellationToken token)
    {
        try
        {
            Enter(_stateFactory.Create(NitroState.Ready));
            while (!token.IsCancellationRequested)
            {
                NitroState next = await _currentState!.WaitForCompletion(token);
                // After a cancellation Dispose takes care of the state, and _currentState may
                // already belong to a newer run, so this run must not touch it.
                if (token.IsCancellationRequested) return;
                _stateFactory.Destroy(_currentState);
                _currentState = null;
                Enter(_stateFactory.Create(next));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // Initialize discards the task, so a failure has to be reported here; the loop then
            // ends and stays stopped until it is initialised again.
            CaughtExceptions.Report(e, "nitro state machine");
            Log.Error("Nitro state machine failed: " + e.Message);
        }
    }

    private void Enter(INitroState state)
    {
        _currentState = state;
        // Runs after _currentState is set, so subscribers see the new state there, but before its
        // WaitForCompletion has been called.
        StateChanged?.Invoke(state);
    }
}
