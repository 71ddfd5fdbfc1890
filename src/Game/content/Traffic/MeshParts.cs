using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Boxes gathered by material and combined into one mesh per material, so that a car draws in a few batches. The
/// combined meshes are made once per car kind and shared by every copy.
/// </summary>
internal sealed class MeshParts(string kind)
{
    private static readonly Dictionary<string, Mesh> Meshes = [];

    static MeshParts() => EngineRuntime.Resetting += Meshes.Clear;

    private readonly List<(Material Material, List<CombineInstance> Parts)> _groups = [];

    /// <summary>A box of this size at a local position and rotation; the name only documents the part.</summary>
    public void Box(string part, Vector3 size, Material material, Vector3 at, Vector3 euler = default)
    {
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler)) * Matrix4x4.CreateTranslation(at);
        Group(material).Add(new CombineInstance(MeshBuilder.Box(size), pose));
    }

    /// <summary>
    /// One renderer per material below <paramref name="parent"/>; returns the one of <paramref name="paint"/> (made
    /// empty when no part took it).
    /// </summary>
    public MeshRenderer Build(Transform parent, Material paint)
    {
        MeshRenderer? painted = null;
        foreach ((Material material, List<CombineInstance> parts) in _groups)
        {
            MeshRenderer r = Renderer(parent, material, parts);
            if (material == paint) painted = r;
        }
        return painted ?? Renderer(parent, paint, []);
    }

    /// <summary>The mesh made once under this key.</summary>
    public static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!Meshes.TryGetValue(key, out Mesh? mesh)) Meshes[key] = mesh = make();
        return mesh;
    }

    private MeshRenderer Renderer(Transform parent, Material material, List<CombineInstance> parts)
    {
        string name = kind + " " + material.Name;
        var go = new GameObject(material.Name);
        go.Transform.SetParent(parent, false);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cached(name, () =>
        {
            var mesh = new Mesh(name);
            if (parts.Count > 0) mesh.CombineMeshes(parts.ToArray());
            return mesh;
        });
        r.SharedMaterial = material;
        return r;
    }

    private List<CombineInstance> Group(Material material)
    {
        foreach ((Material m, List<CombineInstance> parts) in _groups)
            if (m == material) return parts;
        var list = new List<CombineInstance>();
        _groups.Add((material, list));
        return list;
    }
}
