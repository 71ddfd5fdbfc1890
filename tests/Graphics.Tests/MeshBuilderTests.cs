/*
 * Checks the shapes that MeshBuilder makes and the Mesh operations beneath them: combining,
 * sub-meshes, normals, bounds and index limits. Table lists each basic shape with its expected
 * size and volume; Shapes and Names feed its rows to the theories, and Build looks the shape up
 * again by name. EnclosedVolume serves as a check on winding as well as size, because triangles
 * wound inward subtract from it. Quads recovers the painted rectangles of a road so that their
 * positions can be compared. Several tests also rely on the builder returning the same Mesh
 * instance for equal arguments.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

public sealed class MeshBuilderTests
{
    // name, mesh, bounds size, enclosed volume (0 for open surfaces)
    private static readonly (string Name, Func<Mesh> Build, Vector3 Size, float Volume)[] Table =
    [
        ("box", () => MeshBuilder.Box(new Vector3(1f, 2f, 3f)), new Vector3(1f, 2f, 3f), 6f),
        ("flat box", () => MeshBuilder.Box(new Vector3(4.2f, 0.02f, 1.9f)), new Vector3(4.2f, 0.02f, 1.9f), 4.2f * 0.02f * 1.9f),
        ("cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 16), new Vector3(1f, 2f, 1f), PrismVolume(0.5f, 2f, 16)),
        ("triangular cylinder", () => MeshBuilder.Cylinder(1f, 1f, 3), new Vector3(1.5f, 1f, MathF.Sqrt(3f)), PrismVolume(1f, 1f, 3)),
        ("plane", () => MeshBuilder.Plane(10f, 4f), new Vector3(10f, 0f, 4f), 0f),
        ("split plane", () => MeshBuilder.Plane(6f, 2f, 3, 2), new Vector3(6f, 0f, 2f), 0f),
        ("sphere", () => MeshBuilder.Sphere(2f, 16, 12), new Vector3(4f, 4f, 4f), 0f),
        ("cone", () => MeshBuilder.Cone(0.5f, 2f, 12), new Vector3(1f, 2f, 1f), PrismVolume(0.5f, 2f, 12) / 3f),
        ("quad", () => MeshBuilder.Quad(3f, 2f), new Vector3(3f, 2f, 0f), 0f),
        ("road", () => MeshBuilder.RoadStrip(4, 3.5f, 100f), new Vector3(100f, 0.01f, 17f), 0f),
        ("terrain", () => MeshBuilder.TerrainTile(new Vector2(40f, 20f), 8, Ramp), new Vector3(40f, 20f * 0.25f, 20f), 0f),
    ];

    /// <summary>Rises 0.25 m per metre along +Z.</summary>
    private static float Ramp(float x, float z) => 0.25f * z;

    /// <summary>
    /// Passes on the name instead of the delegate, so test cases stay readable in the results and
    /// the mesh is built inside the test. Sizes come from the shape: the triangular cylinder of
    /// radius 1 reaches from x = -0.5 to 1, hence 1.5, and the road is 4 * 3.5 plus two shoulders
    /// of 1.5, hence 17.
    /// </summary>
    public static TheoryData<string, Vector3, float> Shapes()
    {
        var data = new TheoryData<string, Vector3, float>();
        foreach (var row in Table) data.Add(row.Name, row.Size, row.Volume);
        return data;
    }

    /// <summary>
    /// The names alone, for tests that need no expected numbers.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var row in Table) data.Add(row.Name);
        return data;
    }

    /// <summary>
    /// The name must be in Table: for an unknown one Find returns an empty row, and calling its
    /// null Build throws.
    /// </summary>
    private static Mesh Build(string name) => Array.Find(Table, r => r.Name == name).Build();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesAreWellFormed(string name, Vector3 size, float volume)
    {
        Mesh mesh = Build(name);

        Assert.Null(mesh.Problem());
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        AssertNear(size, mesh.Bounds.Size, name + " size");
        foreach (Vector3 n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // A volume of 0 in the table means there is nothing to compare. The sphere is listed that
        // way too and has its volume checked in SphereEnclosesNearlyABall.
        if (volume > 0f) Assert.InRange(EnclosedVolume(mesh), volume * 0.999f, volume * 1.001f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void FrontFacesWindClockwiseTowardTheirNormals(string name)
    {
        Mesh mesh = Build(name);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            // Clockwise seen from the front in a left-handed world: Cross(c - a, b - a) faces out.
            Vector3 front = Vector3.Cross(c - a, b - a);
            Vector3 normal = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            // A triangle without area gives a dot product of 0 and fails, so shapes that narrow to
            // a point, such as the cone and sphere, may not contain collapsed triangles.
            Assert.True(Vector3.Dot(front, normal) > 0f, $"{name}: triangle {i / 3} faces away from its normals");
        }
    }

    [Fact]
    public void SphereEnclosesNearlyABall()
    {
        Mesh sphere = MeshBuilder.Sphere(1f, 32, 24);
        float ball = 4f / 3f * MathF.PI;

        // The vertices lie on the ball and the flat faces cut inside it, so the volume must stay
        // below the ball's, by no more than 3 percent at this resolution.
        Assert.InRange(EnclosedVolume(sphere), ball * 0.97f, ball);
        foreach (Vector3 v in sphere.Vertices) Assert.Equal(1f, v.Length(), 4);
    }

    /// <summary>
    /// The last number is how many dash-and-gap periods fit the length: 100 / 12 gives 8 whole
    /// ones, 24 / 12 gives 2 and 50 / 10 gives 5.
    /// </summary>
    [Theory]
    [InlineData(4, 100f, 3f, 9f, 8)]
    [InlineData(2, 24f, 3f, 9f, 2)]
    [InlineData(3, 50f, 5f, 5f, 5)]
    public void RoadStripsPaintDashesBetweenLanesAndLinesAtTheEdges(int lanes, float length, float dash, float gap, int dashesPerLine)
    {
        var shape = new RoadStripShape { Lanes = lanes, LaneWidth = 3.5f, Length = length, DashLength = dash, DashGap = gap, ShoulderWidth = 1.5f };
        Mesh road = MeshBuilder.RoadStrip(shape);
        float half = shape.CarriagewayWidth * 0.5f;

        Assert.Equal(3, road.SubMeshCount);
        List<(Vector3 Min, Vector3 Max)> marks = Quads(road, RoadStripShape.MarkingsSubMesh);
        // Two edge lines plus the dashes on the lanes - 1 inner boundaries. The first case gives 2
        // + 3 * 8 = 26.
        Assert.Equal(2 + (lanes - 1) * dashesPerLine, marks.Count);
        Assert.All(marks, m => Assert.Equal(shape.MarkingHeight, m.Min.Y, 5));
        // Edge lines run the whole length inside the carriageway.
        Assert.Equal(2, marks.Count(m => m.Max.X - m.Min.X == length && (m.Min.Z == -half || m.Max.Z == half)));
        // Dashes sit on the lane boundaries, each as long as a dash.
        for (int boundary = 1; boundary < lanes; boundary++)
        {
            // With four lanes of 3.5, half is 7 and the boundaries lie at -3.5, 0 and 3.5.
            float z = -half + boundary * shape.LaneWidth;
            var onBoundary = marks.Where(m => MathF.Abs((m.Min.Z + m.Max.Z) * 0.5f - z) < 1e-4f).ToList();
            Assert.Equal(dashesPerLine, onBoundary.Count);
            Assert.All(onBoundary, m => Assert.Equal(dash, m.Max.X - m.Min.X, 4));
        }
        // Shoulders start where the carriageway ends; the small tolerance allows for rounding at
        // the shared edge.
        Assert.All(Quads(road, RoadStripShape.ShoulderSubMesh), q => Assert.True(q.Min.Z >= half - 1e-4f || q.Max.Z <= -half + 1e-4f));
        (Vector3 min, Vector3 max) surface = Assert.Single(Quads(road, RoadStripShape.SurfaceSubMesh));
        Assert.Equal((-half, half), (surface.min.Z, surface.max.Z));
    }

    [Fact]
    public void HigherLanesLieToTheDriversLeft()
    {
        var shape = new RoadStripShape { Lanes = 4, LaneWidth = 3.5f };
        // Lane 0 has the lowest z. Driving along +X in this left-handed world, +Z is on the left,
        // so a higher index lies further left.
        Assert.Equal([-5.25f, -1.75f, 1.75f, 5.25f], Enumerable.Range(0, 4).Select(shape.LaneCenter));
        // An empty with-expression makes a separate but equal shape, so the cache must compare by
        // value, not by reference.
        Assert.Same(MeshBuilder.RoadStrip(shape), MeshBuilder.RoadStrip(shape with { }));
        Assert.NotSame(MeshBuilder.RoadStrip(shape), MeshBuilder.RoadStrip(shape with { DashGap = 6f }));
        Assert.Throws<ArgumentException>(() => MeshBuilder.RoadStrip(shape with { Lanes = 0 }));
    }

    [Fact]
    public void TerrainFollowsItsHeightFunctionAndMeetsItsNeighbour()
    {
        static float Hills(float x, float z) => MathF.Sin(x * 0.1f) * 3f + z * 0.05f;
        Mesh west = MeshBuilder.TerrainTile(new Vector2(64f, 64f), 16, Hills, new Vector2(0f, 0f));
        // The tile's origin is moved by one tile width, so its first column samples the same
        // ground as the west tile's last column.
        Mesh east = MeshBuilder.TerrainTile(new Vector2(64f, 64f), 16, Hills, new Vector2(64f, 0f));

        Assert.Equal(17 * 17, west.VertexCount);
        for (int i = 0; i < west.VertexCount; i++)
            Assert.Equal(Hills(west.Vertices[i].X, west.Vertices[i].Z), west.Vertices[i].Y, 4);
        // The east edge of one tile and the west edge of the next share heights and normals.
        for (int j = 0; j <= 16; j++)
        {
            // Sixteen cells make rows of 17 vertices. In row 1 the west tile's last vertex is 33
            // and the east tile's first is 17.
            int a = j * 17 + 16, b = j * 17;
            Assert.Equal(west.Vertices[a].Y, east.Vertices[b].Y, 4);
            // Matching normals mean the slope at an edge takes in the ground beyond the tile;
            // otherwise lighting would show a seam.
            Assert.True(Vector3.Distance(west.Normals[a], east.Normals[b]) < 1e-4f, $"normals differ at row {j}");
        }
        Assert.Same(west, MeshBuilder.TerrainTile(new Vector2(64f, 64f), 16, Hills, new Vector2(0f, 0f)));
    }

    [Fact]
    public void TerrainNormalsTiltAgainstTheSlope()
    {
        Mesh ramp = MeshBuilder.TerrainTile(new Vector2(10f, 10f), 4, Ramp);
        // For a height h the upward normal is (-dh/dx, 1, -dh/dz) normalised. Ramp rises 0.25
        // along +Z and not at all along X.
        Vector3 expected = Vector3.Normalize(new Vector3(0f, 1f, -0.25f));
        Assert.All(ramp.Normals.ToArray(), n => Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"normal {n}"));
        // 255 cells a side would need 256 * 256 = 65,536 vertices, which the builder refuses.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.TerrainTile(new Vector2(10f, 10f), 255, Ramp));
    }

    [Fact]
    public void MergedEntriesMoveWithTheirMatricesIntoOneSubMesh()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        var merged = new Mesh("pair");

        merged.CombineMeshes([new(box, Matrix4x4.CreateTranslation(-2f, 0f, 0f)), new(box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3f, 0f, 0f))]);

        Assert.Equal((48, 24, 1), (merged.VertexCount, merged.TriangleCount, merged.SubMeshCount));
        // The first box spans x from -2.5 to -1.5 and the doubled one from 2 to 4, which makes 6.5
        // in all.
        AssertNear(new Vector3(6.5f, 2f, 2f), merged.Bounds.Size, "size");
        // Doubling the sides multiplies the volume by 8. A total of 9 also shows that neither box
        // was turned inside out.
        Assert.Equal(1f + 8f, EnclosedVolume(merged), 3);
        Assert.Null(merged.Problem());
    }

    [Fact]
    public void UnmergedEntriesKeepASubMeshEachAndTakeOnlyTheVerticesTheyUse()
    {
        Mesh road = MeshBuilder.RoadStrip(4, 3.5f, 48f);
        Mesh box = MeshBuilder.Box(Vector3.One);
        var mesh = new Mesh("parts");

        mesh.CombineMeshes(
        [
            new(road, Matrix4x4.Identity, CombineInstance.AllSubMeshes),
            new(road, Matrix4x4.CreateTranslation(0f, 1f, 0f), RoadStripShape.MarkingsSubMesh),
            new(box, Matrix4x4.Identity),
        ], mergeSubMeshes: false);

        // The whole road contributes three sub-meshes, its markings alone a fourth and the box a
        // fifth.
        Assert.Equal(5, mesh.SubMeshCount);
        for (int s = 0; s < 3; s++) Assert.Equal(road.GetIndices(s).Length, mesh.GetIndices(s).Length);
        Assert.Equal(road.GetIndices(RoadStripShape.MarkingsSubMesh).Length, mesh.GetIndices(3).Length);
        Assert.Equal(36, mesh.GetIndices(4).Length);
        // The markings use only part of the road's vertices. Counting the distinct indices gives
        // the number that may be copied; taking the road's full vertex list would make the total
        // too large.
        int markingVertices = road.GetIndices(RoadStripShape.MarkingsSubMesh).ToArray().Distinct().Count();
        Assert.Equal(road.VertexCount + markingVertices + 24, mesh.VertexCount);
    }

    [Fact]
    public void MirroringMatricesKeepFrontFacesOutward()
    {
        Mesh box = MeshBuilder.Box(new Vector3(1f, 2f, 3f));
        var mirrored = new Mesh("mirrored");

        mirrored.CombineMeshes([new(box, Matrix4x4.CreateScale(-1f, 1f, 1f))]);

        // Mirroring reverses winding, so without swapping it back the volume would come out as -6.
        Assert.Equal(6f, EnclosedVolume(mirrored), 3);
        // The box is centred on the origin, so an outward normal has a positive dot product with
        // its vertex position.
        Assert.All(Enumerable.Range(0, mirrored.VertexCount), i => Assert.True(Vector3.Dot(mirrored.Normals[i], mirrored.Vertices[i]) > 0f));
    }

    [Fact]
    public void CombiningPastSixteenBitIndicesSplitsIntoSeveralMeshes()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        var entries = new CombineInstance[3000];
        for (int i = 0; i < entries.Length; i++) entries[i] = new CombineInstance(box, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f));

        IReadOnlyList<Mesh> parts = MeshBuilder.Combine(entries, name: "fence");

        // 3000 boxes of 24 vertices make 72,000, too many for one mesh with 16-bit indices but few
        // enough for two.
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(3000 * 24, parts.Sum(p => p.VertexCount));
        Assert.Equal(3000 * 12, parts.Sum(p => p.TriangleCount));
        Assert.Equal(["fence 1", "fence 2"], parts.Select(p => p.Name));
        // Boxes stand from x = 0 to 5998 and reach half a unit past each end, giving 5999.
        // Measuring from the first part to the second also shows that entries keep their order.
        Assert.Equal(5999f, parts[1].Bounds.Max.X - parts[0].Bounds.Min.X, 2);
        // Mesh.CombineMeshes fills a single mesh and throws when the entries do not fit; only
        // MeshBuilder.Combine splits them.
        Assert.Throws<InvalidOperationException>(() => new Mesh("too big").CombineMeshes(entries));
    }

    [Fact]
    public void CombinedColoursFillInWhiteWhereAnEntryHasNone()
    {
        var tinted = new Mesh("tinted", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 2, 1],
            [new Color32(255, 0, 0), new Color32(255, 0, 0), new Color32(255, 0, 0)]);
        var mesh = new Mesh("mixed");

        mesh.CombineMeshes([new(tinted, Matrix4x4.Identity), new(MeshBuilder.Quad(), Matrix4x4.Identity)]);

        Assert.Equal(new Color32(255, 0, 0), mesh.Colors[0]);
        // Vertices 0 to 2 come from the tinted triangle, so 3 is the first of the quad, which
        // brings no colours.
        Assert.Equal(new Color32(255, 255, 255), mesh.Colors[3]);
        // No UVs were given for the triangle, yet the combined list must cover its vertices, or
        // the quad's UVs would slide onto the wrong ones.
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
    }

    [Fact]
    public void SubMeshesAreRangesOfOneIndexList()
    {
        var mesh = new Mesh("two", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One], new Vector3[4], [0, 2, 1]);
        // Writing to index 1 adds a second sub-mesh without raising SubMeshCount first. Its six
        // indices go after the three already there, hence a range starting at 3.
        mesh.SetIndices([1, 2, 3, 0, 3, 2], 1);

        Assert.Equal((2, 9), (mesh.SubMeshCount, mesh.Indices.Length));
        Assert.Equal(new SubMeshRange(3, 6), mesh.GetSubMesh(1));
        Assert.Equal([1, 2, 3, 0, 3, 2], mesh.GetIndices(1).ToArray().Select(i => (int)i));

        // Lowering the count also drops the indices of the removed sub-mesh.
        mesh.SubMeshCount = 1;
        Assert.Equal(3, mesh.Indices.Length);
    }

    /// <summary>Axis-aligned extents of each quad (4 vertices) of a sub-mesh.</summary>
    private static List<(Vector3 Min, Vector3 Max)> Quads(Mesh mesh, int subMesh)
    {
        var result = new List<(Vector3, Vector3)>();
        // Sorting the distinct indices lines the vertices up quad by quad. This holds only while a
        // quad owns four consecutive vertices and shares none with a neighbour.
        int[] used = mesh.GetIndices(subMesh).ToArray().Select(i => (int)i).Distinct().Order().ToArray();
        for (int q = 0; q + 3 < used.Length; q += 4)
        {
            // Starts from inverted extremes so that the first corner replaces both.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int k = 0; k < 4; k++)
            {
                min = Vector3.Min(min, mesh.Vertices[used[q + k]]);
                max = Vector3.Max(max, mesh.Vertices[used[q + k]]);
            }
            result.Add((min, max));
        }
        return result;
    }

    [Fact]
    public void PlanesFaceUp()
    {
        Mesh plane = MeshBuilder.Plane(3f, 3f, 2, 2);
        Assert.All(plane.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void SameShapeIsBuiltOnce()
    {
        Assert.Same(MeshBuilder.Box(new Vector3(1f, 1f, 2f)), MeshBuilder.Box(new Vector3(1f, 1f, 2f)));
        // Same three lengths in another order: the key must keep the axes apart.
        Assert.NotSame(MeshBuilder.Box(new Vector3(1f, 1f, 2f)), MeshBuilder.Box(new Vector3(1f, 2f, 1f)));
        Assert.Same(MeshBuilder.Cylinder(1f, 2f, 8), MeshBuilder.Cylinder(1f, 2f, 8));
        Assert.NotSame(MeshBuilder.Cylinder(1f, 2f, 8), MeshBuilder.Cylinder(1f, 2f, 9));
        // Leaving out the split counts and passing 0 for both must lead to the same cached mesh.
        Assert.Same(MeshBuilder.Plane(2f, 2f, 0, 0), MeshBuilder.Plane(2f, 2f));
        Assert.Same(MeshBuilder.Sphere(1f, 8, 6), MeshBuilder.Sphere(1f, 8, 6));
        Assert.NotSame(MeshBuilder.Sphere(1f, 8, 6), MeshBuilder.Sphere(1f, 8, 7));
    }

    [Fact]
    public void RecalculatedNormalsPointOut()
    {
        Mesh box = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        var copy = new Mesh("copy");
        copy.SetVertices(box.Vertices);
        int[] indices = new int[box.Indices.Length];
        // Widens the stored 16-bit indices one by one, because SetIndices takes ints.
        for (int i = 0; i < indices.Length; i++) indices[i] = box.Indices[i];
        copy.SetIndices(indices);

        // The copy was given no normals, so they can come only from positions and winding. A box
        // with reversed winding would get inward ones.
        copy.RecalculateNormals();

        for (int i = 0; i < copy.VertexCount; i++)
            Assert.True(Vector3.Dot(copy.Normals[i], copy.Vertices[i]) > 0f, $"normal {i} points inward");
    }

    [Fact]
    public void ChangesBumpTheVersionAndMoveTheBounds()
    {
        var mesh = new Mesh("strip");
        int before = mesh.Version;

        mesh.SetVertices([new Vector3(-1f, 0f, 0f), new Vector3(3f, 2f, 1f), Vector3.Zero]);

        Assert.NotEqual(before, mesh.Version);
        AssertNear(new Vector3(4f, 2f, 1f), mesh.Bounds.Size, "size");
        AssertNear(new Vector3(1f, 1f, 0.5f), mesh.Bounds.Center, "centre");
        // Three vertices without normals are incomplete, and Problem has to say so in its message
        // instead of returning null.
        Assert.Contains("normals", mesh.Problem());
    }

    [Fact]
    public void RejectsWhatSixteenBitIndicesCannotHold()
    {
        var mesh = new Mesh("big");
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[Mesh.MaxVertices + 1]));
        // 70000 is above 65,535, the largest value a 16-bit index can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 70000]));
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
    }

    /// <summary>
    /// A regular polygon with n corners on a circle of radius r has area n / 2 * r * r * sin(2π /
    /// n). For 3 sides, radius 1 and height 1 this gives about 1.299.
    /// </summary>
    private static float PrismVolume(float radius, float height, int sides) =>
        0.5f * sides * radius * radius * MathF.Sin(MathF.Tau / sides) * height;

    /// <summary>Divergence theorem over the triangles; positive when every face winds as a front face seen from outside.</summary>
    private static float EnclosedVolume(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        // Each triangle and the origin form a tetrahedron whose signed volume is a sixth of the
        // triple product. Corners c and b are swapped because fronts wind clockwise. The sum is a
        // true volume only for a closed surface, and then it does not depend on where the origin
        // lies.
        float sum = 0f;
        for (int i = 0; i < idx.Length; i += 3)
            sum += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 2]], v[idx[i + 1]]));
        return sum / 6f;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together, not each
    /// separately.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }
}
