/*
 * Checks when coroutines resume, what stops them and what they may do while their owner is going
 * away. Each test starts local iterator methods on a shared runner component, advances the loop
 * with Host.Step, and compares either captured counters or Journal entries, which carry the frame
 * number after an "@". Starting a routine runs its body at once up to the first yield, so work
 * begun before any step is stamped with frame 0, and many expected counts include that first pass.
 */
using System.Collections;

namespace Throttlevale.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// runner object.
    /// </summary>
    private readonly Marker _runner;

    public RoutineTests() => _runner = new GameObject("Runner").AddComponent<Marker>();

    /// <summary>
    /// An expected value of -1 means the wait never ends within the 240 frames stepped. One scaled
    /// second at time scale 0.5 needs 120 frames of 1/60 s, and at 0 it never elapses, while the
    /// realtime wait takes 60 frames at each scale.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 1f, 60)]
    [InlineData(true, 0.5f, 60)]
    [InlineData(true, 0f, 60)]
    public void Timed_waits_follow_their_clock(bool realtime, float timeScale, int expectedFrames)
    {
        Time.TimeScale = timeScale;
        Host.Step(1);
        // The local function writes resumed when the wait ends. It starts at -1, so a wait that
        // never finishes stays distinguishable from one that ends in some frame.
        int started = Time.FrameCount, resumed = -1;
        _runner.StartRoutine(Wait());
        Host.Step(240);

        Assert.Equal(expectedFrames, resumed < 0 ? -1 : resumed - started);

        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            resumed = Time.FrameCount;
        }
    }

    /// <summary>
    /// The rule holds wherever in the frame the routine starts: the first yield must not be resumed
    /// later in that same frame, even if the start came before the point where routines are
    /// advanced.
    /// </summary>
    [Theory]
    [InlineData("between frames")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_null_yield_resumes_in_the_next_frame(string startedIn)
    {
        var hook = _runner.GameObject.AddComponent<Hook>();
        bool started = false;
        void Begin()
        {
            // The hooks fire again in later frames, so without this guard each of them would start
            // another routine and add extra entries.
            if (started) return;
            started = true;
            _runner.StartRoutine(Frames());
        }
        switch (startedIn)
        {
            case "between frames": Begin(); break;
            case "FixedUpdate": hook.OnFixed = Begin; break;
            case "Update": hook.OnUpdate = Begin; break;
            case "LateUpdate": hook.OnLate = Begin; break;
        }
        Host.Step(6);

        // The starting frame is read from the first entry because it differs by case: it is 0
        // between frames, 1 from Update, and 2 from FixedUpdate, since frame 1 has no physics
        // step.
        int f = int.Parse(Journal.Events[0].Split('@')[1]);
        Assert.Equal([$"first@{f}", $"second@{f + 1}", $"third@{f + 2}"], Journal.Events);

        static IEnumerator Frames()
        {
            Journal.Add("first");
            yield return null;
            Journal.Add("second");
            yield return null;
            Journal.Add("third");
        }
    }

    [Fact]
    public void WaitUntil_resumes_once_the_condition_holds()
    {
        bool ready = false;
        _runner.StartRoutine(Until());
        Host.Step(3);
        Assert.Empty(Journal.Events);
        // The condition turns true between frames 3 and 4, so the next check is in frame 4. The
        // second step would expose a routine that resumed twice.
        ready = true;
        Host.Step(2);
        Assert.Equal(["resumed@4"], Journal.Events);

        IEnumerator Until()
        {
            yield return new WaitUntil(() => ready);
            Journal.Add("resumed");
        }
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_right_after_a_physics_step()
    {
        var hook = _runner.GameObject.AddComponent<Hook>();
        hook.OnFixed = () => Journal.Add("step");
        hook.OnUpdate = () => Journal.Add("update");
        _runner.StartRoutine(AfterSteps());
        Host.Step(3); // at 60 frames a second, frame 1 has no physics step

        // The routine starts before frame 1 but has no step to wait for there, so only the update
        // is logged. From frame 2 on, "resumed" sits between the step and the update, which pins
        // the resume to the physics phase and not to the later routine phase.
        Assert.Equal(["update@1", "step@2", "resumed@2", "update@2", "step@3", "resumed@3", "update@3"], Journal.Events);

        static IEnumerator AfterSteps()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                Journal.Add("resumed");
            }
        }
    }

    /// <summary>
    /// The shared instance and a newly made one have to behave alike, so the routine yields one of
    /// each. It ends in frame 2, which is why frame 3 holds only the late entry.
    /// </summary>
    [Fact]
    public void WaitForEndOfFrame_runs_after_the_late_step_even_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        _runner.GameObject.AddComponent<Hook>().OnLate = () => Journal.Add("late");
        _runner.StartRoutine(AtEnd());
        Host.Step(3);

        Assert.Equal(["late@1", "end@1", "late@2", "end@2", "late@3"], Journal.Events);

        static IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal.Add("end");
            yield return new WaitForEndOfFrame();
            Journal.Add("end");
        }
    }

    /// <summary>
    /// A nested routine can be yielded as a started handle or as a bare enumerator, and both must
    /// give the same timeline. The inner wait of 0.01 s is shorter than one 1/60 s frame, so it
    /// ends in the very next frame, and the outer routine continues in the frame in which the inner
    /// one finishes, without losing a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waits_for_a_nested_one(bool asHandle)
    {
        _runner.StartRoutine(Outer());
        Host.Step(4);

        Assert.Equal(["outer begins@0", "inner begins@0", "inner middle@1", "inner ends@2", "outer ends@2"], Journal.Events);

        IEnumerator Outer()
        {
            Journal.Add("outer begins");
            yield return asHandle ? _runner.StartRoutine(Inner()) : Inner();
            Journal.Add("outer ends");
        }

        static IEnumerator Inner()
        {
            Journal.Add("inner begins");
            yield return null;
            Journal.Add("inner middle");
            yield return new WaitForSeconds(0.01f);
            Journal.Add("inner ends");
        }
    }

    /// <summary>
    /// Each counter ticks once at the start and once in frame 1, so both stand at 2 when the stop
    /// comes. A routine left running ticks in the three later frames as well and reaches 5.
    /// </summary>
    [Theory]
    [InlineData("handle", false)]
    [InlineData("enumerator", false)]
    [InlineData("all", true)]
    [InlineData("from inside", false)]
    public void Stopped_routines_make_no_more_progress(string how, bool bothStop)
    {
        int a = 0, b = 0;
        // Declared before the iterator because Count captures it. The first tick runs inside
        // StartRoutine, before the handle is assigned, but the self-stop needs a to be 2, which
        // happens only in frame 1.
        Routine? routineA = null;
        IEnumerator enumeratorA = Count(() => a++, () => how == "from inside" && a == 2);
        routineA = _runner.StartRoutine(enumeratorA);
        Routine routineB = _runner.StartRoutine(Count(() => b++, () => false));
        Host.Step(1);

        switch (how)
        {
            case "handle": _runner.StopRoutine(routineA); break;
            case "enumerator": _runner.StopRoutine(enumeratorA); break;
            case "all": _runner.StopAllRoutines(); break;
        }
        Host.Step(3);

        Assert.True(routineA.IsDone);
        Assert.Equal(2, a);
        Assert.Equal(bothStop, routineB.IsDone);
        Assert.Equal(bothStop ? 2 : 5, b);

        IEnumerator Count(Action tick, Func<bool> stopSelf)
        {
            while (true)
            {
                tick();
                // Stopping itself does not break off the body: it still runs on to the yield, and
                // is then not resumed.
                if (stopSelf()) _runner.StopRoutine(routineA);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("deactivate the object")]
    [InlineData("deactivate the parent")]
    [InlineData("destroy the object")]
    [InlineData("destroy the parent")]
    [InlineData("destroy the component")]
    public void Routines_end_with_their_object(string what)
    {
        var parent = new GameObject("Parent");
        _runner.Transform.SetParent(parent.Transform);
        int ticks = 0;
        Routine routine = _runner.StartRoutine(Tick());
        Host.Step(2);

        switch (what)
        {
            case "deactivate the object": _runner.GameObject.SetActive(false); break;
            case "deactivate the parent": parent.SetActive(false); break;
            case "destroy the object": EngineObject.Destroy(_runner.GameObject); break;
            case "destroy the parent": EngineObject.Destroy(parent); break;
            case "destroy the component": EngineObject.Destroy(_runner); break;
        }
        Host.Step(1);
        int after = ticks;
        // Reactivating must not revive the routine, so a paused routine would be caught here as
        // further ticks. These calls are made in the destroy cases too, and have to be harmless
        // there.
        parent.SetActive(true);
        _runner.GameObject.SetActive(true);
        Host.Step(3);

        Assert.True(routine.IsDone);
        Assert.Equal(after, ticks);
        // The first pass and two frames give 3 ticks. Deactivation stops the routine there, while
        // destruction may allow a fourth in the frame that follows.
        Assert.InRange(after, 3, 4); // a destroyed object still runs to the end of its frame

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Starts an endless routine from one of its two teardown callbacks, chosen by InDisable, so
    /// that only one of them starts it in a given case.
    /// </summary>
    private sealed class LastWords : Component
    {
        public bool InDisable;
        protected override void OnDisable() { if (InDisable) StartRoutine(Linger()); }
        protected override void OnDestroy() { if (!InDisable) StartRoutine(Linger()); }

        private static IEnumerator Linger()
        {
            while (true)
            {
                Journal.Add("lingering");
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_routine_started_while_being_destroyed_does_not_outlive_its_owner(bool inDisable, bool destroyComponent)
    {
        var words = new GameObject("Words").AddComponent<LastWords>();
        // Has to be set before Destroy, because the callbacks read it during teardown.
        words.InDisable = inDisable;
        Host.Step(1);
        EngineObject.Destroy(destroyComponent ? words : words.GameObject);
        Host.Step(3);

        // It may take its first step inside the callback, in frame 2, but no more.
        Assert.DoesNotContain(Journal.Events, e => e is "lingering@3" or "lingering@4" or "lingering@5");
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _runner.GameObject.SetActive(false);
        Routine routine = _runner.StartRoutine(Never());

        // A refused start still returns a handle, already done, so callers can test IsDone without
        // handling a missing routine. Not even the code before the first yield may run, which the
        // empty journal confirms after two more frames.
        Assert.True(routine.IsDone);
        Assert.True(LogSink.Contains("couldn't be started", LogLevel.Warning));
        Host.Step(2);
        Assert.Empty(Journal.Events);

        static IEnumerator Never()
        {
            Journal.Add("ran");
            yield break;
        }
    }
}
