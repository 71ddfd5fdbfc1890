using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// An image in memory for the UI, rows from the top. It goes to the GPU when first drawn in a window (again after
/// <see cref="Apply"/>); without a window it stays in memory only.
/// </summary>
public sealed class UITexture
{
    private static readonly Lazy<UITexture> CircleTexture = new(() => MakeCircle(128));
    private static readonly Lazy<UITexture> FocusRingTexture = new(() => MakeRing(64, 22f, 5f));

    public UITexture(string name, int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The size must be positive");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException("One pixel per texel is needed", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The texels, rows from the top; call <see cref="Apply"/> after changing them.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Smooth (bilinear, with mipmaps) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    internal object? GpuState;

    public void Apply() => Version++;

    /// <summary>A white disc with a smooth edge on a transparent square: the base of rounded shapes.</summary>
    public static UITexture Circle => CircleTexture.Value;

    /// <summary>A texture filled by a function of the texel centre in 0..1 (y up), e.g. for generated icons.</summary>
    public static UITexture Generate(string name, int width, int height, Func<Vector2, Color> shade)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = shade(new Vector2((x + 0.5f) / width, 1f - (y + 0.5f) / height));
        return new UITexture(name, width, height, pixels);
    }

    /// <summary>A copy of a texture's pixels (taken now: copy again after the texture changes).</summary>
    public static UITexture FromTexture(Graphics.Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var pixels = new Color32[w * h];
        ReadOnlySpan<Color32> bottomUp = texture.Pixels;
        for (int y = 0; y < h; y++) bottomUp.Slice((h - 1 - y) * w, w).CopyTo(pixels.AsSpan(y * w, w));
        return new UITexture(texture.Name, w, h, pixels) { Smooth = texture.FilterMode != Graphics.FilterMode.Point };
    }

    /// <summary>A white rounded-rectangle outline with a soft glow outside: the keyboard focus frame.</summary>
    public static UITexture FocusRing => FocusRingTexture.Value;

    private static UITexture MakeRing(int size, float radius, float width)
    {
        var pixels = new Color32[size * size];
        float half = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float qx = MathF.Abs(x + 0.5f - size * 0.5f) - half + radius, qy = MathF.Abs(y + 0.5f - size * 0.5f) - half + radius;
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius; // <0 inside the outer edge
                float line = Math.Clamp(0.5f - MathF.Abs(d + width * 0.5f + 2f) + width * 0.5f, 0f, 1f);
                float glow = Math.Clamp(1f + d / 3f, 0f, 1f) * Math.Clamp(-d / 2f + 0.5f, 0f, 1f) * 0.35f;
                float a = MathF.Max(line, glow);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }
        return new UITexture("UI Focus Ring", size, size, pixels);
    }

    private static UITexture MakeCircle(int size)
    {
        float centre = size * 0.5f, radius = size * 0.5f - 2f;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }
        return new UITexture("UI Circle", size, size, pixels);
    }
}

/// <summary>A region of a texture, with optional borders for nine-slice drawing.</summary>
public sealed class Sprite
{
    private static readonly Lazy<Sprite> CircleSprite = new(() => new Sprite("Circle", UITexture.Circle));
    private static readonly Lazy<Sprite> FocusRingSprite = new(() =>
        new Sprite("Focus Ring", UITexture.FocusRing, new Rect(0f, 0f, 64f, 64f), new Vector4(28f)));

    public Sprite(string name, UITexture texture) : this(name, texture, new Rect(0f, 0f, texture.Width, texture.Height)) { }

    /// <param name="region">Texels of the texture, from its top-left corner.</param>
    public Sprite(string name, UITexture texture, Rect region, Vector4 border = default)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region;
        Border = border;
    }

    public string Name { get; }
    public UITexture Texture { get; }

    /// <summary>Texels of the texture, from its top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>Border widths in texels for sliced drawing: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float Width => Region.Width;
    public float Height => Region.Height;

    /// <summary>A white disc (tint it with the image colour).</summary>
    public static Sprite Circle => CircleSprite.Value;

    /// <summary>The keyboard focus frame (nine-slice).</summary>
    public static Sprite FocusRing => FocusRingSprite.Value;

    public override string ToString() => Name;
}
