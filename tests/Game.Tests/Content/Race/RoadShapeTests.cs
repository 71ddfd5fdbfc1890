/*
 * Checks the pure curve functions of RoadShape, with no engine behind them, for the paths in
 * RoadDressing.Templates. Segments can follow each other in any order only if each one starts and
 * ends at Z 0 with no slope, so the ends are tested first. The other tests sample along the
 * segment to check lane spacing, bend radius and how far the curved templates swing out.
 */
using Throttlevale.Game.Content;

namespace Throttlevale.Game.Tests.RaceLook;

public sealed class RoadShapeTests
{
    public static TheoryData<string> Roads => new(RoadDressing.Templates.Keys);

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_road_leaves_and_rejoins_the_common_line_straight(string path)
    {
        const float L = RoadShape.SegmentLength;
        Assert.Equal(0f, RoadShape.CenterZ(path, 0f));
        Assert.Equal(0f, RoadShape.CenterZ(path, L));
        // Slope and curvature vanish at both ends: the first and last metre barely leave the line.
        Assert.InRange(RoadShape.CenterZ(path, 1f), -1e-3f, 1e-3f);
        Assert.InRange(RoadShape.CenterZ(path, L - 1f), -1e-3f, 1e-3f);
        Assert.InRange((RoadShape.CenterZ(path, 0.5f) - RoadShape.CenterZ(path, 0f)) / 0.5f, -1e-4f, 1e-4f);
        Assert.InRange((RoadShape.CenterZ(path, L) - RoadShape.CenterZ(path, L - 0.5f)) / 0.5f, -1e-4f, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Lanes_sit_side_by_side_about_the_centre_line_and_bends_stay_wide(string path)
    {
        for (float x = 0f; x <= RoadShape.SegmentLength; x += 1f)
        {
            // Lanes 0 to 3 lie at -1.5, -0.5, 0.5 and 1.5 lane widths from this value.
            float c = RoadShape.CenterZ(path, x);
            for (int lane = 0; lane < RoadShape.Lanes; lane++)
                Assert.Equal(c + (lane - 1.5f) * RoadShape.LaneWidth, RoadShape.LaneZ(path, lane, x), 4);
            if (x < 1f || x > RoadShape.SegmentLength - 1f) continue;
            // No bend tighter than a 200-unit radius, so a bike at speed and the lane AI can follow it.
            float bend = RoadShape.CenterZ(path, x + 1f) - 2f * c + RoadShape.CenterZ(path, x - 1f);
            // The second difference at a spacing of 1 approximates curvature while slopes are
            // gentle, so a 200-unit radius gives a limit of 0.005. The end samples are skipped
            // because they lack a neighbour on one side.
            Assert.True(MathF.Abs(bend) <= 1f / 200f, $"{path}: curvature {bend} at x {x}");
        }
    }

    [Theory]
    [InlineData("Desert/Motorway_4", 30f)]
    [InlineData("Desert/Motorway_6", 15f)]
    [InlineData("Highway/Motorway_3", 15f)]
    [InlineData("Snow/Motorway_3", 15f)]
    [InlineData("Desert/Motorway_1", 0f)]
    [InlineData("Highway/Motorway_1_tunnel", 0f)]
    [InlineData("Snow/Motorway_1_mountain_road", 0f)]
    public void Curved_templates_bend_and_the_others_run_straight(string name, float least)
    {
        string path = RoadDressing.Prefix + name;
        float most = 0f;
        for (float x = 0f; x <= RoadShape.SegmentLength; x += 4f) most = MathF.Max(most, MathF.Abs(RoadShape.CenterZ(path, x)));
        // Straight templates must return exactly 0, with no rounding residue.
        if (least == 0f) Assert.Equal(0f, most);
        else Assert.True(most >= least, $"{name} bends only {most}");
        Assert.Equal(least > 0f, RoadShape.IsCurved(path));
        (float min, float max) = RoadShape.Reach(path);
        // Reach gives signed limits, so the larger of -min and max is the greatest swing to either
        // side. It is compared to two decimals because the samples here are 4 units apart and can
        // just miss the peak.
        Assert.Equal(most, MathF.Max(-min, max), 2);
    }
}
