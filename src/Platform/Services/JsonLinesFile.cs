using System.Text;
using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// Appends lines to a file from a background writer, so a caller never waits on the disk; <see cref="Flush"/> waits
/// until every line appended before it is on disk.
/// </summary>
internal sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly StringBuilder _pending = new();
    private long _appended;
    private long _written;
    private bool _writing;
    private bool _failureReported;

    public JsonLinesFile(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Runs on the writer before each write (tests hold the writer back with it).</summary>
    internal static Action? BeforeWrite { get; set; }

    public void Append(string line)
    {
        bool start;
        lock (_gate)
        {
            _pending.Append(line).Append('\n');
            _appended++;
            start = !_writing;
            _writing = true;
        }
        ServiceRuntime.Track(this);
        if (start) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the lines appended so far; false when they are not all written yet.</summary>
    public bool Flush(TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _appended;
            while (_written < target)
            {
                TimeSpan left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            string chunk;
            long upTo;
            lock (_gate)
            {
                if (_pending.Length == 0)
                {
                    _writing = false;
                    return;
                }
                chunk = _pending.ToString();
                _pending.Clear();
                upTo = _appended;
            }
            try
            {
                BeforeWrite?.Invoke();
                File.AppendAllText(Path, chunk, Utf8NoBom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The lines are lost; say so once per file rather than once per event.
                bool report;
                lock (_gate)
                {
                    report = !_failureReported;
                    _failureReported = true;
                }
                if (report) Log.Warning("Could not write " + System.IO.Path.GetFileName(Path) + ": " + e.Message);
            }
            lock (_gate)
            {
                _written = upTo;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static readonly UTF8Encoding Utf8NoBom = new(false);
}
