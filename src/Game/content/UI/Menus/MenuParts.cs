/*
 * Makes the canvases, buttons, labels and pictures of the race menus by asking MenuSkin or Widgets
 * for a finished look and then setting its position with RectTransform.Place. The screen templates
 * call these helpers while building their trees and keep the returned widgets in their view
 * components. Buttons made through Styled also carry a MenuButtonAvailability, which follows
 * Interactable each LateUpdate and switches the style. No state is kept here beyond three shared
 * colours.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The pieces the race menus are built from, placed, in the menu skin.</summary>
internal static class MenuParts
{
    public static readonly Color Gold = MenuSkin.Gold;
    public static readonly Color Muted = MenuSkin.MutedText;
    /// <summary>
    /// Colour of the outline image that the mode and map cards use as their toggle's Graphic.
    /// </summary>
    public static readonly Color Frame = new(1f, 0.74f, 0.20f);

    /// <summary>A menu canvas over a dark veil.</summary>
    public static Canvas Screen(string name)
    {
        Canvas canvas = MenuSkin.Canvas(name);
        // Added before anything else on the canvas, so that the widgets placed later lie over the
        // veil.
        MenuSkin.Backdrop(canvas);
        return canvas;
    }

    public static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image panel = MenuSkin.Panel(parent, name, size);
        panel.RectTransform.Place(anchor, position, size);
        return panel;
    }

    public static Text Title(Component parent, string text)
    {
        Text title = MenuSkin.Title(parent, "Title", text, 68f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -40f), new Vector2(960f, 110f));
        return title;
    }

    /// <summary>
    /// Narrows the font style to a bold flag: any value other than exactly Bold is passed on as not
    /// bold.
    /// </summary>
    public static Text Label(Component parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal) =>
        MenuSkin.Label(parent, name, text, size, color, align, style == FontStyle.Bold);

    /// <summary>The screen's main action; greys itself while it cannot be pressed.</summary>
    public static Button Primary(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, MenuIcon? icon = null) =>
        Styled(parent, name, label, MenuButtonStyle.Primary, anchor, position, size, 48f, icon);

    /// <summary>The Play button: arrows while playable, grey with a lock while not.</summary>
    public static Button Play(Component parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Does not go through Styled, so this method adds no MenuButtonAvailability to the Play
        // button.
        Button play = MenuSkin.PlayButton(parent, "PlayBtn", ScreenParts.Text("menu_play"), size, 48f).PlayBtn!;
        play.RectTransform.Place(anchor, position, size);
        return play;
    }

    public static Button Secondary(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, MenuIcon? icon = null) =>
        Styled(parent, name, label, MenuButtonStyle.Secondary, anchor, position, size, 36f, icon);

    /// <summary>
    /// The "0" is only a starting text; the map card fetches this label with LabelOf and hands it
    /// to its view as buyCost.
    /// </summary>
    public static Button Buy(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Styled(parent, name, "0", MenuButtonStyle.Positive, anchor, position, size, 38f, MenuIcon.Coin);

    public static Button Back(Component parent) =>
        Styled(parent, "BackBtn", ScreenParts.Text("menu_back"), MenuButtonStyle.Secondary, Anchors.TopLeft, new Vector2(40f, -40f), new Vector2(260f, 96f), 36f, MenuIcon.Back);

    /// <summary>The balance with its coin and a "+" that opens the store, at the top right.</summary>
    public static Button Coins(Component parent, out Text amount)
    {
        MenuCoinCounter counter = MenuSkin.CoinCounter(parent);
        counter.Root.Place(Anchors.TopRight, new Vector2(-40f, -40f), new Vector2(360f, 96f));
        amount = counter.Coins;
        return counter.Button;
    }

    public static Image Picture(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image image = Widgets.Image(parent, name, Color.White, 16f);
        image.Sprite = sprite;
        image.RectTransform.Place(anchor, position, size);
        // Keeps the picture from catching pointer hits, so that a press on it reaches the card
        // underneath that owns the toggle.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The label of a skinned button.</summary>
    public static Text LabelOf(Button button) => MenuSkin.Look(button)!.Label!;

    private static Button Styled(Component parent, string name, string label, MenuButtonStyle style, Vector2 anchor, Vector2 position,
        Vector2 size, float font, MenuIcon? icon)
    {
        Button button = MenuSkin.Button(parent, name, label, style, size, font, icon);
        button.RectTransform.Place(anchor, position, size);
        // Must share the object with the button and its look, because Start finds both through
        // GetComponent. Start also remembers the look's current style as the one to restore, so a
        // style set directly afterwards is replaced when the button next turns from disabled to
        // available.
        button.GameObject.AddComponent<MenuButtonAvailability>();
        return button;
    }
}
