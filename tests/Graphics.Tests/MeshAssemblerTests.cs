/*
 * Checks the geometry that a MeshAssembler gathers from extrusions, stamped meshes, boxes, height
 * fields and grids. A test adds pieces, calls Build to turn them into one or more meshes, and
 * inspects vertices, normals, colours and bounds. AssertFrontsAgree is the shared check that
 * triangle winding and normals point the same way, since a piece can have correct normals and
 * still be wound backwards. Straight and Bend supply the lines along which profiles are extruded,
 * as z for a given x.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics.Tests;

public sealed class MeshAssemblerTests
{
    private static float Straight(float x) => 0f;
    /// <summary>
    /// Half a sine wave over 100 units: z is 0 at both ends and 20 at x = 50.
    /// </summary>
    private static float Bend(float x) => 20f * MathF.Sin(x / 100f * MathF.PI);

    /// <summary>Every triangle's winding agrees with its vertex normals (clockwise fronts: Cross(c - a, b - a) faces out).</summary>
    private static void AssertFrontsAgree(Mesh mesh, string what)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            Vector3 front = Vector3.Cross(c - a, b - a);
            // Slivers with almost no area have no dependable facing, so they are passed over.
            if (front.LengthSquared() < 1e-10f) continue;
            // Only the sign of the dot product counts, so the three normals are summed without
            // being averaged or normalised.
            Vector3 normal = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(front, normal) > 0f, $"{what}: triangle {i / 3} faces away from its normals");
        }
    }

    // profile (across, up) pairs, the way its face should point on a straight line along +X
    [Theory]
    [InlineData(new[] { -2f, 0f, 2f, 0f }, 0f, 1f, 0f)]
    [InlineData(new[] { 2f, 0f, -2f, 0f }, 0f, -1f, 0f)]
    [InlineData(new[] { 5f, 0f, 5f, 1f }, 0f, 0f, -1f)]
    [InlineData(new[] { -5f, 1f, -5f, 0f }, 0f, 0f, 1f)]
    public void Extruded_profiles_face_the_left_of_their_direction(float[] points, float nx, float ny, float nz)
    {
        // Attributes cannot hold Vector2 values, so the profile arrives as a flat list of pairs
        // and is put together here.
        var profile = new Vector2[points.Length / 2];
        for (int i = 0; i < profile.Length; i++) profile[i] = new Vector2(points[2 * i], points[2 * i + 1]);
        var m = new MeshAssembler("Strip");
        m.Extrude(profile, Straight, 0f, 40f, 4, new Color32(10, 20, 30));

        Mesh mesh = Assert.Single(m.Build());
        Assert.Null(mesh.Problem());
        // Four segments need five rows, each with the profile's two points.
        Assert.Equal(10, mesh.VertexCount);
        AssertFrontsAgree(mesh, "strip");
        Assert.All(mesh.Normals.ToArray(), n => Assert.True(Vector3.Distance(n, new Vector3(nx, ny, nz)) < 1e-5f, $"normal {n}"));
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Color32(10, 20, 30), c));
        Assert.Equal(40f, mesh.Bounds.Size.X, 4);
    }

    [Fact]
    public void A_bent_extrusion_keeps_its_width_square_to_the_line()
    {
        var m = new MeshAssembler();
        Vector2[] flat = [new(-7f, 0f), new(7f, 0f)];
        m.Extrude(flat, Bend, 0f, 100f, 50, Color.White);
        Mesh mesh = Assert.Single(m.Build());

        AssertFrontsAgree(mesh, "bent strip");
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        // Vertices come in rows of two, one for each profile point, so a step of 2 visits one row
        // at a time.
        for (int i = 0; i < v.Length; i += 2)
        {
            // Each row's two ends are 14 apart, their midpoint on the line, the row square to the heading.
            Vector3 mid = (v[i] + v[i + 1]) * 0.5f;
            Assert.Equal(14f, Vector3.Distance(v[i], v[i + 1]), 3);
            Assert.Equal(Bend(mid.X), mid.Z, 3);
            // The line's direction from a central difference: the change in z between 0.01 before
            // and 0.01 after the midpoint, divided by 0.02.
            var heading = Vector3.Normalize(new Vector3(1f, 0f, (Bend(mid.X + 0.01f) - Bend(mid.X - 0.01f)) / 0.02f));
            Assert.True(MathF.Abs(Vector3.Dot(heading, Vector3.Normalize(v[i + 1] - v[i]))) < 1e-3f, $"row {i / 2} askew");
        }
    }

    [Fact]
    public void Stamps_keep_their_shape_and_paint_and_a_mirror_keeps_fronts_outside()
    {
        var m = new MeshAssembler();
        Mesh box = MeshBuilder.Box(Vector3.One);
        // Scale is applied before translation, so this box spans x from 9 to 11.
        m.Add(box, Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), new Color32(200, 100, 50));
        // A negative scale reverses winding, so Add has to swap it back for the fronts to stay
        // outside. This box spans -10.5 to -9.5.
        m.Add(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f), new Color32(255, 255, 255));
        // Lies too near the origin to affect either X bound checked below. Added last, it owns the
        // final vertex.
        m.AddBox(new Vector3(0f, 5f, 0f), new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Color32(1, 2, 3));
        Mesh mesh = Assert.Single(m.Build());

        Assert.Equal(3 * box.VertexCount, mesh.VertexCount);
        AssertFrontsAgree(mesh, "boxes");
        Assert.Equal(new Color32(200, 100, 50), mesh.Colors[0]);
        Assert.Equal(-10.5f, mesh.Bounds.Min.X, 4);
        Assert.Equal(11f, mesh.Bounds.Max.X, 4);
        Assert.Equal(new Color32(1, 2, 3), mesh.Colors[mesh.VertexCount - 1]);
    }

    [Fact]
    public void Build_starts_a_further_mesh_rather_than_pass_the_index_limit()
    {
        var m = new MeshAssembler("Many");
        const int boxes = 3000; // 72 000 vertices
        for (int i = 0; i < boxes; i++) m.AddBox(new Vector3(i * 2f, 0f, 0f), Vector3.One, Quaternion.Identity, Color.White);

        IReadOnlyList<Mesh> meshes = m.Build();

        Assert.Equal(2, meshes.Count);
        Assert.Equal(["Many 1", "Many 2"], meshes.Select(x => x.Name));
        Assert.Equal(boxes * 24, meshes.Sum(x => x.VertexCount));
        Assert.Equal(boxes * 12, meshes.Sum(x => x.TriangleCount));
        Assert.All(meshes, x => Assert.Null(x.Problem()));
        // Build hands over what was gathered and leaves the assembler empty, so a second call
        // returns no meshes.
        Assert.Equal(0, m.VertexCount);
        Assert.Empty(m.Build());
    }

    [Fact]
    public void Height_fields_from_one_function_meet_in_shape_and_shading()
    {
        static float Hills(float x, float z) => 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f);
        // The fields share the column at x = 24 but differ in spacing, 8 on one side and 16 on the
        // other.
        float[] west = [0f, 8f, 16f, 24f], east = [24f, 40f, 56f], zs = [-20f, -5f, 0f, 12f, 30f];
        var a = new MeshAssembler();
        a.AddHeightField(west, zs, Hills, (p, n) => new Color32(0, (byte)(n.Y * 255f), 0));
        var b = new MeshAssembler();
        b.AddHeightField(east, zs, Hills, (p, n) => new Color32(0, (byte)(n.Y * 255f), 0));
        Mesh w = Assert.Single(a.Build()), e = Assert.Single(b.Build());

        AssertFrontsAgree(w, "west");
        Assert.All(w.Normals.ToArray(), n => Assert.True(n.Y > 0f));
        for (int j = 0; j < zs.Length; j++)
        {
            // Last column of the west row and first column of the east row. For j = 2 these are 2
            // * 4 + 3 = 11 and 2 * 3 = 6.
            int i = j * west.Length + west.Length - 1, k = j * east.Length;
            Assert.Equal(w.Vertices[i], e.Vertices[k]);
            // Exact equality holds only if normals come from the height function. Normals averaged
            // from each field's own triangles would differ at the seam and show as a crease.
            Assert.Equal(w.Normals[i], e.Normals[k]);
            Assert.Equal(Hills(24f, zs[j]), w.Vertices[i].Y, 5);
        }
    }

    [Fact]
    public void A_flipped_grid_faces_the_other_way()
    {
        Vector3 Point(int i, int j) => new(i * 2f, 0f, j * 3f);
        var up = new MeshAssembler();
        up.AddGrid(4, 3, Point, (p, n) => Color.White);
        var down = new MeshAssembler();
        down.AddGrid(4, 3, Point, (p, n) => Color.White, flip: true);
        Mesh u = Assert.Single(up.Build()), d = Assert.Single(down.Build());

        AssertFrontsAgree(u, "up");
        // Flipping has to turn both winding and normals; this catches the case where only one of
        // them changes.
        AssertFrontsAgree(d, "down");
        Assert.All(u.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(d.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitY, n));
    }
}
