/*
 * Checks where the UI layout puts rectangles, by building small canvases and comparing world
 * rectangles in screen pixels, y up, with hand-worked numbers. The tests set anchors, pivot,
 * anchored position and size delta, directly or through Place, then read WorldRect back through
 * AssertRect. Others go the opposite way: they move the transform, the world position or the
 * parent and read the anchored values that result. Tests that don't set the headless screen size
 * count on 1280 by 720, and their expected numbers are wrong at another size.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI.Tests;

public sealed class LayoutTests : UITest
{
    // anchor min, anchor max, pivot, anchored position, size delta; screen; expected rect (x, y, width, height), y up.
    public static TheoryData<float[], int, int, float[]> Placements => new()
    {
        // Centred with a fixed size.
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f], 1280, 720, [590f, 335f, 100f, 50f] },
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f], 800, 600, [350f, 275f, 100f, 50f] },
        // Top-left corner, pivot there, moved in and down.
        { [0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 40f], 1280, 720, [20f, 650f, 200f, 40f] },
        { [0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 40f], 800, 600, [20f, 530f, 200f, 40f] },
        // Stretched over the parent with margins.
        { [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f], 1280, 720, [20f, 10f, 1240f, 700f] },
        { [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f], 800, 600, [20f, 10f, 760f, 580f] },
        // A bar along the bottom.
        { [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -100f, 60f], 1280, 720, [50f, 10f, 1180f, 60f] },
        { [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -100f, 60f], 800, 600, [50f, 10f, 700f, 60f] },
        // Bottom-right corner.
        { [1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 80f], 1280, 720, [1190f, 10f, 80f, 80f] },
        { [1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 80f], 800, 600, [710f, 10f, 80f, 80f] },
        // The middle half of the width, hanging from the centre line.
        { [0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 30f], 1280, 720, [320f, 330f, 640f, 30f] },
        { [0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 30f], 800, 600, [200f, 270f, 400f, 30f] },
    };

    /// <summary>
    /// Size is the anchor span times the screen plus the size delta. The pivot point lies at the
    /// pivot's fraction of the anchor span plus the anchored position, and the corner is that point
    /// less pivot times size. In the last 1280 by 720 case the anchors span x 320 to 960, so the
    /// width is 640. The pivot is at (640, 360) on the top edge, so the corner is (320, 330).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rectangle_in_the_screen(float[] setup, int width, int height, float[] expected)
    {
        Screen.SetHeadlessSize(width, height);
        Canvas canvas = NewCanvas();
        RectTransform rt = Widgets.Node(canvas, "Element");
        rt.AnchorMin = new Vector2(setup[0], setup[1]);
        rt.AnchorMax = new Vector2(setup[2], setup[3]);
        rt.Pivot = new Vector2(setup[4], setup[5]);
        rt.AnchoredPosition = new Vector2(setup[6], setup[7]);
        rt.SizeDelta = new Vector2(setup[8], setup[9]);

        AssertRect(expected, rt.WorldRect);
    }

    /// <summary>
    /// The rectangle keeps 10 units from the top and right edges: 1280 - 10 - 50 = 1220 before the
    /// resize, 1000 - 10 - 50 = 940 after it.
    /// </summary>
    [Fact]
    public void A_screen_resize_lays_everything_out_again()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Widgets.Node(canvas, "Corner").Place(Anchors.TopRight, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        Step();
        AssertRect([1220f, 660f, 50f, 50f], rt.WorldRect);

        Screen.SetHeadlessSize(1000, 500);
        Step();

        AssertRect([940f, 440f, 50f, 50f], rt.WorldRect);
        // Place with TopRight sets the pivot to that corner as well, so the transform sits at
        // (1000 - 10, 500 - 10) and not at the rectangle's lower left.
        Assert.Equal(new Vector3(990f, 490f, 0f), rt.Transform.Position);
    }

    /// <summary>
    /// The match value blends the width and height ratios as powers, not as a plain average. At
    /// 1280 by 1440 the ratios to 1280 by 720 are 1 and 2, so a match of 0.5 gives the square root
    /// of 2, where an average would give 1.5. Match 0 takes the width ratio alone and match 1 the
    /// height ratio alone.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1280, 1440, 0.5f, 1.41421f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(640, 720, 1f, 1f)]
    public void A_canvas_scaled_with_the_screen_matches_its_reference_resolution(int width, int height, float match, float scale)
    {
        Screen.SetHeadlessSize(width, height);
        Canvas canvas = Widgets.Canvas("Scaled", 0, new Vector2(1280f, 720f), match);
        RectTransform rt = Widgets.Node(canvas, "Box").Place(Anchors.BottomLeft, new Vector2(10f, 10f), new Vector2(100f, 40f));

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        AssertRect([10f * scale, 10f * scale, 100f * scale, 40f * scale], rt.WorldRect);
        // The canvas's own rectangle is in unscaled units, so it is the screen divided by the
        // scale: 1440 / 1.41421 is about 1018.2 high. One decimal is enough here because the scale
        // in the case is itself rounded.
        Assert.Equal(width / scale, canvas.RectTransform.Rect.Width, 1);
        Assert.Equal(height / scale, canvas.RectTransform.Rect.Height, 1);
        Assert.Equal(scale, rt.LossyScale.X, 3);
    }

    [Fact]
    public void Local_scale_scales_the_subtree_about_each_pivot()
    {
        Canvas canvas = NewCanvas();
        RectTransform parent = Widgets.Node(canvas, "Parent").Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(200f, 100f));
        // With the pivot at the lower left, scaling leaves that corner at (100, 100) and grows the
        // parent up and to the right.
        parent.Pivot = Vector2.Zero;
        RectTransform child = Widgets.Node(parent, "Child").Place(Anchors.TopRight, new Vector2(-10f, -10f), new Vector2(20f, 20f));

        parent.LocalScale = new Vector3(2f, 2f, 1f);

        AssertRect([100f, 100f, 400f, 200f], parent.WorldRect);
        // Inside the unscaled 200 by 100 parent the child's corner is at (200 - 10 - 20, 100 - 10
        // - 20) = (170, 70). Doubling it about the parent's pivot gives (440, 240), with a size of
        // 40.
        AssertRect([100f + 2f * 170f, 100f + 2f * 70f, 40f, 40f], child.WorldRect);
        Assert.Equal(new Vector2(2f, 2f), child.LossyScale);
    }

    [Fact]
    public void Re_parenting_keeps_the_screen_place_and_then_anchors_to_the_new_parent()
    {
        Canvas canvas = NewCanvas();
        RectTransform a = Widgets.Node(canvas, "Left Anchor").Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(50f, 50f));
        RectTransform b = Widgets.Node(canvas, "Right Anchor").Place(Anchors.BottomLeft, new Vector2(900f, 300f), new Vector2(50f, 50f));
        RectTransform button = Widgets.Node(a, "Button").Place(Anchors.Center, new Vector2(5f, 0f), new Vector2(30f, 30f));
        Rect before = button.WorldRect;

        button.SetParent(b, worldPositionStays: true);

        Assert.Equal(before, button.WorldRect);
        // The anchored position is rewritten to hold the button still. Its centre is at (125 + 5,
        // 125) = (130, 125) and the new parent's centre at (925, 325), a difference of (-795,
        // -200).
        Assert.Equal(new Vector2(-795f, -200f), button.AnchoredPosition);

        button.AnchoredPosition = Vector2.Zero;

        Assert.Equal(b.WorldRect.Center, button.WorldRect.Center);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_its_anchored_position()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Widgets.Node(canvas, "Popup").Place(Anchors.Center, Vector2.Zero, new Vector2(40f, 20f));
        Step();

        // A move made on the plain transform, not on the RectTransform, must come back as an
        // anchored position. The anchor is the screen centre (640, 360), so the offset equals the
        // move.
        rt.Transform.Position += new Vector3(30f, 45f, 0f);
        Step();

        Assert.Equal(new Vector2(30f, 45f), rt.AnchoredPosition);
        AssertRect([640f + 30f - 20f, 360f + 45f - 10f, 40f, 20f], rt.WorldRect);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there()
    {
        // A 640 by 360 reference matched by width gives a scale of 2 on the 1280 wide screen.
        // World pixels and anchored units therefore differ, and a setter that mixed them up would
        // miss (400, 300).
        Canvas canvas = Widgets.Canvas("Scaled", 0, new Vector2(640f, 360f), 0f);
        RectTransform parent = Widgets.Node(canvas, "Parent").Place(Anchors.TopLeft, new Vector2(20f, -20f), new Vector2(100f, 100f));
        RectTransform rt = Widgets.Node(parent, "Flag").Place(Anchors.Center, Vector2.Zero, new Vector2(10f, 10f));

        rt.Position = new Vector3(400f, 300f, 0f);

        Assert.Equal(new Vector3(400f, 300f, 0f), rt.Position);
        Assert.Equal(new Vector2(400f, 300f), rt.Transform.Position.AsVector2());
    }

    [Fact]
    public void Offsets_and_size_follow_the_anchors()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Widgets.Node(canvas, "Panel");
        rt.SetAnchors(new Vector2(0f, 0f), new Vector2(0.5f, 1f), left: 10f, bottom: 20f, right: 30f, top: 40f);

        // The anchors span 640 by 720. The insets take 10 + 30 from the width and 20 + 40 from the
        // height.
        AssertRect([10f, 20f, 640f - 40f, 720f - 60f], rt.WorldRect);
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
        // OffsetMax is measured from the upper right anchor, so insets of 30 and 40 read as
        // negative values.
        Assert.Equal(new Vector2(-30f, -40f), rt.OffsetMax);

        // The anchors stay 640 apart, so a width of 100 needs a horizontal size delta of 100 - 640
        // = -540.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);

        Assert.Equal(100f, rt.Rect.Width, 3);
    }

    /// <summary>
    /// Takes x, y, width and height in that order and compares to two decimals, which absorbs float
    /// rounding and the rounded scale factors.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
