namespace Throttlevale.Desktop.Tests;

/// <summary>
/// Replays/career-win.txt, a career race won by the keys, and the data folder it is played on: no day's gift over the
/// home, the mission finish on, and the career mode first on the race type screen.
/// </summary>
internal static class CareerWinReplay
{
    /// <summary>Long enough for the race, its fireworks and the result screen's count-up.</summary>
    public const int Seconds = 46;

    public const string RemoteConfig = """
        { "is_daily_gift_enabled": false, "is_mission_finish_enabled": true,
          "mode_buttons": { "mode_buttons": ["career", "endless", "challenge"] } }
        """;

    public static string Script => Path.Combine(AppContext.BaseDirectory, "Replays", "career-win.txt");

    /// <summary>A data folder under <paramref name="parent"/> ready for the replay.</summary>
    public static string Prepare(string parent, string name)
    {
        string folder = Path.Combine(parent, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), RemoteConfig);
        return folder;
    }

    /// <summary>The analytics events the run in <paramref name="folder"/> sent, in order.</summary>
    public static string[] Sent(string folder)
    {
        string path = Path.Combine(folder, "analytics-app.jsonl");
        if (!File.Exists(path)) return [];
        var names = new List<string>();
        foreach (string line in File.ReadLines(path))
        {
            using var entry = System.Text.Json.JsonDocument.Parse(line);
            if (entry.RootElement.GetProperty("kind").GetString() == "event") names.Add(entry.RootElement.GetProperty("name").GetString() ?? "");
        }
        return [.. names];
    }
}
