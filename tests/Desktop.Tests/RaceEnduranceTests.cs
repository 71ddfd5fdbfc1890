using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// A long headless highway race ridden at full throttle into the traffic, its --input paying for a continue after
/// every crash: the race keeps riding, nothing is caught, and the memory stays level. Ten minutes of game time take
/// about 20 s headless; the run keeps a core busy, so it runs alone, after the window tests.
/// </summary>
[Collection(Name)]
public sealed partial class RaceEnduranceTests
{
    public const string Name = "Endurance";

    private const long Coins = 100_000_000;

    // Continues without end, and the highway busier than by default so that a rider who never steers keeps crashing.
    private const string Remote = """
        { "endless_mode_continue_limit": 100000,
          "endless_race_maps_params_config": { "endless_race_maps": [ { "race_id": "highway_road_id",
            "traffic_on_one_segment_road_min": 16, "traffic_on_one_segment_road_max": 24, "traffic_distance_increment": 1,
            "traffic_amount_increment": 1, "traffic_types": ["Coupe_Stock", "Sport_Race", "Sport_Race_Alt", "Sport_Stock", "Truck", "Pickup_4x4"] } ] } }
        """;
    private const int ContinuePrice = 100;

    [GeneratedRegex(@"^Race highway: (\d+) road moves, (\d+) traffic cars, status (\w+)$", RegexOptions.Multiline)]
    private static partial Regex HighwayLine();

    [Fact]
    public void A_ten_minute_race_paid_on_after_each_crash_keeps_riding_with_level_memory()
    {
        // The traffic is random on the real clock: a ride that a run of crashes held back is ridden once more.
        if (!Endure(600, lastTry: false)) Endure(600, lastTry: true);
    }

    /// <summary>Rides the race and checks it; false, before any check, when it fell short of the distance and may try again.</summary>
    private static bool Endure(int seconds, bool lastTry)
    {
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "endure.txt");
        File.WriteAllText(script, Script(seconds));
        File.WriteAllText(Path.Combine(folder.Path, "remote-config.json"), Remote);
        File.WriteAllText(Path.Combine(folder.Path, "prefs.json"),
            "{ \"MainPlayer.Coins\": { \"t\": \"int\", \"v\": " + Coins.ToString(CultureInfo.InvariantCulture) + " },"
            // A rider past the first race's accelerate hint.
            + " \"DriveHints.AccelComplete\": { \"t\": \"int\", \"v\": 1 } }");
        var samples = new List<(double At, long Bytes)>();
        Task? sampler = null;

        GameProcess.Outcome run = GameProcess.Run(
            ["--headless", "--scene", "highway", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", script,
                "--data-dir", folder.Path, "--strict"],
            TimeSpan.FromSeconds(60 + seconds), started: process => sampler = Task.Run(() => Sample(process, samples)));
        sampler?.Wait();

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Match line = HighwayLine().Match(run.StandardOutput);
        Assert.True(line.Success, "no race line in: " + run.StandardOutput);
        // The run may stop between a crash and its paid continue, never after a race end.
        Assert.Contains(line.Groups[3].Value, new[] { "InGame", "GameEnd" });
        // Ridden at full throttle between the crashes: well over a segment a minute.
        int moves = int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        if (!lastTry && moves < seconds / 15) return false;
        Assert.True(moves >= seconds / 15, "the bike kept riding: " + line.Value);

        string breadcrumbs = File.ReadAllText(Path.Combine(folder.Path, "breadcrumbs.log"));
        Assert.DoesNotContain("Non-fatal", breadcrumbs);
        string analytics = File.ReadAllText(Path.Combine(folder.Path, "analytics-app.jsonl"));
        int continues = Regex.Count(analytics, "\"action_endless_continue\"");
        int popups = Regex.Count(analytics, "\"src_endless_continue\"");
        Assert.True(continues >= 1, $"crashes were paid on: {continues}");
        Assert.InRange(popups - continues, 0, 1); // every popup paid, but one the run's end may have cut short
        Assert.DoesNotContain("continue_timer_out", analytics);
        Assert.DoesNotContain("continue_close", analytics);
        Assert.Contains($"\"v\": {Coins - (long)ContinuePrice * continues}", File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));

        // Level memory: the late part of the run stays near its early part, once the race has warmed up.
        long early = Peak(samples, 0.25, 0.45), late = Peak(samples, 0.8, 1.0);
        Assert.True(early > 0 && late > 0, "memory was sampled: " + samples.Count);
        Assert.True(late - early < 96L << 20, $"memory grew from {early >> 20} MB to {late >> 20} MB");
        return true;
    }

    // Full throttle from the start; a click on the coins button twice a second pays for every continue popup.
    private static string Script(int seconds)
    {
        var text = new StringBuilder("1 press W\n");
        for (int half = 4; half < seconds * 2; half++)
            text.Append((half / 2.0).ToString("0.0", CultureInfo.InvariantCulture)).Append(" click forMoneyBtn\n");
        return text.ToString();
    }

    private static void Sample(Process process, List<(double At, long Bytes)> samples)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (!process.HasExited)
            {
                process.Refresh();
                samples.Add((clock.Elapsed.TotalSeconds, process.WorkingSet64));
                Thread.Sleep(100);
            }
        }
        catch (InvalidOperationException) { } // it exited between the check and the read
    }

    // The largest sample in that share of the run's wall time.
    private static long Peak(List<(double At, long Bytes)> samples, double from, double to)
    {
        if (samples.Count == 0) return 0;
        double end = samples[^1].At;
        return samples.Where(s => s.At >= end * from && s.At <= end * to).Select(s => s.Bytes).DefaultIfEmpty(0).Max();
    }
}

/// <summary>Runs its tests alone, after the parallel ones.</summary>
[CollectionDefinition(RaceEnduranceTests.Name, DisableParallelization = true)]
public sealed class EnduranceCollection;
