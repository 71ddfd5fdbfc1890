using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>Anchor and pivot points of a rectangle, (0, 0) bottom left to (1, 1) top right.</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f), Center = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
}

/// <summary>
/// The rectangle of a UI object, laid out in its parent's rectangle. Coordinates are screen pixels with the origin at
/// the bottom left and y up (the pointer's window pixels have y down; <see cref="EventSystem"/> converts). The anchors
/// are fractions of the parent's rectangle; the pivot is the point of this rectangle that the anchored position
/// places; the size is the anchors' span plus <see cref="SizeDelta"/>. The object's <see cref="Transform"/> is kept in
/// step: its local position is the pivot relative to the parent's pivot, so moving the transform moves the
/// rectangle, and re-parenting with the world position kept keeps the rectangle where it is on screen. Children draw
/// over their parent, later siblings over earlier ones. Rotation is not part of the layout.
/// </summary>
public sealed class RectTransform : Component
{
    private static int _stampCounter;

    private Vector2 _anchorMin = Anchors.Center, _anchorMax = Anchors.Center, _pivot = Anchors.Center;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout results and what they were computed from.
    private bool _dirty = true;
    private int _version = -1;
    private int _stamp;
    private int _parentStamp = -1;
    private RectTransform? _parentSeen;
    private Vector2 _writtenLocal;
    private Rect _rect;
    private Vector2 _worldPivot;
    private Vector2 _lossy = Vector2.One;
    private Rect _worldRect;
    private int _screenStampSeen = -1;

