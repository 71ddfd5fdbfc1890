using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The one look of the garage and menu screens, as builders on top of the UI toolkit: framed translucent panels,
/// gradient buttons with outline, shadow and bold label, icon buttons, titles, labels, the coin counter and the
/// painted icons. Sizes are in canvas units of the 1920 x 1080 reference the screens use.
/// </summary>
public static class MenuSkin
{
    public static readonly Vector2 Reference = new(1920f, 1080f);

    public static readonly Color TextColor = Color.White;
    public static readonly Color DisabledText = new(0.86f, 0.87f, 0.90f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.30f);
    public static readonly Color MutedText = new(0.70f, 0.76f, 0.88f);
    public static readonly Color Gold = new(1f, 0.82f, 0.24f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.72f);

    /// <summary>The default size of a menu button.</summary>
    public static readonly Vector2 ButtonSize = new(380f, 116f);

    /// <summary>A full-screen overlay canvas in the menu's reference size.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0) => Widgets.Canvas(name, sortingOrder, Reference);

    /// <summary>A full-size dark veil over what lies below; it takes every pointer event.</summary>
    public static Image Backdrop(Component parent, string name = "Backdrop")
    {
        Image veil = Widgets.Blocker(parent, name, Dim);
        veil.RectTransform.SetAsFirstSibling();
        return veil;
    }

    /// <summary>A framed translucent panel of the given size, centred (place it after).</summary>
    public static Image Panel(Component parent, string name, Vector2 size)
    {
        Image panel = Widgets.Image(parent, name, Color.White);
        panel.Sprite = MenuSkinArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.RectTransform.SizeDelta = size;
        return panel;
    }

    /// <summary>A dark rounded strip (counters, timers, price tags).</summary>
    public static Image Pill(Component parent, string name, Vector2 size)
    {
        Image pill = Widgets.Image(parent, name, Color.White);
        pill.Sprite = MenuSkinArt.Pill;
        pill.Type = ImageType.Sliced;
        pill.RectTransform.SizeDelta = size;
        pill.RaycastTarget = false;
        return pill;
    }

