/*
 * Covers a singleton that finds its component, copies an inactive one or creates a new object, and
 * then keeps the result across scene loads. CountingManager records the base's hooks in static
 * counters, which the tests compare with what is alive and with what Instance returns. Two further
 * classes derive from the base in ways it refuses, and AsksOnAwake reads the getter while a scene
 * is still waking. The counters outlive a test, so the constructor resets them before each one.
 */
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Singletons;

/// <summary>
/// Each hook just counts or records its call, so a test can tell a first initialization from a
/// duplicate that was handed over.
/// </summary>
public sealed class CountingManager : PersistentSingleton<CountingManager>
{
    public static int Initialized, QuitHandled, DestroyHandled;
    public static readonly List<CountingManager> HandedOver = [];

    /// <summary>
    /// Must run before a test touches the manager, since static values would otherwise carry over
    /// from the test before.
    /// </summary>
    public static void ResetCounts()
    {
        Initialized = QuitHandled = DestroyHandled = 0;
        HandedOver.Clear();
    }

    protected override void Initialize() => Initialized++;

    /// <summary>
    /// Called on the registered instance with the newcomer as argument, so the list holds the
    /// duplicates and not the survivor.
    /// </summary>
    protected override void Reinitialize(CountingManager another) => HandedOver.Add(another);

    protected override void ApplicationQuitHandler() => QuitHandled++;

    protected override void OnDestroyHandler() => DestroyHandled++;
}

/// <summary>Closes the base over another class: the creation hook refuses it.</summary>
public sealed class ImpostorManager : PersistentSingleton<CountingManager>
{
}

public sealed class DirectManager : PersistentSingletonBase
{
}

/// <summary>Asks for the manager while its own scene is still waking.</summary>
public sealed class AsksOnAwake : Component
{
    public static CountingManager? Got;
    /// <summary>
    /// Starts at -1 so that "never asked" differs from "asked before any initialization", which
    /// would give 0.
    /// </summary>
    public static int InitializedWhenGot = -1;

    protected override void Awake()
    {
        Got = CountingManager.Instance;
        InitializedWhenGot = CountingManager.Initialized;
    }
}

public sealed class PersistentSingletonTests : HostedTest
{
    private const string CreatedName = "(singleton) CountingManager";

    public PersistentSingletonTests()
    {
        CountingManager.ResetCounts();
        AsksOnAwake.Got = null;
        AsksOnAwake.InitializedWhenGot = -1;
        SceneManager.Register("One", () => { });
        SceneManager.Register("Two", () => { });
    }

    /// <summary>
    /// Waits until the load has finished, so assertions after it see the new scene; a load that
    /// does not end within the limit fails here.
    /// </summary>
    private void LoadScene(string name)
    {
        SceneLoadOperation op = Host.LoadScene(name);
        Assert.True(Host.RunUntil(() => op.IsDone, 5));
    }

    [Fact]
    public void First_use_creates_a_named_object_that_survives_scene_loads()
    {
        LoadScene("One");

        CountingManager first = CountingManager.Instance;
        Assert.Equal(CreatedName, first.GameObject.Name);
        Assert.True(first.GameObject.IsKept);
        Assert.Equal(1, CountingManager.Initialized);

        LoadScene("Two");
        LoadScene("One");

        Assert.True(first.IsAlive());
        Assert.Same(first, CountingManager.Instance);
        Assert.Equal(1, CountObjects(CreatedName));
        Assert.Equal(1, CountingManager.Initialized);
    }

    [Fact]
    public void An_active_component_in_the_scene_is_found_rather_than_created()
    {
        var go = new GameObject("Manager");
        CountingManager placed = go.AddComponent<CountingManager>();

        // An added component registers and is kept under its own object's name, so no object with
        // the created name may exist.
        Assert.Same(placed, CountingManager.Instance);
        Assert.Equal(0, CountObjects(CreatedName));
        Assert.True(go.IsKept);
        Assert.Equal(1, CountingManager.Initialized);
    }

    [Fact]
    public void An_inactive_object_is_copied_and_the_copy_registers()
    {
        var source = new GameObject("Template");
        // Switched off before the component is added, so the manager does not wake and register
        // itself here.
        source.SetActive(false);
        CountingManager original = source.AddComponent<CountingManager>();

        // With nothing active to find, the getter clones the template and wakes the clone. The
        // source stays inactive and unkept, and the single initialization belongs to the clone.
        CountingManager got = CountingManager.Instance;

        Assert.NotSame(original, got);
        Assert.Equal("Template (Clone)", got.GameObject.Name);
        Assert.True(got.GameObject.ActiveInHierarchy);
        Assert.True(got.GameObject.IsKept);
        Assert.False(source.IsKept);
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Equal(0, CountObjects(CreatedName));

        // Woken later, the source is only a duplicate.
        source.SetActive(true);
        Host.Step();
        Assert.False(source.IsAlive());
        Assert.Same(got, CountingManager.Instance);
        Assert.Equal([original], CountingManager.HandedOver);
    }

