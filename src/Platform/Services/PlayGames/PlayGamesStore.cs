using System.Text.Json;
using System.Text.Json.Nodes;
using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>The local player's best score on a leaderboard.</summary>
public sealed record LeaderboardRecord(string Id, long BestScore, int Submissions, DateTime LastSubmittedUtc);

/// <summary>An achievement's progress in steps (100 steps unless reported otherwise).</summary>
public sealed record AchievementRecord(string Id, int Steps, int TotalSteps, bool Unlocked, DateTime UpdatedUtc)
{
    public double Percent => TotalSteps <= 0 ? 0 : Math.Clamp(100d * Steps / TotalSteps, 0d, 100d);
}

/// <summary>
/// play-games.json in the data folder: leaderboards and achievements by id. Written whole on each change, through a
/// temporary file renamed over the old one. A damaged file is kept aside as play-games.json.damaged, reported once,
/// and the store starts empty.
/// </summary>
internal sealed class PlayGamesStore
{
    public const string FileName = "play-games.json";

    private readonly Dictionary<string, LeaderboardRecord> _leaderboards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AchievementRecord> _achievements = new(StringComparer.Ordinal);

    public PlayGamesStore(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string Path { get; }

    /// <summary>Signed in at the end of the last run (the silent sign-in needs an earlier sign-in).</summary>
    public bool WasSignedIn { get; set; }

    public IReadOnlyCollection<LeaderboardRecord> Leaderboards => _leaderboards.Values;
    public IReadOnlyCollection<AchievementRecord> Achievements => _achievements.Values;

    public LeaderboardRecord? Leaderboard(string id) => _leaderboards.GetValueOrDefault(id);
    public AchievementRecord? Achievement(string id) => _achievements.GetValueOrDefault(id);

    public void Put(LeaderboardRecord record) => _leaderboards[record.Id] = record;
    public void Put(AchievementRecord record) => _achievements[record.Id] = record;

    /// <summary>Writes the file; false (with a warning) when it cannot be written.</summary>
    public bool Save()
    {
        var root = new JsonObject
        {
            ["version"] = 1,
            ["signed_in"] = WasSignedIn,
            ["leaderboards"] = new JsonObject(_leaderboards.Values.Select(l => KeyValuePair.Create(l.Id, (JsonNode?)new JsonObject
            {
                ["best"] = l.BestScore,
                ["submissions"] = l.Submissions,
                ["last"] = l.LastSubmittedUtc.ToString("O"),
            }))),
            ["achievements"] = new JsonObject(_achievements.Values.Select(a => KeyValuePair.Create(a.Id, (JsonNode?)new JsonObject
            {
                ["steps"] = a.Steps,
                ["total"] = a.TotalSteps,
                ["unlocked"] = a.Unlocked,
                ["updated"] = a.UpdatedUtc.ToString("O"),
            }))),
        };
        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be written (" + e.GetType().Name + ").");
            return false;
        }
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(FileName + " could not be read (" + e.GetType().Name + "); starting without scores and achievements.");
            return;
        }
        try
        {
            Read(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _leaderboards.Clear();
            _achievements.Clear();
            WasSignedIn = false;
            try { File.Copy(Path, Path + ".damaged", overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { }
            Log.Warning(FileName + " is damaged; starting without scores and achievements (the old file is kept as " + FileName + ".damaged).");
        }
    }

    private void Read(string text)
    {
        JsonNode root = JsonNode.Parse(text) ?? throw new FormatException("empty");
        JsonObject obj = root.AsObject();
        WasSignedIn = obj["signed_in"]?.GetValue<bool>() ?? false;
        if (obj["leaderboards"] is JsonNode boards)
        {
            foreach (var (id, node) in boards.AsObject())
            {
                JsonObject entry = node?.AsObject() ?? throw new FormatException("leaderboard");
                _leaderboards[id] = new LeaderboardRecord(id, entry["best"]!.GetValue<long>(), entry["submissions"]?.GetValue<int>() ?? 1,
                    ReadTime(entry["last"]));
            }
        }
        if (obj["achievements"] is JsonNode achievements)
        {
            foreach (var (id, node) in achievements.AsObject())
            {
                JsonObject entry = node?.AsObject() ?? throw new FormatException("achievement");
                int total = entry["total"]?.GetValue<int>() ?? PlayGamesService.DefaultTotalSteps;
                int steps = entry["steps"]!.GetValue<int>();
                if (total <= 0 || steps < 0) throw new FormatException("steps");
                _achievements[id] = new AchievementRecord(id, Math.Min(steps, total), total, entry["unlocked"]?.GetValue<bool>() ?? steps >= total,
                    ReadTime(entry["updated"]));
            }
        }
    }

    private static DateTime ReadTime(JsonNode? node) =>
        node is null ? DateTime.UnixEpoch : DateTime.Parse(node.GetValue<string>(), null, System.Globalization.DateTimeStyles.RoundtripKind);
}
