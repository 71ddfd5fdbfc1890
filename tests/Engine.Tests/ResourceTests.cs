/*
 * Checks how game objects and assets are made from registered sources: templates built by a
 * function, clones of live objects, text resources and asynchronous loads. Small private
 * components record what they see in Awake or hold references, so a test can compare a copy with
 * its source. Host.Step runs frames by hand, and the asynchronous tests depend on it, because
 * loads complete and destroyed objects go away only as frames pass. Resources are registered
 * within the tests that use them.
 */
using System.Numerics;

namespace Throttlevale.Engine.Tests;

public sealed class ResourceTests : EngineTest
{
    /// <summary>
    /// Notes in Awake what is already in place. Values missing there would mean that Awake ran
    /// before the whole template was built.
    /// </summary>
    private sealed class Wheel : Component
    {
        public float Radius;
        /// <summary>
        /// Starts at -1, so an Awake that never ran can be told from one that saw a radius of 0.
        /// </summary>
        public float RadiusAtAwake = -1f;
        public Transform? RearAtAwake;
        public Wheel? RearWheelAtAwake;
        public GameObject? RearFoundAtAwake;
        public int Awakes;

        protected override void Awake()
        {
            Awakes++;
            RadiusAtAwake = Radius;
            RearAtAwake = Transform.Parent?.Find("Rear");
            RearWheelAtAwake = RearAtAwake?.GetComponent<Wheel>();
            RearFoundAtAwake = GameObject.Find("Rear");
        }
    }

    /// <summary>
    /// Radius is set after AddComponent returns, and Rear is added after Front. An Awake run
    /// directly by AddComponent would record a radius of 0 and find no rear wheel, so the tests
    /// notice if waking isn't held back.
    /// </summary>
    private Template RegisterBike() => Resources.RegisterTemplate("Prefabs/Vehicles/Bike", () =>
    {
        var root = new GameObject("BikeRoot");
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
        var front = new GameObject("Front");
        front.Transform.SetParent(root.Transform, false);
        front.AddComponent<Wheel>().Radius = 0.3f;
        var rear = new GameObject("Rear");
        rear.Transform.SetParent(root.Transform, false);
        rear.AddComponent<Wheel>().Radius = 0.35f;
        return root;
    });

    [Fact]
    public void A_template_copy_wakes_once_it_is_built()
    {
        Template template = RegisterBike();
        Assert.Same(template, Resources.LoadTemplate("Prefabs/Vehicles/Bike"));
        Assert.Same(template, Resources.Load<Template>("Prefabs/Vehicles/Bike"));

        GameObject bike = EngineObject.Instantiate(template);
        GameObject second = EngineObject.Instantiate(template);

        // The name comes from the last part of the resource path, not from "BikeRoot", the name
        // given by the builder.
        Assert.Equal("Bike (Clone)", bike.Name);
        Wheel front = bike.Transform.Find("Front")!.GetComponent<Wheel>()!;
        Assert.Equal(1, front.Awakes);
        Assert.Equal(0.3f, front.RadiusAtAwake);
        // Front was built before Rear, yet its Awake must already have found Rear, its Wheel
        // component and its game object.
        Assert.Same(bike.Transform.Find("Rear"), front.RearAtAwake);
        Assert.NotNull(front.RearWheelAtAwake);
        Assert.Same(bike.Transform.Find("Rear")!.GameObject, front.RearFoundAtAwake);
        Assert.NotSame(front, second.Transform.Find("Front")!.GetComponent<Wheel>());
        Assert.Same(bike, GameObject.Find("Bike (Clone)"));
    }

    /// <summary>
    /// The three numbers are the expected world position. Without a pose the template's local
    /// position (0, 0, 5) applies; a given pose is in world space, with or without a parent.
    /// </summary>
    [Theory]
    [InlineData("plain", false, 0, 0, 5)]
    [InlineData("under a parent", true, 15, 0, 0)]    // local pose kept under the turned parent
    [InlineData("at a pose", false, 1, 2, 3)]
    [InlineData("at a pose under a parent", true, 1, 2, 3)]
    public void A_template_is_placed_where_asked(string how, bool parented, float x, float y, float z)
    {
        Template template = RegisterBike();
        Transform parent = new GameObject("Parent").Transform;
        // With this parent the local position (0, 0, 5) turns by 90 degrees about Y into (5, 0,
        // 0), and adding (10, 0, 0) gives the expected (15, 0, 0).
        parent.SetPositionAndRotation(new Vector3(10, 0, 0), Mathx.Euler(0, 90, 0));
        Quaternion pose = Mathx.Euler(0, 45, 0);

        GameObject bike = how switch
        {
            "plain" => EngineObject.Instantiate(template),
            "under a parent" => EngineObject.Instantiate(template, parent),
            "at a pose" => EngineObject.Instantiate(template, new Vector3(1, 2, 3), pose),
            _ => EngineObject.Instantiate(template, new Vector3(1, 2, 3), pose, parent),
        };

        Assert.Equal(parented ? parent : null, bike.Transform.Parent);
        Near(new Vector3(x, y, z), bike.Transform.Position);
        if (how.StartsWith("at a pose", StringComparison.Ordinal)) SameRotation(pose, bike.Transform.Rotation);
    }

