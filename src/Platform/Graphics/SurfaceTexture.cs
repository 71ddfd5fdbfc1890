using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>A texture on a 2D drawing surface; the surface that made it says what lies behind it.</summary>
public class SurfaceTexture(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public override string ToString() => Name;
}

/// <summary>
/// A font rasterised at one size into one texture. Per glyph index: its box in the texture (texels from the top left)
/// and its offset from the pen's top left at the atlas size; each box has <see cref="Padding"/> texels of margin.
/// </summary>
public class GlyphAtlas(SurfaceTexture texture, int baseSize, float padding, Rect[] boxes, float[] offsetX, float[] offsetY)
{
    public SurfaceTexture Texture { get; } = texture;

    /// <summary>The size the glyphs were rasterised at, in pixels.</summary>
    public int BaseSize { get; } = baseSize;

    public float Padding { get; } = padding;
    public Rect[] Boxes { get; } = boxes;
    public float[] OffsetX { get; } = offsetX;
    public float[] OffsetY { get; } = offsetY;
}
