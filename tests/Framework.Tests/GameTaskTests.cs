/*
 * Checks that awaited waits, thread-pool work and plain tasks continue on the thread that drives
 * the engine loop, in the expected phase and frame. The constructor installs the main-thread
 * context and adds hooks that write the running phase into _phase. A test starts a local async
 * method with Forget and drives frames through Host; the continuation calls Here, which captures
 * phase, thread and clocks in a Resumed record for the assertions. Thread-pool work finishes in
 * real time, so those tests step in RunUntilWallClock rather than for a fixed number of frames.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public sealed class GameTaskTests : FrameworkTest
{
    /// <summary>
    /// Name of the loop phase entered last; it keeps its first value until a hook runs, so a
    /// continuation that ran inline before the first frame would be recorded as "outside".
    /// </summary>
    private string _phase = "outside";
    /// <summary>
    /// Taken while the test object is being built, on the thread that later calls Host.Step, so it
    /// identifies the loop thread.
    /// </summary>
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    public GameTaskTests()
    {
        // Has to come before a test awaits anything: an await captures the synchronization context
        // current at that moment, and without one a plain task would resume on a pool thread.
        MainThreadContext.Install();
        EngineLoop.AddHook(LoopPhase.Input, () => _phase = "input");
        // The order of -1000 puts these hooks ahead of the phase's own work. If they ran after it,
        // a continuation would still see the name of the preceding phase.
        EngineLoop.AddHook(LoopPhase.PhysicsStep, () => _phase = "physics", -1000);
        EngineLoop.AddHook(LoopPhase.Tasks, () => _phase = "tasks", -1000);
        EngineLoop.AddHook(LoopPhase.Tweens, () => _phase = "tweens", -1000);
    }

    /// <summary>Where and when a continuation ran.</summary>
    private sealed record Resumed(string Phase, bool OnLoopThread, int Frame, double Unscaled);

    /// <summary>Thread-pool work takes real time: frames run until it is done, or five real seconds.</summary>
    private bool RunUntilWallClock(Func<bool> condition)
    {
        // Measured with a real stopwatch because Host.Step advances the engine's clock without
        // waiting, so engine seconds say nothing about how long a pool thread has had.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Host.Step();
            if (condition()) return true;
            // Gives the pool thread time to work between frames. The condition is checked after
            // each step, so at least one frame runs before it can hold.
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Must be called from the continuation itself, since it reads the current thread and phase at
    /// the moment of the call.
    /// </summary>
    private Resumed Here() =>
        new(_phase, Environment.CurrentManagedThreadId == _testThread && GameTask.IsMainThread, Time.FrameCount, Time.UnscaledTime);

    [Fact]
    public void A_task_awaiting_500_ms_unscaled_resumes_after_500_ms_of_unscaled_time_on_the_loop_thread()
    {
        // With scaled time standing still, the wait can end only if it follows the unscaled clock.
        Time.TimeScale = 0f;
        Resumed? resumed = null;
        async Task Wait()
        {
            await GameTask.Delay(500, DelayType.Unscaled);
            resumed = Here();
        }
        Wait().Forget();

        // 0.49 s is short of the 0.5 s wait, and the further 0.02 s spans more than one 1/60 s
        // frame, enough to pass it.
        Host.RunSeconds(0.49);
        Assert.Null(resumed);
        Host.RunSeconds(0.02);

        Assert.NotNull(resumed);
        Assert.Equal("tasks", resumed.Phase);
        Assert.True(resumed.OnLoopThread);
        // A wait ends on a frame boundary, so it may be up to one frame of 1/60 s late: roughly
        // 0.4999 to 0.5168. The bound is on the absolute clock, which therefore has to start at 0
        // for the test.
        Assert.InRange(resumed.Unscaled, 0.5 - 1e-4, 0.5 + 1d / 60 + 1e-4);
    }

    /// <summary>
    /// Each row runs one second against a 300 ms delay, so a delay whose clock moves has ample
    /// time. The scaled delay at scale 0 is the one that must still be pending at the end.
    /// </summary>
    [Theory]
    [InlineData(DelayType.Scaled, 1f, true)]
    [InlineData(DelayType.Scaled, 0f, false)]
    [InlineData(DelayType.Unscaled, 0f, true)]
    [InlineData(DelayType.Realtime, 0f, true)]
    public void A_delay_follows_its_clock(DelayType type, float timeScale, bool resumes)
    {
        Time.TimeScale = timeScale;
        bool done = false;
        async Task Wait()
        {
            await GameTask.Delay(300, type);
            done = true;
        }
        Wait().Forget();

        Host.RunSeconds(1);

        Assert.Equal(resumes, done);
    }

    /// <summary>
    /// Each await costs exactly one frame, so three in a row resume in frames start + 1, start + 2
    /// and start + 3. A zero delay counts as a full frame too; completing it inline would put two
    /// entries in the same frame.
    /// </summary>
    [Fact]
    public void Next_frame_and_zero_delays_resume_in_the_task_phase_of_the_next_frame_never_inline()
    {
        var seen = new List<Resumed>();
        async Task Steps()
        {
            await GameTask.NextFrame();
            seen.Add(Here());
            await GameTask.Delay(0);
            seen.Add(Here());
            await GameTask.NextFrame();
            seen.Add(Here());
        }
        int start = Time.FrameCount;
        Steps().Forget();
        // Still empty after the method has been started, which shows that the first wait did not
        // complete synchronously.
        Assert.Empty(seen);

        Host.Step(3);

        Assert.Equal([start + 1, start + 2, start + 3], seen.Select(s => s.Frame));
        Assert.All(seen, s => Assert.Equal("tasks", s.Phase));
    }

    [Fact]
    public void Next_physics_step_resumes_after_a_step_and_waits_while_the_time_scale_is_0()
    {
        Time.TimeScale = 0f;
        Resumed? resumed = null;
        // The counter stands still while the scale is 0, so the value read here is also the count
        // just before the first step after time resumes.
        long stepAtCall = Time.FixedStepCount, stepAtResume = -1;
        async Task Wait()
        {
            await GameTask.NextPhysicsStep();
            resumed = Here();
            stepAtResume = Time.FixedStepCount;
        }
        Wait().Forget();

        Host.Step(10);
        Assert.Null(resumed);
        Time.TimeScale = 1f;
        // Three frames of 1/60 s make 0.05 s, enough for two physics steps at 50 per second. The
        // counter must read exactly one more than at the call, so resuming after the second step
        // would fail.
        Host.Step(3);

        Assert.NotNull(resumed);
        Assert.Equal("physics", resumed.Phase);
        Assert.Equal(stepAtCall + 1, stepAtResume);
    }

    [Fact]
    public void Work_on_the_thread_pool_hands_its_result_back_on_the_loop_thread()
    {
        // Written by the pool thread and read once result is set, which happens after the awaited
        // work has ended.
        int workThread = -1;
        (int value, Resumed where)? result = null;
        async Task Run()
        {
            int value = await GameTask.RunOnThreadPool(() =>
            {
                workThread = Environment.CurrentManagedThreadId;
                return 41 + 1;
            });
            result = (value, Here());
        }
        Run().Forget();

        Assert.True(RunUntilWallClock(() => result is not null));

        Assert.NotEqual(_testThread, workThread);
        Assert.Equal(42, result!.Value.value);
        Assert.True(result.Value.where.OnLoopThread);
        Assert.Equal("tasks", result.Value.where.Phase);
    }

    [Fact]
    public void A_failure_of_thread_pool_work_reaches_the_awaiting_code()
    {
        Exception? caught = null;
        async Task Run()
        {
            try
            {
                await GameTask.RunOnThreadPool(() => throw new FormatException("bad document"));
            }
            catch (Exception e)
            {
                // Catches any exception, so a wrong or wrapped type is reported by the exact type
                // check below instead of showing up as a five-second timeout.
                caught = e;
            }
        }
        Run().Forget();

        Assert.True(RunUntilWallClock(() => caught is not null));

        Assert.IsType<FormatException>(caught);
        Assert.Equal("bad document", caught.Message);
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("delay")]
    [InlineData("physics")]
    public void A_cancelled_wait_ends_with_a_cancellation_on_the_loop_thread(string kind)
    {
        // Scale 0 holds back physics steps and the 60,000 ms delay cannot elapse in two frames, so
        // in those two cases nothing but the cancellation can end the wait.
        Time.TimeScale = 0f;
        using var cts = new CancellationTokenSource();
        Resumed? cancelled = null;
        async Task Wait()
        {
            try
            {
                ValueTask wait = kind switch
                {
                    "frame" => GameTask.NextFrame(cts.Token),
                    "delay" => GameTask.Delay(60_000, DelayType.Unscaled, cts.Token),
                    _ => GameTask.NextPhysicsStep(cts.Token),
                };
                // Cancelled after the wait is created but before it is awaited. The exception must
                // still arrive through the loop, in the Tasks phase, even for a physics wait;
                // thrown inline it would be recorded as "outside".
                cts.Cancel();
                await wait;
            }
            catch (OperationCanceledException)
            {
                cancelled = Here();
            }
        }
        Wait().Forget();

        Host.Step(2);

        Assert.NotNull(cancelled);
        Assert.Equal("tasks", cancelled.Phase);
        Assert.True(cancelled.OnLoopThread);
    }

    [Fact]
    public void Any_awaited_task_resumes_on_the_loop_thread_inside_the_loop()
    {
        Resumed? resumed = null;
        async Task Run()
        {
            // The sleep keeps the task unfinished when it is awaited, so the continuation goes
            // through the installed context. An already finished task would simply carry on
            // inline.
            await Task.Run(() => Thread.Sleep(5));
            resumed = Here();
        }
        Run().Forget();

        Assert.True(RunUntilWallClock(() => resumed is not null));

        Assert.True(resumed!.OnLoopThread);
        Assert.Equal("tasks", resumed.Phase);
    }

    [Fact]
    public void A_forgotten_task_that_fails_is_logged()
    {
        async Task Fail()
        {
            // Moves the failure to a later frame, when Forget has long returned and no caller is
            // left to receive the exception; the log is where it has to appear.
            await GameTask.NextFrame();
            throw new InvalidOperationException("forgotten failure");
        }
        Fail().Forget();

        Host.Step(2);

        ExpectErrorsContaining("forgotten failure");
    }
}
