using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The parts the menu popups share: their canvas with its screen hook, the dim backdrop, the coin counter, the coin flight and the input blocker.</summary>
internal static class ScreenParts
{
    /// <summary>A screen canvas in the menu's reference size with its analytics hook (silent on enable when the command reports it).</summary>
    public static Canvas Canvas(string name, MonitoringScreen screen, bool reportOnEnable)
    {
        Canvas canvas = MenuSkin.Canvas(name);
        AnalyticScreen hook = canvas.GameObject.AddComponent<AnalyticScreen>();
        hook.screenType = screen;
        hook.isCallScreenOpenedOnEnable = reportOnEnable;
        MenuSkin.Backdrop(canvas);
        return canvas;
    }

    /// <summary>The live coin counter at the top right; in a popup it only shows the balance.</summary>
    public static MenuCoinCounter Counter(Canvas canvas)
    {
        MenuCoinCounter counter = MenuSkin.CoinCounter(canvas);
        counter.Button.Interactable = false;
        counter.Plus.GameObject.SetActive(false);
        return counter;
    }

    /// <summary>A full-screen clear blocker, hidden, that takes every tap while coins fly.</summary>
    public static GameObject InputBlocker(Canvas canvas)
    {
        Image blocker = Widgets.Blocker(canvas, "InputBlocker");
        blocker.GameObject.SetActive(false);
        return blocker.GameObject;
    }

    /// <summary>The coin flight: a small heap of coins above everything, hidden until it flies.</summary>
    public static FlyRewardAnimView Flight(Canvas canvas)
    {
        RectTransform root = Widgets.Node(canvas, "FlyCoins");
        root.Place(Anchors.Center, Vector2.Zero, new Vector2(120f, 120f));
        Image glow = Widgets.Image(root, "Glow", new Color(1f, 0.86f, 0.3f, 0.7f));
        glow.Sprite = MenuSkin.GlowSprite;
        glow.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(220f, 220f));
        glow.RaycastTarget = false;
        Vector2[] heap = [new(-34f, -14f), new(30f, -20f), new(-6f, 6f), new(22f, 26f), new(-28f, 30f)];
        for (int i = 0; i < heap.Length; i++)
            MenuSkin.Icon(root, "Coin " + i, MenuIcon.Coin, 76f).RectTransform.Place(Anchors.Center, heap[i], new Vector2(76f, 76f));
        CanvasGroup group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        root.GameObject.SetActive(false);

        FlyRewardAnimView fly = canvas.GameObject.AddComponent<FlyRewardAnimView>();
        fly._flyObjRoot = root;
        fly._canvasGroupOptional = group;
        return fly;
    }

    /// <summary>A text of the string table (the key itself when it has none).</summary>
    public static string Text(string key)
    {
        string? value = LocalizationSettings.StringDatabase.GetTable(TextSettingsConst.LocalizationTable)?.GetEntry(key)?.Value;
        return string.IsNullOrEmpty(value) ? key : value;
    }

    /// <summary>A framed panel centred on the screen.</summary>
    public static Image Panel(Canvas canvas, Vector2 size, float y = -20f)
    {
        Image panel = MenuSkin.Panel(canvas, "Panel", size);
        panel.RectTransform.Place(Anchors.Center, new Vector2(0f, y), size);
        return panel;
    }

    /// <summary>The panel's title near its top edge.</summary>
    public static Text Title(Component panel, string text, float fromTop = 70f)
    {
        Text title = MenuSkin.Title(panel, "Title", text, 76f);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -fromTop + 50f), new Vector2(900f, 100f));
        title.HorizontalOverflow = HorizontalOverflow.Overflow;
        title.BestFit = true;
        title.BestFitMinSize = 30f;
        title.BestFitMaxSize = 76f;
        return title;
    }
}
