using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.UI;

/// <summary>
/// A text label at its object's position in the 3D world, drawn flat over the scene (below every canvas) at the point
/// the main camera sees, and sized by its height in world units, so it shrinks with distance.
/// </summary>
public sealed class WorldLabel : Component
{
    private const float LayoutSize = 64f;
    private Text? _label;

    /// <summary>The text settings (value, colour, font, shadow); its size is ignored for <see cref="WorldHeight"/>.</summary>
    public Text Label => _label.IsAlive() ? _label : _label = MakeLabel();

    /// <summary>Height of one em in world units.</summary>
    public float WorldHeight { get; set; } = 1f;

    /// <summary>Offset from the object's position in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Smallest drawn size in pixels; smaller labels are not drawn.</summary>
    public float MinPixelSize { get; set; } = 6f;

    public string Value
    {
        get => Label.Value;
        set => Label.Value = value;
    }

    public Color Color
    {
        get => Label.Color;
        set => Label.Color = value;
    }

    /// <summary>The label's pixel size and bottom-left point on the screen this frame, when the main camera sees it.</summary>
    internal bool TryPlace(out Vector2 bottomLeft, out float scale, out TextLayout layout)
    {
        bottomLeft = default;
        scale = 0f;
        layout = null!;
        Camera? camera = Camera.Main;
        if (camera is null || !camera.IsActiveAndEnabled) return false;
        Vector3 p = camera.WorldToScreenPoint(Transform.Position + Offset);
        if (p.Z <= camera.NearClip) return false;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float pixels = WorldHeight / (2f * p.Z * tan) * Graphics.Screen.Height;
        if (pixels < MinPixelSize) return false;
        scale = pixels / LayoutSize;
        Text label = Label;
        layout = label.GetLayout(Vector2.Zero);
        // The layout is centred on a zero-size rectangle, so (0, 0) is the anchor point.
        bottomLeft = new Vector2(p.X, p.Y);
        return layout.GlyphCount > 0;
    }

    private Text MakeLabel()
    {
        // The label's settings live on a hidden object of its own, never drawn by a canvas.
        var holder = new GameObject(Name + " Label");
        holder.SetActive(false);
        holder.Transform.SetParent(Transform, false);
        Text t = holder.AddComponent<Text>();
        t.FontSize = LayoutSize;
        t.Alignment = TextAnchor.MiddleCenter;
        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        t.Color = Color.White;
        t.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        return t;
    }

    protected override void OnEnable() => UISystem.Register(this);

    protected override void OnDisable() => UISystem.Unregister(this);
}
