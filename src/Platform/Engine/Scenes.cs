using System.Collections;

namespace Throttlevale.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>Root objects of the scene, in creation order.</summary>
    public List<GameObject> GetRootGameObjects() => World.RootsOf(this);

    public override string ToString() => Name;
}

/// <summary>A scene load in progress: progress 0..1, done flag and a completion event.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once the load is done; a handler added afterwards runs at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Action<SceneLoadOperation>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        // A failing handler is logged; the others and the frame go on.
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try { ((Action<SceneLoadOperation>)handler)(this); }
            catch (Exception e) { Log.Exception(e, "scene load listener"); }
        }
    }
}

/// <summary>
/// Scenes registered by name with a builder, loaded asynchronously in single mode: the old scene's objects (except the
/// kept ones) are destroyed, the new one is built over the following frames, its objects wake up together, then
/// <see cref="SceneLoaded"/> is raised (before any Start), then the operation completes.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<IEnumerator?>> _builders = new(StringComparer.Ordinal);
    private static int _nextHandle = 1;
    private static Scene _active = new("", 0);
    private static PendingLoad? _loading;
    private static readonly Queue<PendingLoad> _queued = new();
    private static bool _firstSceneLoaded;
    private static readonly List<Action> _afterFirstScene = [];

    private sealed class PendingLoad(string name, SceneLoadOperation op)
    {
        public readonly string Name = name;
        public readonly SceneLoadOperation Operation = op;
        public int Stage;
        public Scene? Scene;
        public BuildScope? Scope;
        public IEnumerator? Steps;
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public static Scene KeptScene { get; private set; } = new("DontDestroyOnLoad", -1);

    public static Scene ActiveScene => _active;

    internal static Scene CreationScene => _loading?.Scene ?? _active;

    public static bool IsLoading => _loading is not null;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action build)
    {
        _builders[name] = () =>
        {
            build();
            return null;
        };
    }

    /// <summary>Registers a scene built in steps: each yield continues in the next frame.</summary>
    public static void Register(string name, Func<IEnumerator> buildSteps) => _builders[name] = buildSteps;

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);
    public static IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    /// <summary>Runs once after the first scene has loaded (the start-up entry point).</summary>
    public static void AfterFirstSceneLoad(Action action)
    {
        if (_firstSceneLoaded) action();
        else _afterFirstScene.Add(action);
    }

    /// <summary>Starts loading a registered scene; the work happens in the following frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        if (mode != LoadSceneMode.Single) throw new NotSupportedException("Only single-mode scene loads are supported");
        var op = new SceneLoadOperation(name);
        var load = new PendingLoad(name, op);
        if (_loading is null) _loading = load;
        else _queued.Enqueue(load);
        return op;
    }

    /// <summary>Drops every unused asset; nothing here holds any, so it completes at once.</summary>
    public static SceneLoadOperation UnloadUnusedAssets()
    {
        var op = new SceneLoadOperation("");
        Assets.ReleaseUnused();
        op.Finish();
        return op;
    }

    internal static void Reset()
    {
        _builders.Clear();
        _active = new Scene("", 0);
        KeptScene = new Scene("DontDestroyOnLoad", -1);
        _loading = null;
        _queued.Clear();
        _firstSceneLoaded = false;
        _afterFirstScene.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>One frame's worth of loading work; called by the loop at the start of a frame.</summary>
    internal static void Process()
    {
        PendingLoad? load = _loading;
        if (load is null) return;
        switch (load.Stage)
        {
            case 0:
                // Tear down the old scene.
                Scene old = _active;
                foreach (GameObject root in World.RootsOf(old)) World.DestroyNow(root);
                old.IsLoaded = false;
                if (old.Name.Length > 0) Raise(() => SceneUnloaded?.Invoke(old));
                load.Scene = new Scene(load.Name, _nextHandle++);
                _active = load.Scene;
                load.Operation.Progress = 0.1f;
                load.Scope = World.BeginBuild();
                try
                {
                    load.Steps = _builders[load.Name]();
                }
                catch (Exception e)
                {
                    // Like a failing step: logged, and the scene completes with what was built.
                    Log.Exception(e, "building scene " + load.Name);
                    load.Steps = null;
                }
                finally
                {
                    World.Suspend(load.Scope);
                }
                load.Stage = 1;
                if (load.Steps is null) Complete(load);
                break;
            case 1:
                World.Resume(load.Scope!);
                bool more;
                try
                {
                    more = load.Steps!.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "building scene " + load.Name);
                    more = false;
                }
                finally
                {
                    World.Suspend(load.Scope!);
                }
                if (load.Steps!.Current is float p) load.Operation.Progress = 0.1f + 0.8f * Mathx.Clamp01(p);
                else load.Operation.Progress = Math.Min(0.9f, load.Operation.Progress + 0.05f);
                if (!more) Complete(load);
                break;
        }
    }

    private static void Complete(PendingLoad load)
    {
        load.Operation.Progress = 0.9f;
        World.EndBuild(load.Scope!);
        load.Scene!.IsLoaded = true;
        Time.MarkSceneLoaded();
        _loading = _queued.Count > 0 ? _queued.Dequeue() : null;
        Raise(() => SceneLoaded?.Invoke(load.Scene, LoadSceneMode.Single));
        if (!_firstSceneLoaded)
        {
            _firstSceneLoaded = true;
            foreach (Action a in _afterFirstScene) Raise(a);
            _afterFirstScene.Clear();
        }
        load.Operation.Finish();
    }

    private static void Raise(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "scene listener"); }
    }
}
