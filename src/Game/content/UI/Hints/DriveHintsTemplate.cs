using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The race interface's drive hints on a canvas of their own just above the HUD: the accelerate hint (a pointer
/// pulsing over the accelerate pedal, with the keys W and ↑ and the pad's A; it lets every press through to the
/// pedal) and the top-speed hint (a rev dial with its needle in the red, a line of text and OK over a screen-wide
/// blocker, OK focused). Both start invisible.
/// </summary>
public static class DriveHintsTemplate
{
    public const string Name = "DriveHints";

    private static readonly Color Card = new(0.05f, 0.06f, 0.09f, 0.86f);
    private static readonly Color Key = new(0.93f, 0.94f, 0.96f);
    private static readonly Color PadA = new(0.24f, 0.72f, 0.30f);
    private static readonly Color Red = new(1f, 0.22f, 0.16f);

    /// <summary>Builds the holder for a HUD of <paramref name="reference"/> size with its pedals in the corners.</summary>
    public static DriveHintsView Build(Vector2 reference, int sortingOrder, Color accent)
    {
        Canvas canvas = Widgets.Canvas(Name, sortingOrder, reference, 0.5f, CanvasRenderMode.ScreenSpaceCamera);
        canvas.WorldCamera = Camera.Main;
        GameObject root = canvas.GameObject;
        root.SetActive(false);
        DriveHintsView view = root.AddComponent<DriveHintsView>();
        view._hintsAccelerate = Accelerate(canvas, accent);
        view._hintsMaxSpeed = MaxSpeed(canvas, accent);
        canvas.FirstSelected = view._hintsMaxSpeed._buttonOk;
        root.SetActive(true);
        return view;
    }

    private static DriveHintsAccelerateView Accelerate(Canvas canvas, Color accent)
    {
        RectTransform node = Widgets.Node(canvas, "HintAccelerate");
        node.Stretch();
        node.GameObject.SetActive(false);
        DriveHintsAccelerateView hint = node.GameObject.AddComponent<DriveHintsAccelerateView>();
        CanvasGroup ui = node.GameObject.AddComponent<CanvasGroup>();
        ui.Alpha = 0f;
        ui.BlocksRaycasts = false; // the pedal under the pointer must take the press
        hint._ui = ui;
        hint._arrowRight = Pointer(node, "ArrowRight", Anchors.BottomRight, new Vector2(-40f, 40f), accent);
        hint._arrowLeft = Pointer(node, "ArrowLeft", Anchors.BottomLeft, new Vector2(40f, 40f), accent);

        // Under the score panels and clear of the start word in the middle and the gauges at the right.
        Image card = Widgets.Panel(node, "Card", Card, 22f);
        card.RectTransform.Place(Anchors.Top, new Vector2(-75f, -118f), new Vector2(470f, 150f));
        Text title = Widgets.Text(card, "Title", ScreenParts.Text("hint_accelerate"), 34f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // On the dark card the title needs no outline (eight more copies of its glyphs).
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -12f), new Vector2(450f, 50f));
        KeyCap(card, "KeyW", "W", new Vector2(-130f, -30f));
        KeyCap(card, "KeyUp", "\u2191", new Vector2(-40f, -30f));
        Text or = Widgets.Text(card, "Or", "/", 30f, RaceHud.Caption, TextAnchor.MiddleCenter, FontStyle.Bold);
        or.RectTransform.Place(Anchors.Center, new Vector2(40f, -30f), new Vector2(40f, 60f));
        Image pad = Widgets.Image(card, "PadA", PadA);
        pad.Sprite = Sprite.Circle;
        pad.RectTransform.Place(Anchors.Center, new Vector2(120f, -30f), new Vector2(64f, 64f));
        Widgets.Text(pad, "Label", "A", 34f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
        return hint;
    }

    // A glow round the pedal and a chevron above it, pointing down at it.
    private static RectTransform Pointer(RectTransform parent, string name, Vector2 corner, Vector2 pedal, Color accent)
    {
        RectTransform holder = Widgets.Node(parent, name);
        holder.Place(corner, pedal, new Vector2(200f, 200f));
        Image glow = Widgets.Image(holder, "Glow", new Color(accent.R, accent.G, accent.B, 0.55f));
        glow.Sprite = MenuSkin.GlowSprite;
        glow.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(320f, 320f));
        // The chevron's dark edge is a larger chevron behind it: one glyph instead of eight outline copies.
        Text edge = Widgets.Text(holder, "ArrowEdge", "\u25BC", 106f, RaceHud.Outline, TextAnchor.MiddleCenter, FontStyle.Bold);
        edge.RectTransform.Place(Anchors.Center, new Vector2(0f, 170f), new Vector2(150f, 120f));
        Text arrow = Widgets.Text(holder, "Arrow", "\u25BC", 96f, accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        arrow.RectTransform.Place(Anchors.Center, new Vector2(0f, 170f), new Vector2(140f, 110f));
        return holder;
    }

