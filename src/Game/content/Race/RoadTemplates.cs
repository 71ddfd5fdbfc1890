using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The road segment templates: a root at the segment's start, the road surface along local x 0..512, the segment
/// view with its trigger near the start, and the roadside variants, each with four open lane paths and a reference
/// path that follow the road's shape.
/// </summary>
public static class RoadTemplates
{
    /// <summary>Local x of the trigger; the player's start lies before it.</summary>
    public const float TriggerX = 20f;

    /// <summary>Spacing of the lane waypoints along x.</summary>
    public const float WaypointSpacing = 32f;

    public const float LaneSpeedLimit = 100f;
    public const string SegmentObjectName = "RoadSegment";

    public static readonly string[] Paths =
    [
        GameTemplateConst.MotorwayDesert1, GameTemplateConst.MotorwayDesert2, GameTemplateConst.MotorwayDesert3,
        GameTemplateConst.MotorwayDesertGC, GameTemplateConst.MotorwayDesertCurved1, GameTemplateConst.MotorwayDesertCurvedRoadsOuter1,
        GameTemplateConst.MotorwayHighway1, GameTemplateConst.MotorwayHighway2, GameTemplateConst.MotorwayHighwayTunnel,
        GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1,
        GameTemplateConst.MotorwaySnow1, GameTemplateConst.MotorwaySnow2, GameTemplateConst.MotorwaySnow3,
        GameTemplateConst.MotorwaySnowCurvedRoadsOuter1,
    ];

    public static void Register()
    {
        foreach (string path in Paths)
        {
            string p = path;
            Resources.RegisterTemplate(p, () => Build(p));
        }
    }

    public static GameObject Build(string path)
    {
        var root = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        RoadDressing.BuildRoad(root, path);
        if (path == GameTemplateConst.MotorwayHighwayTunnel)
            SceneEffects.LightTunnel(root, RoadDressing.TunnelStart - TunnelZoneLead, RoadDressing.TunnelEnd + TunnelZoneLead);

        var segment = new GameObject(SegmentObjectName);
        segment.Transform.SetParent(root.Transform, false);
        segment.Transform.LocalPosition = new Vector3(TriggerX, 0f, RoadShape.CenterZ(path, TriggerX));
        BoxCollider trigger = segment.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 2f, 0f);
        trigger.Size = new Vector3(2f, 6f, RoadShape.Lanes * RoadShape.LaneWidth + 12f);
        RoadSegmentView view = segment.AddComponent<RoadSegmentView>();

        int variants = Math.Max(1, RoadDressing.VariantCount(path));
        var roadViews = new GameObject?[variants];
        var allLines = new RoadSegmentModel.AllLines[variants];
        var systemPaths = new RoadSegmentModel.TrafficLine[variants];
        for (int k = 0; k < variants; k++)
        {
            var variant = new GameObject("Variant_" + k);
            variant.Transform.SetParent(root.Transform, false);
            RoadDressing.BuildRoadside(variant, path, k);
            SceneEffects.MergeRoadside(variant);
            if (SignVariant(path) == k)
                SceneEffects.AddRiderSign(variant, RoadDressing.OnLine(x => RoadShape.CenterZ(path, x), SignX, -SignAcross, -0.3f), SignFace(path));
            TrackFeatures.Build(variant, path, k);
            var lines = new RoadSegmentModel.TrafficLine[RoadShape.Lanes];
            for (int lane = 0; lane < lines.Length; lane++)
            {
                int l = lane;
                lines[lane] = new RoadSegmentModel.TrafficLine(BuildPath(variant, "Lane_" + lane, x => RoadShape.LaneZ(path, l, x)), Vector2.UnitX);
            }
            allLines[k] = new RoadSegmentModel.AllLines { lines = lines };
            systemPaths[k] = new RoadSegmentModel.TrafficLine(BuildPath(variant, "Reference", x => RoadShape.CenterZ(path, x)), Vector2.UnitX);
            roadViews[k] = variant;
            variant.SetActive(k == 0);
        }

        RoadSegmentModel model = view.model;
        model.road = root.Transform;
        model.meshRenderer = root.GetComponentInChildren<MeshRenderer>();
        model.triggerCollider = trigger;
        model.offset = Vector3.Zero;
        model.allTrafficLines = allLines;
        model.roadViews = roadViews;
        model.traficLines = allLines[0].lines;
        model.systemRoadPaths = systemPaths;
        model.actualSystemTrafficLine = systemPaths[0];
        return root;
    }

    /// <summary>How far before the tunnel's mouth (and past its end) the bike switches its lamps on (and off).</summary>
    public const float TunnelZoneLead = 12f;

    /// <summary>Where the turning sign stands: local x, and how far right of the centre line (beyond the barrier).</summary>
    public const float SignX = 140f, SignAcross = 12.4f;

    // One variant of each map's plain motorway carries the sign; -1 for none.
    private static int SignVariant(string path) =>
        path == GameTemplateConst.MotorwayDesert1 || path == GameTemplateConst.MotorwaySnow1 ? 0
        : path == GameTemplateConst.MotorwayHighway1 ? 1 : -1;

    // Brown for the desert's sights, motorway blue, alpine green.
    private static Color32 SignFace(string path) => RoadDressing.MapOf(path) switch
    {
        RaceMap.Desert => new Color32(128, 70, 36),
        RaceMap.Highway => new Color32(28, 78, 168),
        _ => new Color32(24, 104, 62),
    };

    // An open path along the road from x 0 to 512, one waypoint every 32 units.
    private static AIPath BuildPath(GameObject parent, string name, Func<float, float> z)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        AIPath path = go.AddComponent<AIPath>();
        path.LoopedPath = false;
        int count = (int)(RoadShape.SegmentLength / WaypointSpacing) + 1;
        for (int i = 0; i < count; i++)
        {
            float x = i * WaypointSpacing;
            var point = new GameObject("Waypoint_" + i);
            point.Transform.SetParent(go.Transform, false);
            point.Transform.LocalPosition = new Vector3(x, 0f, z(x));
            path.Waypoints.Add(new WaypointData(point.Transform, RoadShape.LaneWidth * 0.5f, RoadShape.LaneWidth * 0.5f, LaneSpeedLimit));
        }
        return path;
    }
}
