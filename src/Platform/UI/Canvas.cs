using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn for a camera at a plane distance; on the desktop it is drawn flat, below every overlay canvas.</summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales with the screen against a reference resolution, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a tree of UI objects. Canvases draw and take the pointer in order: camera canvases below overlay
/// canvases, each group by <see cref="SortingOrder"/> (negative allowed), and a canvas enabled later above an earlier
/// one of equal order. A root canvas covers the screen; its units follow the scale mode. A canvas under another one is
/// part of it, unless it overrides the sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static int _openCounter;

    private CanvasRenderMode _renderMode;
    private int _sortingOrder;
    private bool _overrideSorting;
    private CanvasScaleMode _scaleMode;
    private Vector2 _referenceResolution = new(800f, 600f);
    private float _match;
    private float _scaleFactor = 1f;
    private float _appliedScale = 1f;
    private int _seenWidth = -1, _seenHeight = -1;
    private float _seenFactor = float.NaN, _seenMatch = float.NaN;
    private Vector2 _seenReference;
    private CanvasScaleMode _seenMode;

    // The walk's results, reused frame after frame.
    internal readonly List<DrawItem> Draws = new(64);
    internal readonly List<RayItem> Rays = new(32);
    internal readonly List<Rect> Clips = new(4);
    internal readonly List<Selectable> Selectables = new(16);
    internal int OpenSequence;
    internal int WalkStamp;
    internal Canvas? ParentCanvas;

    /// <summary>The control it had focused the last time it was the input canvas; forgotten when it is hidden.</summary>
    internal Selectable? LastFocused;

    /// <summary>Run by the back key in place of the screen's own back (an open dropdown list closes).</summary>
    internal Action? BackAction;

    /// <summary>Keys and the gamepad move a highlight over its controls while it is the topmost input canvas (see <see cref="UIFocus"/>).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>The control focused when the canvas opens (its primary button); else its first control.</summary>
    public Selectable? FirstSelected { get; set; }

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode != value) { _renderMode = value; UISystem.MarkOrderDirty(); } }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; UISystem.MarkOrderDirty(); } }
    }

    /// <summary>A canvas under another one sorts on its own when set.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; RefreshRegistration(); } }
    }

    /// <summary>The camera of a camera canvas; with none it draws like an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance from the camera of a camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Whether the pointer hits this canvas's graphics at all.</summary>
    public bool ReceivesPointer { get; set; } = true;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; UISystem.MarkDirty(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; UISystem.MarkDirty(); }
    }

    /// <summary>0 matches the width, 1 the height, between them a blend (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Mathx.Clamp01(value); UISystem.MarkDirty(); }
    }

    /// <summary>Pixels per canvas unit: set for constant pixel size, computed when scaling with the screen.</summary>
    public float ScaleFactor
    {
        get => _scaleMode == CanvasScaleMode.ConstantPixelSize ? _scaleFactor : UpdateScale();
        set { _scaleFactor = value > 0f ? value : 1f; UISystem.MarkDirty(); }
    }

    /// <summary>Sets scaling with the screen size against a reference resolution.</summary>
    public Canvas ScaleWithScreen(Vector2 referenceResolution, float matchWidthOrHeight = 0.5f)
    {
        _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _referenceResolution = referenceResolution;
        _match = Mathx.Clamp01(matchWidthOrHeight);
        UISystem.MarkDirty();
        return this;
    }

    /// <summary>A root canvas, or one that sorts on its own.</summary>
    public bool IsRootCanvas => ParentCanvas is null || _overrideSorting;

    /// <summary>The root canvas this one belongs to (itself when it is one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (!c.IsRootCanvas && c.ParentCanvas is not null) c = c.ParentCanvas;
            return c;
        }
    }

    /// <summary>Sits at the top of a UI tree, so it covers the screen.</summary>
    internal bool IsScreenRoot => ParentCanvas is null;

    /// <summary>Draw group: overlays above camera canvases (a nested canvas follows its root's mode).</summary>
    internal bool IsOverlayGroup
    {
        get
        {
            Canvas top = this;
            while (top.ParentCanvas is not null) top = top.ParentCanvas;
            return top._renderMode == CanvasRenderMode.ScreenSpaceOverlay;
        }
    }

    /// <summary>
    /// Whether it is drawn and hit this frame. Camera canvases are drawn flat over the picture whichever camera films,
    /// so a screen opened on the race camera still shows while another camera (the crash camera) has taken over.
    /// </summary>
    internal bool IsShown => true;

    internal int ScreenStamp { get; private set; }

    /// <summary>True when the screen or the scaling changed since <paramref name="seenStamp"/>.</summary>
    internal bool ScreenChanged(int seenStamp)
    {
        CheckScreen();
        return seenStamp != ScreenStamp;
    }

    /// <summary>The scale factor for the current screen.</summary>
    internal float UpdateScale()
    {
        CheckScreen();
        return _appliedScale;
    }

    private void CheckScreen()
    {
        int w = Graphics.Screen.Width, h = Graphics.Screen.Height;
        if (w == _seenWidth && h == _seenHeight && _scaleMode == _seenMode && _seenFactor == _scaleFactor && _seenMatch == _match && _seenReference == _referenceResolution) return;
        _seenWidth = w;
        _seenHeight = h;
        _seenMode = _scaleMode;
        _seenFactor = _scaleFactor;
        _seenMatch = _match;
        _seenReference = _referenceResolution;
        _appliedScale = ComputeScale(w, h);
        ScreenStamp++;
    }

    private float ComputeScale(int width, int height)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize || _referenceResolution.X <= 0f || _referenceResolution.Y <= 0f) return _scaleFactor;
        float logWidth = MathF.Log2(width / _referenceResolution.X);
        float logHeight = MathF.Log2(height / _referenceResolution.Y);
        float s = MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    private protected override void Attach(RectTransform rt) => rt.OwnCanvas = this;

    private protected override void Detach(RectTransform rt)
    {
        if (rt.OwnCanvas == this) rt.OwnCanvas = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OpenSequence = ++_openCounter;
        RefreshRegistration();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LastFocused = null;
        UISystem.Unregister(this);
    }

    private void RefreshRegistration()
    {
        ParentCanvas = Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        RectTransform.MarkDirty();
        if (!IsActiveAndEnabled) return;
        if (IsRootCanvas) UISystem.Register(this);
        else UISystem.Unregister(this);
    }
}

/// <summary>One graphic to draw, with the alpha of its groups and its clip rectangle (-1: none).</summary>
internal struct DrawItem
{
    public Graphic Graphic;
    public float Alpha;
    public int Clip;
}

/// <summary>One graphic the pointer can hit.</summary>
internal struct RayItem
{
    public Graphic Graphic;
    public int Clip;
}
