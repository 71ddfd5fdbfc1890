using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One streamed road segment.</summary>
public class RoadSegmentView : BaseView
{
#pragma warning disable IDE1006 // the game's names
    public RoadSegmentModel model = new();
    public RoadSegmentView? nexRoadSegmentView;
    public RoadSegmentView? previousRoadSegmentView;
#pragma warning restore IDE1006

    /// <summary>Raised with the segment whose trigger the player's bike entered.</summary>
    public static event Action<RoadSegmentView>? SetCurrentRoadSegmentView;

    static RoadSegmentView()
    {
        EngineRuntime.Resetting += () => SetCurrentRoadSegmentView = null;
    }

    public RoadSegmentModel Model => model;

    public RoadSegmentView? NextRoadSegmentView
    {
        get => nexRoadSegmentView;
        set => nexRoadSegmentView = value;
    }

    public RoadSegmentView? PreviousRoadSegmentView
    {
        get => previousRoadSegmentView;
        set => previousRoadSegmentView = value;
    }

    /// <summary>Tells the bike views the segment they are on.</summary>
    public static void RaiseSetCurrentRoadSegmentView(RoadSegmentView segment) => SetCurrentRoadSegmentView?.Invoke(segment);
}
