/*
 * Counts how often timers, intervals and per-frame or per-physics-step subscriptions fire, and
 * checks that they stop when disposed or when their owner is destroyed. Make creates a
 * subscription by kind, and each callback raises the shared _fired counter, which the tests
 * compare after stepping the host a known number of frames.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public sealed class TimerTests : FrameworkTest
{
    private int _fired;

    /// <summary>
    /// The per-frame and physics kinds take no period or time base, so both arguments are ignored
    /// for them.
    /// </summary>
    private IDisposable Make(string kind, float seconds, bool ignoreTimeScale) => kind switch
    {
        "timer" => Timers.Timer(seconds, () => _fired++, ignoreTimeScale),
        "interval" => Timers.Interval(seconds, () => _fired++, ignoreTimeScale),
        "frame" => Timers.EveryFrame(() => _fired++),
        "physics" => Timers.EveryPhysicsStep(() => _fired++),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Sixty frames make one second: an interval of 0.25 s fires 4 times and one of 1/30 s fires 30
    /// times, so rounding must not lose a tick. A timer shorter than a frame still fires once.
    /// Physics runs 50 steps per second, and none at scale 0.
    /// </summary>
    [Theory]
    [InlineData("timer", 0.5f, false, 1f, 1)]
    [InlineData("timer", 0.5f, false, 0f, 0)]
    [InlineData("timer", 0.5f, true, 0f, 1)]
    [InlineData("timer", 2f, false, 1f, 0)]
    [InlineData("timer", 0.001f, false, 1f, 1)]
    [InlineData("interval", 0.25f, false, 1f, 4)]
    [InlineData("interval", 0.25f, false, 0f, 0)]
    [InlineData("interval", 0.25f, true, 0f, 4)]
    [InlineData("interval", 1f / 30f, false, 1f, 30)]
    [InlineData("frame", 0f, false, 0f, 60)]
    [InlineData("physics", 0f, false, 1f, 50)]
    [InlineData("physics", 0f, false, 0f, 0)]
    public void Timers_fire_as_their_kind_and_time_base_say_over_one_second(string kind, float seconds,
        bool ignoreTimeScale, float timeScale, int fires)
    {
        Time.TimeScale = timeScale;
        Make(kind, seconds, ignoreTimeScale);

        Host.Step(60);

        Assert.Equal(fires, _fired);
    }

    [Theory]
    [InlineData("timer", 1)]
    [InlineData("interval", 5)]
    [InlineData("frame", 30)]
    [InlineData("physics", 25)]
    public void A_disposed_subscription_and_one_whose_owner_is_destroyed_stop(string kind, int bystanderFires)
    {
        var owner = new GameObject("Owner");
        var bystander = new GameObject("Bystander");
        var component = new GameObject("Other").AddComponent<TestInstaller>();
        IDisposable disposed = Make(kind, 0.1f, false);
        Make(kind, 0.1f, false).AddTo(owner);
        Make(kind, 0.1f, false).AddTo(component);
        Make(kind, 0.1f, false).AddTo(bystander);
        disposed.Dispose();
        EngineObject.Destroy(owner);
        EngineObject.Destroy(component.GameObject);
        Host.Step();
        // Discards what was counted while the destructions took effect. The single frame before
        // this is shorter than the 0.1 s period, so the bystander's timer has not fired yet and
        // its one call is still to be counted.
        _fired = 0;

        // Half a second for the surviving subscription alone: 5 intervals of 0.1 s, 30 frames or
        // 25 physics steps. Any higher count means that one of the other three is still running.
        Host.Step(30);

        Assert.Equal(bystanderFires, _fired);
    }

    [Fact]
    public void A_subscription_tied_to_an_owner_that_is_already_gone_is_disposed_at_once()
    {
        var owner = new GameObject("Owner");
        EngineObject.Destroy(owner);
        Host.Step();

        // AddTo gets an owner that was destroyed a frame earlier, so it has to dispose the
        // subscription itself; no later destruction will do it.
        Timers.EveryFrame(() => _fired++).AddTo(owner);
        Host.Step(5);

        Assert.Equal(0, _fired);
    }
}
