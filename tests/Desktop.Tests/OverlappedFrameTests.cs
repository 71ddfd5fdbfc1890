namespace Throttlevale.Desktop.Tests;

/// <summary>
/// Frames drawn as fast as they can be (the benchmark) are shown at the next frame's first drawing, while the
/// rasteriser works on them. A screenshot reads its frame before it is handed on: the benchmark's last frame shows
/// the whole scene, as the same frame of a capped run does, and not a cleared or an earlier buffer.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class OverlappedFrameTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void A_benchmark_frame_is_shot_as_a_capped_run_shows_it()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string overlapped = Path.Combine(folder.Path, "overlapped.png"), capped = Path.Combine(folder.Path, "capped.png");

        // 40 measured frames after 30 of warm-up: the shot is the 70th frame in both runs.
        PngImage fast = GameProcess.RunForScreenshot(
            ["--benchmark", "--frames", "40", "--screenshot", overlapped, "--data-dir", folder.Path], overlapped, Timeout);
        PngImage slow = GameProcess.RunForScreenshot(
            ["--scene", "benchmark", "--frames", "70", "--screenshot", capped, "--data-dir", folder.Path], capped, Timeout);

        Assert.Equal(slow.Width, fast.Width);
        int w = slow.Width, h = slow.Height;
        foreach ((int x0, int x1, int y0, int y1) in (ReadOnlySpan<(int, int, int, int)>)
            [(0, w / 2, 0, h / 2), (w / 2, w, 0, h / 2), (0, w / 2, h / 2, h), (w / 2, w, h / 2, h)])
        {
            (double R, double G, double B) a = fast.Mean(x0, x1, y0, y1), b = slow.Mean(x0, x1, y0, y1);
            Assert.True(Math.Abs(a.R - b.R) < 20 && Math.Abs(a.G - b.G) < 20 && Math.Abs(a.B - b.B) < 20,
                $"quarter ({x0},{y0}): overlapped {a} against capped {b}");
        }
        // The scene and not one flat colour.
        (double R, double G, double B) top = fast.Mean(0, w, 0, h / 4), bottom = fast.Mean(0, w, 3 * h / 4, h);
        Assert.True(Math.Abs(top.R - bottom.R) + Math.Abs(top.G - bottom.G) + Math.Abs(top.B - bottom.B) > 30, $"top {top}, bottom {bottom}");
    }
}
