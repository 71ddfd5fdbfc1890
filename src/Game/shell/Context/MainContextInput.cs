using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

/// <summary>The context the context view creates; each frame it turns the back key into <see cref="EventGlobal.E_AppBackButton"/>.</summary>
public sealed class MainContextInput(ContextView contextView, ContextStartupFlags flags) : MainContextRoot(contextView, flags)
{
    /// <summary>The per-frame step.</summary>
    public void Update()
    {
        if (Dispatcher is null)
        {
            Log.Error("Update ERROR!!! dispatcher == null");
            return;
        }
        UpdateInput();
    }

    /// <summary>Polls the back key (Escape on the desktop, gamepad B over the menus).</summary>
    public void UpdateInput()
    {
        if (!UIFocus.BackKeyDown) return;
        Log.Info("Escape Key EVENT");
        Dispatcher!.Dispatch(EventGlobal.E_AppBackButton);
    }
}
