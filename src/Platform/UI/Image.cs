using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum ImageType
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only part is drawn, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal fills Left or Right, vertical Bottom or Top, radial the side the sweep starts from.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>
/// A coloured rectangle, optionally with rounded corners, or a sprite tinted by the colour; filled images show a part
/// of it (progress bars, cooldown sweeps).
/// </summary>
public class Image : Graphic
{
    private ImageType _type;
    private float _fillAmount = 1f;

    /// <summary>Null draws a plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Drawn in place of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>Corner radius in canvas units for a rounded panel (colour or simple sprite).</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Makes a filled image in one go.</summary>
    public Image SetFill(FillMethod method, float amount, FillOrigin? origin = null)
    {
        _type = ImageType.Filled;
        FillMethod = method;
        FillAmount = amount;
        FillOrigin = origin ?? (method == FillMethod.Vertical ? FillOrigin.Bottom : method == FillMethod.Radial360 ? FillOrigin.Top : FillOrigin.Left);
        return this;
    }

    /// <summary>The sprite's size in canvas units, for sizing the rectangle to it.</summary>
    public void SetNativeSize()
    {
        Sprite? s = ActiveSprite;
        if (s is not null) RectTransform.SizeDelta = new Vector2(s.Width, s.Height);
    }

    /// <summary>The rectangle the sprite occupies on the screen, after aspect fitting.</summary>
    internal Rect ContentRect(in Rect worldRect)
    {
        Sprite? s = ActiveSprite;
        if (!PreserveAspect || s is null || s.Height <= 0f || worldRect.Height <= 0f) return worldRect;
        float spriteAspect = s.Width / s.Height, rectAspect = worldRect.Width / worldRect.Height;
        Vector2 pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            float h = worldRect.Width / spriteAspect;
            return new Rect(worldRect.X, worldRect.Y + (worldRect.Height - h) * pivot.Y, worldRect.Width, h);
        }
        float w = worldRect.Height * spriteAspect;
        return new Rect(worldRect.X + (worldRect.Width - w) * pivot.X, worldRect.Y, w, worldRect.Height);
    }

    internal override void Draw(UIRenderer renderer, RectTransform rt, float alpha)
    {
        Color color = DrawColor(alpha);
        if (color.A <= 0f) return;
        Rect r = ContentRect(rt.WorldRectUnchecked);
        if (r.Width <= 0f || r.Height <= 0f) return;
        Sprite? sprite = ActiveSprite;
        float radius = CornerRadius * MathF.Min(MathF.Abs(rt.LossyUnchecked.X), MathF.Abs(rt.LossyUnchecked.Y));

        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (FillMethod == FillMethod.Radial360)
            {
                if (_fillAmount >= 1f) renderer.DrawSprite(sprite, r, color, radius);
                else renderer.DrawRadial(sprite, r, color, _fillAmount, FillOrigin, FillClockwise);
                return;
            }
            renderer.DrawLinearFill(sprite, r, color, radius, _fillAmount, FillMethod, FillOrigin);
            return;
        }
        if (_type == ImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            renderer.DrawSliced(sprite, r, color, MathF.Min(MathF.Abs(rt.LossyUnchecked.X), MathF.Abs(rt.LossyUnchecked.Y)));
            return;
        }
        renderer.DrawSprite(sprite, r, color, radius);
    }
}

/// <summary>A texture drawn over the rectangle, with the part of it to show (for pictures that are not sprites).</summary>
public sealed class RawImage : Graphic
{
    public UITexture? Texture { get; set; }

    /// <summary>Part of the texture in 0..1, y up.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Draw(UIRenderer renderer, RectTransform rt, float alpha)
    {
        Color color = DrawColor(alpha);
        if (color.A <= 0f) return;
        renderer.DrawTexture(Texture, UvRect, rt.WorldRectUnchecked, color);
    }
}
