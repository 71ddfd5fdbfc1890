/*
 * Starts the real game and judges it from outside, by its exit code, its output streams and the
 * saved screenshot. The first two tests need a display and are skipped without one; the third
 * takes the display away itself, so it can run anywhere. Each run gets its own temporary data
 * folder, so no saved state passes between them.
 */
namespace Throttlevale.Desktop.Tests;

/// <summary>The real window host, in a child process: frames are drawn and the last one is saved.</summary>
public sealed class WindowSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void TestSceneIsDrawnAndTheLastFrameSaved()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        // Nothing in this test creates the "shots" subfolder, so the path points into a folder
        // that still has to be made.
        string shot = Path.Combine(folder.Path, "shots", "shot.png");

        PngImage image = GameProcess.RunForScreenshot(
            ["--scene", "test-scene", "--frames", "60", "--size", "800x450", "--screenshot", shot, "--data-dir", folder.Path], shot, Timeout);
        Assert.Equal((800, 450), (image.Width, image.Height));

        // Samples each third pixel both ways, 267 columns by 150 rows at this size, and the set
        // keeps each exact colour once.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame is nearly flat");

        // Sky at the top, road and ground at the bottom.
        (double R, double G, double B) top = Mean(image, 0, image.Height / 8);
        (double R, double G, double B) bottom = Mean(image, image.Height * 3 / 4, image.Height);
        // Absolute differences are summed so that opposite changes cannot cancel out: (100, 150,
        // 200) against (130, 130, 170) gives 30 + 20 + 30 = 80, which passes.
        double difference = Math.Abs(top.R - bottom.R) + Math.Abs(top.G - bottom.G) + Math.Abs(top.B - bottom.B);
        Assert.True(difference > 60, $"top {top} and bottom {bottom} look alike");
        Assert.True(top.B > top.R + 30, $"the top rows {top} are not sky blue");
    }

    [SkippableFact]
    public void PlainStartSaysAtMostOneLineAboutSound()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();

        GameProcess.Outcome run = GameProcess.Run(["--frames", "30", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        // Without a sound card the game warns once; the sound library's own errors stay off the terminal.
        string[] lines = (run.StandardOutput + "\n" + run.StandardError).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        // One condition covers both words, so a line with "sound" and "audio" counts once.
        string[] aboutSound = lines.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(aboutSound.Length <= 1, "more than one line about sound:\n" + string.Join("\n", aboutSound));
    }

    [Fact]
    public void WindowWithoutDisplayFailsWithOneLine()
    {
        using var folder = new TempFolder();

        // X11 programs find their display through DISPLAY, so removing it makes opening a window
        // fail even on a desktop machine.
        GameProcess.Outcome run = GameProcess.Run(["--frames", "5", "--data-dir", folder.Path], Timeout, env => env.Remove("DISPLAY"));

        Assert.False(run.TimedOut);
        Assert.NotEqual(0, run.ExitCode);
        // Assert.Single returns the only element, so this line both demands exactly one non-blank
        // error line and hands it to the next check.
        string message = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("no display", message);
    }

    /// <summary>
    /// Averages whole rows and rounds each channel, so the checks compare whole numbers and the
    /// failure messages stay short.
    /// </summary>
    private static (double R, double G, double B) Mean(PngImage image, int fromRow, int toRow)
    {
        (double r, double g, double b) = image.Mean(0, image.Width, fromRow, toRow);
        return (Math.Round(r), Math.Round(g), Math.Round(b));
    }
}
