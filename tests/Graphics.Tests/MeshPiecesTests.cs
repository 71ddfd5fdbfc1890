using System.Numerics;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

/// <summary>Large sub-meshes cut into runs the renderer can leave out when they lie outside the view.</summary>
public sealed class MeshPiecesTests
{
    [Fact]
    public void A_large_sub_mesh_gets_a_sorted_copy_of_every_triangle_in_runs_whose_spheres_hold_their_vertices()
    {
        // 2048 x 400 in 128 x 40 cells: 10240 triangles, rows across the long side as a terrain tile has them.
        Mesh mesh = MeshBuilder.Plane(2048f, 400f, 128, 40);
        ReadOnlySpan<ushort> own = mesh.Indices;
        MeshPieces?[]? all = MeshPieces.Of(mesh, out ushort[] buffer);

        MeshPieces pieces = Assert.Single(Assert.IsType<MeshPieces?[]>(all))!;
        Assert.Equal(own.Length * 2, buffer.Length);
        Assert.True(own.SequenceEqual(buffer.AsSpan(0, own.Length)), "the mesh's own order comes first, unchanged");
        Assert.Equal(Triangles(own), Triangles(buffer.AsSpan(own.Length)));

        int next = own.Length;
        for (int p = 0; p < pieces.Count; p++)
        {
            Assert.Equal(next, pieces.Starts[p]);
            next += pieces.Counts[p];
            for (int i = pieces.Starts[p]; i < pieces.Starts[p] + pieces.Counts[p]; i++)
                Assert.True(Vector3.Distance(mesh.Vertices[buffer[i]], pieces.Centres[p]) <= pieces.Radii[p] + 1e-3f);
            // Blocks, not strips across the short side: a view beside the plane leaves most of them out.
            Assert.True(pieces.Radii[p] < 150f, $"piece {p} radius {pieces.Radii[p]}");
        }
        Assert.Equal(buffer.Length, next);
    }

    [Fact]
    public void A_mesh_that_asks_is_cut_though_smaller_and_one_that_does_not_is_drawn_whole()
    {
        Mesh asked = MeshBuilder.Plane(2048f, 400f, 64, 20);
        asked.DrawsInPieces = true;
        Mesh plain = MeshBuilder.Plane(2000f, 400f, 64, 20);

        Assert.NotNull(MeshPieces.Of(asked, out _));
        Assert.Null(MeshPieces.Of(plain, out ushort[] whole));
        Assert.True(plain.Indices.SequenceEqual(whole));
    }

    [Fact]
    public void A_small_mesh_is_drawn_whole_from_its_own_indices()
    {
        Mesh mesh = MeshBuilder.Plane(10f, 4f, 8, 4);
        Assert.Null(MeshPieces.Of(mesh, out ushort[] buffer));
        Assert.True(mesh.Indices.SequenceEqual(buffer));
    }

    private static List<string> Triangles(ReadOnlySpan<ushort> indices)
    {
        var all = new List<string>(indices.Length / 3);
        for (int t = 0; t + 2 < indices.Length; t += 3) all.Add($"{indices[t]},{indices[t + 1]},{indices[t + 2]}");
        all.Sort(StringComparer.Ordinal);
        return all;
    }
}
