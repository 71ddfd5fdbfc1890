using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop.Tests;

/// <summary>A screenshot read back through the engine's own PNG decoder, rows from the top.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes a pixel.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Pixels of the box [x0, x1) x [y0, y1) that pass the test.</summary>
    public int Count(int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>The mean colour of the box [x0, x1) x [y0, y1).</summary>
    public (double R, double G, double B) Mean(int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                (byte pr, byte pg, byte pb) = Pixel(x, y);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>Distinct colours of every other pixel of every other row: a painted screen has hundreds.</summary>
    public int SampledColours()
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
                colours.Add(Pixel(x, y));
        return colours.Count;
    }

    public static PngImage Read(string path)
    {
        var texture = new Texture2D(1, 1);
        if (!texture.LoadImage(File.ReadAllBytes(path))) throw new InvalidDataException("not a PNG file the engine can read: " + path);
        int w = texture.Width, h = texture.Height;
        var rgba = new byte[w * h * 4];
        ReadOnlySpan<Color32> pixels = texture.Pixels; // bottom row first
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color32 c = pixels[(h - 1 - y) * w + x];
                int i = (y * w + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
        return new PngImage(w, h, rgba);
    }
}
