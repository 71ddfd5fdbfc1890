/*
 * Checks the order of phases within a frame, the removal of loop hooks and the host's run helpers.
 * Hooks, component callbacks and routines write to the shared Journal, so a single list shows how
 * they interleave.
 */
using System.Collections;

namespace Throttlevale.Engine.Tests;

public sealed class LoopTests : EngineTest
{
    public LoopTests() : base(0.02) { }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        foreach (LoopPhase phase in Enum.GetValues<LoopPhase>())
            EngineLoop.AddHook(phase, () => Journal.Add(phase.ToString()));
        // Added last, yet the lower order puts it ahead of the other Render hook.
        EngineLoop.AddHook(LoopPhase.Render, () => Journal.Add("Render early"), order: -1);
        var a = new GameObject("A", typeof(StepProbe));
        var runner = a.AddComponent<Marker>();
        runner.StartRoutine(Every(WaitForFixedUpdate.Instance, "after step"));
        runner.StartRoutine(Every(null, "next frame"));
        runner.StartRoutine(Every(WaitForEndOfFrame.Instance, "end of frame"));
        // The first frame brings each routine to its wait; its entries are then dropped so that
        // only frame 2 is compared.
        Host.Step(1);
        Journal.Clear();
        // Destruction comes after the EndOfFrame hooks, so A still takes part in the whole frame.
        EngineObject.Destroy(a);
        Host.Step(1);

        Assert.Equal(
        [
            "Input@2", "A.FixedUpdate@2", "PhysicsStep@2", "after step@2", "AfterPhysicsStep@2",
            "A.Update@2", "next frame@2", "Tasks@2", "Tweens@2", "A.LateUpdate@2",
            "Render early@2", "Render@2", "end of frame@2", "EndOfFrame@2", "A.OnDisable@2", "A.OnDestroy@2",
        ], Journal.Events);
    }

    private static IEnumerator Every(object? wait, string note)
    {
        while (true)
        {
            yield return wait;
            Journal.Add(note);
        }
    }

    [Fact]
    public void A_removed_hook_no_longer_runs()
    {
        int runs = 0;
        IDisposable token = EngineLoop.AddHook(LoopPhase.Tweens, () => runs++);
        Host.Step(2);
        token.Dispose();
        Host.Step(2);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_the_time_is_up()
    {
        Host.FrameSeconds = 0.1;
        Assert.True(Host.RunUntil(() => Time.FrameCount == 5, 10));
        Assert.Equal(5, Host.Frames);
        // One second at 0.1 s a frame is 10 more frames, 5 + 10 = 15; the half second below adds
        // 5.
        Assert.False(Host.RunUntil(() => false, 1));
        Assert.Equal(15, Host.Frames);
        Host.RunSeconds(0.5);
        Assert.Equal(20, Time.FrameCount);
    }
}
