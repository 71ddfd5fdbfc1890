using System.Numerics;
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
    ];

    public static TheoryData<string, Vector3, float> Shapes()
    {
        var data = new TheoryData<string, Vector3, float>();
        foreach (var row in Table) data.Add(row.Name, row.Size, row.Volume);
        return data;
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var row in Table) data.Add(row.Name);
        return data;
    }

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
            Assert.True(Vector3.Dot(front, normal) > 0f, $"{name}: triangle {i / 3} faces away from its normals");
        }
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
        Assert.NotSame(MeshBuilder.Box(new Vector3(1f, 1f, 2f)), MeshBuilder.Box(new Vector3(1f, 2f, 1f)));
        Assert.Same(MeshBuilder.Cylinder(1f, 2f, 8), MeshBuilder.Cylinder(1f, 2f, 8));
        Assert.NotSame(MeshBuilder.Cylinder(1f, 2f, 8), MeshBuilder.Cylinder(1f, 2f, 9));
        Assert.Same(MeshBuilder.Plane(2f, 2f, 0, 0), MeshBuilder.Plane(2f, 2f));
    }

    [Fact]
    public void RecalculatedNormalsPointOut()
    {
        Mesh box = MeshBuilder.Box(new Vector3(2f, 2f, 2f));
        var copy = new Mesh("copy");
        copy.SetVertices(box.Vertices);
        int[] indices = new int[box.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = box.Indices[i];
        copy.SetIndices(indices);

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
        Assert.Contains("normals", mesh.Problem());
    }

    [Fact]
    public void RejectsWhatSixteenBitIndicesCannotHold()
    {
        var mesh = new Mesh("big");
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[Mesh.MaxVertices + 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 70000]));
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1]));
    }

    private static float PrismVolume(float radius, float height, int sides) =>
        0.5f * sides * radius * radius * MathF.Sin(MathF.Tau / sides) * height;

    /// <summary>Divergence theorem over the triangles; positive when every face winds as a front face seen from outside.</summary>
    private static float EnclosedVolume(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<ushort> idx = mesh.Indices;
        float sum = 0f;
        for (int i = 0; i < idx.Length; i += 3)
            sum += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 2]], v[idx[i + 1]]));
        return sum / 6f;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }
}
