using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI;

/// <summary>
/// Keyboard and gamepad focus for the desktop: one highlighted control on the topmost input canvas (the highest
/// shown canvas that takes the pointer and has something to hit). Arrows, WASD, the d-pad and the left stick move it
/// to the nearest control that way (left and right change a focused horizontal slider), Tab and Shift+Tab cycle in
/// hierarchy order, Enter, Space and gamepad A press it (buttons, toggles, dropdowns, input fields). A canvas that
/// becomes the input canvas focuses its <see cref="Canvas.FirstSelected"/> (else its first control); one that comes
/// back on top after a canvas above it closed focuses the control it had. Escape or gamepad Back, and gamepad B over
/// a navigable canvas, make <see cref="BackKeyDown"/>; an open dropdown list takes it to close itself. Canvases with
/// <see cref="Canvas.KeyboardNavigation"/> off (a race HUD, whose keys drive the bike) get no focus and no B key.
/// </summary>
public static class UIFocus
{
    /// <summary>Seconds a held direction waits before it repeats, and between repeats (unscaled).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.14f;

    private enum Direction { None, Up, Down, Left, Right }

    private static Selectable? _current;
    private static Canvas? _canvas;
    private static Direction _held;
    private static float _nextRepeat;
    private static int _backFrame = -1;
    private static bool _back;

    /// <summary>When off nothing is focused and the keys do nothing here.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The focused control, if any.</summary>
    public static Selectable? Current => _current;

    /// <summary>The topmost input canvas of this frame, if any.</summary>
    public static Canvas? InputCanvas => _canvas;

    /// <summary>The back key this frame: Escape or gamepad Back, or gamepad B over a navigable canvas; not when an open list used it.</summary>
    public static bool BackKeyDown => _backFrame == Time.FrameCount ? _back : GameInput.BackKeyDown;

    /// <summary>Moves the focus to a control of the input canvas (nothing for another canvas's control).</summary>
    public static void Select(Selectable? selectable)
    {
        if (selectable is null || !IsNavigable(selectable, _canvas)) return;
        SetCurrent(selectable);
    }

    internal static void OnPointerDown(Selectable selectable)
    {
        if (selectable.NavCanvas is not null && selectable.NavCanvas == _canvas && IsNavigable(selectable, _canvas)) SetCurrent(selectable);
    }

    internal static void Process()
    {
        UISystem.RefreshIfDirty();
        Canvas? top = TopInputCanvas();
        bool navigable = Enabled && top is not null && top.KeyboardNavigation;

        bool back = GameInput.BackKeyDown || (navigable && GameInput.GetGamepadButtonDown(GamepadButton.B));
        _backFrame = Time.FrameCount;
        _back = back;
        if (back && top?.BackAction is { } close)
        {
            _back = false;
            close();
            return;
        }

        _canvas = top;
        if (!navigable)
        {
            SetCurrent(null);
            // A direction already held here (the race's throttle) moves nothing on a menu that opens over it until
            // it is let go and pressed again.
            _held = HeldDirection();
            _nextRepeat = float.PositiveInfinity;
            return;
        }

        if (_current is null || !IsNavigable(_current, top)) SetCurrent(Opening(top!));
        if (InputField.Focused is not null) return;

        if (GameInput.GetKeyDown(Key.Tab))
        {
            bool backwards = GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift);
            SetCurrent(Cycle(top!, backwards));
        }

        Direction step = Step();
        if (step != Direction.None && _current is not null) Move(top!, step);

