using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;
using Throttlevale.Engine;

namespace Throttlevale.Framework;

public enum DelayType
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Scaled,
    /// <summary>The frames' unscaled time: runs at time scale 0.</summary>
    Unscaled,
    /// <summary>The host's clock; the engine's unscaled clock is that clock, so this counts like Unscaled.</summary>
    Realtime,
}

/// <summary>
/// Awaitables of the loop. Every continuation resumes on the loop thread, in the game-task phase of a later frame
/// (after the next physics step for <see cref="NextPhysicsStep"/>), never inline. A cancelled wait ends with an
/// <see cref="OperationCanceledException"/> in that phase; a failure of thread-pool work reaches the awaiting code.
/// Pending waits allocate nothing per frame. Use them from the loop thread.
/// </summary>
public static class GameTask
{
    /// <summary>Resumes in the next frame.</summary>
    public static ValueTask NextFrame(CancellationToken cancellationToken = default) =>
        GamePromise<Unit>.Wait(WaitKind.Frame, 0d, DelayType.Scaled, cancellationToken);

    /// <summary>Resumes once this many milliseconds of the chosen clock have passed (at the earliest next frame).</summary>
    public static ValueTask Delay(int milliseconds, DelayType type = DelayType.Scaled, CancellationToken cancellationToken = default) =>
        GamePromise<Unit>.Wait(WaitKind.Delay, Math.Max(0, milliseconds) / 1000d, type, cancellationToken);

    public static ValueTask Delay(TimeSpan delay, DelayType type = DelayType.Scaled, CancellationToken cancellationToken = default) =>
        GamePromise<Unit>.Wait(WaitKind.Delay, Math.Max(0d, delay.TotalSeconds), type, cancellationToken);

    /// <summary>Resumes after the next physics step (none run while the time scale is 0).</summary>
    public static ValueTask NextPhysicsStep(CancellationToken cancellationToken = default) =>
        GamePromise<Unit>.Wait(WaitKind.PhysicsStep, 0d, DelayType.Scaled, cancellationToken);

    /// <summary>Runs the work on a thread-pool thread; the caller resumes on the loop thread with its result.</summary>
    public static ValueTask<T> RunOnThreadPool<T>(Func<T> work, CancellationToken cancellationToken = default) =>
        GamePromise<T>.Work(work, cancellationToken);

    public static ValueTask RunOnThreadPool(Action work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        GamePromise<Unit> promise = GamePromise<Unit>.Work(() =>
        {
            work();
            return default;
        }, cancellationToken, out short version);
        return new ValueTask(promise, version);
    }

    /// <summary>True on the loop thread.</summary>
    public static bool IsMainThread => FrameworkRuntime.IsMainThread;

    /// <summary>Lets a task run unawaited; a failure is logged, a cancellation ignored.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) Report(task);
        else task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget();
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget();
    }

    private static void Report(Task task)
    {
        if (!task.IsFaulted || task.Exception is null) return;
        foreach (Exception e in task.Exception.Flatten().InnerExceptions)
            if (e is not OperationCanceledException) Log.Exception(e);
    }

    internal readonly struct Unit;
}

internal enum WaitKind { Frame, Delay, PhysicsStep, ThreadPool }

/// <summary>A wait the task runner polls; true once it has completed.</summary>
internal abstract class PendingWait
{
    public abstract bool Poll(bool physicsPhase);
}

/// <summary>
/// A pooled, reusable promise behind the awaitables: a version number guards each lease, the result is read once,
/// then the promise goes back to its pool. Completion happens only in the loop's phases.
/// </summary>
internal sealed class GamePromise<T> : PendingWait, IValueTaskSource, IValueTaskSource<T>, IThreadPoolWorkItem
{
    private const double Epsilon = 1e-5;
    private const int Pending = 0, Succeeded = 1, Faulted = 2, Canceled = 3;
    private static readonly Stack<GamePromise<T>> Pool = new();

    private readonly object _gate = new();
    private short _version;
    private int _status;
    private T _result = default!;
    private ExceptionDispatchInfo? _error;
    private Action<object?>? _continuation;
    private object? _state;
    private ExecutionContext? _executionContext;

    private WaitKind _kind;
    private DelayType _delayType;
    private double _remaining;
    private int _frame;
    private long _step;
    private CancellationToken _token;

    private Func<T>? _work;
    private volatile bool _workDone;
    private T _workResult = default!;
    private Exception? _workError;

    public static ValueTask Wait(WaitKind kind, double seconds, DelayType type, CancellationToken token)
    {
        GamePromise<T> p = Rent(kind, token);
        p._remaining = seconds;
        p._delayType = type;
        return new ValueTask(p, p._version);
    }

    public static ValueTask<T> Work(Func<T> work, CancellationToken token)
    {
        GamePromise<T> promise = Work(work, token, out short version);
        return new ValueTask<T>(promise, version);
    }

    public static GamePromise<T> Work(Func<T> work, CancellationToken token, out short version)
    {
        ArgumentNullException.ThrowIfNull(work);
        GamePromise<T> p = Rent(WaitKind.ThreadPool, token);
        p._work = work;
        version = p._version;
        ThreadPool.UnsafeQueueUserWorkItem(p, preferLocal: false);
        return p;
    }

