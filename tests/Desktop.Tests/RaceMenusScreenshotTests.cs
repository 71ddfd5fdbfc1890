using Throttlevale.Game.Content;

namespace Throttlevale.Desktop.Tests;

/// <summary>The race type, map, career map and settings screens in a real 1280 x 720 window, each opened by its screen command.</summary>
public sealed class RaceMenusScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    [SkippableTheory]
    [InlineData("race-type")]
    [InlineData("select-map")]
    [InlineData("career-map")]
    [InlineData("settings")]
    public void A_race_menu_shows_the_menu_skin(string menu)
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, menu + ".png");

        GameProcess.Outcome run = GameProcess.Run(
            ["--scene", RaceMenusScene.Name, "--seconds", "8", "--size", "1280x720", "--screenshot", shot, "--data-dir", folder.Path],
            Timeout, env => env[RaceMenusScene.MenuVariable] = menu);
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, menu + ".png"), overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        int colours = image.SampledColours();
        Assert.True(colours > 800, $"only {colours} colours: the painted screen is missing");
        // The orange face of the main button (Play, or OK on the settings) in the lower half.
        Assert.True(image.Count(0, 1280, 360, 720, p => p.R > 200 && p.G > 90 && p.G < 215 && p.B < 100) > 800, "no main button");
    }
}
