/*
 * Keeps one number inside a range and mirrors it in the anchors of two optional rectangles.
 * Pointer presses and drags become a 0..1 fraction of the track, then a value, and pass through
 * the same clamping and rounding as values set from code. Only a real change raises the event, and
 * range edits or the silent setter move the value without raising it. Layout follows from the
 * anchors alone, so each change of value, range, direction or rectangle writes them again.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the control (no drag threshold). The
/// fill rectangle grows to the value and the handle sits at it; with whole numbers the value snaps to integers.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect, _handleRect;
    private UIEvent<float>? _onValueChanged;

    public UIEvent<float> OnValueChanged => UIEvents.Of(ref _onValueChanged, this);

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Clamps silently. With the defaults, setting the minimum to 5 before the maximum
            // moves the value from 0 to 1, as the range is then 1..5.
            Set(_value, false);
            // Needed even if the value stayed put, because its fraction of the range has changed.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, false);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, false);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction, so it reads as 0.
        get => _max == _min ? 0f : Mathx.InverseLerp(_min, _max, Value);
        set => Value = Mathx.Lerp(_min, _max, value);
    }

    /// <summary>Stretched from the start of the fill area to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value in the handle area.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// Sorting the bounds matters because Math.Clamp throws when its minimum exceeds its maximum.
    /// Halves round to the even integer, so 2.5 becomes 2. The value is stored and drawn before the
    /// event, so listeners read the new state.
    /// </summary>
    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) UIEvents.Raise(_onValueChanged, this, v);
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect is not null && !_fillRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Reversed directions grow from the far end: at n = 0.25 the fill spans 0.75 to 1.
            if (Reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null && !_handleRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to a point on this axis, while it stays stretched
            // across the other.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(data.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measures against the handle's parent, else the fill's, else the slider's own rectangle,
        // so the pointer maps to the area the anchors refer to.
        RectTransform area = (_handleRect?.Parent ?? _fillRect?.Parent) ?? RectTransform;
        Rect r = area.WorldRect;
        float t = Vertical
            ? (r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f)
            : (r.Width > 0f ? (screen.X - r.X) / r.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        // Mirrors the fraction as the drawing does, and assigns through Value, so listeners are
        // notified.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
