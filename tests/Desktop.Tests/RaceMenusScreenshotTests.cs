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

        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 800, $"only {colours.Count} colours: the painted screen is missing");
        // The orange face of the main button (Play, or OK on the settings) in the lower half.
        Assert.True(Count(image, 0, 1280, 360, 720, p => p.R > 200 && p.G > 90 && p.G < 215 && p.B < 100) > 800, "no main button");
    }

    private static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(image.Pixel(x, y))) n++;
        return n;
    }
}