    [Fact]
    public void A_template_built_inside_a_scene_wakes_with_the_scene()
    {
        Template template = RegisterBike();
        Wheel? front = null;
        SceneManager.Register("Garage", () =>
        {
            GameObject bike = EngineObject.Instantiate(template);
            front = bike.Transform.Find("Front")!.GetComponent<Wheel>();
            // Instantiate usually wakes the copy before it returns. Inside a scene's build
            // function waking has to wait, so the count is still 0 here and becomes 1 after
            // loading and one frame.
            Assert.Equal(0, front!.Awakes);
        });
        Host.LoadScene("Garage");
        Host.Step(1);
        Assert.Equal(1, front!.Awakes);
    }

    /// <summary>
    /// Holds references in the forms that cloning has to follow: single fields, a list and an
    /// array, pointing inside or outside the copied tree. Awake writes the object's name to the
    /// journal, which shows how often and under which name it woke.
    /// </summary>
    private sealed class Linker : Component
    {
        public Transform? Child;
        public Linker? Partner;
        public GameObject? Outside;
        public List<Transform> Items = [];
        public Component[] Array = [];

        protected override void Awake() => Journal.Add(Name + ".Awake");
    }

    [Fact]
    public void Cloning_a_live_object_points_its_references_at_the_copies()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Root") { Tag = "Player", Layer = 3 };
        // A moved and turned root makes sure that a copy left at the default position would be
        // noticed.
        root.Transform.SetPositionAndRotation(new Vector3(4, 0, 0), Mathx.Euler(0, 90, 0));
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rootLinker = root.AddComponent<Linker>();
        var childLinker = child.AddComponent<Linker>();
        rootLinker.Child = child.Transform;
        rootLinker.Partner = childLinker;
        rootLinker.Outside = outside;
        // One item lies inside the copied tree and one outside, so the list must be treated item
        // by item.
        rootLinker.Items = [child.Transform, outside.Transform];
        rootLinker.Array = [childLinker, rootLinker];
        // Root and child now refer to each other, so cloning has to cope with a cycle.
        childLinker.Partner = rootLinker;
        child.AddComponent<Marker>().Enabled = false;

        GameObject copy = EngineObject.Instantiate(root);

        Assert.Equal("Root (Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Near(root.Transform.Position, copy.Transform.Position);
        Transform copyChild = copy.Transform.Find("Child")!;
        Assert.NotSame(child.Transform, copyChild);
        var copyLinker = copy.GetComponent<Linker>()!;
        var copyChildLinker = copyChild.GetComponent<Linker>()!;
        // References into the copied tree must lead to the matching new objects; the one to
        // Outside keeps its target.
        Assert.Same(copyChild, copyLinker.Child);
        Assert.Same(copyChildLinker, copyLinker.Partner);
        Assert.Same(copyLinker, copyChildLinker.Partner);
        Assert.Same(outside, copyLinker.Outside);
        Assert.Equal([copyChild, outside.Transform], copyLinker.Items);
        Assert.Equal([copyChildLinker, copyLinker], copyLinker.Array);
        Assert.False(copyChild.GetComponent<Marker>()!.Enabled);
        Assert.Equal(1, Journal.Count("Root (Clone).Awake"));
        // Two, because the original child woke under this name as well. Only the root of a copy
        // gets " (Clone)" added.
        Assert.Equal(2, Journal.Count("Child.Awake"));

        // The original is untouched.
        Assert.Same(child.Transform, rootLinker.Child);
        Assert.Equal([child.Transform, outside.Transform], rootLinker.Items);
        Assert.Same(childLinker, rootLinker.Array[0]);

        // Instantiating a component copies its whole game object and returns the matching
        // component on the copy. The copy is placed under the same parent as the source.
        Linker componentCopy = EngineObject.Instantiate(childLinker);
        Assert.Equal("Child (Clone)", componentCopy.Name);
        Assert.Same(root.Transform, componentCopy.Transform.Parent);
        Assert.Same(rootLinker, componentCopy.Partner); // outside the copied part
    }

