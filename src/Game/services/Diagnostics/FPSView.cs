using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Services;

/// <summary>
/// Measures each race's frame rate: reports the average of its first 5 s, and within the first 3 s of the first
/// completed window of the installation lets a low-frame-rate alert drop the quality to the lowest level once.
/// </summary>
public sealed class FPSView : Component
{
    private SettingsModel? _settingsModel;
    private readonly WaitForSeconds _delay3 = new(3f);
    private readonly WaitForSeconds _delay5 = new(5f);
    private bool _canChangeQuality;
    private Routine? _timer;
    private Routine? _timerFPSCheck;
    private FrameRateGraph? _graph;

    /// <summary>True only inside the quality window.</summary>
    public bool CanChangeQuality => _canChangeQuality;

    public FrameRateGraph Graph => _graph ??= BindGraph();

    protected override void Awake() => _graph ??= BindGraph();

    /// <summary>Starts the probe for a race.</summary>
    public void SetSettings(SettingsModel settingsModel)
    {
        _settingsModel = settingsModel;
        FrameRateGraph graph = Graph;
        graph.Enabled = true;
        graph.ResetStatistics();

        TryStopTimerFPSCheck();
        _timerFPSCheck = StartRoutine(ReportFps());

        if (PrefsConst.HasKey(PrefsConst.SETTINGS_FPS_CHECKED)) return;
        TryStopTimer();
        _timer = StartRoutine(QualityWindow());
    }

    /// <summary>The automatic quality drop, called by the graph's low-frame-rate alert.</summary>
    public void ChangeQuality()
    {
        if (!_canChangeQuality || _settingsModel is null || _settingsModel.QualityLevelIndex == 0) return;
        _settingsModel.SaveQualitySettings(0);
        UIController.Instance.UpdateSettings();
    }

    public void TryStopTimer()
    {
        if (_timer is not null)
        {
            StopRoutine(_timer);
            _timer = null;
        }
        _canChangeQuality = false;
    }

    public void TryStopTimerFPSCheck()
    {
        if (_timerFPSCheck is null) return;
        StopRoutine(_timerFPSCheck);
        _timerFPSCheck = null;
    }

    protected override void OnDestroy()
    {
        if (_timer is not null) StopRoutine(_timer);
        _timer = null;
        _canChangeQuality = false;
    }

    private IEnumerator ReportFps()
    {
        yield return _delay5;
        _timerFPSCheck = null;
        MonitoringActions.GameplayEventFPS(MonitoringActions.ActionGameplayFPS, (int)Graph.AverageFps);
    }

    private IEnumerator QualityWindow()
    {
        _canChangeQuality = true;
        yield return _delay3;
        _canChangeQuality = false;
        _timer = null;
        Prefs.SetInt(PrefsConst.SETTINGS_FPS_CHECKED, (int)Graph.AverageFps);
    }

    // The graph on this object, its alert bound to the quality drop; one added here starts disabled.
    private FrameRateGraph BindGraph()
    {
        FrameRateGraph? graph = GetComponent<FrameRateGraph>();
        if (graph is null)
        {
            graph = GameObject.AddComponent<FrameRateGraph>();
            graph.Enabled = false;
        }
        graph.LowFrameRate += ChangeQuality;
        return graph;
    }
}
