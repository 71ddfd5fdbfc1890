using Throttlevale.Engine;

namespace Throttlevale.Game.Screens;

/// <summary>A mode toggle of the race type screen, named as in "mode_buttons".</summary>
public class RaceTypeView : Component
{
    public string viewName = "";

    public string ViewName => viewName;
}
