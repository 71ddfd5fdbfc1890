/*
 * Turns the registered mesh renderers and particle systems into ordered batches plus one flat
 * array of per-instance data for a camera. Build culls and sorts the renderers, counts the
 * instances of each batch, adds the particle batches, orders them all, and only then writes
 * instance data, because a batch's offset depends on the counts of those placed before it. Batch
 * objects live in two dictionaries between frames, and their Count, Offset and Filled are working
 * state of the latest Build. Results are therefore valid only until the next Build or Forget.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>One drawn copy of a mesh: its world matrix (ours, row vectors), colour and emission.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>
    /// Sequential layout fixes the byte order: 64 bytes of matrix, then 16 of colour and 16 of
    /// emission, 96 per instance. Reordering or adding fields shifts the offsets for whoever reads
    /// the array as raw memory.
    /// </summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;
}

/// <summary>Instances of one sub-mesh with one material, drawn with one instanced call.</summary>
internal sealed class DrawBatch
{
    public Mesh Mesh = null!;
    public int SubMesh;
    public Material Material = null!;
    /// <summary>A block's "_MainTex" over the material's.</summary>
    public Texture? Texture;
    /// <summary>
    /// Null for mesh batches. FillParticles uses this to tell which batches it has to fill.
    /// </summary>
    public ParticleSystem? Particles;
    public bool Transparent;
    public bool Additive;
    public bool DoubleSided;
    /// <summary>
    /// The batch owns Instances[Offset] up to Offset + Count. Filled counts the slots written so
    /// far and equals Count when Build ends; Count is also zero exactly until the batch gets its
    /// first member in a Build.
    /// </summary>
    public int Offset, Count, Filled;
    /// <summary>
    /// Distance from the view volume test: that of the nearest member for opaque and background
    /// batches, of the farthest for other transparent ones.
    /// </summary>
    public float Depth;
    public int LastFrame;
}

/// <summary>
/// What a camera draws this frame: the renderers inside its view volume and layer distances, grouped by mesh,
/// sub-mesh and material into batches, opaque ones nearest first, then the background ones (opaque before blended, see
/// <see cref="Shader.Background"/>), then transparent ones and particles farthest first.
/// Reused from frame to frame without allocating once it has grown.
/// </summary>
internal sealed class DrawList
{
    /// <summary>
    /// Equality covers all four parts, so a block's texture splits a batch while a block's colour
    /// or emission does not, as those travel per instance. Two renderers sharing mesh and material
    /// but painted red and blue make one batch with Count 2.
    /// </summary>
    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, Material Material, Texture? Texture);

    /// <summary>
    /// Remembers which batch a visible sub-mesh joined, so the fill pass can run after the offsets
    /// are known without looking the key up again.
    /// </summary>
    private struct Item
    {
        public MeshRenderer Renderer;
        public int SubMesh;
        public DrawBatch Batch;
    }

    private readonly Dictionary<BatchKey, DrawBatch> _known = [];
    private readonly Dictionary<ParticleSystem, DrawBatch> _particleBatches = [];
    /// <summary>
    /// Cull distance per layer, refreshed at the start of Build and read again by AddParticles.
    /// </summary>
    private readonly float[] _layerDistance = new float[32];
    private MeshRenderer?[] _visible = new MeshRenderer?[256];
    private float[] _depths = new float[256];
    private Item[] _items = new Item[256];
    private DrawBatch[] _opaque = new DrawBatch[64];
    private DrawBatch[] _transparent = new DrawBatch[16];
    private DrawBatch[] _background = new DrawBatch[4];
    private int _backgroundCount;
    private DrawBatch[] _ordered = new DrawBatch[80];
    private float[] _transparentDepths = new float[16];
    private int _opaqueCount, _transparentCount;

    private readonly List<BatchKey> _staleKeys = [];
    private readonly List<ParticleSystem> _staleSystems = [];
    private int _lastPrune;

    /// <summary>
    /// Build may replace this array with a larger one, so fetch it again after each call. Entries
    /// from InstanceCount on are leftovers.
    /// </summary>
    public InstanceData[] Instances = new InstanceData[256];
    public int InstanceCount;
    /// <summary>
    /// Counts mesh renderers that passed culling; particle systems are not included.
    /// </summary>
    public int VisibleRenderers;

    /// <summary>Batches in drawing order; the first <see cref="BatchCount"/> are set.</summary>
    public DrawBatch[] Batches => _ordered;
    public int BatchCount { get; private set; }

    internal static readonly Material ParticleUnlit = new(Shader.Unlit, "Particles") { Transparent = true, DoubleSided = true };
    internal static readonly Material ParticleLit = new(Shader.Lit, "Lit Particles") { Transparent = true, DoubleSided = true };

    public void Build(Camera camera, int frame)
    {
        // The second test catches a frame counter that started over, which would otherwise put off
        // pruning until it had caught up.
        if (frame - _lastPrune >= PruneFrames || frame < _lastPrune) Prune(frame);
        var volume = ViewVolume.Of(camera);
        for (int l = 0; l < 32; l++) _layerDistance[l] = camera.EffectiveCullDistance(l);
        int mask = camera.CullingMask;

        // Gather what the camera sees, nearest first so the depth test rejects hidden pixels early.
        MeshRenderer?[] all = RenderRegistry.Renderers;
        int count = RenderRegistry.RendererCount;
        // Both arrays are replaced without copying, since their contents are rewritten below. They
        // grow together because they are sorted as a pair.
        if (_visible.Length < count)
        {
            _visible = new MeshRenderer?[count * 2];
            _depths = new float[count * 2];
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = all[i]!;
            Mesh? mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            // Called ahead of the reads of WorldCentre and WorldRadius here and of WorldMatrix in
            // the fill pass.
            r.RefreshWorld();
            if (!volume.Contains(r.WorldCentre, r.WorldRadius, _layerDistance[layer], out float depth)) continue;
            _visible[n] = r;
            _depths[n] = depth;
            n++;
        }
        // Sorts the renderers by their depths, keeping the pairs together; the range stops at n
        // because later slots may hold old values.
        Array.Sort(_depths, _visible, 0, n);
        VisibleRenderers = n;

        // A zero Count marks a batch as not yet listed in this Build, so the previous lists must
        // be walked before their lengths are reset. A batch left with an old Count would never be
        // pushed and would get no offset.
        for (int i = 0; i < _opaqueCount; i++) _opaque[i].Count = 0;
        for (int i = 0; i < _transparentCount; i++) _transparent[i].Count = 0;
        for (int i = 0; i < _backgroundCount; i++) _background[i].Count = 0;
        _opaqueCount = _transparentCount = _backgroundCount = 0;

        // Group into batches; a batch takes the place of its nearest member.
        int items = 0;
        for (int i = 0; i < n; i++)
        {
            MeshRenderer r = _visible[i]!;
            // Drops the reference so the reused array does not keep a destroyed renderer alive;
            // the same is done for the items after filling.
            _visible[i] = null;
            r.LastDrawnFrame = frame;
            Mesh mesh = r.Mesh!;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetSubMesh(s).IndexCount == 0) continue;
                Material material = r.DrawMaterial(s);
                r.BlockTexture(s, out Texture? texture);
                var key = new BatchKey(mesh, s, material, texture);
                if (!_known.TryGetValue(key, out DrawBatch? batch))
                {
                    batch = new DrawBatch { Mesh = mesh, SubMesh = s, Material = material, Texture = texture };
                    _known[key] = batch;
                }
                // First member this Build: the material's flags are read afresh, since they may
                // have changed while the batch stayed in the dictionary, and the batch enters
                // exactly one list.
                if (batch.Count == 0)
                {
                    batch.LastFrame = frame;
                    batch.Transparent = material.Transparent;
                    batch.DoubleSided = material.DoubleSided;
                    batch.Depth = _depths[i];
                    if (material.Shader.Background) Push(ref _background, ref _backgroundCount, batch);
                    else if (batch.Transparent) Push(ref _transparent, ref _transparentCount, batch);
                    else Push(ref _opaque, ref _opaqueCount, batch);
                }
                else if (batch.Transparent && !material.Shader.Background) batch.Depth = MathF.Max(batch.Depth, _depths[i]);
                batch.Count++;
                if (items == _items.Length) Array.Resize(ref _items, items * 2);
                _items[items++] = new Item { Renderer = r, SubMesh = s, Batch = batch };
            }
        }

        // Has to come before the transparent sort, so that particles and transparent meshes are
        // ordered among each other.
        AddParticles(volume, mask, frame);

        // Opaque nearest first; transparent farthest first.
        if (_transparentDepths.Length < _transparentCount) _transparentDepths = new float[_transparent.Length];
        // Array.Sort is ascending, so negated depths put the farthest first: depths 3 and 10
        // become -3 and -10, and the batch at 10 is drawn first.
        for (int i = 0; i < _transparentCount; i++) _transparentDepths[i] = -_transparent[i].Depth;
        Array.Sort(_transparentDepths, _transparent, 0, _transparentCount);

        int total = _opaqueCount + _backgroundCount + _transparentCount;
        if (_ordered.Length < total) _ordered = new DrawBatch[total * 2];
        int offset = 0;
        BatchCount = 0;
        for (int i = 0; i < _opaqueCount; i++) Place(_opaque[i], ref offset);
        // Two passes put opaque background batches before blended ones; within each pass they keep
        // the order in which they were first met.
        for (int i = 0; i < _backgroundCount; i++)
            if (!_background[i].Transparent) Place(_background[i], ref offset);
        for (int i = 0; i < _backgroundCount; i++)
            if (_background[i].Transparent) Place(_background[i], ref offset);
        for (int i = 0; i < _transparentCount; i++) Place(_transparent[i], ref offset);
        InstanceCount = offset;
        // Sized once the total is known and before anything is written, so the old contents need
        // no copying.
        if (Instances.Length < offset) Instances = new InstanceData[offset * 2];

        for (int i = 0; i < items; i++)
        {
            ref Item item = ref _items[i];
            DrawBatch b = item.Batch;
            // Offset 5 with two slots already filled writes to index 7. Items follow the depth
            // order, so instances within a batch lie nearest first.
            ref InstanceData d = ref Instances[b.Offset + b.Filled++];
            d.Model = item.Renderer.WorldMatrix;
            item.Renderer.Look(item.SubMesh, b.Material, out d.Color, out d.Emission, out _);
            item.Renderer = null!;
            item.Batch = null!;
        }
        FillParticles(camera);
    }

    private void Place(DrawBatch b, ref int offset)
    {
        // Offsets are a running sum: counts 3, 2 and 4 give offsets 0, 3 and 5 and leave the total
        // at 9.
        b.Offset = offset;
        b.Filled = 0;
        offset += b.Count;
        _ordered[BatchCount++] = b;
    }

    private static void Push(ref DrawBatch[] list, ref int count, DrawBatch batch)
    {
        // Doubling works only from a non-empty array, which the initial sizes ensure.
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = batch;
    }

    private void AddParticles(in ViewVolume volume, int mask, int frame)
    {
        IReadOnlyList<ParticleSystem> systems = RenderRegistry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem p = systems[i];
            if (p.ParticleCount == 0) continue;
            int layer = p.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            Vector3 centre = (p.BoundsMin + p.BoundsMax) * 0.5f;
            // Half the box diagonal, the sphere around the bounds: a box of 2 by 4 by 4 has half
            // extents 1, 2, 2 and radius 3.
            float radius = ((p.BoundsMax - p.BoundsMin) * 0.5f).Length();
            if (!volume.Contains(centre, radius, _layerDistance[layer], out float depth)) continue;
            if (!_particleBatches.TryGetValue(p, out DrawBatch? batch))
            {
                batch = new DrawBatch { Particles = p };
                _particleBatches[p] = batch;
            }
            batch.LastFrame = frame;
            // Mesh, material and flags are set on each Build because the batch is found by its
            // system alone, whose render mode, lighting or blending may have changed.
            batch.Mesh = p.RenderMode == ParticleRenderMode.Cube ? MeshBuilder.Box(Vector3.One) : MeshBuilder.Quad();
            batch.Material = p.Lit ? ParticleLit : ParticleUnlit;
            batch.Transparent = true;
            batch.DoubleSided = true;
            batch.Additive = p.Additive;
            batch.Depth = depth;
            // FillParticles later indexes the system's particles up to this number, so the system
            // must not shrink in between.
            batch.Count = p.ParticleCount;
            Push(ref _transparent, ref _transparentCount, batch);
        }
    }

    private void FillParticles(Camera camera)
    {
        Matrix4x4 toWorld = camera.CameraToWorldMatrix;
        // With row vectors the first three rows are the camera's axes in world space; used as a
        // quad's axes they turn it to face along the view.
        var right = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var forward = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        for (int b = 0; b < BatchCount; b++)
        {
            DrawBatch batch = _ordered[b];
            if (batch.Particles is not { } p) continue;
            bool cube = p.RenderMode == ParticleRenderMode.Cube;
            // Applied to the particle's position only; size and orientation ignore the system's
            // transform.
            Matrix4x4 local = p.SimulateInWorldSpace ? Matrix4x4.Identity : p.Transform.LocalToWorldMatrix;
            ReadOnlySpan<ParticleSystem.Particle> particles = p.Particles;
            for (int i = 0; i < batch.Count; i++)
            {
                ref readonly ParticleSystem.Particle q = ref particles[i];
                p.Look(q, out Vector4 color, out float size);
                Vector3 at = p.SimulateInWorldSpace ? q.Position : Vector3.Transform(q.Position, local);
                ref InstanceData d = ref Instances[batch.Offset + i];
                if (cube)
                {
                    // Scales, then rotates, with the pitch at 0.7 of the yaw: a Spin of 90 degrees
                    // gives yaw 90 and pitch 63. The translation is set afterwards so that neither
                    // step affects it.
                    Matrix4x4 m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(q.Spin * Mathx.Deg2Rad, q.Spin * 0.7f * Mathx.Deg2Rad, 0f);
                    m.Translation = at;
                    d.Model = m;
                }
                else
                {
                    d.Model = new Matrix4x4(
                        right.X * size, right.Y * size, right.Z * size, 0f,
                        up.X * size, up.Y * size, up.Z * size, 0f,
                        forward.X, forward.Y, forward.Z, 0f,
                        at.X, at.Y, at.Z, 1f);
                }
                d.Color = color;
                d.Emission = new Vector4(0f, 0f, 0f, 1f);
            }
            batch.Filled = batch.Count;
        }
    }

    /// <summary>
    /// Serves as both the interval between prunings and the age limit, so with a Build on each
    /// frame an unused batch can stay for up to 1199 frames.
    /// </summary>
    private const int PruneFrames = 600;

    /// <summary>Drops batches unused for a while, so that meshes, materials and systems of old scenes can go.</summary>
    private void Prune(int frame)
    {
        _lastPrune = frame;
        // At frame 1000 a batch last used at 400 goes and one used at 401 stays; one dated after
        // the current frame belongs to an earlier run of the counter. Keys are collected first so
        // the dictionary is not changed while it is enumerated.
        foreach (var (key, batch) in _known)
            if (frame - batch.LastFrame >= PruneFrames || batch.LastFrame > frame) _staleKeys.Add(key);
        foreach (BatchKey key in _staleKeys) _known.Remove(key);
        _staleKeys.Clear();
        foreach (var (system, batch) in _particleBatches)
            if (frame - batch.LastFrame >= PruneFrames || batch.LastFrame > frame) _staleSystems.Add(system);
        foreach (ParticleSystem system in _staleSystems) _particleBatches.Remove(system);
        _staleSystems.Clear();
    }

    /// <summary>Forgets batches of meshes and materials that are no longer drawn (after a scene change).</summary>
    public void Forget()
    {
        // With both dictionaries empty the next Build makes new batch objects, so counts left in
        // the old ones have no effect.
        _known.Clear();
        _particleBatches.Clear();
        for (int i = 0; i < _backgroundCount; i++) _background[i].Count = 0;
        _opaqueCount = _transparentCount = _backgroundCount = 0;
        BatchCount = 0;
        InstanceCount = 0;
    }
}
