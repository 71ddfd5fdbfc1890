/*
 * Checks the draw calls and texture uploads that UIRenderer sends out, using a surface that only
 * lists them. A test builds widgets, then DrawFrame steps the UI, refreshes it and renders it
 * once. The lists keep growing from frame to frame, so a test that draws twice must allow for the
 * entries of its first frame. Layout has y up and recorded positions count rows from the top, so
 * an expected row is 720 minus the UI's y.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI.Tests;

/// <summary>What the UI draws, read from a recording surface: shapes, clipping, text and the texture uploads.</summary>
public sealed class DrawingTests : UITest, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the recorded lists start empty.
    /// </summary>
    private readonly RecordingSurface _surface = new();
    private readonly UIRenderer _renderer;

    public DrawingTests()
    {
        _renderer = new UIRenderer(_surface);
    }

    /// <summary>
    /// Tests call this straight after building or changing widgets, so it has to bring the UI up to
    /// date before the renderer reads the canvases and labels.
    /// </summary>
    private void DrawFrame()
    {
        Step();
        UISystem.Refresh();
        _renderer.DrawFrame(UISystem.Canvases, UISystem.Labels);
    }

    [Fact]
    public void A_rounded_image_in_a_mask_is_nine_disc_quads_in_screen_rows_inside_the_masks_scissor()
    {
        Canvas canvas = NewCanvas();
        RectTransform mask = Widgets.Node(canvas, "Mask").Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(400f, 300f));
        mask.GameObject.AddComponent<RectMask>();
        Widgets.Image(mask, "Rounded", Color.Red, 20f).RectTransform.Place(Anchors.BottomLeft, new Vector2(50f, 50f), new Vector2(200f, 100f));
        Widgets.Image(canvas, "Plain", Color.Blue).RectTransform.Place(Anchors.BottomLeft, new Vector2(600f, 0f), new Vector2(10f, 20f));

        DrawFrame();

        Assert.Equal(["begin", "scissor", .. Enumerable.Repeat("quad", 9), "clear", "quad", "end"], _surface.Calls);
        // UI (100,100)-(500,400) with y up is screen rows 320..620.
        Assert.Equal((100, 320, 400, 300), Assert.Single(_surface.Scissors));
        // The plain image uses the circle texture too, so going from rounded to plain shapes needs
        // no change of texture.
        Assert.All(_surface.Quads, q => Assert.Equal("UI Circle", q.Texture));
        Assert.All(_surface.Quads.Take(9), q => Assert.Equal(new Color32(255, 0, 0, 255), q.Color));
        // The image is placed inside the mask: 100 + 50 gives UI y 150 to 250, and the top edge
        // becomes row 720 - 250 = 470. The nine pieces together must cover exactly this rectangle.
        Assert.Equal(new Rect(150f, 470f, 200f, 100f), RecordingSurface.Bounds(_surface.Quads.Take(9)));
        Assert.Equal(new Rect(600f, 700f, 10f, 20f), _surface.Quads[9].Destination);
    }

    [Fact]
    public void Textures_go_up_once_again_after_a_change_and_all_are_freed_on_release()
    {
        var pixels = new Color32[4 * 4];
        var texture = new UITexture("Swatch", 4, 4, pixels);
        Canvas canvas = NewCanvas();
        Widgets.Image(canvas, "Swatch", Color.White).Sprite = new Sprite("Swatch", texture);

        DrawFrame();
        DrawFrame();
        Assert.Equal(["Swatch"], _surface.Created);

        // No pixel is altered here: the call to Apply alone makes the next frame upload the
        // texture again and destroy the older copy.
        texture.Apply();
        DrawFrame();
        Assert.Equal(["Swatch", "Swatch"], _surface.Created);
        Assert.Equal(["Swatch"], _surface.Destroyed);

        // Only the second copy is still alive, so release adds one more entry and the creations
        // and destructions balance.
        _renderer.ReleaseGpu();
        Assert.Equal(["Swatch", "Swatch"], _surface.Destroyed);
    }

    [Fact]
    public void Text_is_one_atlas_quad_per_visible_glyph_at_the_raster_size_with_its_shadow_first()
    {
        Canvas canvas = NewCanvas();
        Text text = Widgets.Text(canvas, "Label", "AB A", 28f, Color.White, TextAnchor.LowerLeft);
        text.ShadowColor = Color.Black;
        text.RectTransform.Place(Anchors.BottomLeft, new Vector2(100f, 100f), new Vector2(400f, 60f));
        Assert.True(text.ResolvedFont.HasGlyphFile, "the shipped font is beside the tests");

        DrawFrame();
        // The second frame must reuse the atlas of the first, so only one creation is recorded.
        // Its quads come after the first frame's six.
        DrawFrame();

        string atlas = Assert.Single(_surface.Created);
        Assert.StartsWith("glyphs ", atlas);
        // The number in the atlas name is a whole pixel size, hence the allowance of a half: a
        // raster size of 30.4 accepts an atlas of 30.
        Assert.True(int.Parse(atlas["glyphs ".Length..]) >= text.ResolvedFont.RasterSize(28f) - 0.5f, atlas + " is smaller than the text");
        // Per frame: the shadow's three glyphs, then the text's; the space draws nothing.
        RecordingSurface.Quad[] frame = _surface.Quads.Skip(6).ToArray();
        Assert.Equal(6, frame.Length);
        Assert.All(frame, q => Assert.Equal(atlas, q.Texture));
        Assert.All(frame.Take(3), q => Assert.Equal(new Color32(0, 0, 0, 255), q.Color));
        Assert.All(frame.Skip(3), q => Assert.Equal(new Color32(255, 255, 255, 255), q.Color));
        RecordingSurface.Quad[] glyphs = frame[3..];
        // Glyphs 0 and 2 are both A and share one place in the atlas; the B between them has its
        // own.
        Assert.Equal(glyphs[0].Source, glyphs[2].Source);
        Assert.NotEqual(glyphs[0].Source, glyphs[1].Source);
        Assert.True(glyphs[0].Destination.X < glyphs[1].Destination.X && glyphs[1].Destination.X < glyphs[2].Destination.X);
        Assert.All(glyphs, q => Assert.Equal(text.ResolvedFont.RasterSize(28f), q.Destination.Height, 3));
        // Glyphs hang from the ascent above the baseline, in screen rows.
        Assert.True(glyphs[0].Destination.Y < 720f - 100f && glyphs[0].Destination.Y > 720f - 160f, $"glyph top {glyphs[0].Destination.Y}");
    }

    [Fact]
    public void A_half_radial_fill_is_a_fan_from_the_rectangles_centre()
    {
        Canvas canvas = NewCanvas();
        Image pie = Widgets.Image(canvas, "Pie", Color.Green).SetFill(FillMethod.Radial360, 0.5f);
        pie.RectTransform.Place(Anchors.BottomLeft, new Vector2(200f, 200f), new Vector2(100f, 100f));

        DrawFrame();

        RecordingSurface.Fan fan = Assert.Single(_surface.Fans);
        Assert.Equal("UI Circle", fan.Texture);
        // The first vertex is the hub of the fan: UI centre (250, 250) lies on row 720 - 250 =
        // 470.
        Assert.Equal(new Vector2(250f, 470f), fan.Vertices[0].Position);
        Assert.All(fan.Vertices, v => Assert.Equal((Color32)Color.Green, v.Color));
        Assert.All(fan.Vertices, v => Assert.InRange(v.Position.X, 200f, 300f));
        Assert.All(fan.Vertices, v => Assert.InRange(v.Position.Y, 420f, 520f));
        // From the top, half a turn clockwise: the right half.
        Assert.All(fan.Vertices, v => Assert.True(v.Position.X >= 250f - 1e-3f, $"vertex at {v.Position}"));
    }

    /// <summary>
    /// This hides the base method and does not override it. Because the class lists IDisposable
    /// again, a call through the interface, as xUnit makes, lands here; without that it would run
    /// only the base clean-up and skip the renderer's.
    /// </summary>
    public new void Dispose()
    {
        // The texture test has already released by this point, so ReleaseGpu has to accept a
        // second call.
        _renderer.ReleaseGpu();
        base.Dispose();
    }
}