    // Companions on the same object, set by them.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Selectable? Selectable;
    internal RectMask? Mask;
    internal Canvas? OwnCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkDirty(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkDirty(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkDirty(); } }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncExternalMove();
            return _anchoredPosition;
        }
        set
        {
            SyncExternalMove();
            if (_anchoredPosition != value) { _anchoredPosition = value; MarkDirty(); }
        }
    }

    /// <summary>Size beyond the span of the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkDirty(); } }
    }

    /// <summary>Bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>The rectangle on the screen, in pixels (bottom-left origin).</summary>
    public Rect WorldRect
    {
        get
        {
            EnsureLayout();
            return _worldRect;
        }
    }

    /// <summary>The pivot on the screen, in pixels; setting it moves the rectangle there.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureLayout();
            return new Vector3(_worldPivot, 0f);
        }
        set
        {
            EnsureLayout();
            RectTransform? parent = ParentRect;
            Vector2 parentLossy = parent?._lossy ?? Vector2.One;
            Vector2 parentPivot = parent?._worldPivot ?? Vector2.Zero;
            Vector2 local = Divide(new Vector2(value.X, value.Y) - parentPivot, parentLossy);
            AnchoredPosition += local - _writtenLocal;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Scale on the screen: the canvas's scale factor times every local scale down to here.</summary>
    public Vector2 LossyScale
    {
        get
        {
            EnsureLayout();
            return _lossy;
        }
    }

    public RectTransform? Parent => ParentRect;

    public int ChildCount => Transform.ChildCount;

    public RectTransform? GetChild(int index) => Transform.GetChild(index).GameObject.GetComponent<RectTransform>();

    public int GetSiblingIndex() => Transform.GetSiblingIndex();

    public void SetSiblingIndex(int index)
    {
        Transform.SetSiblingIndex(index);
        UISystem.MarkDirty();
    }

    public void SetAsLastSibling()
    {
        Transform.SetAsLastSibling();
        UISystem.MarkDirty();
    }

    public void SetAsFirstSibling()
    {
        Transform.SetAsFirstSibling();
        UISystem.MarkDirty();
    }

    /// <summary>Moves under another UI parent; with the world position kept, the anchored position changes to keep the rectangle in place.</summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays = true) => SetParent(parent?.Transform, worldPositionStays);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (worldPositionStays)
        {
            Vector3 world = Position;
            Transform.SetParent(parent, false);
            MarkDirty();
            Position = world;
        }
        else
        {
            Transform.SetParent(parent, false);
            MarkDirty();
        }
        UISystem.MarkDirty();
    }

    /// <summary>Sets the size along one axis, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        Vector2 parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        Vector2 delta = _sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Anchors and pivot at one point, the pivot placed at <paramref name="position"/> from it, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        SyncExternalMove();
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        MarkDirty();
        return this;
    }

    /// <summary>Fills the parent, inset by the margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SyncExternalMove();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Anchors.Center;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        MarkDirty();
        return this;
    }

    /// <summary>Spans the parent between two anchor points, inset by the margins.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SyncExternalMove();
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left * (1f - _pivot.X) - right * _pivot.X, bottom * (1f - _pivot.Y) - top * _pivot.Y);
        MarkDirty();
        return this;
    }

    /// <summary>Whether a screen point (bottom-left origin) lies in the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => Contains(WorldRect, screenPoint);

    /// <summary>A screen point in local units relative to the pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        return Divide(screenPoint - _worldPivot, _lossy);
    }

    /// <summary>A local point relative to the pivot on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        EnsureLayout();
        return _worldPivot + localPoint * _lossy;
    }

    /// <summary>Corners on the screen: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed", nameof(corners));
        Rect r = WorldRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Makes sure the rectangle reflects every change so far (the UI pass does this each frame anyway).</summary>
    public void ForceUpdate() => EnsureLayout();

    internal RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal static bool Contains(in Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    internal void MarkDirty()
    {
        _dirty = true;
        UISystem.MarkDirty();
    }

    /// <summary>Whether the layout must be computed again: own change, a moved or re-scaled transform, or a changed parent.</summary>
    internal bool IsStale(RectTransform? parent) =>
        _dirty || Transform.Version != _version || parent != _parentSeen || (parent is not null && parent._stamp != _parentStamp)
        || (parent is null && OwnCanvas is { IsScreenRoot: true } c && c.ScreenChanged(_screenStampSeen));

    /// <summary>The rectangle on the screen as last computed.</summary>
    internal Rect WorldRectUnchecked => _worldRect;

    internal Rect RectUnchecked => _rect;

    internal Vector2 LossyUnchecked => _lossy;

    /// <summary>Brings this rectangle and its ancestors up to date.</summary>
    internal void EnsureLayout()
    {
        RectTransform? parent = ParentRect;
        if (parent is not null) parent.EnsureLayout();
        if (IsStale(parent)) Recompute(parent);
    }

    /// <summary>Computes the layout from the parent's (which must be current).</summary>
    internal void Recompute(RectTransform? parent)
    {
        Vector2 oldSize = _rect.Size;
        Transform t = Transform;
        if (parent is null && OwnCanvas is { IsScreenRoot: true } canvas)
        {
            // A root canvas covers the screen: its size is the screen in canvas units, its scale the canvas's scale factor.
            float s = canvas.UpdateScale();
            _screenStampSeen = canvas.ScreenStamp;
            Vector2 screen = new(Graphics.Screen.Width, Graphics.Screen.Height);
            Vector2 size = screen / s;
            _anchorMin = _anchorMax = _pivot = Anchors.Center;
            _sizeDelta = size;
            _anchoredPosition = screen * 0.5f;
            _rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _worldPivot = screen * 0.5f;
            _lossy = new Vector2(s, s);
            var local = new Vector3(_worldPivot, 0f);
            if (t.LocalPosition != local) t.LocalPosition = local;
            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
            _writtenLocal = _worldPivot;
        }
        else
        {
            Rect parentRect = parent?._rect ?? default;
            Vector2 parentSize = parentRect.Size;
            Vector2 size = (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
            SyncExternalMove();
            Vector2 anchorRef = parentRect.Position + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            Vector2 local = anchorRef + _anchoredPosition;
            Vector3 current = t.LocalPosition;
            if (current.X != local.X || current.Y != local.Y) t.LocalPosition = new Vector3(local, current.Z);
            _writtenLocal = local;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            Vector2 parentLossy = parent?._lossy ?? Vector2.One;
            Vector3 ls = t.LocalScale;
            _lossy = parentLossy * new Vector2(ls.X, ls.Y);
            _worldPivot = (parent?._worldPivot ?? Vector2.Zero) + parentLossy * local;
        }

        Vector2 min = _worldPivot + new Vector2(_rect.X, _rect.Y) * _lossy;
        Vector2 max = _worldPivot + new Vector2(_rect.XMax, _rect.YMax) * _lossy;
        Vector2 lo = Vector2.Min(min, max), hi = Vector2.Max(min, max);
        _worldRect = new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);

        _version = t.Version;
        _parentSeen = parent;
        _parentStamp = parent?._stamp ?? -1;
        _stamp = ++_stampCounter;
        _dirty = false;
        if (_rect.Size != oldSize) Graphic?.OnRectSizeChanged();
    }

    /// <summary>A transform moved from outside (a tween, a re-parent) carries the anchored position with it.</summary>
    private void SyncExternalMove()
    {
        Vector3 current = Transform.LocalPosition;
        if (current.X == _writtenLocal.X && current.Y == _writtenLocal.Y) return;
        if (OwnCanvas is { IsScreenRoot: true } && ParentRect is null) return;
        _anchoredPosition += new Vector2(current.X, current.Y) - _writtenLocal;
        _writtenLocal = new Vector2(current.X, current.Y);
        _dirty = true;
        UISystem.MarkDirty();
    }

    private static Vector2 Divide(Vector2 a, Vector2 b) => new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y);

    protected override void OnEnable() => UISystem.MarkDirty();
    protected override void OnDisable() => UISystem.MarkDirty();
}

/// <summary>Helpers to reach the rectangle of a UI object.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform RectTransform(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static RectTransform RectTransform(this Component c) => c.GameObject.RectTransform();
}
