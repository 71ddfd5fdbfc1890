using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The mission-finish interlude, carried by "CanvasMissionFinish"; its template holds what is shown.</summary>
public class MissionFinishView : BaseView
{
}
