/*
 * Drives the event system with a simulated pointer and checks which object receives a press,
 * click, drag or hover. A test builds canvases with NewButton or Widgets, moves the pointer with
 * the inherited Press, MoveTo, Release and Tap, and compares a log filled by listeners with the
 * expected order. Coordinates are screen pixels with the origin at the lower left. The expected
 * results fix the hit order: overlay canvases before camera canvases, then higher sorting order,
 * then the canvas opened last, and within a canvas children and later siblings first.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI.Tests;

public sealed class PointerTests : UITest
{
    /// <summary>
    /// Position is the button's lower left corner within its parent, so (100, 100) with size (200,
    /// 80) has its centre at (200, 140) on an unscaled full-screen canvas. A click appends the name
    /// to the caller's log, so one list shared by several buttons shows both who was clicked and in
    /// what order.
    /// </summary>
    private static Button NewButton(Component parent, string name, Vector2 position, Vector2 size, List<string> log)
    {
        Button button = Widgets.Button(parent, name, name);
        button.RectTransform.Place(Anchors.BottomLeft, position, size);
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    [Fact]
    public void A_click_on_an_uncovered_button_fires_once()
    {
        var clicks = new List<string>();
        Button button = NewButton(NewCanvas(), "Play", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);

        Press(CentreOf(button));
        // Pressing alone must not click; the click belongs to the release.
        Assert.Empty(clicks);
        Release();
        // The extra frames would reveal a click that repeats after the release.
        Step(5);

        Assert.Equal(["Play"], clicks);
    }

    /// <summary>
    /// Sorting order decides only between canvases of the same kind: a camera canvas at 50 still
    /// lies below an overlay at 0. On equal orders, 3 and 3, the one opened later wins. In the last
    /// case the blocker is on top but is no raycast target, so the pointer passes through it.
    /// </summary>
    [Theory]
    // The button's canvas, then the canvas of a full-screen blocker opened after it; does the button still get the click?
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 0, CanvasRenderMode.ScreenSpaceOverlay, 5, true, false)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 5, CanvasRenderMode.ScreenSpaceOverlay, 0, true, true)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 3, CanvasRenderMode.ScreenSpaceOverlay, 3, true, false)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, -10, CanvasRenderMode.ScreenSpaceOverlay, -20, true, true)]
    [InlineData(CanvasRenderMode.ScreenSpaceCamera, 50, CanvasRenderMode.ScreenSpaceOverlay, 0, true, false)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 0, CanvasRenderMode.ScreenSpaceCamera, 50, true, true)]
    [InlineData(CanvasRenderMode.ScreenSpaceOverlay, 0, CanvasRenderMode.ScreenSpaceOverlay, 5, false, true)]
    public void A_blocking_canvas_above_keeps_the_click_from_the_button_below(
        CanvasRenderMode buttonMode, int buttonOrder, CanvasRenderMode blockerMode, int blockerOrder, bool blockerIsTarget, bool clicked)
    {
        var clicks = new List<string>();
        Button button = NewButton(NewCanvas("Screen", buttonOrder, buttonMode), "Play", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Step();
        Image blocker = Widgets.Blocker(NewCanvas("Blocker", blockerOrder, blockerMode));
        blocker.RaycastTarget = blockerIsTarget;
        Step();

        Tap(CentreOf(button));

        Assert.Equal(clicked, clicks.Count == 1);
    }

    [Fact]
    public void A_camera_canvas_still_answers_while_its_camera_is_switched_off()
    {
        var clicks = new List<string>();
        Canvas canvas = NewCanvas("Popup", 0, CanvasRenderMode.ScreenSpaceCamera);
        Camera camera = new GameObject("Race Camera").AddComponent<Camera>();
        canvas.WorldCamera = camera;
        Button button = NewButton(canvas, "Continue", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        // Hit testing must not depend on the canvas's camera being enabled, or the popup would go
        // dead as soon as another camera takes over.
        camera.Enabled = false; // another camera films now
        Step();

        Tap(CentreOf(button));

        Assert.Single(clicks);
    }

    [Fact]
    public void Reopening_a_canvas_of_equal_order_puts_it_on_top()
    {
        var clicks = new List<string>();
        Canvas first = NewCanvas("First", 2);
        Canvas second = NewCanvas("Second", 2);
        NewButton(first, "First", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        NewButton(second, "Second", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Step();

        Tap(new Vector2(200f, 140f));
        // Both buttons cover the same spot, so the canvas on top takes the tap. Switching the
        // first canvas off and on counts as opening it anew, which lifts it over its equal. The
        // order "Second", "First" proves the change.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        Step();
        Tap(new Vector2(200f, 140f));

        Assert.Equal(["Second", "First"], clicks);
    }

    [Fact]
    public void Children_and_later_siblings_are_hit_before_what_they_cover()
    {
        var clicks = new List<string>();
        Canvas canvas = NewCanvas();
        Button back = NewButton(canvas, "Back", new Vector2(100f, 100f), new Vector2(300f, 300f), clicks);
        // Inner is a child of Back, so its position counts from Back's corner: it covers (110,
        // 110) to (160, 160).
        Button inner = NewButton(back, "Inner", new Vector2(10f, 10f), new Vector2(50f, 50f), clicks);
        Button over = NewButton(canvas, "Over", new Vector2(350f, 350f), new Vector2(100f, 100f), clicks);

        Tap(CentreOf(inner));
        Tap(new Vector2(375f, 375f)); // where Over covers Back
        Tap(new Vector2(200f, 300f)); // Back alone
        // Becoming the first sibling puts Over beneath Back, so the same point (375, 375) now goes
        // to Back. The list ends in "Back" twice: once for the uncovered spot, once for this tap.
        over.RectTransform.SetAsFirstSibling();
        Step();
        Tap(new Vector2(375f, 375f));

        // Inner's tap logs one name, so a click taken by a child is not passed on to the parent
        // button as well.
        Assert.Equal(["Inner", "Over", "Back", "Back"], clicks);
    }

    /// <summary>
    /// Enter and exit are tied to a held press, as with a finger on a touch screen, and not to a
    /// hovering pointer. The press therefore gives enter and then down, and the release gives up
    /// and then exit, even though the pointer has not left the target.
    /// </summary>
    [Fact]
    public void A_press_counts_as_over_a_button_only_while_it_is_held()
    {
        Canvas canvas = NewCanvas();
        Image target = Widgets.Image(canvas, "Steer", Color.White);
        target.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(100f, 100f));
        var events = new List<string>();
        EventTrigger trigger = target.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter, _ => events.Add("enter"));
        trigger.Add(EventTriggerType.PointerExit, _ => events.Add("exit"));
        trigger.Add(EventTriggerType.PointerDown, _ => events.Add("down"));
        trigger.Add(EventTriggerType.PointerUp, _ => events.Add("up"));
        Vector2 inside = new(150f, 150f), outside = new(400f, 400f);

        MoveTo(inside);                 // hovering without a press: nothing
        Step(3);
        Assert.Empty(events);

        Press(inside);
        Assert.Equal(["enter", "down"], events);
        // IsPointerOverGameObject follows the same rule: true while the press is held over the
        // target, false after the release although the pointer is still there.
        Assert.True(EventSystem.IsPointerOverGameObject());

        MoveTo(outside);                // sliding off while held
        MoveTo(inside);                 // and back on
        Release();
        Assert.Equal(["enter", "down", "exit", "enter", "up", "exit"], events);
        Assert.False(EventSystem.IsPointerOverGameObject());

        // The log is emptied so that the second gesture is judged alone.
        events.Clear();
        Press(outside);                 // a press that starts elsewhere and slides on enters, but takes no down or up
        MoveTo(inside);
        Release();
        Assert.Equal(["enter", "exit"], events);
    }

    /// <summary>
    /// The tint is sampled at three moments: held over the button, held but slid off, and after the
    /// release. Sliding off must restore the normal tint while the press is still held.
    /// </summary>
    [Fact]
    public void The_pressed_look_shows_only_while_pressed_and_over()
    {
        Button button = Widgets.Button(NewCanvas(), "Brake", "Brake");
        button.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(100f, 100f));
        Graphic graphic = button.TargetGraphic!;
        Step();
        Color normal = graphic.Tint;

        Press(CentreOf(button));
        Color pressed = graphic.Tint;
        MoveTo(new Vector2(500f, 500f));
        Color slidOff = graphic.Tint;
        Release();

        Assert.Equal(button.Colors.PressedColor, pressed);
        Assert.Equal(normal, slidOff);
        Assert.Equal(normal, graphic.Tint);
    }

    [Fact]
    public void A_sprite_swap_shows_the_sprite_of_each_state()
    {
        // The array holds one colour for each pixel of the 2 by 1 texture. The three sprites share
        // that texture and differ only as sprites.
        var texture = new UITexture("Icons", 2, 1, new Color32[2]);
        Sprite idle = new("Idle", texture), pressed = new("Pressed", texture), disabled = new("Disabled", texture);
        Button button = Widgets.Button(NewCanvas(), "Camera", "C");
        button.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(100f, 100f));
        button.Image!.Sprite = idle;
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = new SpriteState { PressedSprite = pressed, DisabledSprite = disabled };

        Press(CentreOf(button));
        // ActiveSprite is what the image shows at the moment. It is stored here because the
        // release changes it.
        Sprite? whilePressed = button.Image.ActiveSprite;
        Release();
        Sprite? afterwards = button.Image.ActiveSprite;
        button.Interactable = false;

        Assert.Equal(pressed, whilePressed);
        Assert.Equal(idle, afterwards);
        Assert.Equal(disabled, button.Image.ActiveSprite);
        // In sprite swap mode the state shows through the sprite alone, so even the disabled
        // button keeps a white tint.
        Assert.Equal(Color.White, button.Image.Tint);
    }

    /// <summary>
    /// A click needs the press and the release on the same object. Here the press lands on empty
    /// screen at (600, 600), so the release over the button counts for nothing.
    /// </summary>
    [Fact]
    public void Sliding_onto_a_button_and_releasing_there_is_not_a_click()
    {
        var clicks = new List<string>();
        Button button = NewButton(NewCanvas(), "Play", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);

        Press(new Vector2(600f, 600f));
        MoveTo(CentreOf(button));
        Release();

        Assert.Empty(clicks);
    }

    /// <summary>
    /// A move of 2 pixels from the press starts no drag; a total of 12 does. Deltas count from the
    /// previous pointer position and not from the press, so the first is 212 - 202 = 10, and the 2
    /// pixels moved before the drag began are never reported.
    /// </summary>
    [Fact]
    public void Drag_deltas_follow_the_pointer_once_past_the_threshold_and_the_drag_ends_on_release()
    {
        Canvas canvas = NewCanvas();
        Image area = Widgets.Image(canvas, "bikeDragEventTrigger", Color.Clear);
        area.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(600f, 300f));
        var log = new List<string>();
        var deltas = new List<Vector2>();
        EventTrigger trigger = area.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.BeginDrag, _ => log.Add("begin"));
        trigger.Add(EventTriggerType.Drag, d => deltas.Add(d.Delta));
        trigger.Add(EventTriggerType.EndDrag, _ => log.Add("end"));
        trigger.Add(EventTriggerType.PointerClick, _ => log.Add("click"));

        Press(new Vector2(200f, 200f));
        MoveTo(new Vector2(202f, 200f));   // under the threshold
        Assert.Empty(log);
        MoveTo(new Vector2(212f, 200f));
        MoveTo(new Vector2(242f, 201f));
        MoveTo(new Vector2(232f, 201f));
        Release();

        // The area handles both the drag and the click, and the click still arrives after a drag.
        // It comes before the end of the drag, so a listener that acts on both sees the click
        // first.
        Assert.Equal(["begin", "click", "end"], log);
        Assert.Equal([new Vector2(10f, 0f), new Vector2(30f, 1f), new Vector2(-10f, 0f)], deltas);
    }

    /// <summary>
    /// The press lands on the pin, but the drag belongs to the scroll view around it. Once the drag
    /// begins the pin loses its click, unlike an object that handles the drag itself.
    /// </summary>
    [Fact]
    public void Dragging_a_scroll_view_from_a_button_inside_moves_the_content_and_does_not_click()
    {
        var clicks = new List<string>();
        ScrollRect scroll = Widgets.ScrollView(NewCanvas(), "Map", new Vector2(300f, 1000f));
        scroll.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(312f, 312f));
        // Without inertia the content stops where the release leaves it, so its position can be
        // compared exactly.
        scroll.Inertia = false;
        Button pin = NewButton(scroll.Content!, "Pin", new Vector2(50f, 900f), new Vector2(100f, 60f), clicks);
        Step();
        Vector2 start = CentreOf(pin);
        Vector2 contentBefore = scroll.Content!.AnchoredPosition;

        Press(start);
        MoveTo(start + new Vector2(0f, 20f));
        MoveTo(start + new Vector2(0f, 60f));
        Release();

        Assert.Empty(clicks);
        // The pointer rose 60 but the content only 40: the first move of 20 begins the drag, and
        // the content follows from there.
        Assert.Equal(contentBefore + new Vector2(0f, 40f), scroll.Content.AnchoredPosition);

        // The centre is worked out again because the pin moved up with the content. This tap also
        // shows that the finished drag leaves the pin clickable.
        Tap(CentreOf(pin));
        Assert.Equal(["Pin"], clicks);
    }

    /// <summary>
    /// Interactable decides whether the group's button reacts, and BlocksRaycasts whether the
    /// pointer stops at the group. A group that blocks but isn't interactable swallows the tap, so
    /// neither button clicks. Alpha has no part in it: the fourth case is fully transparent and
    /// still clicks.
    /// </summary>
    [Theory]
    // Group alpha, interactable, blocks raycasts: does the button in the group click; does the button under it click?
    [InlineData(0f, false, true, false, false)]
    [InlineData(0f, false, false, false, true)]
    [InlineData(1f, true, true, true, false)]
    [InlineData(0f, true, true, true, false)]
    [InlineData(1f, false, true, false, false)]
    public void A_canvas_group_decides_whether_its_controls_react_and_whether_the_pointer_passes_through(
        float alpha, bool interactable, bool blocksRaycasts, bool groupButtonClicks, bool buttonBelowClicks)
    {
        var clicks = new List<string>();
        Canvas below = NewCanvas("Below", 0);
        NewButton(below, "Below", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Canvas hints = NewCanvas("Hints", 1);
        // The panel starts at the screen's corner, so Ok lies exactly over the button on the lower
        // canvas and one tap tests both.
        RectTransform panel = Widgets.Node(hints, "Hint Panel").Place(Anchors.BottomLeft, Vector2.Zero, new Vector2(600f, 400f));
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        Button ok = NewButton(panel, "Ok", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Step();

        group.Alpha = alpha;
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
        Tap(CentreOf(ok));

        Assert.Equal(groupButtonClicks, clicks.Contains("Ok"));
        Assert.Equal(buttonBelowClicks, clicks.Contains("Below"));
        Assert.Equal(interactable, ok.IsInteractable());
    }

    [Fact]
    public void A_hidden_blocker_lets_the_pointer_through_again()
    {
        var clicks = new List<string>();
        Button button = NewButton(NewCanvas("Screen", 2), "Home", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Image blocker = Widgets.Blocker(NewCanvas("UIBlocker", 100));
        Step();

        Tap(CentreOf(button));
        blocker.GameObject.SetActive(false);
        Tap(CentreOf(button));

        // A single entry means the first tap was swallowed by the blocker and only the second,
        // after it was hidden, got through.
        Assert.Equal(["Home"], clicks);
    }

    [Fact]
    public void A_button_disabled_or_switched_off_does_not_click()
    {
        var clicks = new List<string>();
        Button button = NewButton(NewCanvas(), "Buy", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);

        button.Interactable = false;
        Tap(CentreOf(button));
        button.Interactable = true;
        Press(CentreOf(button));
        // The component is switched off between press and release, so the release must drop the
        // pending click. Only the last tap, with the button both interactable and enabled, is
        // logged.
        button.Enabled = false;
        Release();
        button.Enabled = true;
        Tap(CentreOf(button));

        Assert.Equal(["Buy"], clicks);
    }

    [Fact]
    public void A_copy_of_a_live_screen_takes_the_pointer_with_listeners_of_its_own()
    {
        var clicks = new List<string>();
        Canvas original = NewCanvas("Row Screen", 3);
        NewButton(original, "Buy", new Vector2(100f, 100f), new Vector2(200f, 80f), clicks);
        Step();

        // The copy has the same sorting order of 3 and opens later, so it lies over the original
        // and takes its taps.
        GameObject copy = EngineObject.Instantiate(original.GameObject);
        Button copiedButton = copy.GetComponentInChildren<Button>()!;
        Step();
        Tap(CentreOf(copiedButton));
        // Empty for two reasons: the listener added in code was not carried over to the copy, and
        // the original's button beneath did not get the tap.
        Assert.Empty(clicks);

        copiedButton.OnClick.AddListener(() => clicks.Add("copy"));
        Tap(CentreOf(copiedButton));
        copy.SetActive(false);
        // The hidden copy still gives its button's centre, which is also the place of the
        // original's button, so "Buy" follows.
        Tap(CentreOf(copiedButton));

        Assert.Equal(["copy", "Buy"], clicks);
    }

    /// <summary>
    /// A covers (0, 0) to (200, 200) and B (100, 100) to (300, 300) on the higher canvas. They
    /// overlap at (150, 150), only A is at (50, 50), and (900, 600) is empty, which gives null.
    /// RaycastAll lists the hits from the top down.
    /// </summary>
    [Fact]
    public void Raycast_finds_the_topmost_target_at_a_point()
    {
        Canvas low = NewCanvas("Low", 0), high = NewCanvas("High", 9);
        Image a = Widgets.Image(low, "A", Color.White);
        a.RectTransform.Place(Anchors.BottomLeft, new Vector2(0f, 0f), new Vector2(200f, 200f));
        Image b = Widgets.Image(high, "B", Color.White);
        b.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(200f, 200f));
        var all = new List<GameObject>();

        EventSystem.RaycastAll(new Vector2(150f, 150f), all);

        Assert.Equal(b.GameObject, EventSystem.Raycast(new Vector2(150f, 150f)));
        Assert.Equal(a.GameObject, EventSystem.Raycast(new Vector2(50f, 50f)));
        Assert.Null(EventSystem.Raycast(new Vector2(900f, 600f)));
        Assert.Equal([b.GameObject, a.GameObject], all);
    }
}
