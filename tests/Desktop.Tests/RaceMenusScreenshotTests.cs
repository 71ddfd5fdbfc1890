using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop.Tests;

/// <summary>The race type, map, career map and settings screens drawn in turn in one real 1280 x 720 window over the garage.</summary>
[Collection(InProcessGame.Name)]
public sealed class RaceMenusScreenshotTests
{
    private const int FramesPerScreen = 40;

    private static readonly (EventGlobal Open, string Canvas)[] Screens =
    [
        (EventGlobal.E_RaceType, DialogNamesConst.RACE_TYPE),
        (EventGlobal.E_SelectMap, DialogNamesConst.SELECT_MAP),
        (EventGlobal.E_CareerMap, DialogNamesConst.CAREER_MAP),
        (EventGlobal.E_Settings, DialogNamesConst.SETTINGS),
    ];

    [SkippableFact]
    public void Each_screen_shows_in_the_menu_skin()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        int ready = -1;
        bool garage = false;
        var shots = new List<string>();

        InProcessGame.Outcome run = InProcessGame.Run(
            ["--seconds", "25", "--size", "1280x720", "--data-dir", folder.Path], () =>
            {
                InProcessGame.WhenLoaded(SceneConst.Garage, () => garage = true);
                EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
                {
                    if (ready < 0 && garage && UIController.Instance.IsInit) ready = Time.FrameCount;
                    if (ready < 0) return;
                    int step = Time.FrameCount - ready - 20;
                    if (step < 0) return;
                    (int index, int phase) = (step / FramesPerScreen, step % FramesPerScreen);
                    if (phase == 0)
                    {
                        if (index > 0) GameObject.Find(Screens[index - 1].Canvas)?.SetActive(false);
                        if (index < Screens.Length) ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!.Dispatch(Screens[index].Open);
                        else if (index == Screens.Length) Application.Quit();
                    }
                    else if (phase == FramesPerScreen - 10 && index < Screens.Length)
                    {
                        string shot = Path.Combine(folder.Path, Screens[index].Canvas + ".png");
                        RaylibRenderer.Current?.RequestScreenshot(shot);
                        shots.Add(shot);
                    }
                }, order: 100);
            });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.Equal(Screens.Length, shots.Count);
        string? keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SHOTS");
        foreach (string shot in shots)
        {
            Assert.True(File.Exists(shot), "no screenshot at " + shot);
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            PngImage image = PngImage.Read(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                    colours.Add(image.Pixel(x, y));
            Assert.True(colours.Count > 800, $"{Path.GetFileName(shot)} has only {colours.Count} colours: the painted screen is missing");
        }
    }
}
