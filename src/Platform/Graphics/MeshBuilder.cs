using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Throttlevale.Graphics;

/// <summary>
/// Primitive meshes centred on the origin. Each shape and size is built once and shared, so drawing it many
/// times costs one upload.
/// </summary>
public static class MeshBuilder
{
    private readonly record struct Key(int Kind, Vector3 Size, int A, int B);
    private readonly record struct TerrainKey(Vector2 Size, int Resolution, Func<float, float, float> Height, Vector2 Origin);

    private static readonly Dictionary<Key, Mesh> _primitives = [];
    private static readonly Dictionary<RoadStripShape, Mesh> _roads = [];
    private static readonly Dictionary<TerrainKey, Mesh> _terrains = [];
    private static readonly object Gate = new();

    /// <summary>A box of the given size with a flat normal per face.</summary>
    public static Mesh Box(Vector3 size) => Cached(_primitives, new Key(0, size, 0, 0), static k => BuildBox(k.Size));

    /// <summary>A flat rectangle in the XZ plane facing +Y: width along X, depth along Z, split into a grid.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        return Cached(_primitives, new Key(1, new Vector3(width, 0f, depth), segmentsX, segmentsZ), static k => BuildPlane(k.Size.X, k.Size.Z, k.A, k.B));
    }

    /// <summary>An upright cylinder along Y with capped ends, smooth sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        return Cached(_primitives, new Key(2, new Vector3(radius, height, radius), segments, 0), static k => BuildCylinder(k.Size.X, k.Size.Y, k.A));
    }

    /// <summary>An upright cone along Y, its base at -height / 2 (capped) and its tip at +height / 2, smooth sides.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        return Cached(_primitives, new Key(5, new Vector3(radius, height, radius), segments, 0), static k => BuildCone(k.Size.X, k.Size.Y, k.A));
    }

    /// <summary>A sphere of latitude rings and longitude segments, smooth.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        return Cached(_primitives, new Key(3, new Vector3(radius), segments, rings), static k => BuildSphere(k.Size.X, k.A, k.B));
    }

    /// <summary>A rectangle in the XY plane facing -Z, toward a camera looking along +Z (particles, sprites).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) =>
        Cached(_primitives, new Key(4, new Vector3(width, height, 0f), 0, 0), static k => BuildQuad(k.Size.X, k.Size.Y));

    /// <summary>
    /// A straight road along +X, centred on the origin: sub-mesh <see cref="RoadStripShape.SurfaceSubMesh"/> the
    /// carriageway, <see cref="RoadStripShape.MarkingsSubMesh"/> the lane markings (dashed between lanes, solid at the
    /// edges) and <see cref="RoadStripShape.ShoulderSubMesh"/> the shoulders. Lane 0 lies at -Z, to the driver's right.
    /// </summary>
    public static Mesh RoadStrip(RoadStripShape shape)
    {
        shape.Validate();
        return Cached(_roads, shape, static r => BuildRoadStrip(r));
    }

    public static Mesh RoadStrip(int lanes, float laneWidth, float length) =>
        RoadStrip(new RoadStripShape { Lanes = lanes, LaneWidth = laneWidth, Length = length });

    /// <summary>
    /// A terrain tile centred on the origin with <paramref name="resolution"/> cells a side; the height at local
    /// (x, z) is <paramref name="height"/>(origin.X + x, origin.Y + z), so tiles with matching origins meet without
    /// seams. Normals come from the height function, so they match across tile edges too.
    /// </summary>
    public static Mesh TerrainTile(Vector2 size, int resolution, Func<float, float, float> height, Vector2 origin = default)
    {
        ArgumentNullException.ThrowIfNull(height);
        if (size.X <= 0f || size.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(size), "A terrain tile needs a positive size");
        if (resolution < 1 || (resolution + 1) * (resolution + 1) > Mesh.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(resolution), $"{resolution} cells a side do not fit one mesh (at most 254)");
        return Cached(_terrains, new TerrainKey(size, resolution, height, origin), static t => BuildTerrain(t.Size, t.Resolution, t.Height, t.Origin));
    }

    /// <summary>
    /// Combines meshes as <see cref="Mesh.CombineMeshes"/> does, starting a further mesh whenever one would pass
    /// <see cref="Mesh.MaxVertices"/>; unmerged, sub-meshes are numbered afresh in each result.
    /// </summary>
    public static IReadOnlyList<Mesh> Combine(ReadOnlySpan<CombineInstance> entries, bool mergeSubMeshes = true, string name = "Combined Mesh") =>
        MeshCombiner.Combine(entries, mergeSubMeshes, name, split: true);

    /// <summary>Forgets the built shapes (the meshes stay valid for whoever holds them).</summary>
    public static void ClearCache()
    {
        lock (Gate)
        {
            _primitives.Clear();
            _roads.Clear();
            _terrains.Clear();
        }
    }

    private static Mesh Cached<TKey>(Dictionary<TKey, Mesh> cache, TKey key, Func<TKey, Mesh> build) where TKey : notnull
    {
        lock (Gate)
        {
            if (!cache.TryGetValue(key, out Mesh? mesh))
            {
                mesh = build(key);
                cache[key] = mesh;
            }
            return mesh;
        }
    }

    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Collects vertices and triangles; quads are given clockwise seen from their front.</summary>
    private sealed class Builder(int vertexCapacity)
    {
        public readonly List<Vector3> Vertices = new(vertexCapacity);
        public readonly List<Vector3> Normals = new(vertexCapacity);
        public readonly List<Vector2> Uvs = new(vertexCapacity);
        public readonly List<int> Indices = new(vertexCapacity * 3 / 2);
        private readonly List<List<int>> _finished = [];

        /// <summary>Starts the next sub-mesh; the triangles so far make the previous one.</summary>
        public void NextSubMesh()
        {
            _finished.Add([.. Indices]);
            Indices.Clear();
        }

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Vertices.Add(position);
            Normals.Add(normal);
            Uvs.Add(uv);
            return Vertices.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>A quad a, b, c, d in clockwise order seen from the front.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name)
        {
            if (_finished.Count == 0) return new(name, AsSpan(Vertices), AsSpan(Normals), AsSpan(Indices), default, AsSpan(Uvs));
            var mesh = new Mesh(name, AsSpan(Vertices), AsSpan(Normals), [], default, AsSpan(Uvs));
            mesh.SetIndices(AsSpan(Indices), _finished.Count);
            for (int i = _finished.Count - 1; i >= 0; i--) mesh.SetIndices(AsSpan(_finished[i]), i);
            return mesh;
        }

        private static ReadOnlySpan<T> AsSpan<T>(List<T> list) => CollectionsMarshal.AsSpan(list);
    }

    private static Mesh BuildBox(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var b = new Builder(24);
        // Each face: outward normal n and in-plane axes u, v with Cross(u, v) = -n, so a, b, c, d run clockwise.
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build($"Box {Format(size.X)}x{Format(size.Y)}x{Format(size.Z)}");
    }

    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        Vector3 c = n * half, du = u * half, dv = v * half;
        int i0 = b.Add(c - du - dv, n, new Vector2(0f, 0f));
        int i1 = b.Add(c + du - dv, n, new Vector2(1f, 0f));
        int i2 = b.Add(c + du + dv, n, new Vector2(1f, 1f));
        int i3 = b.Add(c - du + dv, n, new Vector2(0f, 1f));
        b.Quad(i0, i1, i2, i3);
    }

    private static Mesh BuildPlane(float width, float depth, int sx, int sz)
    {
        var b = new Builder((sx + 1) * (sz + 1));
        for (int z = 0; z <= sz; z++)
        {
            for (int x = 0; x <= sx; x++)
            {
                float u = x / (float)sx, v = z / (float)sz;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = sx + 1;
        for (int z = 0; z < sz; z++)
        {
            for (int x = 0; x < sx; x++)
            {
                int a = z * row + x;
                // Seen from above, +X then +Z runs clockwise in our left-handed world.
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
        return b.Build($"Plane {Format(width)}x{Format(depth)} ({sx}x{sz})");
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2);
        float half = height * 0.5f;

        // Sides: one ring per end, with a seam column so the uvs wrap.
        int sideStart = b.Vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            float angle = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            b.Add(new Vector3(n.X * radius, -half, n.Z * radius), n, new Vector2(t, 0f));
            b.Add(new Vector3(n.X * radius, half, n.Z * radius), n, new Vector2(t, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int bottom = sideStart + i * 2, top = bottom + 1;
            int nextBottom = bottom + 2, nextTop = bottom + 3;
            b.Quad(bottom, nextBottom, nextTop, top);
        }

        Cap(b, radius, half, segments, Vector3.UnitY);
        Cap(b, radius, -half, segments, -Vector3.UnitY);
        return b.Build($"Cylinder r{Format(radius)} h{Format(height)} ({segments})");
    }

    private static Mesh BuildCone(float radius, float height, int segments)
    {
        var b = new Builder(segments * 3 + 2);
        float half = height * 0.5f;
        // The side normal leans up by the slope: (cos, radius / height, sin), normalised.
        float lean = radius / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i / (float)segments * MathF.Tau, a1 = (i + 1) / (float)segments * MathF.Tau, mid = (a0 + a1) * 0.5f;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), lean, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), lean, MathF.Sin(a1)));
            var nt = Vector3.Normalize(new Vector3(MathF.Cos(mid), lean, MathF.Sin(mid)));
            int p = b.Add(new Vector3(MathF.Cos(a0) * radius, -half, MathF.Sin(a0) * radius), n0, new Vector2(i / (float)segments, 0f));
            int q = b.Add(new Vector3(MathF.Cos(a1) * radius, -half, MathF.Sin(a1) * radius), n1, new Vector2((i + 1) / (float)segments, 0f));
            int t = b.Add(new Vector3(0f, half, 0f), nt, new Vector2((i + 0.5f) / (float)segments, 1f));
            // As the cylinder's sides: bottom, next bottom, top runs clockwise from outside.
            b.Triangle(p, q, t);
        }
        Cap(b, radius, -half, segments, -Vector3.UnitY);
        return b.Build($"Cone r{Format(radius)} h{Format(height)} ({segments})");
    }

    private static void Cap(Builder b, float radius, float y, int segments, Vector3 n)
    {
        int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int ring = b.Vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float angle = i / (float)segments * MathF.Tau;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            b.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            int p = ring + i, q = ring + (i + 1) % segments;
            // Increasing angle runs clockwise seen from +Y.
            if (n.Y > 0f) b.Triangle(centre, p, q);
            else b.Triangle(centre, q, p);
        }
    }

    private static Mesh BuildSphere(float radius, int segments, int rings)
    {
        var b = new Builder((segments + 1) * (rings + 1));
        for (int j = 0; j <= rings; j++)
        {
            float v = j / (float)rings;
            float lat = (v - 0.5f) * MathF.PI;
            float y = MathF.Sin(lat), ring = MathF.Cos(lat);
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments;
                float angle = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring);
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int bottom = j * row + i, top = bottom + row;
                // Same order as the cylinder's sides; the pole rows collapse into triangles.
                if (j > 0) b.Triangle(bottom, bottom + 1, top + 1);
                if (j < rings - 1) b.Triangle(bottom, top + 1, top);
            }
        }
        return b.Build($"Sphere r{Format(radius)} ({segments}x{rings})");
    }

    private static Mesh BuildQuad(float width, float height)
    {
        var b = new Builder(4);
        float w = width * 0.5f, h = height * 0.5f;
        Vector3 n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-w, -h, 0f), n, new Vector2(0f, 0f));
        int c = b.Add(new Vector3(-w, h, 0f), n, new Vector2(0f, 1f));
        int d = b.Add(new Vector3(w, h, 0f), n, new Vector2(1f, 1f));
        int e = b.Add(new Vector3(w, -h, 0f), n, new Vector2(1f, 0f));
        b.Quad(a, e, d, c);
        return b.Build($"Quad {Format(width)}x{Format(height)}");
    }

    private static Mesh BuildRoadStrip(RoadStripShape r)
    {
        var b = new Builder(64);
        float half = r.Length * 0.5f, w = r.CarriagewayWidth * 0.5f;

        FlatRect(b, -half, half, -w, w, 0f, r.Length, r.CarriagewayWidth);
        b.NextSubMesh();

        float y = r.MarkingHeight;
        float edge = r.EdgeLineWidth;
        if (edge > 0f)
        {
            FlatRect(b, -half, half, -w, -w + edge, y, r.Length, edge);
            FlatRect(b, -half, half, w - edge, w, y, r.Length, edge);
        }
        float line = r.LineWidth * 0.5f;
        for (int lane = 1; lane < r.Lanes; lane++)
        {
            float z = -w + lane * r.LaneWidth;
            if (r.DashGap <= 0f)
            {
                FlatRect(b, -half, half, z - line, z + line, y, r.Length, r.LineWidth);
                continue;
            }
            for (float x = -half + r.DashGap * 0.5f; x < half; x += r.DashLength + r.DashGap)
                FlatRect(b, x, MathF.Min(x + r.DashLength, half), z - line, z + line, y, r.DashLength, r.LineWidth);
        }
        b.NextSubMesh();

        if (r.ShoulderWidth > 0f)
        {
            FlatRect(b, -half, half, -w - r.ShoulderWidth, -w, 0f, r.Length, r.ShoulderWidth);
            FlatRect(b, -half, half, w, w + r.ShoulderWidth, 0f, r.Length, r.ShoulderWidth);
        }
        return b.Build($"Road {r.Lanes}x{Format(r.LaneWidth)} {Format(r.Length)}");
    }

    /// <summary>An upward quad over x0..x1, z0..z1 at height y; the uvs count metres over the given extents.</summary>
    private static void FlatRect(Builder b, float x0, float x1, float z0, float z1, float y, float uLength, float vLength)
    {
        Vector3 up = Vector3.UnitY;
        float u1 = (x1 - x0) / MathF.Max(uLength, 1e-6f), v1 = (z1 - z0) / MathF.Max(vLength, 1e-6f);
        int a = b.Add(new Vector3(x0, y, z0), up, new Vector2(0f, 0f));
        int c = b.Add(new Vector3(x1, y, z0), up, new Vector2(u1, 0f));
        int d = b.Add(new Vector3(x1, y, z1), up, new Vector2(u1, v1));
        int e = b.Add(new Vector3(x0, y, z1), up, new Vector2(0f, v1));
        b.Quad(a, c, d, e);
    }

    private static Mesh BuildTerrain(Vector2 size, int cells, Func<float, float, float> height, Vector2 origin)
    {
        int row = cells + 1;
        var b = new Builder(row * row);
        float dx = size.X / cells, dz = size.Y / cells;
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                float x = -size.X * 0.5f + i * dx, z = -size.Y * 0.5f + j * dz;
                float wx = origin.X + x, wz = origin.Y + z;
                float h = height(wx, wz);
                // Central differences: the gradient (dh/dx, dh/dz) gives the normal (-dh/dx, 1, -dh/dz).
                float gx = (height(wx + dx, wz) - height(wx - dx, wz)) / (2f * dx);
                float gz = (height(wx, wz + dz) - height(wx, wz - dz)) / (2f * dz);
                b.Add(new Vector3(x, h, z), Vector3.Normalize(new Vector3(-gx, 1f, -gz)), new Vector2(i / (float)cells, j / (float)cells));
            }
        }
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        }
        return b.Build($"Terrain {Format(size.X)}x{Format(size.Y)} ({cells}) at {Format(origin.X)},{Format(origin.Y)}");
    }
}

