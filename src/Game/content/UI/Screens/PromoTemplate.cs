/*
 * Builds the promo popup as a tree of widgets and hands its two buttons to a PromoView on the
 * canvas object. Register stores Build as a delegate under the template path plus the dialog name,
 * so nothing is created at that moment. Build makes the canvas first, because the panel, stage,
 * text and buttons all hang from it, and fills the view's fields at the end. No click handler is
 * attached here.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// "Prefabs/UI/CanvasPromo": a bike showcase over the result screen: the headline bike under a spotlight between two
/// more in other colours, a line of text, the way to the garage and a close button. Close is focused.
/// </summary>
internal static class PromoTemplate
{
    private static readonly Color Spot = new(1f, 0.80f, 0.35f, 0.55f);
    /// <summary>
    /// The side bikes use the same icon as the headline bike; only the tint and the size set them
    /// apart.
    /// </summary>
    private static readonly Color LeftBike = new(0.40f, 0.75f, 1f);
    private static readonly Color RightBike = new(0.55f, 1f, 0.55f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.PROMO, Build);

    private static GameObject Build()
    {
        Canvas canvas = MenuParts.Screen(DialogNamesConst.PROMO);
        PromoView view = canvas.GameObject.AddComponent<PromoView>();

        Image panel = ScreenParts.Panel(canvas, new Vector2(1100f, 760f));
        ScreenParts.Title(panel, ScreenParts.Text("promo_title"));
        Button close = MenuSkin.IconButton(panel, "closeBtn", MenuIcon.Close, MenuButtonStyle.Secondary, 96f);
        close.RectTransform.Place(Anchors.TopRight, new Vector2(-24f, -24f), new Vector2(96f, 96f));

        // The stage: a warm spotlight on the floor, the headline bike on it, two more behind.
        RectTransform stage = Widgets.Node(panel, "Showcase");
        stage.Place(Anchors.Center, new Vector2(0f, 70f), new Vector2(960f, 360f));
        Image glow = Widgets.Image(stage, "Spotlight", Spot);
        glow.Sprite = MenuSkin.GlowSprite;
        // The glow and floor are decoration, so they are kept out of raycasts and cannot take a
        // tap meant for something else.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Center, new Vector2(0f, -20f), new Vector2(620f, 420f));
        Image floor = Widgets.Image(stage, "Floor", new Color(0f, 0f, 0f, 0.35f), 60f);
        floor.RaycastTarget = false;
        floor.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 20f), new Vector2(760f, 40f));
        MenuSkin.Icon(stage, "Bike Left", MenuIcon.Bike, 190f, LeftBike).RectTransform.Place(Anchors.Center, new Vector2(-300f, -30f), new Vector2(190f, 190f));
        MenuSkin.Icon(stage, "Bike Right", MenuIcon.Bike, 190f, RightBike).RectTransform.Place(Anchors.Center, new Vector2(300f, -30f), new Vector2(190f, 190f));
        MenuSkin.Icon(stage, "Bike", MenuIcon.Bike, 300f).RectTransform.Place(Anchors.Center, new Vector2(0f, 0f), new Vector2(300f, 300f));

        // Measured from the panel's bottom edge, the garage button takes 50 to 174, this text 200
        // to 256, and the stage starts at 270 (760 / 2 + 70 - 180). Moving one means checking the
        // others.
        MenuSkin.Label(panel, "Text", ScreenParts.Text("promo_text"), 36f, MenuSkin.MutedText)
            .RectTransform.Place(Anchors.Bottom, new Vector2(0f, 200f), new Vector2(960f, 56f));
        Button open = MenuSkin.Button(panel, "openBtn", ScreenParts.Text("promo_open"), MenuButtonStyle.Primary, new Vector2(520f, 124f), icon: MenuIcon.Bike);
        open.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(520f, 124f));

        view.openBtn = open;
        view.closeBtn = close;
        canvas.FirstSelected = close;
        return canvas.GameObject;
    }
}
