/*
 * Checks that a UI frame allocates no managed memory once the screen has warmed up. The test fills
 * one canvas with many kinds of control, runs 60 frames, then reads the thread's allocation
 * counter around 840 more. Frame derives the pointer's position and button state from the frame
 * number alone, so the warm-up goes once through the same three phases that the measured frames
 * repeat 14 times. Scripted input runs between the two readings as well, so it must not allocate
 * either.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI.Tests;

public sealed class AllocationTests : UITest
{
    [Fact]
    public void A_frame_with_a_full_screen_and_a_moving_pointer_allocates_nothing()
    {
        Canvas canvas = Widgets.Canvas("CanvasSettings", 4, new Vector2(1920f, 1080f));
        Image panel = Widgets.Panel(canvas, "Panel");
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.9f;
        for (int i = 0; i < 10; i++)
        {
            Widgets.Button(panel, "Button " + i, "Button " + i).RectTransform.Place(Anchors.TopLeft, new Vector2(20f + i * 180f, -20f), new Vector2(170f, 60f));
            Widgets.Text(panel, "Text " + i, "1\u00A0250\u00A0" + i + "00", 24f).RectTransform.Place(Anchors.TopLeft, new Vector2(20f + i * 180f, -90f), new Vector2(170f, 40f));
        }
        ToggleGroup toggles = Widgets.Node(panel, "Toggles").GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 5; i++)
            Widgets.Toggle(panel, "Toggle " + i, "Toggle " + i, i == 0, toggles).RectTransform.Place(Anchors.TopLeft, new Vector2(20f + i * 280f, -160f), new Vector2(260f, 48f));
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            sliders[i] = Widgets.Slider(panel, "Slider " + i, 0f, 200f, 50f, wholeNumbers: i == 0);
            sliders[i].RectTransform.Place(Anchors.TopLeft, new Vector2(20f + i * 420f, -240f), new Vector2(400f, 40f));
        }
        for (int i = 0; i < 2; i++)
            Widgets.Dropdown(panel, "Dropdown " + i, ["low", "medium", "high"]).RectTransform.Place(Anchors.TopLeft, new Vector2(20f + i * 300f, -320f), new Vector2(280f, 56f));
        for (int i = 0; i < 3; i++)
            Widgets.InputField(panel, "Field " + i, "0", ContentType.DecimalNumber).RectTransform.Place(Anchors.TopLeft, new Vector2(620f + i * 300f, -320f), new Vector2(280f, 56f));
        ScrollRect scroll = Widgets.ScrollView(panel, "List", new Vector2(500f, 800f));
        scroll.RectTransform.Place(Anchors.TopLeft, new Vector2(20f, -400f), new Vector2(512f, 300f));
        for (int i = 0; i < 10; i++)
            Widgets.Text(scroll.Content!, "Row " + i, "Row " + i, 22f).RectTransform.Place(Anchors.TopLeft, new Vector2(0f, -i * 40f), new Vector2(500f, 36f));
        for (int i = 0; i < 6; i++)
        {
            Image icon = Widgets.Image(panel, "Icon " + i, Color.White, 8f);
            icon.RectTransform.Place(Anchors.BottomRight, new Vector2(-20f - i * 70f, 20f), new Vector2(60f, 60f));
            if (i % 2 == 0) icon.SetFill(FillMethod.Radial360, 0.3f);
        }

        // Slider 1 has no whole-number steps, so small pointer moves along it can change its
        // value.
        Vector2 track = sliders[1].RectTransform.WorldRect.Center;
        Press(track);
        for (int i = 0; i < 60; i++) Frame(i, track);

        // The counter covers only the current thread, so work on other threads does not disturb
        // it. One-time allocations have to happen in the loop above.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 900; i++) Frame(i, track);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A third of the time dragging along the slider, then pressing across the buttons, then hovering without a press.</summary>
    private void Frame(int i, Vector2 track)
    {
        // Each phase lasts 20 frames: i = 65 gives 3 % 3 = 0, i = 85 gives 4 % 3 = 1 and i = 110
        // gives 5 % 3 = 2.
        int phase = i / 20 % 3;
        Vector2 p = phase switch
        {
            0 => track + new Vector2(150f * MathF.Sin(i * 0.3f), 0f),
            1 => new Vector2(100f + i % 20 * 90f, Graphics.Screen.Height - 50f),
            _ => new Vector2(300f + i % 20 * 40f, 300f),
        };
        // The points above have y up, while the script counts y from the top, so phase 1's Height
        // - 50 becomes 50.
        Script.MovePointer(p.X, Graphics.Screen.Height - p.Y);
        // The button is not released between phases 0 and 1, so the press that began on the slider
        // is still held while the pointer crosses the buttons.
        if (phase == 2) Script.PointerUp();
        else Script.PointerDown();
        Step();
    }
}
