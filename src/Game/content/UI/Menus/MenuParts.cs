using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The pieces the race menus are built from, in the menu look.</summary>
internal static class MenuParts
{
    public static readonly Vector2 Reference = new(1920f, 1080f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color Muted = new(0.66f, 0.70f, 0.78f);
    public static readonly Color Frame = new(0.96f, 0.55f, 0.12f);

    public static Canvas Screen(string name)
    {
        Canvas canvas = Widgets.Canvas(name, 0, Reference);
        Image dim = Widgets.Image(canvas, "Backdrop", new Color(0.02f, 0.03f, 0.06f, 0.72f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        return canvas;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image outline = Widgets.Image(parent, name, new Color(1f, 1f, 1f, 0.16f), 26f);
        outline.RectTransform.Place(anchor, position, size);
        Image inner = Widgets.Image(outline, "Fill", new Color(0.07f, 0.08f, 0.12f, 0.9f), 24f);
        inner.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return outline;
    }

    public static Text Title(Component parent, string text)
    {
        Text title = Widgets.Text(parent, "Title", text, 64f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -86f), new Vector2(1100f, 90f));
        title.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        title.ShadowOffset = new Vector2(3f, -3f);
        return title;
    }

    public static Text Label(Component parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        Text label = Widgets.Text(parent, name, text, size, color, align, style);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        return label;
    }

    public static Button Primary(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size) =>
        Styled(parent, name, label, anchor, position, size, new Color(0.98f, 0.58f, 0.12f), 40f);

    public static Button Secondary(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size) =>
        Styled(parent, name, label, anchor, position, size, new Color(0.22f, 0.45f, 0.85f), 32f);

    public static Button Back(Component parent)
    {
        Button back = Styled(parent, "BackBtn", "\u25C0  BACK", Anchors.TopLeft, new Vector2(170f, -86f), new Vector2(240f, 86f),
            new Color(0.25f, 0.27f, 0.33f), 30f);
        return back;
    }

    /// <summary>The balance with a coin and a "+" that opens the store.</summary>
    public static Button Coins(Component parent, out Text amount)
    {
        Button button = Styled(parent, "CoinsBtn", "", Anchors.TopRight, new Vector2(-200f, -86f), new Vector2(300f, 80f),
            new Color(0.10f, 0.11f, 0.15f, 0.9f), 30f);
        Image coin = Widgets.Image(button, "Coin", Gold);
        coin.Sprite = Sprite.Circle;
        coin.RectTransform.Place(Anchors.Left, new Vector2(42f, 0f), new Vector2(54f, 54f));
        coin.RaycastTarget = false;
        amount = Label(button, "CoinsTxt", "0", 34f, Color.White, TextAnchor.MiddleRight, FontStyle.Bold);
        amount.RectTransform.Stretch(78f, 0f, 78f, 0f);
        Image plus = Widgets.Image(button, "Plus", new Color(0.32f, 0.78f, 0.30f), 14f);
        plus.RectTransform.Place(Anchors.Right, new Vector2(-36f, 0f), new Vector2(52f, 52f));
        plus.RaycastTarget = false;
        Label(plus, "Label", "+", 40f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
        return button;
    }

    public static Image Picture(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image image = Widgets.Image(parent, name, Color.White, 16f);
        image.Sprite = sprite;
        image.RectTransform.Place(anchor, position, size);
        image.RaycastTarget = false;
        return image;
    }

    private static Button Styled(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float font)
    {
        Button button = Widgets.Button(parent, name, label, color, 18f, font);
        button.RectTransform.Place(anchor, position, size);
        return button;
    }
}
