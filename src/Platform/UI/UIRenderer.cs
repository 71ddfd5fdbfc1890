using System.Numerics;
using Throttlevale.Engine;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;
using PixelFormat = Raylib_cs.PixelFormat;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Throttlevale.UI;

/// <summary>
/// Draws the UI with raylib, in screen pixels: UI rectangles have y up, raylib has y down, so every rectangle is
/// flipped here. Plain and rounded rectangles are nine quads cut from one smooth-edged disc texture, so they share a batch
/// and their corners are anti-aliased; text comes from font atlases of a few sizes. Only made when a window exists.
/// </summary>
internal sealed unsafe class UIRenderer
{
    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public UITexture? Owner;
    }

    /// <summary>One raylib atlas of a font at one raster size, with its glyph boxes copied out.</summary>
    private sealed class Atlas
    {
        public RlFont Font;
        public int BaseSize;
        public float Padding;
        public RlRect[] Recs = [];
        public float[] OffsetX = [], OffsetY = [];
    }

    private sealed class FontAtlases
    {
        public readonly Dictionary<int, Atlas> BySize = [];
    }

    // Raster sizes of the atlases (raylib sizes, ascent plus descent); a text uses the smallest that is big enough.
    private static readonly int[] AtlasSizes = [10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160];

    private readonly List<GpuTexture> _textures = [];
    private readonly List<Font> _fonts = [];
    private int _clip = -1;
    private Canvas? _clipCanvas;
    private float _screenHeight;

    public void DrawFrame(List<Canvas> canvases, List<WorldLabel> labels)
    {
        _screenHeight = Graphics.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel label = labels[i];
            if (!label.TryPlace(out Vector2 at, out float scale, out TextLayout layout)) continue;
            Text text = label.Label;
            Vector2 s = new(scale, scale);
            if (text.ShadowColor is { } shadow) DrawText(text.ResolvedFont, layout, at + text.ShadowOffset * s, s, shadow);
            DrawText(text.ResolvedFont, layout, at, s, text.Color);
        }

        for (int c = 0; c < canvases.Count; c++)
        {
            Canvas canvas = canvases[c];
            List<DrawItem> items = canvas.Draws;
            for (int i = 0; i < items.Count; i++)
            {
                DrawItem item = items[i];
                Graphic g = item.Graphic;
                if (g.IsDestroyed) continue;
                SetClip(canvas, item.Clip);
                try
                {
                    g.Draw(this, g.RectTransform, item.Alpha);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            SetClip(null, -1);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(Canvas? canvas, int clip)
    {
        if (clip == _clip && canvas == _clipCanvas) return;
        if (_clip >= 0) Raylib.EndScissorMode();
        _clip = clip;
        _clipCanvas = canvas;
        if (clip < 0 || canvas is null) return;
        Rect r = canvas.Clips[clip];
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int top = (int)MathF.Floor(_screenHeight - r.YMax), bottom = (int)MathF.Ceiling(_screenHeight - r.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    // Shapes

    /// <summary>A sprite, or a plain (optionally rounded) colour when there is none.</summary>
    public void DrawSprite(Sprite? sprite, Rect r, Color color, float radius)
    {
        if (sprite is null)
        {
            DrawRounded(r, color, radius);
            return;
        }
        RlTexture tex = TextureOf(sprite.Texture);
        Rect region = sprite.Region;
        Quad(tex, new RlRect(region.X, region.Y, region.Width, region.Height), r, ToRl(color));
    }

    public void DrawTexture(UITexture? texture, Rect uv, Rect r, Color color)
    {
        if (texture is null)
        {
            DrawRounded(r, color, 0f);
            return;
        }
        RlTexture tex = TextureOf(texture);
        var src = new RlRect(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Quad(tex, src, r, ToRl(color));
    }

    /// <summary>A rectangle with rounded corners as nine quads cut from the disc texture (radius 0: one quad).</summary>
    private void DrawRounded(Rect r, Color color, float radius)
    {
        RlTexture disc = TextureOf(UITexture.Circle);
        RlColor c = ToRl(color);
        const float Edge = 2f, Mid = 64f;
        var solid = new RlRect(Mid - 4f, Mid - 4f, 8f, 8f);
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f)
        {
            Quad(disc, solid, r, c);
            return;
        }
        float x0 = r.X, x1 = r.X + radius, x2 = r.XMax - radius, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + radius, y2 = r.YMax - radius, y3 = r.YMax;
        float quarter = Mid - Edge;
        // Texture rows run from the top; UI rows from the bottom.
        Quad(disc, new RlRect(Edge, Mid, quarter, quarter), new Rect(x0, y0, radius, radius), c);                 // bottom left
        Quad(disc, new RlRect(Mid, Mid, quarter, quarter), new Rect(x2, y0, radius, radius), c);                  // bottom right
        Quad(disc, new RlRect(Edge, Edge, quarter, quarter), new Rect(x0, y2, radius, radius), c);                // top left
        Quad(disc, new RlRect(Mid, Edge, quarter, quarter), new Rect(x2, y2, radius, radius), c);                 // top right
        if (x2 > x1)
        {
            Quad(disc, new RlRect(Mid - 1f, Mid, 2f, quarter), new Rect(x1, y0, x2 - x1, radius), c);             // bottom edge
            Quad(disc, new RlRect(Mid - 1f, Edge, 2f, quarter), new Rect(x1, y2, x2 - x1, radius), c);            // top edge
        }
        if (y2 > y1)
        {
            Quad(disc, new RlRect(Edge, Mid - 1f, quarter, 2f), new Rect(x0, y1, radius, y2 - y1), c);            // left edge
            Quad(disc, new RlRect(Mid, Mid - 1f, quarter, 2f), new Rect(x2, y1, radius, y2 - y1), c);             // right edge
            if (x2 > x1) Quad(disc, solid, new Rect(x1, y1, x2 - x1, y2 - y1), c);
        }
    }

    /// <summary>A horizontal or vertical part of a sprite or rounded colour.</summary>
    public void DrawLinearFill(Sprite? sprite, Rect r, Color color, float radius, float amount, FillMethod method, FillOrigin origin)
    {
        Rect part = r;
        Rect region = sprite?.Region ?? default;
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            bool fromRight = origin == FillOrigin.Right;
            part = new Rect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
            float rw = region.Width * amount;
            region = new Rect(fromRight ? region.XMax - rw : region.X, region.Y, rw, region.Height);
        }
        else
        {
            float h = r.Height * amount;
            bool fromTop = origin == FillOrigin.Top;
            part = new Rect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
            float rh = region.Height * amount;
            // Texture rows run from the top: the bottom of the sprite is the end of its region.
            region = new Rect(region.X, fromTop ? region.Y : region.YMax - rh, region.Width, rh);
        }
        if (sprite is null)
        {
            DrawRounded(part, color, radius);
            return;
        }
        Quad(TextureOf(sprite.Texture), new RlRect(region.X, region.Y, region.Width, region.Height), part, ToRl(color));
    }

    /// <summary>A pie of the rectangle: from the origin side, sweeping <paramref name="amount"/> of a turn.</summary>
    public void DrawRadial(Sprite? sprite, Rect r, Color color, float amount, FillOrigin origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxRadialPoints];
        int n = UIGeometry.RadialOutline(amount, origin, clockwise, points);

        UITexture texture = sprite?.Texture ?? UITexture.Circle;
        Rect region = sprite?.Region ?? new Rect(60f, 60f, 8f, 8f);
        RlTexture tex = TextureOf(texture);
        RlColor c = ToRl(color);
        Vector2 centre = new(0f, 0f);
        // Triangles go out as quads with a repeated corner, as raylib's own shapes do, to stay in one batch.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(centre, r, region, texture);
            Vertex(points[i], r, region, texture);
            Vertex(points[i + 1], r, region, texture);
            Vertex(points[i + 1], r, region, texture);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point of the square -1..1 mapped onto the rectangle and the sprite's region.</summary>
    private void Vertex(Vector2 unit, Rect r, Rect region, UITexture texture)
    {
        float u = (unit.X + 1f) * 0.5f, v = (unit.Y + 1f) * 0.5f;
        Rlgl.TexCoord2f((region.X + u * region.Width) / texture.Width, (region.Y + (1f - v) * region.Height) / texture.Height);
        Rlgl.Vertex2f(r.X + u * r.Width, _screenHeight - (r.Y + v * r.Height));
    }

    /// <summary>Nine-slice: borders (texels, scaled by <paramref name="scale"/>) keep their size, the middle stretches.</summary>
    public void DrawSliced(Sprite sprite, Rect r, Color color, float scale)
    {
        RlTexture tex = TextureOf(sprite.Texture);
        RlColor c = ToRl(color);
        Rect g = sprite.Region;
        Vector4 b = sprite.Border; // left, bottom, right, top
        float l = b.X * scale, bo = b.Y * scale, ri = b.Z * scale, to = b.W * scale;
        float fit = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(l + ri, 1e-3f), r.Height / MathF.Max(bo + to, 1e-3f)));
        l *= fit; bo *= fit; ri *= fit; to *= fit;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        xs[0] = r.X; xs[1] = r.X + l; xs[2] = r.XMax - ri; xs[3] = r.XMax;
        ys[0] = r.Y; ys[1] = r.Y + bo; ys[2] = r.YMax - to; ys[3] = r.YMax;
        us[0] = g.X; us[1] = g.X + b.X; us[2] = g.XMax - b.Z; us[3] = g.XMax;
        vs[0] = g.YMax; vs[1] = g.YMax - b.Y; vs[2] = g.Y + b.W; vs[3] = g.Y; // texture rows from the top
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                var dst = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                if (dst.Width <= 0f || dst.Height <= 0f) continue;
                var src = new RlRect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                Quad(tex, src, dst, c);
            }
        }
    }

    /// <summary>A quad given in the rectangle's 0..1 space, clipped to it, with an alpha per corner.</summary>
    public void DrawClippedGradient(ReadOnlySpan<Vector2> quad, ReadOnlySpan<float> fade, Rect r, Color color)
    {
        Span<Vector2> a = stackalloc Vector2[UIGeometry.MaxClippedPoints];
        Span<float> af = stackalloc float[UIGeometry.MaxClippedPoints];
        int n = UIGeometry.ClipToUnitSquare(quad, fade, a, af);
        if (n < 3) return;

        RlTexture disc = TextureOf(UITexture.Circle);
        RlColor c = ToRl(color);
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 1; i + 1 < n; i++)
        {
            GradientVertex(a[0], af[0], r, c);
            GradientVertex(a[i], af[i], r, c);
            GradientVertex(a[i + 1], af[i + 1], r, c);
            GradientVertex(a[i + 1], af[i + 1], r, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void GradientVertex(Vector2 p, float fade, Rect r, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(fade, 0f, 1f)));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(r.X + p.X * r.Width, _screenHeight - (r.Y + p.Y * r.Height));
    }

    // Text

    public void DrawText(Font font, TextLayout layout, Vector2 origin, Vector2 scale, Color color)
    {
        if (layout.GlyphCount == 0) return;
        RlColor c = ToRl(color);
        float emPixels = layout.Size * MathF.Abs(scale.Y);
        if (emPixels <= 0.5f) return;
        if (!font.HasGlyphFile || font.Bytes is null)
        {
            DrawWithDefaultFont(font, layout, origin, scale, c, emPixels);
            return;
        }
        Atlas atlas = AtlasFor(font, font.RasterSize(emPixels));
        float k = font.RasterSize(emPixels) / atlas.BaseSize;
        float pad = atlas.Padding;
        float ascent = font.Ascent * emPixels;
        RlTexture tex = atlas.Font.Texture;
        int[] glyphs = layout.Glyphs;
        float[] xs = layout.X, ys = layout.Y;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int g = glyphs[i];
            if (font.IsBlankIndex(g)) continue;
            float penX = MathF.Round(origin.X + xs[i] * scale.X);
            float top = MathF.Round(_screenHeight - (origin.Y + ys[i] * scale.Y) - ascent);
            RlRect rec = atlas.Recs[g];
            var src = new RlRect(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            var dst = new RlRect(penX + (atlas.OffsetX[g] - pad) * k, top + (atlas.OffsetY[g] - pad) * k, src.Width * k, src.Height * k);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, c);
        }
    }

    private void DrawWithDefaultFont(Font font, TextLayout layout, Vector2 origin, Vector2 scale, RlColor c, float emPixels)
    {
        RlFont def = Raylib.GetFontDefault();
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int g = layout.Glyphs[i];
            if (font.IsBlankIndex(g)) continue;
            float x = origin.X + layout.X[i] * scale.X;
            float top = _screenHeight - (origin.Y + layout.Y[i] * scale.Y) - font.Ascent * emPixels;
            Raylib.DrawTextCodepoint(def, Font.Codepoints[g], new Vector2(x, top), emPixels, c);
        }
    }

    private Atlas AtlasFor(Font font, float rasterSize)
    {
        if (font.RendererState is not FontAtlases atlases)
        {
            atlases = new FontAtlases();
            font.RendererState = atlases;
            _fonts.Add(font);
        }
        int size = AtlasSizes[^1];
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= rasterSize - 0.5f)
            {
                size = AtlasSizes[i];
                break;
            }
        }
        if (atlases.BySize.TryGetValue(size, out Atlas? known)) return known;
        Atlas atlas = LoadAtlas(font, size);
        atlases.BySize[size] = atlas;
        return atlas;
    }

    private static Atlas LoadAtlas(Font font, int size)
    {
        // Raylib warns about every accented capital taller than the size; those glyphs are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        RlFont f = Raylib.LoadFontFromMemory(".ttf", font.Bytes!, size, Font.Codepoints, Font.Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        int n = Math.Min(f.GlyphCount, Font.Codepoints.Length);
        var atlas = new Atlas
        {
            Font = f,
            BaseSize = f.BaseSize > 0 ? f.BaseSize : size,
            Padding = f.GlyphPadding,
            Recs = new RlRect[Font.Codepoints.Length],
            OffsetX = new float[Font.Codepoints.Length],
            OffsetY = new float[Font.Codepoints.Length],
        };
        for (int i = 0; i < n; i++)
        {
            atlas.Recs[i] = f.Recs[i];
            atlas.OffsetX[i] = f.Glyphs[i].OffsetX;
            atlas.OffsetY[i] = f.Glyphs[i].OffsetY;
        }
        return atlas;
    }

    // Textures

    private RlTexture TextureOf(UITexture texture)
    {
        if (texture.GpuState is GpuTexture gpu && gpu.Version == texture.Version) return gpu.Texture;
        if (texture.GpuState is GpuTexture stale && _textures.Remove(stale)) Raylib.UnloadTexture(stale.Texture);
        RlTexture tex;
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        var made = new GpuTexture { Texture = tex, Version = texture.Version, Owner = texture };
        texture.GpuState = made;
        _textures.Add(made);
        return tex;
    }

    /// <summary>A textured quad from a texel rectangle onto a UI rectangle (y up).</summary>
    private void Quad(RlTexture tex, RlRect src, Rect dst, RlColor color)
    {
        if (dst.Width <= 0f || dst.Height <= 0f) return;
        var d = new RlRect(dst.X, _screenHeight - dst.YMax, dst.Width, dst.Height);
        Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, color);
    }

    private static RlColor ToRl(Color c)
    {
        Color32 b = c;
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>Frees every texture and atlas (before the window goes, or on an engine reset).</summary>
    public void ReleaseGpu()
    {
        // Without a window the GL objects are gone already; only the handles are dropped.
        bool live = Raylib.IsWindowReady();
        _clip = -1;
        _clipCanvas = null;
        foreach (GpuTexture t in _textures)
        {
            if (live) Raylib.UnloadTexture(t.Texture);
            if (t.Owner is { } owner && owner.GpuState == t) owner.GpuState = null;
        }
        _textures.Clear();
        foreach (Font f in _fonts)
        {
            if (live && f.RendererState is FontAtlases atlases)
                foreach (Atlas a in atlases.BySize.Values) Raylib.UnloadFont(a.Font);
            f.RendererState = null;
        }
        _fonts.Clear();
    }
}
