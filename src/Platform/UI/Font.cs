using System.Text;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// A TrueType font. Text is measured from the font's own tables, so layout is the same with or without a window; with
/// a window the glyphs are rasterised by raylib into anti-aliased atlases of a few sizes, made when first needed.
/// Sizes are em sizes; a line is a little taller (<see cref="LineHeight"/>).
/// </summary>
public sealed class Font
{
    /// <summary>Content paths of the shipped fonts (files under content/ in the output folder, ".ttf" added).</summary>
    public const string RegularPath = "Fonts/DejaVuSans", BoldPath = "Fonts/DejaVuSans-Bold";

    private static readonly Dictionary<string, Font> Loaded = new(StringComparer.Ordinal);
    private static Font? _default, _defaultBold, _fallback;

    /// <summary>Every character a font offers: Latin with its extensions, Cyrillic, punctuation, the digit-group spaces and a few symbols.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private static readonly Dictionary<int, int> IndexOfCodepoint = BuildIndex();

    /// <summary>Index of '?' in <see cref="Codepoints"/>, drawn for characters outside the set.</summary>
    internal static readonly int MissingIndex = Array.IndexOf(Codepoints, '?');

    private readonly byte[]? _bytes;
    private readonly float[] _advances; // per codepoint index, in em
    private readonly bool[] _blank;     // spaces: advance only, nothing drawn

    private Font(string name, byte[]? bytes, TrueTypeMetrics? metrics)
    {
        Name = name;
        _bytes = bytes;
        _advances = new float[Codepoints.Length];
        _blank = new bool[Codepoints.Length];
        if (metrics is null)
        {
            // Fixed advances when no font file is at hand.
            Ascent = 0.8f;
            Descent = 0.2f;
            LineGap = 0f;
            for (int i = 0; i < Codepoints.Length; i++)
            {
                _advances[i] = 0.55f;
                _blank[i] = IsSpace(Codepoints[i]);
            }
            return;
        }

        float em = metrics.UnitsPerEm;
        Ascent = metrics.Ascent / em;
        Descent = -metrics.Descent / em;
        LineGap = metrics.LineGap / em;
        float space = metrics.AdvanceOf(metrics.GlyphOf(' ')) / em;
        for (int i = 0; i < Codepoints.Length; i++)
        {
            int cp = Codepoints[i];
            int glyph = metrics.GlyphOf(cp);
            _blank[i] = IsSpace(cp);
            if (glyph != 0) _advances[i] = metrics.AdvanceOf(glyph) / em;
            else if (cp == 0x202F || cp == 0x2009) _advances[i] = space * 0.6f;
            else if (_blank[i]) _advances[i] = space;
            else _advances[i] = metrics.AdvanceOf(0) / em;
        }
        HasGlyphFile = true;
    }

    public string Name { get; }

    /// <summary>Height above the baseline, in em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in em (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines at size 1 and line spacing 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>False for the stand-in with fixed advances, used when no font file could be read.</summary>
    public bool HasGlyphFile { get; }

    internal byte[]? Bytes => _bytes;

    /// <summary>Raylib's font size for an em size: raylib scales glyphs to ascent plus descent.</summary>
    internal float RasterSize(float emSize) => emSize * (Ascent + Descent);

    /// <summary>Atlases by size, made by the renderer when a window exists.</summary>
    internal object? RendererState;

    /// <summary>The regular shipped font; a stand-in with fixed advances when the file is missing.</summary>
    public static Font Default
    {
        get => _default ??= LoadOrFallback(RegularPath);
        set => _default = value;
    }

    /// <summary>The bold shipped font.</summary>
    public static Font DefaultBold
    {
        get => _defaultBold ??= LoadOrFallback(BoldPath);
        set => _defaultBold = value;
    }

    /// <summary>Loads a font by content path ("Fonts/DejaVuSans" reads content/Fonts/DejaVuSans.ttf beside the executable); loaded once.</summary>
    public static Font Load(string contentPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentPath);
        lock (Loaded)
        {
            if (Loaded.TryGetValue(contentPath, out Font? known)) return known;
            string file = FileOf(contentPath);
            if (!File.Exists(file)) throw new FileNotFoundException($"No font at {file}", file);
            Font font = FromBytes(contentPath, File.ReadAllBytes(file));
            Loaded[contentPath] = font;
            return font;
        }
    }

    /// <summary>A font from the bytes of a .ttf file.</summary>
    public static Font FromBytes(string name, byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        return new Font(name, ttf, TrueTypeMetrics.Parse(ttf));
    }

    /// <summary>A font with a fixed advance per character and no glyph file.</summary>
    public static Font Fallback => _fallback ??= new Font("fallback", null, null);

    internal static string FileOf(string contentPath) =>
        Path.Combine(AppContext.BaseDirectory, "content", contentPath.Replace('/', Path.DirectorySeparatorChar) + ".ttf");

    private static Font LoadOrFallback(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' could not be loaded ({e.Message}); text is measured with fixed advances");
            return Fallback;
        }
    }

    /// <summary>Index of a character in the font's character set; '?' for one outside it.</summary>
    internal static int IndexOf(int codepoint) => IndexOfCodepoint.TryGetValue(codepoint, out int i) ? i : MissingIndex;

    /// <summary>Whether the character is in the set every font offers.</summary>
    public static bool Covers(int codepoint) => IndexOfCodepoint.ContainsKey(codepoint);

    internal float AdvanceOfIndex(int index) => _advances[index];
    internal bool IsBlankIndex(int index) => _blank[index];

    /// <summary>Width of a single line of text at an em size.</summary>
    public float MeasureWidth(string text, float size)
    {
        float width = 0f;
        foreach (Rune r in text.EnumerateRunes()) width += _advances[IndexOf(r.Value)];
        return width * size;
    }

    private static bool IsSpace(int cp) => cp is ' ' or 0x00A0 or 0x2007 or 0x2009 or 0x202F;

    private static int[] BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c);   // Latin-1 and Latin Extended-A (U+00A0 no-break space among them)
        for (int c = 0x400; c <= 0x45F; c++) set.Add(c);  // Cyrillic
        int[] extra =
        [
            0x2007, 0x2009, 0x202F,                           // figure, thin and narrow no-break spaces
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
            0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x2713, 0x2715,
        ];
        foreach (int c in extra) set.Add(c);
        return [.. set];
    }

    private static Dictionary<int, int> BuildIndex()
    {
        var map = new Dictionary<int, int>(Codepoints.Length);
        for (int i = 0; i < Codepoints.Length; i++) map[Codepoints[i]] = i;
        return map;
    }

    public override string ToString() => Name;
}
