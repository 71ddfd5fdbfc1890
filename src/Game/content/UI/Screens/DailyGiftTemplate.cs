/*
 * Supplies the daily gift dialog as a template built in code. Register stores Build under the
 * dialog's resource path; Build creates the canvas, coin counter and panel, then gives
 * DailyGiftView its buttons, texts, tooltip, input blocker and coin flight. The double claim
 * exists as two buttons in one spot, an active one and a grey one, and the view holds both so that
 * it can swap them. Clicks and the real coin amount are not set here.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasDailyGift": the gift box on a glow, "+" and the coins, Claim and Claim x2 (or its grey twin with a tooltip).</summary>
internal static class DailyGiftTemplate
{
    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.DAILY_GIFT, Build);

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.Canvas(DialogNamesConst.DAILY_GIFT, MonitoringScreen.daily_gift, reportOnEnable: true);
        DailyGiftView view = canvas.GameObject.AddComponent<DailyGiftView>();
        MenuCoinCounter counter = ScreenParts.Counter(canvas);

        Image panel = ScreenParts.Panel(canvas, new Vector2(1000f, 800f));
        ScreenParts.Title(panel, ScreenParts.Text("daily_gift_title"));
        MenuSkin.Label(panel, "Subtitle", ScreenParts.Text("daily_gift_text"), 34f, MenuSkin.MutedText)
            .RectTransform.Place(Anchors.Top, new Vector2(0f, -130f), new Vector2(900f, 50f));

        Image glow = Widgets.Image(panel, "Glow", new Color(1f, 0.78f, 0.3f, 0.55f));
        glow.Sprite = MenuSkin.GlowSprite;
        // The glow lies behind the gift as decoration and should not take pointer input.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Center, new Vector2(0f, 70f), new Vector2(460f, 460f));
        MenuSkin.Icon(panel, "Gift", MenuIcon.Gift, 250f).RectTransform.Place(Anchors.Center, new Vector2(0f, 80f), new Vector2(250f, 250f));

        MenuSkin.Icon(panel, "Coin", MenuIcon.Coin, 96f).RectTransform.Place(Anchors.Center, new Vector2(-150f, -130f), new Vector2(96f, 96f));
        Text coins = MenuSkin.Label(panel, "CoinsText", "+100", 96f, MenuSkin.Gold, TextAnchor.MiddleLeft, bold: true);
        // The coin spans x -198 to -102 and this box -100 to 320. With left alignment the amount
        // starts right beside the coin and grows away from it.
        coins.RectTransform.Place(Anchors.Center, new Vector2(110f, -130f), new Vector2(420f, 120f));
        view.coinsText = coins;

        string claim = ScreenParts.Text(TextSettingsConst.LocalizationKey_Claim);
        Button claimBtn = MenuSkin.Button(panel, "ClaimBtn", claim, MenuButtonStyle.Positive, new Vector2(400f, 124f));
        claimBtn.RectTransform.Place(Anchors.Bottom, new Vector2(-220f, 56f), new Vector2(400f, 124f));
        Button x2 = MenuSkin.Button(panel, "ClaimX2Btn", claim + " x2", MenuButtonStyle.Primary, new Vector2(400f, 124f), icon: MenuIcon.Video);
        x2.RectTransform.Place(Anchors.Bottom, new Vector2(220f, 56f), new Vector2(400f, 124f));
        // Same caption, size and place as the button above, so a swap shifts nothing. It starts
        // hidden because both would otherwise lie on top of each other; show one at a time and
        // keep their placement equal.
        Button grey = MenuSkin.Button(panel, "ClaimX2GreyBtn", claim + " x2", MenuButtonStyle.Disabled, new Vector2(400f, 124f), icon: MenuIcon.Video);
        grey.RectTransform.Place(Anchors.Bottom, new Vector2(220f, 56f), new Vector2(400f, 124f));
        grey.GameObject.SetActive(false);

        Image tooltip = MenuSkin.Pill(panel, "Tooltip", new Vector2(560f, 84f));
        // Shares x 220 with the double claim buttons, so the hint appears centred above them.
        tooltip.RectTransform.Place(Anchors.Bottom, new Vector2(220f, 196f), new Vector2(560f, 84f));
        Text tip = MenuSkin.Label(tooltip, "Text", ScreenParts.Text("no_video_tooltip"), 30f);
        tip.RectTransform.Stretch(20f, 4f, 20f, 4f);
        // The message is localized and its length varies, so the font may shrink from 30 down to
        // 16 to stay inside the pill.
        tip.BestFit = true;
        tip.BestFitMinSize = 16f;
        tip.BestFitMaxSize = 30f;
        tooltip.GameObject.SetActive(false);

        view.claimBtn = claimBtn;
        view.claimX2Btn = x2;
        view.claimX2GreyBtn = grey;
        // Both twins' labels go in one array, so a new caption can be written to the two alike.
        // Look must find a skin on each button, or the access to Label throws; both come from
        // MenuSkin.Button.
        view.claimX2Texts = [MenuSkin.Look(x2)!.Label, MenuSkin.Look(grey)!.Label];
        view.tooltipObj = tooltip.GameObject;
        view.inputBlocker = ScreenParts.InputBlocker(canvas);
        view.flyRewardAnimView = ScreenParts.Flight(canvas);
        view.flyTo = counter.Coin.RectTransform;
        canvas.FirstSelected = claimBtn;
        return canvas.GameObject;
    }
}
