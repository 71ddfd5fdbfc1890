using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The in-race canvas beside the HUD, holding the landscape score panel.</summary>
public class CanvasInGameView : BaseView
{
    public LandscapeInGameView? landscapeView;

    public virtual void LoadView()
    {
    }

    public virtual void RemoveView()
    {
    }

    /// <summary>Shows the landscape score panel.</summary>
    public void Landscape() => landscapeView?.GameObject.SetActive(true);
}
