/*
 * Checks how a road segment picks its active variant and fills in the lanes and reference path
 * that belong to it. One test sets up a built template again and again, the other a bare segment
 * with an empty variant list.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The variant choice of a road segment.</summary>
public sealed class RoadSegmentViewTests : HostedTest
{
    [Fact]
    public void Each_choice_switches_one_variant_on_and_takes_its_lanes_and_reference_path()
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        GameObject root = RoadTemplates.Build(Throttlevale.Game.Shell.GameTemplateConst.MotorwayHighway1);
        RoadSegmentView view = root.GetComponentInChildren<RoadSegmentView>(includeInactive: true)!;
        RoadSegmentModel m = view.Model;
        var seen = new HashSet<int>();
        // Forty set-ups have to bring up all variants at least once, which the count of distinct
        // indices after the loop confirms.
        for (int i = 0; i < 40; i++)
        {
            view.SetupRoadView();
            // The index of the active view also selects the matching lanes and reference path, so
            // the three arrays must stay in the same order.
            int k = Array.FindIndex(m.roadViews!, v => v!.ActiveSelf);
            Assert.Equal(1, m.roadViews!.Count(v => v!.ActiveSelf));
            Assert.Same(m.allTrafficLines![k].lines, m.traficLines);
            Assert.Same(m.systemRoadPaths![k].path, m.actualSystemTrafficLine.path);
            seen.Add(k);
        }
        Assert.Equal(m.roadViews!.Length, seen.Count);
    }

    [Fact]
    public void A_segment_without_variants_keeps_its_edited_lanes()
    {
        RoadSegmentView view = new GameObject("Segment").AddComponent<RoadSegmentView>();
        AIPath lane = new GameObject("Lane").AddComponent<AIPath>(), reference = new GameObject("Reference").AddComponent<AIPath>();
        RoadSegmentModel.TrafficLine[] lines = [new(lane, default)];
        view.model.traficLines = lines;
        // With no views to choose from, the lanes set by hand must survive as the same array,
        // while the reference path is still taken from the one entry in systemRoadPaths.
        view.model.roadViews = [];
        view.model.systemRoadPaths = [new(reference, default)];
        view.SetupRoadView();
        Assert.Same(lines, view.Model.traficLines);
        Assert.Same(reference, view.Model.actualSystemTrafficLine.path);
    }
}
