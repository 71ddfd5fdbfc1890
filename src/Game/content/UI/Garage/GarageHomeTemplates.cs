/*
 * Registers a builder with Resources for each of two home screens. Each builder creates a canvas
 * through GarageWidgets, adds the screen's view component to it, then makes the widgets one by one
 * and stores them in the view's public fields. No click handler is attached here, so a view field
 * is the only link between a widget and its behaviour. The class has no fields of its own, and
 * each call builds a fresh canvas and returns its GameObject.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The two homes: "CanvasGarageMainMenu" over the bike carousel and the classic "CanvasMainMenu" over the turntable.</summary>
public static class GarageHomeTemplates
{
    /// <summary>
    /// Hands over the two methods themselves rather than finished objects, leaving it to Resources
    /// to run them. The key is the template path plus the dialog name, and the builder gives that
    /// same dialog name to its canvas, so a renamed constant changes both together.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.GARAGE_MAIN_MENU, BuildGarageHome);
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.MAIN_MENU, BuildClassicHome);
    }

    /// <summary>
    /// The bike title, step arrows and buy buttons exist only on this home; the classic one has
    /// none of them. A widget added here also needs its field on GarageMainMenuView, or nothing can
    /// reach it.
    /// </summary>
    private static GameObject BuildGarageHome()
    {
        Canvas canvas = GarageWidgets.Canvas(DialogNamesConst.GARAGE_MAIN_MENU, MonitoringScreen.home);
        GarageMainMenuView view = canvas.GameObject.AddComponent<GarageMainMenuView>();
        view.bikeDragEventTrigger = GarageWidgets.DragArea(canvas);
        GarageWidgets.Bands(canvas);

        // The profile panel sits at the top left.
        RectTransform profile = Widgets.Node(canvas, "Profile Panel");
        // Offsets count from the anchor with y pointing up, so a widget at the top needs a
        // negative y to come inside the screen: here 40 in from the left and 30 down. Widgets at
        // the bottom use a positive y instead.
        profile.Place(Anchors.TopLeft, new Vector2(40f, -30f), new Vector2(560f, 120f));
        profile.GameObject.AddComponent<PlayerProfilePanelRootView>()._parent = profile;

        (MenuCoinCounter coins, Button settings) = GarageWidgets.TopRight(canvas);
        view.coinsTxt = coins.Coins;
        view.storeBtn = coins.Button;
        view.settingsBtn = settings;
        view.flyTo = coins.Coin.RectTransform;
        view.flyRewardAnimView = GarageWidgets.CoinFlight(canvas);

        (view.bikeName, view.locked) = GarageWidgets.BikeTitle(canvas);
        Button previousHide = MenuSkin.IconButton(canvas, "Previous Small", MenuIcon.Back, MenuButtonStyle.Secondary, 76f);
        // The small arrows mirror each other at 330 on either side of the top centre, which leaves
        // the space between them to the bike title.
        previousHide.RectTransform.Place(Anchors.Top, new Vector2(-330f, -62f), new Vector2(76f, 76f));
        Button nextHide = MenuSkin.IconButton(canvas, "Next Small", MenuIcon.Play, MenuButtonStyle.Secondary, 76f);
        nextHide.RectTransform.Place(Anchors.Top, new Vector2(330f, -62f), new Vector2(76f, 76f));
        view.previousHideBtn = previousHide;
        view.nextHideBtn = nextHide;
        (view.previousBtn, view.nextBtn) = GarageWidgets.StepButtons(canvas);

        OfferColumn column = GarageWidgets.LeftColumn(canvas);
        view.specialOfferBtn = column.Offer;
        view.specialOfferTimerHours = column.Hours;
        view.specialOfferTimerMinutes = column.Minutes;
        view.specialOfferTimerSeconds = column.Seconds;
        view.adsRewardBtn = column.Reward;
        view.adsRewardAmount = column.Amount;
        view.rateUsBtn = column.RateUs;

        view.playBtnView = GarageWidgets.PlayButton(canvas);
        // Must follow the assignment above, since it reads the button out of the view just stored.
        canvas.FirstSelected = view.playBtnView.playBtn;

        // Buy alone, or buy beside the free-by-video button, at the bottom centre.
        (Button buy, Text price) = GarageWidgets.BuyButton(canvas, "Buy", new Vector2(400f, 120f));
        // The size repeats the one given to BuyButton, so change both together.
        buy.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(400f, 120f));
        view.buyOldBtn = buy;
        view.bikeCostOldTxt = price;
        RectTransform group = Widgets.Node(canvas, "Buy Or Video");
        // Sits on the same spot as the single buy button, so the two are meant as alternatives.
        // Its 800 width holds two buttons of 380 at the left and right edges, with 40 left between
        // them.
        group.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(800f, 120f));
        (Button buy2, Text price2) = GarageWidgets.BuyButton(group, "Buy", new Vector2(380f, 120f));
        buy2.RectTransform.Place(Anchors.Left, new Vector2(0f, 0f), new Vector2(380f, 120f));
        Button byAd = MenuSkin.Button(group, "Free By Video", "FREE", MenuButtonStyle.Primary, new Vector2(380f, 120f), 44f, MenuIcon.Video);
        byAd.RectTransform.Place(Anchors.Right, new Vector2(0f, 0f), new Vector2(380f, 120f));
        // The second buy button and price are separate objects from the first pair, so a change of
        // price has to be written to both texts.
        view.buyOldBtn2 = buy2;
        view.bikeCostOldTxt2 = price2;
        view.buyAdsOldBtn = byAd;
        view.buyAndAdsBtnsOldHolder = group.GameObject;
        // Starts hidden, because it would otherwise cover the single buy button.
        group.GameObject.SetActive(false);

        // Upgrade entry with its "new" dot and the way to the classic home, at the bottom left.
        RectTransform upgradeHolder = Widgets.Node(canvas, "Upgrade Holder");
        // The holder wraps both the button and its dot, so switching the holder off hides the two
        // at once, while the dot can still be switched alone.
        upgradeHolder.Place(Anchors.BottomLeft, new Vector2(50f, 44f), new Vector2(360f, 120f));
        Button upgrade = MenuSkin.Button(upgradeHolder, "Upgrade", "UPGRADE", MenuButtonStyle.Secondary, new Vector2(360f, 120f), 40f, MenuIcon.Gear);
        upgrade.RectTransform.Stretch();
        Image dot = Widgets.Image(upgradeHolder, "New", new Color(0.95f, 0.2f, 0.2f), 18f);
        // The positive offsets push the dot 8 units past the holder's top right corner.
        dot.RectTransform.Place(Anchors.TopRight, new Vector2(8f, 8f), new Vector2(36f, 36f));
        // The dot overlaps the button's corner and must let presses through to it.
        dot.RaycastTarget = false;
        view.bikeUpgradeBtnHolder = upgradeHolder.GameObject;
        view.bikeUpgradeBtn = upgrade;
        view.bikeUpgradeBtnNotification = dot.GameObject;
        Button back = MenuSkin.IconButton(canvas, "Back", MenuIcon.Back, MenuButtonStyle.Secondary, 96f);
        // The upgrade holder ends at 50 + 360 = 410, so x = 430 leaves a gap of 20. With y = 56
        // and height 96 the middle lies at 104, the same as the holder's 44 + 60.
        back.RectTransform.Place(Anchors.BottomLeft, new Vector2(430f, 56f), new Vector2(96f, 96f));
        view.backBtn = back;

        // Present for the remote-configuration panel; nothing wires it.
        Button debug = MenuSkin.IconButton(canvas, "Debug", MenuIcon.Gear, MenuButtonStyle.Secondary, 60f);
        debug.RectTransform.Place(Anchors.BottomLeft, new Vector2(10f, 200f), new Vector2(60f, 60f));
        debug.GameObject.SetActive(false);
        view.debugBtn = debug;
        return canvas.GameObject;
    }

    /// <summary>
    /// Uses the same shared pieces as the garage home, but fills the differently named fields of
    /// MainMenuView, such as coinTxt for coinsTxt.
    /// </summary>
    private static GameObject BuildClassicHome()
    {
        Canvas canvas = GarageWidgets.Canvas(DialogNamesConst.MAIN_MENU, MonitoringScreen.home);
        MainMenuView view = canvas.GameObject.AddComponent<MainMenuView>();
        view.dragEventTrigger = GarageWidgets.DragArea(canvas);
        GarageWidgets.Bands(canvas);
        Text title = MenuSkin.Title(canvas, "Title", "THROTTLEVALE", 78f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -50f), new Vector2(900f, 110f));
        (MenuCoinCounter coins, Button settings) = GarageWidgets.TopRight(canvas);
        view.coinTxt = coins.Coins;
        view.storeBtn = coins.Button;
        view.settingsBtn = settings;
        OfferColumn column = GarageWidgets.LeftColumn(canvas);
        view.specialOfferBtn = column.Offer;
        view.specialOfferTimerHours = column.Hours;
        view.specialOfferTimerMinutes = column.Minutes;
        view.specialOfferTimerSeconds = column.Seconds;
        view.adsRewardBtn = column.Reward;
        view.adsRewardAmount = column.Amount;
        view.rateUsBtn = column.RateUs;
        PlayButtonView play = GarageWidgets.PlayButton(canvas);
        // This view takes just the button, whereas the garage home keeps the whole PlayButtonView.
        view.playBtn = play.playBtn;
        canvas.FirstSelected = play.playBtn;
        Button garage = MenuSkin.Button(canvas, "Garage", "GARAGE", MenuButtonStyle.Secondary, new Vector2(380f, 120f), 44f, MenuIcon.Cart);
        garage.RectTransform.Place(Anchors.BottomLeft, new Vector2(50f, 44f), new Vector2(380f, 120f));
        view.garageBtn = garage;
        return canvas.GameObject;
    }
}
