/*
 * Calls LoadView on the TraficAISpawnerView found beside it at registration and RemoveView at
 * removal; if there is no such component, both calls are skipped.
 */
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>Loads and removes the traffic container's view.</summary>
public class TraficAISpawnerMediator : BaseMediator
{
    public override void OnRegister()
    {
        base.OnRegister();
        GetComponent<TraficAISpawnerView>()?.LoadView();
    }

    public override void OnRemove()
    {
        base.OnRemove();
        GetComponent<TraficAISpawnerView>()?.RemoveView();
    }
}
