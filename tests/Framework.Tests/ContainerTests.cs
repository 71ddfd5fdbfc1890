/*
 * Tests the dependency container and the project and scene contexts built on it. Small sample
 * classes write their construction, injection, start and disposal into the static Made.Log, and
 * the tests compare that list with the expected order. Some tests use a bare DiContainer; others
 * load scenes through FrameworkTest, where a context runs its installers and then starts, ticks
 * and disposes the bound objects. The log is shared by the sample classes, so the test constructor
 * empties it first.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public static class Made
{
    public static readonly List<string> Log = [];
}

public interface IHandler
{
    string Name { get; }
}

public sealed class Engine2 : IHandler
{
    public string Name => "engine";
}

public sealed class Button : IHandler, IInitializable, IDisposable
{
    public string Name => "button";
    public void Initialize() => Made.Log.Add("button init");
    public void Dispose() => Made.Log.Add("button dispose");
}

public sealed class Models
{
    public Models() => Made.Log.Add("models");
}

/// <summary>
/// Base class with an inject method of its own, used to show that inherited inject methods run
/// before those of the derived class.
/// </summary>
public class Services
{
    public Models? FromBase;

    public Services() => Made.Log.Add("services");

    /// <summary>
    /// Runs after the constructor. Asking for Models here is what creates it, so "services" is
    /// logged before "models".
    /// </summary>
    [Inject]
    public void ConstructBase(Models models)
    {
        FromBase = models;
        Made.Log.Add("services construct base");
    }
}

public sealed class GameServices : Services
{
    public Models? Models;
    public int Count;

    /// <summary>
    /// Optional parameters fall back to their defaults when nothing is bound: Services has no
    /// binding of its own in these tests, and count stays 7.
    /// </summary>
    [Inject]
    public void Construct(Models models, Services? parentless = null, int count = 7)
    {
        Models = models;
        Count = count;
        Made.Log.Add("game services construct");
    }
}

/// <summary>Declared first and non-lazy, so its dependencies, declared later, have to be made before it.</summary>
public sealed class Controller(GameServices services, List<IHandler> handlers)
{
    /// <summary>
    /// The initializer runs while the controller is being constructed, so Init sees the services
    /// exactly as the container handed them over.
    /// </summary>
    public GameServices Services { get; } = Init(services);
    public List<IHandler> Handlers { get; } = handlers;

    private static GameServices Init(GameServices s)
    {
        // Models is set by the inject method, not by the constructor; a null would mean the
        // dependency was passed on before its injection had finished.
        Made.Log.Add(s.Models is null ? "controller (dependency not injected)" : "controller");
        return s;
    }
}

public sealed class Panel(Models models, string label, Transform parent)
{
    public Models Models { get; } = models;
    public string Label { get; } = label;
    public Transform Parent { get; } = parent;
}

public sealed class Loop1 : ITickable, IInitializable, IDisposable
{
    public int Ticks;
    public void Tick() => Ticks++;
    public void Initialize() => Made.Log.Add("loop1 init");
    public void Dispose() => Made.Log.Add("loop1 dispose");
}

public sealed class Loop2 : ITickable, IInitializable, IDisposable
{
    public int Ticks;
    public void Tick() => Ticks++;
    public void Initialize() => Made.Log.Add("loop2 init");
    public void Dispose() => Made.Log.Add("loop2 dispose");
}

public sealed class Cycle1(Cycle2 other)
{
    public Cycle2 Other { get; } = other;
}

public sealed class Cycle2(Cycle1 other)
{
    public Cycle1 Other { get; } = other;
}

/// <summary>A component made by the container; notes whether it was injected before it woke.</summary>
public sealed class Manager : Component
{
    [Inject] public Models? Models { get; set; }
    public bool InjectedBeforeAwake;

    /// <summary>
    /// Awake runs once, so the flag keeps the state of that moment and a later injection cannot
    /// turn it true.
    /// </summary>
    protected override void Awake() => InjectedBeforeAwake = Models is not null;
}

public sealed class SceneUser : Component
{
    [Inject] public Models? Models { get; set; }
    [Inject] public Loop1? Loop { get; set; }
}

public sealed class TestInstaller : ComponentInstaller
{
    /// <summary>
    /// Lets a test supply its bindings as a lambda. While it is null, the installer binds nothing.
    /// </summary>
    public Action<DiContainer>? Install;
    public override void InstallBindings() => Install?.Invoke(Container);
}

public sealed class ButtonInstaller : AssetInstaller
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<Button>().AsSingle();
}

public sealed class ContainerTests : FrameworkTest
{
    public ContainerTests() => Made.Log.Clear();

    [Fact]
    public void Non_lazy_objects_are_made_in_binding_order_each_after_what_it_depends_on()
    {
        var c = new DiContainer();
        // Bound before the things it needs, so the container has to follow the dependencies and
        // not the order of the declarations.
        c.Bind<Controller>().AsSingle().NonLazy();
        c.Bind<GameServices>().AsSingle().NonLazy();
        c.Bind<Models>().AsSingle();
        c.Bind<IHandler>().To<Engine2>().AsSingle();
        c.BindInterfacesAndSelfTo<Button>().AsSingle();

        c.Start();

        // The controller pulls in the services, whose injection makes the models. The second
        // non-lazy binding finds its object already made and logs nothing. Button is initialized
        // last, once the non-lazy objects exist, although its own binding is lazy.
        Assert.Equal(["services", "models", "services construct base", "game services construct", "controller", "button init"], Made.Log);
        var controller = c.Resolve<Controller>();
        Assert.Same(c.Resolve<GameServices>(), controller.Services);
        Assert.Same(c.Resolve<Models>(), controller.Services.FromBase);
        Assert.Equal(7, controller.Services.Count);
        Assert.Equal(["engine", "button"], controller.Handlers.Select(h => h.Name));
    }

    [Fact]
    public void A_lazy_binding_waits_for_its_first_use_and_a_single_one_is_made_once()
    {
        var c = new DiContainer();
        c.Bind<Models>().AsSingle();
        c.Bind<Services>().AsTransient();
        c.Start();
        Assert.Empty(Made.Log);

        // The two Services made below each ask for Models too, yet "models" is logged once because
        // they share the single object.
        Assert.Same(c.Resolve<Models>(), c.Resolve<Models>());
        Assert.NotSame(c.Resolve<Services>(), c.Resolve<Services>());
        Assert.Equal(1, Made.Log.Count(l => l == "models"));
    }

    [Fact]
    public void Binding_to_every_interface_reaches_one_object_by_each_of_them()
    {
        var c = new DiContainer();
        c.BindInterfacesTo<Button>().AsSingle();
        c.BindInterfacesAndSelfTo<Loop1>().AsSingle();

        var handler = c.Resolve<IHandler>();
        Assert.Contains(c.ResolveAll<IInitializable>(), i => ReferenceEquals(i, handler));
        Assert.Contains(c.ResolveAll<IDisposable>(), d => ReferenceEquals(d, handler));
        // BindInterfacesTo leaves the concrete type unbound, unlike BindInterfacesAndSelfTo, which
        // is why Loop1 can be resolved by its own type.
        Assert.False(c.HasBinding<Button>());
        Assert.Same(c.Resolve<Loop1>(), c.Resolve<ITickable>());
        Assert.Equal(2, c.ResolveAll<IInitializable>().Distinct().Count());
        // Button and Loop1 both provide IDisposable, so a request for one object is ambiguous and
        // throws; ResolveAll is the way to get both.
        Assert.Throws<InjectionException>(() => c.Resolve<IDisposable>());
    }

    [Fact]
    public void A_list_holds_every_binding_of_its_interface_at_the_moment_of_creation()
    {
        var project = new DiContainer();
        project.Bind<IHandler>().To<Engine2>().AsSingle();
        var scene = new DiContainer(project);
        scene.Bind<GameServices>().AsSingle();
        scene.Bind<Models>().AsSingle();
        scene.BindInterfacesTo<Button>().AsSingle();

        // Controller has no binding. Instantiate builds a new one at each call and fills its
        // parameters from the scene container and its parent.
        var before = scene.Instantiate<Controller>();
        var late = new Engine2();
        scene.Bind<IHandler>().FromInstance(late);
        var after = scene.Instantiate<Controller>();

        // Checked after the third handler was bound, so it also shows that the earlier list did
        // not grow. The container's own bindings come before those of its parent.
        Assert.Equal(["button", "engine"], before.Handlers.Select(h => h.Name));
        Assert.Equal(3, after.Handlers.Count);
        Assert.Contains(late, after.Handlers);
        Assert.NotSame(before, after);
    }

    [Fact]
    public void The_instantiator_takes_extra_arguments_by_type_before_the_bound_ones()
    {
        var c = new DiContainer();
        c.Bind<Models>().AsSingle();
        var anchor = new GameObject("Anchor").Transform;
        IInstantiator instantiator = c.Resolve<IInstantiator>();

        // Passed in the reverse of their constructor order: the arguments are matched by type, and
        // Models, which was not passed, comes from the container.
        var panel = instantiator.Instantiate<Panel>(anchor, "profile");

        Assert.Same(c.Resolve<Models>(), panel.Models);
        Assert.Equal("profile", panel.Label);
        Assert.Same(anchor, panel.Parent);
        // With no string passed or bound, label cannot be filled, and the error names the
        // parameter.
        var missing = Assert.Throws<InjectionException>(() => instantiator.Instantiate<Panel>(anchor));
        Assert.Contains("label", missing.Message);
    }

    [Fact]
    public void A_circular_dependency_is_reported_instead_of_recursing()
    {
        var c = new DiContainer();
        c.Bind<Cycle1>().AsSingle();
        c.Bind<Cycle2>().AsSingle();

        // Each constructor needs the other object finished first, so no order of creation can
        // work; the container has to notice this before the stack overflows.
        var error = Assert.Throws<InjectionException>(() => c.Resolve<Cycle1>());
        Assert.Contains("Circular", error.Message);
    }

    [Fact]
    public void Project_objects_are_made_once_injected_before_they_wake_and_stay_across_scene_loads()
    {
        var template = Resources.RegisterTemplate("Prefabs/Loading", () => new GameObject("Loading", typeof(Manager)));
        Manager? fromTemplate = null, fromNewObject = null;
        LoadScene("MainScene", () =>
        {
            var go = new GameObject("Project");
            // The installer gets its bindings after the context component was added, so the test
            // needs installers to run later than this call.
            go.AddComponent<ProjectContext>();
            go.AddComponent<TestInstaller>().Install = c =>
            {
                c.Bind<Manager>().FromNewComponentOnNewGameObject().AsSingle().NonLazy();
                c.Bind<Models>().AsSingle();
                // Bound under Component so that it does not clash with the Manager binding above;
                // the two contracts give two separate objects.
                c.Bind<Component>().To<Manager>().FromComponentInNewPrefab(template).AsSingle().NonLazy();
            };
        });
        DiContainer project = ProjectContext.Instance.Container!;
        fromNewObject = project.Resolve<Manager>();
        fromTemplate = (Manager)project.Resolve<Component>();

        // Garage comes twice to cover going back to a scene already visited. LoadScene registers a
        // name once, so the second visit reuses the first registration.
        foreach (string scene in new[] { "Garage", "desert", "Garage" }) LoadScene(scene, () => new GameObject("Scenery"));

        Assert.True(fromNewObject.IsAlive() && fromTemplate.IsAlive());
        Assert.True(fromNewObject.InjectedBeforeAwake);
        Assert.True(fromTemplate.InjectedBeforeAwake);
        Assert.Equal("Manager", fromNewObject.Name);
        Assert.Equal("Loading (Clone)", fromTemplate.Name);
        Assert.True(fromNewObject.GameObject.IsKept);
        // One from the new object and one from the prefab: the three loads neither destroyed nor
        // repeated them.
        Assert.Equal(2, EngineObject.FindObjectsByType<Manager>().Count);
        Assert.Single(EngineObject.FindObjectsByType<ProjectContext>());
        Assert.Same(fromNewObject, ProjectContext.Instance.Container!.Resolve<Manager>());
    }

    [Fact]
    public void A_scene_context_initialises_ticks_while_its_scene_lives_and_disposes_with_it()
    {
        Loop1? loop1 = null;
        Loop2? loop2 = null;
        SceneUser? user = null;
        // Bound in the project container, so the scene's user can get Models only through the
        // parent of the scene container.
        ProjectContext.Instance.Container!.Bind<Models>().AsSingle();
        LoadScene("desert", () =>
        {
            var go = new GameObject("SceneContext", typeof(SceneContext), typeof(TestInstaller));
            go.GetComponent<SceneContext>()!.AssetInstallers.Add(new ButtonInstaller());
            go.GetComponent<TestInstaller>()!.Install = c =>
            {
                // Loop2 is bound before Loop1 on purpose: the expected log follows binding order,
                // not names. The asset installer's Button comes after both.
                c.BindInterfacesAndSelfTo<Loop2>().AsSingle();
                c.BindInterfacesAndSelfTo<Loop1>().AsSingle();
            };
            user = new GameObject("User").AddComponent<SceneUser>();
        });
        DiContainer scene = SceneContext.For(SceneManager.ActiveScene)!.Container!;
        loop1 = scene.Resolve<Loop1>();
        loop2 = scene.Resolve<Loop2>();
        // Frames run while loading may already have ticked the loops, so the test counts from this
        // value and not from zero.
        int ticksAtLoad = loop1.Ticks;

        Host.Step(3);
        int ticksWhileLive = loop1.Ticks - ticksAtLoad;
        LoadScene("Garage", () => new GameObject("Scenery"));
        // Read once the scene is gone; three more frames must leave it unchanged, which shows that
        // ticking ended with the scene.
        int ticksAtUnload = loop1.Ticks;
        Host.Step(3);

        Assert.Equal(3, ticksWhileLive);
        Assert.Equal(loop1.Ticks, loop2.Ticks);
        Assert.Equal(ticksAtUnload, loop1.Ticks);
        // The scene's objects are injected (making the project's models) before the container starts.
        Assert.Equal(["models", "loop2 init", "loop1 init", "button init", "loop2 dispose", "loop1 dispose", "button dispose"], Made.Log);
        Assert.Same(ProjectContext.Instance.Container!.Resolve<Models>(), user!.Models);
        Assert.Same(loop1, user.Loop);
        // Garage was built without a SceneContext, so the lookup gives null and not the context of
        // the scene before it.
        Assert.Null(SceneContext.For(SceneManager.ActiveScene));
    }

    [Fact]
    public void The_project_context_disposes_its_objects_when_the_application_quits()
    {
        Resources.RegisterTemplate(ProjectContext.TemplatePath, () =>
        {
            var go = new GameObject("Project", typeof(ProjectContext), typeof(TestInstaller));
            go.GetComponent<TestInstaller>()!.Install = c =>
            {
                c.BindInterfacesTo<Loop1>().AsSingle();
                c.BindInterfacesTo<Button>().AsSingle();
            };
            return go;
        });
        // No scene is loaded and no frame is stepped here, so reading Instance has to build the
        // context from the template and start it.
        Assert.True(ProjectContext.Instance.IsRunning);

        Application.NotifyQuitting();

        Assert.Equal(["loop1 init", "button init", "loop1 dispose", "button dispose"], Made.Log);
    }

    [Fact]
    public void Tickables_added_at_run_time_tick_until_removed_even_from_inside_a_tick()
    {
        var c = new DiContainer();
        var first = new Loop1();
        var second = new Loop2();
        // Added before its target, so in the first pass it removes the target before that gets its
        // turn.
        var remover = new RemovingTickable(c.Tickables, first);
        c.Tickables.Add(remover);
        c.Tickables.Add(first);
        c.Tickables.Add(second);

        c.Tickables.Tick();
        c.Tickables.Tick();

        // The removal in mid-pass must not make the loop skip the next entry either: second ticks
        // in both passes. In the second pass the target is already gone, and removing it again
        // does no harm.
        Assert.Equal(0, first.Ticks);
        Assert.Equal(2, second.Ticks);
        Assert.Equal(2, c.Tickables.Count);
    }

    private sealed class RemovingTickable(TickableManager manager, ITickable target) : ITickable
    {
        public void Tick() => manager.Remove(target);
    }
}