/// <summary>The measures of a <see cref="MeshBuilder.RoadStrip(RoadStripShape)"/>; equal shapes share one mesh.</summary>
public sealed record RoadStripShape
{
    public const int SurfaceSubMesh = 0, MarkingsSubMesh = 1, ShoulderSubMesh = 2;

    public int Lanes { get; init; } = 4;
    public float LaneWidth { get; init; } = 3.5f;
    public float Length { get; init; } = 512f;
    public float ShoulderWidth { get; init; } = 1.5f;

    /// <summary>Dashes between lanes: painted length, then gap; a gap of 0 draws solid lines.</summary>
    public float DashLength { get; init; } = 3f;
    public float DashGap { get; init; } = 9f;
    public float LineWidth { get; init; } = 0.15f;

    /// <summary>Solid lines along both edges of the carriageway; 0 leaves them out.</summary>
    public float EdgeLineWidth { get; init; } = 0.2f;

    /// <summary>How far the markings sit above the surface.</summary>
    public float MarkingHeight { get; init; } = 0.01f;

    public float CarriagewayWidth => Lanes * LaneWidth;

    /// <summary>Across-road position of a lane's centre; higher lanes lie further to the driver's left (+Z).</summary>
    public float LaneCenter(int lane) => -CarriagewayWidth * 0.5f + (lane + 0.5f) * LaneWidth;

    internal void Validate()
    {
        if (Lanes < 1 || LaneWidth <= 0f || Length <= 0f || ShoulderWidth < 0f || LineWidth < 0f || EdgeLineWidth < 0f
            || DashLength <= 0f || DashGap < 0f || EdgeLineWidth * 2f > CarriagewayWidth)
            throw new ArgumentException($"Road strip {this} cannot be built");
    }
}
