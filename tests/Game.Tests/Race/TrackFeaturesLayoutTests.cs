/*
 * Builds the features of 14 road templates in three variants each and checks the layout rules that
 * a ride depends on. Safe zones must not overlap, a ramp must lie wholly inside one, and ramps and
 * push-down areas must stay on their segment. Box turns a collider into its corner points and
 * Overlap compares two of them from above. A new template is covered only once it is added to
 * Templates.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.Race;

/// <summary>Where the road templates' ramps, safe zones and push-down areas go.</summary>
public sealed class TrackFeaturesLayoutTests : GameDataTest
{
    private static readonly string[] Templates =
    [
        GameTemplateConst.MotorwayDesert1, GameTemplateConst.MotorwayDesert2, GameTemplateConst.MotorwayDesert3,
        GameTemplateConst.MotorwayDesertGC, GameTemplateConst.MotorwayDesertCurved1, GameTemplateConst.MotorwayDesertCurvedRoadsOuter1,
        GameTemplateConst.MotorwayHighway1, GameTemplateConst.MotorwayHighwayTunnel, GameTemplateConst.MotorwayHighway2,
        GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1, GameTemplateConst.MotorwaySnow1, GameTemplateConst.MotorwaySnow2,
        GameTemplateConst.MotorwaySnow3, GameTemplateConst.MotorwaySnowCurvedRoadsOuter1,
    ];

    /// <summary>
    /// Uses the local position, so the corners are in segment coordinates as long as the objects
    /// between the box and the root add no offset or turn.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Box(BoxCollider box)
    {
        Vector3 c = box.Transform.LocalPosition;
        return (c - box.Size * 0.5f, c + box.Size * 0.5f);
    }

    /// <summary>
    /// Compares x and z and ignores height. The comparisons are strict, so boxes that only share an
    /// edge, such as 0 to 10 and 10 to 20, do not overlap.
    /// </summary>
    private static bool Overlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    [Fact]
    public void Every_template_variant_keeps_its_features_on_its_segment_with_disjoint_safe_zones_and_each_ramp_inside_one()
    {
        int ramps = 0, areas = 0;
        foreach (string path in Templates)
            for (int variant = 0; variant < 3; variant++)
            {
                var root = new GameObject("Variant");
                TrackFeatures.Build(root, path, variant);
                // Inactive children are included, because features may be switched off when the
                // layout is inspected.
                BoxCollider[] zones = root.GetComponentsInChildren<CrashSafeZone>(true).Select(z => z.GetComponent<BoxCollider>()!).ToArray();
                var zoneBoxes = zones.Select(Box).ToArray();
                for (int i = 0; i < zoneBoxes.Length; i++)
                    for (int j = i + 1; j < zoneBoxes.Length; j++)
                        Assert.False(Overlap(zoneBoxes[i], zoneBoxes[j]), $"{path} #{variant}: safe zones {i} and {j} touch");
                Assert.All(zones, z => Assert.True(z.IsTrigger));

                TrampolineManager? manager = root.GetComponentInChildren<TrampolineManager>(true);
                TrampolineView[] views = root.GetComponentsInChildren<TrampolineView>(true);
                // A manager is present exactly when there are ramps; one without ramps fails as
                // well.
                Assert.Equal(views.Length > 0, manager is not null);
                // One safe zone per ramp; together with the containment check below, no ramp goes
                // without cover for its landing.
                Assert.Equal(views.Length, zones.Length);
                foreach (TrampolineView view in views)
                {
                    GameObject ramp = view.GameObject;
                    Assert.False(ramp.ActiveSelf, "waits for its manager");
                    // Ramps start switched off, so one missing from both lists would never appear
                    // in a race.
                    Assert.Contains(ramp, manager!.trampolines.Concat(manager.trampolinesHelper));
                    Vector3 at = ramp.Transform.LocalPosition;
                    // X is where the ramp starts, so its length is taken off the upper limit to
                    // keep the far end on the segment too.
                    Assert.InRange(at.X, 0f, RoadShape.SegmentLength - TrackFeatures.RampLength);
                    Assert.Contains(zoneBoxes, z => at.X > z.Min.X && at.X + TrackFeatures.RampLength < z.Max.X && at.Z > z.Min.Z && at.Z < z.Max.Z);
                    Assert.NotNull(ramp.GetComponentInChildren<TrampolineTrigger>(true));
                    Assert.NotNull(view.rewardText);
                    ramps++;
                }
                foreach (PushDownArea area in root.GetComponentsInChildren<PushDownArea>(true))
                {
                    (Vector3 min, Vector3 max) = Box(area.GetComponent<BoxCollider>()!);
                    Assert.True(min.X >= 0f && max.X <= RoadShape.SegmentLength, $"{path}: push-down area on the segment");
                    // The area has to reach beyond the centres of lanes 0 and 3, measured at its
                    // middle x because lanes may curve.
                    Assert.True(min.Z < RoadShape.LaneZ(path, 0, (min.X + max.X) * 0.5f) && max.Z > RoadShape.LaneZ(path, 3, (min.X + max.X) * 0.5f));
                    areas++;
                }
                EngineObject.Destroy(root);
            }
        // The checks above run inside loops and would pass on templates without features, so these
        // minimum counts prove that there was something to check.
        Assert.True(ramps >= 6 && areas >= 4, $"a few templates carry features: {ramps} ramps, {areas} areas");
    }
}
