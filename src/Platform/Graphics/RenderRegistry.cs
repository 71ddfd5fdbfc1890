using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// The enabled renderers, cameras and lights. Components join on enable and leave on disable, so drawing walks
/// these lists instead of the scene. Emptied on every engine reset (objects are then dropped without callbacks).
/// </summary>
internal static class RenderRegistry
{
    /// <summary>The renderer drawing this run; null headless.</summary>
    public static IRenderBackend? Backend { get; set; }

    private static readonly List<object> _releases = [];
    private static readonly List<ParticleSystem> _particleSystems = [];

    private static MeshRenderer?[] _renderers = new MeshRenderer?[256];
    private static int _rendererCount;
    private static readonly List<Camera> _cameras = [];
    private static readonly List<Light> _lights = [];
    private static bool _camerasDirty;
    private static int _cameraSequence;

    static RenderRegistry()
    {
        EngineRuntime.Resetting += Clear;
    }

    public static int RendererCount => _rendererCount;

    /// <summary>The live renderers; only the first <see cref="RendererCount"/> entries are set.</summary>
    public static MeshRenderer?[] Renderers => _renderers;

    public static void Add(MeshRenderer r)
    {
        // A copied component arrives with the original's index: only its own entry counts.
        if (r.RegistryIndex >= 0 && r.RegistryIndex < _rendererCount && _renderers[r.RegistryIndex] == r) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.RegistryIndex = _rendererCount;
        _renderers[_rendererCount++] = r;
    }

    public static void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _rendererCount || _renderers[i] != r) return;
        int last = --_rendererCount;
        MeshRenderer moved = _renderers[last]!;
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers[last] = null;
        r.RegistryIndex = -1;
    }

    // Cameras, kept in drawing order: by depth, then by when they were enabled.

    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty) SortCameras();
            return _cameras;
        }
    }

    public static void Add(Camera c)
    {
        if (c.Registered && _cameras.Contains(c)) return;
        c.Registered = true;
        c.Sequence = ++_cameraSequence;
        _cameras.Add(c);
        _camerasDirty = true;
    }

    public static void Remove(Camera c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _cameras.Remove(c);
    }

    public static void CameraDepthChanged() => _camerasDirty = true;

    private static void SortCameras()
    {
        // Insertion sort: few cameras, nearly always in order already, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _cameras[j]))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        _camerasDirty = false;
    }

    private static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.Sequence < b.Sequence);

    // Lights

    public static IReadOnlyList<Light> Lights => _lights;

    public static void Add(Light l)
    {
        if (l.RegistryIndex >= 0 && l.RegistryIndex < _lights.Count && _lights[l.RegistryIndex] == l) return;
        l.RegistryIndex = _lights.Count;
        _lights.Add(l);
    }

    public static void Remove(Light l)
    {
        if (l.RegistryIndex < 0 || l.RegistryIndex >= _lights.Count || _lights[l.RegistryIndex] != l) return;
        _lights.Remove(l);
        for (int i = 0; i < _lights.Count; i++) _lights[i].RegistryIndex = i;
        l.RegistryIndex = -1;
    }

    public static Light? FirstDirectionalLight()
    {
        for (int i = 0; i < _lights.Count; i++)
            if (_lights[i].Type == LightType.Directional) return _lights[i];
        return null;
    }

    // Particle systems

    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public static void Add(ParticleSystem p)
    {
        if (p.RegistryIndex >= 0 && p.RegistryIndex < _particleSystems.Count && _particleSystems[p.RegistryIndex] == p) return;
        p.RegistryIndex = _particleSystems.Count;
        _particleSystems.Add(p);
    }

    public static void Remove(ParticleSystem p)
    {
        int i = p.RegistryIndex;
        if (i < 0 || i >= _particleSystems.Count || _particleSystems[i] != p) return;
        int last = _particleSystems.Count - 1;
        _particleSystems[i] = _particleSystems[last];
        _particleSystems[i].RegistryIndex = i;
        _particleSystems.RemoveAt(last);
        p.RegistryIndex = -1;
    }

    // GPU copies to free, handed over to the renderer

    public static void QueueRelease(object gpuCopy)
    {
        if (Backend is not null) lock (_releases) _releases.Add(gpuCopy);
    }

    /// <summary>Moves the queued releases into <paramref name="into"/>.</summary>
    public static void TakeReleases(List<object> into)
    {
        lock (_releases)
        {
            into.AddRange(_releases);
            _releases.Clear();
        }
    }

    private static void Clear()
    {
        foreach (ParticleSystem p in _particleSystems) p.RegistryIndex = -1;
        _particleSystems.Clear();
        Camera.ClearEvents();
        for (int i = 0; i < _rendererCount; i++) _renderers[i]!.RegistryIndex = -1;
        Array.Clear(_renderers, 0, _rendererCount);
        _rendererCount = 0;
        foreach (Camera c in _cameras) c.Registered = false;
        _cameras.Clear();
        _camerasDirty = false;
        foreach (Light l in _lights) l.RegistryIndex = -1;
        _lights.Clear();
    }
}

/// <summary>What the platform asks of the renderer that draws the run.</summary>
internal interface IRenderBackend
{
    /// <summary>Draws a camera now (<see cref="Camera.Render"/>).</summary>
    void Render(Camera camera);
}
