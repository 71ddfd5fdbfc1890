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

    private static readonly Dictionary<Key, Mesh> _cache = [];
    private static readonly object Gate = new();

    /// <summary>A box of the given size with a flat normal per face.</summary>
    public static Mesh Box(Vector3 size) => Cached(new Key(0, size, 0, 0), () => BuildBox(size));

    /// <summary>A flat rectangle in the XZ plane facing +Y: width along X, depth along Z, split into a grid.</summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        return Cached(new Key(1, new Vector3(width, 0f, depth), segmentsX, segmentsZ), () => BuildPlane(width, depth, segmentsX, segmentsZ));
    }

    /// <summary>An upright cylinder along Y with capped ends, smooth sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        return Cached(new Key(2, new Vector3(radius, height, radius), segments, 0), () => BuildCylinder(radius, height, segments));
    }

    private static Mesh Cached(Key key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!_cache.TryGetValue(key, out Mesh? mesh))
            {
                mesh = build();
                _cache[key] = mesh;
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

        public Mesh Build(string name) =>
            new(name, AsSpan(Vertices), AsSpan(Normals), AsSpan(Indices), default, AsSpan(Uvs));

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
}
