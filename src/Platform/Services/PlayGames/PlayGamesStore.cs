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
/// temporary file renamed over the old one. A damaged file is copied aside (play-games.json.damaged, then numbered
/// copies) and reported once; an entry that does not read is dropped, a file that does not read at all leaves the
/// store empty. The store then writes what it kept, so the damage is met once.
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

        int dropped;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            dropped = Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException || JsonText.IsBadText(e))
        {
            _leaderboards.Clear();
            _achievements.Clear();
            WasSignedIn = false;
            string? copy = SetAside();
            Log.Warning(FileName + " is damaged; starting without scores and achievements" + KeptAs(copy) + ".");
            if (copy is not null) Save();
            return;
        }
        if (dropped == 0) return;

        string? kept = SetAside();
        Log.Warning($"{FileName} has {dropped} damaged {(dropped == 1 ? "entry" : "entries")}, dropped; the other scores and achievements are kept{KeptAs(kept)}.");
        if (kept is not null) Save();
    }

    private static string KeptAs(string? copy) =>
        copy is null ? "" : " (the old file is kept as " + System.IO.Path.GetFileName(copy) + ")";

    /// <summary>Reads the leaderboards and achievements; returns how many entries were damaged and left out.</summary>
    private int Read(JsonElement root)
    {
        int dropped = 0;
        foreach (JsonProperty field in root.EnumerateObject())
        {
            if (!JsonText.TryGetName(field, out string name))
            {
                dropped++;
                continue;
            }
            JsonElement value = field.Value;
            switch (name)
            {
                case "signed_in":
                    WasSignedIn = value.ValueKind == JsonValueKind.True;
                    break;
                case "leaderboards":
                    dropped += ReadEntries(value, (id, entry) =>
                    {
                        long best = entry.GetProperty("best").GetInt64();
                        int submissions = entry.TryGetProperty("submissions", out JsonElement count) ? count.GetInt32() : 1;
                        _leaderboards[id] = new LeaderboardRecord(id, best, submissions, ReadTime(entry, "last"));
                    });
                    break;
                case "achievements":
                    dropped += ReadEntries(value, (id, entry) =>
                    {
                        int total = entry.TryGetProperty("total", out JsonElement t) ? t.GetInt32() : PlayGamesService.DefaultTotalSteps;
                        int steps = entry.GetProperty("steps").GetInt32();
                        if (total <= 0 || steps < 0) throw new FormatException("steps");
                        bool unlocked = entry.TryGetProperty("unlocked", out JsonElement u) ? u.GetBoolean() : steps >= total;
                        _achievements[id] = new AchievementRecord(id, Math.Min(steps, total), total, unlocked, ReadTime(entry, "updated"));
                    });
                    break;
            }
        }
        return dropped;
    }

    /// <summary>Reads each entry of an object by id; an entry that does not read is left out and counted.</summary>
    private static int ReadEntries(JsonElement entries, Action<string, JsonElement> read)
    {
        if (entries.ValueKind != JsonValueKind.Object) throw new FormatException("entries");
        int dropped = 0;
        foreach (JsonProperty property in entries.EnumerateObject())
        {
            try
            {
                if (!JsonText.TryGetName(property, out string id) || property.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException("entry");
                read(id, property.Value);
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException || JsonText.IsBadText(e))
            {
                dropped++;
            }
        }
        return dropped;
    }

    private static DateTime ReadTime(JsonElement entry, string field) =>
        entry.TryGetProperty(field, out JsonElement time)
            ? DateTime.Parse(time.GetString() ?? throw new FormatException(field), null, System.Globalization.DateTimeStyles.RoundtripKind)
            : DateTime.UnixEpoch;

    /// <summary>
    /// Copies the file to play-games.json.damaged, or the first free numbered name after it, so an earlier copy is
    /// never overwritten. Null when the copy could not be made.
    /// </summary>
    private string? SetAside()
    {
        string target = Path + ".damaged";
        for (int n = 2; File.Exists(target); n++) target = $"{Path}.damaged-{n}";
        try
        {
            File.Copy(Path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
