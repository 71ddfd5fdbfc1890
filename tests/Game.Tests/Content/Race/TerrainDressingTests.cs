/*
 * Builds the ground tiles of each map and inspects their meshes vertex by vertex. Ground returns
 * the one mesh of a tile and End picks out the vertices on one of its end edges, which lets the
 * seam test compare edges across tiles. The corridor test takes the sideways reach of the map's
 * roads from RoadShape and requires the ground to stay low beneath it. A final ray checks the
 * collider, which the mesh tests don't touch.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Tests.RaceLook;

public sealed class TerrainDressingTests : HostedTest
{
    public static TheoryData<string> Maps => new("Desert/", "Highway/", "Snow/");

    /// <summary>
    /// Checks on the way that the tile has a single renderer on the terrain layer and a valid mesh,
    /// so the tests that use it can go straight to the vertices.
    /// </summary>
    private static Mesh Ground(string path)
    {
        var tile = new GameObject("Tile");
        TerrainDressing.Build(tile, path);
        MeshRenderer r = Assert.Single(tile.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(LayerMask.Terrain, r.GameObject.Layer);
        Assert.Null(r.Mesh!.Problem());
        return r.Mesh;
    }

    /// <summary>The vertices on the tile's end at x, by z.</summary>
    private static SortedDictionary<float, (float Y, Vector3 Normal)> End(Mesh mesh, float x)
    {
        // Keyed by Z, so vertices that share a position collapse into one entry and the last one
        // read supplies the normal.
        var end = new SortedDictionary<float, (float, Vector3)>();
        for (int i = 0; i < mesh.VertexCount; i++)
            if (MathF.Abs(mesh.Vertices[i].X - x) < 1e-3f) end[mesh.Vertices[i].Z] = (mesh.Vertices[i].Y, mesh.Normals[i]);
        return end;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Both_tiles_of_a_map_join_each_other_and_themselves_without_a_seam(string map)
    {
        string[] tiles = TerrainDressing.Templates.Where(t => t.Contains(map, StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, tiles.Length);
        Mesh a = Ground(tiles[0]), b = Ground(tiles[1]);
        Assert.Equal(TerrainDressing.TileLength, a.Bounds.Size.X, 2);
        // Both ends of both tiles are held against the first, which covers the order a-b as well
        // as b-a, a-a and b-b.
        var ends = new[] { End(a, 0f), End(a, TerrainDressing.TileLength), End(b, 0f), End(b, TerrainDressing.TileLength) };
        // Without this, four empty edges would match each other and the loop would prove nothing.
        Assert.True(ends[0].Count > 20);
        foreach (var end in ends)
        {
            // The Z values must be identical, not just close, because a vertex without a partner
            // on the other edge would leave a crack.
            Assert.Equal(ends[0].Keys, end.Keys);
            foreach ((float z, (float y, Vector3 n)) in end)
            {
                Assert.Equal(ends[0][z].Y, y, 3);
                Assert.True(Vector3.Distance(ends[0][z].Normal, n) < 1e-3f, $"{map}: normals differ at z {z}");
            }
        }
        // The two tiles differ inside: each has hills of its own.
        Assert.NotEqual(End(a, 1024f).Values.Select(v => v.Y), End(b, 1024f).Values.Select(v => v.Y));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_corridor_stays_under_every_road_of_the_map_and_its_bends(string map)
    {
        // Starting at 0 keeps the centre line inside the range even if a road only bends to one
        // side.
        float min = 0f, max = 0f;
        foreach (string road in RoadDressing.Templates.Keys.Where(t => t.Contains(map, StringComparison.Ordinal)))
        {
            (float lo, float hi) = RoadShape.Reach(road);
            min = MathF.Min(min, lo);
            max = MathF.Max(max, hi);
        }
        // The verges end 17 units out from the centre line, at the corridor's level.
        min -= 17f;
        max += 17f;
        foreach (string tile in TerrainDressing.Templates.Where(t => t.Contains(map, StringComparison.Ordinal)))
        {
            Mesh mesh = Ground(tile);
            int inside = 0;
            foreach (Vector3 v in mesh.Vertices)
            {
                // Only vertices inside the widened range are held to the corridor's level; hills
                // may start right outside it.
                if (v.Z < min || v.Z > max) continue;
                inside++;
                Assert.True(v.Y <= TerrainDressing.CorridorLevel + 1e-4f, $"{tile}: ground at {v} rises into the road's corridor");
            }
            // Lines of the grid run under the road, not one wide quad across it.
            int columns = mesh.Vertices.ToArray().Select(v => v.X).Distinct().Count();
            // Asks for three points under the road per column on average: 65 distinct X values
            // would need 195 points.
            Assert.True(inside >= columns * 3, $"{tile}: {inside} points under the road in {columns} columns");
            // Beyond it there is land to see.
            Assert.True(mesh.Bounds.Max.Y > 20f, $"{tile}: flat to the horizon");
        }
    }

    [Fact]
    public void A_tile_catches_what_falls_over_the_barrier_on_its_corridor()
    {
        var tile = new GameObject("Tile");
        // The tile is shifted, so the ray at X 300 meets it at its local X 812, well inside its
        // length.
        tile.Transform.Position = new Vector3(-512f, 0f, 0f);
        TerrainDressing.Build(tile, TerrainDressing.Templates[0]);
        Assert.True(PhysicsWorld.Raycast(new Vector3(300f, 5f, 30f), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Equal(TerrainDressing.CorridorLevel, hit.Point.Y, 3);
        Assert.False(hit.Collider!.CompareTag(RoadDressing.RoadTag));
        // The path has the form of a template, but with the road prefix in place of a terrain one.
        Assert.Throws<ArgumentException>(() => TerrainDressing.Build(new GameObject("x"), RoadDressing.Prefix + "Desert/Terrain_2"));
    }
}
