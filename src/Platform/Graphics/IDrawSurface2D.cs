using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// A 2D drawing target in screen pixels, origin at the top left and y down: textured quads and convex fans, glyph
/// atlases and a scissor rectangle. The UI draws through one: the window's draws with raylib, tests record into theirs.
/// </summary>
public interface IDrawSurface2D
{
    /// <summary>Starts drawing over the 3D scene: what is batched goes out, depth test and face culling go off.</summary>
    void Begin();

    /// <summary>Ends it: the batch goes out and face culling is back on.</summary>
    void End();

    /// <summary>A texture of the texels (rows from the top): smooth samples bilinear with mipmaps, else blocky.</summary>
    SurfaceTexture CreateTexture(string name, int width, int height, ReadOnlySpan<Color32> pixels, bool smooth);

    /// <summary>Frees a texture made here (only the handle when the window is gone).</summary>
    void DestroyTexture(SurfaceTexture texture);

    /// <summary>A font file's glyphs rasterised at a pixel size into one atlas; glyph i draws codepoints[i].</summary>
    GlyphAtlas CreateGlyphAtlas(byte[] fontFile, int pixelSize, int[] codepoints);

    /// <summary>Frees an atlas made here, with its texture.</summary>
    void DestroyGlyphAtlas(GlyphAtlas atlas);

    /// <summary>The <paramref name="source"/> texels of a texture onto the <paramref name="destination"/> pixels.</summary>
    void DrawQuad(SurfaceTexture texture, Rect source, Rect destination, Color32 color);

    /// <summary>A convex polygon as a fan of triangles around its first vertex; uv in 0..1 of the texture, rows from the top.</summary>
    void DrawFan(SurfaceTexture texture, ReadOnlySpan<SurfaceVertex> vertices);

    /// <summary>One character of the built-in font, its top-left corner at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    void DrawBuiltInGlyph(int codepoint, Vector2 position, float size, Color32 color);

    /// <summary>Only pixels inside the rectangle are drawn until <see cref="ClearScissor"/>.</summary>
    void SetScissor(int x, int y, int width, int height);

    void ClearScissor();
}

/// <summary>A corner of a fan: screen pixels (y down), texture uv (rows from the top) and colour.</summary>
public readonly record struct SurfaceVertex(Vector2 Position, Vector2 Uv, Color32 Color);
