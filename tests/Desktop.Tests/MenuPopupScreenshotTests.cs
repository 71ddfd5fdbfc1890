using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop.Tests;

/// <summary>The menu popups drawn in a real window over the garage, opened one after another in the running game, each captured and checked.</summary>
[Collection(InProcessGame.Name)]
public sealed class MenuPopupScreenshotTests
{
    /// <summary>Set to a folder to keep the screenshots there.</summary>
    private static readonly string? Keep = Environment.GetEnvironmentVariable("THROTTLEVALE_KEEP_SCREENSHOTS");

    private static readonly (EventGlobal Open, string Name)[] Popups =
        [(EventGlobal.E_DailyGiftClaimed, "gift"), (EventGlobal.E_Store, "store"), (EventGlobal.E_SpecialOffer, "offer")];

    [SkippableFact]
    public void The_gift_store_and_offer_show_the_menu_skin_over_the_garage()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        WindowHost? window = null;
        int frames = 0, shown = 0;

        // 90 frames after the garage has loaded each popup opens in turn; 60 frames later it is captured and closed.
        Program.WindowOpened = host => window = host;
        InProcessGame.Outcome run;
        try
        {
            run = InProcessGame.Run(["--seconds", "20", "--size", "1280x720", "--data-dir", folder.Path], () =>
                EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
                {
                    if (shown == Popups.Length || SceneManager.ActiveScene.Name != SceneNamesHelper.GARAGE) return;
                    if (MainContextView.Instance?.Context is not MainContextInput { Dispatcher: { } dispatcher }) return;
                    frames++;
                    if (frames == 90) dispatcher.Dispatch(Popups[shown].Open);
                    else if (frames == 150) window!.Renderer.RequestScreenshot(Path.Combine(folder.Path, Popups[shown].Name + ".png"));
                    else if (frames == 152)
                    {
                        Close();
                        frames = 60;
                        if (++shown == Popups.Length) Application.Quit();
                    }
                }, order: 100));
        }
        finally
        {
            Program.WindowOpened = null;
        }

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Popups.Length, shown);
        foreach ((_, string name) in Popups)
        {
            string shot = Path.Combine(folder.Path, name + ".png");
            if (Keep is not null) File.Copy(shot, Path.Combine(Keep, name + ".png"), overwrite: true);
            PngImage image = PngImage.Read(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The gold coin of the counter at the top right, and the dark navy of a framed panel in the middle.
            Assert.True(Count(image, 980, 1100, 20, 95, p => p.R > 200 && p.G > 130 && p.B < 90) > 200, name + ": no gold coin on the counter");
            Assert.True(Count(image, 300, 980, 300, 420, p => p.B > p.R + 15 && p.B < 110) > 2000, name + ": no framed panel in the middle");
        }
    }

    private static void Close()
    {
        foreach (Component popup in new Component?[]
                 {
                     EngineObject.FindFirstObjectByType<DailyGiftView>(), EngineObject.FindFirstObjectByType<StoreScreenView>(),
                     EngineObject.FindFirstObjectByType<SpecialOfferView>(),
                 }.OfType<Component>())
        {
            popup.GameObject.SetActive(false);
        }
    }

    private static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(image.Pixel(x, y))) n++;
        return n;
    }
}
