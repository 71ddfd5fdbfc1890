using System.Numerics;
using System.Text;
using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalOverflow { Wrap, Overflow }

public enum VerticalOverflow { Truncate, Overflow }

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text in its rectangle: font, em size, colour, alignment, wrapping at spaces (never at the no-break spaces of
/// digit groups), line spacing, best fit between a smallest and a largest size, and an optional drop shadow. The glyph
/// layout is made again only when the text, the size or the rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private char[]? _chars;
    private int _charCount;
    private bool _charsShown;
    private Font? _font;
    private FontStyle _style;
    private float _fontSize = 14f;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalOverflow _horizontal = HorizontalOverflow.Wrap;
    private VerticalOverflow _vertical = VerticalOverflow.Overflow;
    private bool _bestFit;
    private float _minSize = 10f, _maxSize = 40f;
    private TextLayout? _layout;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get
        {
            if (_charsShown)
            {
                _text = new string(_chars!, 0, _charCount);
                _charsShown = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (!_charsShown && (ReferenceEquals(_text, value) || _text == value)) return;
            _charsShown = false;
            _text = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Shows these characters without making a string: for texts rewritten every frame or second. They are copied
    /// into a buffer the text keeps; <see cref="Value"/> makes its string only when it is read.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> chars)
    {
        if (Characters.SequenceEqual(chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsShown = true;
        Invalidate();
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Characters => _charsShown ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Null uses the shipped font of <see cref="FontStyle"/>.</summary>
    public Font? Font
    {
        get => _font;
        set { if (_font != value) { _font = value; Invalidate(); } }
    }

    public FontStyle FontStyle
    {
        get => _style;
        set { if (_style != value) { _style = value; Invalidate(); } }
    }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = MathF.Max(0f, value); Invalidate(); } }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; Invalidate(); } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; Invalidate(); } }
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _horizontal;
        set { if (_horizontal != value) { _horizontal = value; Invalidate(); } }
    }

    /// <summary>Truncate drops the lines that do not fit the height (the first line always stays).</summary>
    public VerticalOverflow VerticalOverflow
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; Invalidate(); } }
    }

    /// <summary>Picks the largest whole size between the smallest and largest that fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set { if (_bestFit != value) { _bestFit = value; Invalidate(); } }
    }

    public float BestFitMinSize
    {
        get => _minSize;
        set { if (_minSize != value) { _minSize = value; Invalidate(); } }
    }

    public float BestFitMaxSize
    {
        get => _maxSize;
        set { if (_maxSize != value) { _maxSize = value; Invalidate(); } }
    }

    /// <summary>A drop shadow drawn under the glyphs, when set.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>Offset of the shadow in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>An outline drawn around the glyphs, when set; it fades out with the text's colour.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Width of the outline in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The font the text is drawn with.</summary>
    public Font ResolvedFont => _font ?? (_style == FontStyle.Bold ? Font.DefaultBold : Font.Default);

    /// <summary>The size drawn: <see cref="FontSize"/>, or the best-fit size.</summary>
    public float ShownSize => Layout.Size;

    public int LineCount => Layout.LineCount;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Layout.PreferredWidth(this);

    /// <summary>Height of the text as laid out in the rectangle's width.</summary>
    public float PreferredHeight => Layout.BlockHeight;

    /// <summary>Whether the laid-out text overflows the rectangle.</summary>
    public bool Overflows
    {
        get
        {
            TextLayout l = Layout;
            Rect r = RectTransform.Rect;
            return l.BlockHeight > r.Height + 0.01f || l.MaxLineWidth > r.Width + 0.01f;
        }
    }

    /// <summary>Shows a caret after the last character (the input field's).</summary>
    internal bool CaretVisible;
    internal Color CaretColor = new(0.1f, 0.1f, 0.1f);

    internal TextLayout Layout => GetLayout(RectTransform.Rect.Size);

    internal TextLayout GetLayout(Vector2 rectSize)
    {
        if (_layout is null || !ReferenceEquals(_layout.Owner, this)) _layout = new TextLayout(this);
        if (!_layout.Valid || _layout.RectSize != rectSize) _layout.Build(this, rectSize);
        return _layout;
    }

    private void Invalidate()
    {
        if (_layout is not null) _layout.Valid = false;
    }

    internal override void OnRectSizeChanged() => Invalidate();

    internal override void Draw(UIRenderer renderer, RectTransform rt, float alpha)
    {
        Color color = DrawColor(alpha);
        TextLayout layout = GetLayout(rt.RectUnchecked.Size);
        if (color.A <= 0f || (layout.GlyphCount == 0 && !CaretVisible)) return;
        Rect r = rt.WorldRectUnchecked;
        Vector2 scale = rt.LossyUnchecked;
        if (ShadowColor is { } shadow)
        {
            Color s = shadow;
            s.A *= alpha * Tint.A;
            if (s.A > 0f) renderer.DrawText(ResolvedFont, layout, new Vector2(r.X, r.Y) + ShadowOffset * scale, scale, s);
        }
        if (OutlineColor is { } outline)
        {
            // Eight overlapping copies: the outline fades faster than the glyphs, so a fading text stays clean.
            Color o = outline;
            o.A *= color.A * color.A;
            if (o.A > 0f)
            {
                Vector2 w = new Vector2(OutlineWidth, OutlineWidth) * scale;
                for (int i = 0; i < 8; i++)
                    renderer.DrawText(ResolvedFont, layout, new Vector2(r.X, r.Y) + OutlineDirections[i] * w, scale, o);
            }
        }
        renderer.DrawText(ResolvedFont, layout, new Vector2(r.X, r.Y), scale, color);
        if (CaretVisible)
        {
            Vector2 caret = layout.Caret;
            float h = layout.Size * (ResolvedFont.Ascent + ResolvedFont.Descent);
            var rect = new Rect(r.X + caret.X * scale.X, r.Y + (caret.Y - layout.Size * ResolvedFont.Descent) * scale.Y,
                MathF.Max(1f, 2f * scale.X), h * scale.Y);
            Color c = CaretColor;
            c.A *= alpha;
            renderer.DrawSprite(null, rect, c, 0f);
        }
    }
}

