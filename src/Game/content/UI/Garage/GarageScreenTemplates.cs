/*
 * Registers and builds the swipe garage and the upgrade screen. As with the homes, a builder
 * creates a canvas, adds the view component and fills its fields with widgets, leaving behaviour
 * to the view. Two helpers make the repeated parts: BuyLayout runs twice for the garage's two sets
 * of purchase buttons, and Row three times for power, speed and brakes. Both return tuples that
 * the caller unpacks by position into view fields, so the order of the elements matters on both
 * sides.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The swipe garage "CanvasGarage" and the bike upgrade screen "CanvasBikeUpgrade".</summary>
public static class GarageScreenTemplates
{
    /// <summary>
    /// The builders are passed as methods, so each run of one yields a separate canvas with its own
    /// view.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.GARAGE, BuildSwipeGarage);
        Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.BIKE_UPGRADE, BuildUpgrade);
    }

    private static GameObject BuildSwipeGarage()
    {
        // The canvas has to arrive with an AnalyticScreen component on it, because the next
        // statement looks it up and uses it without a null check.
        Canvas canvas = GarageWidgets.Canvas(DialogNamesConst.GARAGE, MonitoringScreen.garage);
        // The opening command reports the garage screen itself.
        canvas.GameObject.GetComponent<AnalyticScreen>()!.isCallScreenOpenedOnEnable = false;
        GarageScreenView view = canvas.GameObject.AddComponent<GarageScreenView>();
        view.bikeDragEventTrigger = GarageWidgets.DragArea(canvas);
        GarageWidgets.Bands(canvas);
        (MenuCoinCounter coins, Button settings) = GarageWidgets.TopRight(canvas);
        view.coinsTxt = coins.Coins;
        view.storeBtn = coins.Button;
        view.settingsBtn = settings;
        Button back = MenuSkin.Button(canvas, "Back", "BACK", MenuButtonStyle.Secondary, new Vector2(300f, 100f), 40f, MenuIcon.Back);
        back.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, -36f), new Vector2(300f, 100f));
        view.backBtn = back;
        (view.bikeName, view.locked) = GarageWidgets.BikeTitle(canvas);
        (view.previousBtn, view.nextBtn) = GarageWidgets.StepButtons(canvas);
        // PlayButton returns a component that serves here only as a carrier: its button, text and
        // arrow objects are copied into GarageScreenView, which holds them from then on.
        PlayButtonView play = GarageWidgets.PlayButton(canvas);
        view.playBtn = play.playBtn;
        canvas.FirstSelected = play.playBtn;
        view.playTxt = play.playTxt;
        view.playArrows = play.playArrows;
        view.activeArrows = play.activeArrows;
        view.disabledArrows = play.disabledArrows;
        // Removes the component alone, not its GameObject, so the button stays on screen. It must
        // come after the copies above, which read the component's fields.
        EngineObject.Destroy(play);
        (view.buyOldBtn, view.bikeCostOldTxt, view.buyAndAdsBtnsOldHolder, view.buyOldBtn2, view.bikeCostOldTxt2, view.buyAdsOldBtn) =
            BuyLayout(canvas, "Old", MenuButtonStyle.Positive);
        (view.buyBtn, view.bikeCostTxt, view.buyAndAdsBtnsHolder, view.buyBtn2, view.bikeCostTxt2, view.buyAdsBtn) =
            BuyLayout(canvas, "New", MenuButtonStyle.Primary);
        return canvas.GameObject;
    }

    /// <summary>
    /// Builds one set of purchase widgets: a single buy button, and a group with buy beside
    /// free-by-video. Both sets share the bottom centre and everything in them starts hidden, so
    /// the view has to show the one that applies. The tuple holds three Buttons and two Texts, so
    /// swapping two of the same type still compiles but wires the wrong widget.
    /// </summary>
    private static (Button, Text, GameObject, Button, Text, Button) BuyLayout(Canvas canvas, string name, MenuButtonStyle adStyle)
    {
        (Button buy, Text price) = GarageWidgets.BuyButton(canvas, "Buy " + name, new Vector2(400f, 120f));
        buy.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(400f, 120f));
        buy.GameObject.SetActive(false);
        // The suffix tells the "Old" and "New" groups apart by name; the buttons inside them are
        // named alike in both.
        RectTransform group = Widgets.Node(canvas, "Buy Or Video " + name);
        group.Place(Anchors.Bottom, new Vector2(0f, 44f), new Vector2(800f, 120f));
        (Button buy2, Text price2) = GarageWidgets.BuyButton(group, "Buy", new Vector2(380f, 120f));
        // Two buttons of 380 in a group of 800 leave 40 between them, so widening either one eats
        // into that gap.
        buy2.RectTransform.Place(Anchors.Left, Vector2.Zero, new Vector2(380f, 120f));
        Button byAd = MenuSkin.Button(group, "Free By Video", "FREE", adStyle, new Vector2(380f, 120f), 44f, MenuIcon.Video);
        byAd.RectTransform.Place(Anchors.Right, Vector2.Zero, new Vector2(380f, 120f));
        group.GameObject.SetActive(false);
        return (buy, price, group.GameObject, buy2, price2, byAd);
    }

    /// <summary>
    /// The rows must be built before the first selection is set, and the panel before the rows and
    /// the lock note, which are its children.
    /// </summary>
    private static GameObject BuildUpgrade()
    {
        Canvas canvas = GarageWidgets.Canvas(DialogNamesConst.BIKE_UPGRADE, MonitoringScreen.garage_upgrade);
        BikeUpgradeView view = canvas.GameObject.AddComponent<BikeUpgradeView>();
        view.dragEventTrigger = GarageWidgets.DragArea(canvas);
        GarageWidgets.Bands(canvas);
        (MenuCoinCounter coins, Button settings) = GarageWidgets.TopRight(canvas);
        view.coinTxt = coins.Coins;
        view.storeBtn = coins.Button;
        view.settingsBtn = settings;
        Button back = MenuSkin.Button(canvas, "Back", "BACK", MenuButtonStyle.Secondary, new Vector2(300f, 100f), 40f, MenuIcon.Back);
        back.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, -36f), new Vector2(300f, 100f));
        view.backBtn = back;
        Text title = MenuSkin.Title(canvas, "Title", "UPGRADE", 72f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -50f), new Vector2(700f, 100f));
        OfferColumn column = GarageWidgets.LeftColumn(canvas, -250f);
        view.specialOfferBtn = column.Offer;
        view.specialOfferTimerHours = column.Hours;
        view.specialOfferTimerMinutes = column.Minutes;
        view.specialOfferTimerSeconds = column.Seconds;
        view.adsRewardBtn = column.Reward;
        view.adsRewardAmount = column.Amount;
        view.rateUsBtn = column.RateUs;
        view.playBtnView = GarageWidgets.PlayButton(canvas);
        Button garage = MenuSkin.Button(canvas, "Garage", "GARAGE", MenuButtonStyle.Secondary, new Vector2(360f, 120f), 40f, MenuIcon.Cart);
        garage.RectTransform.Place(Anchors.BottomLeft, new Vector2(50f, 44f), new Vector2(360f, 120f));
        view.garageBtn = garage;

        // The three rows in a framed panel at the right, beside the bike.
        Image panel = MenuSkin.Panel(canvas, "Upgrades Panel", new Vector2(700f, 560f));
        panel.RectTransform.Place(Anchors.Right, new Vector2(-40f, 20f), new Vector2(700f, 560f));
        (view.buyPowerBtn, view.powerSlider, view.powerGrow, view.powerProgressText, view.powerCoinsText) = Row(panel, "POWER", 0);
        (view.buySpeedBtn, view.speedSlider, view.speedGrow, view.speedProgressText, view.speedCoinsText) = Row(panel, "SPEED", 1);
        (view.buyBrakesBtn, view.brakesSlider, view.brakesGrow, view.brakesProgressText, view.brakesCoinsText) = Row(panel, "BRAKES", 2);
        // Reads the button that Row stored in the item view. Focus starts on the power upgrade
        // here, not on the play button as on the other screens.
        canvas.FirstSelected = view.buyPowerBtn.button;
        Image lockNote = MenuSkin.Pill(panel, "Locked", new Vector2(560f, 70f));
        // The last row's buy button ends 456 below the panel's top. The note's top edge lies at
        // 560 - 26 - 70 = 464, so it clears that button by 8; a taller row or a fourth one would
        // run into it.
        lockNote.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 26f), new Vector2(560f, 70f));
        MenuSkin.Icon(lockNote, "Lock", MenuIcon.Lock, 52f).RectTransform.Place(Anchors.Left, new Vector2(14f, 0f), new Vector2(52f, 52f));
        Text note = MenuSkin.Label(lockNote, "Text", "BUY THIS BIKE TO UPGRADE IT", 30f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The left inset of 70 keeps the text clear of the lock icon, which ends at 14 + 52 = 66.
        note.RectTransform.Stretch(70f, 4f, 14f, 4f);
        // The note is left active here, so hiding it for an owned bike is up to the view.
        view.lockedObj = lockNote.GameObject;
        return canvas.GameObject;
    }

    /// <summary>
    /// Builds one upgrade row and returns, in order, the buy item, the hidden slider, the bar to
    /// grow, the progress text and the price text. The two Texts at the end share a type, so mixing
    /// them up compiles without a warning.
    /// </summary>
    private static (BuyUpgradeBuyItemView, Slider, RectTransform, Text, Text) Row(Image panel, string label, int index)
    {
        // Rows step down by 150 from 50 below the panel's top: index 0 gives -50, 1 gives -200 and
        // 2 gives -350. The tallest item, the buy button, ends 106 below y, so neighbouring rows
        // don't touch.
        float y = -50f - index * 150f;
        Text name = MenuSkin.Label(panel, label + " Label", label, 38f, MenuSkin.TitleColor, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, y), new Vector2(260f, 50f));
        Text progress = MenuSkin.Label(panel, label + " Progress", "0/0", 32f, Color.White, TextAnchor.MiddleRight, bold: true);
        // Runs from 250 to 400, so the right-aligned figures end level with the bar, which also
        // ends at 40 + 360 = 400.
        progress.RectTransform.Place(Anchors.TopLeft, new Vector2(250f, y), new Vector2(150f, 50f));

        // The slider keeps the maximum out of sight; the value shows as the bright bar growing in its track.
        Slider slider = Widgets.Slider(panel, label + " Slider", 0f, 200f, 200f);
        slider.Interactable = false;
        slider.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, y - 58f), new Vector2(360f, 30f));
        // Zero alpha makes the slider invisible while its object stays active, and with raycasts
        // off it takes no presses meant for what is drawn there.
        CanvasGroup hidden = slider.GameObject.AddComponent<CanvasGroup>();
        hidden.Alpha = 0f;
        hidden.BlocksRaycasts = false;
        Image track = Widgets.Image(panel, label + " Bar", new Color(0.05f, 0.06f, 0.1f, 0.9f), 12f);
        // Same position and size as the hidden slider, so move the two together.
        track.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, y - 58f), new Vector2(360f, 30f));
        track.RaycastTarget = false;
        Image grow = Widgets.Image(track, "Grow", MenuSkin.Gold, 12f);
        // Both anchors sit at x = 0 but span y from 0 to 1, and all offsets are zero. The bar
        // therefore starts 0 wide and as high as the 30-unit track; the caller gets its
        // RectTransform to widen it.
        grow.RectTransform.AnchorMin = Vector2.Zero;
        grow.RectTransform.AnchorMax = new Vector2(0f, 1f);
        grow.RectTransform.OffsetMin = Vector2.Zero;
        grow.RectTransform.OffsetMax = Vector2.Zero;
        grow.RaycastTarget = false;

        (Button buyButton, Text price) = GarageWidgets.BuyButton(panel, label + " Buy", new Vector2(230f, 96f));
        buyButton.RectTransform.Place(Anchors.TopRight, new Vector2(-36f, y - 10f), new Vector2(230f, 96f));
        BuyUpgradeBuyItemView buy = buyButton.GameObject.AddComponent<BuyUpgradeBuyItemView>();
        buy.button = buyButton;
        Text max = MenuSkin.Label(buyButton, "Max", "MAX", 40f, MenuSkin.MutedText, TextAnchor.MiddleCenter, bold: true);
        max.RectTransform.Stretch();
        // MAX begins hidden and goes into the list for the non-interactable state, while the
        // button's usual label and icon go into the opposite list below. The two lists should not
        // share an object.
        max.GameObject.SetActive(false);
        buy.nonInteractableObjs.Add(max.GameObject);
        if (MenuSkin.Look(buyButton) is { } look)
        {
            // A button with a look must have a label, but its icon is optional and is checked
            // first. Without a look the interactable list simply stays empty.
            buy.interactableObjs.Add(look.Label!.GameObject);
            if (look.Icon is not null) buy.interactableObjs.Add(look.Icon.GameObject);
        }
        return (buy, slider, grow.RectTransform, progress, price);
    }
}
