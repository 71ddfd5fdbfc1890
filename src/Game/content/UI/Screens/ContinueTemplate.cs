/*
 * Fills an existing screen object with the continue popup's widgets. Unlike the dialog templates
 * that register a factory and make their own canvas, Build is handed the screen, adds ContinueView
 * and AnalyticScreen to it, and assigns the time bar, the price text and the three buttons to the
 * view. It sets up the starting look only: the countdown, the real price and the clicks are not
 * handled here.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The continue popup "Prefabs/UI/CanvasContinue": a dark card with the title, a draining time bar, the free revive
/// (video icon), the coin revive with its price and a coin, and a small close button. The buttons' objects carry
/// their field names, so scripted input can click them.
/// </summary>
public static class ContinueTemplate
{
    public const string Title = "CONTINUE?";
    public static readonly Color Gold = new(1f, 0.80f, 0.18f);
    public static readonly Color FreeGreen = new(0.20f, 0.66f, 0.34f);

    /// <summary>Builds the popup's widgets on the camera canvas and wires them to a new view.</summary>
    public static void Build(GameObject screen)
    {
        // The screen must already have a Canvas. The ! only quiets the compiler and checks nothing
        // at run time.
        Canvas canvas = screen.GetComponent<Canvas>()!;
        ContinueView view = screen.AddComponent<ContinueView>();
        AnalyticScreen analytics = screen.AddComponent<AnalyticScreen>();
        analytics.screenType = MonitoringScreen.endless_continue;
        view.analyticScreen = analytics;

        Widgets.Blocker(canvas, "Dim", new Color(0f, 0f, 0f, 0.55f));
        Image card = Widgets.Panel(canvas, "Card", new Color(0.08f, 0.09f, 0.12f, 0.94f), 28f);
        card.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(860f, 560f));

        Text title = Widgets.Text(card, "Title", Title, 72f, Widgets.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -70f), new Vector2(760f, 90f));
        title.ShadowColor = new Color(0f, 0f, 0f, 0.6f);

        // Runs from 0 to 5 and starts at 5, so the bar is full when the popup is built and can
        // drain towards 0.
        Slider bar = Widgets.Slider(card, "timerSlider", 0f, 5f, 5f);
        bar.RectTransform.Place(Anchors.Top, new Vector2(0f, -170f), new Vector2(700f, 44f));
        // The bar only displays time: dragging is disabled, and the handle, if the slider has one,
        // is hidden so that it does not look draggable.
        bar.Interactable = false;
        if (bar.HandleRect is { } handle) handle.GameObject.SetActive(false);
        view.timerSlider = bar;

        // The built-in caption is left empty because Label adds a larger one, shifted right to
        // make room for the icon.
        Button free = Widgets.Button(card, "forFreeBtn", "", FreeGreen, 20f, 34f);
        free.RectTransform.Place(Anchors.Center, new Vector2(-190f, -40f), new Vector2(330f, 140f));
        Label(free, "FREE", new Vector2(40f, 0f));
        Image video = Widgets.Image(free, "Video Icon", Color.White, 8f);
        video.RectTransform.Place(Anchors.Left, new Vector2(34f, 0f), new Vector2(70f, 50f));
        // The play mark has the button's own green, so it looks cut out of the white icon.
        Text play = Widgets.Text(video, "Play", "\u25B6", 30f, FreeGreen, TextAnchor.MiddleCenter, FontStyle.Bold);
        play.RectTransform.Stretch();
        view.forFreeBtn = free;

        Button money = Widgets.Button(card, "forMoneyBtn", "", Widgets.Accent, 20f, 34f);
        money.RectTransform.Place(Anchors.Center, new Vector2(190f, -40f), new Vector2(330f, 140f));
        Image coin = Widgets.Image(money, "Coin Icon", Gold);
        coin.Sprite = Sprite.Circle;
        coin.RectTransform.Place(Anchors.Left, new Vector2(40f, 0f), new Vector2(56f, 56f));
        Text cost = Label(money, "100", new Vector2(40f, 0f));
        // Label names its object "Label"; renaming it gives the price the name of its view field.
        // The "100" is a starting text that can be replaced through costTxt.
        cost.GameObject.Name = "costTxt";
        view.costTxt = cost;
        view.forMoneyBtn = money;

        Button close = Widgets.Button(card, "close", "NO, THANKS", new Color(0.22f, 0.24f, 0.30f), 14f, 24f);
        close.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(240f, 60f));
        view.close = close;
    }

    private static Text Label(Button button, string value, Vector2 offset)
    {
        Text label = Widgets.Text(button, "Label", value, 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The text is centred, so a left margin of twice the offset moves its middle by the offset
        // itself. On a 330 wide button, 40 gives a box from 80 to 330 with its middle at 205
        // instead of 165.
        label.RectTransform.Stretch(offset.X * 2f, 0f, 0f, 0f);
        // Leaves the button's own graphic to receive the pointer.
        label.RaycastTarget = false;
        return label;
    }
}