    [Fact]
    public void A_second_component_is_handed_over_and_its_object_destroyed()
    {
        CountingManager first = new GameObject("First").AddComponent<CountingManager>();
        var secondObject = new GameObject("Second");
        CountingManager second = secondObject.AddComponent<CountingManager>();
        Host.Step();

        Assert.Equal([second], CountingManager.HandedOver);
        Assert.False(secondObject.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Equal(1, CountingManager.Initialized);
        // This one call comes from the duplicate. The base must tell it apart from the end of the
        // registered instance, after which the getter creates nothing more.
        Assert.Equal(1, CountingManager.DestroyHandled);
        // The duplicate's end does not stop the getter.
        Assert.Same(first, CountingManager.Instance);
    }

    /// <summary>
    /// Here the duplicate shares the registered component's object or sits on its parent.
    /// Destroying that whole object, as is done for a separate one, would take the registered
    /// instance along, so just the duplicate component may go.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duplicate_never_takes_the_registered_instance_down(bool onParent)
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        CountingManager registered = child.AddComponent<CountingManager>();

        CountingManager duplicate = (onParent ? parent : child).AddComponent<CountingManager>();
        Host.Step();

        Assert.True(registered.IsAlive());
        Assert.True(child.IsAlive() && parent.IsAlive());
        Assert.False(duplicate.IsAlive());
        Assert.Same(registered, CountingManager.Instance);
        Assert.Equal(1, CountingManager.Initialized);
    }

    [Fact]
    public void A_component_found_before_it_woke_is_kept_when_it_wakes()
    {
        // The order matters: the asker is added first and wakes first, when Manager exists but has
        // not woken. The getter finds and initializes it then; when its own hook runs later it
        // must recognize itself, and neither initialize twice nor hand itself over as a duplicate.
        SceneManager.Register("Build", () =>
        {
            new GameObject("Asker").AddComponent<AsksOnAwake>();
            new GameObject("Manager").AddComponent<CountingManager>();
        });

        LoadScene("Build");

        CountingManager? got = AsksOnAwake.Got;
        Assert.NotNull(got);
        Assert.Equal("Manager", got.GameObject.Name);
        Assert.Equal(1, AsksOnAwake.InitializedWhenGot); // handed out ready, before its own creation hook
        Assert.True(got.IsAlive());
        Assert.True(got.GameObject.IsKept);
        Assert.Same(got, CountingManager.Instance);
        Assert.Empty(CountingManager.HandedOver);
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Equal(0, CountObjects(CreatedName));
    }

    [Fact]
    public void Created_while_a_scene_builds_it_is_ready_at_once_and_kept()
    {
        CountingManager? got = null;
        int initializedWhenGot = -1;
        // The getter runs inside the build callback, before the scene is finished. The instance
        // must be initialized on return and must not be lost with this scene when "One" is loaded.
        SceneManager.Register("Build", () =>
        {
            got = CountingManager.Instance;
            initializedWhenGot = CountingManager.Initialized;
        });

        LoadScene("Build");
        LoadScene("One");

        Assert.Equal(1, initializedWhenGot);
        Assert.True(got.IsAlive());
        Assert.Same(got, CountingManager.Instance);
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Equal(1, CountObjects(CreatedName));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("quit")]
    public void After_destruction_or_quit_the_getter_creates_nothing(string ending)
    {
        CountingManager first = CountingManager.Instance;
        if (ending == "quit") Application.NotifyQuitting();
        EngineObject.Destroy(first.GameObject);
        Host.Step();

        Assert.False(first.IsAlive());
        // The getter hands back the same destroyed reference instead of null or a replacement, so
        // callers during shutdown must check IsAlive themselves.
        Assert.Same(first, CountingManager.Instance);
        Assert.Equal(0, CountObjects(CreatedName));
        // The quit hook runs in the quit case alone, while the destroy hook runs once in both.
        Assert.Equal(ending == "quit" ? 1 : 0, CountingManager.QuitHandled);
        Assert.Equal(1, CountingManager.DestroyHandled);
    }

    [Fact]
    public void Concurrent_first_calls_make_one_instance()
    {
        const int threads = 8;
        var results = new CountingManager[threads];
        // The barrier holds all eight threads until the last has arrived, so their first reads of
        // the getter really compete. Each thread writes to its own slot, so the results need no
        // lock.
        using var start = new Barrier(threads);
        Thread[] workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = CountingManager.Instance;
        })).ToArray();
        foreach (Thread worker in workers) worker.Start();
        // The time limit turns a deadlock in the getter into a failed assertion instead of an
        // endless wait.
        foreach (Thread worker in workers) Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(1, CountObjects(CreatedName));
        Assert.Equal(1, CountingManager.Initialized);
    }

    [Fact]
    public void Deriving_from_the_non_generic_base_throws()
    {
        Exception? error = Record.Exception(() => new GameObject("Direct").AddComponent<DirectManager>());

        // Reflection wraps an exception thrown by a constructor or hook, so the inner one is taken
        // if there is a wrapper; the type check below is exact and would reject it.
        if (error is TargetInvocationException { InnerException: { } inner }) error = inner;
        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal("Can not extend 'PersistentSingletonBase'. Use 'PersistentSingletonBase<T>' as base class.", error.Message);
    }

    [Fact]
    public void A_component_of_another_class_than_its_T_is_refused_and_not_registered()
    {
        // Unlike the direct subclass, this refusal reaches the log and not the caller. The getter
        // then creates its own object, which shows that the impostor was not registered.
        new GameObject("Impostor").AddComponent<ImpostorManager>();

        Assert.Equal(["InvalidOperationException: Invalid inheritance: ImpostorManager"], TakeErrors());
        CountingManager got = CountingManager.Instance;
        Assert.Equal(CreatedName, got.GameObject.Name);
        Assert.Equal(1, CountingManager.Initialized);
    }
}