        if (_current is not null && SubmitDown() && IsReachable(_current)) Submit(_current);
    }

    private static Canvas? TopInputCanvas()
    {
        List<Canvas> canvases = UISystem.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (c.ReceivesPointer && c.IsActiveAndEnabled && c.Rays.Count > 0) return c;
        }
        return null;
    }

    private static bool IsNavigable(Selectable s, Canvas? canvas) =>
        canvas is not null && !s.IsDestroyed && s.NavCanvas == canvas && s.NavStamp == canvas.WalkStamp
        && s.Navigable && s.IsActiveAndEnabled && s.IsInteractable();

    /// <summary>Whether the pointer could reach the control at its centre (nothing of its canvas lies over it).</summary>
    private static bool IsReachable(Selectable s)
    {
        GameObject? hit = EventSystem.Raycast(s.RectTransform.WorldRect.Center);
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t == s.Transform) return true;
        return false;
    }

    private static Selectable? Opening(Canvas canvas)
    {
        if (canvas.LastFocused is { } last && IsNavigable(last, canvas)) return last;
        if (canvas.FirstSelected is { } first && IsNavigable(first, canvas)) return first;
        List<Selectable> list = canvas.Selectables;
        for (int i = 0; i < list.Count; i++)
            if (IsNavigable(list[i], canvas) && IsReachable(list[i])) return list[i];
        return null;
    }

    private static Selectable? Cycle(Canvas canvas, bool backwards)
    {
        List<Selectable> list = canvas.Selectables;
        int n = list.Count;
        if (n == 0) return _current;
        int at = _current is null ? -1 : list.IndexOf(_current);
        for (int k = 1; k <= n; k++)
        {
            int i = backwards ? ((at < 0 ? 0 : at) - k + n * 2) % n : (at + k) % n;
            if (IsNavigable(list[i], canvas) && IsReachable(list[i])) return list[i];
        }
        return _current;
    }

    private static void Move(Canvas canvas, Direction step)
    {
        Selectable current = _current!;
        if (current is Slider slider && !IsVertical(slider) && step is Direction.Left or Direction.Right)
        {
            float range = slider.MaxValue - slider.MinValue;
            float delta = slider.WholeNumbers ? MathF.Max(1f, MathF.Round(range / 20f)) : range / 20f;
            bool up = (step == Direction.Right) != (slider.Direction == SliderDirection.RightToLeft);
            slider.Value += up ? delta : -delta;
            return;
        }

        Vector2 dir = step switch
        {
            Direction.Up => Vector2.UnitY,
            Direction.Down => -Vector2.UnitY,
            Direction.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Vector2 from = current.RectTransform.WorldRect.Center;
        Selectable? best = null;
        float bestScore = 0f;
        List<Selectable> list = canvas.Selectables;
        for (int i = 0; i < list.Count; i++)
        {
            Selectable s = list[i];
            if (s == current || !IsNavigable(s, canvas)) continue;
            Vector2 v = s.RectTransform.WorldRect.Center - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            float score = along / v.LengthSquared();
            if (score > bestScore && IsReachable(s))
            {
                best = s;
                bestScore = score;
            }
        }
        if (best is not null) SetCurrent(best);
    }

    private static bool IsVertical(Slider s) => s.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private static void Submit(Selectable s)
    {
        switch (s)
        {
            case Button button:
                button.Press();
                break;
            case IPointerClickHandler click:
                click.OnPointerClick(EventSystem.Pointer);
                break;
        }
    }

    private static bool SubmitDown() =>
        GameInput.GetKeyDown(Key.Enter) || GameInput.GetKeyDown(Key.KeypadEnter) || GameInput.GetKeyDown(Key.Space)
        || GameInput.GetGamepadButtonDown(GamepadButton.A);

    /// <summary>The direction to step this frame: on the first frame held, then after the delay at the repeat interval.</summary>
    private static Direction Step()
    {
        float now = Time.UnscaledTime;
        Direction pressed = PressedDirection();
        if (pressed != Direction.None)
        {
            _held = pressed;
            _nextRepeat = now + RepeatDelay;
            return pressed;
        }
        Direction held = HeldDirection();
        if (held == Direction.None)
        {
            _held = Direction.None;
            return Direction.None;
        }
        if (held != _held)
        {
            _held = held;
            _nextRepeat = now + RepeatDelay;
            return held;
        }
        if (now < _nextRepeat) return Direction.None;
        _nextRepeat += RepeatInterval;
        if (_nextRepeat < now) _nextRepeat = now + RepeatInterval;
        return held;
    }

    private static Direction PressedDirection()
    {
        if (GameInput.GetKeyDown(Key.UpArrow) || GameInput.GetKeyDown(Key.W) || GameInput.GetGamepadButtonDown(GamepadButton.DpadUp)) return Direction.Up;
        if (GameInput.GetKeyDown(Key.DownArrow) || GameInput.GetKeyDown(Key.S) || GameInput.GetGamepadButtonDown(GamepadButton.DpadDown)) return Direction.Down;
        if (GameInput.GetKeyDown(Key.LeftArrow) || GameInput.GetKeyDown(Key.A) || GameInput.GetGamepadButtonDown(GamepadButton.DpadLeft)) return Direction.Left;
        if (GameInput.GetKeyDown(Key.RightArrow) || GameInput.GetKeyDown(Key.D) || GameInput.GetGamepadButtonDown(GamepadButton.DpadRight)) return Direction.Right;
        return Direction.None;
    }

    private static Direction HeldDirection()
    {
        if (GameInput.GetKey(Key.UpArrow) || GameInput.GetKey(Key.W) || GameInput.GetGamepadButton(GamepadButton.DpadUp)) return Direction.Up;
        if (GameInput.GetKey(Key.DownArrow) || GameInput.GetKey(Key.S) || GameInput.GetGamepadButton(GamepadButton.DpadDown)) return Direction.Down;
        if (GameInput.GetKey(Key.LeftArrow) || GameInput.GetKey(Key.A) || GameInput.GetGamepadButton(GamepadButton.DpadLeft)) return Direction.Left;
        if (GameInput.GetKey(Key.RightArrow) || GameInput.GetKey(Key.D) || GameInput.GetGamepadButton(GamepadButton.DpadRight)) return Direction.Right;
        Vector2 stick = GameInput.GamepadLeftStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < 0.5f) return Direction.None;
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) return stick.Y > 0f ? Direction.Up : Direction.Down;
        return stick.X > 0f ? Direction.Right : Direction.Left;
    }

    private static void SetCurrent(Selectable? s)
    {
        if (s == _current) return;
        Selectable? old = _current;
        _current = s;
        if (old is not null && !old.IsDestroyed) old.SetFocused(false);
        if (s is null) return;
        s.SetFocused(true);
        if (s.NavCanvas is not null) s.NavCanvas.LastFocused = s;
    }

    internal static void Reset()
    {
        _current = null;
        _canvas = null;
        _held = Direction.None;
        _backFrame = -1;
        _back = false;
        Enabled = true;
    }
}
