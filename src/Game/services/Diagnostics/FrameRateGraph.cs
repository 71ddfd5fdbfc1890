using Throttlevale.Engine;

namespace Throttlevale.Game.Services;

/// <summary>
/// Measures the frame rate in real time while enabled: the average since the last reset, and a low-frame-rate alert
/// raised when the rate over one sample window falls below the threshold (again only after it has recovered).
/// </summary>
public sealed class FrameRateGraph : Component
{
    private double _elapsed;
    private int _frames;
    private double _windowElapsed;
    private int _windowFrames;
    private bool _alertArmed = true;

    /// <summary>Frames per second below which the alert is raised.</summary>
    public float AlertThreshold { get; set; } = 25f;

    /// <summary>Real seconds over which the alert's rate is taken.</summary>
    public float SampleSeconds { get; set; } = 0.5f;

    /// <summary>The alert: the rate of the last sample window was below the threshold.</summary>
    public event Action? LowFrameRate;

    /// <summary>Frames per second since the last reset; 0 before any frame was measured.</summary>
    public float AverageFps => _elapsed > 0d ? (float)(_frames / _elapsed) : 0f;

    /// <summary>The rate of the last completed sample window; 0 before one completed.</summary>
    public float CurrentFps { get; private set; }

    public void ResetStatistics()
    {
        _elapsed = 0d;
        _frames = 0;
        _windowElapsed = 0d;
        _windowFrames = 0;
        CurrentFps = 0f;
        _alertArmed = true;
    }

    protected override void Update()
    {
        double delta = Time.UnscaledDeltaTime;
        if (delta <= 0d) return;
        _elapsed += delta;
        _frames++;
        _windowElapsed += delta;
        _windowFrames++;
        if (_windowElapsed + 1e-9 < SampleSeconds) return;

        CurrentFps = (float)(_windowFrames / _windowElapsed);
        _windowElapsed = 0d;
        _windowFrames = 0;
        if (CurrentFps >= AlertThreshold)
        {
            _alertArmed = true;
        }
        else if (_alertArmed)
        {
            _alertArmed = false;
            LowFrameRate?.Invoke();
        }
    }
}
