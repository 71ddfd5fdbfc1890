using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Shows or hides a full-screen input blocker while a scene change is under way.</summary>
public sealed class UIBlocker : PersistentSingleton<UIBlocker>
{
    public GameObject? _blocker;

    public void SetBlocker(bool status)
    {
        if (_blocker.IsAlive()) _blocker.SetActive(status);
    }
}
