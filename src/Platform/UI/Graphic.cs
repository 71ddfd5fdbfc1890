using Throttlevale.Engine;

namespace Throttlevale.UI;

/// <summary>
/// Something drawn in a rectangle: image, text and the rest. Each has a colour (alpha included) and a hit-test flag:
/// a raycast target takes the pointer over its rectangle and keeps it from whatever lies below, whether or not
/// anything on it handles the events. A graphic with alpha 0 is not drawn but is still hit.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Shorthand for the colour's alpha.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color.A = value;
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; UISystem.MarkDirty(); } }
    }

    /// <summary>A second colour multiplied in by the owning control's colour-tint transition, apart from <see cref="Color"/>.</summary>
    internal Color Tint = Color.White;

    private protected override void Attach(RectTransform rt) => rt.Graphic = this;

    private protected override void Detach(RectTransform rt)
    {
        if (rt.Graphic == this) rt.Graphic = null;
    }

    /// <summary>Whether the pointer at a screen point hits this graphic inside its rectangle (images may refine it).</summary>
    internal virtual bool HitTest(in Rect worldRect, System.Numerics.Vector2 point) => RectTransform.Contains(worldRect, point);

    internal virtual void OnRectSizeChanged() { }

    /// <summary>Draws into the window; <paramref name="alpha"/> is the alpha of the canvas groups above.</summary>
    internal abstract void Draw(UIRenderer renderer, RectTransform rt, float alpha);

    /// <summary>The colour to draw with: own colour, tint and group alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        Color c = _color * Tint;
        c.A *= alpha;
        return c;
    }
}
