using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Vehicle;

/// <summary>The three states of the nitro.</summary>
public enum NitroState
{
    Ready = 0,
    Active = 1,
    Cooldown = 2,
}

/// <summary>The timing and rpm factor of the boost.</summary>
public interface INitroConfig
{
    float MaxRpmMultiplier { get; }
    float Duration { get; }
    float Cooldown { get; }
}

/// <summary>One state of the nitro: waits until it is over and gives the state to go to next.</summary>
public interface INitroState
{
    NitroState State { get; }
    Task<NitroState> WaitForCompletion(CancellationToken token);
}

/// <summary>A state the nitro can be fired from.</summary>
public interface INitroActivator
{
    void Activate();
}

/// <summary>What the cooldown state calls on each bound handler, with its progress 0..1.</summary>
public interface INitroCooldownHandler
{
    void SetCooldown(float progress);
}

/// <summary>The race's nitro: whether it is on, its state, firing and an immediate recharge.</summary>
public interface INitroController
{
    bool IsEnabled { get; }
    IReadonlyReactiveProperty<NitroState> State { get; }
    void Activate();
    void Recharge();
}
