using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Race;

/// <summary>
/// Merges the meshes of its source objects into one mesh on its own renderer (optionally when it starts), hands that
/// mesh to other renderers and destroys the sources. With more than one material on its renderer, the second
/// sub-meshes of the sources become a second sub-mesh.
/// </summary>
public sealed class MergeMeshes : Component
{
    public const string MergedMeshName = "Merge Mesh";

    public MeshRenderer[] SendMergedMesh = [];
    public List<MeshRenderer> mergeMeshFilters = [];
    public bool MergeOnStart;

    private MeshRenderer? _meshFilter;
    private bool _looked;

    /// <summary>The object's own mesh holder, looked up once.</summary>
    public MeshRenderer? GetMeshFilter
    {
        get
        {
            if (!_looked)
            {
                _meshFilter = GetComponent<MeshRenderer>();
                _looked = true;
            }
            return _meshFilter;
        }
    }

    protected override void Start()
    {
        if (!MergeOnStart) return;
        Merge();
        SendMesh();
        RemoveSources();
    }

    /// <summary>Merges the sources into the own renderer's mesh; nothing without sources.</summary>
    public void Merge()
    {
        MeshRenderer? own = GetMeshFilter;
        if (own is null || mergeMeshFilters.Count == 0) return;
        Vector3 origin = Transform.Position;
        var entries = new List<CombineInstance>(mergeMeshFilters.Count);
        foreach (MeshRenderer source in mergeMeshFilters)
        {
            if (!source.IsAlive() || source.Mesh is not { } mesh) continue;
            Transform t = source.Transform;
            Matrix4x4 m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation)
                * Matrix4x4.CreateTranslation(t.Position - origin);
            entries.Add(new CombineInstance(mesh, m, 0));
        }
        if (entries.Count == 0) return;
        var first = new Mesh(Name + " Merged");
        first.CombineMeshes(entries.ToArray(), mergeSubMeshes: true);
        if (own.MaterialCount <= 1)
        {
            own.Mesh = first;
            return;
        }
        // The second material's part: the sources' second sub-meshes.
        var seconds = new List<CombineInstance>(entries.Count);
        foreach (CombineInstance entry in entries)
            if (entry.Mesh.SubMeshCount > 1) seconds.Add(new CombineInstance(entry.Mesh, entry.Transform, 1));
        var second = new Mesh(Name + " Merged 2");
        if (seconds.Count > 0) second.CombineMeshes(seconds.ToArray(), mergeSubMeshes: true);
        var merged = new Mesh(MergedMeshName);
        merged.CombineMeshes([new CombineInstance(first, Matrix4x4.Identity), new CombineInstance(second, Matrix4x4.Identity)], mergeSubMeshes: false);
        own.Mesh = merged;
    }

    /// <summary>Every receiving renderer gets the own mesh.</summary>
    public void SendMesh()
    {
        Mesh? mesh = GetMeshFilter?.Mesh;
        foreach (MeshRenderer receiver in SendMergedMesh)
            if (receiver.IsAlive()) receiver.Mesh = mesh;
    }

    /// <summary>Destroys the objects of the sources still there and empties the list.</summary>
    public void RemoveSources()
    {
        foreach (MeshRenderer source in mergeMeshFilters)
            if (source.IsAlive()) EngineObject.Destroy(source.GameObject);
        mergeMeshFilters.Clear();
    }

    public void ClearMeshBake()
    {
        if (GetMeshFilter is { } own) own.Mesh = null;
    }

    /// <summary>The list becomes the mesh holders of the direct children, in child order.</summary>
    public void UpdateMeshFilters()
    {
        mergeMeshFilters.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>() is { } r) mergeMeshFilters.Add(r);
    }

    /// <summary>The own renderer's materials become the children's, in child and material order, each name once.</summary>
    public void UpdateMaterials()
    {
        if (GetMeshFilter is not { } own || Transform.ChildCount == 0) return;
        var materials = new List<Material?>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>() is not { } r) continue;
            for (int s = 0; s < r.MaterialCount; s++)
                if (r.GetSharedMaterial(s) is { } m && names.Add(m.Name)) materials.Add(m);
        }
        own.SharedMaterials = materials.ToArray();
    }
}