    /// <summary>
    /// Mixes lists and arrays of plain values with object-typed ones, where an item's type is known
    /// only at run time.
    /// </summary>
    private sealed class Scoreboard : Component
    {
        public List<int> Scores = [1, 2];
        public float[] Laps = [30f];
        public List<object> Mixed = [];
        public object[] Loose = [];
    }

    [Fact]
    public void A_copy_does_not_share_its_lists_with_the_original()
    {
        var original = new GameObject("Board");
        var board = original.AddComponent<Scoreboard>();
        board.Mixed = [board, 7];
        board.Loose = [board.Transform, "text"];

        var copy = EngineObject.Instantiate(original).GetComponent<Scoreboard>()!;
        // Changes the copy in place, by adding to the list and overwriting an array element. A
        // shared collection would show both changes in the original.
        copy.Scores.Add(3);
        copy.Laps[0] = 29f;

        Assert.Equal([1, 2], board.Scores);
        Assert.Equal([30f], board.Laps);
        // Even in object-typed collections a reference to the copied part is redirected, while the
        // 7 and the text come over unchanged.
        Assert.Equal([copy, 7], copy.Mixed);
        Assert.Equal([copy.Transform, "text"], copy.Loose);
        Assert.Equal([board, 7], board.Mixed);
    }

    [Fact]
    public void Text_resources_are_read_by_path_without_extension()
    {
        // Makes this test assembly a source of content, so that "Tests/Greeting" can be found.
        Resources.AddContentAssembly(typeof(ResourceTests).Assembly);

        TextAsset? text = Resources.LoadText("Tests/Greeting");

        Assert.NotNull(text);
        Assert.Equal("Greeting", text.Name);
        Assert.Equal("{ \"greeting\": \"Hello, rider\" }", text.Text.TrimEnd());
        // Both ways of loading return the same object, so the text is kept after the first load.
        Assert.Same(text, Resources.Load<TextAsset>("Tests/Greeting"));
        Assert.True(Resources.Exists("Tests/Greeting"));
        // A path with its extension isn't recognised. Like a missing resource, it gives null
        // instead of an exception.
        Assert.Null(Resources.LoadText("Tests/Greeting.json"));
        Assert.Null(Resources.LoadText("Tests/Missing"));
    }

    // Asynchronous assets

    private sealed class Tuning
    {
        public float Grip = 1.2f;
    }

    [Fact]
    public void LoadAsync_completes_on_a_later_frame()
    {
        Resources.RegisterAsset("Data/Tuning", () => new Tuning());
        Host.Step(1);
        AssetHandle<Tuning> handle = Assets.LoadAsync<Tuning>("Data/Tuning");
        AssetHandle<Tuning> missing = Assets.LoadAsync<Tuning>("Data/Nothing");
        var completions = new List<int>();
        // Added first on purpose: its exception must not stop the handler after it, and must end
        // up in the log as an error.
        handle.Completed += _ => throw new InvalidOperationException("handler failed");
        handle.Completed += h => completions.Add(Time.FrameCount);
        Assert.False(handle.IsDone);

        Host.Step(2);

        // Two frames are run, but the handler is called once, while FrameCount is 2.
        Assert.Equal([2], completions);
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        // The asynchronous load and the direct one share a single Tuning object.
        Assert.Same(Resources.Load<Tuning>("Data/Tuning"), handle.Result);
        Assert.Equal(1.2f, handle.Result!.Grip);
        Assert.Equal(AssetStatus.Failed, missing.Status);
        Assert.NotNull(missing.Error);
        int late = 0;
        // A handler added after completion is called at once, without another frame.
        handle.Completed += _ => late++;
        Assert.Equal(1, late);
        Assert.True(LogSink.Contains("handler failed", LogLevel.Error));
        LogSink.Clear();
    }

    [Fact]
    public void An_instance_loaded_asynchronously_is_destroyed_on_release()
    {
        RegisterBike();
        AssetHandle<GameObject> handle = Assets.InstantiateAsync("Prefabs/Vehicles/Bike");
        GameObject? completed = null;
        handle.Completed += h => completed = h.Result;
        Assert.False(handle.IsDone);
        Host.Step(1);

        Assert.NotNull(completed);
        Assert.Equal("Bike (Clone)", completed.Name);
        // The handle counts as one reference to the template for as long as it is held.
        Assert.Equal(1, Assets.ReferenceCount("Prefabs/Vehicles/Bike"));
        handle.Release();
        Assert.True(completed.IsAlive()); // destroyed at the end of the frame
        Host.Step(1);
        Assert.False(completed.IsAlive());
        Assert.False(handle.IsValid);
        Assert.Equal(0, Assets.ReferenceCount("Prefabs/Vehicles/Bike"));
        // A second release of the same handle must pass without an exception.
        handle.Release();
    }

