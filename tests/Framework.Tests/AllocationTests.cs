/*
 * Checks that running tweens, timers and awaited waits allocate no managed memory per frame. The
 * test starts twenty of each kind, lets them warm up, and then measures the bytes allocated over
 * 100 further frames. Counters changed by the callbacks prove that the work really went on
 * meanwhile.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public sealed class AllocationTests : FrameworkTest
{
    private float _alpha;
    private Vector3 _position;
    private int _coins;
    private int _ticks;
    private bool _stop;
    private int _laps;

    /// <summary>
    /// One lap passes through three kinds of wait. The stop flag is read only at the top of a lap,
    /// so a loop finishes its current waits first.
    /// </summary>
    private async Task EveryFrameLoop()
    {
        while (!_stop)
        {
            await GameTask.NextFrame();
            await GameTask.Delay(30, DelayType.Unscaled);
            await GameTask.NextPhysicsStep();
            _laps++;
        }
    }

    private async Task LongWait() => await GameTask.Delay(600_000, DelayType.Scaled);

    [Fact]
    public void Running_tweens_timers_and_task_waits_allocate_nothing_per_frame()
    {
        MainThreadContext.Install();
        var mover = new GameObject("Mover");
        for (int i = 0; i < 20; i++)
        {
            Tween.To(() => _alpha, a => _alpha = a, 1f, 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            mover.Transform.TweenLocalPosition(new Vector3(i, 0f, 0f), 3f).SetLoops(-1, LoopType.Restart);
            Tween.Int(0, 100_000, 600f, c => _coins = c);
            Tween.Sequence()
                .Append(Tween.To(() => _position, p => _position = p, Vector3.One, 0.5f))
                .AppendInterval(0.25f)
                .AppendCallback(() => _ticks++)
                .Join(Tween.Float(0f, 1f, 0.5f, a => _alpha = a))
                .SetLoops(-1);
            Tween.DelayedCall(600f, () => _ticks++);
            Timers.Interval(1f / 30f, () => _ticks++).AddTo(mover);
            Timers.EveryFrame(() => _ticks++);
            Timers.EveryPhysicsStep(() => _ticks++);
            Timers.Timer(600f, () => _ticks++, ignoreTimeScale: true);
            EveryFrameLoop().Forget();
            LongWait().Forget();
        }
        // One-time costs, such as first calls and growing buffers, must fall before the
        // measurement.
        Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int ticksBefore = _ticks, lapsBefore = _laps;
        Host.Step(100);
        // Taken before the assertions, which may allocate themselves. The counter covers this
        // thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The per-frame timers alone give 100 * 20 ticks, so exceeding that needs the other
        // callbacks too.
        Assert.True(_ticks > ticksBefore + 100 * 20);
        Assert.True(_laps > lapsBefore + 20 * 20);
        // Twenty loops and twenty long waits are still pending.
        Assert.True(TaskRunner.Count >= 40);
        _stop = true;
    }
}
