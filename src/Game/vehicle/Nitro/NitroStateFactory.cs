/*
 * Builds the nitro's states through the container and ties their ticking to their life.
 * NitroStateMachine calls Create to enter a state and Destroy to leave it, so the boost and the
 * cooldown count time only in between.
 */
using Throttlevale.Framework;

namespace Throttlevale.Game.Vehicle;

/// <summary>Makes the nitro's states with their dependencies and puts the ticking ones on the container's tick list.</summary>
public class NitroStateFactory
{
    private readonly IInstantiator _instantiator;
    private readonly TickableManager _tickableManager;

    public NitroStateFactory(IInstantiator instantiator, TickableManager tickableManager)
    {
        _instantiator = instantiator;
        _tickableManager = tickableManager;
    }

    public INitroState Create(NitroState state)
    {
        INitroState made = state switch
        {
            NitroState.Ready => _instantiator.Instantiate<NitroReadyState>(),
            NitroState.Active => _instantiator.Instantiate<NitroActiveState>(),
            NitroState.Cooldown => _instantiator.Instantiate<NitroCooldownState>(),
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
        };
        // Initialised before joining the tick list, so that Tick cannot come first;
        // NitroReadyState is not ITickable and stays off the list.
        if (made is IInitializable initializable) initializable.Initialize();
        if (made is ITickable tickable) _tickableManager.Add(tickable);
        return made;
    }

    public void Destroy(INitroState state)
    {
        // Leaves the tick list before disposal, so that a disposed state is not ticked.
        if (state is ITickable tickable) _tickableManager.Remove(tickable);
        if (state is IDisposable disposable) disposable.Dispose();
    }
}
