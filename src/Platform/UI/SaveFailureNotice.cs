using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// Tells the player when progress stops reaching the disk: each run of failed saves is logged once whatever the log
/// switch says, and the first one of the run is shown as a <see cref="PlatformNotice"/>. The store keeps retrying at
/// the next save by itself.
/// </summary>
public sealed class SaveFailureNotice : IDisposable
{
    public const string MessagePrefix = "Progress could not be saved: ";

    private readonly PreferenceStore _store;
    private readonly IDisposable _hook;
    private string? _pending;
    private volatile bool _failing;
    private bool _seenFailing;
    private bool _told;

    /// <summary>Watches <paramref name="store"/> until disposed; install after the engine reset that starts the run.</summary>
    public SaveFailureNotice(PreferenceStore store)
    {
        _store = store;
        store.WriteFailed += OnWriteFailed;
        _hook = EngineLoop.AddHook(LoopPhase.EndOfFrame, OnFrame);
    }

    /// <summary>The error of the store's last write, or null when it reached the disk.</summary>
    public string? LastWriteError => _store.LastWriteError;

    // On the store's writer thread.
    private void OnWriteFailed(string reason)
    {
        if (_failing) return;
        _failing = true;
        string message = MessagePrefix + reason;
        Log.Always(LogLevel.Error, message);
        Volatile.Write(ref _pending, message);
    }

    private void OnFrame()
    {
        if (!_failing) return;
        if (Interlocked.Exchange(ref _pending, null) is { } message && !_told)
        {
            _told = true;
            PlatformNotice.Show(message);
        }
        // The writer raises the failure before it records it: wait to see it recorded, then for a write that worked.
        bool failed = _store.LastWriteError is not null;
        if (failed) _seenFailing = true;
        else if (_seenFailing)
        {
            _seenFailing = false;
            _failing = false;
        }
    }

    public void Dispose()
    {
        _store.WriteFailed -= OnWriteFailed;
        _hook.Dispose();
    }
}