    private static void KeyCap(Component card, string name, string glyph, Vector2 at)
    {
        Image cap = Widgets.Image(card, name, Key, 10f);
        cap.RectTransform.Place(Anchors.Center, at, new Vector2(64f, 64f));
        Widgets.Text(cap, "Label", glyph, 36f, Widgets.DarkTextColor, TextAnchor.MiddleCenter, FontStyle.Bold).RectTransform.Stretch();
    }

    private static DriveHintsMaxSpeedView MaxSpeed(Canvas canvas, Color accent)
    {
        RectTransform node = Widgets.Node(canvas, "HintMaxSpeed");
        node.Stretch();
        node.GameObject.SetActive(false);
        DriveHintsMaxSpeedView hint = node.GameObject.AddComponent<DriveHintsMaxSpeedView>();
        CanvasGroup ui = node.GameObject.AddComponent<CanvasGroup>();
        ui.Alpha = 0f;
        ui.BlocksRaycasts = false;
        hint._ui = ui;

        Image blocker = Widgets.Blocker(node, "InputBlocker", new Color(0f, 0f, 0f, 0.35f));
        blocker.GameObject.SetActive(false);
        hint._inputBlocker = blocker.GameObject;

        Image card = Widgets.Panel(node, "Card", Card, 24f);
        card.RectTransform.Place(Anchors.Center, new Vector2(0f, 0f), new Vector2(620f, 420f));
        Text title = Widgets.Text(card, "Title", ScreenParts.Text("hint_max_speed"), 48f, accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Top, new Vector2(0f, -20f), new Vector2(580f, 64f));
        title.OutlineColor = RaceHud.Outline;
        title.OutlineWidth = 2f;
        RevDial(card, new Vector2(0f, 40f), 84f);
        Text text = Widgets.Text(card, "Text", ScreenParts.Text("hint_max_speed_text"), 24f, RaceHud.Caption, TextAnchor.MiddleCenter);
        text.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 104f), new Vector2(560f, 60f));
        Button ok = MenuSkin.Button(card, "ButtonOk", ScreenParts.Text("menu_ok"), MenuButtonStyle.Primary, new Vector2(220f, 72f), 34f);
        ok.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 24f), new Vector2(220f, 72f));
        hint._buttonOk = ok;
        return hint;
    }

    // A rev dial: an arc of dots from grey into red and a needle of dots deep in the red.
    private static void RevDial(Component card, Vector2 at, float radius)
    {
        RectTransform dial = Widgets.Node(card, "RevDial");
        dial.Place(Anchors.Center, at, new Vector2(radius * 2f, radius * 2f));
        const int dots = 21;
        const float from = 225f, to = -45f;
        for (int i = 0; i < dots; i++)
        {
            float share = i / (float)(dots - 1);
            Color c = share >= 0.8f ? Red : share >= 0.6f ? new Color(1f, 0.72f, 0.2f) : new Color(1f, 1f, 1f, 0.35f);
            Dot(dial, "Ring " + i, Angle(from + (to - from) * share, radius), share >= 0.8f ? 12f : 9f, c);
        }
        float needle = from + (to - from) * 0.9f;
        for (int i = 0; i < 8; i++)
            Dot(dial, "Needle " + i, Angle(needle, 12f + i * (radius - 24f) / 7f), 10f - i * 0.6f, Red);
        Dot(dial, "Hub", Vector2.Zero, 20f, new Color(0.2f, 0.22f, 0.26f));
    }

    private static Vector2 Angle(float degrees, float r)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private static void Dot(RectTransform dial, string name, Vector2 at, float size, Color colour)
    {
        Image d = Widgets.Image(dial, name, colour, size * 0.5f);
        d.RectTransform.Place(Anchors.Center, at, new Vector2(size, size));
        d.RaycastTarget = false;
    }
}
