using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>The road surface and roadside of the road templates (a plain straight road for now).</summary>
public static class RoadDressing
{
    private static readonly RoadStripShape Shape = new() { Lanes = RoadShape.Lanes, LaneWidth = RoadShape.LaneWidth, ShoulderWidth = 3f, Length = RoadShape.SegmentLength };

    /// <summary>How many roadside variants the template has.</summary>
    public static int VariantCount(string templatePath) => 2;

    /// <summary>The road surface along local x 0..512 with its collider tagged "road" on MiddleCulling.</summary>
    public static void BuildRoad(GameObject parent, string templatePath)
    {
        var road = new GameObject("Road Surface") { Tag = TagConst.ROAD, Layer = LayerMask.MiddleCulling };
        road.Transform.SetParent(parent.Transform, false);
        road.Transform.LocalPosition = new Vector3(RoadShape.SegmentLength * 0.5f, 0f, 0f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoadStrip(Shape);
        r.SharedMaterials =
        [
            new Material("Asphalt", new Color(0.22f, 0.22f, 0.24f)),
            new Material("Marking", new Color(0.92f, 0.92f, 0.88f)),
            new Material("Shoulder", new Color(0.42f, 0.40f, 0.36f)),
        ];
        var slab = new GameObject("Road Collider") { Tag = TagConst.ROAD, Layer = LayerMask.MiddleCulling };
        slab.Transform.SetParent(road.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(RoadShape.SegmentLength, 1f, Shape.CarriagewayWidth + 2f * Shape.ShoulderWidth);
    }

    /// <summary>The roadside props of one variant.</summary>
    public static void BuildRoadside(GameObject parent, string templatePath, int variant) { }
}
