/*
 * Checks scene changes made through SceneController and coroutines run by the executor. A load
 * updates the SceneModel at once, while the engine's active scene follows when the operation is
 * done, so the tests step the host in between. The executor tests count frames in shared arrays to
 * see which routines are still running.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>Scene switching through the scene model, and the executor's routines across scene loads.</summary>
public sealed class SceneAndExecutorTests : ShellTest
{
    public SceneAndExecutorTests()
    {
        Boot();
        // The scenes get empty builders, so they can be loaded by name and bring no objects of
        // their own.
        SceneManager.Register("Garage", () => { });
        SceneManager.Register("desert", () => { });
    }

    private static SceneModel Model => GameController.Instance.SceneModel;

    [Fact]
    public void Loading_records_the_scene_change_at_once_and_the_load_completes_later()
    {
        SceneController scenes = GameController.Instance.SceneController;
        Assert.Equal(("MainScene", "MainScene"), (Model.Last, Model.Current));

        scenes.LoadScene(Model, "Garage");
        // Last takes over the previous Current: MainScene and Garage here, then Garage and desert
        // after the next load.
        Assert.Equal(("MainScene", "Garage"), (Model.Last, Model.Current));
        Assert.False(Model.Operation!.IsDone);
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
        Assert.True(Host.RunUntil(() => Model.Operation.IsDone, 5d));
        Assert.Equal("Garage", SceneManager.ActiveScene.Name);

        scenes.LoadScene(Model, "desert");
        Assert.Equal(("Garage", "desert"), (Model.Last, Model.Current));
        Assert.True(Host.RunUntil(() => Model.Operation.IsDone, 5d));
        Assert.Equal("desert", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_scene_name_is_refused_with_an_error_and_changes_nothing(string? name)
    {
        // The boot itself goes on to the garage a few frames later, so the model is compared right after the call.
        var before = (Model.Last, Model.Current, Model.Operation);
        GameController.Instance.SceneController.LoadScene(Model, name!);

        // Null and the empty string are refused with the same message, and even the Operation of
        // the model stays the same.
        Assert.Equal(["Scene is null"], TakeErrors());
        Assert.Equal(before, (Model.Last, Model.Current, Model.Operation));
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Adds one each time it is resumed, which is once a frame. An array holds the count because an
    /// iterator can't take a ref parameter and the test must read it while the routine runs.
    /// </summary>
    private static IEnumerator Count(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    public enum Stop { All, ByHandle, ByRoutine }

    [Theory]
    [InlineData(Stop.All)]
    [InlineData(Stop.ByHandle)]
    [InlineData(Stop.ByRoutine)]
    public void Executor_routines_go_on_across_scene_loads_until_stopped(Stop stop)
    {
        IExecutor executor = GameController.Instance.Executor!;
        int[] stopped = [0], other = [0];
        IEnumerator routine = Count(stopped);
        Routine handle = executor.Execute(routine);
        executor.Execute(Count(other));

        foreach (string scene in new[] { "Garage", "desert", "Garage" })
        {
            // Read before the load, so the count has to grow during the load or in the frame after
            // it.
            int before = stopped[0];
            LoadPlaceholder(scene);
            Host.Step();
            Assert.True(stopped[0] > before, $"the routine stood still while {scene} loaded");
        }
        switch (stop)
        {
            case Stop.All: executor.StopAllExecution(); break;
            case Stop.ByHandle: executor.StopExecution(handle); break;
            case Stop.ByRoutine: executor.StopExecution(routine); break;
        }
        (int atStop, int otherAtStop) = (stopped[0], other[0]);
        // Three frames after the stop, the stopped counter must not have moved. The other one must
        // be 3 higher, unless everything was stopped.
        Host.Step(3);

        Assert.Equal(atStop, stopped[0]);
        Assert.True(handle.IsDone);
        Assert.Equal(stop == Stop.All ? otherAtStop : otherAtStop + 3, other[0]);
    }
}
