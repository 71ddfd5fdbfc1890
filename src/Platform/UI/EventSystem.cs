using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;

namespace Throttlevale.UI;

/// <summary>
/// Turns the pointer into UI events once per frame, right after the input poll. The left mouse button is the finger:
/// the pointer is over an object only while it is held (enter on the press or on sliding onto it, exit on sliding off
/// or on the release). The hit test walks the shown canvases from the top (overlays above camera canvases, higher
/// sorting order first, the later-enabled canvas first at equal order; children above their parent, later siblings
/// above earlier ones) and stops at the first raycast target under the pointer: that object, or the nearest object
/// above it with a handler, gets the event, and nothing below it does. A click is a press and a release on the same
/// object; a drag begins once the pointer has moved <see cref="DragThreshold"/> pixels, and from then on the pressed
/// object of another drag target gets its up event and no click.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData Data = new();
    private static readonly Stack<List<Component>> ListPool = new();
    private static readonly List<GameObject> NewChain = new(16);
    private static bool _pressing;

    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragCall = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, d) => h.OnScroll(d);

    /// <summary>When off, no pointer events are sent (a press under way ends without a click).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 5f;

    /// <summary>The pointer in UI coordinates (bottom-left origin, y up).</summary>
    public static Vector2 PointerPosition => FromWindow(GameInput.MousePosition);

    /// <summary>The state of the current (or last) press.</summary>
    public static PointerEventData Pointer => Data;

    /// <summary>Whether the held pointer is over a UI object (the hit test of this frame).</summary>
    public static bool IsPointerOverGameObject() => _pressing && Data.PointerCurrentRaycast is not null;

    /// <summary>Window pixels (top-left origin, y down) to UI coordinates.</summary>
    public static Vector2 FromWindow(Vector2 window) => new(window.X, Graphics.Screen.Height - window.Y);

    /// <summary>UI coordinates to window pixels.</summary>
    public static Vector2 ToWindow(Vector2 ui) => new(ui.X, Graphics.Screen.Height - ui.Y);

    /// <summary>The topmost raycast target at a point in UI coordinates, or null.</summary>
    public static GameObject? Raycast(Vector2 point)
    {
        UISystem.RefreshIfDirty();
        List<Canvas> canvases = UISystem.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (!canvas.ReceivesPointer) continue;
            List<RayItem> rays = canvas.Rays;
            for (int i = rays.Count - 1; i >= 0; i--)
            {
                if (Hits(canvas, rays[i], point)) return rays[i].Graphic.GameObject;
            }
        }
        return null;
    }

    /// <summary>Every raycast target at a point, topmost first.</summary>
    public static void RaycastAll(Vector2 point, List<GameObject> results)
    {
        UISystem.RefreshIfDirty();
        List<Canvas> canvases = UISystem.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = canvases[c];
            if (!canvas.ReceivesPointer) continue;
            List<RayItem> rays = canvas.Rays;
            for (int i = rays.Count - 1; i >= 0; i--)
                if (Hits(canvas, rays[i], point)) results.Add(rays[i].Graphic.GameObject);
        }
    }

    private static bool Hits(Canvas canvas, in RayItem item, Vector2 point)
    {
        Graphic g = item.Graphic;
        if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget) return false;
        if (item.Clip >= 0 && !RectTransform.Contains(canvas.Clips[item.Clip], point)) return false;
        RectTransform rt = g.RectTransform;
        return g.HitTest(rt.WorldRectUnchecked, point);
    }

    internal static void Process()
    {
        Vector2 position = FromWindow(GameInput.MousePosition);
        if (!Enabled)
        {
            if (_pressing) Cancel();
            return;
        }

        bool down = GameInput.GetMouseButtonDown(0);
        bool up = GameInput.GetMouseButtonUp(0);
        if (down)
        {
            if (_pressing) Release(position);
            Press(position);
        }
        else if (_pressing && position != Data.Position)
        {
            Move(position);
        }
        if (up && _pressing) Release(position);

        Vector2 scroll = GameInput.MouseScrollDelta;
        if (scroll != Vector2.Zero) Scroll(position, scroll);
    }

    private static void Press(Vector2 position)
    {
        PointerEventData d = Data;
        d.ResetUsed();
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressTime = Time.UnscaledTime;
        d.ClickCount = 1;
        _pressing = true;

        GameObject? hit = Raycast(position);
        d.PointerCurrentRaycast = hit;
        InputField.OnPressAnywhere(hit);
        UpdateHover(hit);

        GameObject? pressed = ExecuteHierarchy(hit, DownCall) ?? GetEventHandler<IPointerClickHandler>(hit);
        d.PointerPress = pressed;
        d.RawPointerPress = hit;
        d.PointerDrag = GetEventHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null) Execute(d.PointerDrag, InitDragCall);
    }

    private static void Move(Vector2 position)
    {
        PointerEventData d = Data;
        d.ResetUsed();
        d.Delta = position - d.Position;
        d.Position = position;
        GameObject? hit = Raycast(position);
        d.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        GameObject? drag = d.PointerDrag;
        if (drag is null) return;
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.DistanceSquared(position, d.PressPosition) >= DragThreshold * DragThreshold))
        {
            Execute(drag, BeginDragCall);
            d.Dragging = true;
            if (d.PointerPress != drag)
            {
                Execute(d.PointerPress, UpCall);
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (d.Dragging) Execute(drag, DragCall);
    }

    private static void Release(Vector2 position)
    {
        PointerEventData d = Data;
        d.ResetUsed();
        d.Delta = position - d.Position;
        d.Position = position;
        GameObject? hit = Raycast(position);
        d.PointerCurrentRaycast = hit;

        GameObject? pressed = d.PointerPress;
        Execute(pressed, UpCall);
        GameObject? clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        if (pressed is not null && pressed == clickHandler && d.EligibleForClick) Execute(pressed, ClickCall);
        if (d.PointerDrag is not null && d.Dragging) Execute(d.PointerDrag, EndDragCall);

        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        _pressing = false;
        UpdateHover(null);
        d.PointerCurrentRaycast = null;
    }

    /// <summary>Ends a press without a click: up, end of drag, exits.</summary>
    private static void Cancel()
    {
        PointerEventData d = Data;
        Execute(d.PointerPress, UpCall);
        if (d.PointerDrag is not null && d.Dragging) Execute(d.PointerDrag, EndDragCall);
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = d.RawPointerPress = d.PointerDrag = null;
        _pressing = false;
        UpdateHover(null);
        d.PointerCurrentRaycast = null;
    }

    private static void Scroll(Vector2 position, Vector2 delta)
    {
        PointerEventData d = Data;
        d.ResetUsed();
        d.ScrollDelta = delta;
        if (!_pressing) d.Position = position;
        GameObject? hit = Raycast(position);
        ExecuteHierarchy(hit, ScrollCall);
        d.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Exit for the objects no longer under the pointer, enter for the new ones, each up to the common ancestor.</summary>
    private static void UpdateHover(GameObject? target)
    {
        PointerEventData d = Data;
        if (target == d.PointerEnter && target is not null) return;
        List<GameObject> old = d.HoveredList;
        NewChain.Clear();
        for (Transform? t = target?.Transform; t is not null; t = t.Parent) NewChain.Add(t.GameObject);

        for (int i = 0; i < old.Count; i++)
        {
            GameObject go = old[i];
            if (!NewChain.Contains(go)) Execute(go, ExitCall);
        }
        d.PointerEnter = target;
        for (int i = 0; i < NewChain.Count; i++)
        {
            GameObject go = NewChain[i];
            if (old.Contains(go)) break;
            Execute(go, EnterCall);
        }
        old.Clear();
        old.AddRange(NewChain);
    }

    // Handler lookup and calls. Components are collected into a pooled list first, so a handler may cause more events.

    private static List<Component> Rent() => ListPool.Count > 0 ? ListPool.Pop() : new List<Component>(8);

    private static void Return(List<Component> list)
    {
        list.Clear();
        ListPool.Push(list);
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        List<Component> list = Rent();
        go.GetComponents(list);
        bool found = false;
        for (int i = 0; i < list.Count && !found; i++) found = list[i] is T && list[i].IsActiveAndEnabled;
        Return(list);
        return found;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of <typeparamref name="T"/>.</summary>
    internal static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.IsDestroyed && HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool Execute<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed) return false;
        List<Component> list = Rent();
        go.GetComponents(list);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(handler, Data); }
            catch (Exception e) { Log.Exception(e, "pointer handler " + handler.GetType().Name); }
        }
        Return(list);
        return any;
    }

    private static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T, PointerEventData> call) where T : class
    {
        GameObject? target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, call);
        return target;
    }

    internal static void Reset()
    {
        Data.Clear();
        _pressing = false;
        Enabled = true;
        DragThreshold = 5f;
    }
}
