/*
 * Paints the menu's sprites in code and keeps them in static caches, so callers asking for the
 * same style or icon share one Sprite. A getter looks in its cache and on a miss calls Paint,
 * which runs a colour function for each texel. Those functions describe shapes as signed
 * distances, negative inside and positive outside, combine them with the SkinShapes helpers, turn
 * them into coverage with Cover and layer colours from back to front with Over. Buttons, panel and
 * pill work in texels; icons work in a square from -1 to 1.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;
using static Throttlevale.Game.Content.SkinShapes;

namespace Throttlevale.Game.Content;

/// <summary>
/// The menu skin's generated sprites: nine-slice button faces per style (gradient, dark outline, gloss and a drop
/// shadow below), the framed translucent panel, the dark pill of counters, and the icons. Each is painted once, on
/// first use.
/// </summary>
internal static class MenuSkinArt
{
    /// <summary>
    /// The button's height is a 96-texel face area plus 8 texels below it for the shadow.
    /// </summary>
    private const int ButtonWidth = 96, ButtonHeight = 104, ButtonShadow = 8, ButtonRadius = 26;
    private const int PanelSize = 128, PanelRadius = 34;
    private const int PillSize = 64;
    private const int IconSize = 128;

    /// <summary>
    /// Entries are added on first request and not removed here, so a sprite stays alive and a
    /// change to it would show wherever it is used.
    /// </summary>
    private static readonly Dictionary<MenuButtonStyle, Sprite> Buttons = new();
    private static readonly Dictionary<MenuIcon, Sprite> Icons = new();
    private static Sprite? _panel, _pill, _glow;

    /// <summary>Top and bottom colours of each style's face.</summary>
    public static (Color Top, Color Bottom) Gradient(MenuButtonStyle style) => style switch
    {
        MenuButtonStyle.Primary => (new Color(1f, 0.80f, 0.22f), new Color(0.94f, 0.42f, 0.06f)),
        MenuButtonStyle.Secondary => (new Color(0.38f, 0.64f, 0.98f), new Color(0.13f, 0.30f, 0.72f)),
        MenuButtonStyle.Positive => (new Color(0.50f, 0.90f, 0.32f), new Color(0.10f, 0.58f, 0.20f)),
        _ => (new Color(0.62f, 0.64f, 0.68f), new Color(0.36f, 0.38f, 0.42f)),
    };

    /// <summary>
    /// Paints a style's face on first request; styles that Gradient does not list, such as
    /// Disabled, come out grey.
    /// </summary>
    public static Sprite Button(MenuButtonStyle style)
    {
        if (Buttons.TryGetValue(style, out Sprite? sprite)) return sprite;
        (Color top, Color bottom) = Gradient(style);
        UITexture texture = Paint("Menu Button " + style, ButtonWidth, ButtonHeight, p => ButtonTexel(p, top, bottom));
        // The border keeps corners and shadow unstretched: 30 on three sides and 26 + 8 + 4 = 38
        // at the bottom, where the shadow lies. That leaves 36 texels to stretch in each
        // direction, 96 - 60 across and 104 - 68 up. A larger radius or shadow eats into this
        // middle.
        sprite = new Sprite("Menu Button " + style, texture, new Rect(0f, 0f, ButtonWidth, ButtonHeight),
            new Vector4(ButtonRadius + 4, ButtonRadius + ButtonShadow + 4, ButtonRadius + 4, ButtonRadius + 4));
        Buttons[style] = sprite;
        return sprite;
    }

    /// <summary>
    /// The border of 44 covers the rounded corner and the 8 texels of frame bands, leaving 128 - 88
    /// = 40 texels to stretch.
    /// </summary>
    public static Sprite Panel => _panel ??= new Sprite("Menu Panel", Paint("Menu Panel", PanelSize, PanelSize, PanelTexel),
        new Rect(0f, 0f, PanelSize, PanelSize), new Vector4(PanelRadius + 10));

    /// <summary>
    /// The border of 31 on each side leaves 2 texels to stretch, so the round ends keep their shape
    /// and only the middle grows.
    /// </summary>
    public static Sprite Pill => _pill ??= new Sprite("Menu Pill", Paint("Menu Pill", PillSize, PillSize, PillTexel),
        new Rect(0f, 0f, PillSize, PillSize), new Vector4(PillSize / 2 - 1));

    /// <summary>A soft white halo (the coin flight's shine, highlights behind prizes).</summary>
    public static Sprite Glow => _glow ??= new Sprite("Menu Glow", Paint("Menu Glow", 128, 128, p =>
    {
        // Distance from the centre as a share of the half size: 0 in the middle, 1 at the middle
        // of an edge, about 1.41 in a corner, where the clamp below gives 0. Squaring softens the
        // fall-off, so halfway out the alpha is 0.25.
        float d = Vector2.Distance(p, new Vector2(64f)) / 64f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }));

    /// <summary>
    /// Icons are not sliced, so their sprite is made without a border. The icon is captured by the
    /// painter and chooses the shape in IconTexel.
    /// </summary>
    public static Sprite Icon(MenuIcon icon)
    {
        if (Icons.TryGetValue(icon, out Sprite? sprite)) return sprite;
        sprite = new Sprite("Icon " + icon, Paint("Icon " + icon, IconSize, IconSize, p => IconTexel(icon, p)));
        Icons[icon] = sprite;
        return sprite;
    }

    // Texel painting in texel units, y up from the bottom-left corner.
    private static UITexture Paint(string name, int width, int height, Func<Vector2, Color> texel) =>
        UITexture.Generate(name, width, height, uv => texel(new Vector2(uv.X * width, uv.Y * height)));

    /// <summary>
    /// Colours one texel of a button, from back to front: shadow, outline, then the gradient fill.
    /// </summary>
    private static Color ButtonTexel(Vector2 p, Color top, Color bottom)
    {
        // Half sizes are 96 / 2 - 1 = 47 and (104 - 8) / 2 - 1 = 47, with the centre at (48, 56).
        // The face thus covers x 1 to 95 and y 9 to 103; the spare texel leaves room for a smooth
        // edge.
        var half = new Vector2(ButtonWidth * 0.5f - 1f, (ButtonHeight - ButtonShadow) * 0.5f - 1f);
        var centre = new Vector2(ButtonWidth * 0.5f, ButtonShadow + half.Y + 1f);
        Color c = Color.Clear;

        // The same box moved down by 6, so 6 texels of shadow show below the face.
        float shadow = Box(p, centre - new Vector2(0f, ButtonShadow - 2f), half, ButtonRadius);
        // The edge fades over 3 texels: full at a distance of -1.5, half at 0 and none at 1.5.
        c = Over(c, new Color(0f, 0f, 0f, 0.42f), Math.Clamp(0.5f - shadow / 3f, 0f, 1f));

        float face = Box(p, centre, half, ButtonRadius);
        float t = Math.Clamp((p.Y - ButtonShadow) / (ButtonHeight - ButtonShadow), 0f, 1f);
        // The gradient runs from bottom colour to top colour. Above t = 0.52 the gloss adds white,
        // starting at a share of 0.08 and reaching 0.24 at the top.
        Color fill = Mix(bottom, top, t);
        // A gloss on the upper half and a lit rim under the outline.
        if (t > 0.52f) fill = Mix(fill, Color.White, 0.16f * (t - 0.52f) / 0.48f + 0.08f);
        // Depth below the face's edge in texels. The rim lies at depths 3 to 6 because the outline
        // takes the first 3.
        float inner = -face;
        if (inner > 3f && inner < 6f && t > 0.5f) fill = Mix(fill, Color.White, 0.35f);
        Color outline = Shade(bottom, 0.42f);
        // The outline colour fills the whole face, and the fill, inset by 3, then covers all but a
        // ring 3 texels wide. Swapping the two would hide the fill.
        c = Over(c, outline, Cover(face, 1f));
        c = Over(c, fill, Cover(face + 3f, 1f));
        return c;
    }

    private static Color PanelTexel(Vector2 p)
    {
        var centre = new Vector2(PanelSize * 0.5f);
        var half = new Vector2(PanelSize * 0.5f - 1f);
        float outer = Box(p, centre, half, PanelRadius);
        float t = p.Y / PanelSize;
        Color c = Color.Clear;
        c = Over(c, new Color(0.03f, 0.04f, 0.08f, 0.95f), Cover(outer, 1f));                   // dark edge
        c = Over(c, Mix(new Color(0.36f, 0.55f, 0.86f), new Color(0.66f, 0.84f, 1f), t), Cover(outer + 2f, 1f)); // frame
        c = Over(c, new Color(0.03f, 0.05f, 0.10f, 1f), Cover(outer + 6f, 1f));                 // frame's inner line
        Color fill = Mix(new Color(0.05f, 0.07f, 0.14f, 0.88f), new Color(0.12f, 0.17f, 0.30f, 0.88f), t);
        c = Over(c, fill, Cover(outer + 8f, 1f));
        return c;
    }

    private static Color PillTexel(Vector2 p)
    {
        // Half size and radius are both 31, so the box is a plain disc; slicing stretches it into
        // a pill. The second layer is inset by 3 and leaves a dark rim.
        float d = Box(p, new Vector2(PillSize * 0.5f), new Vector2(PillSize * 0.5f - 1f), PillSize * 0.5f - 1f);
        float t = p.Y / PillSize;
        Color c = Over(Color.Clear, new Color(0.02f, 0.03f, 0.06f, 0.9f), Cover(d, 1f));
        return Over(c, Mix(new Color(0.06f, 0.08f, 0.14f, 0.82f), new Color(0.16f, 0.20f, 0.32f, 0.82f), t), Cover(d + 3f, 1f));
    }

    // Icons: shapes in -1..1 (y up); a dark outline around a fill, some with their own colours.
    private static Color IconTexel(MenuIcon icon, Vector2 texel)
    {
        // The width of one texel in icon space, 2 / 128 = 0.015625, used for edge softness and for
        // insets counted in texels.
        const float unit = 2f / IconSize;
        // Maps texels to icon space: 0 becomes -1, 64 becomes 0 and 128 becomes 1.
        Vector2 p = texel / (IconSize * 0.5f) - Vector2.One;
        var ink = new Color(0.05f, 0.06f, 0.10f, 0.9f);
        switch (icon)
        {
            case MenuIcon.Coin: return CoinTexel(p, unit);
            case MenuIcon.Gift: return GiftTexel(p, unit, ink);
            case MenuIcon.Trophy:
            {
                float d = TrophyShape(p);
                Color gold = Mix(new Color(0.90f, 0.52f, 0.08f), new Color(1f, 0.90f, 0.36f), (p.Y + 1f) * 0.5f);
                return Outlined(d, unit, gold, ink);
            }
            default:
                // The fill is white so that the colour of the Image showing the sprite can tint
                // it.
                return Outlined(Shape(icon, p), unit, Color.White, ink);
        }
    }

    /// <summary>
    /// Ink is painted on the shape grown by 5 texels, about 0.08, and the fill on the shape itself.
    /// A shape therefore needs about that much room to the border, or its outline is cut off.
    /// </summary>
    private static Color Outlined(float d, float unit, Color fill, Color ink)
    {
        Color c = Over(Color.Clear, ink, Cover(d - 5f * unit, unit));
        return Over(c, fill, Cover(d, unit));
    }

    /// <summary>
    /// Gives the signed distance from p to an icon's outline. Subtracting a constant from a
    /// polygon's distance grows it by that much and rounds its corners. Coin, gift and trophy are
    /// painted before this is reached, and an icon without a case becomes a disc.
    /// </summary>
    private static float Shape(MenuIcon icon, Vector2 p)
    {
        switch (icon)
        {
            case MenuIcon.Play:
                return Polygon(p, [new(-0.45f, 0.7f), new(0.72f, 0f), new(-0.45f, -0.7f)]) - 0.08f;
            case MenuIcon.Back:
                return Union(Polygon(p, [new(-0.78f, 0f), new(-0.12f, 0.62f), new(-0.12f, -0.62f)]) - 0.06f,
                    Box(p, new Vector2(0.3f, 0f), new Vector2(0.46f, 0.2f), 0.08f));
            case MenuIcon.Lock:
            {
                float body = Box(p, new Vector2(0f, -0.3f), new Vector2(0.62f, 0.48f), 0.14f);
                // The second term is negative only above y = 0.22, so just the upper half of the
                // ring remains. The legs carry it down to y = 0, below the body's top at 0.18, so
                // no gap shows.
                float arch = Intersect(Ring(p, new Vector2(0f, 0.22f), 0.38f, 0.11f), -(p.Y - 0.22f));
                float legs = Union(Box(p, new Vector2(-0.38f, 0.12f), new Vector2(0.11f, 0.12f)), Box(p, new Vector2(0.38f, 0.12f), new Vector2(0.11f, 0.12f)));
                float hole = Union(Circle(p, new Vector2(0f, -0.2f), 0.13f), Box(p, new Vector2(0f, -0.42f), new Vector2(0.055f, 0.16f)));
                // The keyhole is cut last, out of the joined shape.
                return Subtract(Union(body, Union(arch, legs)), hole);
            }
            case MenuIcon.Gear:
            {
                float a = MathF.Atan2(p.Y, p.X);
                // The cosine of eight times the angle gives eight teeth; scaling by 3 and clamping
                // flattens tips and gaps. The radius is 0.66 + 0.14 = 0.80 on a tooth and 0.52
                // between teeth.
                float teeth = Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f);
                float d = p.Length() - (0.66f + 0.14f * teeth);
                // With a radius that changes by angle, d is not an exact distance. The factor 0.85
                // flattens its slope without moving the outline, where d is 0.
                return Subtract(d * 0.85f, Circle(p, Vector2.Zero, 0.26f));
            }
            case MenuIcon.Cart:
            {
                float basket = Polygon(p, [new(-0.58f, 0.42f), new(0.78f, 0.42f), new(0.56f, -0.22f), new(-0.42f, -0.22f)]) - 0.05f;
                float handle = Capsule(p, new Vector2(-0.58f, 0.42f), new Vector2(-0.86f, 0.68f), 0.08f);
                float rail = Capsule(p, new Vector2(-0.44f, -0.36f), new Vector2(0.6f, -0.36f), 0.06f);
                float wheels = Union(Circle(p, new Vector2(-0.32f, -0.62f), 0.14f), Circle(p, new Vector2(0.46f, -0.62f), 0.14f));
                return Union(Union(basket, handle), Union(rail, wheels));
            }
            case MenuIcon.Video:
                return Union(Box(p, new Vector2(-0.2f, 0f), new Vector2(0.52f, 0.4f), 0.14f),
                    Polygon(p, [new(0.26f, 0f), new(0.82f, 0.38f), new(0.82f, -0.38f)]) - 0.04f);
            case MenuIcon.Plus:
                return Union(Box(p, Vector2.Zero, new Vector2(0.7f, 0.2f), 0.08f), Box(p, Vector2.Zero, new Vector2(0.2f, 0.7f), 0.08f));
            case MenuIcon.Close:
            {
                // Turns the sample point by 45 degrees so that an upright cross appears as a
                // diagonal one. For example (0.5, 0.5) becomes about (0.71, 0), inside the bar
                // that reaches 0.74.
                var r = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
                return Union(Box(r, Vector2.Zero, new Vector2(0.74f, 0.17f), 0.08f), Box(r, Vector2.Zero, new Vector2(0.17f, 0.74f), 0.08f));
            }
            case MenuIcon.Star:
                return Star(p, 0.82f, 0.36f);
            case MenuIcon.Bike:
            {
                float wheels = Union(Ring(p, new Vector2(-0.52f, -0.3f), 0.3f, 0.085f), Ring(p, new Vector2(0.56f, -0.3f), 0.3f, 0.085f));
                float body = Polygon(p, [new(-0.5f, -0.12f), new(-0.2f, 0.2f), new(0.3f, 0.22f), new(0.46f, -0.06f), new(0.1f, -0.3f), new(-0.25f, -0.3f)]) - 0.03f;
                float seat = Capsule(p, new Vector2(-0.58f, 0.26f), new Vector2(-0.1f, 0.3f), 0.08f);
                // Starts at the front wheel's centre, so moving that wheel means moving this end
                // too.
                float fork = Capsule(p, new Vector2(0.56f, -0.3f), new Vector2(0.36f, 0.46f), 0.06f);
                float bar = Capsule(p, new Vector2(0.26f, 0.5f), new Vector2(0.5f, 0.52f), 0.06f);
                return Union(Union(wheels, body), Union(seat, Union(fork, bar)));
            }
            case MenuIcon.Arrows:
                return Union(Chevron(p - new Vector2(-0.3f, 0f)), Chevron(p - new Vector2(0.3f, 0f)));
            default:
                return Circle(p, Vector2.Zero, 0.7f);
        }
    }

    /// <summary>
    /// Two thick strokes that meet at (0.2, 0), forming an arrowhead that points right.
    /// </summary>
    private static float Chevron(Vector2 p) => Union(Capsule(p, new Vector2(-0.22f, 0.5f), new Vector2(0.2f, 0f), 0.13f),
        Capsule(p, new Vector2(-0.22f, -0.5f), new Vector2(0.2f, 0f), 0.13f));

    /// <summary>
    /// Places ten corners 36 degrees apart, alternating between outer and inner radius and starting
    /// straight up, which gives five points with one at the top. The corners live on the stack
    /// because this runs for each texel.
    /// </summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(p, points);
    }

    /// <summary>
    /// The bowl is a disc cut flat at y = 0.72 with a rim bar across it. Bowl, stem and foot
    /// overlap, for example the stem's top at -0.10 and the bowl's lowest point at -0.20, so the
    /// union is one piece with one outline.
    /// </summary>
    private static float TrophyShape(Vector2 p)
    {
        float bowl = Intersect(Circle(p, new Vector2(0f, 0.3f), 0.5f), p.Y - 0.72f);
        bowl = Union(bowl, Box(p, new Vector2(0f, 0.62f), new Vector2(0.5f, 0.12f), 0.04f));
        float handles = Union(Ring(p, new Vector2(-0.5f, 0.42f), 0.2f, 0.065f), Ring(p, new Vector2(0.5f, 0.42f), 0.2f, 0.065f));
        float stem = Box(p, new Vector2(0f, -0.34f), new Vector2(0.1f, 0.24f));
        float foot = Box(p, new Vector2(0f, -0.68f), new Vector2(0.42f, 0.12f), 0.05f);
        return Union(Union(bowl, handles), Union(stem, foot));
    }

    private static Color CoinTexel(Vector2 p, float unit)
    {
        float disc = Circle(p, Vector2.Zero, 0.9f);
        float t = (p.Y + 1f) * 0.5f;
        Color rim = Mix(new Color(0.72f, 0.38f, 0.02f), new Color(1f, 0.78f, 0.2f), t);
        Color face = Mix(new Color(0.96f, 0.62f, 0.08f), new Color(1f, 0.92f, 0.42f), t);
        Color c = Over(Color.Clear, new Color(0.35f, 0.17f, 0f, 1f), Cover(disc, unit));
        // Inset by 4 texels, which leaves a dark edge outside the rim; the face of radius 0.66
        // then leaves the rim visible as a ring.
        c = Over(c, rim, Cover(disc + 4f * unit, unit));
        c = Over(c, face, Cover(Circle(p, Vector2.Zero, 0.66f), unit));
        c = Over(c, new Color(0.82f, 0.45f, 0.02f), Cover(Star(p - new Vector2(0f, -0.02f), 0.5f, 0.22f), unit));
        // A shine across the upper left.
        float shine = Capsule(p, new Vector2(-0.5f, 0.25f), new Vector2(-0.2f, 0.55f), 0.07f);
        // Intersecting with the disc inset by 6 texels keeps the shine off the dark edge.
        return Over(c, new Color(1f, 1f, 0.9f, 0.7f), Cover(Intersect(shine, disc + 6f * unit), unit));
    }

    private static Color GiftTexel(Vector2 p, float unit, Color ink)
    {
        float box = Box(p, new Vector2(0f, -0.34f), new Vector2(0.6f, 0.46f), 0.06f);
        float lid = Box(p, new Vector2(0f, 0.24f), new Vector2(0.72f, 0.16f), 0.06f);
        float bow = Union(Ring(p, new Vector2(-0.24f, 0.58f), 0.18f, 0.07f), Ring(p, new Vector2(0.24f, 0.58f), 0.18f, 0.07f));
        float all = Union(Union(box, lid), bow);
        // The ink goes under the union of all parts, so the outline runs around the whole gift and
        // not between box, lid and bow.
        Color c = Over(Color.Clear, ink, Cover(all - 5f * unit, unit));
        var red = Mix(new Color(0.72f, 0.08f, 0.14f), new Color(0.98f, 0.28f, 0.30f), (p.Y + 1f) * 0.5f);
        var gold = new Color(1f, 0.84f, 0.28f);
        c = Over(c, red, Cover(Union(box, lid), unit));
        float ribbon = Box(p, new Vector2(0f, -0.1f), new Vector2(0.13f, 0.7f));
        // The ribbon bar reaches y = 0.6 but the lid ends at 0.4; the intersection trims it to box
        // and lid.
        c = Over(c, gold, Cover(Intersect(ribbon, Union(box, lid)), unit));
        return Over(c, gold, Cover(bow, unit));
    }
}
