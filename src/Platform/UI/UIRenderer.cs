using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI;

/// <summary>
/// Draws the UI onto a 2D drawing surface, in screen pixels: UI rectangles have y up, the surface has y down, so every
/// rectangle is flipped here. Plain and rounded rectangles are nine quads cut from one smooth-edged disc texture, so
/// they share a batch and their corners are anti-aliased; text comes from font atlases of a few sizes. The window's
/// surface is only made when a window exists; tests draw into a recording one.
/// </summary>
internal sealed class UIRenderer(IDrawSurface2D surface)
{
    private sealed class GpuTexture
    {
        public required SurfaceTexture Texture;
        public int Version;
        public UITexture? Owner;
    }

    private sealed class FontAtlases
    {
        public readonly Dictionary<int, GlyphAtlas> BySize = [];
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
        _screenHeight = Screen.Height;
        surface.Begin();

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
        DrawFocusRing();

        surface.End();
    }

    /// <summary>A pulsing rounded frame around the control holding the keyboard focus, over everything.</summary>
    private void DrawFocusRing()
    {
        Selectable? focused = UIFocus.Current;
        if (focused is null || focused.IsDestroyed || !focused.IsActiveAndEnabled) return;
        RectTransform rt = focused.RectTransform;
        Rect r = rt.WorldRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float scale = MathF.Min(MathF.Abs(rt.LossyScale.X), MathF.Abs(rt.LossyScale.Y));
        float pad = 8f * scale;
        var ring = new Rect(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        float pulse = 0.72f + 0.28f * MathF.Sin(Time.UnscaledTime * 5f);
        DrawSliced(Sprite.FocusRing, ring, new Color(1f, 0.93f, 0.42f, pulse), MathF.Max(0.5f, scale));
    }

    private void SetClip(Canvas? canvas, int clip)
    {
        if (clip == _clip && canvas == _clipCanvas) return;
        if (_clip >= 0) surface.ClearScissor();
        _clip = clip;
        _clipCanvas = canvas;
        if (clip < 0 || canvas is null) return;
        Rect r = canvas.Clips[clip];
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int top = (int)MathF.Floor(_screenHeight - r.YMax), bottom = (int)MathF.Ceiling(_screenHeight - r.Y);
        surface.SetScissor(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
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
        if (ReferenceEquals(sprite, Sprite.Circle) && r.Width >= MinDiscFan && r.Height >= MinDiscFan)
        {
            DrawDisc(r, color);
            return;
        }
        Quad(TextureOf(sprite.Texture), sprite.Region, r, color);
    }

    private const int DiscSides = 24;

    // The disc polygon's corners on the unit circle, closing on the first.
    private static readonly Vector2[] DiscCorners = Enumerable.Range(0, DiscSides + 1)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / DiscSides), MathF.Sin(i * MathF.Tau / DiscSides))).ToArray();

    /// <summary>Smaller discs stay one quad: their corners are a few pixels, their polygon two dozen triangles.</summary>
    private const float MinDiscFan = 48f;

    /// <summary>
    /// The disc sprite as a polygon just outside its edge, textured as the quad would be: the same soft edge, without
    /// the corners, which are a fifth of the quad and blended for nothing.
    /// </summary>
    private void DrawDisc(Rect r, Color color)
    {
        UITexture texture = UITexture.Circle;
        Rect region = Sprite.Circle.Region;
        Color32 c = color;
        Span<SurfaceVertex> fan = stackalloc SurfaceVertex[DiscSides + 2];
        fan[0] = Vertex(Vector2.Zero, r, region, texture, c);
        for (int i = 0; i <= DiscSides; i++) fan[i + 1] = Vertex(DiscCorners[i], r, region, texture, c);
        surface.DrawFan(TextureOf(texture), fan);
    }

    public void DrawTexture(UITexture? texture, Rect uv, Rect r, Color color)
    {
        if (texture is null)
        {
            DrawRounded(r, color, 0f);
            return;
        }
        var src = new Rect(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Quad(TextureOf(texture), src, r, color);
    }

    /// <summary>A rectangle with rounded corners as nine quads cut from the disc texture (radius 0: one quad).</summary>
    private void DrawRounded(Rect r, Color color, float radius)
    {
        SurfaceTexture disc = TextureOf(UITexture.Circle);
        Color32 c = color;
        const float Edge = 2f, Mid = 64f;
        var solid = new Rect(Mid - 4f, Mid - 4f, 8f, 8f);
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
        Quad(disc, new Rect(Edge, Mid, quarter, quarter), new Rect(x0, y0, radius, radius), c);                 // bottom left
        Quad(disc, new Rect(Mid, Mid, quarter, quarter), new Rect(x2, y0, radius, radius), c);                  // bottom right
        Quad(disc, new Rect(Edge, Edge, quarter, quarter), new Rect(x0, y2, radius, radius), c);                // top left
        Quad(disc, new Rect(Mid, Edge, quarter, quarter), new Rect(x2, y2, radius, radius), c);                 // top right
        if (x2 > x1)
        {
            Quad(disc, new Rect(Mid - 1f, Mid, 2f, quarter), new Rect(x1, y0, x2 - x1, radius), c);             // bottom edge
            Quad(disc, new Rect(Mid - 1f, Edge, 2f, quarter), new Rect(x1, y2, x2 - x1, radius), c);            // top edge
        }
        if (y2 > y1)
        {
            Quad(disc, new Rect(Edge, Mid - 1f, quarter, 2f), new Rect(x0, y1, radius, y2 - y1), c);            // left edge
            Quad(disc, new Rect(Mid, Mid - 1f, quarter, 2f), new Rect(x2, y1, radius, y2 - y1), c);             // right edge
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
        Quad(TextureOf(sprite.Texture), region, part, color);
    }

    /// <summary>A pie of the rectangle: from the origin side, sweeping <paramref name="amount"/> of a turn.</summary>
    public void DrawRadial(Sprite? sprite, Rect r, Color color, float amount, FillOrigin origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxRadialPoints];
        int n = UIGeometry.RadialOutline(amount, origin, clockwise, points);

        UITexture texture = sprite?.Texture ?? UITexture.Circle;
        Rect region = sprite?.Region ?? new Rect(60f, 60f, 8f, 8f);
        Color32 c = color;
        // A fan around the centre.
        Span<SurfaceVertex> fan = stackalloc SurfaceVertex[UIGeometry.MaxRadialPoints + 1];
        fan[0] = Vertex(Vector2.Zero, r, region, texture, c);
        for (int i = 0; i < n; i++) fan[i + 1] = Vertex(points[i], r, region, texture, c);
        surface.DrawFan(TextureOf(texture), fan[..(n + 1)]);
    }

    /// <summary>A point of the square -1..1 mapped onto the rectangle and the sprite's region.</summary>
    private SurfaceVertex Vertex(Vector2 unit, Rect r, Rect region, UITexture texture, Color32 color)
    {
        float u = (unit.X + 1f) * 0.5f, v = (unit.Y + 1f) * 0.5f;
        var uv = new Vector2((region.X + u * region.Width) / texture.Width, (region.Y + (1f - v) * region.Height) / texture.Height);
        return new SurfaceVertex(new Vector2(r.X + u * r.Width, _screenHeight - (r.Y + v * r.Height)), uv, color);
    }

    /// <summary>Nine-slice: borders (texels, scaled by <paramref name="scale"/>) keep their size, the middle stretches.</summary>
    public void DrawSliced(Sprite sprite, Rect r, Color color, float scale)
    {
        SurfaceTexture tex = TextureOf(sprite.Texture);
        Color32 c = color;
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
                var src = new Rect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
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

        Color32 c = color;
        Span<SurfaceVertex> fan = stackalloc SurfaceVertex[UIGeometry.MaxClippedPoints];
        for (int i = 0; i < n; i++) fan[i] = GradientVertex(a[i], af[i], r, c);
        surface.DrawFan(TextureOf(UITexture.Circle), fan[..n]);
    }

    private SurfaceVertex GradientVertex(Vector2 p, float fade, Rect r, Color32 c)
    {
        var faded = new Color32(c.R, c.G, c.B, (byte)MathF.Round(c.A * Math.Clamp(fade, 0f, 1f)));
        return new SurfaceVertex(new Vector2(r.X + p.X * r.Width, _screenHeight - (r.Y + p.Y * r.Height)), new Vector2(0.5f, 0.5f), faded);
    }

    // Text

    public void DrawText(Font font, TextLayout layout, Vector2 origin, Vector2 scale, Color color)
    {
        if (layout.GlyphCount == 0) return;
        Color32 c = color;
        float emPixels = layout.Size * MathF.Abs(scale.Y);
        if (emPixels <= 0.5f) return;
        if (!font.HasGlyphFile || font.Bytes is null)
        {
            DrawWithDefaultFont(font, layout, origin, scale, c, emPixels);
            return;
        }
        GlyphAtlas atlas = AtlasFor(font, font.RasterSize(emPixels));
        float k = font.RasterSize(emPixels) / atlas.BaseSize;
        float pad = atlas.Padding;
        float ascent = font.Ascent * emPixels;
        SurfaceTexture tex = atlas.Texture;
        int[] glyphs = layout.Glyphs;
        float[] xs = layout.X, ys = layout.Y;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int g = glyphs[i];
            if (font.IsBlankIndex(g)) continue;
            float penX = MathF.Round(origin.X + xs[i] * scale.X);
            float top = MathF.Round(_screenHeight - (origin.Y + ys[i] * scale.Y) - ascent);
            Rect box = atlas.Boxes[g];
            var src = new Rect(box.X - pad, box.Y - pad, box.Width + 2f * pad, box.Height + 2f * pad);
            var dst = new Rect(penX + (atlas.OffsetX[g] - pad) * k, top + (atlas.OffsetY[g] - pad) * k, src.Width * k, src.Height * k);
            surface.DrawQuad(tex, src, dst, c);
        }
    }

    private void DrawWithDefaultFont(Font font, TextLayout layout, Vector2 origin, Vector2 scale, Color32 c, float emPixels)
    {
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int g = layout.Glyphs[i];
            if (font.IsBlankIndex(g)) continue;
            float x = origin.X + layout.X[i] * scale.X;
            float top = _screenHeight - (origin.Y + layout.Y[i] * scale.Y) - font.Ascent * emPixels;
            surface.DrawBuiltInGlyph(Font.Codepoints[g], new Vector2(x, top), emPixels, c);
        }
    }

    private GlyphAtlas AtlasFor(Font font, float rasterSize)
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
        if (atlases.BySize.TryGetValue(size, out GlyphAtlas? known)) return known;
        GlyphAtlas atlas = surface.CreateGlyphAtlas(font.Bytes!, size, Font.Codepoints);
        atlases.BySize[size] = atlas;
        return atlas;
    }

    // Textures

    private SurfaceTexture TextureOf(UITexture texture)
    {
        if (texture.GpuState is GpuTexture gpu && gpu.Version == texture.Version) return gpu.Texture;
        if (texture.GpuState is GpuTexture stale && _textures.Remove(stale)) surface.DestroyTexture(stale.Texture);
        SurfaceTexture tex = surface.CreateTexture(texture.Name, texture.Width, texture.Height, texture.Pixels, texture.Smooth);
        var made = new GpuTexture { Texture = tex, Version = texture.Version, Owner = texture };
        texture.GpuState = made;
        _textures.Add(made);
        return tex;
    }

    /// <summary>A textured quad from a texel rectangle onto a UI rectangle (y up).</summary>
    private void Quad(SurfaceTexture tex, Rect src, Rect dst, Color32 color)
    {
        if (dst.Width <= 0f || dst.Height <= 0f) return;
        surface.DrawQuad(tex, src, new Rect(dst.X, _screenHeight - dst.YMax, dst.Width, dst.Height), color);
    }

    /// <summary>Frees every texture and atlas (before the window goes, or on an engine reset).</summary>
    public void ReleaseGpu()
    {
        _clip = -1;
        _clipCanvas = null;
        foreach (GpuTexture t in _textures)
        {
            surface.DestroyTexture(t.Texture);
            if (t.Owner is { } owner && owner.GpuState == t) owner.GpuState = null;
        }
        _textures.Clear();
        foreach (Font f in _fonts)
        {
            if (f.RendererState is FontAtlases atlases)
                foreach (GlyphAtlas a in atlases.BySize.Values) surface.DestroyGlyphAtlas(a);
            f.RendererState = null;
        }
        _fonts.Clear();
    }
}
