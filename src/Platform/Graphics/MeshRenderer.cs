using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>Draws a mesh with a material at its object's pose, on its object's layer.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _instance;
    private Mesh? _cachedMesh;
    private int _cachedMeshVersion = -1;
    private int _cachedTransformVersion = -1;
    internal int RegistryIndex = -1;
    internal int LastDrawnFrame = -1;
    internal Matrix4x4 WorldMatrix;
    internal Vector3 WorldCentre;
    internal float WorldRadius;

    public Mesh? Mesh { get; set; }

    /// <summary>The material, possibly shared with other renderers (this renderer's own copy once it has one).</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use; changing it changes no other renderer.</summary>
    public Material Material
    {
        get => _instance ??= new Material(_shared ?? Material.Default) { Name = (_shared ?? Material.Default).Name + " (Instance)" };
        set => SharedMaterial = value;
    }

    /// <summary>Replaces the material colour for this renderer only, without a material copy.</summary>
    public Color? ColorOverride { get; set; }

    /// <summary>Drawn by some camera in the last drawn frame.</summary>
    public bool IsVisible => LastDrawnFrame >= 0 && LastDrawnFrame >= Time.FrameCount - 1;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            Bounds local = Mesh.Bounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            // Extents of a transformed box: absolute matrix rows weighted by the local extents.
            var extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(centre, extents * 2f);
        }
    }

    /// <summary>Brings the cached world matrix and bounding sphere up to date when the pose or mesh changed.</summary>
    internal void RefreshWorld()
    {
        Transform t = Transform;
        Mesh? mesh = Mesh;
        int meshVersion = mesh?.Version ?? -1;
        if (t.Version == _cachedTransformVersion && ReferenceEquals(mesh, _cachedMesh) && meshVersion == _cachedMeshVersion) return;
        Matrix4x4 m = t.LocalToWorldMatrix;
        _cachedTransformVersion = t.Version;
        _cachedMesh = mesh;
        _cachedMeshVersion = meshVersion;
        WorldMatrix = m;
        if (mesh is null)
        {
            WorldCentre = m.Translation;
            WorldRadius = 0f;
            return;
        }
        Bounds b = mesh.Bounds;
        WorldCentre = Vector3.Transform(b.Center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        WorldRadius = b.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);
}
