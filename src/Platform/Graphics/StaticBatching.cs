using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Merges scenery that never moves relative to its root into few meshes, one per material and colour (split past
/// <see cref="Mesh.MaxVertices"/>), drawn by new child renderers of the root; the original renderers are switched off.
/// </summary>
public static class StaticBatching
{
    private readonly record struct Group(Material Material, Color? Color, int Layer);

    /// <summary>Combines the enabled renderers under <paramref name="root"/>; returns the renderers made.</summary>
    public static List<MeshRenderer> Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var groups = new Dictionary<Group, List<CombineInstance>>();
        var order = new List<Group>();
        var originals = new List<MeshRenderer>();
        Matrix4x4 toRoot = root.Transform.WorldToLocalMatrix;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is not { } mesh || mesh.VertexCount == 0 || r.HasPropertyBlock()) continue;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix * toRoot;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var key = new Group(r.DrawMaterial(s), r.ColorOverride, r.GameObject.Layer);
                if (!groups.TryGetValue(key, out List<CombineInstance>? list))
                {
                    groups[key] = list = [];
                    order.Add(key);
                }
                list.Add(new CombineInstance(mesh, m, s));
            }
            originals.Add(r);
        }

        var made = new List<MeshRenderer>();
        foreach (Group g in order)
        {
            IReadOnlyList<Mesh> meshes = MeshBuilder.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(groups[g]), true, $"Combined {g.Material.Name}");
            foreach (Mesh mesh in meshes)
            {
                var go = new GameObject(mesh.Name) { Layer = g.Layer };
                go.Transform.SetParent(root.Transform, false);
                MeshRenderer r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = g.Material;
                r.ColorOverride = g.Color;
                made.Add(r);
            }
        }
        foreach (MeshRenderer r in originals) r.Enabled = false;
        return made;
    }
}
