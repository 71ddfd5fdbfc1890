/*
 * Builds the starter pack dialog as a tree of UI objects and hands the parts it needs to a
 * SpecialOfferView. Register stores Build under the dialog's template path, and each run of Build
 * makes a new canvas with its view, coin counter, panel, gift tiles, countdown and buttons. Tile
 * and TimerPart return the Text they make, so Build can fill it or pass it on. The view's fields
 * are all assigned at the end, once the parts exist, except the three timer texts, which are
 * assigned as they are made.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasSpecialOffer": the starter pack's three gifts (coins, a bike, no ads), its countdown and Buy now.</summary>
internal static class SpecialOfferTemplate
{
    /// <summary>
    /// Tiles stand 370 units apart and are 330 wide, which leaves gaps of 40; the row takes 2 * 370
    /// + 330 = 1070 of the panel's 1280.
    /// </summary>
    private static readonly Vector2 TileSize = new(330f, 360f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.SPECIAL_OFFER, Build);

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.Canvas(DialogNamesConst.SPECIAL_OFFER, MonitoringScreen.starter_pack, reportOnEnable: false);
        SpecialOfferView view = canvas.GameObject.AddComponent<SpecialOfferView>();
        MenuCoinCounter counter = ScreenParts.Counter(canvas);

        Image panel = ScreenParts.Panel(canvas, new Vector2(1280f, 820f), -40f);
        ScreenParts.Title(panel, ScreenParts.Text("special_offer_title"));
        Button close = MenuSkin.IconButton(panel, "BackBtn", MenuIcon.Close, MenuButtonStyle.Secondary, 96f);
        close.RectTransform.Place(Anchors.TopRight, new Vector2(-26f, -26f), new Vector2(96f, 96f));

        // The amount stays empty here because the view receives this Text as coinsRewardTxt; the
        // other two tiles get their wording at once.
        Text coins = Tile(panel, "Coins", -370f, MenuIcon.Coin, ScreenParts.Text("special_offer_coins"), MenuSkin.Gold);
        Tile(panel, "Bike", 0f, MenuIcon.Bike, ScreenParts.Text("special_offer_bike"), Color.White).Value = ScreenParts.Text("special_offer_bike_value");
        Text noAds = Tile(panel, "NoAds", 370f, MenuIcon.Video, ScreenParts.Text("special_offer_no_ads"), Color.White);
        noAds.Value = ScreenParts.Text("special_offer_no_ads_value");
        // Tile returns only the value text, so the tile is reached as that label's parent. This
        // holds as long as Tile puts the label directly under the tile.
        Image cross = MenuSkin.Icon(noAds.RectTransform.Parent!, "Cross", MenuIcon.Close, 90f, new Color(1f, 0.3f, 0.3f));
        cross.RectTransform.Place(Anchors.Top, new Vector2(50f, -60f), new Vector2(90f, 90f));

        // The countdown: "Ends in" and hh: mm: ss in one strip.
        Image strip = MenuSkin.Pill(panel, "Timer", new Vector2(520f, 84f));
        strip.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 190f), new Vector2(520f, 84f));
        MenuSkin.Label(strip, "EndsIn", ScreenParts.Text("special_offer_ends_in"), 32f, MenuSkin.MutedText, TextAnchor.MiddleRight)
            .RectTransform.Place(Anchors.Left, new Vector2(20f, 0f), new Vector2(230f, 70f));
        // The colons are part of the hours and minutes texts, so code that replaces these values
        // has to write them again, as in "07:".
        view.hours = TimerPart(strip, "Hours", 268f, "00:");
        view.minutes = TimerPart(strip, "Minutes", 340f, "00:");
        view.seconds = TimerPart(strip, "Seconds", 412f, "00");

        Button buy = MenuSkin.Button(panel, "BuyNowBtn", ScreenParts.Text("special_offer_buy"), MenuButtonStyle.Positive, new Vector2(480f, 130f),
            icon: MenuIcon.Cart);
        buy.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 46f), new Vector2(480f, 130f));

        view.buyNowBtn = buy;
        view.backBtn = close;
        view.coinsRewardTxt = coins;
        view.flyRewardAnimView = ScreenParts.Flight(canvas);
        view.flyTo = counter.Coin.RectTransform;
        canvas.FirstSelected = buy;
        return canvas.GameObject;
    }

    // A gift tile: its icon on a glow, a caption and a value line (returned).
    private static Text Tile(Component panel, string name, float x, MenuIcon icon, string caption, Color valueColor)
    {
        // Pill, Icon and Label switch RaycastTarget off, and the glow does so below, so no part of
        // a tile takes a tap.
        Image tile = MenuSkin.Pill(panel, name, TileSize);
        tile.RectTransform.Place(Anchors.Center, new Vector2(x, 80f), TileSize);
        Image glow = Widgets.Image(tile, "Glow", new Color(1f, 0.85f, 0.4f, 0.35f));
        glow.Sprite = MenuSkin.GlowSprite;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Top, new Vector2(0f, 10f), new Vector2(260f, 260f));
        MenuSkin.Icon(tile, "Icon", icon, 150f).RectTransform.Place(Anchors.Top, new Vector2(0f, -40f), new Vector2(150f, 150f));
        MenuSkin.Label(tile, "Caption", caption, 30f, MenuSkin.MutedText).RectTransform.Place(Anchors.Bottom, new Vector2(0f, 100f), new Vector2(300f, 44f));
        Text value = MenuSkin.Label(tile, "Value", "", 52f, valueColor, bold: true);
        value.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 28f), new Vector2(300f, 70f));
        value.HorizontalOverflow = HorizontalOverflow.Overflow;
        // A long translation shrinks from 52 towards 20 to fit the line.
        value.BestFit = true;
        value.BestFitMinSize = 20f;
        value.BestFitMaxSize = 52f;
        return value;
    }

    /// <summary>
    /// Left alignment from a fixed x keeps each part in place when its digits change width.
    /// </summary>
    private static Text TimerPart(Component strip, string name, float x, string text)
    {
        Text part = MenuSkin.Label(strip, name, text, 42f, Color.White, TextAnchor.MiddleLeft, bold: true);
        part.RectTransform.Place(Anchors.Left, new Vector2(x, 0f), new Vector2(80f, 70f));
        part.HorizontalOverflow = HorizontalOverflow.Overflow;
        return part;
    }
}
