using System.Runtime.CompilerServices;
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>
/// Reactive timers: a callback after some seconds, every few seconds, every frame or every physics step. Each
/// returns a subscription; disposing it stops the timer, and <see cref="DisposableOwnership.AddTo{T}(T, GameObject)"/>
/// ties it to an object's life. Timers count scaled time unless asked to ignore the time scale, and start counting
/// in the frame after they are made. Frame timers run in the loop's tween phase, physics-step ones after each step.
/// </summary>
public static class Timers
{
    /// <summary>Once, after <paramref name="seconds"/>.</summary>
    public static IDisposable Timer(float seconds, Action callback, bool ignoreTimeScale = false) =>
        TimerRunner.Add(new TimerSubscription(TimerKind.Once, seconds, callback, ignoreTimeScale));

    /// <summary>Every <paramref name="seconds"/>, at most once a frame (a late frame does not fire twice).</summary>
    public static IDisposable Interval(float seconds, Action callback, bool ignoreTimeScale = false) =>
        TimerRunner.Add(new TimerSubscription(TimerKind.Interval, seconds, callback, ignoreTimeScale));

    public static IDisposable EveryFrame(Action callback) =>
        TimerRunner.Add(new TimerSubscription(TimerKind.Frame, 0f, callback, false));

    /// <summary>After every physics step (none while the time scale is 0).</summary>
    public static IDisposable EveryPhysicsStep(Action callback) =>
        TimerRunner.Add(new TimerSubscription(TimerKind.PhysicsStep, 0f, callback, false));
}

internal enum TimerKind { Once, Interval, Frame, PhysicsStep }

internal sealed class TimerSubscription : IDisposable
{
    public readonly TimerKind Kind;
    public readonly double Seconds;
    public readonly Action Callback;
    public readonly bool IgnoreTimeScale;
    public readonly int CreatedFrame;
    public readonly long CreatedStep;
    public double Elapsed;
    public bool Disposed;

    public TimerSubscription(TimerKind kind, float seconds, Action callback, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Kind = kind;
        Seconds = Math.Max(0d, seconds);
        Callback = callback;
        IgnoreTimeScale = ignoreTimeScale;
        CreatedFrame = Time.FrameCount;
        CreatedStep = Time.FixedStepCount;
    }

    public void Dispose() => Disposed = true;
}

internal static class TimerRunner
{
    private const double Epsilon = 1e-5;
    private static readonly List<TimerSubscription> _frame = new(32);
    private static readonly List<TimerSubscription> _physics = new(8);

    public static int Count => _frame.Count + _physics.Count;

    public static IDisposable Add(TimerSubscription s)
    {
        FrameworkRuntime.Ensure();
        (s.Kind == TimerKind.PhysicsStep ? _physics : _frame).Add(s);
        return s;
    }

    public static void RunFramePhase()
    {
        int frame = Time.FrameCount;
        double scaled = Time.FrameDeltaTime, unscaled = Time.UnscaledDeltaTime;
        bool removed = false;
        int n = _frame.Count;
        for (int i = 0; i < n; i++)
        {
            TimerSubscription s = _frame[i];
            if (s.Disposed)
            {
                removed = true;
                continue;
            }
            if (s.CreatedFrame == frame) continue;
            if (s.Kind != TimerKind.Frame)
            {
                s.Elapsed += s.IgnoreTimeScale ? unscaled : scaled;
                if (s.Elapsed + Epsilon < s.Seconds) continue;
                if (s.Kind == TimerKind.Once) s.Disposed = true;
                else s.Elapsed = s.Seconds > 0d ? (s.Elapsed - s.Seconds) % s.Seconds : 0d;
            }
            Fire(s);
        }
        if (removed) _frame.RemoveAll(static s => s.Disposed);
    }

    public static void RunPhysicsPhase()
    {
        long step = Time.FixedStepCount;
        bool removed = false;
        int n = _physics.Count;
        for (int i = 0; i < n; i++)
        {
            TimerSubscription s = _physics[i];
            if (s.Disposed)
            {
                removed = true;
                continue;
            }
            if (s.CreatedStep != step) Fire(s);
        }
        if (removed) _physics.RemoveAll(static s => s.Disposed);
    }

    private static void Fire(TimerSubscription s)
    {
        try
        {
            s.Callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "timer");
        }
    }

    public static void Reset()
    {
        _frame.Clear();
        _physics.Clear();
    }
}

/// <summary>Disposes subscriptions together with an object.</summary>
public static class DisposableOwnership
{
    private static readonly ConditionalWeakTable<GameObject, OwnedDisposables> Owned = new();

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (!owner.IsAlive())
        {
            disposable.Dispose();
            return disposable;
        }
        if (!Owned.TryGetValue(owner, out OwnedDisposables? list))
        {
            list = new OwnedDisposables();
            Owned.Add(owner, list);
            owner.OnDestroyed(list.DisposeAll);
        }
        list.Add(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when the component's object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable =>
        owner.IsAlive() ? disposable.AddTo(owner.GameObject) : Dispose(disposable);

    private static T Dispose<T>(T disposable) where T : IDisposable
    {
        disposable.Dispose();
        return disposable;
    }

    private sealed class OwnedDisposables
    {
        private readonly List<IDisposable> _items = [];

        public void Add(IDisposable d)
        {
            // Keep the list short on long-lived owners: drop finished timers.
            if (_items.Count >= 16) _items.RemoveAll(static x => x is TimerSubscription { Disposed: true });
            _items.Add(d);
        }

        public void DisposeAll()
        {
            foreach (IDisposable d in _items.ToArray())
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "timer");
                }
            }
            _items.Clear();
        }
    }
}
