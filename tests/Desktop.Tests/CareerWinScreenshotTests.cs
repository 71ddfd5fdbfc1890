using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// A real career race in a 1280 x 720 window: booted through the menus, won by the replay's ride, celebrated with
/// the fireworks, and its result screen shown as the player sees it.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class CareerWinScreenshotTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    /// <summary>Set to a folder to keep the screenshot there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    [SkippableFact]
    public void A_career_race_won_in_a_window_ends_on_its_gold_ribbon_reward_and_next()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        // The lanes' traffic is random on the real clock: a ride that a car still caught is ridden once more.
        (PngImage won, string[] sent) = Ride(folder, "first");
        if (sent.Contains("scr_career_failed"))
        {
            output.WriteLine("the first ride met a car: " + string.Join(", ", sent));
            (won, sent) = Ride(folder, "second");
        }

        Assert.True(sent.Contains("action_career_completed_1") && sent.Contains("scr_career_win"), "the race was not won: " + string.Join(", ", sent));
        Assert.DoesNotContain("scr_career_failed", sent);
        Assert.True(won.SampledColours() > 800, "the painted screen is missing");
        // The gold "MISSION COMPLETE" ribbon, the reward line's gold "50" and the green Next in the route row.
        Assert.True(won.Count(320, 960, 20, 90, p => p.R > 200 && p.G > 130 && p.B < 90) > 20000, "no gold ribbon");
        Assert.True(won.Count(280, 360, 150, 185, Gold) > 60, "no reward coins");
        Assert.True(won.Count(770, 1000, 615, 690, p => p.G > 150 && p.R < 120 && p.B < 120) > 3000, "no Next button");
    }

    private static (PngImage Shot, string[] Sent) Ride(TempFolder folder, string name)
    {
        string data = CareerWinReplay.Prepare(folder.Path, name);
        string shot = Path.Combine(folder.Path, name + ".png");
        GameProcess.Outcome run = GameProcess.Run(
            ["--seed", "7", "--seconds", CareerWinReplay.Seconds.ToString(), "--size", "1280x720", "--screenshot", shot,
                "--input", CareerWinReplay.Script, "--data-dir", data],
            Timeout);
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, "result-career-race-won.png"), overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return (image, CareerWinReplay.Sent(data));
    }

    private static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 110;
}
