using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One streamed road segment.</summary>
public class RoadSegmentView : BaseView
{
}
