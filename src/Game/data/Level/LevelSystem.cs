using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>
/// Turns the scores of finished races into a fractional level over a table of thresholds. The level persists; the
/// accumulated score is re-derived from it whenever the thresholds may have changed.
/// </summary>
public class LevelSystem : ILevelSystem, IInitializable, IDisposable, ITickable
{
    public const string LEVEL_PREFS_KEY = "Level";
    public const string LEVEL_CONFIG_PREFS_KEY = "LevelConfig";
    public const string SCORE_PREFS_KEY = "TotalScore";

    private readonly ReactiveProperty<float> _level = new(0f);
    private readonly IPlayerProfileService _playerProfileService;
    private int _totalScore;
    private LevelConfig? _levelConfig;

    public LevelSystem(IPlayerProfileService playerProfileService)
    {
        _playerProfileService = playerProfileService;
    }

    public IReadonlyReactiveProperty<float> Level => _level;

    /// <summary>The accumulated score; every change is written to the preferences at once.</summary>
    public int TotalScore
    {
        get => _totalScore;
        private set
        {
            _totalScore = value;
            Prefs.SetInt(SCORE_PREFS_KEY, value);
        }
    }

    public void Initialize()
    {
        TotalScore = Prefs.GetInt(SCORE_PREFS_KEY);
        _level.Value = Prefs.GetFloat(LEVEL_PREFS_KEY);
        _levelConfig = LoadConfig();
        LevelScore.ScoreAdded += OnScoreAdded;
        RemoteConfigController.OnRemoteConfigInitialized += OnRemoteConfigInitialized;
        RecalculateScore();
    }

    public void Dispose()
    {
        LevelScore.ScoreAdded -= OnScoreAdded;
        RemoteConfigController.OnRemoteConfigInitialized -= OnRemoteConfigInitialized;
    }

    public void Tick()
    {
    }

    /// <summary>The saved table when it reads, else the built-in one; a saved table that does not read is left in place.</summary>
    private static LevelConfig? LoadConfig()
    {
        try
        {
            if (Prefs.HasKey(LEVEL_CONFIG_PREFS_KEY) && Parse(Prefs.GetString(LEVEL_CONFIG_PREFS_KEY)) is { } saved) return saved;
            return Parse(DefaultConfigPathConst.LoadConfig(DefaultConfigPathConst.LevelsConfigPath));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>A table of at least two thresholds, or null.</summary>
    private static LevelConfig? Parse(string? json) =>
        FullJson.Deserialize<LevelConfig>(json) is { LevelThresholds.Count: >= 2 } config ? config : null;

    /// <summary>
    /// Score from level: keeps the level and its progress over the current thresholds; a level past the table's end
    /// is held there. A stored level below the table or not a number at all is damage: the level is derived from the
    /// stored score instead, which stays as it is.
    /// </summary>
    private void RecalculateScore()
    {
        if (_levelConfig is null) return;
        List<int> t = _levelConfig.LevelThresholds;
        int last = t.Count - 1;
        float level = _level.Value;
        if (!float.IsFinite(level) || level < 0f)
        {
            Log.Warning($"The stored level ({level.ToString(CultureInfo.InvariantCulture)}) is out of range; it is derived from the total score.");
            _level.Value = GetLevel();
        }
        else if (level >= last)
        {
            TotalScore = t[last];
        }
        else
        {
            int i = (int)level;
            TotalScore = (int)(t[i] + (level - i) * (t[i + 1] - t[i]));
        }
        UpdateLevel();
    }

    /// <summary>Level from score; never a whole number above the top threshold.</summary>
    private float GetLevel()
    {
        if (_levelConfig is null) return 0f;
        List<int> t = _levelConfig.LevelThresholds;
        int last = t.Count - 1;
        int s = TotalScore;
        if (s >= t[last]) return last + 0.99f;
        int i = 0;
        for (int k = 1; k <= last; k++)
        {
            if (t[k] <= s) continue;
            i = k - 1;
            break;
        }
        return i + (s - t[i]) / (float)(t[i + 1] - t[i]);
    }

    private void UpdateLevel()
    {
        // Without thresholds the stored level stays as it is.
        if (_levelConfig is null) return;
        float level = GetLevel();
        if ((int)level - (int)_level.Value > 0) MonitoringActions.PlayerLevelAchieved((int)level);
        _level.Value = level;
        Prefs.SetFloat(LEVEL_PREFS_KEY, _level.Value);
        Prefs.Save();
    }

    private void OnScoreAdded(int score) => SubmitScore(score);

    private void SubmitScore(int score)
    {
        if (!_playerProfileService.IsEnabled || _playerProfileService.ProfileType != PlayerProfileType.Profile) return;
        TotalScore += score;
        UpdateLevel();
    }

    private void OnRemoteConfigInitialized()
    {
        RemoteConfigController? remote = RemoteConfigController.appController;
        // The thresholds are a property, which only the full reader fills.
        LevelConfig? config = remote is null ? null : Parse(remote.GetStringValue(GameConstants.LevelsConfig));
        if (config is null) return;
        _levelConfig = config;
        try
        {
            RecalculateScore();
            Prefs.SetString(LEVEL_CONFIG_PREFS_KEY, FullJson.Serialize(config)!);
        }
        catch (Exception)
        {
            // The new table is in use but not saved.
        }
    }
}
