/*
 * Checks fonts and text layout: glyph coverage, measured widths, wrapping, alignment, best fit,
 * truncation and reuse of the layout. Most tests build a Text with NewText and compare its Layout,
 * LineCount or ShownSize with widths measured from the same font, so no font metrics are written
 * into the tests. Layout positions are relative to the text's rectangle, y up. A layout is made
 * when it is read and stays valid until something it depends on changes.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI.Tests;

public sealed class TextTests : UITest
{
    /// <summary>
    /// Makes a canvas of its own for each text. The upper left alignment is only the start; tests
    /// change what they need afterwards.
    /// </summary>
    private static Text NewText(string value, float width, float height, float size = 20f)
    {
        Text text = Widgets.Text(NewCanvas(), "Text", value, size, Color.White, TextAnchor.UpperLeft);
        text.RectTransform.Place(Anchors.BottomLeft, new Vector2(10f, 10f), new Vector2(width, height));
        return text;
    }

    /// <summary>
    /// The first two are no-break spaces, which draw nothing but must still have a width.
    /// </summary>
    [Theory]
    [InlineData(0x00A0)]
    [InlineData(0x202F)]
    [InlineData('+')]
    [InlineData('%')]
    [InlineData(':')]
    [InlineData('0')]
    [InlineData('Z')]
    [InlineData(0x00E9)] // é
    [InlineData(0x0436)] // ж
    public void The_shipped_font_has_every_character_the_game_shows(int codepoint)
    {
        Font font = Font.Default;

        Assert.True(font.HasGlyphFile, "the shipped font file was not found");
        Assert.True(Font.Covers(codepoint));
        Assert.True(font.MeasureWidth(char.ConvertFromUtf32(codepoint), 100f) > 0f);
    }

    [Fact]
    public void Widths_come_from_the_font_and_grow_with_the_size()
    {
        Font regular = Font.Default, bold = Font.DefaultBold;

        Assert.True(regular.MeasureWidth("M", 20f) > regular.MeasureWidth("i", 20f));
        // Width is proportional to size, so doubling the size doubles it.
        Assert.Equal(2f * regular.MeasureWidth("Throttle", 20f), regular.MeasureWidth("Throttle", 40f), 3);
        Assert.True(bold.MeasureWidth("Throttle", 20f) > regular.MeasureWidth("Throttle", 20f));
        // The narrow no-break space is narrower than the no-break space, which is as wide as a space.
        Assert.True(regular.MeasureWidth("\u202F", 20f) < regular.MeasureWidth("\u00A0", 20f));
        Assert.Equal(regular.MeasureWidth(" ", 20f), regular.MeasureWidth("\u00A0", 20f), 3);
    }

    [Theory]
    [InlineData("1\u00A0250\u00A0000")]
    [InlineData("48\u202F500")]
    public void Wrapping_never_breaks_a_grouped_number(string number)
    {
        Font font = Font.Default;
        string value = "x " + number;
        // Wide enough for the number, not for the number and what comes before it.
        float width = font.MeasureWidth(number, 20f) + 2f;
        Text text = NewText(value, width, 200f);

        TextLayout layout = text.Layout;

        Assert.Equal(2, text.LineCount);
        int firstOfNumber = value.IndexOf(number, StringComparison.Ordinal);
        // Equal heights for all characters of the number mean that no line break fell inside it.
        for (int i = firstOfNumber + 1; i < value.Length; i++) Assert.Equal(layout.Y[firstOfNumber], layout.Y[i]);
        // With y up, the "x" on the first line has the greater value.
        Assert.True(layout.Y[0] > layout.Y[firstOfNumber]);
    }

    /// <summary>
    /// The two fractions say what share of the free space lies left of the line and below it. With
    /// a line box 24 high in the 100 high rectangle, the middle case leaves (100 - 24) * 0.5 = 38
    /// below.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        Text text = NewText("Garage", 400f, 100f, 20f);
        text.Alignment = alignment;
        Font font = text.ResolvedFont;
        float lineWidth = font.MeasureWidth("Garage", 20f);
        float box = (font.Ascent + font.Descent) * 20f;

        TextLayout layout = text.Layout;

        Assert.Equal((400f - lineWidth) * x, layout.X[0], 2);
        // Y is the baseline, so the descent is taken off to reach the bottom of the line box.
        float bottomOfBox = layout.Y[0] - font.Descent * 20f;
        Assert.Equal((100f - box) * y, bottomOfBox, 2);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        Text text = NewText("Reach the finish in time", 300f, 40f, 60f);
        // Letting the text overflow sideways keeps it on one line, so the width limits the size
        // instead of causing a wrap.
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        text.BestFit = true;
        text.BestFitMinSize = 8f;
        text.BestFitMaxSize = 60f;
        Font font = text.ResolvedFont;

        float size = text.ShownSize;

        Assert.True(font.MeasureWidth(text.Value, size) <= 300f);
        // One unit larger must break a limit, the width or the height, which shows that the chosen
        // size is within one unit of the largest.
        Assert.True(font.MeasureWidth(text.Value, size + 1f) > 300f || (font.Ascent + font.Descent) * (size + 1f) > 40f);
        Assert.False(text.Overflows);

        text.RectTransform.SizeDelta = new Vector2(600f, 40f);
        Assert.True(text.ShownSize > size);
    }

    [Fact]
    public void Truncation_drops_the_lines_below_the_rectangle_but_keeps_the_first()
    {
        Text text = NewText("one two three four five six seven eight", 60f, 50f, 20f);
        int all = text.LineCount;

        text.VerticalOverflow = VerticalOverflow.Truncate;

        Assert.True(all > 2);
        // A height of 50 holds two lines at size 20. A height of 5 holds none, but the first line
        // is kept.
        Assert.Equal(2, text.LineCount);
        text.RectTransform.SizeDelta = new Vector2(60f, 5f);
        Assert.Equal(1, text.LineCount);
    }

    [Fact]
    public void The_layout_is_made_again_only_when_something_changes()
    {
        Text text = NewText("Score", 200f, 50f);
        TextLayout first = text.Layout;
        // Copied out before the change, so the comparison holds even if the next layout reuses the
        // same object.
        float x = first.X[2];

        text.Value = "Score";
        Assert.True(first.Valid);
        text.Value = "SCORE";
        Assert.False(first.Valid);
        Assert.NotEqual(x, text.Layout.X[2]);
    }

    [Fact]
    public void Characters_written_in_place_lay_out_as_their_string_and_rewriting_them_allocates_nothing()
    {
        Text chars = NewText("", 300f, 40f);
        Text plain = NewText("12.3km", 300f, 40f);
        chars.SetCharacters("12.3km");

        Assert.Equal(plain.PreferredWidth, chars.PreferredWidth, 3);
        Assert.Equal(plain.Layout.GlyphCount, chars.Layout.GlyphCount);
        Assert.Equal("12.3km", chars.Value);

        Span<char> buffer = stackalloc char[8];
        // These first rounds are a warm-up, so that one-time allocations fall outside the
        // measurement. The six characters set earlier are also longer than the four digits written
        // below.
        for (int i = 0; i < 20; i++) Rewrite(chars, buffer, i);
        // Counts this thread only, so tests running on others don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 2000; i++) Rewrite(chars, buffer, i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The string is read only after the measurement, since building it would allocate.
        Assert.Equal("1999", chars.Value);

        // A plain string afterwards wins, and the same characters again change nothing.
        chars.Value = "0km";
        Assert.Equal("0km", chars.Value);
        TextLayout layout = chars.Layout;
        chars.SetCharacters("0km");
        Assert.True(layout.Valid);
    }

    private static void Rewrite(Text text, Span<char> buffer, int value)
    {
        value.TryFormat(buffer, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        text.SetCharacters(buffer[..written]);
        // The layout is made on demand, so it is read here to bring its cost into the measurement.
        _ = text.Layout;
    }
}
