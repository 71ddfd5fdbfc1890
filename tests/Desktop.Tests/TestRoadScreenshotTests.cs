namespace Throttlevale.Desktop.Tests;

/// <summary>The test road in a real window: the bike with its red-suited rider in the middle of the picture.</summary>
public sealed class TestRoadScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_bike_and_its_rider_are_seen_on_the_road()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, "road.png");

        PngImage image = GameProcess.RunForScreenshot(
            ["--scene", "test-road", "--seconds", "5", "--size", "800x450", "--screenshot", shot, "--data-dir", folder.Path],
            shot, Timeout);

        // The suit and the bike's paint are the only strong reds; they sit in the middle of the picture, below the horizon.
        int red = 0;
        for (int y = image.Height / 3; y < image.Height; y++)
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var p = image.Pixel(x, y);
                if (p.R > 140 && p.G < 90 && p.B < 90) red++;
            }
        Assert.True(red > 400, $"only {red} red pixels where the rider should be");
    }
}
