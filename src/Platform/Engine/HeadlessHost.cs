namespace Throttlevale.Engine;

/// <summary>
/// Runs the loop with a manual clock and no window, drawing or sound: frames of a fixed length as fast as the
/// machine goes. Tests and the --headless option use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool _disposed;

    /// <param name="frameSeconds">Real time that each frame lasts.</param>
    /// <param name="reset">Start from a fresh engine (the default).</param>
    public HeadlessHost(double frameSeconds = 1d / 60d, bool reset = true)
    {
        if (reset) EngineRuntime.Reset();
        FrameSeconds = frameSeconds;
        Application.IsHeadless = true;
    }

    public double FrameSeconds { get; set; }

    /// <summary>Real (unscaled) seconds run so far.</summary>
    public double Elapsed { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Loads the first scene; it is built in the next frame.</summary>
    public SceneLoadOperation LoadScene(string name) => SceneManager.LoadSceneAsync(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            EngineLoop.RunFrame(FrameSeconds);
            Elapsed += FrameSeconds;
            Frames++;
        }
    }

    /// <summary>Runs for about this many real seconds of frames.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameSeconds);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs until the condition holds (checked after each frame) or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 30d)
    {
        double end = Elapsed + timeoutSeconds;
        if (condition()) return true;
        while (Elapsed < end && !Application.QuitRequested)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.NotifyQuitting();
    }
}
