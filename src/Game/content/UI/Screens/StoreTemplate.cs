/*
 * Builds the store screen as a tree of UI objects and connects it to a StoreScreenView. Register
 * stores Build under the dialog's template path; Build makes the canvas, view and coin counter,
 * then calls Card once per item and keeps the panel, button and amount text it returns. The
 * free-coins card also gets a StoreScreenItemView holding what is needed to switch its look. The
 * references are copied into the view last, so a new card needs its own position, its Card call
 * and its view fields.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasStore": five item cards (free coins, three coin packs, no ads), Back and the coin counter.</summary>
internal static class StoreTemplate
{
    /// <summary>
    /// Cards are 330 wide with centres 360 apart, so gaps are 30. The outer edges lie at 720 + 165
    /// = 885 from the middle, inside the 960 of a 1920-wide reference.
    /// </summary>
    private static readonly Vector2 CardSize = new(330f, 560f);
    private static readonly Vector2 CardButtonSize = new(270f, 104f);

    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.STORE, Build);

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.Canvas(DialogNamesConst.STORE, MonitoringScreen.shop, reportOnEnable: false);
        StoreScreenView view = canvas.GameObject.AddComponent<StoreScreenView>();
        MenuCoinCounter counter = ScreenParts.Counter(canvas);

        Text title = MenuSkin.Title(canvas, "Title", ScreenParts.Text("store_title"), 84f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -40f), new Vector2(900f, 110f));
        Button back = MenuSkin.IconButton(canvas, "BackBtn", MenuIcon.Back, MenuButtonStyle.Secondary, 110f);
        back.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, -36f), new Vector2(110f, 110f));

        float[] x = [-720f, -360f, 0f, 360f, 720f];
        (Button freePanel, Button free, Text freeAmount) = Card(canvas, "FreeCoins", x[0], ScreenParts.Text("store_free_coins"),
            MenuIcon.Video, 1, ScreenParts.Text("store_free"), MenuButtonStyle.Positive, MenuIcon.Video);
        (Button smallPanel, Button small, Text smallAmount) = Card(canvas, "SmallCoins", x[1], ScreenParts.Text("store_small_coins"),
            MenuIcon.Coin, 1, ScreenParts.Text("store_get"), MenuButtonStyle.Primary, null);
        (Button mediumPanel, Button medium, Text mediumAmount) = Card(canvas, "MediumCoins", x[2], ScreenParts.Text("store_medium_coins"),
            MenuIcon.Coin, 3, ScreenParts.Text("store_get"), MenuButtonStyle.Primary, null);
        (Button largePanel, Button large, Text largeAmount) = Card(canvas, "LargeCoins", x[3], ScreenParts.Text("store_large_coins"),
            MenuIcon.Coin, 6, ScreenParts.Text("store_get"), MenuButtonStyle.Primary, null);
        (Button noAdsPanel, Button noAds, Text noAdsText) = Card(canvas, "NoAds", x[4], ScreenParts.Text("store_no_ads"),
            MenuIcon.Video, 1, ScreenParts.Text("store_get"), MenuButtonStyle.Primary, null);
        // Card leaves the amount line empty and gold for a coin count. This card sells no coins,
        // so it gets fixed wording in white, and its text is not passed to the view.
        noAdsText.Value = ScreenParts.Text("store_no_ads_value");
        noAdsText.Color = Color.White;
        Image cross = MenuSkin.Icon(noAdsPanel, "Cross", MenuIcon.Close, 100f, new Color(1f, 0.3f, 0.3f));
        cross.RectTransform.Place(Anchors.Top, new Vector2(56f, -110f), new Vector2(100f, 100f));

        // The free-coins card greys out while no video is ready.
        CanvasGroup freeGroup = freePanel.GameObject.AddComponent<CanvasGroup>();
        StoreScreenItemView freeItem = freePanel.GameObject.AddComponent<StoreScreenItemView>();
        freeItem.canvasGroup = freeGroup;
        // Look is not null here because Card makes the button with MenuSkin.Button, which attaches
        // a MenuButtonLook. The image is the button's face, the one whose sprite the two below are
        // meant for.
        freeItem.btnImage = MenuSkin.Look(free)!.Face;
        // Has to match the style given to the free card above, or the button would change colour
        // after its first switch off and on.
        freeItem.btnSpriteInteractable = MenuSkin.ButtonSprite(MenuButtonStyle.Positive);
        freeItem.btnSpriteNonInteractable = MenuSkin.ButtonSprite(MenuButtonStyle.Disabled);

        view.adsRewardItemView = freeItem;
        view.freeCoinsBtn = free;
        view.freeCoinsBtnPanel = freePanel;
        view.freeCoinsRewardTxt = freeAmount;
        view.smallCoinsBtn = small;
        view.smallCoinsBtnPanel = smallPanel;
        view.smallCoinsRewardTxt = smallAmount;
        view.mediumCoinsBtn = medium;
        view.mediumCoinsBtnPanel = mediumPanel;
        view.mediumCoinsRewardTxt = mediumAmount;
        view.largeCoinsBtn = large;
        view.largeCoinsBtnPanel = largePanel;
        view.largeCoinsRewardTxt = largeAmount;
        view.noAdsBtn = noAds;
        view.noAdsBtnPanel = noAdsPanel;
        view.backBtn = back;
        // Holds the four cards other than free coins; that one is handled through
        // adsRewardItemView.
        view._storeObjects = [smallPanel.GameObject, mediumPanel.GameObject, largePanel.GameObject, noAdsPanel.GameObject];
        view.flyRewardAnimView = ScreenParts.Flight(canvas);
        view.flyTo = counter.Coin.RectTransform;
        // Focus starts on Back, so a confirm key pressed on opening does not start a purchase.
        canvas.FirstSelected = back;
        return canvas.GameObject;
    }

    // A card: the whole card takes the tap (not the keyboard focus, its button does), a caption, a picture of
    // `coins` stacked icons, an amount line and its button.
    private static (Button Panel, Button Button, Text Amount) Card(Canvas canvas, string name, float x, string caption, MenuIcon icon, int count,
        string label, MenuButtonStyle style, MenuIcon? buttonIcon)
    {
        // Panel, unlike Pill, leaves RaycastTarget alone, which matters because the Button added
        // to this image needs it to receive taps.
        Image card = MenuSkin.Panel(canvas, name + "Panel", CardSize);
        card.RectTransform.Place(Anchors.Center, new Vector2(x, -50f), CardSize);
        Button panel = card.GameObject.AddComponent<Button>();
        panel.Colors = MenuSkin.Tints;
        panel.Navigable = false;

        MenuSkin.Label(card, "Caption", caption, 36f, MenuSkin.TitleColor, bold: true).RectTransform.Place(Anchors.Top, new Vector2(0f, -26f), new Vector2(300f, 56f));
        Image glow = Widgets.Image(card, "Glow", new Color(1f, 0.85f, 0.4f, 0.3f));
        glow.Sprite = MenuSkin.GlowSprite;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Center, new Vector2(0f, 60f), new Vector2(300f, 300f));
        // Offsets of the stacked icons, used in order from the first. There are six, so count must
        // not exceed 6; a larger one would index past the end.
        Vector2[] heap = [new(0f, 0f), new(-46f, -20f), new(46f, -20f), new(-24f, 26f), new(26f, 30f), new(0f, -46f)];
        float size = count == 1 ? 170f : 110f;
        // Offsets are spread by 1.3 around a point 70 above the card's centre. With count 3 the
        // icons land at (0, 70), (-59.8, 44) and (59.8, 44), each 110 in size; a single icon sits
        // at (0, 70) with size 170.
        for (int i = 0; i < count; i++)
            MenuSkin.Icon(card, "Icon " + i, icon, size).RectTransform.Place(Anchors.Center, new Vector2(0f, 70f) + heap[i] * 1.3f, new Vector2(size, size));

        Text amount = MenuSkin.Label(card, "Amount", "", 56f, MenuSkin.Gold, bold: true);
        amount.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 150f), new Vector2(300f, 72f));
        // Long amounts shrink from 56 towards 24 instead of wrapping.
        amount.HorizontalOverflow = HorizontalOverflow.Overflow;
        amount.BestFit = true;
        amount.BestFitMinSize = 24f;
        amount.BestFitMaxSize = 56f;

        // With a null buttonIcon the button has no icon, and its label uses the width the icon
        // would take.
        Button button = MenuSkin.Button(card, name + "Btn", label, style, CardButtonSize, 40f, buttonIcon);
        button.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 30f), CardButtonSize);
        return (panel, button, amount);
    }
}
