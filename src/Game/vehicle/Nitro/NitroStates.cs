/*
 * Holds the nitro's cycle: Ready leads to Active, Active to Cooldown and Cooldown back to Ready.
 * Each state hands out a task from WaitForCompletion and later completes it with the next state:
 * Ready when Activate is called, the other two when their Tick has used up the configured time.
 * Timers and tasks are set when the wait starts, so WaitForCompletion must be called before
 * Activate or Tick has an effect.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>Waits for the player to fire the nitro.</summary>
public class NitroReadyState : INitroState, INitroActivator
{
    private TaskWithCancellationToken<NitroState>? _activationTask;

    public NitroState State => NitroState.Ready;

    public Task<NitroState> WaitForCompletion(CancellationToken token)
    {
        _activationTask = new TaskWithCancellationToken<NitroState>(token);
        return _activationTask.GetTask();
    }

    /// <summary>
    /// Does nothing until WaitForCompletion has made the task, so a call from a StateChanged
    /// subscriber on entering Ready is lost.
    /// </summary>
    public void Activate() => _activationTask?.Complete(NitroState.Active);
}

/// <summary>The boost: runs for the configured duration, feeding the effect handlers its power and progress.</summary>
public class NitroActiveState : INitroState, ITickable
{
    private readonly INitroConfig _nitroConfig;
    private readonly NitroSettings _nitroSettings;
    private readonly List<INitroEffectHandler> _nitroEffectHandlers;
    private float _timeLeft;
    private TaskWithCancellationToken<NitroState>? _activationTask;

    public NitroActiveState(INitroConfig nitroConfig, NitroSettings nitroSettings, List<INitroEffectHandler> nitroEffectHandlers)
    {
        _nitroConfig = nitroConfig;
        _nitroSettings = nitroSettings;
        _nitroEffectHandlers = nitroEffectHandlers;
    }

    public NitroState State => NitroState.Active;

    public async Task<NitroState> WaitForCompletion(CancellationToken token)
    {
        _timeLeft = _nitroConfig.Duration;
        _activationTask = new TaskWithCancellationToken<NitroState>(token);
        MonitoringActions.GameplayEventAchieved(MonitoringActions.ActionNitroActivated);
        foreach (INitroEffectHandler handler in _nitroEffectHandlers) handler.Begin();
        try
        {
            return await _activationTask.GetTask();
        }
        finally
        {
            // Runs on cancellation too, so a recharge or restart in the middle of a boost still
            // ends the effect on the handlers.
            foreach (INitroEffectHandler handler in _nitroEffectHandlers) handler.End();
        }
    }

    public void Tick()
    {
        // The factory puts the state on the tick list before the wait begins, so early ticks find
        // no task and must not use up time.
        if (_activationTask is not { IsDisposed: false } task) return;
        _timeLeft -= Time.DeltaTime;
        // A duration of 0 never gets past this test, which also keeps the division below from
        // dividing by zero; the boost then ends on its first counted tick.
        if (_timeLeft > 0f)
        {
            // With a duration of 4 and 3.8 seconds left, progress is 0.05; at the default
            // activation time of 0.1 that is halfway through the rise of the power.
            float progress = 1f - _timeLeft / _nitroConfig.Duration;
            float power = _nitroSettings.EffectPower(progress);
            for (int i = 0; i < _nitroEffectHandlers.Count; i++)
            {
                _nitroEffectHandlers[i].SetPower(power);
                _nitroEffectHandlers[i].SetProgress(progress);
            }
            return;
        }
        // The last tick sends no power or progress; the handlers are closed by End once the
        // awaited task finishes.
        task.Complete(NitroState.Cooldown);
    }
}

/// <summary>The wait after a boost: runs for the configured cooldown, feeding the cooldown handlers its progress.</summary>
public class NitroCooldownState : INitroState, ITickable
{
    private readonly INitroConfig _nitroConfig;
    private readonly List<INitroCooldownHandler> _nitroCooldownHandlers;
    private float _cooldownTimer;
    private TaskWithCancellationToken<NitroState>? _cooldownTask;

    public NitroCooldownState(INitroConfig nitroConfig, List<INitroCooldownHandler> nitroCooldownHandlers)
    {
        _nitroConfig = nitroConfig;
        _nitroCooldownHandlers = nitroCooldownHandlers;
    }

    public NitroState State => NitroState.Cooldown;

    public Task<NitroState> WaitForCompletion(CancellationToken token)
    {
        _cooldownTimer = _nitroConfig.Cooldown;
        _cooldownTask = new TaskWithCancellationToken<NitroState>(token);
        return _cooldownTask.GetTask();
    }

    public void Tick()
    {
        if (_cooldownTask is not { IsDisposed: false } task) return;
        _cooldownTimer -= Time.DeltaTime;
        float cooldown = _nitroConfig.Cooldown;
        // With a cooldown of 10 and 2.5 seconds left this gives 0.75. The clamp absorbs the
        // overshoot of the last frame, and a cooldown of 0 counts as full at once.
        float progress = cooldown > 0f ? Math.Clamp(1f - _cooldownTimer / cooldown, 0f, 1f) : 1f;
        if (_cooldownTimer <= 0f) task.Complete(NitroState.Ready);
        // Also runs on the tick that completes the task, so the handlers receive a final progress
        // of 1.
        for (int i = 0; i < _nitroCooldownHandlers.Count; i++) _nitroCooldownHandlers[i].SetCooldown(progress);
    }
}
