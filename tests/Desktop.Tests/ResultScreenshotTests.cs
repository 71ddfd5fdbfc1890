using Throttlevale.Game.Content;

namespace Throttlevale.Desktop.Tests;

/// <summary>The endless result screen in a real 1280 x 720 window, opened by the race end's own event: mid-count and done.</summary>
public sealed class ResultScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    private static PngImage Shot(string name, string? hold, string? race = null)
    {
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, name + ".png");
        GameProcess.Outcome run = GameProcess.Run(
            ["--scene", ResultsScene.Name, "--seconds", "6", "--size", "1280x720", "--screenshot", shot, "--data-dir", folder.Path],
            Timeout, env =>
            {
                env[ResultsScene.HoldVariable] = hold;
                env[ResultsScene.RaceVariable] = race;
            });
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, "result-" + name + ".png"), overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    [SkippableFact]
    public void The_endless_result_shows_the_menu_skin_mid_count_and_its_full_total_when_done()
    {
        GameProcess.SkipWithoutDisplay();
        PngImage mid = Shot("mid-count", "0.35");
        PngImage done = Shot("done", null);

        foreach (PngImage image in new[] { mid, done })
        {
            int colours = image.SampledColours();
            Assert.True(colours > 800, $"only {colours} colours: the painted screen is missing");
            // The gold "GAME OVER" title at the top and the orange Restart face at the bottom.
            Assert.True(image.Count(380, 900, 20, 120, Gold) > 3000, "no title");
            Assert.True(image.Count(0, 1280, 600, 720, p => p.R > 200 && p.G > 90 && p.G < 215 && p.B < 100) > 800, "no restart button");
        }
        // Mid-count the top-speed line still reads "0" ("60" when done) and the total "0" ("343" when done).
        int midSpeed = mid.Count(690, 770, 330, 375, Gold), doneSpeed = done.Count(690, 770, 330, 375, Gold);
        Assert.True(doneSpeed > midSpeed + 40, $"the top-speed line did not count up: {midSpeed} then {doneSpeed} gold pixels");
        int midTotal = mid.Count(670, 790, 455, 520, Gold), doneTotal = done.Count(670, 790, 455, 520, Gold);
        Assert.True(doneTotal > midTotal * 2, $"the total did not count up: {midTotal} then {doneTotal} gold pixels");
    }

    [SkippableFact]
    public void A_won_career_race_shows_its_gold_ribbon_reward_and_next()
    {
        GameProcess.SkipWithoutDisplay();
        PngImage won = Shot("career-won", null, "career");

        // The gold "MISSION COMPLETE" ribbon, the reward line's coins and the green Next in the route row.
        Assert.True(won.Count(320, 960, 20, 90, p => p.R > 200 && p.G > 130 && p.B < 90) > 20000, "no gold ribbon");
        Assert.True(won.Count(280, 360, 150, 185, Gold) > 60, "no reward coins");
        Assert.True(won.Count(770, 1000, 615, 690, p => p.G > 150 && p.R < 120 && p.B < 120) > 3000, "no Next button");
    }

    private static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 110;
}
