using System.Numerics;
using System.Runtime.InteropServices;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Gathers painted geometry for one material into few meshes: stamped primitives, flat quads, profiles extruded
/// along a centre line and smooth grids (height fields, walls). Each vertex carries its paint as a vertex colour, so
/// scenery of many colours draws with one white material. <see cref="Build"/> starts a further mesh whenever one
/// would pass <see cref="Mesh.MaxVertices"/>.
/// </summary>
public sealed class MeshAssembler(string name = "Assembled Mesh")
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colors = [];
    private readonly List<int> _indices = [];
    private readonly List<Mesh> _finished = [];
    private int _finishedVertices;

    public int VertexCount => _finishedVertices + _vertices.Count;

    /// <summary>Stamps every sub-mesh of <paramref name="mesh"/>, moved by <paramref name="transform"/> and painted.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Reserve(mesh.VertexCount);
        Matrix4x4.Invert(transform, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = transform.GetDeterminant() < 0f;
        int start = _vertices.Count;
        ReadOnlySpan<Vector3> vertices = mesh.Vertices, normals = mesh.Normals;
        ReadOnlySpan<Color32> own = mesh.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(vertices[i], transform));
            _normals.Add(i < normals.Length ? Mathx.NormalizedOrZero(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
            _colors.Add(i < own.Length ? Multiply(own[i], color) : color);
        }
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            _indices.Add(start + indices[t]);
            if (flip)
            {
                _indices.Add(start + indices[t + 2]);
                _indices.Add(start + indices[t + 1]);
            }
            else
            {
                _indices.Add(start + indices[t + 1]);
                _indices.Add(start + indices[t + 2]);
            }
        }
    }

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color32 color) =>
        Add(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A flat quad; a, b, c, d run clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Reserve(4);
        // Clockwise fronts: the outward normal is Cross(c - a, b - a).
        Vector3 n = Mathx.NormalizedOrZero(Vector3.Cross(c - a, b - a));
        int i = _vertices.Count;
        Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Vertex(d, n, color);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>A flat triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        Reserve(3);
        Vector3 n = Mathx.NormalizedOrZero(Vector3.Cross(c - a, b - a));
        int i = _vertices.Count;
        Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A profile swept along the centre line z = <paramref name="centerZ"/>(x) from x0 to x1 in
    /// <paramref name="steps"/> steps. Profile points are (across, up): across runs toward +Z where the line heads
    /// +X (the left of a driver heading +X). Each profile edge is flat across and faces the left of its own direction
    /// in that plane, so a profile listed with rising across faces up. <paramref name="colors"/> holds one colour
    /// per edge, or one for all.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> profile, Func<float, float> centerZ, float x0, float x1, int steps, ReadOnlySpan<Color32> colors)
    {
        ArgumentNullException.ThrowIfNull(centerZ);
        if (profile.Length < 2) throw new ArgumentException("A profile needs two points at least", nameof(profile));
        if (colors.IsEmpty) throw new ArgumentException("At least one colour", nameof(colors));
        steps = Math.Max(1, steps);
        int rows = steps + 1;
        for (int e = 0; e + 1 < profile.Length; e++)
        {
            Vector2 p = profile[e], q = profile[e + 1];
            Vector2 d = q - p;
            if (d.LengthSquared() < 1e-12f) continue;
            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
            Color32 color = colors[Math.Min(e, colors.Length - 1)];
            Reserve(rows * 2);
            int start = _vertices.Count;
            for (int s = 0; s < rows; s++)
            {
                float x = x0 + (x1 - x0) * s / steps;
                Frame(centerZ, x, out Vector3 origin, out Vector3 side);
                Vector3 n = side * n2.X + Vector3.UnitY * n2.Y;
                Vertex(origin + side * p.X + Vector3.UnitY * p.Y, n, color);
                Vertex(origin + side * q.X + Vector3.UnitY * q.Y, n, color);
            }
            for (int s = 0; s < steps; s++)
            {
                int a = start + s * 2;
                FacingQuad(a, a + 1, a + 3, a + 2);
            }
        }
    }

    public void Extrude(ReadOnlySpan<Vector2> profile, Func<float, float> centerZ, float x0, float x1, int steps, Color32 color) =>
        Extrude(profile, centerZ, x0, x1, steps, [color]);

    /// <summary>
    /// A smooth grid of <paramref name="uCount"/> × <paramref name="vCount"/> points: with u along +X and v along +Z
    /// it faces up (front = Cross(∂v, ∂u)); <paramref name="flip"/> turns it round. <paramref name="paint"/> colours
    /// each point from its position and normal.
    /// </summary>
    public void AddGrid(int uCount, int vCount, Func<int, int, Vector3> point, Func<Vector3, Vector3, Color32> paint, bool flip = false)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(paint);
        if (uCount < 2 || vCount < 2) throw new ArgumentOutOfRangeException(nameof(uCount), "A grid needs two points each way");
        var grid = new Vector3[uCount * vCount];
        for (int j = 0; j < vCount; j++)
            for (int i = 0; i < uCount; i++) grid[j * uCount + i] = point(i, j);
        AddGrid(uCount, vCount, grid, (i, j) =>
        {
            Vector3 du = grid[j * uCount + Math.Min(i + 1, uCount - 1)] - grid[j * uCount + Math.Max(i - 1, 0)];
            Vector3 dv = grid[Math.Min(j + 1, vCount - 1) * uCount + i] - grid[Math.Max(j - 1, 0) * uCount + i];
            Vector3 n = Mathx.NormalizedOrZero(Vector3.Cross(dv, du));
            return flip ? -n : n;
        }, paint, flip);
    }

    /// <summary>
    /// A height field over the given x and z lines (both rising). Normals come from <paramref name="height"/> itself,
    /// so fields built from one function meet without a seam in shape or shading.
    /// </summary>
    public void AddHeightField(ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, Func<float, float, float> height, Func<Vector3, Vector3, Color32> paint)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentNullException.ThrowIfNull(paint);
        if (xs.Length < 2 || zs.Length < 2) throw new ArgumentException("A height field needs two lines each way");
        int u = xs.Length, v = zs.Length;
        var grid = new Vector3[u * v];
        for (int j = 0; j < v; j++)
            for (int i = 0; i < u; i++) grid[j * u + i] = new Vector3(xs[i], height(xs[i], zs[j]), zs[j]);
        const float h = 0.5f;
        AddGrid(u, v, grid, (i, j) =>
        {
            Vector3 p = grid[j * u + i];
            float gx = (height(p.X + h, p.Z) - height(p.X - h, p.Z)) / (2f * h);
            float gz = (height(p.X, p.Z + h) - height(p.X, p.Z - h)) / (2f * h);
            return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
        }, paint, false);
    }

    /// <summary>The gathered geometry as meshes of one sub-mesh each; the assembler is empty afterwards.</summary>
    public IReadOnlyList<Mesh> Build()
    {
        Finish();
        var result = new List<Mesh>(_finished);
        for (int i = 0; i < result.Count; i++) result[i].Name = result.Count == 1 ? name : $"{name} {i + 1}";
        _finished.Clear();
        _finishedVertices = 0;
        return result;
    }

    private void AddGrid(int u, int v, Vector3[] grid, Func<int, int, Vector3> normal, Func<Vector3, Vector3, Color32> paint, bool flip)
    {
        if ((long)u * v > Mesh.MaxVertices) throw new ArgumentException($"A grid of {u}x{v} points does not fit one mesh");
        Reserve(u * v);
        int start = _vertices.Count;
        for (int j = 0; j < v; j++)
        {
            for (int i = 0; i < u; i++)
            {
                Vector3 n = normal(i, j);
                Vector3 p = grid[j * u + i];
                Vertex(p, n, paint(p, n));
            }
        }
        for (int j = 0; j + 1 < v; j++)
        {
            for (int i = 0; i + 1 < u; i++)
            {
                int a = start + j * u + i;
                if (flip)
                {
                    Triangle(a, a + u + 1, a + 1);
                    Triangle(a, a + u, a + u + 1);
                }
                else
                {
                    Triangle(a, a + 1, a + u + 1);
                    Triangle(a, a + u + 1, a + u);
                }
            }
        }
    }

    /// <summary>The centre line's point at x and its left-hand unit vector.</summary>
    private static void Frame(Func<float, float> centerZ, float x, out Vector3 origin, out Vector3 side)
    {
        const float h = 0.25f;
        float z = centerZ(x);
        float slope = (centerZ(x + h) - centerZ(x - h)) / (2f * h);
        origin = new Vector3(x, 0f, z);
        // Heading (1, 0, slope); its left is (-slope, 0, 1).
        side = Vector3.Normalize(new Vector3(-slope, 0f, 1f));
    }

    /// <summary>A quad whose vertices already carry the wanted normal: wound so that its front agrees with them.</summary>
    private void FacingQuad(int a, int b, int c, int d)
    {
        Vector3 pa = _vertices[a];
        Vector3 cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        // Front faces: Cross(b - a, c - a) points into the surface.
        if (Vector3.Dot(cross, _normals[a]) <= 0f)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
        else
        {
            Triangle(a, c, b);
            Triangle(a, d, c);
        }
    }

    private void Vertex(Vector3 p, Vector3 n, Color32 c)
    {
        _vertices.Add(p);
        _normals.Add(n);
        _colors.Add(c);
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Starts a further mesh when <paramref name="count"/> more vertices would not fit the current one.</summary>
    private void Reserve(int count)
    {
        if (count > Mesh.MaxVertices) throw new ArgumentException($"A piece of {count} vertices does not fit one mesh");
        if (_vertices.Count + count > Mesh.MaxVertices) Finish();
    }

    private void Finish()
    {
        if (_vertices.Count == 0) return;
        var mesh = new Mesh(name);
        mesh.SetVertices(CollectionsMarshal.AsSpan(_vertices));
        mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
        mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
        mesh.SetIndices(CollectionsMarshal.AsSpan(_indices));
        _finished.Add(mesh);
        _finishedVertices += _vertices.Count;
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
