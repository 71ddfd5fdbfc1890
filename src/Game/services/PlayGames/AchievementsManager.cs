using Throttlevale.Engine;
using Throttlevale.Services;

namespace Throttlevale.Game.Services;

/// <summary>Achievement progress and screens.</summary>
public class AchievementsManager
{
    private readonly Dictionary<string, bool> _unlockReported = new(StringComparer.Ordinal);
    public const float Progress100 = 100f;
    private bool _isInited;

    public bool IsEnabled { get; set; }

    /// <summary>The first call wins for the whole run.</summary>
    public void Init(bool isAchievementsEnabled)
    {
        if (_isInited) return;
        _isInited = true;
        IsEnabled = isAchievementsEnabled;
    }

    /// <summary>Reports the achievement unlocked once per run when the value reaches the target; a failed report may be retried.</summary>
    public void TryUnlock(int curValue, int targetValue, string id)
    {
        if (!IsEnabled) return;
        if (!_unlockReported.TryGetValue(id, out bool reported))
        {
            _unlockReported[id] = false;
        }
        if (curValue < targetValue || reported) return;
        _unlockReported[id] = true;
        PlatformServices.PlayGames.ReportProgress(id, Progress100, success =>
        {
            if (success) Log.Info("Reported Unlock: " + GameServiceIds.NameOf(id));
            else _unlockReported[id] = false;
        });
    }

    /// <summary>Reports progress in percent, held to 0..100.</summary>
    public void SubmitProgress(string id, float progress100, Action<bool>? success)
    {
        if (!IsEnabled) return;
        // NaN is held to 0 as well, rather than sent on.
        float percent = progress100 > 0f ? Math.Min(progress100, Progress100) : 0f;
        PlatformServices.PlayGames.ReportProgress(id, percent, success);
    }

    public void Show()
    {
        if (IsEnabled) PlatformServices.PlayGames.ShowAchievements();
    }
}
