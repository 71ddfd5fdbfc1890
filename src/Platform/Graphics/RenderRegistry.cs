using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// The enabled renderers, cameras and lights. Components join on enable and leave on disable, so drawing walks
/// these lists instead of the scene. Emptied on every engine reset (objects are then dropped without callbacks).
/// </summary>
internal static class RenderRegistry
{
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
        if (r.RegistryIndex >= 0) return;
        if (_rendererCount == _renderers.Length) Array.Resize(ref _renderers, _renderers.Length * 2);
        r.RegistryIndex = _rendererCount;
        _renderers[_rendererCount++] = r;
    }

    public static void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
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
        if (c.Registered) return;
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
        if (l.RegistryIndex >= 0) return;
        l.RegistryIndex = _lights.Count;
        _lights.Add(l);
    }

    public static void Remove(Light l)
    {
        if (l.RegistryIndex < 0) return;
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

    private static void Clear()
    {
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
