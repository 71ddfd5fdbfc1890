using Throttlevale.Game.Content;

namespace Throttlevale.Desktop.Tests;

/// <summary>The menu popups in a real window, each opened by the game's own screen command, and their last frame checked.</summary>
public sealed class MenuPopupScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    [SkippableTheory]
    [InlineData("gift")]
    [InlineData("store")]
    [InlineData("offer")]
    public void A_popup_shows_the_menu_skin(string popup)
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        string shot = Path.Combine(folder.Path, popup + ".png");

        GameProcess.Outcome run = GameProcess.Run(
            ["--scene", MenuPopupsScene.Name, "--seconds", "8", "--size", "1280x720", "--screenshot", shot, "--data-dir", folder.Path],
            Timeout, env => env[MenuPopupsScene.PopupVariable] = popup);
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        if (Keep is not null) File.Copy(shot, Path.Combine(Keep, popup + ".png"), overwrite: true);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The gold coin of the counter at the top right, and the dark navy of the framed panels in the middle.
        Assert.True(image.Count(980, 1100, 20, 95, p => p.R > 200 && p.G > 130 && p.B < 90) > 200, "no gold coin on the counter");
        Assert.True(image.Count(300, 980, 300, 420, p => p.B > p.R + 15 && p.B < 110) > 2000, "no framed panel in the middle");
    }
}
