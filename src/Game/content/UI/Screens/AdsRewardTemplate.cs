/*
 * Supplies the rewarded-video dialog as a template built in code. Register stores Build under the
 * dialog's resource path, and Build creates the canvas, the coin counter and the panel, then hands
 * AdsRewardView the widgets it works with. No click handler or reward amount is set here, so both
 * have to come through the view's fields.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>"Prefabs/UI/CanvasAdsReward": a video for coins, with the amount, Claim and a close button.</summary>
internal static class AdsRewardTemplate
{
    public static void Register() => Resources.RegisterTemplate(UIScreenShowCommand.TemplatePath + DialogNamesConst.ADS_REWARD, Build);

    private static GameObject Build()
    {
        Canvas canvas = ScreenParts.Canvas(DialogNamesConst.ADS_REWARD, MonitoringScreen.get_reward_home, reportOnEnable: false);
        AdsRewardView view = canvas.GameObject.AddComponent<AdsRewardView>();
        // Kept in a local because the counter's coin becomes the target of the reward flight
        // further down.
        MenuCoinCounter counter = ScreenParts.Counter(canvas);

        Image panel = ScreenParts.Panel(canvas, new Vector2(940f, 700f));
        ScreenParts.Title(panel, ScreenParts.Text("ads_reward_title"));
        Button close = MenuSkin.IconButton(panel, "BackBtn", MenuIcon.Close, MenuButtonStyle.Secondary, 96f);
        close.RectTransform.Place(Anchors.TopRight, new Vector2(-24f, -24f), new Vector2(96f, 96f));

        Image glow = Widgets.Image(panel, "Glow", new Color(0.45f, 0.75f, 1f, 0.5f));
        glow.Sprite = MenuSkin.GlowSprite;
        // The glow is decoration, so it is taken out of pointer hit testing.
        glow.RaycastTarget = false;
        glow.RectTransform.Place(Anchors.Center, new Vector2(0f, 100f), new Vector2(380f, 380f));
        MenuSkin.Icon(panel, "Video", MenuIcon.Video, 190f).RectTransform.Place(Anchors.Center, new Vector2(0f, 110f), new Vector2(190f, 190f));
        MenuSkin.Label(panel, "Text", ScreenParts.Text("ads_reward_text"), 34f, MenuSkin.MutedText)
            .RectTransform.Place(Anchors.Center, new Vector2(0f, -10f), new Vector2(840f, 50f));

        MenuSkin.Icon(panel, "Coin", MenuIcon.Coin, 84f).RectTransform.Place(Anchors.Center, new Vector2(-100f, -95f), new Vector2(84f, 84f));
        // Starts empty until a value is written through view.rewardCoinsAmount. The coin spans x
        // -142 to -58 and this box -40 to 260, so left alignment keeps the number beside the coin
        // whatever its length.
        Text amount = MenuSkin.Label(panel, "RewardCoinsAmount", "", 84f, MenuSkin.Gold, TextAnchor.MiddleLeft, bold: true);
        amount.RectTransform.Place(Anchors.Center, new Vector2(110f, -95f), new Vector2(300f, 110f));

        Button claim = MenuSkin.Button(panel, "ClaimBtn", ScreenParts.Text(TextSettingsConst.LocalizationKey_Claim), MenuButtonStyle.Positive,
            new Vector2(440f, 124f), icon: MenuIcon.Video);
        // The size repeats the one given to MenuSkin.Button; change both together.
        claim.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 40f), new Vector2(440f, 124f));

        view.claimBtn = claim;
        view.backBtn = close;
        view.rewardCoinsAmount = amount;
        view.flyRewardAnimView = ScreenParts.Flight(canvas);
        // The flight ends at the counter's coin icon, so the reward appears to land in the
        // player's balance.
        view.flyTo = counter.Coin.RectTransform;
        canvas.FirstSelected = claim;
        return canvas.GameObject;
    }
}
