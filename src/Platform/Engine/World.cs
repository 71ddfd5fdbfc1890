/*
 * Tracks the loaded objects and decides when their components are started, called each step and
 * destroyed. Objects enter a registry when created; inside a build scope their waking waits until
 * the outermost scope ends. Active components sit in up to three callback lists, and those
 * awaiting Start in a queue that FlushStarts drains. Destruction is normally queued and carried
 * out by ProcessDestroyQueue, which disables a subtree before destroying it. Registry and callback
 * lists both remove by leaving null holes and compact later, with each item storing its own index,
 * so the stored index and the list must be updated together.
 */
namespace Throttlevale.Engine;

/// <summary>A list of components for one per-step callback, safe to change while it runs.</summary>
internal sealed class CallbackList
{
    /// <summary>
    /// Slots 0 to _count - 1 are in use and may hold nulls, which _holes counts.
    /// </summary>
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    /// <summary>
    /// Depth of nested Run calls; entries may be moved only when it is 0.
    /// </summary>
    private int _running;
    private readonly int _kind; // 0 fixed, 1 update, 2 late

    public CallbackList(int kind) => _kind = kind;

    public int Count => _count - _holes;

    /// <summary>
    /// Returns a reference to the index the component itself stores for this kind of list, negative
    /// when absent. This lets Add and Remove work without a search.
    /// </summary>
    private ref int Slot(Component c)
    {
        if (_kind == 0) return ref c.FixedSlot;
        if (_kind == 1) return ref c.UpdateSlot;
        return ref c.LateSlot;
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        // Already listed, so adding twice does not cause two calls per step.
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        // Leaves a hole rather than shifting, so that a Run in progress neither skips nor repeats
        // its neighbours.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Run()
    {
        // Removals outside a run leave holes; closing them here keeps a mass teardown linear.
        if (_running == 0 && _holes > 0) Compact();
        _running++;
        // Count and array are fixed for this run: components added by a callback wait for the next
        // run, even if Add swaps in a larger array meanwhile.
        int n = _count;
        Component?[] items = _items;
        for (int i = 0; i < n; i++)
        {
            Component? c = items[i];
            if (c is null) continue;
            // Catches components enabled after the last FlushStarts, so Start still precedes their
            // first callback.
            if (!c.Started) c.RunStart();
            // Start may have disabled or removed the component, so its flag and its slot are both
            // checked again before the call.
            if (!c.Running || items[i] != c) continue;
            switch (_kind)
            {
                case 0: c.RunFixedUpdate(); break;
                case 1: c.RunUpdate(); break;
                default: c.RunLateUpdate(); break;
            }
        }
        _running--;
        // Only the outermost run compacts; moving entries under an outer loop would make it miss
        // or repeat some.
        if (_running == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        // Slides live entries down in order and rewrites their stored slots: [A, null, B] becomes
        // A at 0 and B at 1, with a count of 2.
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        // Drops the stale references past the new end, so removed components are not kept alive.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) Slot(c) = -1;
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
    }
}

/// <summary>Objects created inside a build (scene build, template instantiation) wake up together when it ends.</summary>
internal sealed class BuildScope
{
    /// <summary>
    /// Kept in creation order, the order in which EndBuild wakes them.
    /// </summary>
    public readonly List<GameObject> Created = [];
}

/// <summary>Everything that is loaded: the object registry, the callback lists, pending starts and destruction.</summary>
internal static class World
{
    /// <summary>
    /// An object's RegistryIndex is its position here; destroyed objects leave null until
    /// CompactObjects runs.
    /// </summary>
    private static readonly List<GameObject?> _objects = new(1024);
    private static int _objectHoles;
    private static readonly CallbackList _fixed = new(0), _update = new(1), _late = new(2);
    private static readonly List<Component> _pendingStart = new(256);
    private static readonly List<EngineObject> _destroyQueue = new(64);
    /// <summary>
    /// Due times are in scaled game time, so the countdown stands still while the time scale is 0.
    /// </summary>
    private static readonly List<(EngineObject target, double at)> _timedDestroy = [];
    private static readonly Stack<BuildScope> _scopes = new();
    private static readonly List<Component> _broadcast = [];

    public static int ObjectCount => _objects.Count - _objectHoles;
    public static int UpdateCount => _update.Count;

    public static void Reset()
    {
        // Everything is marked destroyed without running disable or destroy callbacks.
        foreach (GameObject? go in _objects.ToArray())
            if (go is not null) { go.IsDestroyed = true; foreach (Component c in go.Components) c.IsDestroyed = true; }
        _objects.Clear();
        _objectHoles = 0;
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _timedDestroy.Clear();
        _scopes.Clear();
    }

    // Registry

    public static void RegisterObject(GameObject go)
    {
        // Must be read before the Add, when the count equals the new object's position.
        go.RegistryIndex = _objects.Count;
        _objects.Add(go);
        if (_scopes.Count > 0)
        {
            // Hides the object from the Find methods until EndBuild clears the flag.
            go.PendingBuild = true;
            _scopes.Peek().Created.Add(go);
        }
        // A scene assigned beforehand is kept.
        if (go.OwnScene is null) go.OwnScene = SceneManager.CreationScene;
    }

    private static void UnregisterObject(GameObject go)
    {
        // A negative index means the object has already left the registry.
        if (go.RegistryIndex < 0) return;
        _objects[go.RegistryIndex] = null;
        go.RegistryIndex = -1;
        _objectHoles++;
    }

    /// <summary>
    /// Keeps creation order, which the lookups rely on, and renumbers the survivors. Runs at the
    /// end of ProcessDestroyQueue.
    /// </summary>
    private static void CompactObjects()
    {
        if (_objectHoles == 0) return;
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            GameObject? go = _objects[r];
            if (go is null) continue;
            _objects[w] = go;
            go.RegistryIndex = w;
            w++;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _objectHoles = 0;
    }

    /// <summary>Live objects in creation order (a copy).</summary>
    public static List<GameObject> Objects()
    {
        var list = new List<GameObject>(ObjectCount);
        foreach (GameObject? go in _objects)
            if (go is not null && !go.IsDestroyed) list.Add(go);
        return list;
    }

    // Builds

    public static BuildScope BeginBuild()
    {
        var scope = new BuildScope();
        _scopes.Push(scope);
        return scope;
    }

    public static bool InBuild => _scopes.Count > 0;

    /// <summary>Re-enters a scope kept open across frames (a scene built over several frames).</summary>
    public static void Resume(BuildScope scope) => _scopes.Push(scope);

    public static void Suspend(BuildScope scope)
    {
        // Does nothing unless the scope is on top, so scopes must be left in the reverse order of
        // entry.
        if (_scopes.Count > 0 && _scopes.Peek() == scope) _scopes.Pop();
    }

    /// <summary>Closes a scope; when it is the outermost, wakes its objects in creation order.</summary>
    public static void EndBuild(BuildScope scope)
    {
        Suspend(scope);
        if (_scopes.Count > 0)
        {
            // Nested: the outer build wakes these with its own.
            BuildScope outer = _scopes.Peek();
            outer.Created.AddRange(scope.Created);
            return;
        }
        // All flags are cleared before anything wakes, so the first object's callbacks can already
        // find the last one. The scope is off the stack by now, so objects they create are not
        // added to the list being looped over.
        foreach (GameObject go in scope.Created) go.PendingBuild = false;
        foreach (GameObject go in scope.Created)
            if (!go.IsDestroyed && go.ActiveInHierarchy) go.RefreshComponents();
    }

    // Callback lists

    public static void Register(Component c)
    {
        // Only the callbacks a component overrides put it on a list.
        Callbacks o = c.Overrides;
        if ((o & Callbacks.FixedUpdate) != 0) _fixed.Add(c);
        if ((o & Callbacks.Update) != 0) _update.Add(c);
        if ((o & Callbacks.LateUpdate) != 0) _late.Add(c);
    }

    public static void Unregister(Component c)
    {
        // Safe to call for all three, as Remove ignores a component that is not listed.
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
    }

    public static void AddPendingStart(Component c)
    {
        // The flag keeps a component from being queued twice without searching the list.
        if (c.InPendingStart) return;
        c.InPendingStart = true;
        _pendingStart.Add(c);
    }

    /// <summary>Runs Start on every component that became active since the last flush.</summary>
    public static void FlushStarts()
    {
        // Start callbacks can enable more components; they are started in the same flush.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            // Cleared first, so that the component can be queued again from within its own Start.
            c.InPendingStart = false;
            // One disabled since it was queued is dropped here and must be queued again when it
            // becomes active.
            if (c.Running && !c.Started && !c.IsDestroyed) c.RunStart();
        }
        _pendingStart.Clear();
    }

    public static void RunFixedUpdate() => _fixed.Run();
    public static void RunUpdate() => _update.Run();
    public static void RunLateUpdate() => _late.Run();

    // Destruction

    public static void QueueDestroy(EngineObject target, float delay)
    {
        // With game time at 10, a delay of 0.5 falls due at 10.5. Zero or negative delays go to
        // the next ProcessDestroyQueue.
        if (delay > 0f) _timedDestroy.Add((target, Time.GameTimeD + delay));
        else if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    /// <summary>End of frame: destroys what was queued, then compacts the registry.</summary>
    public static void ProcessDestroyQueue()
    {
        if (_timedDestroy.Count > 0)
        {
            // Goes backwards so that RemoveAt does not shift entries still to be visited; entries
            // due together are therefore queued last-added first.
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                if (_timedDestroy[i].at > Time.GameTimeD) continue;
                QueueDestroy(_timedDestroy[i].target, 0f);
                _timedDestroy.RemoveAt(i);
            }
        }
        // Destroy callbacks may queue more; they go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            EngineObject target = _destroyQueue[i];
            // The target may already have gone along with its parent or through an earlier entry.
            if (!target.IsDestroyed) DestroyNow(target);
        }
        _destroyQueue.Clear();
        CompactObjects();
    }

