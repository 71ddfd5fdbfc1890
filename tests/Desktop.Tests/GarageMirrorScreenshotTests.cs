namespace Throttlevale.Desktop.Tests;

/// <summary>The garage floor's mirror in a real window: off by default, and with the remote flag on it shows the showroom.</summary>
[Collection(PairedWindowRuns.Name)]
public sealed class GarageMirrorScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    // The floor left of the turntable, in front of the tyre shelves (clear of the home's buttons).
    private const int X0 = 150, X1 = 330, Y0 = 400, Y1 = 560;

    [SkippableFact]
    public void The_floor_reflects_the_showroom_only_with_the_remote_flag()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        Task<PngImage> plainRun = Task.Run(() => Shot(folder, "plain", """{ "is_daily_gift_enabled": false }"""));
        Task<PngImage> mirrorRun = Task.Run(() => Shot(folder, "mirror", """{ "is_daily_gift_enabled": false, "is_reflection_in_garage_enabled": true }"""));
        PngImage plain = plainRun.GetAwaiter().GetResult(), mirror = mirrorRun.GetAwaiter().GetResult();

        // The plain floor is one lit grey there; the mirror adds the shelves and tyres to it.
        int plainColours = Colours(plain), mirrorColours = Colours(mirror);
        Assert.True(mirrorColours > plainColours + 20, $"the mirrored floor shows {mirrorColours} colours, the plain one {plainColours}");
    }

    private static PngImage Shot(TempFolder folder, string name, string remote)
    {
        string dir = Path.Combine(folder.Path, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), remote);
        string shot = Path.Combine(dir, name + ".png");
        PngImage image = GameProcess.RunForScreenshot(["--frames", "300", "--size", "1280x720", "--screenshot", shot, "--data-dir", dir], shot, Timeout);
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, "garage-" + name + ".png"), overwrite: true);
        return image;
    }

    private static int Colours(PngImage image)
    {
        var set = new HashSet<(int, int, int)>();
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                set.Add((r / 8, g / 8, b / 8));
            }
        return set.Count;
    }
}
