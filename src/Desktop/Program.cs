using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Desktop;

/// <summary>Parses the command line, picks the window or the headless host, and runs the game.</summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitUsage = 2;

    /// <summary>A run with --strict that caught an exception.</summary>
    public const int ExitCaughtErrors = 3;

    // The saves of this run, watched from start-up on.
    private static SaveFailureNotice? _saves;

    /// <summary>For tests that run the executable in their own process: called after the registrations, before the first scene.</summary>
    internal static Action? Started { get; set; }

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out CommandLine? options, out string? error)) return Fail(error, ExitUsage);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        int code;
        _saves = null;
        DataFolderLock? folderLock = null;
        try
        {
            code = Run(options, out folderLock);
        }
        catch (Exception e)
        {
            code = Fail($"{e.GetType().Name}: {e.Message}", ExitFailure);
        }
        finally
        {
            // Closing writes what is left, so only now is the last save of the run known.
            Prefs.Close();
            _saves?.Dispose();
            folderLock?.Dispose();
        }
        return Finish(options, code);
    }

    /// <summary>The run's verdict on what it caught and on its last save.</summary>
    private static int Finish(CommandLine options, int code)
    {
        int caught = CaughtExceptions.Count;
        bool limited = options.Headless || options.PhysicsBenchmark || options.Frames is not null || options.Seconds is not null;
        if (caught > 0 && (limited || options.Strict))
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{caught} errors caught; first: {CaughtExceptions.First}"));
        if (_saves?.LastWriteError is { } saveError && code == ExitOk)
            return Fail($"the last save of the run failed ({DataFolder.Path}): {saveError}", ExitFailure);
        if (caught > 0 && options.Strict && code == ExitOk) return ExitCaughtErrors;
        return code;
    }

    private static int Run(CommandLine options, out DataFolderLock? folderLock)
    {
        // The folder is settled first, so a bad THROTTLEVALE_DATA_DIR stops here just as a bad --data-dir does.
        string folder = DataFolder.Use(options.DataDir);
        if (!DataFolderLock.TryTake(folder, out DataFolderLock held))
        {
            folderLock = null;
            Console.Error.WriteLine($"Throttlevale is already running with {folder}");
            return ExitFailure;
        }
        folderLock = held;
        PreferenceStore store = Prefs.Open(folder);
        if (options.Seed is int seed) EngineRandom.Seed(seed);

        EngineRuntime.Reset();
        _saves = new SaveFailureNotice(store);
        GameEntry.Register();
        Started?.Invoke();
        TestScene.Register();
        BenchmarkScene.Register();
        if (options.PhysicsBenchmark) return PhysicsBenchmark.Run(options);
        InputScript? script = null;
        if (options.InputFile is { } file && !TryReadScript(file, out script, out string? scriptError)) return Fail(scriptError!, ExitUsage);
        if (options.Benchmark) return RunBenchmark(options, script);
        if (!TryPickScene(options, out string? scene, out string? error)) return Fail(error, ExitUsage);

        return options.Headless ? RunHeadless(options, scene, script) : RunWindow(options, scene, script);
    }

    private static bool TryReadScript(string file, out InputScript? script, out string? error)
    {
        script = null;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--input: cannot read {file}: {e.Message}";
            return false;
        }
        if (!InputScript.TryParse(text, out script, out string? reason))
        {
            error = $"--input {file}: {reason}";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>The game's first scene once it has one (the asked-for scene follows it); until then the asked-for scene or the test scene.</summary>
    private static bool TryPickScene(CommandLine options, [NotNullWhen(true)] out string? scene, [NotNullWhen(false)] out string? error)
    {
        scene = null;
        error = null;
        if (options.Scene is { } asked && !SceneManager.IsRegistered(asked))
        {
            error = $"unknown scene '{asked}' (known: {string.Join(", ", SceneManager.RegisteredNames.Order(StringComparer.Ordinal))})";
            return false;
        }
        if (GameEntry.FirstScene is { } first)
        {
            GameEntry.RequestedScene = options.Scene;
            scene = first;
            GameEntry.FallbackScene = TestScene.Name;
        }
        else
        {
            scene = options.Scene ?? TestScene.Name;
        }
        return true;
    }

    private static int RunHeadless(CommandLine options, string scene, InputScript? script)
    {
        Screen.SetHeadlessSize(options.Width, options.Height);
        using var host = new HeadlessHost(1d / 60d, reset: false);
        script?.Install();
        host.LoadScene(scene);
        int limit = int.MaxValue;
        if (options.Frames is int frames) limit = frames;
        if (options.Seconds is double seconds) limit = Math.Min(limit, (int)Math.Ceiling(seconds / host.FrameSeconds - 1e-6));
        while (host.Frames < limit && !Application.QuitRequested) host.Step();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {host.Frames} frames ({Time.GameTime:0.00} s of game time)"));
        PrintRaceSummary();
        return ExitOk;
    }

    private static int RunWindow(CommandLine options, string scene, InputScript? script)
    {
        var settings = new WindowSettings { Width = options.Width, Height = options.Height };
        if (!WindowHost.TryOpen(settings, out WindowHost? host, out string? error, reset: false)) return Fail(error, ExitFailure);
        using (host)
        {
            if (script is not null) script.Install();
            else InputSystem.Install(new RaylibInputBackend());
            AudioSystem.Initialize();
            host.LoadScene(scene);
            WindowRunResult result = host.Run(options.Frames, options.Seconds, options.Screenshot);
            if (result.ScreenshotWritten is false)
            {
                return Fail(result.Reason is WindowStopReason.Closed or WindowStopReason.QuitRequested
                    ? "the run ended before its last frame, so no screenshot was taken"
                    : "the screenshot could not be written to " + Path.GetFullPath(options.Screenshot!), ExitFailure);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {result.Frames} frames ({result.Seconds:0.00} s)"));
            if (result.ScreenshotWritten is true) Console.WriteLine("Saved " + Path.GetFullPath(options.Screenshot!));
            PrintRaceSummary();
        }
        return ExitOk;
    }

    // A race asked for with --scene ends its run with one line about the race.
    private static void PrintRaceSummary()
    {
        if (GameEntry.RaceSummary() is { } line) Console.WriteLine(line);
    }

    /// <summary>
    /// Draws the scene without a frame cap and prints the median frame time after the warm-up frames. A race scene
    /// boots through the garage as --scene does, and only the frames of the running race count (with a replay, also
    /// those under its result screen); "Garage" boots as the game starts, and only the frames of the settled home
    /// count. A replay's frames count only once its last step has played.
    /// </summary>
    private static int RunBenchmark(CommandLine options, InputScript? script)
    {
        string scene = options.Scene ?? BenchmarkScene.Name;
        if (!SceneManager.IsRegistered(scene)) return Fail($"unknown scene '{scene}'", ExitUsage);
        bool race = GameEntry.FirstScene is not null && GameEntry.IsRaceScene(scene);
        bool garage = GameEntry.FirstScene is not null && scene == GameEntry.GarageScene;
        bool booted = race || garage;
        var settings = new WindowSettings { Width = options.Width, Height = options.Height, Resizable = false, Uncapped = true };
        if (!WindowHost.TryOpen(settings, out WindowHost? host, out string? error, reset: false)) return Fail(error, ExitFailure);
        using (host)
        {
            // A replay plays during the benchmark too (a race measured under its pause, say).
            // Without one, a race is ridden at full throttle through its most traffic, crashes held off.
            ScriptedInput? rider = null;
            if (script is not null) script.Install();
            else if (race) InputSystem.Install(rider = new ScriptedInput());
            else InputSystem.Install(new RaylibInputBackend());
            GameEntry.RaceAtMaximumTraffic = rider is not null;
            AudioSystem.Initialize();
            int measured = options.Frames ?? CommandLine.BenchmarkDefaultFrames;
            int total = measured + CommandLine.BenchmarkWarmUpFrames;
            // Room for the boot frames too, so that no list grows (and allocates) while frames are measured.
            int capacity = booted ? total + RaceBenchmarkBootFrames : total;
            var times = new List<double>(capacity);
            var counted = new List<bool>(capacity);
            long allocatedAtStart = 0, allocatedAtEnd = 0;
            WindowRunResult result;
            int countedFrames = 0;
            bool underResult = false;
            // Counts the measured frames (the race's, for a race) and the bytes they allocate. A replay sets the scene
            // up first (a race paused, or ended under its result screen): only the frames after its last step count.
            // A race ridden without one counts from the end of its countdown, when the rider rides.
            using (EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
            {
                bool counts = race ? (rider is not null ? GameEntry.RaceRidden : GameEntry.RaceRunning) : !garage || GameEntry.GarageHomeSettled;
                if (booted && script is not null)
                {
                    underResult = race && GameEntry.RaceResultOpen;
                    counts = script.Finished && (counts || underResult);
                }
                if (rider is not null && counts) Ride(rider);
                counted.Add(counts);
                if (!counts) return;
                countedFrames++;
                if (countedFrames == CommandLine.BenchmarkWarmUpFrames) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                if (countedFrames == total) allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                if (booted && countedFrames >= total) Application.Quit();
            }))
            {
                if (booted)
                {
                    if (race) GameEntry.RequestedScene = scene;
                    host.LoadScene(GameEntry.FirstScene!);
                }
                else
                {
                    host.LoadScene(scene);
                }
                result = booted ? host.Run(null, RaceBenchmarkTimeoutSeconds, options.Screenshot, times) : host.Run(total, null, options.Screenshot, times);
            }
            if (booted)
            {
                var raceTimes = new List<double>(total);
                for (int i = 0; i < times.Count && i < counted.Count; i++)
                    if (counted[i]) raceTimes.Add(times[i]);
                times = raceTimes;
            }
            if (times.Count <= CommandLine.BenchmarkWarmUpFrames)
                return Fail(booted ? (race ? "the race did not start in time, so nothing was measured" : "the garage home did not settle in time, so nothing was measured") : "the benchmark ended before it could measure", ExitFailure);
            List<double> kept = times.GetRange(CommandLine.BenchmarkWarmUpFrames, times.Count - CommandLine.BenchmarkWarmUpFrames);
            kept.Sort();
            double median = kept.Count % 2 == 1 ? kept[kept.Count / 2] : (kept[kept.Count / 2 - 1] + kept[kept.Count / 2]) * 0.5;
            double p90 = kept[(int)Math.Ceiling(kept.Count * 0.9) - 1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Median frame {median:0.00} ms over {kept.Count} frames (fastest {kept[0]:0.00} ms, 90% within {p90:0.00} ms; {settings.Width}x{settings.Height}, scene {scene}{(underResult ? " under its result screen" : "")}; {host.Renderer.DrawCalls} draw calls, {host.Renderer.InstancesDrawn} instances in the last frame)"));
            if (allocatedAtEnd > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Allocated {allocatedAtEnd - allocatedAtStart} bytes over the measured frames"));
            if (result.ScreenshotWritten is true) Console.WriteLine("Saved " + Path.GetFullPath(options.Screenshot!));
        }
        return ExitOk;
    }

    /// <summary>
    /// Holds the throttle with crashes held off; while the race stands still (the first race's accelerate hint holds
    /// it) the key is let go and pressed again, as a player answers the hint.
    /// </summary>
    private static void Ride(ScriptedInput rider)
    {
        CrashSafeZone.IsInSafeZone = true;
        if (Time.TimeScale == 0f && rider.IsHeld(Key.W)) rider.Release(Key.W);
        else rider.Press(Key.W);
    }

    /// <summary>How long a race benchmark may take to boot into its race and measure.</summary>
    private const double RaceBenchmarkTimeoutSeconds = 180d;

    private const int RaceBenchmarkBootFrames = 50_000;

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("Throttlevale: " + message);
        return code;
    }
}
