namespace Throttlevale.Engine;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>
/// An asset loaded over the following frames. <see cref="Completed"/> runs on the main thread; release the handle
/// explicitly, or with an object through <see cref="ReleaseWith"/>.
/// </summary>
public sealed class AssetHandle<T> : IYieldInstruction where T : class
{
    private Action<AssetHandle<T>>? _completed;
    private readonly bool _instance;

    internal AssetHandle(string key, bool instance)
    {
        Key = key;
        _instance = instance;
    }

    public string Key { get; }
    public AssetStatus Status { get; private set; }
    public T? Result { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsValid { get; private set; } = true;
    public string? Error { get; private set; }
    public bool KeepWaiting => !IsDone;

    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(T? result, string? error)
    {
        if (!IsValid) return;
        Result = result;
        Error = error;
        Status = result is not null ? AssetStatus.Succeeded : AssetStatus.Failed;
        IsDone = true;
        Action<AssetHandle<T>>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        // A failing handler is logged; the others still run.
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try { ((Action<AssetHandle<T>>)handler)(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Releases the asset (an instantiated object is destroyed). Safe to call twice.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        if (_instance && Result is GameObject go) EngineObject.Destroy(go);
        if (Status == AssetStatus.Succeeded) Assets.Released(Key);
        Result = null;
    }

    /// <summary>Releases this handle when the object is destroyed.</summary>
    public void ReleaseWith(GameObject owner) => owner.OnDestroyed(Release);
}

/// <summary>
/// Asynchronous loads by key or label. Keys are resource paths (templates and data assets); the result is ready one
/// frame later.
/// </summary>
public static class Assets
{
    private static readonly List<(int frame, Action complete)> _due = [];
    private static readonly List<(int frame, Action complete)> _running = [];
    private static readonly Dictionary<string, string[]> _labels = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _refCounts = new(StringComparer.Ordinal);

    /// <summary>Frames a load takes before it completes.</summary>
    public static int LoadFrames { get; set; } = 1;

    /// <summary>Tags registered resource paths with a label.</summary>
    public static void Label(string label, params string[] keys) =>
        _labels[label] = [.. _labels.GetValueOrDefault(label, []), .. keys];

    public static int ReferenceCount(string key) => _refCounts.GetValueOrDefault(key);

    public static AssetHandle<T> LoadAsync<T>(string key) where T : class
    {
        var handle = new AssetHandle<T>(key, false);
        Schedule(() =>
        {
            if (!handle.IsValid) return; // released while loading
            T? result;
            try { result = Resources.Load<T>(key); }
            catch (Exception e)
            {
                Log.Exception(e);
                handle.Finish(null, e.Message);
                return;
            }
            if (result is not null) _refCounts[key] = _refCounts.GetValueOrDefault(key) + 1;
            handle.Finish(result, result is null ? $"No asset of type {typeof(T).Name} at '{key}'" : null);
        });
        return handle;
    }

    /// <summary>Every asset carrying the label, in registration order.</summary>
    public static AssetHandle<IList<T>> LoadByLabelAsync<T>(string label) where T : class
    {
        var handle = new AssetHandle<IList<T>>(label, false);
        Schedule(() =>
        {
            var list = new List<T>();
            foreach (string key in _labels.GetValueOrDefault(label, []))
                if (Resources.Load<T>(key) is { } item) list.Add(item);
            handle.Finish(list.Count > 0 ? list : null, list.Count > 0 ? null : $"No assets labelled '{label}'");
        });
        return handle;
    }

    /// <summary>Instantiates a template by key; releasing the handle destroys the instance.</summary>
    public static AssetHandle<GameObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var handle = new AssetHandle<GameObject>(key, true);
        Schedule(() =>
        {
            if (!handle.IsValid) return; // released while loading: nothing to make
            Template? template = Resources.LoadTemplate(key);
            if (template is null)
            {
                handle.Finish(null, $"No template at '{key}'");
                return;
            }
            if (parent is not null && !parent.IsAlive())
            {
                handle.Finish(null, "The parent was destroyed before the load completed");
                return;
            }
            GameObject go;
            try { go = template.Instantiate(parent, null); }
            catch (Exception e)
            {
                Log.Exception(e);
                handle.Finish(null, e.Message);
                return;
            }
            _refCounts[key] = _refCounts.GetValueOrDefault(key) + 1;
            handle.Finish(go, null);
        });
        return handle;
    }

    internal static void Released(string key)
    {
        if (_refCounts.TryGetValue(key, out int n))
        {
            if (n <= 1) _refCounts.Remove(key);
            else _refCounts[key] = n - 1;
        }
    }

    internal static void ReleaseUnused() { }

    private static void Schedule(Action complete)
    {
        _due.Add((Time.FrameCount + Math.Max(1, LoadFrames), complete));
    }

    /// <summary>Completes the loads that are due; called by the loop once per frame.</summary>
    internal static void Process()
    {
        if (_due.Count == 0) return;
        _running.AddRange(_due);
        _due.Clear();
        foreach (var (frame, complete) in _running)
        {
            if (Time.FrameCount < frame)
            {
                _due.Add((frame, complete));
                continue;
            }
            try { complete(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _running.Clear();
    }

    internal static void Reset()
    {
        _due.Clear();
        _running.Clear();
        _labels.Clear();
        _refCounts.Clear();
        LoadFrames = 1;
    }
}
