using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its parent, clipped by a
/// <see cref="RectMask"/>), with inertia after the release and the content kept covering the viewport. The mouse
/// wheel scrolls, or with <see cref="ZoomWithWheel"/> zooms the content's scale about the pointer between the
/// zoom limits, the way a pinch would.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastDragPosition;
    private UIEvent<Vector2>? _onValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time for the elastic pull back, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>The wheel zooms instead of scrolling.</summary>
    public bool ZoomWithWheel { get; set; }

    /// <summary>Scale change per wheel step, as a fraction.</summary>
    public float ZoomStep { get; set; } = 0.1f;

    public Vector3 MinZoom { get; set; } = Vector3.One;

    /// <summary>Upper limit of the content's scale.</summary>
    public Vector3 MaxZoom { get; set; } = new(3f, 3f, 1f);

    /// <summary>Speed in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Runs when the content moves, with the normalized position.</summary>
    public UIEvent<Vector2> OnValueChanged => UIEvents.Of(ref _onValueChanged, this);

    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>0 shows the left (bottom) end of the content, 1 the right (top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData data) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _lastDragPosition = data.Position;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null) return;
        Vector2 screenDelta = data.Position - _lastDragPosition;
        _lastDragPosition = data.Position;
        Vector2 delta = ToViewUnits(screenDelta);
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Vector2 offset = Offset(delta);
        if (MovementType == MovementType.Clamped) delta += offset;
        else if (MovementType == MovementType.Elastic)
        {
            // Dragging past the edge meets growing resistance.
            Vector2 size = View.Rect.Size;
            if (offset.X != 0f) delta.X = Rubber(delta.X, offset.X, size.X);
            if (offset.Y != 0f) delta.Y = Rubber(delta.Y, offset.Y, size.Y);
        }
        Move(delta);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        float steps = data.ScrollDelta.Y;
        if (ZoomWithWheel)
        {
            Zoom(MathF.Pow(1f + ZoomStep, steps), data.Position);
            return;
        }
        Vector2 delta = Vertical ? new Vector2(0f, -steps) : new Vector2(steps, 0f);
        if (!Vertical && !Horizontal) return;
        delta *= ScrollSensitivity;
        Move(delta);
        Vector2 offset = Offset(Vector2.Zero);
        if (MovementType != MovementType.Unrestricted && offset != Vector2.Zero) Move(offset);
    }

    /// <summary>Multiplies the content's scale (within the limits), keeping the content point under <paramref name="screenPivot"/> in place.</summary>
    public void Zoom(float factor, Vector2 screenPivot)
    {
        RectTransform? content = Content;
        if (content is null || factor <= 0f) return;
        Vector2 local = content.ScreenToLocal(screenPivot);
        Vector3 s = content.LocalScale * factor;
        s = Vector3.Clamp(s, MinZoom, Vector3.Max(MinZoom, MaxZoom));
        content.LocalScale = new Vector3(s.X, s.Y, content.LocalScale.Z);
        Vector2 moved = content.LocalToScreen(local);
        Move(ToViewUnits(screenPivot - moved));
        Vector2 offset = Offset(Vector2.Zero);
        if (MovementType != MovementType.Unrestricted && offset != Vector2.Zero) Move(offset);
    }

    protected override void LateUpdate()
    {
        if (Content is null || _dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        Vector2 offset = Offset(Vector2.Zero);
        if (_velocity == Vector2.Zero && offset == Vector2.Zero) return;

        Vector2 move = Vector2.Zero;
        if (MovementType == MovementType.Elastic && offset != Vector2.Zero)
        {
            // Spring back to the edge; the speed follows the spring.
            float k = Math.Clamp(dt / MathF.Max(Elasticity, 1e-3f), 0f, 1f);
            move = offset * k;
            _velocity = Vector2.Zero;
            if (offset.LengthSquared() < 0.01f) move = offset;
        }
        else if (Inertia && _velocity != Vector2.Zero)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
            move = _velocity * dt;
            if (MovementType == MovementType.Clamped)
            {
                Vector2 after = Offset(move);
                if (after.X != 0f) _velocity.X = 0f;
                if (after.Y != 0f) _velocity.Y = 0f;
                move += after;
            }
        }
        else
        {
            _velocity = Vector2.Zero;
            if (MovementType == MovementType.Clamped) move = offset;
        }
        if (!Horizontal) move.X = 0f;
        if (!Vertical) move.Y = 0f;
        if (move != Vector2.Zero) Move(move);
    }

    private void Move(Vector2 delta)
    {
        if (delta == Vector2.Zero || Content is null) return;
        Content.AnchoredPosition += delta;
        if (_onValueChanged is not null) UIEvents.Raise(_onValueChanged, this, NormalizedPosition);
    }

    /// <summary>Screen pixels to the content's parent units.</summary>
    private Vector2 ToViewUnits(Vector2 screen)
    {
        RectTransform? parent = Content?.Parent;
        Vector2 s = parent?.LossyScale ?? Vector2.One;
        return new Vector2(s.X == 0f ? 0f : screen.X / s.X, s.Y == 0f ? 0f : screen.Y / s.Y);
    }

    /// <summary>Content bounds in the view's units (relative to its pivot).</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        RectTransform view = View;
        Rect c = Content!.WorldRect;
        Vector2 min = view.ScreenToLocal(new Vector2(c.X, c.Y));
        Vector2 max = view.ScreenToLocal(new Vector2(c.XMax, c.YMax));
        return (Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back to cover the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        Rect view = View.Rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        min += delta;
        max += delta;
        Vector2 offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 && !Horizontal || axis == 1 && !Vertical) continue;
            float vMin = axis == 0 ? view.X : view.Y, vMax = axis == 0 ? view.XMax : view.YMax;
            float cMin = axis == 0 ? min.X : min.Y, cMax = axis == 0 ? max.X : max.Y;
            float o = 0f;
            if (cMax - cMin < vMax - vMin)
            {
                // Smaller than the view: keep it inside.
                if (cMin < vMin) o = vMin - cMin;
                else if (cMax > vMax) o = vMax - cMax;
            }
            else
            {
                if (cMin > vMin) o = vMin - cMin;
                else if (cMax < vMax) o = vMax - cMax;
            }
            if (axis == 0) offset.X = o;
            else offset.Y = o;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        Rect view = View.Rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? min.X : min.Y, cSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        Rect view = View.Rect;
        (Vector2 min, Vector2 max) = ContentBounds();
        float vMin = axis == 0 ? view.X : view.Y, vSize = axis == 0 ? view.Width : view.Height;
        float cMin = axis == 0 ? min.X : min.Y, cSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float targetMin = vMin - value * (cSize - vSize);
        float d = targetMin - cMin;
        if (MathF.Abs(d) < 1e-4f) return;
        Vector2 move = axis == 0 ? new Vector2(d, 0f) : new Vector2(0f, d);
        Vector2 s = View.LossyScale, cs = Content.Parent?.LossyScale ?? Vector2.One;
        // View units to the content parent's units (the same when the content sits directly in the view).
        move *= new Vector2(cs.X == 0f ? 1f : s.X / cs.X, cs.Y == 0f ? 1f : s.Y / cs.Y);
        Move(move);
    }

    private static float Rubber(float delta, float overStretch, float viewSize)
    {
        if (viewSize <= 0f) return delta;
        float resistance = 1f / (1f + MathF.Abs(overStretch) * 3f / viewSize);
        return delta * resistance;
    }
}
