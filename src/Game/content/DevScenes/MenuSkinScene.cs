/*
 * Registers a scene that lays out the menu skin's parts for viewing, with sample text in place of
 * game data. When the scene manager calls Build, it makes a camera for the background colour, then
 * a canvas, and then a central panel holding most of the samples. Button styles and icons are laid
 * out in loops, so their positions follow from their index.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The development scene "menu-skin": every part of the menu skin on one screen, to look at.</summary>
public static class MenuSkinScene
{
    public const string Name = "menu-skin";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.20f, 0.30f, 0.44f);

        Canvas canvas = MenuSkin.Canvas("Menu Skin");
        MenuSkin.CoinCounter(canvas).Coins.Value = "12\u00A0500";
        Button back = MenuSkin.IconButton(canvas, "Back", MenuIcon.Back);
        back.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, -36f), new Vector2(110f, 110f));

        Image panel = MenuSkin.Panel(canvas, "Panel", new Vector2(1500f, 860f));
        panel.RectTransform.Place(Anchors.Center, new Vector2(0f, -60f), new Vector2(1500f, 860f));
        MenuSkin.Title(panel, "Title", "MENU SKIN").RectTransform.Place(Anchors.Top, new Vector2(0f, -30f), new Vector2(1000f, 100f));
        MenuSkin.Label(panel, "Label", "Labels, muted lines and gold amounts", 34f, MenuSkin.MutedText)
            .RectTransform.Place(Anchors.Top, new Vector2(0f, -130f), new Vector2(1200f, 50f));

        MenuButtonStyle[] styles = [MenuButtonStyle.Primary, MenuButtonStyle.Secondary, MenuButtonStyle.Positive, MenuButtonStyle.Disabled];
        for (int i = 0; i < styles.Length; i++)
        {
            // Buttons are 330 wide at steps of 350, so the fourth ends at 60 + 1050 + 330 = 1440
            // and leaves the same margin of 60 in the 1500-wide panel. A fifth style would not fit
            // in this row.
            Button b = MenuSkin.Button(panel, styles[i].ToString(), styles[i].ToString().ToUpperInvariant(), styles[i],
                icon: i == 0 ? MenuIcon.Play : i == 2 ? MenuIcon.Video : null);
            b.RectTransform.Place(Anchors.TopLeft, new Vector2(60f + i * 350f, -220f), new Vector2(330f, 116f));
            // The style is passed for the look; being clickable is a separate setting, so it is
            // turned off here as well.
            if (styles[i] == MenuButtonStyle.Disabled) b.Interactable = false;
        }

        // Reads the icons from the enum, so a new member shows up without a change here. At 100
        // units each, the panel has room for 14 columns; a fifteenth would start at 1450 and run
        // past the edge.
        MenuIcon[] icons = Enum.GetValues<MenuIcon>();
        for (int i = 0; i < icons.Length; i++)
        {
            MenuSkin.Icon(panel, icons[i].ToString(), icons[i], 96f)
                .RectTransform.Place(Anchors.TopLeft, new Vector2(50f + i * 100f, -400f), new Vector2(96f, 96f));
            // Cycles through three styles by index: 0 is Primary, 1 Secondary, 2 Positive, 3
            // Primary again.
            MenuButtonStyle style = i % 3 == 0 ? MenuButtonStyle.Primary : i % 3 == 1 ? MenuButtonStyle.Secondary : MenuButtonStyle.Positive;
            MenuSkin.IconButton(panel, icons[i] + " Button", icons[i], style, 100f)
                .RectTransform.Place(Anchors.TopLeft, new Vector2(48f + i * 100f, -540f), new Vector2(100f, 100f));
        }
        MenuSkin.PlayButton(panel, "Play", "PLAY").RectTransform().Place(Anchors.BottomLeft, new Vector2(60f, 40f), new Vector2(420f, 130f));
        PlayButtonView locked = MenuSkin.PlayButton(panel, "Locked", "PLAY");
        locked.RectTransform().Place(Anchors.BottomRight, new Vector2(-60f, 40f), new Vector2(420f, 130f));
        locked.SetPlayBtnInteractable(false);
        MenuSkin.Pill(panel, "Pill", new Vector2(300f, 70f)).RectTransform.Place(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(300f, 70f));
        // Uses the same anchor, offset and size as the pill, so the text sits centred on it. Move
        // both together, and keep the label second so that it is drawn on top.
        MenuSkin.Label(panel, "Timer", "01:59:59", 40f, Color.White, bold: true).RectTransform.Place(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(300f, 70f));
    }
}
