namespace Throttlevale.Desktop.Tests;

/// <summary>A windowed race paused by the pause key, and its last frame checked for the pause screen in the menu skin.</summary>
public sealed class PauseScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Set to a folder to keep the screenshot there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    // Full throttle (which also answers the first-run accelerate hint), then P now and then, on the window's real
    // clock: the first press that meets the running race pauses it (a slow machine boots later), the later ones
    // meet a frozen race and do nothing.
    private static readonly string Ride = "1 press W\n" + string.Concat(Enumerable.Range(3, 18).Select(i => $"{i * 2} tap P\n"));

    private const string NoTraffic = """
        { "endless_race_maps_params_config": { "endless_race_maps": [ { "race_id": "highway_road_id",
          "traffic_on_one_segment_road_min": 0, "traffic_on_one_segment_road_max": 0, "traffic_distance_increment": 1,
          "traffic_amount_increment": 1, "traffic_types": ["Coupe_Stock"] } ] } }
        """;

    [SkippableFact]
    public void The_pause_shows_its_settings_and_exits_over_the_race_in_the_menu_skin()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "pause.txt");
        File.WriteAllText(script, Ride);
        File.WriteAllText(Path.Combine(folder.Path, "remote-config.json"), NoTraffic);
        string shot = Path.Combine(folder.Path, "pause.png");

        PngImage image = GameProcess.RunForScreenshot(
            ["--scene", "highway", "--seconds", "42", "--size", "1280x720", "--input", script, "--screenshot", shot, "--data-dir", folder.Path],
            shot, Timeout);
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, "pause.png"), overwrite: true);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The framed navy panel across the middle, the lit orange halves of the settings switches on its left, and
        // nothing of the panel cut off at its corners.
        Assert.True(image.Count(300, 980, 300, 420, p => p.B > p.R + 15 && p.B < 110) > 2000, "no framed panel in the middle");
        Assert.True(image.Count(400, 840, 150, 600, p => p.R > 200 && p.G is > 100 and < 190 && p.B < 90) > 1500, "no lit settings switches");
        Assert.True(image.Count(120, 200, 100, 160, p => p.B > p.R + 15 && p.B < 110) > 800, "the panel's top left corner is missing");
        Assert.True(image.Count(1080, 1160, 580, 615, p => p.B > p.R + 15 && p.B < 110) > 800, "the panel's bottom right corner is missing");
    }
}
