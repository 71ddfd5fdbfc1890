using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The mission-finish interlude, carried by "CanvasMissionFinish".</summary>
public class MissionFinishView : BaseView
{
}
