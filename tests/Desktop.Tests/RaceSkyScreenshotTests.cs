using Throttlevale.Game.Content;
using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// Each map's race in a real 1280 x 720 window, once at the start of its day look and once at the start of its night
/// look: the map's own sky by day, and a night dark enough that the lamps stand out.
/// </summary>
[Collection(PairedWindowRuns.Name)]
public sealed class RaceSkyScreenshotTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    // Sky between the distance panel and the gauges, above the accelerate hint's card; the world under that card
    // between the HUD's columns; lamps looked for from under the score panels down to the road.
    private const int SkyX0 = 610, SkyX1 = 810, SkyY0 = 10, SkyY1 = 110;
    private const int X0 = 420, X1 = 800, WorldY0 = 270, WorldY1 = 470, LampY0 = 150;

    public enum SkyKind { WarmHaze, ClearBlue, PaleOvercast }

    [SkippableTheory]
    [InlineData("desert", SkyKind.WarmHaze)]
    [InlineData("highway", SkyKind.ClearBlue)]
    [InlineData("snow", SkyKind.PaleOvercast)]
    public void By_day_the_map_has_its_own_sky_and_by_night_its_lamps_stand_out_of_the_dark(string scene, SkyKind kind)
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        // Both looks at once: each run boots through the garage into the race.
        Task<PngImage> dayRun = Task.Run(() => Shot(folder, scene, "day"));
        Task<PngImage> nightRun = Task.Run(() => Shot(folder, scene, "night"));
        PngImage day = dayRun.GetAwaiter().GetResult(), night = nightRun.GetAwaiter().GetResult();

        (double R, double G, double B) sky = day.Mean(SkyX0, SkyX1, SkyY0, SkyY1);
        output.WriteLine($"{scene} day sky {sky}");
        switch (kind)
        {
            case SkyKind.WarmHaze:
                // The haze band just over the horizon.
                (double R, double G, double B) haze = day.Mean(480, 800, 280, 340);
                output.WriteLine($"{scene} day haze {haze}");
                Assert.True(haze.R > haze.B + 20 && haze.R > 150, $"no warm haze over the desert: {haze}");
                break;
            case SkyKind.ClearBlue:
                Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"no clear blue over the highway: {sky}");
                break;
            default:
                Assert.True(Math.Min(sky.R, Math.Min(sky.G, sky.B)) > 150 && sky.B - sky.R < 40, $"no pale overcast over the snow: {sky}");
                break;
        }

        double dayLight = Luminance(day.Mean(X0, X1, WorldY0, WorldY1));
        double nightLight = Luminance(night.Mean(X0, X1, WorldY0, WorldY1));
        output.WriteLine($"{scene} world luminance day {dayLight:0.0}, night {nightLight:0.0}");
        Assert.True(nightLight < dayLight * 0.4 && nightLight < 60, $"the night is not dark: {nightLight:0.0} against {dayLight:0.0} by day");

        // Lamps: lit heads, car lights and the like, much brighter than the night around them.
        int lit = 0;
        for (int y = LampY0; y < WorldY1; y++)
            for (int x = 240; x < 1040; x++)
            {
                if (x > 800 && y < 250) continue;
                (byte r, byte g, byte b) = night.Pixel(x, y);
                if (Math.Max(r, Math.Max(g, b)) > 170 && Luminance((r, g, b)) > nightLight * 3) lit++;
            }
        output.WriteLine($"{scene} lamp pixels at night {lit}");
        Assert.True(lit >= 12, $"only {lit} lamp pixels stand out of the night");
    }

    private PngImage Shot(TempFolder folder, string scene, string time)
    {
        string shot = Path.Combine(folder.Path, $"{scene}-{time}.png");
        // A tap of the throttle each second gets past the first race's accelerate hint, and the bike still rolls
        // slowly, so it stays in the open on the first road.
        string ride = Path.Combine(folder.Path, $"{scene}-{time}.txt");
        File.WriteAllText(ride, string.Concat(Enumerable.Range(1, 40).Select(i => $"{i} tap W\n")));
        // Counted in frames, so a slow boot on a busy machine still leaves the race a few seconds past its countdown.
        GameProcess.Outcome run = GameProcess.Run(
            ["--scene", scene, "--frames", "420", "--size", "1280x720", "--screenshot", shot, "--data-dir", Path.Combine(folder.Path, time), "--seed", "7",
                "--input", ride],
            Timeout, env => env[RaceSkyTime.Variable] = time);
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, $"race-{scene}-{time}.png"), overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return image;
    }

    private static double Luminance((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
