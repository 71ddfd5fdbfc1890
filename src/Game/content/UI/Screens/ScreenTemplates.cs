/*
 * Registers the builders of the menu, result and race screens. Register is the entry point: it
 * lets each template class register itself, then passes three race screens to Camera. Camera wraps
 * a setup callback in a builder that makes a fresh canvas, runs the callback and, if a title is
 * given, lets Decorate add a background, the title and a close button.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// Screen templates under "Prefabs/UI/": the menu popups in the menu skin, and placeholders for the race screens (a
/// camera canvas carrying the screen's view, a title and a close button that hides the screen).
/// </summary>
public static class ScreenTemplates
{
    private static readonly Vector2 Reference = new(1920f, 1080f);

    public static void Register()
    {
        DailyGiftTemplate.Register();
        AdsRewardTemplate.Register();
        SpecialOfferTemplate.Register();
        StoreTemplate.Register();
        ResultTemplates.Register();
        PauseGameTemplate.Register();
        PromoTemplate.Register();
        BikeSetupTemplate.Register();
        MissionFinishTemplate.Register();
        Camera(DialogNamesConst.CANVAS_START_GAME_TIMER, null, go =>
        {
            StartGameTimerView view = go.AddComponent<StartGameTimerView>();
            Canvas canvas = go.GetComponent<Canvas>()!;
            view.text = Widgets.Text(canvas, "Text", "", 160f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
            view.text.RectTransform.Stretch();
            view.textMission = Widgets.Text(canvas, "TextMission", "", 160f, Widgets.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
            view.textMission.RectTransform.Stretch();
        });
        // A null title skips Decorate, so the setup callback has to supply the whole content,
        // including any way to leave the screen.
        Camera(DialogNamesConst.CONTINUE, null, ContinueTemplate.Build);
        // The setup does nothing here, so Decorate's widgets are all this screen shows.
        Camera(DialogNamesConst.YOU_WON, "YOU WON", _ => { });
    }

    /// <summary>
    /// The name is both the template key and the canvas name. Setup runs on each build, before the
    /// decoration, so its widgets are not shared between canvases.
    /// </summary>
    private static void Camera(string name, string? title, Action<GameObject> setup) =>
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + name, () =>
        {
            Canvas canvas = Widgets.Canvas(name, 0, Reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
            setup(canvas.GameObject);
            if (title is not null) Decorate(canvas, title, null);
            return canvas.GameObject;
        });

    private static void Decorate(Canvas canvas, string title, Action? onClose)
    {
        Widgets.Panel(canvas, "Background");
        Text caption = Widgets.Text(canvas, "Title", title, 64f, Widgets.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        caption.RectTransform.Place(Anchors.Top, new Vector2(0f, -120f), new Vector2(1200f, 100f));
        Button close = Widgets.Button(canvas, "Close", "BACK");
        close.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 120f), new Vector2(280f, 80f));
        GameObject screen = canvas.GameObject;
        // Closing hides the canvas and does not destroy it. An onClose callback would run first,
        // while the screen is still active; Camera passes null.
        close.OnClick.AddListener(() =>
        {
            onClose?.Invoke();
            screen.SetActive(false);
        });
    }
}
