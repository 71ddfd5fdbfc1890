namespace Throttlevale.Desktop.Tests;

/// <summary>The plain start in a real window: the loading screen first, then the lit garage.</summary>
public sealed class StartUpScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_start_shows_the_loading_screen_then_reaches_the_garage()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        // The day's gift would dim the garage behind its popup.
        File.WriteAllText(Path.Combine(folder.Path, "remote-config.json"), """{ "is_daily_gift_enabled": false }""");
        string early = Path.Combine(folder.Path, "early.png");
        string late = Path.Combine(folder.Path, "late.png");

        PngImage loading = GameProcess.RunForScreenshot(
            ["--seconds", "0.7", "--size", "800x450", "--screenshot", early, "--data-dir", folder.Path], early, Timeout);
        PngImage garage = GameProcess.RunForScreenshot(
            ["--seconds", "12", "--size", "800x450", "--screenshot", late, "--data-dir", folder.Path], late, Timeout);

        // The loading screen is a near-black page with a little text; the garage is a lit room around a podium.
        Assert.True(Brightness(loading) < 25, $"the early frame ({Brightness(loading)}) is not the loading screen");
        Assert.True(Brightness(garage) > 50, $"the late frame ({Brightness(garage)}) is not the lit garage");
        Assert.True(Colours(garage) > 200, "the garage frame is nearly flat");
    }

    private static double Brightness(PngImage image)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.Pixel(x, y);
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        return Math.Round(sum / n);
    }

    private static int Colours(PngImage image)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
                set.Add(image.Pixel(x, y));
        return set.Count;
    }
}
