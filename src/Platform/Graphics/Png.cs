/*
 * Turns PNG bytes into Color32 rows and back, working wholly in memory. TryDecode walks the
 * chunks, collects the compressed data, inflates it once, then undoes the row filters from the top
 * down, as a row may depend on the one above, and ReadPixel converts samples to 8-bit colour
 * through Sample and Scale. Encode goes the other way with a single fixed layout, 8-bit RGBA with
 * unfiltered rows, and WriteChunk frames its chunks using the CRC table. Bad input that the
 * decoder detects is reported through Fail, as a false result with a message.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>Reads and writes PNG images without a window: every colour type, bit depths 1 to 16, not interlaced.</summary>
internal static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Pixels come out row by row from the top.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height,
        [NotNullWhen(true)] out Color32[]? pixels, [NotNullWhen(false)] out string? error)
    {
        width = height = 0;
        pixels = null;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) return Fail("not a PNG file", out error);

        int bitDepth = 0, colorType = 0;
        byte[]? palette = null, transparency = null;
        // Image data may be split over several IDAT chunks that form one zlib stream, so the
        // bodies are joined here before inflating.
        using var compressed = new MemoryStream();
        int at = 8;
        // The 12 bytes are a chunk's fixed cost: 4 for length, 4 for type and 4 for the trailing
        // CRC, which is stepped over without being compared.
        while (at + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data[at..]);
            if (length < 0 || at + 12 + length > data.Length) return Fail("a chunk runs past the end of the file", out error);
            ReadOnlySpan<byte> type = data.Slice(at + 4, 4);
            ReadOnlySpan<byte> body = data.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return Fail("the header is short", out error);
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                if (body[12] != 0) return Fail("interlaced images are not read", out error);
                // The product is taken as a long so that it cannot wrap before the comparison. The
                // limit is 67,108,864 pixels: 8192x8192 just passes.
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) return Fail($"size {width}x{height} is not supported", out error);
                if (colorType is not (0 or 2 or 3 or 4 or 6) || bitDepth is not (1 or 2 or 4 or 8 or 16)) return Fail($"colour type {colorType} at {bitDepth} bits is not valid", out error);
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        // A header with a width of zero or less has already failed, so zero here means that no
        // IHDR chunk was met.
        if (width == 0) return Fail("no header", out error);
        if (colorType == 3 && palette is null) return Fail("a palette image without a palette", out error);

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back one whole pixel in bytes, or one byte when pixels are smaller than
        // that: 8 for 16-bit RGBA, 1 for 1-bit grey.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte per row holds the filter number that precedes the row's data.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end; without the rewind the inflater would find
            // nothing to read.
            compressed.Position = 0;
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            // ReadExactly throws EndOfStreamException when the stream inflates to fewer bytes than
            // the header calls for, so short data fails just as corrupt data does.
            inflate.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return Fail("the image data is damaged or short", out error);
        }

        pixels = new Color32[width * height];
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            // The array is dropped on failure because callers are promised non-null pixels only
            // with a true result.
            if (!Unfilter(filter, line, previous, bpp)) { pixels = null; return Fail($"unknown row filter {filter}", out error); }
            for (int x = 0; x < width; x++) pixels[y * width + x] = ReadPixel(line, x, colorType, bitDepth, palette, transparency);
            (previous, line) = (line, previous);
        }
        error = null;
        return true;
    }

    private static bool Fail(string message, out string error)
    {
        error = "PNG: " + message;
        return false;
    }

    /// <summary>
    /// Restores a row in place, left to right, so that line[i - bpp] is already a restored byte
    /// when it is read. Additions wrap modulo 256, as the format requires. Returns false for a
    /// filter number outside 0 to 4.
    /// </summary>
    private static bool Unfilter(int filter, byte[] line, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < line.Length; i++) line[i] += previous[i];
                return true;
            case 3:
                // The sum is made as an int, so it keeps its ninth bit until it is halved: 200 and
                // 100 average to 150.
                for (int i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + previous[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour closest to left + above - upper left, with ties going to
                    // left, then above. For a = 10, b = 20, c = 15 the estimate is 15, so c wins
                    // with distance 0.
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    private static Color32 ReadPixel(byte[] line, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        switch (colorType)
        {
            case 0:
            {
                int g = Sample(line, x, 0, 1, depth);
                byte v = Scale(g, depth);
                // The transparent grey is stored at the image's own depth, so the raw sample is
                // compared, not the scaled one.
                byte a = trns is { Length: >= 2 } && g == BinaryPrimitives.ReadUInt16BigEndian(trns) ? (byte)0 : (byte)255;
                return new Color32(v, v, v, a);
            }
            case 2:
            {
                int r = Sample(line, x, 0, 3, depth), g = Sample(line, x, 1, 3, depth), b = Sample(line, x, 2, 3, depth);
                bool clear = trns is { Length: >= 6 } && r == BinaryPrimitives.ReadUInt16BigEndian(trns)
                    && g == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) && b == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
                return new Color32(Scale(r, depth), Scale(g, depth), Scale(b, depth), clear ? (byte)0 : (byte)255);
            }
            case 3:
            {
                int i = Sample(line, x, 0, 1, depth);
                // An index beyond the palette gives opaque black instead of an exception.
                if (i * 3 + 2 >= palette!.Length) return new Color32(0, 0, 0, 255);
                // The alpha list may be shorter than the palette; entries past its end are opaque.
                byte a = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
            }
            case 4:
            {
                byte v = Scale(Sample(line, x, 0, 2, depth), depth);
                return new Color32(v, v, v, Scale(Sample(line, x, 1, 2, depth), depth));
            }
            default:
                return new Color32(Scale(Sample(line, x, 0, 4, depth), depth), Scale(Sample(line, x, 1, 4, depth), depth),
                    Scale(Sample(line, x, 2, 4, depth), depth), Scale(Sample(line, x, 3, 4, depth), depth));
        }
    }

    private static int Sample(byte[] line, int x, int channel, int channels, int depth)
    {
        int index = x * channels + channel;
        switch (depth)
        {
            case 8: return line[index];
            case 16: return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                int bit = index * depth;
                // Small samples are packed from the high bit down. At depth 2, index 5 starts at
                // bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
                return (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Maps the full range of a depth onto 0 to 255: at 2 bits, 1 becomes 1 * 255 / 3 = 85 and 3
    /// becomes 255. At 16 bits the high byte is kept.
    /// </summary>
    private static byte Scale(int value, int depth) => depth switch
    {
        8 => (byte)value,
        16 => (byte)(value >> 8),
        _ => (byte)(value * 255 / ((1 << depth) - 1)),
    };

    /// <summary>An RGBA image from pixels row by row from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        using var data = new MemoryStream();
        // The inner scope disposes the compressor before the data is read, because disposal writes
        // out its last block and checksum.
        using (var deflate = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            for (int y = 0; y < height; y++)
            {
                // Filter 0, so the row's bytes are stored as they are.
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    Color32 p = pixels[y * width + x];
                    int o = 1 + x * 4;
                    row[o] = p.R;
                    row[o + 1] = p.G;
                    row[o + 2] = p.B;
                    row[o + 3] = p.A;
                }
                deflate.Write(row);
            }
        }
        WriteChunk(output, "IDAT"u8, data.ToArray());
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        output.Write(number);
        output.Write(type);
        output.Write(body);
        // The checksum covers type and body but not the length. Passing the first result into the
        // second call treats the two spans as one run; the register starts as all ones and is
        // inverted at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte value through eight shifts of the bit-reversed CRC-32 polynomial, so
            // that Crc needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
