/*
 * Hands out timers and drives them from a game object kept across scenes. The executor wraps each
 * action in a SimpleTimer and adds it to its worker's list; the worker updates that list every
 * frame and removes finished one-shots after the pass. Intervals stay until RemoveTimer is called.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Timeouts and intervals run by a kept worker object.</summary>
public interface ITimerExecutor
{
    SimpleTimer SetTimeout(Action action, float delayInSeconds);
    SimpleTimer SetInterval(Action action, float delayInSeconds);
    SimpleTimer SetTimeout<T>(Action<T> action, float delayInSeconds, object?[] args);
    SimpleTimer SetTimeout<T1, T2>(Action<T1, T2> action, float delayInSeconds, object?[] args);
    SimpleTimer SetTimeout<T1, T2, T3>(Action<T1, T2, T3> action, float delayInSeconds, object?[] args);
    void RemoveTimer(SimpleTimer timer);
}

/// <summary>Forwards every call to its <see cref="TimerWorker"/> on the kept object "TimerExecutor".</summary>
public sealed class TimerExecutor : ITimerExecutor
{
    public static TimerExecutor? instance;
    public TimerWorker? worker;

    static TimerExecutor()
    {
        EngineRuntime.Resetting += () => instance = null;
    }

    /// <summary>
    /// Each construction makes its own object and worker. A newer executor takes over the static
    /// instance, while timers given to an older one stay with its worker.
    /// </summary>
    public TimerExecutor()
    {
        var go = new GameObject("TimerExecutor");
        worker = go.AddComponent<TimerWorker>();
        instance = this;
        EngineObject.DontDestroyOnLoad(go);
    }

    ~TimerExecutor()
    {
        if (instance == this) instance = null;
        worker = null;
    }

    private TimerWorker Worker => worker ?? throw new InvalidOperationException("The timer worker is gone");

    public SimpleTimer SetTimeout(Action action, float delayInSeconds) => Worker.Add(new SimpleTimer(action, delayInSeconds, false));

    public SimpleTimer SetInterval(Action action, float delayInSeconds) => Worker.Add(new SimpleTimer(action, delayInSeconds, true));

    /// <summary>
    /// The args must fit the action's parameters in number and type. The array is kept by reference
    /// and read at firing, so changes made to it before then reach the call.
    /// </summary>
    public SimpleTimer SetTimeout<T>(Action<T> action, float delayInSeconds, object?[] args) =>
        Worker.Add(new SimpleTimer(action, delayInSeconds, false, args));

    public SimpleTimer SetTimeout<T1, T2>(Action<T1, T2> action, float delayInSeconds, object?[] args) =>
        Worker.Add(new SimpleTimer(action, delayInSeconds, false, args));

    public SimpleTimer SetTimeout<T1, T2, T3>(Action<T1, T2, T3> action, float delayInSeconds, object?[] args) =>
        Worker.Add(new SimpleTimer(action, delayInSeconds, false, args));

    /// <summary>
    /// Removing a timer that is no longer listed does nothing.
    /// </summary>
    public void RemoveTimer(SimpleTimer timer) => Worker.timers.Remove(timer);
}

/// <summary>Updates its timers every frame and drops the one-shot timers that fired.</summary>
public class TimerWorker : Component
{
    public readonly List<SimpleTimer> timers = [];
    public readonly List<SimpleTimer> timersNeedRemove = [];

    internal SimpleTimer Add(SimpleTimer timer)
    {
        timers.Add(timer);
        return timer;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame's pass: update every timer, then remove the finished ones.</summary>
    public void Tick(float deltaTime)
    {
        lock (timers)
        {
            // Indexed, because an action may add timers, which would break a foreach over the
            // list. Count is read anew each round, so a timer added that way gets its first update
            // in the same pass.
            for (int i = 0; i < timers.Count; i++)
            {
                SimpleTimer? timer = timers[i];
                if (timer is null) continue;
                timer.Update(deltaTime);
                // Removal waits until after the loop: taking the entry out here would move the
                // next timer into position i, and the loop would step over it.
                if (timer.Complete && !timer.IsInterval) timersNeedRemove.Add(timer);
            }
            foreach (SimpleTimer? timer in timersNeedRemove)
            {
                if (timer is null) break;
                timers.Remove(timer);
            }
            timersNeedRemove.Clear();
        }
    }
}
