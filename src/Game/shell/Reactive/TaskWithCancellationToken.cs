namespace Throttlevale.Game.Shell;

/// <summary>
/// A one-shot awaitable result: completed, cancelled or faulted once, then disposed. The task keeps its outcome, so a
/// late caller of <see cref="GetTask"/> sees the same outcome as an early awaiter. Disposing it while pending cancels
/// the task. Cancelling the token runs <see cref="Cancel"/> on the creating thread's synchronisation context.
/// </summary>
public sealed class TaskWithCancellationToken<T> : IDisposable
{
    private TaskCompletionSource<T>? _source;
    private CancellationTokenRegistration? _tokenRegistration;
    private readonly Task<T> _task;
    private readonly SynchronizationContext? _context;

    public TaskWithCancellationToken(CancellationToken cancellationToken)
    {
        _source = new TaskCompletionSource<T>();
        _task = _source.Task;
        _context = SynchronizationContext.Current;
        if (!cancellationToken.CanBeCanceled) return;
        // An already cancelled token runs the callback inside Register.
        CancellationTokenRegistration registration = cancellationToken.Register(
            static state => ((TaskWithCancellationToken<T>)state!).OnTokenCancelled(), this);
        if (IsDisposed) registration.Unregister();
        else _tokenRegistration = registration;
    }

    /// <summary>True after the first Complete, Cancel, TrySetException or Dispose.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The task to await: pending until the first outcome, then holding that outcome for good.</summary>
    public Task<T> GetTask() => _task;

    public void Complete(T result)
    {
        if (Release() is { } source) source.TrySetResult(result);
    }

    public void Cancel()
    {
        if (Release() is { } source) source.TrySetCanceled();
    }

    public void TrySetException(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Release() is { } source) source.TrySetException(error);
    }

    /// <summary>Releases the source and the token registration; a pending task ends cancelled. Safe to call twice.</summary>
    public void Dispose()
    {
        if (Release() is { } source) source.TrySetCanceled();
    }

    // Marks the object disposed before the outcome is set, so that a continuation run inline sees it finished.
    private TaskCompletionSource<T>? Release()
    {
        if (IsDisposed) return null;
        IsDisposed = true;
        TaskCompletionSource<T>? source = _source;
        _source = null;
        // Unregister never blocks, also when the token's callback is running on another thread.
        _tokenRegistration?.Unregister();
        _tokenRegistration = null;
        return source;
    }

    private void OnTokenCancelled()
    {
        SynchronizationContext? context = _context;
        if (context is null || context == SynchronizationContext.Current) Cancel();
        else context.Post(static state => ((TaskWithCancellationToken<T>)state!).Cancel(), this);
    }
}
