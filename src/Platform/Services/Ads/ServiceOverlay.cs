using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Services;

/// <summary>The canvases of the service stand-ins: kept across scene loads, above the game's own canvases.</summary>
internal static class ServiceOverlay
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>A root canvas with a full-screen blocker under everything else on it.</summary>
    public static Canvas Create(string name, int sortingOrder, Color? shade)
    {
        Canvas canvas = Widgets.Canvas(name, sortingOrder, Reference, 0.5f);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        // A null shade gives a canvas with no blocker at all; otherwise it is added here, before
        // the caller can add anything else.
        if (shade is Color color) Widgets.Blocker(canvas, "Blocker", color);
        return canvas;
    }

    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        Color? color = null, float fontSize = 24f)
    {
        Button button = Widgets.Button(parent, name, label, color, 12f, fontSize);
        button.RectTransform.Place(anchor, position, size);
        button.OnClick.AddListener(() => onClick());
        return button;
    }

    public static Text Label(Component parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, Color? color = null)
    {
        // A null color becomes the shared text color here, whereas Button hands its null on to
        // Widgets.
        Text text = Widgets.Text(parent, name, value, size, color ?? Widgets.TextColor, alignment, style);
        text.RectTransform.Place(anchor, position, box);
        return text;
    }

    public static void Destroy(Canvas? canvas)
    {
        if (canvas.IsAlive()) EngineObject.Destroy(canvas.GameObject);
    }
}
