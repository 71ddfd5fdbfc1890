using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// Completes the services' operations on the loop thread: work posted here runs in the game-task phase of a later
/// frame, at once or when the host's unscaled clock reaches a time. An engine reset drops everything pending.
/// </summary>
internal static class ServiceRuntime
{
    private const double Epsilon = 1e-6;

    private static readonly object Gate = new();
    private static readonly List<Action> _posted = [];
    private static readonly List<(double Due, long Order, Action Work)> _timed = [];
    private static readonly List<JsonLinesFile> _files = [];
    private static readonly List<Action> _running = [];
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);
    private static IDisposable? _hook;
    private static bool _quitHooked;
    private static long _order;
    private static int _generation;

    static ServiceRuntime()
    {
        EngineRuntime.Resetting += OnResetting;
    }

    /// <summary>Real seconds of the host's clock (unscaled time).</summary>
    public static double Now => Time.UnscaledTime;

    /// <summary>Changes on every reset; work started in an earlier run checks it before posting.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    /// <summary>Installs the loop hook once per engine run; call it on the loop thread.</summary>
    public static void Ensure()
    {
        lock (Gate)
        {
            if (_hook is not null) return;
            _hook = EngineLoop.AddHook(LoopPhase.Tasks, RunDue);
        }
    }

    /// <summary>Runs <paramref name="work"/> in the next frame's game-task phase. Any thread; dropped after a reset.</summary>
    public static void Post(Action work, int generation)
    {
        lock (Gate)
        {
            if (generation != _generation) return;
            _posted.Add(work);
        }
    }

    /// <summary>Runs <paramref name="work"/> in the first game-task phase at or after <paramref name="due"/> seconds of unscaled time.</summary>
    public static void PostAt(double due, Action work, int generation)
    {
        lock (Gate)
        {
            if (generation != _generation) return;
            _timed.Add((due, _order++, work));
        }
    }

    /// <summary>Files whose pending lines are written out when the run ends: on quitting and on a reset.</summary>
    public static void Track(JsonLinesFile file)
    {
        lock (Gate)
        {
            if (!_files.Contains(file)) _files.Add(file);
            if (_quitHooked) return;
            // The engine drops the quitting subscribers on every reset.
            _quitHooked = true;
            Application.Quitting += FlushFiles;
        }
    }

    private static void FlushFiles()
    {
        JsonLinesFile[] files;
        lock (Gate) files = _files.ToArray();
        foreach (JsonLinesFile file in files) file.Flush(FlushTimeout);
    }

    private static void RunDue()
    {
        double now = Now;
        lock (Gate)
        {
            _running.AddRange(_posted);
            _posted.Clear();
            if (_timed.Count > 0)
            {
                _timed.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
                int due = 0;
                while (due < _timed.Count && _timed[due].Due <= now + Epsilon) due++;
                for (int i = 0; i < due; i++) _running.Add(_timed[i].Work);
                _timed.RemoveRange(0, due);
            }
        }
        try
        {
            foreach (Action work in _running)
            {
                try { work(); }
                catch (Exception e) { Log.Exception(e, "service work"); }
            }
        }
        finally
        {
            _running.Clear();
        }
    }

    private static void OnResetting()
    {
        JsonLinesFile[] files;
        lock (Gate)
        {
            _generation++;
            _posted.Clear();
            _timed.Clear();
            // The engine clears its hook lists right after this.
            _hook = null;
            _quitHooked = false;
            files = _files.ToArray();
            _files.Clear();
        }
        foreach (JsonLinesFile file in files) file.Flush(FlushTimeout);
    }
}
