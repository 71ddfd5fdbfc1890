/*
 * Builds the loading screen's object tree in code and attaches a PreloaderView that receives the
 * pieces it works on. The background is a child of the canvas, not of the panel, and the view gets
 * the two separately, so the text can be switched off while the backdrop stays. Build keeps
 * nothing between calls, so each call makes another complete screen for the caller to own.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The loading-screen template: an opaque background over everything, the dots and the tip line.</summary>
public static class LoadingScreen
{
    public const int SortingOrder = 100;

    public static GameObject Build()
    {
        Canvas canvas = Widgets.Canvas(nameof(PreloaderView), SortingOrder, new Vector2(1920f, 1080f), 0.5f);
        GameObject screen = canvas.GameObject;

        Image background = Widgets.Image(canvas, "Background", new Color(0.05f, 0.06f, 0.09f));
        background.RectTransform.Stretch();

        RectTransform panel = Widgets.Node(canvas, "Panel");
        panel.Stretch();

        Text title = Widgets.Text(panel, "Title", "THROTTLEVALE", 72f, Widgets.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Center, new Vector2(0f, 120f), new Vector2(1200f, 110f));

        Text dots = Widgets.Text(panel, "Dots", ".", 64f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        dots.RectTransform.Place(Anchors.Center, new Vector2(0f, 10f), new Vector2(300f, 80f));

        Text tips = Widgets.Text(panel, "Tips", "", 34f, Color.White, TextAnchor.MiddleCenter);
        tips.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 140f), new Vector2(1500f, 90f));
        // The tip line starts with empty text at zero alpha, so it stays invisible until something
        // both fills it and raises its alpha.
        tips.Alpha = 0f;

        PreloaderView view = screen.AddComponent<PreloaderView>();
        view.panel = panel.GameObject;
        view.dotsTxt = dots;
        view.tipsTxt = tips;
        view.background = background;
        view.fadeDuration = 0.6f;
        view.tipDuration = 3f;
        view.tipsAmount = 11;
        return screen;
    }
}
