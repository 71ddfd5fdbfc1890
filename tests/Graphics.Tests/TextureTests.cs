/*
 * Checks bilinear sampling, PNG reading and writing, the state of render textures and textures set
 * on materials. Apart from the round trip, the decoder is tested without the encoder: PngFile
 * builds the bytes by hand with a chosen depth, colour type and row filter, using Paeth to predict
 * and Chunk to frame, and LoadImage reads them. Row zero is the bottom row in a texture but the
 * top one in a PNG, so comparisons over several rows have to flip y.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Graphics.Tests;

public sealed class TextureTests
{
    /// <summary>2x2: red, green along the bottom row; blue, white along the top one.</summary>
    private static Texture2D Quad(TextureWrapMode wrap)
    {
        var t = new Texture2D(2, 2) { WrapMode = wrap };
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, Color.Blue);
        t.SetPixel(1, 1, Color.White);
        return t;
    }

    /// <summary>
    /// With two pixels a side the pixel centres lie at 0.25 and 0.75. A sample at 0.25 is therefore
    /// pure, one at 0.5 is an even blend, and clamping holds the edge colour beyond the outer
    /// centres. At (0.5, 0.5) each channel is lit in two of the four pixels, which gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, 0.25f, 0.25f, 1f, 0f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 0.5f, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(TextureWrapMode.Clamp, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(TextureWrapMode.Clamp, 0.75f, 0.75f, 1f, 1f, 1f)]
    [InlineData(TextureWrapMode.Clamp, 1.5f, 0.25f, 0f, 1f, 0f)]
    // Repeating, the left edge blends with the right column.
    [InlineData(TextureWrapMode.Repeat, 0f, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(TextureWrapMode.Repeat, 1.25f, 0.25f, 1f, 0f, 0f)]
    public void BilinearSamplesBlendTheFourNearestPixels(TextureWrapMode wrap, float u, float v, float r, float g, float b)
    {
        Color c = Quad(wrap).GetPixelBilinear(u, v);
        Assert.Equal((r, g, b), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3)));
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelWithRowZeroAtTheBottom()
    {
        var t = new Texture2D(3, 2, "Profile");
        // Each pixel gets different values. The one at (0, 0) has blue 0.5 under zero alpha, so
        // colour must survive where the pixel is fully transparent.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++) t.SetPixel(x, y, new Color(x / 2f, y, 0.5f, (x + y) / 3f));

        // Starting from 1x1 shows that LoadImage takes its size from the data.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPng()));

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    // A 4x3 RGBA image coded with each row filter: the reader must undo each one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void PngRowFiltersAreUndone(int filter)
    {
        const int w = 4, h = 3;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 4];
            // The cast keeps the low byte, so values jump about and the filters must deal with
            // differences that wrap.
            for (int i = 0; i < rows[y].Length; i++) rows[y][i] = (byte)(37 * i + 91 * y + i * i * y);
        }

        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(PngFile(w, h, 8, 6, rows, filter)));

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // PNG rows come top first, so file row y is texture row h - 1 - y.
                Color32 p = t.GetPixel32(x, h - 1 - y);
                Assert.Equal(rows[y].AsSpan(x * 4, 4).ToArray(), new[] { p.R, p.G, p.B, p.A });
            }
        }
    }

    [Fact]
    public void PngGreyPaletteAndDeepImagesAreRead()
    {
        var grey = new Texture2D(1, 1);
        // Colour type 0 is grey: the one sample is copied to red, green and blue, and alpha is
        // full.
        Assert.True(grey.LoadImage(PngFile(2, 1, 8, 0, [[10, 200]], 0)));
        Assert.Equal(new Color32(200, 200, 200, 255), grey.GetPixel32(1, 0));

        // Two bits a pixel into a palette whose second entry is half transparent.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255];
        var indexed = new Texture2D(1, 1);
        // Pixels are packed from the high bits down: 00, 01, 10 give entries 0, 1 and 2, and the
        // last two bits are padding. The transparency list has two entries, so the third colour
        // stays opaque.
        Assert.True(indexed.LoadImage(PngFile(3, 1, 2, 3, [[0b_00_01_10_00]], 0, palette, [255, 128])));
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 128), new Color32(0, 0, 255, 255)], indexed.GetPixels32());

        var deep = new Texture2D(1, 1);
        // Samples of 16 bits are stored high byte first and come down to that byte, so 0xABCD is
        // read as 0xAB.
        Assert.True(deep.LoadImage(PngFile(1, 1, 16, 2, [[0xAB, 0xCD, 0x12, 0x34, 0xFF, 0xFF]], 0)));
        Assert.Equal(new Color32(0xAB, 0x12, 0xFF, 255), deep.GetPixel32(0, 0));
    }

    [Fact]
    public void DataThatIsNoPngLeavesTheTextureAsItWas()
    {
        var t = Texture2D.Solid(2, 2, Color.Red);
        // Bad data is reported by the return value, not by an exception, and size and pixels stay
        // as they were.
        Assert.False(t.LoadImage("GIF89a not a png"u8));
        Assert.Equal((2, 2, new Color32(255, 0, 0, 255)), (t.Width, t.Height, t.GetPixel32(1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }

    [Fact]
    public void RenderTexturesAreCreatedAndReleased()
    {
        var rt = new RenderTexture(512, 512, 16, "Mirror");
        Assert.Equal((512, 512, 16, true, false), (rt.Width, rt.Height, rt.Depth, rt.IsSquare, rt.IsCreated));

        // The constructor only describes the texture; IsCreated follows Create and Release.
        Assert.True(rt.Create());
        Assert.True(rt.IsCreated);
        rt.Release();
        Assert.False(rt.IsCreated);

        rt.SetSize(256, 128);
        Assert.False(rt.IsSquare);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Depth = 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 16));
    }

    [Fact]
    public void TexturesAreMaterialProperties()
    {
        var rt = new RenderTexture(64, 64);
        var floor = new Material(Shader.ReflectiveFloor, "Mirror Floor");
        // The material hands back the same object, and a texture set under another name does not
        // become its main texture.
        floor.SetTexture("_ReflectionTex", rt);
        Assert.Same(rt, floor.GetTexture("_ReflectionTex"));
        Assert.Null(floor.MainTexture);
    }

    /// <summary>A PNG with every row stored with one filter (CRCs left zero: the reader does not check them).</summary>
    private static byte[] PngFile(int w, int h, int depth, int colorType, byte[][] rows, int filter, byte[]? palette = null, byte[]? trns = null)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Filters work on whole bytes, so the distance to the left neighbour is at least 1:
        // two-bit palette pixels give 2 / 8 = 0, raised to 1, while 16-bit RGB gives 6.
        int bpp = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        // The row above the first one counts as all zeros, as the PNG filters require.
        var previous = new byte[rows[0].Length];
        foreach (byte[] row in rows)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < row.Length; i++)
            {
                // Left, above and above-left are taken from the unfiltered rows, because the
                // reader predicts from bytes it has already restored.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 - 200 is stored as 66, and 200 + 66 wraps
                // back to 10.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        using var data = new MemoryStream();
        // The compressor must be closed before the data is read, since closing writes the end of
        // the stream; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // The last three header bytes stay zero: the standard compression and filter methods, and
        // no interlacing.
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        Chunk(file, "IHDR", header);
        // The order matters in a PNG: palette, then its transparency, then the image data.
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (trns is not null) Chunk(file, "tRNS", trns);
        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 50, 60 the
    /// estimate is 90 and the distances are 10, 40 and 30, so a is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        // The length is big-endian and counts the body only, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
