using Throttlevale.Engine;

namespace Throttlevale.Services;

public enum SignInStatus { Success, Canceled, InternalError }

/// <summary>
/// The play-games stand-in: signs in locally (setting "play_games_sign_in": "ok", "fails" or "canceled"; the name
/// from "play_games_user"), keeps the best scores and achievement progress in play-games.json, and shows them in an
/// overlay. Reports need a signed-in player; every callback runs on the loop thread in a later frame. Ids are
/// settings and are logged only by the game's name for them.
/// </summary>
public sealed class PlayGamesService
{
    public const int DefaultTotalSteps = 100;
    public const string DefaultUserName = "Player";
    public const int OverlaySortingOrder = 29000;

    private readonly PlatformSettings _settings;
    private readonly PlayGamesStore _store;
    private readonly SignInStatus _signInAnswer;

    public PlayGamesService() : this(PlatformSettings.Current, DataFolder.Path)
    {
    }

    public PlayGamesService(PlatformSettings settings, string folder)
    {
        _settings = settings;
        _store = new PlayGamesStore(folder);
        _signInAnswer = ReadText("play_games_sign_in")?.ToLowerInvariant() switch
        {
            "fails" => SignInStatus.InternalError,
            "canceled" or "cancelled" => SignInStatus.Canceled,
            _ => SignInStatus.Success,
        };
        string? user = ReadText("play_games_user");
        UserName = string.IsNullOrWhiteSpace(user) ? DefaultUserName : user.Trim();
    }

    public string FilePath => _store.Path;
    public bool IsActivated { get; private set; }
    public bool IsAuthenticated { get; private set; }

    /// <summary>The local player's name; shown once signed in.</summary>
    public string UserName { get; }

    public string UserId => IsAuthenticated ? "local-player" : "";

    /// <summary>The open leaderboards or achievements screen, or null.</summary>
    public PlayGamesOverlay? Current { get; private set; }

    /// <summary>Makes this the social platform of the run.</summary>
    public void Activate() => IsActivated = true;

    /// <summary>Signs in; silent and interactive sign-ins answer alike here.</summary>
    public void Authenticate(bool silent, Action<SignInStatus>? callback)
    {
        SignInStatus status = _signInAnswer;
        Later(() =>
        {
            if (status == SignInStatus.Success && !IsAuthenticated)
            {
                IsAuthenticated = true;
                _store.WasSignedIn = true;
                _store.Save();
            }
            callback?.Invoke(status);
        });
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        _store.WasSignedIn = false;
        _store.Save();
    }

    public LeaderboardRecord? Leaderboard(string id) => _store.Leaderboard(id);
    public AchievementRecord? Achievement(string id) => _store.Achievement(id);
    public IReadOnlyList<LeaderboardRecord> Leaderboards => _store.Leaderboards.OrderBy(l => NameOf(l.Id), StringComparer.Ordinal).ToArray();
    public IReadOnlyList<AchievementRecord> Achievements => _store.Achievements.OrderBy(a => NameOf(a.Id), StringComparer.Ordinal).ToArray();

