namespace Throttlevale.Desktop.Tests;

/// <summary>The widget gallery drawn in a real window over its 3D scene, in a child process, and its last frame checked.</summary>
public sealed class GalleryScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void GalleryShowsTheWidgetsOverTheLitScene()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, "gallery.png");

        PngImage image = GameProcess.RunForScreenshot(
            ["--scene", "gallery", "--frames", "60", "--size", "1280x720", "--screenshot", shot, "--data-dir", folder.Path], shot, Timeout);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the frame lacks the UI or the scene");

        // The sky of the 3D scene shows between the title and the coin counter; the panels at the sides are dark.
        (double R, double G, double B) sky = Mean(image, 600, 700, 4, 40);
        Assert.True(sky.B > sky.R + 30, $"no sky between the top widgets: {sky}");
        (double R, double G, double B) leftPanel = Mean(image, 400, 412, 640, 700);
        (double R, double G, double B) rightPanel = Mean(image, 870, 890, 640, 700);
        Assert.True(leftPanel.B < sky.B - 80 && rightPanel.B < sky.B - 80, $"the side panels {leftPanel} {rightPanel} are not drawn over the scene");

        // The PLAY button is orange (its shine may brighten it).
        (double R, double G, double B) play = Mean(image, 40, 60, 440, 455);
        Assert.True(play.R > 200 && play.R > play.G + 40 && play.G > play.B + 40, $"the PLAY button is {play}");

        // Anti-aliased text: the paragraph's glyph edges hold many grey levels between the panel and the letters.
        var levels = new HashSet<int>();
        for (int y = 245; y < 305; y++)
            for (int x = 34; x < 380; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                levels.Add((r + g + b) / 3);
            }
        Assert.True(levels.Count > 60, $"the paragraph has only {levels.Count} grey levels: text is missing or not anti-aliased");
    }

    private static (double R, double G, double B) Mean(PngImage image, int x0, int x1, int y0, int y1)
    {
        (double r, double g, double b) = image.Mean(x0, x1, y0, y1);
        return (Math.Round(r), Math.Round(g), Math.Round(b));
    }
}
