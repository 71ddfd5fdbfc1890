using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>
/// Second step of the continue sequence: holds it for "delay_before_continue_screen" seconds of unscaled time (the
/// race settings' wait when that is negative, 0.1 s when the payload ignores the delay). Unloading the scene ends
/// the wait early and lets the sequence go on.
/// </summary>
public class WaitForSecondBeforeGameOverScreenCommand : BaseCommand
{
    public const float IgnoredDelay = 0.1f;

    private IDisposable? _timer;
    private Action<Scene>? _onUnloaded;
    private Action? _onElapsed;

    public override void Execute()
    {
        float delay = Delay(eventData?.Data as EndGameData);
        if (delay <= 0f) return;
        Retain();
        _onElapsed ??= Finish;
        _onUnloaded ??= _ => Finish();
        SceneManager.SceneUnloaded += _onUnloaded;
        _timer = Timers.Timer(delay, _onElapsed, ignoreTimeScale: true);
    }

    /// <summary>The wait in seconds for this payload.</summary>
    public static float Delay(EndGameData? data)
    {
        if (data is { IgnoreDelay: true }) return IgnoredDelay;
        float delay = RemoteConfigController.appController is { } remote ? remote.GetFloat(GameConstants.DelayBeforeContinueScreen) : -1f;
        return delay < 0f ? GameController.Instance.GameSettingsModel.WaitForSecondBeforeGameOverScreen : delay;
    }

    private void Finish()
    {
        if (_onUnloaded is not null) SceneManager.SceneUnloaded -= _onUnloaded;
        _timer?.Dispose();
        _timer = null;
        if (IsRetained) Release();
    }
}
