using System.Numerics;

namespace Throttlevale.Graphics;

/// <summary>
/// A large sub-mesh's triangles sorted along its longest side and cut into runs, each with the bounding sphere of its
/// vertices (mesh space), so that the renderer can leave out the runs outside the view. The sorted copy follows the
/// mesh's own indices in the index buffer; the original order stays for everything else (blended draws, instances).
/// </summary>
internal sealed class MeshPieces
{
    /// <summary>
    /// Sub-meshes with fewer triangles are drawn whole (today only the terrain tiles are cut): sorting changes which
    /// of two exactly coplanar overlapping triangles wins the depth test, which a heightfield never has.
    /// </summary>
    public const int MinTriangles = 8192;
    public const int TrianglesPerPiece = 512;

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
            if (range.IndexCount / 3 >= MinTriangles) extra += range.IndexCount / 3 * 3;
        }
        buffer = new ushort[indices.Length + extra];
        indices.CopyTo(buffer);
        if (extra == 0) return null;

        var all = new MeshPieces?[mesh.SubMeshCount];
        int at = indices.Length;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMeshRange range = mesh.GetSubMesh(s);
            if (range.IndexCount / 3 < MinTriangles) continue;
            all[s] = Cut(mesh.Vertices, indices.Slice(range.IndexStart, range.IndexCount / 3 * 3), buffer, at);
            at += range.IndexCount / 3 * 3;
        }
        return all;
    }

    private static MeshPieces Cut(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<ushort> indices, ushort[] buffer, int at)
    {
        int triangles = indices.Length / 3;
        var keys = new float[triangles];
        var order = new int[triangles];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (ushort i in indices)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Vector3 size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int t = 0; t < triangles; t++)
        {
            Vector3 c = vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]];
            keys[t] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
            order[t] = t;
        }
        // Stable: equal keys keep the mesh's order.
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));

        int count = (triangles + TrianglesPerPiece - 1) / TrianglesPerPiece;
        var pieces = new MeshPieces(count);
        for (int p = 0; p < count; p++)
        {
            int first = p * TrianglesPerPiece, last = Math.Min(triangles, first + TrianglesPerPiece);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int t = first; t < last; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    ushort v = indices[order[t] * 3 + k];
                    buffer[at + t * 3 + k] = v;
                    lo = Vector3.Min(lo, vertices[v]);
                    hi = Vector3.Max(hi, vertices[v]);
                }
            }
            pieces.Starts[p] = at + first * 3;
            pieces.Counts[p] = (last - first) * 3;
            pieces.Centres[p] = (lo + hi) * 0.5f;
            pieces.Radii[p] = (hi - lo).Length() * 0.5f;
        }
        return pieces;
    }
}
