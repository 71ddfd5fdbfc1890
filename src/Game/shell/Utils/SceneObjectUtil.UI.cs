using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

// The helpers that need the UI toolkit.
public static partial class SceneObjectUtil
{
    // The engine's layer named "UI".
    private const int UiLayer = 5;

    /// <summary>Sets the graphic's alpha, clamped to [0, 1], keeping its red, green and blue.</summary>
    public static void Alpha(Graphic? graphic, float value)
    {
        if (!graphic.IsAlive()) return;
        Color color = graphic.Color;
        color.A = Math.Clamp(value, 0f, 1f);
        graphic.Color = color;
    }

    public static void AlphaOne(Graphic? graphic) => Alpha(graphic, 1f);

    public static void AlphaZero(Graphic? graphic) => Alpha(graphic, 0f);

    /// <summary>Sets a canvas's sorting order (canvases are what sort in this engine).</summary>
    public static void SetSortingOrder(Canvas? canvas, int order)
    {
        if (canvas.IsAlive() && canvas.GameObject.IsAlive()) canvas.SortingOrder = order;
    }

    /// <summary>The rectangle in screen space, y measured down from the top of the screen.</summary>
    public static Rect RectTransformToScreenSpace(RectTransform rectTransform)
    {
        Vector3 position = rectTransform.Position;
        Vector2 anchored = rectTransform.AnchoredPosition;
        Rect rect = rectTransform.Rect;
        Vector2 scale = rectTransform.LossyScale;
        return new Rect(
            position.X + anchored.X,
            Throttlevale.Graphics.Screen.Height - position.Y - anchored.Y,
            rect.Width * scale.X,
            rect.Height * scale.Y);
    }

    /// <summary>Every UI object under the pointer, topmost first.</summary>
    public static List<GameObject> GetEventSystemRaycastResults()
    {
        var hits = new List<GameObject>();
        EventSystem.RaycastAll(EventSystem.PointerPosition, hits);
        return hits;
    }

    public static bool IsPointerOverUIElement() => IsPointerOverUIElement(GetEventSystemRaycastResults());

    /// <summary>True when one of the hit objects lies on the "UI" layer.</summary>
    public static bool IsPointerOverUIElement(IReadOnlyList<GameObject> hits)
    {
        foreach (GameObject hit in hits)
            if (hit.IsAlive() && hit.Layer == UiLayer) return true;
        return false;
    }
}
