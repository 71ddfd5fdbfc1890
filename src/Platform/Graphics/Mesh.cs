using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Triangles with per-vertex positions and normals, optional colours and texture coordinates.
/// Front faces wind clockwise seen from outside: Cross(b - a, c - a) points into the surface.
/// Every change bumps <see cref="Version"/>, so the renderer re-uploads only changed meshes.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color32[]? _colors;
    private Vector2[]? _uvs;
    private ushort[] _indices = [];
    private ushort[][] _subMeshes = [[]];
    private int[] _subMeshStarts = [0];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices,
        ReadOnlySpan<Color32> colors = default, ReadOnlySpan<Vector2> uvs = default) : this(name)
    {
        SetVertices(vertices);
        SetNormals(normals);
        SetIndices(indices);
        if (!colors.IsEmpty) SetColors(colors);
        if (!uvs.IsEmpty) SetUvs(uvs);
    }

    public string Name { get; set; }

    /// <summary>
    /// A large mesh none of whose triangles overlap coplanar (a height field): the renderer may draw only the blocks
    /// of it in view, in any order, even when it is smaller than what it cuts unasked.
    /// </summary>
    public bool DrawsInPieces { get; set; }

    /// <summary>Bumped by every change of the data.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color32> Colors => _colors;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    /// <summary>Every sub-mesh's triangles, one after the other.</summary>
    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>Index lists drawn with one material slot each; a mesh has at least one.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh");
            if (value == _subMeshes.Length) return;
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++) _subMeshes[i] = [];
            JoinSubMeshes();
        }
    }

    /// <summary>Where a sub-mesh's triangles lie in <see cref="Indices"/>.</summary>
    public SubMeshRange GetSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes");
        return new SubMeshRange(_subMeshStarts[index], _subMeshes[index].Length);
    }

    public ReadOnlySpan<ushort> GetIndices(int subMesh) => _subMeshes[GetSubMeshIndex(subMesh)];

    public bool HasColors => _colors is not null;
    public bool HasUvs => _uvs is not null;
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local bounds of the vertices, kept up to date by <see cref="SetVertices"/>.</summary>
    public Bounds Bounds { get; private set; }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices, split it", nameof(vertices));
        _vertices = vertices.ToArray();
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        _normals = normals.ToArray();
        Version++;
    }

    /// <summary>Vertex colours, multiplied with the material colour; an empty span removes them.</summary>
    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        _colors = colors.IsEmpty ? null : colors.ToArray();
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        _uvs = uvs.IsEmpty ? null : uvs.ToArray();
        Version++;
    }

    /// <summary>The triangles of a mesh with one sub-mesh.</summary>
    public void SetIndices(ReadOnlySpan<int> indices)
    {
        _subMeshes = [ToUShorts(indices)];
        JoinSubMeshes();
    }

    public void SetIndices(ReadOnlySpan<ushort> indices)
    {
        CheckTriangleList(indices.Length);
        _subMeshes = [indices.ToArray()];
        JoinSubMeshes();
    }

    /// <summary>The triangles of one sub-mesh; the sub-mesh count grows to hold it.</summary>
    public void SetIndices(ReadOnlySpan<int> indices, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        ushort[] copy = ToUShorts(indices);
        if (subMesh >= _subMeshes.Length)
        {
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, subMesh + 1);
            for (int i = old; i < _subMeshes.Length; i++) _subMeshes[i] = [];
        }
        _subMeshes[subMesh] = copy;
        JoinSubMeshes();
    }

    /// <summary>Removes every vertex and triangle, keeping the name.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = null;
        _uvs = null;
        _subMeshes = [[]];
        JoinSubMeshes();
        RecalculateBounds();
    }

    private ushort[] ToUShorts(ReadOnlySpan<int> indices)
    {
        CheckTriangleList(indices.Length);
        var copy = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            if ((uint)index > MaxVertices) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {index} does not fit 16 bits");
            copy[i] = (ushort)index;
        }
        return copy;
    }

    private int GetSubMeshIndex(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length) throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes");
        return subMesh;
    }

    private void JoinSubMeshes()
    {
        int total = 0;
        foreach (ushort[] s in _subMeshes) total += s.Length;
        var all = new ushort[total];
        _subMeshStarts = new int[_subMeshes.Length];
        int at = 0;
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            _subMeshStarts[i] = at;
            _subMeshes[i].CopyTo(all, at);
            at += _subMeshes[i].Length;
        }
        _indices = all;
        Version++;
    }

    /// <summary>Lets the renderer free the GPU copy; the mesh is uploaded again if it is drawn later.</summary>
    public void ReleaseGpuCopy()
    {
        if (GpuCopy is not null) RenderRegistry.QueueRelease(GpuCopy);
        GpuCopy = null;
    }

    private void CheckTriangleList(int count)
    {
        if (count % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {count} indices do not make whole triangles");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            // Clockwise fronts: the outward normal is Cross(c - a, b - a).
            Vector3 n = Vector3.Cross(_vertices[c] - _vertices[a], _vertices[b] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Mathx.NormalizedOrZero(normals[i]);
        _normals = normals;
        Version++;
    }

    /// <summary>Why the mesh cannot be drawn, or null when it can.</summary>
    public string? Problem()
    {
        int n = _vertices.Length;
        if (_normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_colors is not null && _colors.Length != n) return $"{_colors.Length} colours for {n} vertices";
        if (_uvs is not null && _uvs.Length != n) return $"{_uvs.Length} uvs for {n} vertices";
        foreach (ushort index in _indices)
            if (index >= n) return $"index {index} past the {n} vertices";
        return null;
    }

    public override string ToString() => Name;

    // Set and read by the renderer that holds the GPU copy.
    internal object? GpuCopy;
}

/// <summary>A sub-mesh's place in <see cref="Mesh.Indices"/>.</summary>
public readonly record struct SubMeshRange(int IndexStart, int IndexCount);
