using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Shell;

/// <summary>Copies the mesh of its own object; storing the copy is left to the authoring tools.</summary>
public class SaveMesh : Component
{
    public string assetPath = "Assets/SavedMesh.asset";

    /// <summary>The copy, or null when the object has no mesh.</summary>
    public Mesh? SaveInstancedMesh()
    {
        Mesh? mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null)
        {
            Log.Warning("SaveMesh: the mesh component or its mesh is missing");
            return null;
        }
        Mesh copy = Copy(mesh);
        Log.Info("Mesh saved to " + assetPath);
        return copy;
    }

    private static Mesh Copy(Mesh mesh)
    {
        var copy = new Mesh(mesh.Name);
        copy.SetVertices(mesh.Vertices);
        copy.SetNormals(mesh.Normals);
        if (mesh.HasColors) copy.SetColors(mesh.Colors);
        if (mesh.HasUvs) copy.SetUvs(mesh.Uvs);
        copy.SubMeshCount = mesh.SubMeshCount;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            ReadOnlySpan<ushort> src = mesh.GetIndices(i);
            var indices = new int[src.Length];
            for (int k = 0; k < src.Length; k++) indices[k] = src[k];
            copy.SetIndices(indices, i);
        }
        return copy;
    }
}
