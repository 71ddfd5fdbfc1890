using System.Collections.Concurrent;
using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>
/// The loop thread's synchronisation context: work posted to it, from any thread, runs in the next game-task phase
/// of the loop. It is current on the loop thread once the framework is in use, so an awaited Task of any kind
/// resumes there. Hosts call <see cref="Install"/> before their first frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _posted = new();

    private MainThreadContext()
    {
    }

    public static MainThreadContext Instance { get; } = new();

    /// <summary>Makes the calling thread the loop thread and this context current on it.</summary>
    public static void Install() => FrameworkRuntime.Ensure();

    /// <summary>True on the loop thread.</summary>
    public static bool IsMainThread => FrameworkRuntime.IsMainThread;

    public int Pending => _posted.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _posted.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (FrameworkRuntime.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void MakeCurrent()
    {
        if (Current != this) SetSynchronizationContext(this);
    }

    /// <summary>Runs what was posted before this call; what those callbacks post runs next frame.</summary>
    internal void Pump()
    {
        int n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out var item); i++)
        {
            try
            {
                item.callback(item.state);
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread callback");
            }
        }
    }

    internal void Reset() => _posted.Clear();
}