    private static GamePromise<T> Rent(WaitKind kind, CancellationToken token)
    {
        FrameworkRuntime.Ensure();
        GamePromise<T> p;
        lock (Pool) p = Pool.Count > 0 ? Pool.Pop() : new GamePromise<T>();
        p._kind = kind;
        p._token = token;
        p._frame = Time.FrameCount;
        p._step = Time.FixedStepCount;
        TaskRunner.Add(p);
        return p;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            if (!_token.IsCancellationRequested) _workResult = _work!();
        }
        catch (Exception e)
        {
            _workError = e;
        }
        _workDone = true;
    }

    public override bool Poll(bool physicsPhase)
    {
        bool cancelled = _token.IsCancellationRequested;
        if (physicsPhase)
        {
            if (_kind != WaitKind.PhysicsStep) return false;
            if (cancelled) return Finish(Canceled);
            return Time.FixedStepCount > _step && Finish(Succeeded);
        }
        if (cancelled && (_kind != WaitKind.ThreadPool || _workDone)) return Finish(Canceled);
        switch (_kind)
        {
            case WaitKind.Frame:
                return Time.FrameCount > _frame && Finish(Succeeded);
            case WaitKind.Delay:
                if (Time.FrameCount <= _frame) return false;
                _remaining -= _delayType == DelayType.Scaled ? Time.FrameDeltaTime : Time.UnscaledDeltaTime;
                return _remaining <= Epsilon && Finish(Succeeded);
            case WaitKind.ThreadPool:
                if (!_workDone) return false;
                if (_workError is not null)
                {
                    _error = ExceptionDispatchInfo.Capture(_workError);
                    return Finish(Faulted);
                }
                _result = _workResult;
                return Finish(Succeeded);
            default:
                return false;
        }
    }

    /// <summary>Sets the outcome and resumes the awaiter; nothing of this lease may be touched afterwards.</summary>
    private bool Finish(int status)
    {
        Action<object?>? continuation;
        object? state;
        ExecutionContext? context;
        lock (_gate)
        {
            _status = status;
            continuation = _continuation;
            state = _state;
            context = _executionContext;
            _continuation = null;
        }
        if (continuation is not null) Invoke(continuation, state, context);
        return true;
    }

    private static readonly ContextCallback RunInContext = static boxed =>
    {
        var (continuation, state) = ((Action<object?>, object?))boxed!;
        continuation(state);
    };

    private static void Invoke(Action<object?> continuation, object? state, ExecutionContext? context)
    {
        if (context is null) continuation(state);
        else ExecutionContext.Run(context, RunInContext, (continuation, state));
    }

    // IValueTaskSource

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        return _status switch
        {
            Succeeded => ValueTaskSourceStatus.Succeeded,
            Faulted => ValueTaskSourceStatus.Faulted,
            Canceled => ValueTaskSourceStatus.Canceled,
            _ => ValueTaskSourceStatus.Pending,
        };
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        ExecutionContext? context = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
        lock (_gate)
        {
            if (_status == Pending)
            {
                _continuation = continuation;
                _state = state;
                _executionContext = context;
                return;
            }
        }
        Invoke(continuation, state, context);
    }

    public T GetResult(short token)
    {
        Check(token);
        int status = _status;
        if (status == Pending) throw new InvalidOperationException("The game task has not completed yet");
        T result = _result;
        ExceptionDispatchInfo? error = _error;
        CancellationToken cancelled = _token;
        Recycle();
        if (status == Faulted) error!.Throw();
        if (status == Canceled) throw new OperationCanceledException(cancelled);
        return result;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    private void Check(short token)
    {
        if (token != _version) throw new InvalidOperationException("A game task was awaited twice");
    }

    private void Recycle()
    {
        _version++;
        _status = Pending;
        _result = default!;
        _error = null;
        _continuation = null;
        _state = null;
        _executionContext = null;
        _token = default;
        _work = null;
        _workDone = false;
        _workResult = default!;
        _workError = null;
        lock (Pool) Pool.Push(this);
    }
}

/// <summary>Polls the pending waits: frame waits in the game-task phase, physics waits after each step.</summary>
internal static class TaskRunner
{
    private static readonly List<PendingWait?> _pending = new(64);
    private static int _holes;

    public static int Count => _pending.Count - _holes;

    public static void Add(PendingWait wait) => _pending.Add(wait);

    public static void RunFramePhase()
    {
        MainThreadContext.Instance.Pump();
        Poll(false);
    }

    public static void RunPhysicsPhase() => Poll(true);

    private static void Poll(bool physicsPhase)
    {
        // Waits added by the continuations are polled from the next phase on.
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            PendingWait? w = _pending[i];
            if (w is null) continue;
            bool done;
            try
            {
                done = w.Poll(physicsPhase);
            }
            catch (Exception e)
            {
                Log.Exception(e, "game task");
                done = true;
            }
            if (done)
            {
                _pending[i] = null;
                _holes++;
            }
        }
        if (_holes > 0)
        {
            _pending.RemoveAll(static w => w is null);
            _holes = 0;
        }
    }

    public static void Reset()
    {
        _pending.Clear();
        _holes = 0;
    }
}
