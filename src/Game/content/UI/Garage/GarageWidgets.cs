using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The parts the garage home screens share: the canvas, the bike drag area, the top bar and the offer column.</summary>
internal static class GarageWidgets
{
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Canvas Canvas(string name, MonitoringScreen screen)
    {
        Canvas canvas = MenuSkin.Canvas(name);
        canvas.GameObject.AddComponent<AnalyticScreen>().ScreenType = screen;
        return canvas;
    }

    /// <summary>A transparent area over the bike that takes drags and taps.</summary>
    public static EventTrigger DragArea(Canvas canvas)
    {
        Image area = Widgets.Image(canvas, "Bike Drag Area", Clear);
        area.RectTransform.Stretch(0f, 200f, 0f, 180f);
        return area.GameObject.AddComponent<EventTrigger>();
    }

    /// <summary>Soft dark bands behind the top and bottom bars, so the menus read over the hall.</summary>
    public static void Bands(Canvas canvas)
    {
        Image top = Widgets.Image(canvas, "Top Band", new Color(0.01f, 0.02f, 0.05f, 0.35f));
        top.RectTransform.AnchorMin = new Vector2(0f, 1f);
        top.RectTransform.AnchorMax = new Vector2(1f, 1f);
        top.RectTransform.Pivot = new Vector2(0.5f, 1f);
        top.RectTransform.SizeDelta = new Vector2(0f, 170f);
        top.RectTransform.AnchoredPosition = Vector2.Zero;
        top.RaycastTarget = false;
        Image bottom = Widgets.Image(canvas, "Bottom Band", new Color(0.01f, 0.02f, 0.05f, 0.35f));
        bottom.RectTransform.AnchorMin = Vector2.Zero;
        bottom.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bottom.RectTransform.SizeDelta = new Vector2(0f, 190f);
        bottom.RectTransform.AnchoredPosition = Vector2.Zero;
        bottom.RaycastTarget = false;
    }

    /// <summary>The coin counter at the top right (its button opens the store) and the settings button beside it.</summary>
    public static (MenuCoinCounter Coins, Button Settings) TopRight(Canvas canvas)
    {
        MenuCoinCounter coins = MenuSkin.CoinCounter(canvas);
        Button settings = MenuSkin.IconButton(canvas, "Settings", MenuIcon.Gear, MenuButtonStyle.Secondary, 100f);
        settings.RectTransform.Place(Anchors.TopRight, new Vector2(-430f, -34f), new Vector2(100f, 100f));
        return (coins, settings);
    }

