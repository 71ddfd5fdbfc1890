/*
 * Joins placed meshes into one mesh, or into several when splitting is allowed. A first pass
 * checks each entry and counts the vertices each taken sub-mesh uses; a second appends those
 * sub-meshes to an accumulator, which is built into a mesh whenever the next one might pass the
 * vertex limit. Two scratch arrays, shared by the whole second pass, map source vertices to output
 * vertices, so a vertex is copied once per generation. CombineMeshes runs this without splitting
 * and takes over the result's data.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>One mesh placed for combining: which of its sub-meshes, and where.</summary>
public struct CombineInstance
{
    /// <summary>Takes every sub-mesh of the mesh.</summary>
    public const int AllSubMeshes = -1;

    /// <summary>
    /// Null in a default instance; Combine throws for such an entry.
    /// </summary>
    public Mesh Mesh;

    /// <summary>The sub-mesh to take, or <see cref="AllSubMeshes"/>.</summary>
    public int SubMeshIndex;

    /// <summary>From the mesh's space into the combined mesh's space.</summary>
    public Matrix4x4 Transform;

    /// <summary>
    /// Leaving out the index takes sub-mesh 0 only, not the whole mesh.
    /// </summary>
    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        Mesh = mesh;
        Transform = transform;
        SubMeshIndex = subMeshIndex;
    }
}

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh with the entries moved by their matrices. Merged, all triangles form one sub-mesh; otherwise
    /// each taken sub-mesh of each entry becomes a sub-mesh of its own, in entry order. Throws when the result would
    /// pass <see cref="MaxVertices"/>; <see cref="MeshBuilder.Combine"/> splits instead.
    /// </summary>
    public void CombineMeshes(ReadOnlySpan<CombineInstance> entries, bool mergeSubMeshes = true)
    {
        // Builds a separate mesh first, so this mesh may itself be among the entries, and an
        // exception leaves it unchanged.
        List<Mesh> parts = MeshCombiner.Combine(entries, mergeSubMeshes, Name, split: false);
        Mesh result = parts[0];
        _vertices = result._vertices;
        _normals = result._normals;
        _colors = result._colors;
        _uvs = result._uvs;
        _subMeshes = result._subMeshes;
        JoinSubMeshes();
        RecalculateBounds();
    }
}

internal static class MeshCombiner
{
    /// <summary>
    /// One sub-mesh of one entry: the smallest unit placed, never divided between two output
    /// meshes.
    /// </summary>
    private readonly record struct Part(int Entry, int SubMesh, int VertexCount);

    public static List<Mesh> Combine(ReadOnlySpan<CombineInstance> entries, bool mergeSubMeshes, string name, bool split)
    {
        // Gathered over all entries before anything is built, so every mesh of a split carries the
        // same channels.
        bool colors = false, uvs = false;
        var parts = new List<Part>();
        int stamp = 0, largest = 0;
        int[]? stamps = null;
        for (int e = 0; e < entries.Length; e++)
        {
            Mesh? mesh = entries[e].Mesh ?? throw new ArgumentException($"Combine entry {e} has no mesh", nameof(entries));
            colors |= mesh.HasColors;
            uvs |= mesh.HasUvs;
            int first = entries[e].SubMeshIndex, last = first;
            // A mesh without sub-meshes gives the range 0 to -1 and adds no part. The unsigned
            // comparison below also rejects negative indices other than AllSubMeshes.
            if (first == CombineInstance.AllSubMeshes) (first, last) = (0, mesh.SubMeshCount - 1);
            else if ((uint)first >= (uint)mesh.SubMeshCount)
                throw new ArgumentOutOfRangeException(nameof(entries), $"Combine entry {e}: mesh '{mesh.Name}' has no sub-mesh {first}");
            largest = Math.Max(largest, mesh.VertexCount);
            // A fresh array holds zeros, which match no stamp because the first one used is 1.
            if (stamps is null || stamps.Length < mesh.VertexCount) stamps = new int[Math.Max(mesh.VertexCount, 64)];
            for (int s = first; s <= last; s++)
            {
                // Count the vertices this sub-mesh uses, so that sub-mesh parts carry only theirs.
                stamp++;
                int used = 0;
                foreach (ushort i in mesh.GetIndices(s))
                {
                    if (stamps[i] == stamp) continue;
                    stamps[i] = stamp;
                    used++;
                }
                parts.Add(new Part(e, s, used));
            }
        }

        var results = new List<Mesh>();
        var builder = new Accumulator(colors, uvs);
        var remap = new int[largest];
        var remapStamp = new int[largest];
        int remapGeneration = 0;
        int previousEntry = -1;
        foreach (Part part in parts)
        {
            // An upper bound when merging: if two sub-meshes of an entry use the same 100
            // vertices, the second is tested as 100 + 100, though adding it would leave the total
            // at 100.
            if (builder.VertexCount + part.VertexCount > Mesh.MaxVertices)
            {
                if (!split)
                    throw new InvalidOperationException($"Combined mesh '{name}' would have more than {Mesh.MaxVertices} vertices; combine in parts");
                results.Add(builder.Build(NameFor(name, results.Count)));
                builder = new Accumulator(colors, uvs);
                // The remap entries point into the mesh just built, so the next part must start a
                // new generation even if it is from the same entry.
                previousEntry = -1;
            }
            CombineInstance entry = entries[part.Entry];
            // Sub-meshes of one entry share its vertices while they land in the same output mesh.
            if (part.Entry != previousEntry || !mergeSubMeshes)
            {
                // Invalidates all mappings at once without clearing the arrays. Unmerged, every
                // part gets its own generation and so its own vertices.
                remapGeneration++;
                previousEntry = part.Entry;
            }
            builder.Add(entry.Mesh, part.SubMesh, entry.Transform, remap, remapStamp, remapGeneration, mergeSubMeshes);
        }
        // Runs even with no entries, so the list always holds at least one mesh.
        results.Add(builder.Build(NameFor(name, results.Count)));
        // The first mesh got the plain name before a split was known: "Road", "Road 2" becomes
        // "Road 1", "Road 2".
        if (results.Count > 1) results[0].Name = NameFor(name, 0, true);
        return results;
    }

    private static string NameFor(string name, int index, bool multiple = false) => index == 0 && !multiple ? name : $"{name} {index + 1}";

    /// <summary>
    /// Normals stay parallel to the vertices, as do colours and uvs when their flag is set.
    /// </summary>
    private sealed class Accumulator(bool colors, bool uvs)
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color32> _colors = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<List<int>> _subMeshes = [];

        public int VertexCount => _vertices.Count;

        public void Add(Mesh mesh, int subMesh, Matrix4x4 m, int[] remap, int[] remapStamp, int generation, bool merge)
        {
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale: scaling x by 2
            // halves a normal's x before it is normalized again.
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            // Determinant of the upper 3x3 part. It is negative for a mirroring matrix, such as
            // scale (-1, 1, 1) with -1, which would turn triangles inside out; swapping two
            // corners below restores their facing.
            float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
            bool flip = det < 0f;

            if (merge && _subMeshes.Count == 0) _subMeshes.Add([]);
            List<int> target = merge ? _subMeshes[0] : NewSubMesh();
            ReadOnlySpan<ushort> indices = mesh.GetIndices(subMesh);
            // One or two indices left over at the end are ignored.
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = Map(indices[t]), b = Map(indices[t + 1]), d = Map(indices[t + 2]);
                target.Add(a);
                if (flip) { target.Add(d); target.Add(b); }
                else { target.Add(b); target.Add(d); }
            }

            int Map(int i)
            {
                if (remapStamp[i] == generation) return remap[i];
                remapStamp[i] = generation;
                int at = _vertices.Count;
                remap[i] = at;
                _vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
                // A vertex without a normal gets straight up in the combined space, not turned by
                // the matrix.
                _normals.Add(i < mesh.Normals.Length ? Mathx.NormalizedOrZero(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY);
                // White fills in for meshes without colours, keeping the list in step with the
                // vertices.
                if (colors) _colors.Add(mesh.HasColors ? mesh.Colors[i] : new Color32(255, 255, 255, 255));
                if (uvs) _uvs.Add(mesh.HasUvs ? mesh.Uvs[i] : Vector2.Zero);
                return at;
            }
        }

        private List<int> NewSubMesh()
        {
            var list = new List<int>();
            _subMeshes.Add(list);
            return list;
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            // These spans view the lists' own storage, so no list may grow while they are in use.
            mesh.SetVertices(CollectionsMarshal.AsSpan(_vertices));
            mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
            if (colors) mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
            if (uvs) mesh.SetUvs(CollectionsMarshal.AsSpan(_uvs));
            if (_subMeshes.Count == 0) _subMeshes.Add([]);
            for (int i = _subMeshes.Count - 1; i >= 0; i--)
                mesh.SetIndices(CollectionsMarshal.AsSpan(_subMeshes[i]), i);
            return mesh;
        }
    }
}
