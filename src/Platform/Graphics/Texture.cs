using Throttlevale.Engine;

namespace Throttlevale.Graphics;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>An image the renderer can sample. The GPU copy is made by the renderer when the texture is first drawn.</summary>
public abstract class Texture
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Repeat;

    protected Texture(string name) => Name = name;

    public string Name { get; set; }
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => _filter;
        set { _filter = value; Version++; }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { _wrap = value; Version++; }
    }

    /// <summary>Bumped by every change the GPU copy must follow.</summary>
    internal int Version { get; set; }

    // Set and read by the renderer that holds the GPU copy.
    internal object? GpuCopy;

    /// <summary>Lets the renderer free the GPU copy; the texture is uploaded again if it is drawn later.</summary>
    public void ReleaseGpuCopy()
    {
        if (GpuCopy is not null) RenderRegistry.QueueRelease(GpuCopy);
        GpuCopy = null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A texture with its pixels kept in memory (row 0 at the bottom), so that code can read them as well as draw them.
/// Changes reach the GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width, _height;

    public Texture2D(int width, int height, string name = "Texture") : base(name)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Pixels row by row from the bottom.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "Texture")
    {
        var t = new Texture2D(width, height, name);
        Array.Fill(t._pixels, (Color32)color);
        t.Version++;
        return t;
    }

    /// <summary>Reads a PNG file.</summary>
    public static Texture2D FromPngFile(string path)
    {
        var texture = new Texture2D(1, 1, Path.GetFileNameWithoutExtension(path));
        texture.LoadImage(File.ReadAllBytes(path));
        return texture;
    }

    /// <summary>Replaces size and pixels with a PNG image; false (and unchanged) when the data is not a PNG it can read.</summary>
    public bool LoadImage(ReadOnlySpan<byte> png)
    {
        if (!Png.TryDecode(png, out int w, out int h, out Color32[]? topDown, out string? error))
        {
            Log.Warning($"Texture '{Name}': {error}");
            return false;
        }
        _width = w;
        _height = h;
        _pixels = new Color32[w * h];
        for (int y = 0; y < h; y++) Array.Copy(topDown, (h - 1 - y) * w, _pixels, y * w, w);
        Version++;
        return true;
    }

    /// <summary>The pixels as a PNG image (RGBA, 8 bits a channel).</summary>
    public byte[] EncodeToPng()
    {
        var topDown = new Color32[_pixels.Length];
        for (int y = 0; y < _height; y++) Array.Copy(_pixels, y * _width, topDown, (_height - 1 - y) * _width, _width);
        return Png.Encode(_width, _height, topDown);
    }

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"{pixels.Length} pixels for a {_width}x{_height} texture", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Sends the changed pixels to the GPU copy at the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The colour at texture coordinates (u, v), (0, 0) the bottom-left corner, blended from the four nearest pixels;
    /// coordinates outside 0..1 repeat or clamp by <see cref="Texture.WrapMode"/>.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * _width - 0.5f, y = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Color a = Sample(x0, y0), b = Sample(x0 + 1, y0), c = Sample(x0, y0 + 1), d = Sample(x0 + 1, y0 + 1);
        return Mix(Mix(a, b, fx), Mix(c, d, fx), fy);
    }

    private Color Sample(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % _width) + _width) % _width;
            y = ((y % _height) + _height) % _height;
        }
        else
        {
            x = Math.Clamp(x, 0, _width - 1);
            y = Math.Clamp(y, 0, _height - 1);
        }
        return _pixels[y * _width + x];
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {_width}x{_height} texture");
        return y * _width + x;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} texture cannot be made");
    }
}

/// <summary>
/// A texture a camera draws into (<see cref="Camera.TargetTexture"/>), then sampled like any texture, for example as
/// "_ReflectionTex". The GPU surface is made by the renderer at first use after <see cref="Create"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height, _depth;

    /// <param name="depth">Depth buffer bits: 0 (none), 16 or 24.</param>
    public RenderTexture(int width, int height, int depth = 16, string name = "RenderTexture") : base(name)
    {
        SetSize(width, height);
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width => _width;
    public override int Height => _height;

    public int Depth
    {
        get => _depth;
        set
        {
            if (value is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(value), "Depth bits are 0, 16 or 24");
            if (_depth == value) return;
            _depth = value;
            Version++;
        }
    }

    public bool IsCreated { get; private set; }

    public bool IsSquare => _width == _height;

    /// <summary>Changes the size; a created texture gets a new surface of that size.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} render texture cannot be made");
        if (_width == width && _height == height) return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Marks the texture for use; true once it is usable (the surface itself is made when first drawn).</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the surface; drawing into it again creates it anew.</summary>
    public void Release()
    {
        IsCreated = false;
        ReleaseGpuCopy();
    }
}