    [Fact]
    public void An_instance_released_with_its_owner_goes_with_it()
    {
        RegisterBike();
        var owner = new GameObject("Owner");
        AssetHandle<GameObject> handle = Assets.InstantiateAsync("Prefabs/Vehicles/Bike");
        // Ties the handle to the owner's life. The test never calls Release; destroying the owner
        // has to do it.
        handle.ReleaseWith(owner);
        Host.Step(1);
        GameObject bike = handle.Result!;

        EngineObject.Destroy(owner);
        Host.Step(1);

        Assert.False(bike.IsAlive());
        Assert.False(handle.IsValid);
    }

    [Fact]
    public void A_handle_released_before_it_completes_leaves_nothing_behind()
    {
        RegisterBike();
        Resources.RegisterAsset("Data/Tuning", () => new Tuning());
        // This load finishes first and keeps its reference, so releasing the later handle to the
        // same asset must lower the count from 2 to 1, not to 0.
        AssetHandle<Tuning> kept = Assets.LoadAsync<Tuning>("Data/Tuning");
        Host.Step(1);
        var owner = new GameObject("Owner");
        AssetHandle<GameObject> instance = Assets.InstantiateAsync("Prefabs/Vehicles/Bike");
        AssetHandle<GameObject> owned = Assets.InstantiateAsync("Prefabs/Vehicles/Bike");
        AssetHandle<Tuning> data = Assets.LoadAsync<Tuning>("Data/Tuning");
        // One instance is released directly and the other through its owner, both while still
        // loading.
        owned.ReleaseWith(owner);
        int completions = 0;
        instance.Completed += _ => completions++;
        instance.Release();
        data.Release();
        // Destroyed immediately, so the owned handle is released before a frame could complete it.
        EngineObject.DestroyImmediate(owner);
        // Runs two frames so that a load that ignored its release would have time to create its
        // bike.
        Host.Step(2);

        Assert.Null(GameObject.Find("Bike (Clone)"));
        // Stronger than the search by name: no object of any kind may remain, the owner included.
        Assert.Empty(EngineRuntime.AllObjects());
        Assert.Equal(0, completions);
        Assert.Equal(0, Assets.ReferenceCount("Prefabs/Vehicles/Bike"));
        Assert.Equal(1, Assets.ReferenceCount("Data/Tuning")); // only the handle still held
        kept.Release();
        Assert.Equal(0, Assets.ReferenceCount("Data/Tuning"));
    }

    [Fact]
    public void A_load_that_throws_fails_its_handle()
    {
        Resources.RegisterTemplate("Prefabs/Broken", () => throw new InvalidOperationException("no wheels"));
        Resources.RegisterAsset<Tuning>("Data/Broken", () => throw new InvalidOperationException("no data"));
        AssetHandle<GameObject> instance = Assets.InstantiateAsync("Prefabs/Broken");
        AssetHandle<Tuning> data = Assets.LoadAsync<Tuning>("Data/Broken");
        Host.Step(1);

        // The builders' exceptions don't escape from Host.Step. They end in a Failed handle and an
        // error in the log, and a failed handle still counts as done.
        Assert.Equal(AssetStatus.Failed, instance.Status);
        Assert.Equal(AssetStatus.Failed, data.Status);
        Assert.True(instance.IsDone && data.IsDone);
        Assert.True(LogSink.Contains("no wheels", LogLevel.Error));
        Assert.True(LogSink.Contains("no data", LogLevel.Error));
        LogSink.Clear();
    }

    [Fact]
    public void An_instance_whose_parent_died_while_loading_fails()
    {
        RegisterBike();
        var parent = new GameObject("Parent");
        // With two frames of loading, the parent is destroyed in the first while the load is still
        // pending, and the instance falls due in the second.
        Assets.LoadFrames = 2;
        AssetHandle<GameObject> handle = Assets.InstantiateAsync("Prefabs/Vehicles/Bike", parent.Transform);
        EngineObject.Destroy(parent);
        Host.Step(1);
        Assert.False(handle.IsDone);
        Host.Step(1);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        // The failure must not leave a bike behind at the top level in place of one under the dead
        // parent.
        Assert.Null(GameObject.Find("Bike (Clone)"));
    }
}
