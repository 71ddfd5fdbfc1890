using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The coins store screen, carried by "CanvasStore".</summary>
public class StoreScreenView : BaseView
{
    /// <summary>Run when the store screen closes.</summary>
    public Action? OnRemoveAction;
}