    /// <summary>Submits a score; the best one is kept. The callback tells whether it was accepted.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        bool ok = IsAuthenticated && !string.IsNullOrWhiteSpace(leaderboardId) && score >= 0;
        if (ok)
        {
            LeaderboardRecord? old = _store.Leaderboard(leaderboardId);
            _store.Put(new LeaderboardRecord(leaderboardId, Math.Max(old?.BestScore ?? long.MinValue, score), (old?.Submissions ?? 0) + 1, DateTime.UtcNow));
            ok = _store.Save();
        }
        Answer(ok, "score for " + NameOf(leaderboardId), callback);
    }

    /// <summary>Reports progress in percent (0..100, progress never goes back); 100 unlocks.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool>? callback)
    {
        if (double.IsNaN(percent))
        {
            Answer(false, "progress of " + NameOf(achievementId), callback);
            return;
        }
        Change(achievementId, a => (int)Math.Ceiling(Math.Clamp(percent, 0d, 100d) / 100d * a.TotalSteps - 1e-9), "progress of", callback);
    }

    /// <summary>Adds steps to an incremental achievement; reaching its total unlocks it.</summary>
    public void IncrementAchievement(string achievementId, int steps, Action<bool>? callback)
    {
        if (steps <= 0)
        {
            Answer(false, "steps of " + NameOf(achievementId), callback);
            return;
        }
        Change(achievementId, a => a.Steps + steps, "steps of", callback);
    }

    public void UnlockAchievement(string achievementId, Action<bool>? callback) =>
        Change(achievementId, a => a.TotalSteps, "unlock of", callback);

    /// <summary>Sets the number of steps of an incremental achievement before any progress (100 by default).</summary>
    public void DefineSteps(string achievementId, int totalSteps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(totalSteps, 1);
        AchievementRecord? old = _store.Achievement(achievementId);
        if (old is not null && old.Steps > 0) return;
        _store.Put(new AchievementRecord(achievementId, 0, totalSteps, false, old?.UpdatedUtc ?? DateTime.UtcNow));
    }

    /// <summary>Shows every leaderboard, or one by id (null or empty: all). Nothing opens when not signed in.</summary>
    public PlayGamesOverlay? ShowLeaderboards(string? leaderboardId = null)
    {
        if (!IsAuthenticated) return null;
        IEnumerable<LeaderboardRecord> boards = string.IsNullOrEmpty(leaderboardId)
            ? Leaderboards
            : [_store.Leaderboard(leaderboardId) ?? new LeaderboardRecord(leaderboardId, 0, 0, DateTime.UnixEpoch)];
        string[] lines = boards.Select(b => $"{DisplayName(b.Id)}: 1. {UserName}  {(b.Submissions == 0 ? "no score yet" : b.BestScore.ToString("N0", System.Globalization.CultureInfo.InvariantCulture))}").ToArray();
        return Open("Leaderboards", lines.Length == 0 ? ["No scores yet"] : lines);
    }

    public PlayGamesOverlay? ShowAchievements()
    {
        if (!IsAuthenticated) return null;
        string[] lines = Achievements
            .Select(a => $"{(a.Unlocked ? "[x]" : "[ ]")} {DisplayName(a.Id)}  {(a.Unlocked ? "unlocked" : $"{a.Percent:0}% ({a.Steps}/{a.TotalSteps})")}")
            .ToArray();
        return Open("Achievements", lines.Length == 0 ? ["No achievements yet"] : lines);
    }

    /// <summary>The game's name for an id (from the settings), never the id itself.</summary>
    internal string NameOf(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "(no id)";
        foreach (var (name, value) in _settings.PlayGamesIds)
        {
            if (value == id) return name;
        }
        return "an id not in the settings";
    }

    private string DisplayName(string id)
    {
        string name = NameOf(id);
        foreach (string prefix in new[] { "leaderboard_", "achievement_" })
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal)) name = name[prefix.Length..];
        }
        name = name.Replace('_', ' ');
        return name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
    }

    private void Change(string id, Func<AchievementRecord, int> steps, string what, Action<bool>? callback)
    {
        bool ok = IsAuthenticated && !string.IsNullOrWhiteSpace(id);
        if (ok)
        {
            AchievementRecord old = _store.Achievement(id) ?? new AchievementRecord(id, 0, DefaultTotalSteps, false, DateTime.UtcNow);
            int next = Math.Clamp(Math.Max(old.Steps, steps(old)), 0, old.TotalSteps);
            if (next != old.Steps || (next >= old.TotalSteps && !old.Unlocked) || _store.Achievement(id) is null)
            {
                bool unlocked = old.Unlocked || next >= old.TotalSteps;
                if (unlocked && !old.Unlocked) Log.Info("Play games: achievement unlocked: " + NameOf(id));
                _store.Put(old with { Steps = next, Unlocked = unlocked, UpdatedUtc = DateTime.UtcNow });
                ok = _store.Save();
            }
        }
        Answer(ok, what + " " + NameOf(id), callback);
    }

    private void Answer(bool ok, string what, Action<bool>? callback)
    {
        if (!ok) Log.Info("Play games: the " + what + " was not accepted" + (IsAuthenticated ? "." : " (not signed in)."));
        Later(() => callback?.Invoke(ok));
    }

    private PlayGamesOverlay Open(string title, IReadOnlyList<string> lines)
    {
        Current?.Close();
        var overlay = new PlayGamesOverlay(title, lines, closed => { if (Current == closed) Current = null; });
        Current = overlay;
        return overlay;
    }

    private string? ReadText(string field)
    {
        string? raw = _settings.GetRaw(field);
        if (raw is null) return null;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(raw);
            if (document.RootElement.ValueKind == System.Text.Json.JsonValueKind.String) return document.RootElement.GetString();
        }
        catch (System.Text.Json.JsonException)
        {
        }
        Log.Warning($"{PlatformSettings.FileName}: \"{field}\" is not a text; using its default.");
        return null;
    }

    private static void Later(Action work)
    {
        ServiceRuntime.Ensure();
        ServiceRuntime.Post(work, ServiceRuntime.Generation);
    }
}
