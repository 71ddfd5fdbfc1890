/*
 * Paints a small side view of each requested bike from code, with no image files. For looks up the
 * colours of an id and gives UITexture.Generate a callback that turns a uv position into picture
 * units and asks Side for the colour there. Side lays shapes over one another from back to front,
 * so the order of its steps decides what hides what.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;
using static Throttlevale.Game.Content.SkinShapes;

namespace Throttlevale.Game.Content;

/// <summary>A painted side picture of every garage bike, in its own paint and accent colours.</summary>
public static class GarageBikeImages
{
    /// <summary>
    /// Side places its shapes in fixed units for a 256 by 128 picture, so changing these sizes
    /// alone crops the bike or leaves empty space instead of scaling it.
    /// </summary>
    public const int Width = 256;
    public const int Height = 128;
    private const float Texel = 1.2f;

    /// <summary>One picture per bike id of <paramref name="ids"/>, in that order; an unknown id gets a grey bike.</summary>
    public static Sprite[] For(IEnumerable<string?> ids)
    {
        var sprites = new List<Sprite>();
        foreach (string? id in ids)
        {
            BikeDescription? bike = BikeTemplates.Bikes.FirstOrDefault(b => b.Id == id);
            Color paint = bike?.Paint ?? new Color(0.6f, 0.6f, 0.62f);
            Color accent = bike?.Accent ?? Color.White;
            string name = "Bike Image " + (id ?? "none");
            // Scales uv to Side's units: (0.5, 0.5) becomes (128, 64).
            sprites.Add(new Sprite(name, UITexture.Generate(name, Width, Height, uv => Side(new Vector2(uv.X * Width, uv.Y * Height), paint, accent))));
        }
        return sprites.ToArray();
    }

    // Wheels, frame, tank with a stripe, seat and bars, seen from the left; y runs up.
    private static Color Side(Vector2 p, Color paint, Color accent)
    {
        // The wheel centres also anchor the fork and the rear arm below. With a tyre radius of 31,
        // a centre at y 36 puts the tyre's bottom at y 5, on the shadow.
        var rear = new Vector2(62f, 36f);
        var front = new Vector2(196f, 36f);
        Color c = Color.Clear;
        c = Over(c, new Color(0f, 0f, 0f, 0.35f), Cover(Box(p, new Vector2(128f, 6f), new Vector2(104f, 3f), 3f), 6f));
        var tyre = new Color(0.08f, 0.08f, 0.09f);
        var rim = new Color(0.78f, 0.80f, 0.84f);
        var metal = new Color(0.55f, 0.57f, 0.60f);
        foreach (Vector2 w in new[] { rear, front })
        {
            c = Over(c, tyre, Cover(Circle(p, w, 31f), Texel));
            c = Over(c, rim, Cover(Ring(p, w, 18f, 3f), Texel));
            c = Over(c, metal, Cover(Circle(p, w, 6f), Texel));
        }
        c = Over(c, metal, Cover(Capsule(p, front, new Vector2(176f, 92f), 4f), Texel));
        c = Over(c, metal, Cover(Capsule(p, rear, new Vector2(120f, 58f), 5f), Texel));
        c = Over(c, new Color(0.2f, 0.2f, 0.22f), Cover(Box(p, new Vector2(118f, 50f), new Vector2(24f, 14f), 4f), Texel));
        c = Over(c, paint, Cover(Capsule(p, new Vector2(96f, 74f), new Vector2(164f, 80f), 14f), Texel));
        // The stripe lies within the tank's outline, so it must be painted after the tank to show.
        c = Over(c, accent, Cover(Capsule(p, new Vector2(104f, 80f), new Vector2(160f, 85f), 3f), Texel));
        c = Over(c, new Color(0.1f, 0.1f, 0.11f), Cover(Capsule(p, new Vector2(50f, 72f), new Vector2(96f, 76f), 7f), Texel));
        c = Over(c, paint, Cover(Capsule(p, new Vector2(28f, 66f), new Vector2(52f, 72f), 6f), Texel));
        c = Over(c, new Color(0.1f, 0.1f, 0.11f), Cover(Capsule(p, new Vector2(170f, 98f), new Vector2(190f, 104f), 3f), Texel));
        c = Over(c, new Color(1f, 0.95f, 0.7f), Cover(Circle(p, new Vector2(186f, 86f), 6f), Texel));
        return c;
    }
}
