using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One streamed road segment.</summary>
public class RoadSegmentView : BaseView
{
    /// <summary>Raised with the segment whose trigger the player's bike entered.</summary>
    public static event Action<RoadSegmentView>? SetCurrentRoadSegmentView;

    static RoadSegmentView()
    {
        EngineRuntime.Resetting += () => SetCurrentRoadSegmentView = null;
    }

    /// <summary>Tells the bike views the segment they are on.</summary>
    public static void RaiseSetCurrentRoadSegmentView(RoadSegmentView segment) => SetCurrentRoadSegmentView?.Invoke(segment);
}
