using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Draws a mesh at its object's pose, on its object's layer: sub-mesh i with material slot i (sub-meshes past the
/// last slot use the last one). Renderers sharing mesh and material are drawn together in one instanced batch, each
/// with its own colour from <see cref="ColorOverride"/> or a property block.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _shared = [null];
    private Material?[] _instances = [null];
    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[] _slotBlocks = [];
    private int _ownerId;
    private Mesh? _cachedMesh;
    private Transform? _cachedTransform;
    private int _cachedMeshVersion = -1;
    private int _cachedTransformVersion = -1;
    internal int RegistryIndex = -1;
    internal int LastDrawnFrame = -1;
    internal Matrix4x4 WorldMatrix;
    internal Vector3 WorldCentre;
    internal float WorldRadius;

    public MeshRenderer() => _ownerId = InstanceId;

    public Mesh? Mesh { get; set; }

    /// <summary>The material of slot 0, possibly shared with other renderers (this renderer's own copy once it has one).</summary>
    public Material? SharedMaterial
    {
        get => GetSharedMaterial(0);
        set => SetSharedMaterial(0, value);
    }

    /// <summary>This renderer's own copy of its slot-0 material, made on first use; changing it changes no other renderer.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>Number of material slots (at least one).</summary>
    public int MaterialCount => _shared.Length;

    /// <summary>A copy of the slots' materials (own copies where made); setting replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get
        {
            Own();
            var result = new Material?[_shared.Length];
            for (int i = 0; i < result.Length; i++) result[i] = _instances[i] ?? _shared[i];
            return result;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Own();
            int n = Math.Max(1, value.Length);
            _shared = new Material?[n];
            _instances = new Material?[n];
            Array.Copy(value, _shared, value.Length);
        }
    }

    /// <summary>This renderer's own copies of every slot's material, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[_shared.Length];
            for (int i = 0; i < result.Length; i++) result[i] = GetMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    public Material? GetSharedMaterial(int slot)
    {
        Own();
        CheckSlot(slot);
        return _instances[slot] ?? _shared[slot];
    }

    public void SetSharedMaterial(int slot, Material? material)
    {
        Own();
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        if (slot >= _shared.Length)
        {
            Array.Resize(ref _shared, slot + 1);
            Array.Resize(ref _instances, slot + 1);
        }
        _shared[slot] = material;
        _instances[slot] = null;
    }

    /// <summary>This renderer's own copy of a slot's material, made on first use.</summary>
    public Material GetMaterial(int slot)
    {
        Own();
        CheckSlot(slot);
        if (_instances[slot] is { } own) return own;
        Material source = _shared[slot] ?? Material.Default;
        var copy = new Material(source) { Name = source.Name + " (Instance)", InstanceOwner = this };
        _instances[slot] = copy;
        return copy;
    }

    /// <summary>Replaces the material colour for this renderer only, without a material copy (a property block's "_Color" wins).</summary>
    public Color? ColorOverride { get; set; }

    /// <summary>Takes a copy of the block's values for every slot; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        Own();
        _block = Store(_block, block);
    }

    /// <summary>Takes a copy of the block's values for one material slot, over the renderer-wide block.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        Own();
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex));
        if (materialIndex >= _slotBlocks.Length)
        {
            if (block is null || block.IsEmpty) return;
            Array.Resize(ref _slotBlocks, materialIndex + 1);
        }
        _slotBlocks[materialIndex] = Store(_slotBlocks[materialIndex], block);
    }

    /// <summary>Fills <paramref name="into"/> with the renderer-wide values (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        Own();
        into.Sheet.Clear();
        if (_block is not null) into.Sheet.CopyFrom(_block.Sheet);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into, int materialIndex)
    {
        Own();
        into.Sheet.Clear();
        if ((uint)materialIndex < (uint)_slotBlocks.Length && _slotBlocks[materialIndex] is { } b) into.Sheet.CopyFrom(b.Sheet);
    }

    public bool HasPropertyBlock()
    {
        Own();
        if (_block is not null) return true;
        foreach (MaterialPropertyBlock? b in _slotBlocks)
            if (b is not null) return true;
        return false;
    }

    private static MaterialPropertyBlock? Store(MaterialPropertyBlock? kept, MaterialPropertyBlock? given)
    {
        if (given is null || given.IsEmpty) return null;
        kept ??= new MaterialPropertyBlock();
        kept.Sheet.CopyFrom(given.Sheet);
        return kept;
    }

    /// <summary>
    /// Seen by a camera: with a window, drawn by some camera (a hidden one rendered by hand too) in this or the last
    /// frame; headless, inside the view of an enabled camera now.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (RenderRegistry.Backend is not null) return LastDrawnFrame >= 0 && LastDrawnFrame >= Time.FrameCount - 1;
            IReadOnlyList<Camera> cameras = RenderRegistry.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CanSee(this)) return true;
            return false;
        }
    }

    /// <summary>Whether the camera would draw this renderer: layer, distance and view volume.</summary>
    public bool IsVisibleFrom(Camera camera) => camera.CanSee(this);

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

    /// <summary>The material that draws a sub-mesh: its slot, else the last slot, else the default.</summary>
    internal Material DrawMaterial(int subMesh)
    {
        int slot = subMesh < _shared.Length ? subMesh : _shared.Length - 1;
        return _instances[slot] ?? _shared[slot] ?? Material.Default;
    }

    /// <summary>Colour, emission and texture for a sub-mesh: the slot's block, then the renderer's, then the override and material.</summary>
    internal void Look(int subMesh, Material material, out Vector4 color, out Vector4 emission, out Texture? mainTex)
    {
        PropertySheet m = material.Sheet;
        color = ColorOverride is Color c ? c.ToVector4() : m.HasColor ? m.Color : Vector4.One;
        emission = m.HasEmission ? m.Emission : new Vector4(0f, 0f, 0f, 1f);
        mainTex = m.MainTex;
        int slot = subMesh < _shared.Length ? subMesh : _shared.Length - 1;
        if (_block is not null) Apply(_block.Sheet, ref color, ref emission, ref mainTex);
        if (slot < _slotBlocks.Length && _slotBlocks[slot] is { } own) Apply(own.Sheet, ref color, ref emission, ref mainTex);
    }

    private static void Apply(PropertySheet s, ref Vector4 color, ref Vector4 emission, ref Texture? mainTex)
    {
        if (s.HasColor) color = s.Color;
        if (s.HasEmission) emission = s.Emission;
        if (s.HasMainTex) mainTex = s.MainTex;
    }

    /// <summary>Whether the look of a sub-mesh depends on a texture from a block (such renderers cannot share a batch).</summary>
    internal bool BlockTexture(int subMesh, out Texture? texture)
    {
        texture = null;
        int slot = subMesh < _shared.Length ? subMesh : _shared.Length - 1;
        bool found = false;
        if (_block is { Sheet.HasMainTex: true }) { texture = _block.Sheet.MainTex; found = true; }
        if (slot < _slotBlocks.Length && _slotBlocks[slot] is { Sheet.HasMainTex: true } own) { texture = own.Sheet.MainTex; found = true; }
        return found;
    }

    /// <summary>Brings the cached world matrix and bounding sphere up to date when the pose or mesh changed.</summary>
    internal void RefreshWorld()
    {
        Transform t = Transform;
        Mesh? mesh = Mesh;
        int meshVersion = mesh?.Version ?? -1;
        if (ReferenceEquals(t, _cachedTransform) && t.Version == _cachedTransformVersion && ReferenceEquals(mesh, _cachedMesh)
            && meshVersion == _cachedMeshVersion) return;
        Matrix4x4 m = t.LocalToWorldMatrix;
        _cachedTransform = t;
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

    /// <summary>
    /// A copied renderer (a new instance id) starts out with the original's arrays and blocks: it takes copies of its
    /// own, and the original's material copies become materials it shares.
    /// </summary>
    private void Own()
    {
        if (_ownerId == InstanceId) return;
        _ownerId = InstanceId;
        RegistryIndex = -1;
        LastDrawnFrame = -1;
        _cachedTransform = null;
        _shared = (Material?[])_shared.Clone();
        _instances = (Material?[])_instances.Clone();
        for (int i = 0; i < _instances.Length; i++)
        {
            if (_instances[i] is { } m && m.InstanceOwner != this)
            {
                _shared[i] = m;
                _instances[i] = null;
            }
        }
        _block = Store(null, _block);
        _slotBlocks = (MaterialPropertyBlock?[])_slotBlocks.Clone();
        for (int i = 0; i < _slotBlocks.Length; i++) _slotBlocks[i] = Store(null, _slotBlocks[i]);
    }

    private void CheckSlot(int slot)
    {
        if ((uint)slot >= (uint)_shared.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), $"Renderer '{Name}' has {_shared.Length} material slots");
    }

    protected override void OnEnable()
    {
        Own();
        RenderRegistry.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Remove(this);
}
