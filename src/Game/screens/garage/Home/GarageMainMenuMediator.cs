using Throttlevale.Engine;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The garage home screen's logic.</summary>
public class GarageMainMenuMediator : BaseMediator
{
    private RemoteConfigDebugger? _remoteConfigDebugger;

    /// <summary>Re-evaluates the special-offer button.</summary>
    public virtual void UpdateSpecialOffer()
    {
    }

    /// <summary>Opens the remote-configuration debug panel, found once among the loaded objects.</summary>
    public void DebugHandler()
    {
        if (!_remoteConfigDebugger.IsAlive())
            _remoteConfigDebugger = EngineObject.FindFirstObjectByType<RemoteConfigDebugger>(includeInactive: true);
        _remoteConfigDebugger?.GameObject.SetActive(true);
    }
}
