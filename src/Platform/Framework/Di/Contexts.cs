using Throttlevale.Engine;

namespace Throttlevale.Framework;

internal interface IInstaller
{
    DiContainer Container { set; }
    void InstallBindings();
}

/// <summary>An installer placed as a component next to (or referenced by) a context.</summary>
public abstract class ComponentInstaller : Component, IInstaller
{
    private DiContainer? _container;

    /// <summary>The container being filled; set while the context installs.</summary>
    public DiContainer Container
    {
        get => _container ?? throw new InvalidOperationException($"{GetType().Name} is not installing");
        set => _container = value;
    }

    public abstract void InstallBindings();
}

/// <summary>An installer kept as a data asset and listed on a context.</summary>
public abstract class AssetInstaller : IInstaller
{
    private DiContainer? _container;

    public DiContainer Container
    {
        get => _container ?? throw new InvalidOperationException($"{GetType().Name} is not installing");
        set => _container = value;
    }

    public abstract void InstallBindings();
}

/// <summary>
/// A component that owns a container: when it wakes it installs its installers (the listed component installers,
/// then the other component installers on its object, then the asset installers), injects the objects it owns,
/// and starts the container. The container's tickables tick in its per-frame step; it is disposed with the object.
/// </summary>
public abstract class ContainerContext : Component
{
    public List<ComponentInstaller> Installers = [];
    public List<AssetInstaller> AssetInstallers = [];

    public DiContainer? Container { get; private set; }

    public bool IsRunning => Container is { IsStarted: true, IsDisposed: false };

    protected override void Awake() => Run();

    /// <summary>Installs and starts the container; later calls do nothing.</summary>
    public void Run()
    {
        if (Container is not null) return;
        FrameworkRuntime.Ensure();
        var container = new DiContainer(ParentContainer());
        Container = container;
        Configure(container);
        container.BindInstance<ContainerContext>(this);

        var installers = new List<IInstaller>();
        foreach (ComponentInstaller i in Installers)
            if (i.IsAlive() && !installers.Contains(i)) installers.Add(i);
        foreach (ComponentInstaller i in GetComponents<ComponentInstaller>())
            if (!installers.Contains(i)) installers.Add(i);
        foreach (AssetInstaller i in AssetInstallers)
            if (i is not null && !installers.Contains(i)) installers.Add(i);
        foreach (IInstaller installer in installers)
        {
            installer.Container = container;
            installer.InstallBindings();
        }

        InjectOwnObjects(container);
        container.Start();
    }

    protected abstract DiContainer? ParentContainer();
    protected abstract void Configure(DiContainer container);
    protected abstract void InjectOwnObjects(DiContainer container);

    protected override void Update() => Container?.Tickables.Tick();

    protected override void OnDestroy() => Container?.Dispose();

    internal static void ResetStatics()
    {
        ProjectContext.ResetInstance();
        SceneContext.ResetRunning();
    }
}

/// <summary>
/// The context of the whole run. It is the first one that wakes (for instance placed in the first scene with the
/// project installer), or made on first use from the template registered at <see cref="TemplatePath"/>, or an empty
/// one. Its object is kept across scene loads, and so are the objects its container makes, which sit below it.
/// </summary>
public sealed class ProjectContext : ContainerContext
{
    public const string TemplatePath = "ProjectContext";

    private static ProjectContext? _instance;

    /// <summary>The running project context, found or made (and started) on first use.</summary>
    public static ProjectContext Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            ProjectContext? found = EngineObject.FindFirstObjectByType<ProjectContext>();
            if (found is null)
            {
                Template? template = Resources.LoadTemplate(TemplatePath);
                found = template is not null
                    ? EngineObject.Instantiate(template).GetComponentInChildren<ProjectContext>(includeInactive: true)
                    : null;
                found ??= new GameObject(nameof(ProjectContext)).AddComponent<ProjectContext>();
            }
            found.Claim();
            return found;
        }
    }

    public static bool HasInstance => _instance.IsAlive();

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Log.Warning($"A second {nameof(ProjectContext)} on '{Name}' was removed");
            Destroy(GameObject);
            return;
        }
        Claim();
    }

    private void Claim()
    {
        _instance = this;
        DontDestroyOnLoad(GameObject);
        Run();
    }

    protected override DiContainer? ParentContainer() => null;

    protected override void Configure(DiContainer container)
    {
        container.DefaultParent = Transform;
        container.BindInstance(this);
    }

    protected override void InjectOwnObjects(DiContainer container) => container.InjectGameObject(GameObject);

    protected override void OnApplicationQuit() => Container?.Dispose();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance == this) _instance = null;
    }

    internal static void ResetInstance() => _instance = null;
}

/// <summary>
/// The context of one scene: its container's parent is the project's; it injects the objects of its scene when it
/// wakes, and its objects are disposed when the scene goes.
/// </summary>
public sealed class SceneContext : ContainerContext
{
    private static readonly List<SceneContext> _running = [];
    private Scene? _scene;

    /// <summary>The running context of a scene, if it has one.</summary>
    public static SceneContext? For(Scene? scene)
    {
        if (scene is null) return null;
        foreach (SceneContext c in _running)
            if (c._scene == scene && c.IsAlive()) return c;
        return null;
    }

    /// <summary>The container an object of a scene is injected from: its scene's, else the project's.</summary>
    public static DiContainer ContainerFor(GameObject gameObject) =>
        For(gameObject.Scene)?.Container ?? ProjectContext.Instance.Container!;

    public Scene? Scene => _scene;

    protected override void Awake()
    {
        _scene = GameObject.Scene;
        _running.Add(this);
        base.Awake();
    }

    protected override DiContainer? ParentContainer() => ProjectContext.Instance.Container;

    protected override void Configure(DiContainer container)
    {
        container.Scene = _scene;
        container.BindInstance(this);
    }

    protected override void InjectOwnObjects(DiContainer container)
    {
        if (_scene is null) return;
        foreach (GameObject root in _scene.GetRootGameObjects()) container.InjectGameObject(root);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _running.Remove(this);
    }

    internal static void ResetRunning() => _running.Clear();
}
