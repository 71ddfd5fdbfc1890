using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Built once per template (and variant): the merged meshes with their materials, the static collider boxes and the
/// lights. <see cref="Spawn"/> makes only the objects, so a second build of the same look costs no geometry.
/// </summary>
internal sealed class Dressing
{
    public readonly record struct Part(Mesh Mesh, Material Material, int Layer);
    public readonly record struct Solid(string Name, string Tag, int Layer, BoxSetCollider.Box[] Boxes);
    public readonly record struct Lamp(Vector3 Position, Color Color, float Range, float Intensity);

    public readonly List<Part> Parts = [];
    public readonly List<Solid> Solids = [];
    public readonly List<Lamp> Lamps = [];

    public void AddParts(IReadOnlyList<Mesh> meshes, Material material, int layer)
    {
        foreach (Mesh m in meshes) Parts.Add(new Part(m, material, layer));
    }

    /// <summary>Children of <paramref name="parent"/> at its origin: one renderer per mesh, one collider object per solid.</summary>
    public void Spawn(GameObject parent)
    {
        foreach (Part p in Parts)
        {
            var go = new GameObject(p.Mesh.Name) { Layer = p.Layer };
            go.Transform.SetParent(parent.Transform, false);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = p.Mesh;
            r.SharedMaterial = p.Material;
        }
        foreach (Solid s in Solids)
        {
            var go = new GameObject(s.Name) { Tag = s.Tag, Layer = s.Layer };
            go.Transform.SetParent(parent.Transform, false);
            if (s.Boxes.Length == 1 && s.Boxes[0].Rotation == Quaternion.Identity)
            {
                BoxCollider box = go.AddComponent<BoxCollider>();
                box.Center = s.Boxes[0].Center;
                box.Size = s.Boxes[0].Size;
            }
            else
            {
                go.AddComponent<BoxSetCollider>().SetBoxes(s.Boxes);
            }
        }
        foreach (Lamp l in Lamps)
        {
            var go = new GameObject("Lamp Light");
            go.Transform.SetParent(parent.Transform, false);
            go.Transform.LocalPosition = l.Position;
            Light light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = l.Color;
            light.Range = l.Range;
            light.Intensity = l.Intensity;
        }
    }

    /// <summary>
    /// Boxes that follow the centre line from x0 to x1: each covers the band across a..b (relative to the line) and
    /// heights y0..y1, in chunks short enough to follow a bend, overlapping so no gap opens on the outside.
    /// </summary>
    public static BoxSetCollider.Box[] Band(Func<float, float> centerZ, bool curved, float x0, float x1, float a, float b, float y0, float y1)
    {
        int chunks = curved ? Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 16f)) : 1;
        var boxes = new BoxSetCollider.Box[chunks];
        float step = (x1 - x0) / chunks;
        for (int i = 0; i < chunks; i++)
        {
            float xm = x0 + (i + 0.5f) * step;
            float slope = (centerZ(xm + 0.25f) - centerZ(xm - 0.25f)) / 0.5f;
            float angle = MathF.Atan(slope);
            var side = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Vector3 centre = new Vector3(xm, (y0 + y1) * 0.5f, centerZ(xm)) + side * ((a + b) * 0.5f);
            float length = step / MathF.Cos(angle) + (curved ? 1f : 0f);
            // A turn about +Y by -angle takes local +X onto the heading (cos, 0, sin).
            boxes[i] = new BoxSetCollider.Box(centre, new Vector3(length, y1 - y0, b - a), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
        }
        return boxes;
    }
}
