/*
 * Stands in for a real drawing surface and turns drawing into lists that a test can inspect.
 * Drawing and scissor calls add their name to Calls in order, and quads, fans and scissor
 * rectangles also keep their arguments in a list of their own. Textures and glyph atlases are made
 * without pixels and recorded by name in Created and Destroyed. The lists only grow, so a test
 * that wants a single frame has to clear them or use a new surface.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI.Tests;

/// <summary>A drawing surface that draws nothing and keeps every call, so a test can read what the UI drew.</summary>
internal sealed class RecordingSurface : IDrawSurface2D
{
    public readonly record struct Quad(string Texture, Rect Source, Rect Destination, Color32 Color);

    public readonly record struct Fan(string Texture, SurfaceVertex[] Vertices);

    /// <summary>Every call in order, by name: "begin", "quad", "fan", "glyph", "scissor", "clear", "end".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The nth entry belongs to the nth "quad" in Calls; Fans and Scissors pair with "fan" and
    /// "scissor" in the same way.
    /// </summary>
    public List<Quad> Quads { get; } = [];
    public List<Fan> Fans { get; } = [];
    public List<(int X, int Y, int Width, int Height)> Scissors { get; } = [];
    /// <summary>
    /// Creating and destroying go only to these two lists and leave no entry in Calls.
    /// </summary>
    public List<string> Created { get; } = [];
    public List<string> Destroyed { get; } = [];

    public void Begin() => Calls.Add("begin");

    public void End() => Calls.Add("end");

    public SurfaceTexture CreateTexture(string name, int width, int height, ReadOnlySpan<Color32> pixels, bool smooth)
    {
        Created.Add(name);
        return new SurfaceTexture(name, width, height);
    }

    public void DestroyTexture(SurfaceTexture texture) => Destroyed.Add(texture.Name);

    /// <summary>Glyph i in a row of cells as tall as the size and half as wide, without offsets.</summary>
    public GlyphAtlas CreateGlyphAtlas(byte[] fontFile, int pixelSize, int[] codepoints)
    {
        // The name carries only the size, so atlases of different fonts at the same size look
        // alike in Created and Destroyed.
        string name = "glyphs " + pixelSize;
        Created.Add(name);
        var boxes = new Rect[codepoints.Length];
        // At size 20 each cell is 10 wide and 20 high, so glyph 3 starts at x = 30. Such round
        // numbers let a test work out quad positions by hand.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = new Rect(i * pixelSize * 0.5f, 0f, pixelSize * 0.5f, pixelSize);
        var texture = new SurfaceTexture(name, codepoints.Length * pixelSize / 2, pixelSize);
        return new GlyphAtlas(texture, pixelSize, 0f, boxes, new float[codepoints.Length], new float[codepoints.Length]);
    }

    public void DestroyGlyphAtlas(GlyphAtlas atlas) => Destroyed.Add(atlas.Texture.Name);

    public void DrawQuad(SurfaceTexture texture, Rect source, Rect destination, Color32 color)
    {
        Calls.Add("quad");
        Quads.Add(new Quad(texture.Name, source, destination, color));
    }

    public void DrawFan(SurfaceTexture texture, ReadOnlySpan<SurfaceVertex> vertices)
    {
        Calls.Add("fan");
        // The span is only valid during the call, so its vertices are copied for later reading.
        Fans.Add(new Fan(texture.Name, vertices.ToArray()));
    }

    public void DrawBuiltInGlyph(int codepoint, Vector2 position, float size, Color32 color) => Calls.Add("glyph");

    public void SetScissor(int x, int y, int width, int height)
    {
        Calls.Add("scissor");
        Scissors.Add((x, y, width, height));
    }

    public void ClearScissor() => Calls.Add("clear");

    /// <summary>The smallest rectangle around the quads' destinations.</summary>
    public static Rect Bounds(IEnumerable<Quad> quads)
    {
        // Starting from the opposite extremes lets the first quad replace all four values. Pass at
        // least one quad, because with none these extremes go into the result. Quads (10, 10, 20,
        // 20) and (40, 5, 10, 10) give (10, 5, 40, 25).
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Quad q in quads)
        {
            x0 = MathF.Min(x0, q.Destination.X);
            y0 = MathF.Min(y0, q.Destination.Y);
            x1 = MathF.Max(x1, q.Destination.XMax);
            y1 = MathF.Max(y1, q.Destination.YMax);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
