using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI;

/// <summary>
/// Keeps the enabled root canvases in drawing order and runs the UI's two steps in the frame loop: pointer events right
/// after the input poll, and the UI pass in the render phase (after the 3D scene, before the screenshot), which walks
/// every shown canvas, updates the layout of what changed, collects what to draw and what the pointer can hit, and
/// draws when a window exists. The hooks are added when the first canvas appears after an engine reset.
/// </summary>
internal static class UISystem
{
    /// <summary>Order of the UI pass in the render phase: after the scene (100) and overlays (500), before the screenshot (990).</summary>
    public const int RenderOrder = 600;

    /// <summary>Order of the pointer events in the input phase: after the device poll (-100).</summary>
    public const int EventOrder = 0;

    private static readonly List<Canvas> _canvases = [];
    private static readonly List<WorldLabel> _labels = [];
    private static readonly Action EventsAction = static () =>
    {
        EventSystem.Process();
        UIFocus.Process();
    };
    private static readonly Action RenderAction = RenderPass;
    private static bool _hooked;
    private static bool _orderDirty;
    private static bool _dirty = true;
    private static UIRenderer? _renderer;

    static UISystem()
    {
        EngineRuntime.Resetting += Reset;
    }

    /// <summary>Root canvases, bottom first.</summary>
    public static List<Canvas> Canvases
    {
        get
        {
            if (_orderDirty) SortCanvases();
            return _canvases;
        }
    }

    public static List<WorldLabel> Labels => _labels;

    /// <summary>Something that changes layout, order or hit-testing changed since the last walk.</summary>
    public static bool IsDirty => _dirty;

    public static void MarkDirty() => _dirty = true;

    public static void MarkOrderDirty()
    {
        _orderDirty = true;
        _dirty = true;
    }

    public static void Register(Canvas canvas)
    {
        EnsureHooks();
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        MarkOrderDirty();
    }

    public static void Unregister(Canvas canvas)
    {
        if (!_canvases.Remove(canvas)) return;
        canvas.Draws.Clear();
        canvas.Rays.Clear();
        canvas.Selectables.Clear();
        MarkOrderDirty();
    }

    public static void Register(WorldLabel label)
    {
        EnsureHooks();
        if (!_labels.Contains(label)) _labels.Add(label);
    }

    public static void Unregister(WorldLabel label) => _labels.Remove(label);

    private static void EnsureHooks()
    {
        if (_hooked) return;
        _hooked = true;
        EngineLoop.AddHook(LoopPhase.Input, EventsAction, EventOrder);
        EngineLoop.AddHook(LoopPhase.Render, RenderAction, RenderOrder);
    }

    /// <summary>Walks the canvases when something changed since the last walk (before a hit test).</summary>
    public static void RefreshIfDirty()
    {
        if (_dirty) Refresh();
    }

    /// <summary>Walks every shown canvas: layout, draw list and hit list.</summary>
    public static void Refresh()
    {
        _dirty = false;
        List<Canvas> canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i]);
    }

    private static void RenderPass()
    {
        Refresh();
        if (Application.IsHeadless) return;
        _renderer ??= new UIRenderer(new RaylibSurface2D());
        _renderer.DrawFrame(Canvases, _labels);
    }

    private static void Walk(Canvas canvas)
    {
        canvas.Draws.Clear();
        canvas.Rays.Clear();
        canvas.Clips.Clear();
        canvas.Selectables.Clear();
        canvas.WalkStamp++;
        if (!canvas.IsShown) return;
        RectTransform root = canvas.RectTransform;
        RectTransform? above = root.ParentRect;
        above?.EnsureLayout();
        Visit(canvas, root, above, 1f, true, true, -1);
    }

    private static void Visit(Canvas canvas, RectTransform rt, RectTransform? parent, float alpha, bool interactable, bool blocks, int clip)
    {
        if (rt.IsStale(parent)) rt.Recompute(parent);

        CanvasGroup? group = rt.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                interactable = group.Interactable;
                blocks = group.BlocksRaycasts;
            }
            else
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
        }

        Selectable? selectable = rt.Selectable;
        if (selectable is not null)
        {
            selectable.SetGroupsAllowInteraction(interactable);
            if (blocks)
            {
                canvas.Selectables.Add(selectable);
                selectable.NavCanvas = canvas;
                selectable.NavStamp = canvas.WalkStamp;
            }
        }

        Graphic? graphic = rt.Graphic;
        if (graphic is not null && graphic.IsActiveAndEnabled)
        {
            canvas.Draws.Add(new DrawItem { Graphic = graphic, Alpha = alpha, Clip = clip });
            if (graphic.RaycastTarget && blocks) canvas.Rays.Add(new RayItem { Graphic = graphic, Clip = clip });
        }

        RectMask? mask = rt.Mask;
        if (mask is not null && mask.IsActiveAndEnabled)
        {
            Rect r = rt.WorldRectUnchecked;
            if (clip >= 0) r = Intersect(r, canvas.Clips[clip]);
            canvas.Clips.Add(r);
            clip = canvas.Clips.Count - 1;
        }

        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            RectTransform? crt = child.GetComponent<RectTransform>();
            if (crt is null) continue;
            if (crt.OwnCanvas is { } own && own.IsActiveAndEnabled && own.IsRootCanvas) continue;
            Visit(canvas, crt, rt, alpha, interactable, blocks, clip);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Stable insertion sort: camera canvases first, then overlays; by sorting order; then by when they were enabled.</summary>
    private static void SortCanvases()
    {
        _orderDirty = false;
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int group = a.IsOverlayGroup.CompareTo(b.IsOverlayGroup);
        if (group != 0) return group;
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        if (order != 0) return order;
        return a.OpenSequence.CompareTo(b.OpenSequence);
    }

    private static void Reset()
    {
        _canvases.Clear();
        _labels.Clear();
        _hooked = false;
        _orderDirty = false;
        _dirty = true;
        _renderer?.ReleaseGpu();
        _renderer = null;
        EventSystem.Reset();
        UIFocus.Reset();
        InputField.ResetFocus();
    }
}