/// <summary>Glyph positions of a text in its rectangle: x from the left edge, baselines from the bottom edge, canvas units.</summary>
internal sealed class TextLayout
{
    public readonly object Owner;
    public bool Valid;
    public Vector2 RectSize;
    public float Size;
    public int GlyphCount;
    public int[] Glyphs = new int[16];
    public float[] X = new float[16];
    public float[] Y = new float[16];
    public int LineCount;
    public float BlockHeight;
    public float MaxLineWidth;
    public Vector2 Caret;
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private float[] _lineWidth = new float[4];
    private float _preferredWidth = -1f;

    public TextLayout(object owner) => Owner = owner;

    public void Build(Text text, Vector2 rectSize)
    {
        RectSize = rectSize;
        Valid = true;
        _preferredWidth = -1f;
        Font font = text.ResolvedFont;
        bool wrap = text.HorizontalOverflow == HorizontalOverflow.Wrap;
        if (text.BestFit)
        {
            int lo = (int)MathF.Ceiling(MathF.Max(1f, text.BestFitMinSize)), hi = (int)MathF.Floor(MathF.Max(lo, text.BestFitMaxSize));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Arrange(text, font, mid, wrap, rectSize, truncate: false);
                if (BlockHeight <= rectSize.Y + 0.01f && MaxLineWidth <= rectSize.X + 0.01f)
                {
                    best = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
            Arrange(text, font, best, wrap, rectSize, text.VerticalOverflow == VerticalOverflow.Truncate);
        }
        else
        {
            Arrange(text, font, text.FontSize, wrap, rectSize, text.VerticalOverflow == VerticalOverflow.Truncate);
        }
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public float PreferredWidth(Text text)
    {
        if (_preferredWidth >= 0f) return _preferredWidth;
        Font font = text.ResolvedFont;
        float size = Size > 0f ? Size : text.FontSize;
        float widest = 0f, line = 0f;
        foreach (Rune r in text.Characters.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }
            line += font.AdvanceOfIndex(Font.IndexOf(r.Value)) * size;
        }
        return _preferredWidth = MathF.Max(widest, line);
    }

    private void Arrange(Text text, Font font, float size, bool wrap, Vector2 rectSize, bool truncate)
    {
        Size = size;
        GlyphCount = 0;
        LineCount = 0;
        float width = rectSize.X;
        int lineStart = 0, lastSpace = -1;
        float pen = 0f;
        ReadOnlySpan<char> s = text.Characters;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(font, size, lineStart, GlyphCount);
                lineStart = GlyphCount;
                lastSpace = -1;
                pen = 0f;
                continue;
            }
            int index = Font.IndexOf(cp);
            float advance = font.AdvanceOfIndex(index) * size;
            if (wrap && cp != ' ' && GlyphCount > lineStart && pen + advance > width + 0.01f)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; the word so far moves down.
                    int moveFrom = lastSpace + 1;
                    EndLine(font, size, lineStart, moveFrom);
                    float shift = moveFrom < GlyphCount ? X[moveFrom] : pen;
                    for (int g = moveFrom; g < GlyphCount; g++) X[g] -= shift;
                    pen -= shift;
                    lineStart = moveFrom;
                }
                else
                {
                    EndLine(font, size, lineStart, GlyphCount);
                    lineStart = GlyphCount;
                    pen = 0f;
                }
                lastSpace = -1;
            }
            Add(index, pen);
            pen += advance;
            if (cp == ' ') lastSpace = GlyphCount - 1;
        }
        EndLine(font, size, lineStart, GlyphCount);

        float lineHeight = font.LineHeight * size * text.LineSpacing;
        float boxHeight = (font.Ascent + font.Descent) * size;
        int lines = LineCount;
        if (truncate && lines > 1)
        {
            int fit = Math.Max(1, (int)MathF.Floor((rectSize.Y - boxHeight) / MathF.Max(lineHeight, 1e-3f) + 1.001f));
            if (fit < lines)
            {
                lines = fit;
                LineCount = fit;
                GlyphCount = _lineEnd[fit - 1];
            }
        }
        BlockHeight = (lines - 1) * lineHeight + boxHeight;

        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float top = row == 0 ? rectSize.Y : row == 1 ? (rectSize.Y + BlockHeight) * 0.5f : BlockHeight;
        MaxLineWidth = 0f;
        for (int l = 0; l < lines; l++)
        {
            float w = _lineWidth[l];
            MaxLineWidth = MathF.Max(MaxLineWidth, w);
            float x0 = column == 0 ? 0f : column == 1 ? (width - w) * 0.5f : width - w;
            float baseline = top - font.Ascent * size - l * lineHeight;
            for (int g = _lineStart[l]; g < _lineEnd[l]; g++)
            {
                X[g] += x0;
                Y[g] = baseline;
            }
        }

        // The caret sits after the last glyph, or where an empty last line would start.
        int last = lines - 1;
        float lastWidth = _lineWidth[last];
        float start = column == 0 ? 0f : column == 1 ? (width - lastWidth) * 0.5f : width - lastWidth;
        float end = _lineEnd[last] > _lineStart[last] ? X[_lineEnd[last] - 1] + font.AdvanceOfIndex(Glyphs[_lineEnd[last] - 1]) * size : start;
        Caret = new Vector2(end, top - font.Ascent * size - last * lineHeight);
    }

    private void Add(int index, float x)
    {
        if (GlyphCount == Glyphs.Length)
        {
            int n = Glyphs.Length * 2;
            Array.Resize(ref Glyphs, n);
            Array.Resize(ref X, n);
            Array.Resize(ref Y, n);
        }
        Glyphs[GlyphCount] = index;
        X[GlyphCount] = x;
        GlyphCount++;
    }

    private void EndLine(Font font, float size, int start, int end)
    {
        if (LineCount == _lineStart.Length)
        {
            int n = _lineStart.Length * 2;
            Array.Resize(ref _lineStart, n);
            Array.Resize(ref _lineEnd, n);
            Array.Resize(ref _lineWidth, n);
        }
        // Trailing spaces do not count for alignment.
        int visibleEnd = end;
        while (visibleEnd > start && font.IsBlankIndex(Glyphs[visibleEnd - 1]) && Font.Codepoints[Glyphs[visibleEnd - 1]] == ' ') visibleEnd--;
        float w = visibleEnd > start ? X[visibleEnd - 1] + font.AdvanceOfIndex(Glyphs[visibleEnd - 1]) * size - X[start] : 0f;
        _lineStart[LineCount] = start;
        _lineEnd[LineCount] = end;
        _lineWidth[LineCount] = w;
        LineCount++;
    }
}
