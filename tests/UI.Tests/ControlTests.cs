/*
 * Drives toggles, sliders, input fields, dropdowns and scroll views with scripted pointer, wheel
 * and keyboard input, or by setting them from code, and checks their state and the events they
 * raise. A test builds its controls on a new canvas, places those it will touch at fixed points
 * measured from the bottom left, acts, then asserts. Input given to Script is seen in the next
 * Step, so a Step has to come between the two. Listeners append to lists or count calls because
 * the number and order of events matter as much as the final value.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI.Tests;

public sealed class ControlTests : UITest
{
    [Fact]
    public void Toggles_in_a_group_stay_exclusive()
    {
        Canvas canvas = NewCanvas();
        ToggleGroup group = Widgets.Node(canvas, "Group").GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Toggle t = Widgets.Toggle(canvas, "T" + i, "Option " + i, i == 0, group);
            t.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f + i * 100f), new Vector2(200f, 60f));
            // The lambda needs its own copy: a for loop has one shared i, so without it each
            // listener would report 3.
            int index = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        Step();

        Tap(CentreOf(toggles[2]));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Tap(CentreOf(toggles[2]));              // the one on cannot be switched off by a click
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        toggles[1].IsOn = true;
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));

        // The second tap on option 2 raises 2:True again although its state stays the same. When
        // another toggle takes over, the old one reports False before the new one reports True,
        // both for a tap (0:False, 2:True) and for a change from code (2:False, 1:True).
        Assert.Equal(["0:False", "2:True", "2:True", "2:False", "1:True"], changes);
        Assert.True(toggles[1].Graphic!.GameObject.ActiveSelf);
        Assert.False(toggles[2].Graphic!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_toggle_set_without_notifying_runs_no_listener_but_keeps_the_group_exclusive()
    {
        Canvas canvas = NewCanvas();
        ToggleGroup group = Widgets.Node(canvas, "Group").GameObject.AddComponent<ToggleGroup>();
        Toggle on = Widgets.Toggle(canvas, "On", "On", true, group);
        Toggle off = Widgets.Toggle(canvas, "Off", "Off", false, group);
        int calls = 0;
        on.OnValueChanged.AddListener(_ => calls++);
        off.OnValueChanged.AddListener(_ => calls++);

        // The group switches the other toggle off as part of this call, and that change is silent
        // too: the counter is shared by both toggles and stays at 0.
        off.SetIsOnWithoutNotify(true);

        Assert.Equal(0, calls);
        Assert.True(off.IsOn);
        Assert.False(on.IsOn);
    }

    [Fact]
    public void A_group_with_switching_off_allowed_can_end_with_none_on()
    {
        Canvas canvas = NewCanvas();
        ToggleGroup group = Widgets.Node(canvas, "Group").GameObject.AddComponent<ToggleGroup>();
        // Without this flag a tap on the only toggle that is on leaves it on, as the exclusive
        // group test shows.
        group.AllowSwitchOff = true;
        Toggle a = Widgets.Toggle(canvas, "A", "A", true, group);
        a.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(200f, 60f));
        Step();

        Tap(CentreOf(a));

        Assert.False(a.IsOn);
    }

    [Theory]
    // Where along the slider the pointer goes down (0..1 of the handle's travel), and the value that gives.
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 100f)]
    [InlineData(0.2474f, 49f)]
    [InlineData(0.255f, 51f)]
    [InlineData(1f, 200f)]
    public void A_slider_with_whole_numbers_snaps_to_integers(float along, float expected)
    {
        Slider slider = Widgets.Slider(NewCanvas(), "controlComplexitySlider", 0f, 200f, 50f, wholeNumbers: true);
        slider.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(428f, 40f));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The handle's parent, not the slider's own rectangle, is the span that maps to the value
        // range, so the tap position is measured along it.
        Rect travel = slider.HandleRect!.Parent!.WorldRect;

        // The raw value is along times 200, then rounded: 0.2474 gives 49.48 and snaps to 49,
        // while 0.255 gives 51.
        Tap(new Vector2(travel.X + along * travel.Width, travel.Center.Y));

        Assert.Equal(expected, slider.Value);
        Assert.Equal(slider.Value, MathF.Round(slider.Value));
        // The slider starts at 50, so a row expecting 50 would mean no change and no event; any
        // other value gives exactly one event.
        Assert.Equal(expected == 50f ? [] : [expected], values);
    }

    [Fact]
    public void A_slider_follows_a_drag_at_once_and_moves_its_fill_and_handle()
    {
        Slider slider = Widgets.Slider(NewCanvas(), "timerSlider", 0f, 1f, 0f);
        slider.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(428f, 40f));
        Rect travel = slider.HandleRect!.Parent!.WorldRect;
        float y = travel.Center.Y;

        Press(new Vector2(travel.X, y));
        // The value is read while the pointer is still down, so it has to change during the drag
        // and not on release.
        MoveTo(new Vector2(travel.X + travel.Width * 0.25f, y));
        Assert.Equal(0.25f, slider.Value, 3);
        // The pointer goes 50 past the end of the travel; the value stops at 1 and the handle's
        // centre stops at the right edge.
        MoveTo(new Vector2(travel.XMax + 50f, y));
        Release();

        Assert.Equal(1f, slider.Value);
        // The fill grows by its right anchor, which holds the value as a fraction of the range.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(travel.XMax, slider.HandleRect.WorldRect.Center.X, 2);
    }

    [Fact]
    public void A_slider_clamps_and_rounds_values_set_from_code()
    {
        Slider slider = Widgets.Slider(NewCanvas(), "Slider", 0f, 200f, 0f, wholeNumbers: true);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        slider.Value = 3.6f;
        slider.SetValueWithoutNotify(120.2f);
        slider.Value = 500f;
        slider.MaxValue = 150f;

        // Four changes give two events: 3.6 is rounded to 4 and 500 is clamped to 200. The write
        // without notifying is silent, and so is lowering MaxValue, although that pulls the value
        // from 200 down to 150.
        Assert.Equal([4f, 200f], values);
        Assert.Equal(150f, slider.Value);
    }

    [Fact]
    public void An_input_field_takes_typed_characters_of_its_kind_while_focused()
    {
        // The "0" is the placeholder, not the text, so the field starts empty and the typed digits
        // do not follow a zero.
        InputField field = Widgets.InputField(NewCanvas(), "maxTorque", "0", ContentType.DecimalNumber);
        field.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(300f, 60f));
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        Script.Type("12");                       // not focused yet: ignored
        Step();
        Tap(CentreOf(field));
        Assert.True(field.IsFocused);
        // The letters and the second point are dropped, which leaves 4, 5, point, 0, 7, 9. That
        // makes six characters, so the limit of 6 drops the last 9 and the text is 45.079.
        Script.Type("4a5.0.7x99");
        Step();
        Script.Tap(Key.Backspace);
        Step();
        Script.Tap(Key.Enter);
        Step();

        Assert.Equal("45.07", field.Text);
        // Characters typed within one Step raise a single change event with the final text, not
        // one for each character. Backspace raises the second, and Enter raises only the end of
        // the edit.
        Assert.Equal(["45.079", "45.07"], changes);
        Assert.Equal(["45.07"], ended);
        Assert.False(field.IsFocused);
        Assert.Equal("45.07", field.TextComponent!.Value);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_placeholder_shows_while_empty()
    {
        Canvas canvas = NewCanvas();
        InputField field = Widgets.InputField(canvas, "Name", "Rider name");
        field.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(300f, 60f));
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        Assert.True(field.Placeholder!.GameObject.ActiveSelf);
        Tap(CentreOf(field));
        Script.Type("Ann");
        Step();
        // This point is well outside the field, which covers x 100 to 400 and y 100 to 160. Losing
        // the focus ends the edit just as Enter does.
        Tap(new Vector2(900f, 600f));

        Assert.False(field.IsFocused);
        Assert.Equal(["Ann"], ended);
        // The placeholder depends on the text being empty, not on the focus, so it stays hidden
        // after the edit.
        Assert.False(field.Placeholder.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dropdown_opens_above_everything_and_a_picked_option_becomes_its_value()
    {
        Canvas canvas = NewCanvas("Pause", 1);
        Dropdown dropdown = Widgets.Dropdown(canvas, "qualitySettingsDropdown", ["low", "medium", "high"]);
        dropdown.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 500f), new Vector2(300f, 50f));
        // This blocker covers y 0 to 400 on a canvas of order 50, while the dropdown's canvas has
        // order 1. The open list must rank above both, or the tap on its last item would be caught
        // here.
        Widgets.Blocker(NewCanvas("Higher Screen", 50)).RectTransform.Place(Anchors.BottomLeft, new Vector2(0f, 0f), new Vector2(1280f, 400f));
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        Step();

        Tap(CentreOf(dropdown));
        Assert.True(dropdown.IsExpanded);
        // The list hangs below the dropdown, one item per option, over the higher screen's blocker.
        Tap(new Vector2(250f, 500f - 4f - dropdown.ItemHeight * 2.5f));
        Step();

        Assert.False(dropdown.IsExpanded);
        // The tap went 2.5 item heights below the gap of 4, which is the middle of the third item,
        // index 2.
        Assert.Equal([2], picked);
        Assert.Equal("high", dropdown.CaptionText!.Value);
    }

    [Fact]
    public void A_press_outside_an_open_dropdown_closes_it_and_changes_nothing()
    {
        Dropdown dropdown = Widgets.Dropdown(NewCanvas(), "Dropdown", ["a", "b"], 1);
        dropdown.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 500f), new Vector2(300f, 50f));
        int calls = 0;
        dropdown.OnValueChanged.AddListener(_ => calls++);

        Tap(CentreOf(dropdown));
        // The point is far to the right of the dropdown and its list, so the press only closes the
        // list: the value keeps its starting index 1.
        Tap(new Vector2(1000f, 100f));
        Step();

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, calls);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void The_wheel_zooms_a_zoomable_scroll_view_about_the_pointer_up_to_its_limit()
    {
        ScrollRect map = Widgets.ScrollView(NewCanvas(), "map", new Vector2(600f, 600f), horizontal: true, vertical: true);
        map.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(412f, 412f));
        map.ZoomWithWheel = true;
        map.MaxZoom = new Vector3(1.5f, 1.5f, 0f);
        RectTransform content = map.Content!;
        Step();
        Vector2 pointer = new(300f, 300f);
        // The content point under the pointer is noted before zooming. Mapping it back to the
        // screen afterwards must give the pointer's position again, which proves that the zoom is
        // centred there.
        Vector2 under = content.ScreenToLocal(pointer);

        MoveTo(pointer);
        // Each wheel notch multiplies the scale by 1.1, so two notches give 1.21. The pointer is
        // moved over the map first.
        Script.Scroll(2f);
        Step();
        Assert.Equal(1.21f, content.LocalScale.X, 3);
        Assert.Equal(pointer.X, content.LocalToScreen(under).X, 1);
        Assert.Equal(pointer.Y, content.LocalToScreen(under).Y, 1);

        // From 1.21 the notches would give 1.331, 1.464 and 1.611, so the third reaches the limit
        // of 1.5 and the last two change nothing.
        for (int i = 0; i < 5; i++)
        {
            Script.Scroll(1f);
            Step();
        }
        Assert.Equal(1.5f, content.LocalScale.X, 3);
    }

    [Fact]
    public void Normalized_position_scrolls_the_content_across_its_overflow()
    {
        ScrollRect list = Widgets.ScrollView(NewCanvas(), "List", new Vector2(300f, 1000f));
        list.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(312f, 312f));
        Step();

        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);   // starts showing the top
        list.VerticalNormalizedPosition = 0f;
        // WorldRect.Y is the lower edge, as y points up. At 0 the bottom edges of content and
        // viewport meet, and at 1 the top is shown.
        Assert.Equal(list.Viewport!.WorldRect.Y, list.Content!.WorldRect.Y, 2);
        list.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, list.VerticalNormalizedPosition, 3);
    }
}
