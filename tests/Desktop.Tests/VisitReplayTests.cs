using System.Text.RegularExpressions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// The replays of a fresh player's visit (Replays/*.txt), run headless as a person would hand them to --input: the
/// day's gift, the home, the race type, the endless desert, a crash, the continue popup's countdown, the result
/// screen's Home, the game-over ad and the home's Play again.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed partial class VisitReplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    // What the visit leaves in the run's analytics, in this order (other events between them).
    private static readonly string[] Visit =
    [
        "scr_daily_gift", "action_earn_gold_100", "scr_mode", "btn_mode_endless_mode", "scr_endless_mode",
        "action_desert_map_endless_started", "scr_endless_continue", "action_endless_continue_timer_out", "scr_gameover",
        "btn_gameover_home", "scr_home", "scr_mode",
    ];

    [GeneratedRegex("\"name\":\"([a-z0-9_]+)\"")]
    private static partial Regex EventName();

    [Theory]
    [InlineData("keyboard-visit.txt", 55)]
    // Hardly any throttle by clicks: the bike's own roll takes longer to meet a car.
    [InlineData("mouse-visit.txt", 100)]
    public void A_replayed_visit_claims_the_gift_rides_the_desert_lets_the_continue_run_out_and_comes_back_to_a_working_home(string replay, int seconds)
    {
        using var folder = new TempFolder();
        string script = Path.Combine(AppContext.BaseDirectory, "Replays", replay);

        GameProcess.Outcome run = GameProcess.Run(
            ["--headless", "--strict", "--seed", "1", "--seconds", seconds.ToString(), "--input", script, "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        string[] crumbs = File.ReadAllLines(Path.Combine(folder.Path, "breadcrumbs.log"));
        Assert.Single(crumbs, c => c.EndsWith(" Prepare Game - Finish", StringComparison.Ordinal));
        string[] sent = File.ReadLines(Path.Combine(folder.Path, "analytics-app.jsonl"))
            .Select(line => EventName().Match(line).Groups[1].Value).ToArray();
        int at = 0;
        foreach (string name in sent)
            if (at < Visit.Length && name == Visit[at]) at++;
        Assert.True(at == Visit.Length, $"the visit stops before {(at < Visit.Length ? Visit[at] : "")}: {string.Join(", ", sent)}");
        Assert.Equal(1, sent.Count(n => n == "action_endless_continue_timer_out"));
        // Back in the garage once more, after one game over.
        Assert.Equal(2, crumbs.Count(c => c.EndsWith(" Init Game - Garage", StringComparison.Ordinal)));
        string prefs = File.ReadAllText(Path.Combine(folder.Path, "prefs.json"));
        Assert.Matches("\"game_over_count\": \\{\\s*\"t\": \"int\",\\s*\"v\": 1\\s*\\}", prefs);
    }

    [Fact]
    public void The_back_key_on_the_home_ends_the_run_cleanly_with_the_claimed_coins_saved()
    {
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "quit.txt");
        File.WriteAllText(script, "6 tap Enter  # the gift's Claim\n9 tap Escape # the home alone: quit\n");

        GameProcess.Outcome run = GameProcess.Run(
            ["--headless", "--strict", "--seconds", "30", "--input", script, "--data-dir", folder.Path], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        // Quit at 9 s of the 30 asked for.
        Match ran = Regex.Match(run.StandardOutput, @"Ran (\d+) frames");
        Assert.True(ran.Success && int.Parse(ran.Groups[1].Value) < 600, run.StandardOutput);
        string prefs = File.ReadAllText(Path.Combine(folder.Path, "prefs.json"));
        Assert.Matches("\"MainPlayer.Coins\": \\{\\s*\"t\": \"int\",\\s*\"v\": 100\\s*\\}", prefs);
    }
}
