using System.Numerics;

namespace Throttlevale.Graphics;

/// <summary>
/// A large sub-mesh's triangles sorted into blocks, each with the bounding sphere of its vertices (mesh space), so
/// that the renderer can leave out the blocks outside the view: slabs across the longest side, each cut across the
/// next longest into pieces about as long as wide. The sorted copy follows the mesh's own indices in the index
/// buffer; the original order stays for everything else (blended draws, instances).
/// </summary>
internal sealed class MeshPieces
{
    /// <summary>
    /// Sub-meshes with fewer triangles are drawn whole unless their mesh asks (<see cref="Mesh.DrawsInPieces"/>):
    /// sorting changes which of two exactly coplanar overlapping triangles wins the depth test, which a height field
    /// never has.
    /// </summary>
    public const int MinTriangles = 8192;

    /// <summary>Sub-meshes this small are drawn whole all the same.</summary>
    public const int MinRequestedTriangles = 1024;

    public const int TrianglesPerPiece = 128;

    public readonly int[] Starts, Counts;
    public readonly Vector3[] Centres;
    public readonly float[] Radii;

    private MeshPieces(int count)
    {
        Starts = new int[count];
        Counts = new int[count];
        Centres = new Vector3[count];
        Radii = new float[count];
    }

    public int Count => Starts.Length;

    /// <summary>
    /// The runs of each sub-mesh large enough to be worth cutting (null when there is none), and the index buffer to
    /// upload: the mesh's indices, then each cut sub-mesh's sorted copy.
    /// </summary>
    public static MeshPieces?[]? Of(Mesh mesh, out ushort[] buffer)
    {
        ReadOnlySpan<ushort> indices = mesh.Indices;
        int extra = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMeshRange range = mesh.GetSubMesh(s);
            if (Cuts(mesh, range)) extra += range.IndexCount / 3 * 3;
        }
        buffer = new ushort[indices.Length + extra];
        indices.CopyTo(buffer);
        if (extra == 0) return null;

        var all = new MeshPieces?[mesh.SubMeshCount];
        int at = indices.Length;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMeshRange range = mesh.GetSubMesh(s);
            if (!Cuts(mesh, range)) continue;
            all[s] = Cut(mesh.Vertices, indices.Slice(range.IndexStart, range.IndexCount / 3 * 3), buffer, at);
            at += range.IndexCount / 3 * 3;
        }
        return all;
    }

    private static bool Cuts(Mesh mesh, SubMeshRange range) =>
        range.IndexCount / 3 >= (mesh.DrawsInPieces ? MinRequestedTriangles : MinTriangles);

    private static MeshPieces Cut(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, ushort[] buffer, int at)
    {
        int triangles = indices.Length / 3;
        var centres = new Vector3[triangles];
        var order = new int[triangles];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (ushort i in indices)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Vector3 size = max - min;
        int first = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        int second = first == 0 ? (size.Y >= size.Z ? 1 : 2) : first == 1 ? (size.X >= size.Z ? 0 : 2) : (size.X >= size.Y ? 0 : 1);
        for (int t = 0; t < triangles; t++)
        {
            centres[t] = vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]];
            order[t] = t;
        }
        // Square pieces of the mesh's mean density: side a with a * a * triangles = long * wide * TrianglesPerPiece.
        float area = MathF.Max(size[first] * size[second], 1e-6f);
        float side = MathF.Sqrt(area * TrianglesPerPiece / triangles);
        int across = Math.Clamp((int)MathF.Round(size[second] / MathF.Max(side, 1e-6f)), 1, Math.Max(1, triangles / TrianglesPerPiece));
        int slab = TrianglesPerPiece * across;

        // Stable sorts: equal keys keep the mesh's order.
        Array.Sort(order, (a, b) => Compare(centres, first, a, b));
        for (int s = 0; s < triangles; s += slab)
            Array.Sort(order, s, Math.Min(slab, triangles - s), Comparer<int>.Create((a, b) => Compare(centres, second, a, b)));

        int count = (triangles + TrianglesPerPiece - 1) / TrianglesPerPiece;
        var pieces = new MeshPieces(count);
        for (int p = 0; p < count; p++)
        {
            int start = p * TrianglesPerPiece, end = Math.Min(triangles, start + TrianglesPerPiece);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int t = start; t < end; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    ushort v = indices[order[t] * 3 + k];
                    buffer[at + t * 3 + k] = v;
                    lo = Vector3.Min(lo, vertices[v]);
                    hi = Vector3.Max(hi, vertices[v]);
                }
            }
            pieces.Starts[p] = at + start * 3;
            pieces.Counts[p] = (end - start) * 3;
            pieces.Centres[p] = (lo + hi) * 0.5f;
            pieces.Radii[p] = (hi - lo).Length() * 0.5f;
        }
        return pieces;
    }

    private static int Compare(Vector3[] centres, int axis, int a, int b)
    {
        float ka = centres[a][axis], kb = centres[b][axis];
        return ka != kb ? ka.CompareTo(kb) : a.CompareTo(b);
    }
}
