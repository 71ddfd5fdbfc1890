using System.Numerics;
using Throttlevale.Engine;
using DrawMode = Raylib_cs.DrawMode;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Throttlevale.Graphics;

/// <summary>
/// The window's 2D drawing surface: raylib's batched textured quads in screen pixels. Fans go out as quads with a
/// repeated corner, as raylib's own shapes do, so that everything stays in one batch. Needs an open window.
/// </summary>
public sealed unsafe class RaylibSurface2D : IDrawSurface2D
{
    /// <param name="magnified">
    /// The same texels without mipmaps, for draws that enlarge: there trilinear sampling gives what bilinear does, but
    /// software OpenGL still works out each pixel's mipmap level.
    /// </param>
    private sealed class GpuTexture(string name, RlTexture texture, RlTexture magnified) : SurfaceTexture(name, texture.Width, texture.Height)
    {
        public readonly RlTexture Raylib = texture;
        public readonly RlTexture Magnified = magnified;

        public GpuTexture(string name, RlTexture texture) : this(name, texture, texture) { }
    }

    private sealed class GpuAtlas(GpuTexture texture, RlFont font, int baseSize, Rect[] boxes, float[] offsetX, float[] offsetY)
        : GlyphAtlas(texture, baseSize, font.GlyphPadding, boxes, offsetX, offsetY)
    {
        public readonly RlFont Font = font;
    }

    public void Begin()
    {
        RaylibRenderer.Current?.EnsureDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public SurfaceTexture CreateTexture(string name, int width, int height, ReadOnlySpan<Color32> pixels, bool smooth)
    {
        if (pixels.Length != width * height) throw new ArgumentException("One pixel per texel is needed", nameof(pixels));
        RlTexture tex, magnified;
        fixed (Color32* p = pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
            magnified = smooth ? Raylib.LoadTextureFromImage(image) : tex;
        }
        if (!smooth)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            return new GpuTexture(name, tex);
        }
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(magnified, TextureFilter.Bilinear);
        return new GpuTexture(name, tex, magnified);
    }

    public void DestroyTexture(SurfaceTexture texture)
    {
        // Without a window the GL objects are gone already; only the handle is dropped.
        if (texture is not GpuTexture t || !Raylib.IsWindowReady()) return;
        Raylib.UnloadTexture(t.Raylib);
        if (t.Magnified.Id != t.Raylib.Id) Raylib.UnloadTexture(t.Magnified);
    }

    public GlyphAtlas CreateGlyphAtlas(byte[] fontFile, int pixelSize, int[] codepoints)
    {
        // Raylib warns about every accented capital taller than the size; those glyphs are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        RlFont f = Raylib.LoadFontFromMemory(".ttf", fontFile, pixelSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        int n = Math.Min(f.GlyphCount, codepoints.Length);
        var boxes = new Rect[codepoints.Length];
        var offsetX = new float[codepoints.Length];
        var offsetY = new float[codepoints.Length];
        for (int i = 0; i < n; i++)
        {
            RlRect r = f.Recs[i];
            boxes[i] = new Rect(r.X, r.Y, r.Width, r.Height);
            offsetX[i] = f.Glyphs[i].OffsetX;
            offsetY[i] = f.Glyphs[i].OffsetY;
        }
        int baseSize = f.BaseSize > 0 ? f.BaseSize : pixelSize;
        return new GpuAtlas(new GpuTexture("glyphs " + pixelSize, f.Texture), f, baseSize, boxes, offsetX, offsetY);
    }

    public void DestroyGlyphAtlas(GlyphAtlas atlas)
    {
        if (atlas is GpuAtlas a && Raylib.IsWindowReady()) Raylib.UnloadFont(a.Font);
    }

    /// <summary>Drawn smaller than this share of its texels, a texture is sampled through its mipmaps.</summary>
    private const float MipmapBelow = 0.75f;

    public void DrawQuad(SurfaceTexture texture, Rect source, Rect destination, Color32 color)
    {
        var src = new RlRect(source.X, source.Y, source.Width, source.Height);
        var dst = new RlRect(destination.X, destination.Y, destination.Width, destination.Height);
        var gpu = (GpuTexture)texture;
        // Down to three quarters of the texels the first level alone serves (glyphs a hair under their atlas size,
        // say): sampling two mipmap levels per pixel costs software OpenGL twice as much for no visible gain.
        bool nearSize = MathF.Abs(destination.Width) >= MathF.Abs(source.Width) * MipmapBelow
            && MathF.Abs(destination.Height) >= MathF.Abs(source.Height) * MipmapBelow;
        Raylib.DrawTexturePro(nearSize ? gpu.Magnified : gpu.Raylib, src, dst, Vector2.Zero, 0f, ToRl(color));
    }

    public void DrawFan(SurfaceTexture texture, ReadOnlySpan<SurfaceVertex> vertices)
    {
        if (vertices.Length < 3) return;
        var gpu = (GpuTexture)texture;
        Rlgl.CheckRenderBatchLimit(4 * vertices.Length);
        Rlgl.SetTexture((NearSize(gpu, vertices) ? gpu.Magnified : gpu.Raylib).Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 1; i + 1 < vertices.Length; i++)
        {
            Vertex(vertices[0]);
            Vertex(vertices[i]);
            Vertex(vertices[i + 1]);
            Vertex(vertices[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Whether the fan covers at least <see cref="MipmapBelow"/> of its texels each way.</summary>
    private static bool NearSize(GpuTexture gpu, ReadOnlySpan<SurfaceVertex> vertices)
    {
        Vector2 lo = vertices[0].Position, hi = lo, uvLo = vertices[0].Uv, uvHi = uvLo;
        foreach (SurfaceVertex v in vertices)
        {
            lo = Vector2.Min(lo, v.Position);
            hi = Vector2.Max(hi, v.Position);
            uvLo = Vector2.Min(uvLo, v.Uv);
            uvHi = Vector2.Max(uvHi, v.Uv);
        }
        Vector2 texels = (uvHi - uvLo) * new Vector2(gpu.Width, gpu.Height) * MipmapBelow;
        return hi.X - lo.X >= texels.X && hi.Y - lo.Y >= texels.Y;
    }

    private static void Vertex(in SurfaceVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawBuiltInGlyph(int codepoint, Vector2 position, float size, Color32 color) =>
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), codepoint, position, size, ToRl(color));

    public void SetScissor(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);

    public void ClearScissor() => Raylib.EndScissorMode();

    private static RlColor ToRl(Color32 c) => new(c.R, c.G, c.B, c.A);
}
