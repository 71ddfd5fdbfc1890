using System.Collections;

namespace Throttlevale.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    // Frames of 0.02 s: exactly one physics step per frame.
    public LifecycleTests() : base(0.02) { }

    /// <summary>
    /// Each row pairs a way of creating object A with the whole journal it must leave. Steps(n)
    /// spreads in the FixedUpdate, Update and LateUpdate entries of frame n. In the disabled row,
    /// enabling after frame 2 gives OnEnable@2 at once, but Start waits for frame 3.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        {
            "in a scene",
            ["A.Awake@1", "A.OnEnable@1", "SceneLoaded@1", "A.Start@1", .. Steps(1), .. Steps(2), .. Steps(3), "A.OnDisable@3", "A.OnDestroy@3"]
        },
        {
            "disabled in a scene",
            ["A.Awake@1", "SceneLoaded@1", "A.OnEnable@2", "A.Start@3", .. Steps(3), .. Steps(4), "A.OnDisable@4", "A.OnDestroy@4"]
        },
        {
            // Made in frame 1's Update: started before that frame's late step.
            "at run time",
            ["A.Awake@1", "A.OnEnable@1", "A.Start@1", "A.LateUpdate@1", .. Steps(2), .. Steps(3), "A.OnDisable@3", "A.OnDestroy@3"]
        },
        {
            "while inactive",
            ["A.Awake@1", "A.OnEnable@1", "A.Start@2", .. Steps(2), "A.OnDisable@2", "A.OnDestroy@4"]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Callbacks_come_in_order(string creation, string[] expected)
    {
        // Filled in by the scene factory or the spawner's hook while the host steps, so it stays
        // null until the first frame has run.
        GameObject? a = null;
        switch (creation)
        {
            case "in a scene":
                SceneManager.Register("Lifecycle", () => a = new GameObject("A", typeof(StepProbe)));
                SceneManager.SceneLoaded += (_, _) => Journal.Add("SceneLoaded");
                Host.LoadScene("Lifecycle");
                Host.Step(2);
                // Called after frame 2, so frame 3 still runs all its steps before OnDisable@3 and
                // OnDestroy@3. The second of the two frames that follow shows that nothing comes
                // later.
                EngineObject.Destroy(a);
                Host.Step(2);
                break;
            case "disabled in a scene":
                SceneManager.Register("Lifecycle", () =>
                {
                    a = new GameObject("A");
                    // Disabled inside the factory, so Awake runs with the load but OnEnable and
                    // Start are held back.
                    a.AddComponent<StepProbe>().Enabled = false;
                });
                SceneManager.SceneLoaded += (_, _) => Journal.Add("SceneLoaded");
                Host.LoadScene("Lifecycle");
                Host.Step(2);
                a!.GetComponent<StepProbe>()!.Enabled = true;
                Host.Step(1);
                EngineObject.Destroy(a);
                Host.Step(2);
                break;
            case "at run time":
                var spawner = new GameObject("Spawner").AddComponent<Hook>();
                // The hook fires every frame; the null check makes it create A only in frame 1. A
                // then misses that frame's Update but gets its LateUpdate.
                spawner.OnUpdate = () => a ??= new GameObject("A", typeof(StepProbe));
                Host.Step(2);
                EngineObject.Destroy(a);
                Host.Step(2);
                break;
            case "while inactive":
                a = new GameObject("A");
                // Must come before AddComponent: on an inactive object even Awake waits, here
                // until SetActive(true) after frame 1.
                a.SetActive(false);
                a.AddComponent<StepProbe>();
                Host.Step(1);
                a.SetActive(true);
                Host.Step(1);
                a.SetActive(false);
                Host.Step(1);
                EngineObject.Destroy(a);
                Host.Step(2);
                break;
        }
        // Compares the full list, so an extra or repeated callback fails as much as a missing one.
        Assert.Equal(expected, Journal.Events);
    }

    /// <summary>
    /// Rows give the moment of creation, the probe type and the time scale. The probe types differ
    /// in which steps they override, so Start must not depend on a particular step being there, or
    /// on there being one at all.
    /// </summary>
    public static TheoryData<string, Type, float> StartCases => new()
    {
        { "between frames", typeof(StepProbe), 1f },
        { "between frames", typeof(FixedProbe), 1f },
        { "between frames", typeof(Probe), 1f },
        { "between frames", typeof(StepProbe), 0f },
        { "FixedUpdate", typeof(StepProbe), 1f },
        { "FixedUpdate", typeof(UpdateProbe), 1f },
        { "Update", typeof(FixedProbe), 1f },
        { "Update", typeof(StepProbe), 0f },
        { "LateUpdate", typeof(StepProbe), 1f },
        { "LateUpdate", typeof(LateProbe), 1f },
        { "a Start", typeof(StepProbe), 1f },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Start_runs_once_before_the_first_step(string createdIn, Type probe, float timeScale)
    {
        Host.FrameSeconds = 1d / 60d; // frame 1 has no physics step, later ones mostly do
        Time.TimeScale = timeScale;
        GameObject? a = null;
        // The hooks call this every frame, and the null check keeps it to one object.
        void Create() => a ??= new GameObject("A", probe);
        var hook = new GameObject("Hook").AddComponent<Hook>();
        switch (createdIn)
        {
            case "between frames": Create(); break;
            case "FixedUpdate": hook.OnFixed = Create; break;
            case "Update": hook.OnUpdate = Create; break;
            case "LateUpdate": hook.OnLate = Create; break;
            // Create is assigned after AddComponent returns, which is in time because Start does
            // not run before the first Host.Step.
            case "a Start": new GameObject("Starter").AddComponent<CreatesInStart>().Create = Create; break;
        }
        Host.Step(10);
        Component component = a!.GetComponent(probe)!;
        // Two off-and-on rounds follow, first through the component's Enabled, then through the
        // object's SetActive. With the enable at creation that makes three OnEnable calls, while
        // Start must stay at one.
        component.Enabled = false;
        Host.Step(1);
        component.Enabled = true;
        a.SetActive(false);
        Host.Step(1);
        a.SetActive(true);
        Host.Step(5);

        List<string> events = Journal.Events;
        Assert.Equal(1, Journal.Count("A.Start"));
        Assert.Equal(3, Journal.Count("A.OnEnable"));
        int start = events.FindIndex(e => e.StartsWith("A.Start@", StringComparison.Ordinal));
        int enable = events.FindIndex(e => e.StartsWith("A.OnEnable@", StringComparison.Ordinal));
        // "Update@" also matches FixedUpdate@ and LateUpdate@, so this finds the earliest step of
        // whichever kind the probe has.
        int firstStep = events.FindIndex(e => e.Contains("Update@", StringComparison.Ordinal));
        Assert.True(start > enable, string.Join(", ", events));
        // A plain Probe has no steps, so its index is -1 and the comparison would fail. For the
        // other types that same -1 makes the test fail if no step ever ran.
        if (probe != typeof(Probe)) Assert.True(firstStep > start, string.Join(", ", events));
    }

    private sealed class CreatesInStart : Component
    {
        public Action? Create;
        protected override void Start() => Create?.Invoke();
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Throws in both frames; A must still get Update and LateUpdate in each of them.
        new GameObject("Bad").AddComponent<Hook>().OnUpdate = () => throw new InvalidOperationException("boom");
        new GameObject("A", typeof(StepProbe));
        Host.Step(2);

        Assert.Equal(2, Journal.Count("A.Update"));
        Assert.Equal(2, Journal.Count("A.LateUpdate"));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
        // The error was expected, and the base Dispose would otherwise report it as a failure.
        LogSink.Clear();
    }

    private sealed class AppListener : Component
    {
        protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Name} focus {hasFocus}");
        protected override void OnApplicationPause(bool paused) => Journal.Add($"{Name} pause {paused}");
        protected override void OnApplicationQuit() => Journal.Add($"{Name} quit");
    }

    [Fact]
    public void Focus_pause_and_quit_reach_enabled_components_on_active_objects()
    {
        new GameObject("On").AddComponent<AppListener>();
        new GameObject("Off").AddComponent<AppListener>().Enabled = false;
        new GameObject("Asleep").SetActive(false);
        // The second argument lets Find return an inactive object.
        GameObject.Find("Asleep", true)!.AddComponent<AppListener>();

        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        // Repeats the state already set, and the expected list holds a single pause entry, so only
        // a change is passed on.
        Application.NotifyPause(true);
        // Disposing the host is what sends the quit callback.
        Host.Dispose();

        Assert.Equal(["On focus False@0", "On pause True@0", "On quit@0"], Journal.Events);
    }

    /// <summary>
    /// Builds Root &gt; Child &gt; Hidden with Hidden inactive. StepProbe derives from Probe, so a
    /// search for Probe matches both Child and Hidden, and includeInactive decides whether the
    /// count is 1 or 2.
    /// </summary>
    [Fact]
    public void Component_queries_follow_the_hierarchy()
    {
        var root = new GameObject("Root", typeof(Marker));
        var child = new GameObject("Child", typeof(Probe));
        var hidden = new GameObject("Hidden", typeof(StepProbe));
        child.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(child.Transform);
        hidden.SetActive(false);

        Assert.Same(child.GetComponent<Probe>(), root.GetComponentInChildren<Probe>());
        Assert.Equal([child.GetComponent<Probe>()!], root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.Null(root.GetComponentInChildren<StepProbe>());
        Assert.NotNull(root.GetComponentInChildren<StepProbe>(includeInactive: true));
        Assert.Same(root.GetComponent<Marker>(), hidden.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(root.GetComponent<Marker>(), child.GetComponentInParent<Marker>());
        Assert.Same(child.Transform, root.Transform.Find("Child"));
        Assert.Same(hidden.Transform, root.Transform.Find("Child/Hidden"));
        // Find follows a path from direct children down, so a grandchild needs "Child/Hidden".
        // Unlike the component queries, it and Descendants return inactive objects without being
        // asked.
        Assert.Null(root.Transform.Find("Hidden"));
        Assert.True(hidden.Transform.IsChildOf(root.Transform));
        Assert.Equal(["Child", "Hidden"], root.Transform.Descendants().Select(t => t.GameObject.Name));
    }

    // Destruction

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var target = new GameObject("Target", typeof(StepProbe));
        var probe = target.GetComponent<StepProbe>()!;
        bool aliveAfterCall = false, findableAfterCall = false;
        var killer = new GameObject("Killer").AddComponent<Hook>();
        killer.OnUpdate = () =>
        {
            // Acts in frame 2 only, so frame 1 has already started the target and frame 3 can show
            // that it is gone.
            if (Time.FrameCount != 2) return;
            EngineObject.Destroy(target);
            // A second call in the same frame must not double the callbacks: the expected list has
            // one OnDisable and one OnDestroy.
            EngineObject.Destroy(target);
            // Sampled inside the callback, because by the time Host.Step returns the target is
            // already destroyed.
            aliveAfterCall = target.IsAlive() && probe.IsAlive();
            findableAfterCall = GameObject.Find("Target") == target;
        };
        Host.Step(3);

        Assert.True(aliveAfterCall);
        Assert.True(findableAfterCall);
        // The rest of frame 2 still runs; nothing after it.
        Assert.Equal([.. Steps(2, "Target"), "Target.OnDisable@2", "Target.OnDestroy@2"],
            Journal.Events.SkipWhile(e => e != "Target.FixedUpdate@2"));
        Assert.False(target.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(GameObject.Find("Target", includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<StepProbe>(includeInactive: true));
        Assert.DoesNotContain(target, EngineRuntime.AllObjects());
    }

    /// <summary>
    /// Survivors are listed from the top down, so the last one is the parent of the destroyed
    /// object.
    /// </summary>
    [Theory]
    [InlineData("Root", new string[0])]
    [InlineData("Child", new[] { "Root" })]
    [InlineData("Grandchild", new[] { "Root", "Child" })]
    public void Destroying_an_object_takes_its_children(string destroyed, string[] survivors)
    {
        var root = new GameObject("Root", typeof(Probe));
        var child = new GameObject("Child", typeof(Probe));
        var grandchild = new GameObject("Grandchild", typeof(Probe));
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        Host.Step(1);

        EngineObject.Destroy(GameObject.Find(destroyed));
        Host.Step(1);

        string[] all = ["Root", "Child", "Grandchild"];
        foreach (string name in all)
        {
            bool survives = survivors.Contains(name);
            Assert.Equal(survives, GameObject.Find(name) is not null);
            // A destroyed object gets each callback once, even when it goes as part of its
            // parent's subtree; a survivor gets neither.
            Assert.Equal(survives ? 0 : 1, Journal.Count(name + ".OnDisable"));
            Assert.Equal(survives ? 0 : 1, Journal.Count(name + ".OnDestroy"));
        }
        Assert.All(new[] { root, child, grandchild }, go => Assert.Equal(survivors.Contains(go.Name), go.IsAlive()));
        // The parent must also drop the destroyed child from its list. Destroying Root leaves no
        // survivor to check.
        if (survivors.Length > 0) Assert.Equal(0, GameObject.Find(survivors[^1])!.Transform.ChildCount);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var a = new GameObject("A", typeof(StepProbe), typeof(UpdateCounter));
        var probe = a.GetComponent<StepProbe>()!;
        Host.Step(1);
        EngineObject.Destroy(probe);
        // The component can still be found until the end of the next frame.
        Assert.Same(probe, a.GetComponent<StepProbe>());
        Host.Step(1);
        // A marker between frames: if it is still the last entry after two more frames, the probe
        // has gone silent.
        Journal.Add("destroyed");
        Host.Step(2);

        Assert.True(a.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(a.GetComponent<StepProbe>());
        Assert.Equal(["A.OnDisable@2", "A.OnDestroy@2", "destroyed@2"], Journal.Events.TakeLast(3));
        // The sibling component ran in all 1 + 1 + 2 frames.
        Assert.Equal(4, a.GetComponent<UpdateCounter>()!.Updates);
    }

    private sealed class UpdateCounter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Destroy_after_a_delay_waits_scaled_time()
    {
        Host.FrameSeconds = 0.05;
        Time.TimeScale = 0.5f; // 0.025 scaled seconds a frame
        var a = new GameObject("A");
        EngineObject.Destroy(a, 0.5f);
        // 19 frames make 0.475 scaled seconds, just short of 0.5, and 21 make 0.525. Skipping the
        // check at exactly 20 keeps rounding out of it. On unscaled time the object would be gone
        // after about 10 frames.
        Host.Step(19);
        Assert.True(a.IsAlive());
        Host.Step(2);
        Assert.False(a.IsAlive());
    }

    // Active hierarchy

    [Fact]
    public void Children_are_inactive_with_their_parent()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", typeof(StepProbe));
        var grandchild = new GameObject("G", typeof(StepProbe));
        var asleep = new GameObject("H");
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        asleep.Transform.SetParent(parent.Transform);
        // H is switched off by its own flag before it gets a component, so reactivating the parent
        // must not wake it and it never logs anything, not even Awake.
        asleep.SetActive(false);
        asleep.AddComponent<StepProbe>();
        Routine routine = grandchild.GetComponent<StepProbe>()!.StartRoutine(Forever());
        Host.Step(2);

        parent.SetActive(false);
        // The child's own flag stays on; only the state inherited from the parent changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.False(child.GetComponent<StepProbe>()!.IsActiveAndEnabled);
        // Sorted by name, so the order in which children are disabled is left open.
        Assert.Equal(["C.OnDisable@2", "G.OnDisable@2"], Journal.Events.Where(e => e.Contains("OnDisable")).Order());
        // Deactivation ends the routine for good; the last assertion checks that it does not
        // resume in frame 6.
        Assert.True(routine.IsDone);
        int before = Journal.Events.Count;
        Host.Step(3);
        Assert.Equal(before, Journal.Events.Count);

        parent.SetActive(true);
        Host.Step(1);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.False(asleep.ActiveInHierarchy);
        Assert.Contains("C.OnEnable@5", Journal.Events);
        Assert.Contains("G.OnEnable@5", Journal.Events);
        Assert.Contains("G.Update@6", Journal.Events);
        Assert.Equal(1, Journal.Count("G.Start"));
        Assert.DoesNotContain(Journal.Events, e => e.StartsWith("H.", StringComparison.Ordinal));
        Assert.DoesNotContain(Journal.Events, e => e.StartsWith("routine", StringComparison.Ordinal) && e.EndsWith("@6", StringComparison.Ordinal));
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            Journal.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates()
    {
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var a = new GameObject("A", typeof(Probe));
        Host.Step(1);

        a.Transform.SetParent(shelf.Transform);
        Assert.False(a.ActiveInHierarchy);
        a.Transform.SetParent(null);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(["A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.OnDisable@1", "A.OnEnable@1"], Journal.Events);
    }
}
