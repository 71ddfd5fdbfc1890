/*
 * Checks scene loading: which objects survive it, in what order its events arrive, and how it
 * copes with builders that take several frames or throw. Tests register a named builder with
 * SceneManager, request a load, and then step the host, since the load does its work inside
 * frames. Probe components write their life-cycle calls to the Journal with the frame number, and
 * SceneLoadOperation reports progress and completion. A scene must be registered before it is
 * loaded by name.
 */
using System.Collections;

namespace Throttlevale.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Registers the builders only; nothing is created until a load runs them. Scene One holds a
    /// kept active root with a child, a kept inactive root, and one object that is not kept.
    /// </summary>
    private void RegisterTwoScenes()
    {
        SceneManager.Register("One", () =>
        {
            var keeper = new GameObject("Keeper", typeof(Marker), typeof(Probe));
            var keeperChild = new GameObject("KeeperChild");
            keeperChild.Transform.SetParent(keeper.Transform);
            EngineObject.DontDestroyOnLoad(keeperChild); // keeps its root
            var hidden = new GameObject("Hidden", typeof(Marker)) { Tag = "Secret" };
            hidden.SetActive(false);
            EngineObject.DontDestroyOnLoad(hidden);
            // Shares the tag of Hidden, so a tag search after the second load would return this
            // object too if it had survived.
            new GameObject("Plain", typeof(Marker), typeof(Probe)) { Tag = "Secret" };
        });
        SceneManager.Register("Two", () => new GameObject("Newcomer", typeof(Marker)));
    }

    private void LoadOneThenTwo()
    {
        RegisterTwoScenes();
        Host.LoadScene("One");
        Host.Step(1);
        // Made outside a builder, so it belongs to the scene active at that moment and should go
        // when scene Two replaces it.
        new GameObject("MadeAtRunTime");
        SceneManager.LoadSceneAsync("Two");
        Host.Step(1);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_others_are_gone()
    {
        RegisterTwoScenes();
        Host.LoadScene("One");
        Host.Step(1);
        // The references are taken before the second load, because a destroyed object can no
        // longer be looked up and its state could not be checked.
        GameObject plain = GameObject.Find("Plain")!;
        var madeAtRunTime = new GameObject("MadeAtRunTime");
        SceneManager.LoadSceneAsync("Two");
        Host.Step(1);

        GameObject keeper = GameObject.Find("Keeper")!;
        Assert.NotNull(keeper);
        Assert.True(keeper.IsKept);
        // The child was the one passed to DontDestroyOnLoad, yet its root is marked as kept too,
        // and the child is still attached and lives in the kept scene.
        Assert.Same(SceneManager.KeptScene, keeper.Transform.Find("KeeperChild")!.GameObject.Scene);
        Assert.False(plain.IsAlive());
        Assert.False(madeAtRunTime.IsAlive());
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Equal(SceneManager.ActiveScene, GameObject.Find("Newcomer")!.Scene);
        Assert.Equal(["Newcomer"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(1, Journal.Count("Plain.OnDestroy"));
        Assert.Equal(0, Journal.Count("Keeper.OnDestroy"));
        // Being kept must be invisible to the object: it is neither destroyed nor briefly disabled
        // while the scenes change.
        Assert.Equal(0, Journal.Count("Keeper.OnDisable"));
    }

    /// <summary>
    /// The expected string lists the names found, joined by commas, and is empty when nothing
    /// matches. The order counts as well: kept objects come before those of the active scene.
    /// KeeperChild appears only in the name and tag searches because it carries no Marker.
    /// </summary>
    [Theory]
    [InlineData("name", "Keeper", false, "Keeper")]
    [InlineData("name", "KeeperChild", false, "KeeperChild")]
    [InlineData("name", "Hidden", false, "")]
    [InlineData("name", "Hidden", true, "Hidden")]
    [InlineData("name", "Plain", true, "")]
    [InlineData("tag", "Secret", false, "")]
    [InlineData("tag", "Secret", true, "Hidden")]
    [InlineData("tags", "Secret", true, "Hidden")]
    [InlineData("tags", GameObject.Untagged, false, "Keeper,KeeperChild,Newcomer")]
    [InlineData("type", "", false, "Keeper")]
    [InlineData("types", "", false, "Keeper,Newcomer")]
    [InlineData("types", "", true, "Keeper,Hidden,Newcomer")]
    public void Finds_see_kept_objects_and_inactive_ones_only_when_asked(string by, string key, bool includeInactive, string expected)
    {
        LoadOneThenTwo();

        IEnumerable<GameObject?> found = by switch
        {
            "name" => [GameObject.Find(key, includeInactive)],
            "tag" => [GameObject.FindWithTag(key, includeInactive)],
            "tags" => (GameObject?[])GameObject.FindGameObjectsWithTag(key, includeInactive),
            "type" => [EngineObject.FindFirstObjectByType<Marker>(includeInactive)?.GameObject],
            _ => EngineObject.FindObjectsByType<Marker>(includeInactive).Select(m => (GameObject?)m.GameObject),
        };
        // OfType drops the nulls that the single-object searches return for no match, which turns
        // a miss into an empty string.
        Assert.Equal(expected, string.Join(",", found.OfType<GameObject>().Select(g => g.Name)));
    }

    /// <summary>
    /// For a type search, a disabled component on an active object counts as inactive, just like
    /// one on an inactive object.
    /// </summary>
    [Fact]
    public void A_disabled_component_is_found_by_type_only_when_inactive_ones_are_asked_for()
    {
        new GameObject("A").AddComponent<Marker>().Enabled = false;
        Assert.Null(EngineObject.FindFirstObjectByType<Marker>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Marker>(includeInactive: true));
    }

    /// <summary>
    /// The whole load takes place in one frame: the old scene is torn down, the new objects wake
    /// and are enabled, the scene notice and then the completion notice arrive, and only after that
    /// do Start and Update run. Listeners can therefore still set up objects before their Start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scene_loaded_notice_comes_after_creation_and_before_start(bool secondScene)
    {
        SceneManager.Register("Before", () => new GameObject("Old", typeof(Probe)));
        SceneManager.Register("Target", () =>
        {
            new GameObject("A", typeof(Probe));
            new GameObject("B", typeof(UpdateProbe));
        });
        if (secondScene)
        {
            Host.LoadScene("Before");
            Host.Step(2);
            // Drops the entries from the first scene's own creation, so only its teardown remains
            // to be compared.
            Journal.Clear();
        }
        SceneManager.SceneLoaded += (scene, mode) => Journal.Add($"SceneLoaded {scene.Name} {mode}");
        SceneLoadOperation load = SceneManager.LoadSceneAsync("Target");
        load.Completed += op => Journal.Add($"Completed {op.Progress} {op.IsDone}");
        Host.Step(1);

        // Read after the step, so it is the frame in which the load ran: 1 without an earlier
        // scene, 3 with one.
        int f = Time.FrameCount;
        string[] expected =
        [
            .. secondScene ? new[] { $"Old.OnDisable@{f}", $"Old.OnDestroy@{f}" } : [],
            $"A.Awake@{f}", $"A.OnEnable@{f}", $"B.Awake@{f}", $"B.OnEnable@{f}",
            $"SceneLoaded Target Single@{f}", $"Completed 1 True@{f}",
            $"A.Start@{f}", $"B.Start@{f}", $"B.Update@{f}",
        ];
        Assert.Equal(expected, Journal.Events);
        Assert.True(SceneManager.ActiveScene.IsLoaded);
    }

    [Fact]
    public void A_scene_built_in_steps_finishes_over_several_frames()
    {
        SceneManager.Register("Stepped", BuildInSteps);
        SceneManager.SceneLoaded += (_, _) => Journal.Add("SceneLoaded");
        SceneLoadOperation load = Host.LoadScene("Stepped");
        int completions = 0;
        load.Completed += _ => completions++;
        var progress = new List<float> { load.Progress };
        // The frame limit keeps a load that never completes from hanging the test; the assertions
        // below then fail instead.
        while (!load.IsDone && Host.Frames < 20)
        {
            Assert.Equal(0, completions);
            Host.Step(1);
            progress.Add(load.Progress);
        }

        Assert.Equal(1, completions);
        Assert.True(load.IsDone);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(0f, progress[0]);
        // Pairs each reading with the next one and requires a strict rise, so a frame without
        // progress fails even if the load completes in the end.
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second > p.First, string.Join(", ", progress)));

        // Each step ran in its own frame; the objects woke together with the last one.
        int f = int.Parse(Journal.Events[0].Split('@')[1]);
        Assert.Equal(
        [
            $"step 1@{f}", $"step 2@{f + 1}", $"step 3@{f + 2}",
            $"S1.Awake@{f + 2}", $"S1.OnEnable@{f + 2}", $"S2.Awake@{f + 2}", $"S2.OnEnable@{f + 2}",
            $"SceneLoaded@{f + 2}", $"S1.Start@{f + 2}", $"S2.Start@{f + 2}",
        ], Journal.Events);
        // The load finishes in the frame of the last build step, with no extra frame afterwards.
        Assert.Equal(f + 2, Time.FrameCount);
    }

    /// <summary>
    /// Two yields split the build into three steps, one per frame. A null and a number both end a
    /// step. S1 exists from the first step but must not wake before the last.
    /// </summary>
    private static IEnumerator BuildInSteps()
    {
        Journal.Add("step 1");
        new GameObject("S1", typeof(Probe));
        yield return null;
        Journal.Add("step 2");
        new GameObject("S2", typeof(Probe));
        yield return 0.5f;
        Journal.Add("step 3");
    }

    /// <summary>
    /// An exception in a builder must not leave the load pending: the objects made before the throw
    /// still wake, and the operation is done.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_builder_is_logged_and_the_load_completes_with_what_was_built(bool inSteps)
    {
        if (inSteps) SceneManager.Register("Broken", BrokenSteps);
        else SceneManager.Register("Broken", () =>
        {
            new GameObject("Built", typeof(Probe));
            throw new InvalidOperationException("builder failed");
        });
        var bystander = new GameObject("Bystander", typeof(UpdateProbe));
        // Kept so that it survives the load. Its three updates in three frames show that the
        // builder's exception did not cut a frame short.
        EngineObject.DontDestroyOnLoad(bystander);
        SceneLoadOperation load = Host.LoadScene("Broken");
        Host.Step(3);

        Assert.True(load.IsDone);
        // A plain builder wakes its object in frame 1. In the stepped case waking waits until the
        // build has ended, here in frame 3.
        Assert.Contains("Built.Awake@" + (inSteps ? 3 : 1), Journal.Events);
        Assert.Equal(3, Journal.Count("Bystander.Update"));
        Assert.True(LogSink.Contains("builder failed", LogLevel.Error));
        LogSink.Clear();
    }

    [Fact]
    public void A_throwing_completion_handler_is_logged_and_the_frame_goes_on()
    {
        SceneManager.Register("Plain", () => new GameObject("A", typeof(UpdateProbe)));
        SceneLoadOperation load = Host.LoadScene("Plain");
        load.Completed += _ => throw new InvalidOperationException("handler failed");
        bool secondHandler = false;
        load.Completed += _ => secondHandler = true;
        Host.Step(1);

        Assert.True(load.IsDone);
        Assert.Equal(["A.Awake@1", "A.OnEnable@1", "A.Start@1", "A.Update@1"], Journal.Events);
        Assert.True(LogSink.Contains("handler failed", LogLevel.Error));
        LogSink.Clear();
        // A plain multicast call would stop at the first handler that throws, so this holds only
        // if each handler is called and guarded separately.
        Assert.True(secondHandler);
    }

    private static IEnumerator BrokenSteps()
    {
        new GameObject("Built", typeof(Probe));
        yield return null;
        throw new InvalidOperationException("builder failed");
    }

    /// <summary>
    /// The second request comes before the first load has had a frame. Neither may be dropped: both
    /// operations finish, in order, and the objects of the first scene are gone at the end.
    /// </summary>
    [Fact]
    public void A_load_requested_during_a_load_follows_it()
    {
        SceneManager.Register("One", () => new GameObject("First"));
        SceneManager.Register("Two", () => new GameObject("Second"));
        SceneLoadOperation first = Host.LoadScene("One");
        SceneLoadOperation second = SceneManager.LoadSceneAsync("Two");
        Host.RunUntil(() => second.IsDone, 1);

        Assert.True(first.IsDone);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("First"));
        Assert.NotNull(GameObject.Find("Second"));
    }
}
