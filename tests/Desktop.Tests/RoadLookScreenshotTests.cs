/*
 * Runs the game once per map template in a 640 x 360 window and judges the saved screenshot by
 * colour alone. The template reaches the scene through an environment variable, and the sample
 * areas are fractions of the picture's own size. Mean colours settle the sky and the asphalt
 * first; one pass over the lower pixels then counts the markings and the map's ground together.
 */
using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>Each map's road in a real window ("road-look"): sky above, grey asphalt with white markings, the map's ground beside.</summary>
public sealed class RoadLookScreenshotTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public enum Ground { Sand, Grass, Snow }

    [Theory]
    [InlineData("Desert/Motorway_2", Ground.Sand)]
    [InlineData("Highway/Motorway_1", Ground.Grass)]
    [InlineData("Snow/Motorway_2", Ground.Snow)]
    public void The_road_is_painted_and_dressed_in_the_maps_colours(string template, Ground ground)
    {
        // A plain Theory reports this early return as a pass, so the written line is the only sign
        // that nothing was drawn.
        if (GameProcess.NoDisplayReason is { } reason)
        {
            output.WriteLine("Skipped, no window can be opened here: " + reason);
            return;
        }
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, "road.png");

        GameProcess.Outcome run = GameProcess.Run(
            ["--scene", "road-look", "--seconds", "3", "--size", "640x360", "--screenshot", shot, "--data-dir", folder.Path],
            Timeout, env => env["THROTTLEVALE_ROAD_LOOK"] = template);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        PngImage image = PngImage.Read(shot);
        int w = image.Width, h = image.Height;

        (double R, double G, double B) sky = image.Mean(w * 2 / 5, w * 3 / 5, 4, h / 10);
        Assert.True(sky.B > sky.R + 20, $"no sky at the top: {sky}");

        (double R, double G, double B) asphalt = image.Mean(w * 9 / 20, w * 11 / 20, h * 17 / 20, h - 2);
        // Red close to blue means grey, and the bounds on green reject both black and pale
        // surfaces. At 640 x 360 the strip runs from x 288 to 352 and y 306 to 358.
        Assert.True(Math.Abs(asphalt.R - asphalt.B) < 25 && asphalt.G is > 35 and < 130, $"the road ahead is not asphalt: {asphalt}");

        int markings = 0, land = 0, lower = 0;
        for (int y = h * 2 / 5; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                lower++;
                // Bright pixels count only in the middle of the picture, with a channel average
                // above 175, so a sum over 525.
                if (x > w * 3 / 10 && x < w * 7 / 10 && y > h * 11 / 20 && r + g + b > 3 * 175) markings++;
                bool mapColour = ground switch
                {
                    Ground.Sand => r > 150 && r > b + 60,
                    Ground.Grass => g > r + 8 && g > b + 8,
                    _ => r > 190 && g > 195 && b > 200,
                };
                if (mapColour) land++;
            }
        }
        Assert.True(markings > 60, $"only {markings} marking pixels on the road");
        // At 640 x 360 the pass covers 216 rows of 640, so lower is 138240 and land must exceed
        // 5529.
        Assert.True(land > lower / 25, $"only {land} of {lower} pixels below the horizon show the map's {ground}");
    }
}