    public static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Transform is itself a Component, so this case has to come before that one;
            // destroying a transform destroys its whole object.
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.IsDestroyed = true;
                if (target is IDisposable d) d.Dispose();
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        GameObject? go = c._gameObject;
        c.StopAllRoutines();
        if (c.Running)
        {
            // Cleared and unlisted before the disable callback, so a Run in progress will not call
            // the component again.
            c.Running = false;
            Unregister(c);
            Component.Invoke(c, static x => x.RunDisableForDestroy());
        }
        // Runs even for a component that was not running. The destroyed mark comes afterwards, so
        // the callback still sees the component as live.
        c.RunDestroyCallback();
        c.IsDestroyed = true;
        go?.DetachComponent(c);
    }

    private static void DestroyObject(GameObject go)
    {
        // Callbacks below may ask to destroy this object again; Dying turns that into a no-op.
        if (go.IsDestroyed || go.Dying) return;
        go.Dying = true;
        // Read while the object is still attached and written back at the end, because detaching
        // cuts it off from its parent.
        Scene? scene = go.Scene;
        // Disable the whole subtree first, then destroy children before their parent.
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachFromParentForDestroy();
        go.OwnScene = scene;
    }

    private static void DisableTree(GameObject go)
    {
        go.Dying = true;
        // For a parent P with children A and B, disabling goes A, B, P, and the destroy pass that
        // follows goes B, A, P.
        for (int i = 0; i < go.Transform.ChildCount; i++) DisableTree(go.Transform.GetChild(i).GameObject);
        for (int i = 0; i < go.Components.Count; i++)
        {
            Component c = go.Components[i];
            c.StopAllRoutines();
            if (!c.Running) continue;
            c.Running = false;
            Unregister(c);
            Component.Invoke(c, static x => x.RunDisableForDestroy());
        }
    }

    private static void DestroyTree(GameObject go)
    {
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(go.Transform.GetChild(i).GameObject);
        // All destroy callbacks on the object run before any of its components is marked, so they
        // can still use one another.
        for (int i = 0; i < go.Components.Count; i++) go.Components[i].RunDestroyCallback();
        foreach (Component c in go.Components) c.IsDestroyed = true;
        go.IsDestroyed = true;
        UnregisterObject(go);
        if (go.DestroyedCallbacks is { } callbacks)
        {
            // Cleared before the calls, so the listeners cannot be run a second time. Each has its
            // own catch, so one that throws does not stop the rest.
            go.DestroyedCallbacks = null;
            foreach (Action a in callbacks)
            {
                try { a(); }
                catch (Exception e) { Log.Exception(e, "destroy listener of '" + go.Name + "'"); }
            }
        }
    }

    // Finds

    public static GameObject? FindByName(string name, bool includeInactive)
    {
        // Scans in creation order, so the oldest match wins; objects still being built are passed
        // over.
        foreach (GameObject? go in _objects)
            if (go is not null && !go.IsDestroyed && !go.PendingBuild && (includeInactive || go.ActiveInHierarchy) && go.Name == name) return go;
        return null;
    }

    public static GameObject? FindByTag(string tag, bool includeInactive)
    {
        foreach (GameObject? go in _objects)
            if (go is not null && !go.IsDestroyed && !go.PendingBuild && (includeInactive || go.ActiveInHierarchy) && go.Tag == tag) return go;
        return null;
    }

    public static GameObject[] FindAllByTag(string tag, bool includeInactive)
    {
        var list = new List<GameObject>();
        foreach (GameObject? go in _objects)
            if (go is not null && !go.IsDestroyed && !go.PendingBuild && (includeInactive || go.ActiveInHierarchy) && go.Tag == tag) list.Add(go);
        return list.ToArray();
    }

    public static T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (GameObject? go in _objects)
        {
            if (go is null || go.IsDestroyed || go.PendingBuild || (!includeInactive && !go.ActiveInHierarchy)) continue;
            // T may be an interface, since components are matched by type test. Asking for
            // inactive objects also admits disabled components.
            foreach (Component c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (GameObject? go in _objects)
        {
            if (go is null || go.IsDestroyed || go.PendingBuild || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (Component c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>Roots of one scene, in creation order.</summary>
    public static List<GameObject> RootsOf(Scene scene)
    {
        var list = new List<GameObject>();
        // Unlike the Find methods, this includes objects still being built.
        foreach (GameObject? go in _objects)
            if (go is not null && !go.IsDestroyed && go.Transform.Parent is null && go.OwnScene == scene) list.Add(go);
        return list;
    }

    // Application notices

    private static void Broadcast(Callbacks kind, bool value)
    {
        // Receivers are gathered first because their callbacks may create or destroy objects,
        // which would break a loop over the registry.
        _broadcast.Clear();
        foreach (GameObject? go in _objects)
        {
            if (go is null || go.IsDestroyed) continue;
            foreach (Component c in go.Components)
                if (c.Running && (c.Overrides & kind) != 0) _broadcast.Add(c);
        }
        foreach (Component c in _broadcast)
        {
            // An earlier receiver may have disabled this one.
            if (!c.Running) continue;
            if (kind == Callbacks.Focus) c.RunFocus(value);
            else if (kind == Callbacks.Pause) c.RunPause(value);
            else c.RunQuit();
        }
        _broadcast.Clear();
    }

    public static void BroadcastFocus(bool focus) => Broadcast(Callbacks.Focus, focus);
    public static void BroadcastPause(bool pause) => Broadcast(Callbacks.Pause, pause);
    public static void BroadcastQuit() => Broadcast(Callbacks.Quit, false);
}
