/*
 * Starts the game in a fresh temporary data folder for each case, with the remote configuration
 * written there beforehand, and judges the screenshot by pixel statistics instead of a reference
 * picture. The number of distinct sampled colours tells a lit scene from a flat one, and the gold
 * pixels near the top show that the widgets were drawn.
 */
namespace Throttlevale.Desktop.Tests;

/// <summary>The garage homes and the upgrade screen in a real window: each drawn in the menu skin over the lit showroom.</summary>
public sealed class GarageScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableTheory]
    // The day's gift stays off: its popup would dim the home.
    [InlineData("home", """{ "is_bike_upgrade_enabled": true, "is_daily_gift_enabled": false }""", null)]
    [InlineData("classic", """{ "is_home_as_garage": false }""", null)]
    [InlineData("upgrade", """{ "is_bike_upgrade_enabled": true, "is_daily_gift_enabled": false }""", "6 click Upgrade")]
    public void The_home_is_drawn_over_the_lit_showroom(string name, string remote, string? replay)
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "remote-config.json"), remote);
        string shot = Path.Combine(folder.Path, name + ".png");
        List<string> args = ["--seconds", "9", "--size", "1280x720", "--screenshot", shot, "--data-dir", folder.Path];
        // Only the upgrade case has a replay: its click at second 6 leaves three of the nine
        // seconds for the screen to show.
        if (replay is not null)
        {
            string script = Path.Combine(folder.Path, "replay.txt");
            File.WriteAllText(script, replay);
            args.AddRange(["--input", script]);
        }

        PngImage image = GameProcess.RunForScreenshot(args, shot, Timeout);
        // An empty variable counts as unset. The copy comes before the assertions, so a frame that
        // fails them is kept too.
        if (Environment.GetEnvironmentVariable("THROTTLEVALE_SHOTS_DIR") is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Colours(image) > 400, "the frame is nearly flat");
        // The gold of the coin counter and titles shows at the top.
        Assert.True(GoldPixels(image) > 200, "no skinned widgets in the frame");
    }

    private static int Colours(PngImage image)
    {
        var set = new HashSet<(byte, byte, byte)>();
        // Every third pixel of every third row gives 427 x 240 samples at 1280x720, enough for a
        // count of distinct colours.
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
                set.Add(image.Pixel(x, y));
        return set.Count;
    }

    private static int GoldPixels(PngImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height / 4; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                // The low blue limit keeps white and grey out: (240, 180, 40) counts, (255, 255,
                // 255) does not.
                if (p.R > 200 && p.G > 150 && p.B < 90) n++;
            }
        return n;
    }
}