    /// <summary>A big bold title in gold with a drop shadow.</summary>
    public static Text Title(Component parent, string name, string value, float size = 72f)
    {
        Text text = Widgets.Text(parent, name, value, size, TitleColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.ShadowColor = Shadow;
        text.ShadowOffset = new Vector2(3f, -4f);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A text line of the menu, with a soft shadow.</summary>
    public static Text Label(Component parent, string name, string value, float size = 36f, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        Text text = Widgets.Text(parent, name, value, size, color ?? TextColor, alignment, bold ? FontStyle.Bold : FontStyle.Normal);
        text.ShadowColor = Shadow;
        text.ShadowOffset = new Vector2(2f, -2f);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A painted icon of the given size (tinted by the colour; coin, gift and trophy carry their own).</summary>
    public static Image Icon(Component parent, string name, MenuIcon icon, float size, Color? tint = null)
    {
        Image image = Widgets.Image(parent, name, tint ?? Color.White);
        image.Sprite = MenuSkinArt.Icon(icon);
        image.PreserveAspect = true;
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RaycastTarget = false;
        return image;
    }

    public static Sprite IconSprite(MenuIcon icon) => MenuSkinArt.Icon(icon);

    /// <summary>The nine-slice face of a button style (for images that swap between styles).</summary>
    public static Sprite ButtonSprite(MenuButtonStyle style) => MenuSkinArt.Button(style);

    /// <summary>A soft white halo sprite (behind prizes).</summary>
    public static Sprite GlowSprite => MenuSkinArt.Glow;

    /// <summary>
    /// A gradient button with outline, drop shadow and a bold label ("Label"); with an icon ("Icon") the icon sits at
    /// the left of the label. Restyle it later through its <see cref="MenuButtonLook"/>.
    /// </summary>
    public static Button Button(Component parent, string name, string label, MenuButtonStyle style = MenuButtonStyle.Primary,
        Vector2? size = null, float fontSize = 44f, MenuIcon? icon = null)
    {
        Vector2 s = size ?? ButtonSize;
        (Button button, MenuButtonLook look) = Face(parent, name, style, s);
        float left = 24f;
        if (icon is { } i)
        {
            float iconSize = MathF.Min(s.Y * 0.62f, 76f);
            Image image = Icon(look.Face, "Icon", i, iconSize);
            image.RectTransform.Place(Anchors.Left, new Vector2(26f, 4f), new Vector2(iconSize, iconSize));
            look.Icon = image;
            left = 26f + iconSize + 8f;
        }
        Text text = Widgets.Text(look.Face, "Label", label, fontSize, TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(left, 10f, 24f, 4f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        text.ShadowOffset = new Vector2(2f, -3f);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.BestFit = true;
        text.BestFitMinSize = 18f;
        text.BestFitMaxSize = fontSize;
        text.RaycastTarget = false;
        look.Label = text;
        look.SetStyle(style);
        return button;
    }

    /// <summary>A square gradient button holding one icon ("Icon").</summary>
    public static Button IconButton(Component parent, string name, MenuIcon icon, MenuButtonStyle style = MenuButtonStyle.Secondary,
        float size = 110f)
    {
        (Button button, MenuButtonLook look) = Face(parent, name, style, new Vector2(size, size));
        Image image = Icon(look.Face, "Icon", icon, size * 0.56f);
        image.RectTransform.Place(Anchors.Center, new Vector2(0f, 4f), new Vector2(size * 0.56f, size * 0.56f));
        look.Icon = image;
        look.SetStyle(style);
        return button;
    }

    /// <summary>
    /// A Play button ("Play") with the arrows at its right ("Arrows"): dark label and arrows while playable, grey
    /// face, grey label and a lock while not (<see cref="PlayButtonView.SetPlayBtnInteractable"/>).
    /// </summary>
    public static PlayButtonView PlayButton(Component parent, string name, string label, Vector2? size = null, float fontSize = 52f)
    {
        Vector2 s = size ?? new Vector2(420f, 130f);
        Button button = Button(parent, name, label, MenuButtonStyle.Primary, s, fontSize);
        MenuButtonLook look = Look(button)!;
        look.Label!.RectTransform.Stretch(24f, 10f, s.Y * 0.62f + 30f, 4f);
        look.Label.ShadowColor = new Color(1f, 1f, 1f, 0.35f);
        Image arrows = Icon(look.Face, "Arrows", MenuIcon.Arrows, s.Y * 0.62f);
        arrows.RectTransform.Place(Anchors.Right, new Vector2(-26f, 4f), new Vector2(s.Y * 0.62f, s.Y * 0.62f));
        PlayButtonView view = button.GameObject.AddComponent<PlayButtonView>();
        view.playBtn = button;
        view.playTxt = look.Label;
        view.playArrows = arrows;
        view.activeArrows = IconSprite(MenuIcon.Arrows);
        view.disabledArrows = IconSprite(MenuIcon.Lock);
        view.SetPlayBtnInteractable(true);
        return view;
    }

    /// <summary>The style parts of a menu button (null for a button not built here).</summary>
    public static MenuButtonLook? Look(Button button) => button.GameObject.GetComponent<MenuButtonLook>();

    /// <summary>Switches a menu button on or off, with the grey face while off and its own style while on.</summary>
    public static void SetAvailable(Button button, bool available, MenuButtonStyle style)
    {
        button.Interactable = available;
        Look(button)?.SetStyle(available ? style : MenuButtonStyle.Disabled);
    }

    /// <summary>
    /// The coin counter: a pill with the coin icon, the amount ("Coins") and a green "+" ("Plus"), sized 360 x 96 and
    /// anchored at the top right by default.
    /// </summary>
    public static MenuCoinCounter CoinCounter(Component parent, string name = "Coins Counter")
    {
        var size = new Vector2(360f, 96f);
        Image pill = Widgets.Image(parent, name, Color.White);
        pill.Sprite = MenuSkinArt.Pill;
        pill.Type = ImageType.Sliced;
        pill.RectTransform.Place(Anchors.TopRight, new Vector2(-40f, -36f), size);
        Button button = pill.GameObject.AddComponent<Button>();
        button.Colors = Tints;

        Image coin = Icon(pill, "Coin", MenuIcon.Coin, 104f);
        coin.RectTransform.Place(Anchors.Left, new Vector2(-22f, 0f), new Vector2(104f, 104f));

        Text coins = Label(pill, "Coins", "0", 46f, Gold, TextAnchor.MiddleCenter, bold: true);
        coins.RectTransform.Stretch(86f, 6f, 96f, 6f);
        coins.HorizontalOverflow = HorizontalOverflow.Overflow;
        coins.BestFit = true;
        coins.BestFitMinSize = 20f;
        coins.BestFitMaxSize = 46f;

        // The shown amount follows the coins service (counting up after a reward).
        pill.GameObject.AddComponent<PlayerCoinsUpdaterView>().text = coins;

        Button plus = IconButton(pill, "Plus", MenuIcon.Plus, MenuButtonStyle.Positive, 80f);
        plus.RectTransform.Place(Anchors.Right, new Vector2(-8f, 2f), new Vector2(80f, 80f));
        plus.OnClick.AddListener(button.Press);
        return new MenuCoinCounter(pill.RectTransform, button, coins, coin, plus);
    }

    /// <summary>The state tints of skinned controls: a touch darker at rest, full when highlighted, dark when pressed.</summary>
    public static ColorBlock Tints => new()
    {
        NormalColor = new Color(0.94f, 0.94f, 0.94f),
        HighlightedColor = Color.White,
        PressedColor = new Color(0.74f, 0.74f, 0.74f),
        DisabledColor = new Color(0.86f, 0.86f, 0.86f, 0.9f),
        ColorMultiplier = 1f,
    };

    private static (Button, MenuButtonLook) Face(Component parent, string name, MenuButtonStyle style, Vector2 size)
    {
        Image face = Widgets.Image(parent, name, Color.White);
        face.Type = ImageType.Sliced;
        face.Sprite = MenuSkinArt.Button(style);
        face.RectTransform.SizeDelta = size;
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = Tints;
        MenuButtonLook look = face.GameObject.AddComponent<MenuButtonLook>();
        look.Face = face;
        return (button, look);
    }
}
