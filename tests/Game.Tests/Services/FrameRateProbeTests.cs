/*
 * Runs an FPSView on simulated frames and checks what follows a call to SetSettings. About 3
 * seconds after it the measured frame rate is stored under Settings.FPSChecked and
 * CanChangeQuality turns false; about 5 seconds of game time after it one analytics event goes
 * out. Before the 3 seconds are over, a low rate may drop the quality level to 0. The tests set
 * the starting level, call SetSettings, then pass time through Run, so the order of those calls
 * decides the outcome. Results are read back from Prefs, QualitySettings and the recorded
 * analytics.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Tests.Services;

public sealed class FrameRateProbeTests : GameDataTest
{
    // Frame times exact in binary, so that the averages are whole.
    private const double Slow = 1d / 16d, Fast = 1d / 64d;

    private readonly RecordedAnalytics _recorded;
    private readonly SettingsModel _settings = new();
    private readonly GameObject _probeObject;
    private readonly FPSView _probe;

    public FrameRateProbeTests()
    {
        // After the engine reset of the base, which forgets any fan-out.
        _recorded = RecordedAnalytics.Install();
        _probeObject = new GameObject("FPSView");
        _probe = _probeObject.AddComponent<FPSView>();
    }

    private int FpsEvents => _recorded.Names.Count(n => n == "action_gameplay_fps");

    /// <summary>
    /// A key that was not stored gives null, so it can't be mistaken for a stored rate of 0.
    /// </summary>
    private int? FpsChecked => Prefs.HasKey("Settings.FPSChecked") ? Prefs.GetInt("Settings.FPSChecked") : null;

    /// <summary>
    /// The frame length stays set on Host after the call, until the next Run replaces it.
    /// </summary>
    private void Run(double frameSeconds, double seconds)
    {
        Host.FrameSeconds = frameSeconds;
        Host.RunSeconds(seconds);
    }

    /// <summary>
    /// Slow is 16 frames a second and Fast is 64. Slow frames take level 2 or 1 straight to 0 and
    /// store it; a level already at 0 is left alone and nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(Slow, 2, 0, true)]
    [InlineData(Slow, 1, 0, true)]
    [InlineData(Slow, 0, 0, false)]
    [InlineData(Fast, 2, 2, false)]
    public void The_first_window_drops_the_quality_once_on_a_low_frame_rate(double frameSeconds, int quality, int expected, bool stored)
    {
        QualitySettings.SetQualityLevel(quality);
        Assert.False(_probe.Graph.Enabled);

        _probe.SetSettings(_settings);
        Assert.True(_probe.Graph.Enabled);
        // Stops just short of 3 seconds: the drop has already happened while the rate is not yet
        // stored. The next 0.2 seconds cross the mark.
        Run(frameSeconds, 2.9);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(stored ? 0 : (int?)null, Prefs.HasKey("Settings.Quality") ? Prefs.GetInt("Settings.Quality") : null);
        Assert.Null(FpsChecked);

        Run(frameSeconds, 0.2);
        Assert.Equal((int)Math.Round(1d / frameSeconds), FpsChecked);
        Assert.False(_probe.CanChangeQuality);
    }

    [Fact]
    public void Later_races_never_drop_the_quality_again()
    {
        QualitySettings.SetQualityLevel(2);
        _probe.SetSettings(_settings);
        Run(Fast, 3.2);
        Assert.Equal(64, FpsChecked);

        // The stored 64 marks the check as done, so neither slow frames nor a direct ChangeQuality
        // may act in this second race.
        _probe.SetSettings(_settings);
        Run(Slow, 3.2);
        _probe.ChangeQuality();

        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(64, FpsChecked);
        Assert.False(_probe.CanChangeQuality);
    }

    [Fact]
    public void A_race_restarted_inside_the_window_restarts_it_and_sends_one_report()
    {
        _probe.SetSettings(_settings);
        Run(Fast, 2);
        _probe.SetSettings(_settings);
        // Four seconds have now run in total, so a missing rate proves that the second SetSettings
        // began the count again.
        Run(Slow, 2);
        Assert.Null(FpsChecked);
        Assert.True(_probe.CanChangeQuality);

        // That makes 3.2 seconds since the restart. A result of exactly 16 shows that the earlier
        // fast frames are not in the average.
        Run(Slow, 1.2);
        Assert.Equal(16, FpsChecked);
        // Passes the 5-second mark of both starts, so a report left over from the first would show
        // up as a second event.
        Run(Slow, 3);

        Assert.Equal(1, FpsEvents);
        Assert.StartsWith("fps=16", RecordedAnalytics.ParametersOf(_recorded.Events.Single(e => e.EventID == "action_gameplay_fps")));
    }

    [Fact]
    public void The_report_comes_5_seconds_of_game_time_after_the_start_and_a_pause_delays_it()
    {
        _probe.SetSettings(_settings);
        Run(Fast, 2);
        Time.TimeScale = 0f;
        Run(Fast, 4);
        Time.TimeScale = 1f;
        // Game time is now 2 + 2.9 = 4.9 seconds, although 8.9 seconds of frames have run.
        Run(Fast, 2.9);
        Assert.Equal(0, FpsEvents);

        Run(Fast, 0.2);
        Assert.Equal(1, FpsEvents);
        Run(Fast, 6);
        Assert.Equal(1, FpsEvents);
    }

    [Fact]
    public void A_probe_destroyed_before_its_waits_end_reports_and_stores_nothing()
    {
        _probe.SetSettings(_settings);
        Run(Slow, 1);
        EngineObject.Destroy(_probeObject);
        Run(Slow, 6);

        Assert.Equal(0, FpsEvents);
        Assert.Null(FpsChecked);
        Assert.False(_probe.CanChangeQuality);
    }

    [Fact]
    public void The_alert_outside_the_window_changes_nothing()
    {
        QualitySettings.SetQualityLevel(2);
        _probe.ChangeQuality();
        Assert.Equal(2, QualitySettings.GetQualityLevel());

        _probe.SetSettings(_settings);
        // Closes the window right after it opened, so the slow second that follows falls outside
        // it.
        _probe.TryStopTimer();
        Run(Slow, 1);

        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Null(FpsChecked);
    }
}
