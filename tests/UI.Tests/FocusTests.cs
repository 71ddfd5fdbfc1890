/*
 * Checks menu control by keyboard and gamepad: which control has the focus, which keys press it,
 * and when keys are left to the game. Column builds a canvas of three buttons with click counters,
 * and TapKey taps a key and steps one frame. The focus is static state in UIFocus that is brought
 * up to date during Step, so a test steps after showing or hiding a canvas before it reads the
 * focus. Canvas order decides which screen holds it when several are open.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI.Tests;

public sealed class FocusTests : UITest
{
    /// <summary>A column of three buttons (top to bottom) that count their clicks.</summary>
    private (Canvas Canvas, Button[] Buttons, int[] Clicks) Column(string name = "Screen", int order = 0, float x = 640f)
    {
        Canvas canvas = NewCanvas(name, order);
        var buttons = new Button[3];
        var clicks = new int[3];
        for (int i = 0; i < 3; i++)
        {
            // Each listener needs its own copy: with the shared loop variable, a click would index
            // clicks[3], past the end.
            int index = i;
            buttons[i] = Widgets.Button(canvas, "B" + i, "B" + i);
            // B0 is highest at y 500 and B2 lowest at 260. The x argument is the column's centre,
            // as half the width of 240 is taken off.
            buttons[i].RectTransform.Place(Anchors.BottomLeft, new Vector2(x - 120f, 500f - i * 120f), new Vector2(240f, 72f));
            buttons[i].OnClick.AddListener(() => clicks[index]++);
        }
        return (canvas, buttons, clicks);
    }

    private void TapKey(Key key)
    {
        Script.Tap(key);
        Step();
    }

    [Fact]
    public void A_screen_opens_on_its_primary_control_and_the_arrows_move_to_the_nearest_one_that_way()
    {
        (Canvas canvas, Button[] b, _) = Column();
        // Starting in the middle shows that the choice is honoured, since without it the first
        // button would get the focus.
        canvas.FirstSelected = b[1];
        Step();
        Assert.Same(b[1], UIFocus.Current);
        Assert.True(b[1].HasFocus);

        TapKey(Key.DownArrow);
        Assert.Same(b[2], UIFocus.Current);
        Assert.False(b[1].HasFocus);
        TapKey(Key.DownArrow);                  // nothing further down
        Assert.Same(b[2], UIFocus.Current);
        // W counts as up, like the arrow: the two taps go from b[2] through b[1] to b[0].
        TapKey(Key.W);
        TapKey(Key.UpArrow);
        Assert.Same(b[0], UIFocus.Current);
        Script.PressButton(GamepadButton.DpadDown);
        Step();
        Assert.Same(b[1], UIFocus.Current);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)] // gamepad A
    public void The_submit_keys_press_the_focused_button_once(Key key)
    {
        (_, Button[] b, int[] clicks) = Column();
        Step();
        if (key == Key.None) Script.PressButton(GamepadButton.A);
        else Script.Tap(key);
        // The input is given once and three frames run, so a button that fired again in a later
        // frame would count more than one click.
        Step(3);
        Assert.Equal([1, 0, 0], clicks);
    }

    [Fact]
    public void Tab_cycles_in_hierarchy_order_and_shift_tab_goes_back()
    {
        (_, Button[] b, _) = Column();
        b[1].Interactable = false;
        Step();
        Assert.Same(b[0], UIFocus.Current);
        TapKey(Key.Tab);
        Assert.Same(b[2], UIFocus.Current);     // the switched-off one is skipped
        TapKey(Key.Tab);
        Assert.Same(b[0], UIFocus.Current);     // wraps
        // Shift is pressed and not tapped, so it is still down when Tab arrives. Going back from
        // b[0] wraps round to b[2], again past the disabled button.
        Script.Press(Key.LeftShift);
        TapKey(Key.Tab);
        Assert.Same(b[2], UIFocus.Current);
    }

    [Fact]
    public void A_popup_takes_the_focus_and_closing_it_refocuses_what_was_focused_beneath()
    {
        (_, Button[] home, int[] homeClicks) = Column("Home");
        Step();
        // Moving off the first button matters: the later return to home[1] then proves that the
        // focus was remembered and not reset.
        TapKey(Key.DownArrow);
        Assert.Same(home[1], UIFocus.Current);

        (Canvas popup, Button[] p, int[] popupClicks) = Column("Popup", 10, 900f);
        popup.FirstSelected = p[2];
        Step();
        Assert.Same(p[2], UIFocus.Current);
        Assert.False(home[1].HasFocus);
        TapKey(Key.Enter);
        Assert.Equal([0, 0, 1], popupClicks);
        Assert.Equal([0, 0, 0], homeClicks);

        popup.GameObject.SetActive(false);
        Step();
        Assert.Same(home[1], UIFocus.Current);

        popup.GameObject.SetActive(true);       // shown again: back on its primary
        Step();
        Assert.Same(p[2], UIFocus.Current);
    }

    [Fact]
    public void A_control_under_a_blocker_of_its_screen_is_not_pressed()
    {
        (Canvas canvas, _, int[] clicks) = Column();
        // The blocker is added after the buttons, so it lies over them on the same canvas.
        Image blocker = Widgets.Blocker(canvas);
        Step();
        TapKey(Key.Enter);
        Assert.Equal([0, 0, 0], clicks);
        blocker.GameObject.SetActive(false);
        Step();
        TapKey(Key.Enter);
        // The count is 1, not 2: the Enter tapped under the blocker was dropped, not kept until
        // the blocker went away.
        Assert.Equal([1, 0, 0], clicks);
    }

    [Fact]
    public void A_canvas_without_keyboard_navigation_gets_no_focus_and_its_keys_stay_the_games()
    {
        (Canvas hud, _, int[] clicks) = Column("HUD");
        hud.KeyboardNavigation = false;
        Step();
        Assert.Null(UIFocus.Current);
        // Gamepad B counts as the back key only while a canvas with keyboard navigation is open,
        // and here there is none.
        Script.PressButton(GamepadButton.B);
        Script.Tap(Key.Space);
        Step();
        Assert.False(UIFocus.BackKeyDown);
        Assert.Equal([0, 0, 0], clicks);
        Script.Tap(Key.Escape);
        Step();
        Assert.True(UIFocus.BackKeyDown);       // Escape stays the back key everywhere
    }

    [Fact]
    public void A_direction_held_over_the_race_moves_nothing_on_a_menu_that_opens_over_it_until_pressed_again()
    {
        (Canvas hud, _, _) = Column("HUD");
        hud.KeyboardNavigation = false;
        // The key goes down before the menu exists, and stays down while it opens.
        Script.Press(Key.W); // the throttle
        Step();
        (Canvas menu, Button[] b, _) = Column("Pause", order: 5);
        menu.FirstSelected = b[2];
        // Sixty frames are one second, well past the 0.4 s after which a held direction repeats,
        // so a repeat by the old press would show up here.
        for (int i = 0; i < 60; i++) Step();
        Assert.Same(b[2], UIFocus.Current);

        // The release gets a frame of its own, so that the next tap counts as a new press.
        Script.Release(Key.W);
        Step();
        TapKey(Key.W);
        Assert.Same(b[1], UIFocus.Current);
    }

    [Fact]
    public void Gamepad_b_is_the_back_key_over_a_menu()
    {
        Column();
        Step();
        Script.PressButton(GamepadButton.B);
        Step();
        Assert.True(UIFocus.BackKeyDown);
        Step();
        // The back key is reported for one frame only.
        Assert.False(UIFocus.BackKeyDown);
    }

    [Fact]
    public void Toggles_sliders_and_dropdowns_work_from_the_keys()
    {
        Canvas canvas = NewCanvas();
        Toggle toggle = Widgets.Toggle(canvas, "Sound", "Sound", true);
        toggle.RectTransform.Place(Anchors.BottomLeft, new Vector2(500f, 500f), new Vector2(260f, 48f));
        Slider slider = Widgets.Slider(canvas, "Sensitivity", 100f, 900f, 500f, wholeNumbers: true);
        slider.RectTransform.Place(Anchors.BottomLeft, new Vector2(500f, 400f), new Vector2(320f, 40f));
        Dropdown dropdown = Widgets.Dropdown(canvas, "Quality", ["Low", "Medium", "High"], 1);
        dropdown.RectTransform.Place(Anchors.BottomLeft, new Vector2(500f, 300f), new Vector2(280f, 56f));
        Step();

        // The toggle was added first, so it has the focus without being named as the primary
        // control.
        TapKey(Key.Space);
        Assert.False(toggle.IsOn);
        TapKey(Key.DownArrow);
        Assert.Same(slider, UIFocus.Current);
        TapKey(Key.RightArrow);
        Assert.Equal(540f, slider.Value);       // a twentieth of the range
        // A acts as left: two steps of 40 take 540 down to 460. On a slider, left and right change
        // the value and up and down move the focus.
        TapKey(Key.A);
        TapKey(Key.A);
        Assert.Equal(460f, slider.Value);

        TapKey(Key.S);
        TapKey(Key.Enter);
        Assert.True(dropdown.IsExpanded);
        Step();
        // The focus enters the list at the current value, index 1, one frame after the list opens.
        Assert.Equal("Item 1: Medium", UIFocus.Current!.GameObject.Name);
        TapKey(Key.DownArrow);
        TapKey(Key.Enter);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);

        // The focus returns to the dropdown in the frame after the list has closed, so this Step
        // is needed before the check.
        Step();
        Assert.Same(dropdown, UIFocus.Current);
        TapKey(Key.Enter);
        Step();
        TapKey(Key.Escape);                     // the back key closes the list, and is used up
        Assert.False(UIFocus.BackKeyDown);
        Step();
        Assert.False(dropdown.IsExpanded);
        // Closing with the back key picks nothing, so the value chosen earlier stays.
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay()
    {
        Canvas canvas = NewCanvas();
        var buttons = new Button[8];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = Widgets.Button(canvas, "B" + i, "B" + i);
            buttons[i].RectTransform.Place(Anchors.BottomLeft, new Vector2(40f + i * 150f, 300f), new Vector2(120f, 60f));
        }
        Step();
        Script.Press(Key.RightArrow);
        Step();
        Assert.Same(buttons[1], UIFocus.Current);
        Step(20);                                // 0.33 s: still waiting
        Assert.Same(buttons[1], UIFocus.Current);
        Step(15);                                // repeats at 0.4 s and 0.54 s
        // These 35 frames end 0.58 s after the first move, before a third repeat is due at 0.68 s,
        // so the focus has gone exactly two buttons further.
        Assert.Same(buttons[3], UIFocus.Current);
        Script.Release(Key.RightArrow);
        // Half a second is long enough for several repeats, so a focus that stays put shows that
        // the release stopped them.
        Step(30);
        Assert.Same(buttons[3], UIFocus.Current);
    }

    [Fact]
    public void A_press_with_the_pointer_moves_the_focus_there()
    {
        (_, Button[] b, _) = Column();
        Step();
        // The focus starts on b[0], so only the press can have brought it to b[2].
        Tap(CentreOf(b[2]));
        Assert.Same(b[2], UIFocus.Current);
    }
}
