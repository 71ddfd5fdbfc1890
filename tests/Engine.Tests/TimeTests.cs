/*
 * Checks how the clock turns host frames into game time and physics steps. Each test sets the
 * frame length, the time scale or the step limit, runs frames through Host.Step, and compares the
 * Time values with the steps a counting component has seen. At the default setting a step covers
 * 0.02 s, and time left over from a frame carries on to the next.
 */
namespace Throttlevale.Engine.Tests;

public sealed class TimeTests : EngineTest
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Starts at -1 so that a value never written cannot pass for a real delta. FixedUpdate
        /// must see the fixed step length here, not the frame's delta.
        /// </summary>
        public float StepDelta = -1f;
        protected override void FixedUpdate()
        {
            Steps++;
            StepDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// A 1/60 s frame is shorter than a step, so steps fall unevenly but total 50 a second. Scale
    /// changes the count: 0.5 gives 25, and 2 gives 100.
    /// </summary>
    [Theory]
    [InlineData(1d / 60d, 60, 1f, 50, 1f)]
    [InlineData(1d / 60d, 60, 0.5f, 25, 0.5f)]
    [InlineData(1d / 60d, 60, 0f, 0, 0f)]
    [InlineData(1d / 60d, 60, 2f, 100, 2f)]
    [InlineData(1d / 30d, 30, 1f, 50, 1f)]
    [InlineData(0.5d, 2, 1f, 10, 0.2f)] // a long frame counts as 0.1 s, at most 5 steps
    public void Physics_steps_follow_scaled_time(double frameSeconds, int frames, float timeScale, int expectedSteps, float expectedGameTime)
    {
        Host.FrameSeconds = frameSeconds;
        Time.TimeScale = timeScale;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Host.Step(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, Time.FixedStepCount);
        if (expectedSteps > 0) Assert.Equal(Time.FixedDeltaTime, counter.StepDelta);
        Assert.Equal(frames, Time.FrameCount);
        Near(expectedGameTime, Time.GameTime);
        Near((float)(frames * frameSeconds), Time.UnscaledTime);
        Near((float)Math.Min(frameSeconds, 0.1) * timeScale, Time.DeltaTime);
        Near((float)frameSeconds, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void Scaled_time_stops_at_time_scale_zero_while_unscaled_time_runs()
    {
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Host.Step(30);
        Time.TimeScale = 0f;
        Host.Step(30);

        Near(0.5f, Time.GameTime);
        Near(1f, Time.UnscaledTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(25, counter.Steps);

        Time.TimeScale = 1f;
        Host.Step(30);
        Near(1f, Time.GameTime);
        Assert.Equal(50, counter.Steps);
        Assert.Equal(90, Time.FrameCount);
    }

    [Fact]
    public void A_backlog_beyond_the_step_limit_is_dropped()
    {
        Time.MaxStepsPerFrame = 2;
        Host.FrameSeconds = 0.1;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Host.Step(1);
        Assert.Equal(2, counter.Steps);
        Assert.Equal(2, EngineLoop.StepsThisFrame);

        Host.FrameSeconds = 0.02;
        Host.Step(1);
        // A 0.1 s frame is worth five steps, of which two run. Had the other three been kept, this
        // 0.02 s frame would run two again instead of one.
        Assert.Equal(1, EngineLoop.StepsThisFrame);
    }

    [Fact]
    public void A_negative_time_scale_counts_as_zero()
    {
        Time.TimeScale = -1f;
        Host.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.GameTime);
    }
}
