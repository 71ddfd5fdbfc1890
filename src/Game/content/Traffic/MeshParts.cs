using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// A car's boxes combined into two meshes: the painted parts (drawn with the paint material, whose colour each car
/// sets) and every other part coloured per vertex (drawn with one white material). The meshes are made once per car
/// kind and shared by every copy, so a car draws in two batches.
/// </summary>
internal sealed class MeshParts(string kind)
{
    private static readonly Dictionary<string, Mesh> Meshes = [];
    private static readonly Dictionary<(Mesh, Color32), Mesh> TintedMeshes = [];

    static MeshParts() => EngineRuntime.Resetting += () =>
    {
        Meshes.Clear();
        TintedMeshes.Clear();
    };

    private readonly List<CombineInstance> _paint = [], _coloured = [];

    /// <summary>A painted box at a local position and rotation; the name only documents the part.</summary>
    public void Paint(string part, Vector3 size, Vector3 at, Vector3 euler = default) =>
        _paint.Add(new CombineInstance(MeshBuilder.Box(size), Pose(at, euler)));

    /// <summary>A box of a fixed colour.</summary>
    public void Box(string part, Vector3 size, Color color, Vector3 at, Vector3 euler = default) =>
        _coloured.Add(new CombineInstance(Tinted(MeshBuilder.Box(size), color), Pose(at, euler)));

    /// <summary>The two renderers below <paramref name="parent"/>; returns the painted one.</summary>
    public MeshRenderer Build(Transform parent, Material paint, Material coloured)
    {
        Renderer(parent, "Parts", coloured, _coloured);
        return Renderer(parent, "Paint", paint, _paint);
    }

    /// <summary>The mesh made once under this key.</summary>
    public static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!Meshes.TryGetValue(key, out Mesh? mesh)) Meshes[key] = mesh = make();
        return mesh;
    }

    /// <summary>A copy of the mesh with every vertex of this colour.</summary>
    public static Mesh Tinted(Mesh source, Color color)
    {
        Color32 c = color;
        if (TintedMeshes.TryGetValue((source, c), out Mesh? tinted)) return tinted;
        var indices = new int[source.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = source.Indices[i];
        var colours = new Color32[source.VertexCount];
        Array.Fill(colours, c);
        tinted = new Mesh(source.Name + " Tinted", source.Vertices, source.Normals, indices, colours);
        TintedMeshes[(source, c)] = tinted;
        return tinted;
    }

    public static Matrix4x4 Pose(Vector3 at, Vector3 euler = default) =>
        Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    private MeshRenderer Renderer(Transform parent, string name, Material material, List<CombineInstance> parts)
    {
        string key = kind + " " + name;
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cached(key, () =>
        {
            var mesh = new Mesh(key);
            if (parts.Count > 0) mesh.CombineMeshes(parts.ToArray());
            return mesh;
        });
        r.SharedMaterial = material;
        return r;
    }
}
