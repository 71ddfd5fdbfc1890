/*
 * Turns the raw bytes of a font file into the numbers needed to add up text widths. Parse walks
 * the table directory, picks one Unicode character map and hands the table positions to the
 * private constructor, which reads the font-wide values once. After that a caller maps a character
 * to a glyph with GlyphOf and passes the result to AdvanceOf; both read the kept byte array on
 * each call and change nothing. Results are in font units, so dividing by UnitsPerEm and
 * multiplying by the text size gives a length.
 */
using System.Buffers.Binary;

namespace Throttlevale.UI;

/// <summary>
/// The horizontal metrics of a TrueType font read straight from its tables (head, hhea, hmtx, cmap), so that text can
/// be measured without a window. No kerning: raylib draws without it as well.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    /// <summary>
    /// Positions are absolute byte offsets into _data; the format is 4 or 12 and decides how
    /// GlyphOf reads the subtable.
    /// </summary>
    private readonly int _hmtx, _cmapSubtable, _cmapFormat;
    private readonly int _metricCount;

    private TrueTypeMetrics(byte[] data, int head, int hhea, int hmtx, int cmapSubtable, int cmapFormat)
    {
        _data = data;
        UnitsPerEm = U16(head + 18);
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _metricCount = U16(hhea + 34);
        _hmtx = hmtx;
        _cmapSubtable = cmapSubtable;
        _cmapFormat = cmapFormat;
        // Descent is negative, so the difference is the full height: 1900 and -500 give 2400.
        // AdvanceOf relies on the metric count being at least 1.
        if (UnitsPerEm <= 0 || _metricCount <= 0 || Ascent - Descent <= 0) throw new InvalidDataException("the font has no usable metrics");
    }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    public static TrueTypeMetrics Parse(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a TrueType font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType font");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third (i = 2) starts at 44.
            int record = 12 + i * 16;
            if (record + 16 > data.Length) throw new InvalidDataException("truncated table directory");
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("the font lacks head, hhea, hmtx or cmap");

        // Prefer the full Unicode map (format 12), else the BMP map (format 4).
        int best = -1, bestFormat = 0;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            // Subtable offsets count from the start of cmap, not of the file.
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 2 > data.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            // The first format 12 map replaces a format 4 one already found; other formats are
            // passed over.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        return new TrueTypeMetrics(data, head, hhea, hmtx, best, bestFormat);
    }

    /// <summary>The glyph of a character; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphOf(int codepoint)
    {
        if (codepoint < 0) return 0;
        int t = _cmapSubtable;
        if (_cmapFormat == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(t + 12));
            // Binary search over 12-byte groups sorted by character. With no groups hi starts at
            // -1 and the loop is skipped. A group 65..90 whose first glyph is 36 maps 67 to 36 + 2
            // = 38.
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                int g = t + 16 + (int)mid * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 4));
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(g + 8)) + ((uint)codepoint - start));
            }
            return 0;
        }

        if (codepoint > 0xFFFF) return 0;
        int segments = U16(t + 6) / 2;
        // Four parallel arrays of 16-bit entries; the extra 2 skips a padding word after the end
        // codes.
        int ends = t + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            // Segments are sorted by end code, so the first one reaching the character is the only
            // candidate; if it starts later, the character lies in a gap.
            if (U16(ends + s * 2) < codepoint) continue;
            int start = U16(starts + s * 2);
            if (start > codepoint) return 0;
            int delta = I16(deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(rangeAt);
            // Glyph numbers wrap at 16 bits: 65 with delta -29 gives 36.
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            // The stored offset counts in bytes from its own entry, hence rangeAt in the sum. A 0
            // found there means no glyph and must not be shifted by delta.
            int glyph = U16(rangeAt + range + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceOf(int glyph)
    {
        // Glyphs past the last entry share its advance, which is how fonts shorten runs of equal
        // widths.
        int i = Math.Clamp(glyph, 0, _metricCount - 1);
        // Each entry is 4 bytes, the advance followed by a side bearing that is not read.
        return U16(_hmtx + i * 4);
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
}
