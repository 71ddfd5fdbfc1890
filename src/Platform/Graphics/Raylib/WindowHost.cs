using System.Diagnostics.CodeAnalysis;
using Throttlevale.Engine;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Throttlevale.Graphics;

public sealed class WindowSettings
{
    public int Width { get; init; } = Screen.DefaultWidth;
    public int Height { get; init; } = Screen.DefaultHeight;
    public string Title { get; init; } = Application.ProductName;
    public bool Resizable { get; init; } = true;

    /// <summary>Draws without showing the window (it still needs a display).</summary>
    public bool Hidden { get; init; }

    /// <summary>Draws as fast as it can, whatever the frame-rate target says (for measuring).</summary>
    public bool Uncapped { get; init; }
}

public enum WindowStopReason { Closed, QuitRequested, FrameLimit, TimeLimit }

/// <param name="ScreenshotWritten">Null when no screenshot was asked for.</param>
public readonly record struct WindowRunResult(WindowStopReason Reason, int Frames, double Seconds, bool? ScreenshotWritten);

/// <summary>
/// Owns the raylib window: drives the loop from raylib's frame clock in real time, draws with a
/// <see cref="RaylibRenderer"/>, honours the target frame rate and reports focus changes.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultFrameRate = 60;

    private int _appliedFrameRate = -1;
    private bool _lastFocus = true;
    private bool _disposed;

    private readonly bool _uncapped;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    private WindowHost(RaylibRenderer renderer, bool uncapped)
    {
        Renderer = renderer;
        _uncapped = uncapped;
        renderer.OverlapFrames = uncapped;
        Application.TargetFrameRateChanged += OnTargetFrameRateChanged;
        ApplyFrameRate();
    }

    public RaylibRenderer Renderer { get; }

    public int Frames { get; private set; }

    /// <summary>Real seconds run so far.</summary>
    public double Elapsed { get; private set; }

    /// <summary>
    /// Opens the window, or says why it cannot: without a display this returns false instead of letting raylib
    /// crash. With <paramref name="reset"/> the engine starts fresh first, as with the headless host.
    /// </summary>
    public static bool TryOpen(WindowSettings settings, [NotNullWhen(true)] out WindowHost? host, [NotNullWhen(false)] out string? error, bool reset = true)
    {
        host = null;
        if (settings.Width <= 0 || settings.Height <= 0)
        {
            error = $"window size {settings.Width}x{settings.Height} is not positive";
            return false;
        }
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            error = reason;
            return false;
        }
        if (reset) EngineRuntime.Reset();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no OpenGL 3.3 context?)";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);

        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer();
        }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            error = e.Message;
            return false;
        }
        Application.IsHeadless = false;
        UpdateScreen();
        host = new WindowHost(renderer, settings.Uncapped);
        error = null;
        return true;
    }

    /// <summary>Loads the first scene; it is built in the next frame.</summary>
    public SceneLoadOperation LoadScene(string name) => SceneManager.LoadSceneAsync(name);

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or a limit is reached. With a limit, the last frame is
    /// saved to <paramref name="screenshotPath"/> when one is given. Each frame's wall-clock milliseconds, the
    /// buffer swap included, are added to <paramref name="frameMilliseconds"/> when given.
    /// </summary>
    public WindowRunResult Run(int? maxFrames = null, double? maxSeconds = null, string? screenshotPath = null, List<double>? frameMilliseconds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int startFrames = Frames;
        double startSeconds = Elapsed;
        bool? shot = screenshotPath is null ? null : false;
        WindowStopReason reason;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { reason = WindowStopReason.Closed; break; }
            if (Application.QuitRequested) { reason = WindowStopReason.QuitRequested; break; }
            int framesRun = Frames - startFrames;
            double secondsRun = Elapsed - startSeconds;
            if (maxFrames is int fl && framesRun >= fl) { reason = WindowStopReason.FrameLimit; break; }
            if (maxSeconds is double sl && secondsRun >= sl) { reason = WindowStopReason.TimeLimit; break; }

            double dt = Raylib.GetFrameTime();
            bool last = (maxFrames is int f && framesRun + 1 >= f) || (maxSeconds is double s && secondsRun + dt >= s);
            if (last && screenshotPath is not null) Renderer.RequestScreenshot(screenshotPath);

            long start = _clock.ElapsedTicks;
            RunFrame(dt);
            frameMilliseconds?.Add((_clock.ElapsedTicks - start) * 1000d / System.Diagnostics.Stopwatch.Frequency);

            if (last && screenshotPath is not null && !Renderer.ScreenshotPending) shot = Renderer.LastScreenshotWritten;
        }
        return new WindowRunResult(reason, Frames - startFrames, Elapsed - startSeconds, shot);
    }

    /// <summary>One frame that lasted <paramref name="seconds"/> of real time.</summary>
    public void RunFrame(double seconds)
    {
        if (_appliedFrameRate != EffectiveFrameRate(Application.TargetFrameRate)) ApplyFrameRate();
        bool focus = Raylib.IsWindowFocused();
        if (focus != _lastFocus)
        {
            _lastFocus = focus;
            Application.NotifyFocus(focus);
        }
        UpdateScreen();
        Renderer.EnsureAttached();
        EngineLoop.RunFrame(seconds);
        Frames++;
        Elapsed += seconds;
    }

    private static void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    private static int EffectiveFrameRate(int target) => target > 0 ? target : DefaultFrameRate;

    private void OnTargetFrameRateChanged(int _) => ApplyFrameRate();

    private void ApplyFrameRate()
    {
        if (_disposed) return;
        _appliedFrameRate = EffectiveFrameRate(Application.TargetFrameRate);
        Raylib.SetTargetFPS(_uncapped ? 0 : _appliedFrameRate);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.TargetFrameRateChanged -= OnTargetFrameRateChanged;
        Application.NotifyQuitting();
        Renderer.Dispose();
        Raylib.CloseWindow();
        Application.IsHeadless = true;
        Screen.Width = Screen.DefaultWidth;
        Screen.Height = Screen.DefaultHeight;
    }
}