    /// <summary>The special offer with its countdown, the coins-for-ad button with its amount, and rate us, down the left.</summary>
    public static OfferColumn LeftColumn(Canvas canvas, float top = -230f)
    {
        Button offer = MenuSkin.Button(canvas, "Special Offer", "OFFER", MenuButtonStyle.Positive, new Vector2(300f, 96f), 34f, MenuIcon.Gift);
        offer.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, top), new Vector2(300f, 96f));
        Image timer = MenuSkin.Pill(offer, "Timer", new Vector2(230f, 52f));
        timer.RectTransform.Place(Anchors.Bottom, new Vector2(20f, -40f), new Vector2(230f, 52f));
        Text hours = TimerText(timer, "Hours", -64f, "00:");
        Text minutes = TimerText(timer, "Minutes", 0f, "00:");
        Text seconds = TimerText(timer, "Seconds", 60f, "00");

        Button reward = MenuSkin.Button(canvas, "Coins Reward", "FREE", MenuButtonStyle.Primary, new Vector2(300f, 96f), 34f, MenuIcon.Video);
        reward.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, top - 160f), new Vector2(300f, 96f));
        Image tag = MenuSkin.Pill(reward, "Amount Tag", new Vector2(170f, 50f));
        tag.RectTransform.Place(Anchors.Bottom, new Vector2(20f, -36f), new Vector2(170f, 50f));
        MenuSkin.Icon(tag, "Coin", MenuIcon.Coin, 44f).RectTransform.Place(Anchors.Left, new Vector2(6f, 0f), new Vector2(44f, 44f));
        Text amount = MenuSkin.Label(tag, "Amount", "0", 30f, MenuSkin.Gold, TextAnchor.MiddleCenter, bold: true);
        amount.RectTransform.Stretch(48f, 2f, 8f, 2f);

        Button rate = MenuSkin.IconButton(canvas, "Rate Us", MenuIcon.Star, MenuButtonStyle.Secondary, 96f);
        rate.RectTransform.Place(Anchors.TopLeft, new Vector2(40f, top - 300f), new Vector2(96f, 96f));
        return new OfferColumn(offer, hours, minutes, seconds, reward, amount, rate);
    }

    private static Text TimerText(Component parent, string name, float x, string value)
    {
        Text text = MenuSkin.Label(parent, name, value, 30f, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(Anchors.Center, new Vector2(x, 0f), new Vector2(64f, 46f));
        return text;
    }

    /// <summary>The bike's name as a title at the top centre with the lock mark beside it.</summary>
    public static (Text Name, GameObject Lock) BikeTitle(Canvas canvas)
    {
        Text name = MenuSkin.Title(canvas, "Bike Name", "", 68f);
        name.RectTransform.Place(Anchors.Top, new Vector2(0f, -50f), new Vector2(560f, 100f));
        name.BestFit = true;
        name.BestFitMinSize = 30f;
        name.BestFitMaxSize = 68f;
        Image lockMark = MenuSkin.Icon(canvas, "Locked", MenuIcon.Lock, 76f);
        lockMark.RectTransform.Place(Anchors.Top, new Vector2(0f, -160f), new Vector2(76f, 76f));
        return (name, lockMark.GameObject);
    }

    /// <summary>A big Play button at the bottom right, as a play button widget.</summary>
    public static PlayButtonView PlayButton(Canvas canvas, string label = "PLAY")
    {
        Button play = MenuSkin.Button(canvas, "Play", label, MenuButtonStyle.Primary, new Vector2(420f, 130f), 54f, MenuIcon.Play);
        play.RectTransform.Place(Anchors.BottomRight, new Vector2(-50f, 40f), new Vector2(420f, 130f));
        PlayButtonView view = play.GameObject.AddComponent<PlayButtonView>();
        MenuButtonLook? look = MenuSkin.Look(play);
        view.playBtn = play;
        view.playTxt = look?.Label;
        view.playArrows = look?.Icon;
        view.activeArrows = MenuSkin.IconSprite(MenuIcon.Play);
        view.disabledArrows = MenuSkin.IconSprite(MenuIcon.Lock);
        return view;
    }

    /// <summary>Step arrows at the sides of the bike.</summary>
    public static (Button Previous, Button Next) StepButtons(Canvas canvas, float y = 40f)
    {
        Button previous = MenuSkin.IconButton(canvas, "Previous", MenuIcon.Back, MenuButtonStyle.Secondary, 120f);
        previous.RectTransform.Place(Anchors.Left, new Vector2(400f, y), new Vector2(120f, 120f));
        Button next = MenuSkin.IconButton(canvas, "Next", MenuIcon.Play, MenuButtonStyle.Secondary, 120f);
        next.RectTransform.Place(Anchors.Right, new Vector2(-400f, y), new Vector2(120f, 120f));
        return (previous, next);
    }

    /// <summary>A buy button with a coin and its price text.</summary>
    public static (Button Button, Text Price) BuyButton(Component parent, string name, Vector2 size)
    {
        Button buy = MenuSkin.Button(parent, name, "", MenuButtonStyle.Positive, size, 46f, MenuIcon.Coin);
        Text price = MenuSkin.Look(buy)!.Label!;
        price.Value = "0";
        return (buy, price);
    }

    /// <summary>A hidden coin that flies from a reward button to the coin counter.</summary>
    public static FlyRewardAnimView CoinFlight(Canvas canvas)
    {
        var go = new GameObject("Fly Reward");
        go.Transform.SetParent(canvas.Transform, false);
        FlyRewardAnimView fly = go.AddComponent<FlyRewardAnimView>();
        Image coin = MenuSkin.Icon(canvas, "Flying Coin", MenuIcon.Coin, 90f);
        coin.GameObject.SetActive(false);
        fly._flyObjRoot = coin.RectTransform;
        return fly;
    }
}

internal sealed record OfferColumn(Button Offer, Text Hours, Text Minutes, Text Seconds, Button Reward, Text Amount, Button RateUs);
