/*
 * Builds the timed race's HUD widgets on a canvas and stores them in the GameHUDView fields
 * through which other code reaches them. BuildMission must run before BuildMessages, because the
 * added-seconds message is parented to the mission panel it finds in the view. Both set
 * placeholder texts and switch their top objects off when done. TimerPart and CentrePart make the
 * digits of the small and the large timer, and BikeMark the marker that rides on the progress
 * slider's handle.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The HUD's mission widgets: the mission panel (progress bar with its flags, bike mark and finish flag, the
/// percentage, the timer and the second distance), the info and time messages, and the big centre timer of the last
/// seconds. All start hidden; the HUD logic shows them for timed races.
/// </summary>
internal static class RaceHudPanels
{
    /// <summary>
    /// Mostly transparent, so the unfilled part of the bar stays faint beside the accent-coloured
    /// fill.
    /// </summary>
    private static readonly Color Track = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Bonus = new(0.45f, 1f, 0.45f);
    private static readonly Color Warning = new(1f, 0.32f, 0.25f);

    /// <summary>The mission's info message, shown for a few seconds as a timed race starts.</summary>
    public const string InfoText = "REACH THE FINISH IN TIME";

    /// <summary>
    /// Lays the 430 x 84 panel out in two columns: percentage, bar and finish flag on the left up
    /// to x = 284, timer and distance on the right from about x = 290. Widening one side means
    /// moving the other.
    /// </summary>
    public static void BuildMission(Canvas canvas, GameHUDView view, Color accent)
    {
        Image panel = Widgets.Image(canvas, "MissionMenuHolder", RaceHud.Panel, 18f);
        panel.RectTransform.Place(Anchors.TopLeft, new Vector2(366f, -20f), new Vector2(430f, 84f));
        RaceHud.AccentBar(panel, accent);
        view.missionMenuHolder = panel.GameObject;

        // Progress: the percentage over a bar that ends in the finish flag.
        Text percent = Widgets.Text(panel, "MissionProgressTxt", "0%", 22f, Color.White, TextAnchor.MiddleLeft, FontStyle.Bold);
        percent.RectTransform.Place(Anchors.TopLeft, new Vector2(26f, -8f), new Vector2(80f, 26f));
        percent.OutlineColor = RaceHud.Outline;
        view.missionProgressTxt = percent;

        Slider slider = Widgets.Slider(panel, "MissionProgressSlider", 0f, 1f, 0f);
        slider.RectTransform.Place(Anchors.BottomLeft, new Vector2(26f, 12f), new Vector2(230f, 30f));
        // The slider only displays progress: it takes no input, and its graphic must not catch
        // touches meant for what lies beneath. The graphic is required here, while the fill,
        // background and handle below may be missing.
        slider.Interactable = false;
        slider.TargetGraphic!.RaycastTarget = false;
        view.missionProgressSlider = slider;
        if (slider.FillRect?.GetComponent<Image>() is { } fill) fill.Color = accent;
        // Found by child name, so this depends on what Widgets.Slider calls its track. If the name
        // does not match, the view's field stays null and the tint is skipped.
        view.missionProgressBackground = slider.RectTransform.Transform.Find("Background")?.GameObject;
        if (view.missionProgressBackground?.GetComponent<Image>() is { } track) track.Color = Track;
        // The handle's object serves as the fill point, as it moves with the slider's value.
        view.missionProgressFillPoint = slider.HandleRect?.GameObject;
        if (slider.HandleRect?.GetComponent<Image>() is { } handle)
        {
            // The handle is made invisible but kept, because the bike mark is its child and is
            // carried along the bar by it. Switching the handle off would hide the mark too.
            handle.Color = Color.Clear;
            view.bikeIcon = BikeMark(handle, accent);
        }

        // Spans the slider's full width, 230, at its mid-height. A flag anchored to its left edge
        // thus has its foot on the bar's line, and an x of 115 puts it halfway.
        RectTransform flags = Widgets.Node(slider, "FlagHolder");
        flags.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        flags.Pivot = new Vector2(0f, 0.5f);
        flags.SizeDelta = new Vector2(0f, 30f);
        flags.AnchoredPosition = Vector2.Zero;
        view.flagHolder = flags.GameObject;

        Image finish = Widgets.Image(panel, "FinishFlag", Color.White, 2f);
        // Starts 6 units past the bar's right end (26 + 230 = 256) and shares its middle line: 16
        // + 11 = 12 + 15 = 27.
        finish.RectTransform.Place(Anchors.BottomLeft, new Vector2(262f, 16f), new Vector2(22f, 22f));
        // Five dark squares on the white image, in the corners and the centre; the other four
        // cells are left white.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                if ((x + y) % 2 == 0)
                    Widgets.Image(finish, "Square", new Color(0.06f, 0.06f, 0.07f)).RectTransform.Place(Anchors.TopLeft, new Vector2(x * 22f / 3f, -y * 22f / 3f), new Vector2(22f / 3f, 22f / 3f));
        view.finishFlag = finish;

        // The timer: a clock, then seconds, dot and hundredths.
        Image clock = Widgets.Image(panel, "TimerIcon", accent);
        clock.Sprite = RaceHudIcons.ClockIcon;
        clock.RectTransform.Place(Anchors.TopLeft, new Vector2(296f, -12f), new Vector2(28f, 28f));
        view.timerIcon = clock;
        // The three boxes touch, 328 to 378, 378 to 388 and 388 to 422. Seconds align right and
        // hundredths left, so the digits hug the dot and it stays put as they change.
        view.timerSecondsTxt = TimerPart(panel, "TimerSecondsTxt", "60", new Vector2(328f, -6f), new Vector2(50f, 40f), 34f, TextAnchor.MiddleRight);
        view.timerDotTxt = TimerPart(panel, "TimerDotTxt", ".", new Vector2(378f, -6f), new Vector2(10f, 40f), 30f, TextAnchor.MiddleCenter);
        // Starts 6 lower than the seconds but is 6 shorter, so both boxes end at y = -46.
        view.timerMilliSecondsTxt = TimerPart(panel, "TimerMilliSecondsTxt", "00", new Vector2(388f, -12f), new Vector2(34f, 34f), 22f, TextAnchor.MiddleLeft);

        RectTransform second = Widgets.Node(panel, "DistanceAndTimerHolder");
        second.Place(Anchors.BottomRight, new Vector2(-10f, 8f), new Vector2(130f, 30f));
        view.distanceAndTimerHolder = second.GameObject;
        Text distance = Widgets.Text(second, "TotalDistanceTxt2", "0km", 22f, RaceHud.Caption, TextAnchor.MiddleRight, FontStyle.Bold);
        distance.RectTransform.Stretch();
        distance.OutlineColor = RaceHud.Outline;
        view.totalDistanceTxt2 = distance;

        // Hides the children with it, the added-seconds message included once BuildMessages has
        // attached it.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Fills three separate groups that are shown independently: the info message, the added
    /// seconds and the centre timer. Run without a mission panel in the view, it still works, but
    /// hangs the added seconds on the canvas.
    /// </summary>
    public static void BuildMessages(Canvas canvas, GameHUDView view, Color accent)
    {
        // The mission's info message under the top panels.
        RectTransform info = Widgets.Node(canvas, "InfoMsgHolder");
        info.Place(Anchors.Top, new Vector2(0f, -150f), new Vector2(400f, 60f));
        Image back = Widgets.Image(info, "InfoBackground", RaceHud.Panel, 20f);
        back.RectTransform.Stretch();
        Widgets.Image(back, "Accent", accent, 2f).RectTransform.Place(Anchors.Bottom, new Vector2(0f, 6f), new Vector2(340f, 4f));
        Text message = Widgets.Text(back, "InfoMsg", InfoText, 24f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The inset of 6 keeps the text off the accent strip at the bottom edge.
        message.RectTransform.Stretch(12f, 6f, 12f, 0f);
        message.HorizontalOverflow = HorizontalOverflow.Overflow;
        message.OutlineColor = RaceHud.Outline;
        view.infoMsgHolder = info.GameObject;
        view.infoBackground = back;
        view.infoMsg = message;
        info.GameObject.SetActive(false);

        // The added seconds, under the mission timer; part of the mission panel, so endless races never show it.
        Component timeParent = view.missionMenuHolder?.GetComponent<RectTransform>() is { } mission ? mission : canvas;
        Image time = Widgets.Image(timeParent, "TimerMsgHolder", RaceHud.Panel, 16f);
        // Measured from the panel's corner: 8 units below its 84 height, with the right edges
        // level at 280 + 150 = 430. On the canvas fallback the same offsets count from the
        // canvas's corner.
        time.RectTransform.Place(Anchors.TopLeft, new Vector2(280f, -92f), new Vector2(150f, 46f));
        Image icon = Widgets.Image(time, "TimerMsgIcon", Bonus);
        icon.Sprite = RaceHudIcons.ClockIcon;
        icon.RectTransform.Place(Anchors.Left, new Vector2(12f, 0f), new Vector2(26f, 26f));
        Text added = Widgets.Text(time, "TimerMsg", "+0", 28f, Bonus, TextAnchor.MiddleLeft, FontStyle.Bold);
        added.RectTransform.Stretch(46f, 0f, 8f, 0f);
        added.OutlineColor = RaceHud.Outline;
        view.timerMsgHolder = time;
        view.timerMsgIcon = icon;
        view.timerMsg = added;
        // Switched off on its own as well, so showing the mission panel does not bring the message
        // up; it needs both to be active.
        time.GameObject.SetActive(false);

        // The last seconds, large in the middle of the screen with a pulsing clock.
        RectTransform centre = Widgets.Node(canvas, "TimerCenter");
        centre.Place(Anchors.Center, new Vector2(0f, 110f), new Vector2(360f, 150f));
        Image pulse = Widgets.Image(centre, "TimerCenterIcon", Warning);
        pulse.Sprite = RaceHudIcons.ClockIcon;
        pulse.RectTransform.Place(Anchors.Left, new Vector2(0f, 0f), new Vector2(84f, 84f));
        view.timerCenterIcon = pulse;
        // Laid out like the small timer: the icon ends at 84, then seconds 96 to 216, dot to 246
        // and hundredths to 356, within the holder's 360.
        view.timerCenterSecondsTxt = CentrePart(centre, "TimerCenterSecondsTxt", "3", new Vector2(96f, 0f), new Vector2(120f, 150f), 120f, TextAnchor.MiddleRight);
        view.timerCenterDotTxt = CentrePart(centre, "TimerCenterDotTxt", ".", new Vector2(216f, 0f), new Vector2(30f, 150f), 100f, TextAnchor.MiddleCenter);
        // Lowered by 12 because the smaller digits, 64 against 120, would otherwise float at
        // mid-height beside the seconds.
        view.timerCenterMilliSecondsTxt = CentrePart(centre, "TimerCenterMilliSecondsTxt", "00", new Vector2(246f, -12f), new Vector2(110f, 120f), 64f, TextAnchor.MiddleLeft);
        view.timerCenter = centre.GameObject;
        centre.GameObject.SetActive(false);
    }

    /// <summary>
    /// A white disc of 24 with an accent disc inset by 4 on each side, which leaves a white rim
    /// round a dot of 16. It starts inactive itself, so it has to be switched on separately from
    /// the panel.
    /// </summary>
    private static GameObject BikeMark(Component handle, Color accent)
    {
        Image ring = Widgets.Image(handle, "BikeIcon", Color.White);
        ring.Sprite = Sprite.Circle;
        ring.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(24f, 24f));
        Image dot = Widgets.Image(ring, "Dot", accent);
        dot.Sprite = Sprite.Circle;
        dot.RectTransform.Stretch(4f, 4f, 4f, 4f);
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>
    /// Overflow lets a value wider than its box run past the edge instead of wrapping to a second
    /// line, so a longer seconds count stays readable.
    /// </summary>
    private static Text TimerPart(Component panel, string name, string value, Vector2 at, Vector2 size, float fontSize, TextAnchor alignment)
    {
        Text text = Widgets.Text(panel, name, value, fontSize, Color.White, alignment, FontStyle.Bold);
        text.RectTransform.Place(Anchors.TopLeft, at, size);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.OutlineColor = RaceHud.Outline;
        return text;
    }

    /// <summary>
    /// Differs from TimerPart in anchoring to the holder's left middle, so a y of 0 is centred
    /// vertically, and in a wider outline for the much larger digits.
    /// </summary>
    private static Text CentrePart(Component parent, string name, string value, Vector2 at, Vector2 size, float fontSize, TextAnchor alignment)
    {
        Text text = Widgets.Text(parent, name, value, fontSize, Color.White, alignment, FontStyle.Bold);
        text.RectTransform.Place(Anchors.Left, at, size);
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.OutlineColor = RaceHud.Outline;
        text.OutlineWidth = 4f;
        return text;
    }
}
