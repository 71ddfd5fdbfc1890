/*
 * Builds the two dashboard dials from shared pieces: a disc sprite, a ring of dots, a needle and a
 * GaugeNeedleDisplay. The needle is an empty node that only carries a rotation; the gauge
 * component on the root receives it, and the display reads its angle in LateUpdate to place the
 * visible dots and colour the ring. Gauge and display must therefore be given the same axis and
 * the same end angles. Unlit ring dots are painted into the disc sprite, so DialSprite and
 * RingDots must agree on count, size and radius. The builders leave the gauge's target vehicle for
 * the caller to set.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The dashboard widgets: a round rev counter (<see cref="Tachometer"/>: rpm needle with its lit ring, a small speed
/// ring inside) and a round speedometer (<see cref="TachometerUI"/>: speed needle and ring, the speed in big digits,
/// the unit, the gear in a circle and the wheel layout).
/// </summary>
public static class GaugeTemplates
{
    public const string RpmGaugeName = "RpmGauge";
    public const string SpeedGaugeName = "SpeedGauge";
    /// <summary>
    /// Angles follow GaugeNeedleDisplay.Direction: 0 is straight up and positive is
    /// counter-clockwise. So 135 points to the lower left, -135 to the lower right, and the needle
    /// sweeps 270 degrees clockwise over the top.
    /// </summary>
    private const float ZeroAngle = 135f, MaxAngle = -135f;

    private static readonly Color Face = new(0.06f, 0.07f, 0.09f, 0.82f);
    private static readonly Color Bezel = new(0.75f, 0.78f, 0.84f, 0.55f);
    private static readonly Color NeedleColor = new(1f, 0.36f, 0.16f, 1f);
    private static readonly Color Label = new(0.78f, 0.82f, 0.9f, 1f);

    /// <summary>A rev counter of <paramref name="size"/> pixels, its centre at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static Tachometer BuildRpmGauge(Component parent, Vector2 anchor, Vector2 position, float size = 200f, float maxKrpm = 8f)
    {
        // Goes to both the disc and the display, so the painted and the lit red zones start at the
        // same dot. With 31 dots, 0.86 * 30 = 25.8, so dots 26 to 30 are red.
        const float redShare = 0.86f;
        (RectTransform root, Image face) = Dial(parent, RpmGaugeName, anchor, position, size, redShare);
        float r = size * 0.5f;
        // The inset of 16 must equal the one in DialSprite, or the lit dots would miss the painted
        // ones.
        Image[] ring = RingDots(face, "Ring", r - 16f, RingCount, RingDot);
        // A fractional maximum is rounded up to whole marks: 7.5 prints 0 to 8.
        Numbers(face, r - 36f, (int)MathF.Ceiling(maxKrpm));
        Text units = Widgets.Text(face, "Units", "x1000 rpm", 14f, Label, TextAnchor.MiddleCenter);
        units.RectTransform.Place(Anchors.Center, new Vector2(0f, -r * 0.7f), new Vector2(84f, 20f));
        Text title = Widgets.Text(face, "Title", "RPM", 22f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.RectTransform.Place(Anchors.Center, new Vector2(0f, -r * 0.4f), new Vector2(80f, 28f));

        Transform rpmNeedle = NeedleObject(face, "RpmNeedle");
        // The display reads this needle's turn about Y, while the speed gauge uses Z. A wrong axis
        // would give an angle unrelated to the needle.
        GaugeNeedleDisplay display = Needle(face, rpmNeedle, Vector3.UnitY, r - 30f, 9);
        display.Ring = ring;
        display.RedShare = redShare;
        // The disc already shows the unlit dots; any other colour here would blend over them and
        // brighten them.
        display.Dim = display.DimRed = Color.Clear;

        // Gives the gauge a second transform to turn. It has no dots and no display, so its angle
        // is not drawn on the dial.
        Transform speedNeedle = NeedleObject(face, "SpeedNeedle");

        Tachometer gauge = root.GameObject.AddComponent<Tachometer>();
        gauge.tachometerArrow = rpmNeedle;
        gauge.zeroRpmAngle = ZeroAngle;
        gauge.maxRpmAngle = MaxAngle;
        gauge.arrowRotateTransform = speedNeedle;
        gauge.zeroSpeedArrowAngle = ZeroAngle;
        gauge.maxSpeedAngle = MaxAngle;
        return gauge;
    }

    /// <summary>A speedometer of <paramref name="size"/> pixels, its centre at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static TachometerUI BuildSpeedGauge(Component parent, Vector2 anchor, Vector2 position, float size = 230f)
    {
        const float redShare = 0.9f;
        (RectTransform root, Image face) = Dial(parent, SpeedGaugeName, anchor, position, size, redShare);
        float r = size * 0.5f;
        Image[] ring = RingDots(face, "Ring", r - 16f, RingCount, RingDot);
        Transform needle = NeedleObject(face, "SpeedNeedle");
        GaugeNeedleDisplay display = Needle(face, needle, Vector3.UnitZ, r - 30f, 10);
        display.Ring = ring;
        display.Dim = display.DimRed = Color.Clear;
        display.Lit = new Color(0.98f, 0.98f, 1f, 1f);
        // Amber starts at dot 23, as 0.75 * 30 = 22.5, and red at dot 27, as 0.9 * 30 = 27.
        display.AmberShare = 0.75f;
        display.RedShare = redShare;
        Text speed = Widgets.Text(face, "Speed", "0km", 44f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        speed.RectTransform.Place(Anchors.Center, new Vector2(0f, r * 0.05f), new Vector2(size, 52f));
        speed.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        Text units = Widgets.Text(face, "Units", "kmh", 16f, Label, TextAnchor.MiddleCenter);
        units.RectTransform.Place(Anchors.Center, new Vector2(0f, -r * 0.22f), new Vector2(size, 20f));

        Image gearCircle = Dot(face, "GearCircle", new Color(1f, 1f, 1f, 0.12f), 40f);
        gearCircle.RectTransform.AnchoredPosition = new Vector2(0f, -r * 0.55f);
        Text gear = Widgets.Text(gearCircle, "Gear", "N", 26f, NeedleColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        gear.RectTransform.Stretch();

        // The wheel layout seen from above: a frame bar with one icon per wheel on it.
        RectTransform wheels = Widgets.Node(face, "Wheels").Place(Anchors.Center, new Vector2(r * 0.48f, -r * 0.5f), new Vector2(10f, 10f));
        Image frame = Widgets.Image(wheels, "Frame", new Color(0.85f, 0.88f, 0.95f, 0.35f), 1.5f);
        frame.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(3f, 34f));
        Image wheel = Widgets.Image(wheels, "Wheel", new Color(0.85f, 0.88f, 0.95f, 0.85f), 3f);
        wheel.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(7f, 12f));

        TachometerUI gauge = root.GameObject.AddComponent<TachometerUI>();
        gauge.CurrentSpeedText = speed;
        gauge.MeasurementUnits = units;
        gauge.CurrentGearText = gear;
        gauge.GearCircleImage = gearCircle;
        gauge.ArrowRotateTransform = needle;
        // These fields are named for rpm but take the sweep of the speed needle, the same one the
        // display measures against.
        gauge.ZeroRpmArrowAngle = ZeroAngle;
        gauge.MaxRpmArrowAnle = MaxAngle;
        gauge.WheelImageRef = wheel;
        return gauge;
    }

    /// <summary>
    /// The root keeps the layout size and later carries the gauge component; the face fills it and
    /// is the parent of all the dial's drawn parts.
    /// </summary>
    private static (RectTransform root, Image face) Dial(Component parent, string name, Vector2 anchor, Vector2 position, float size, float redShare)
    {
        RectTransform root = Widgets.Node(parent, name).Place(anchor, position, new Vector2(size, size));
        // Bezel and face in one drawn disc: one quad over the dial instead of two stacked rounded panels.
        Image face = Widgets.Image(root, "Face", Color.White);
        // The size is rounded because the sprite is made in whole texels and cached by that
        // number.
        face.Sprite = DialSprite((int)MathF.Round(size), redShare);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        return (root, face);
    }

    /// <summary>
    /// 31 dots leave 30 gaps of 9 degrees over the sweep, which puts dot 15 straight up.
    /// </summary>
    private const int RingCount = 31;
    private const float RingDot = 9f;
    /// <summary>
    /// These two match the default Dim and DimRed of GaugeNeedleDisplay, which the builders replace
    /// with clear.
    /// </summary>
    private static readonly Color DimDot = new(1f, 1f, 1f, 0.14f);
    private static readonly Color DimRedDot = new(1f, 0.22f, 0.16f, 0.35f);
    /// <summary>
    /// Keyed by size in texels and red share, the two inputs that change the picture. Dials with
    /// equal keys share one sprite, so it must not be altered for a single gauge.
    /// </summary>
    private static readonly Dictionary<(int, float), Sprite> DialSprites = [];

    /// <summary>
    /// The dial's disc at its own size in texels: the face over the bezel, whose 3-texel rim shows around it, with the
    /// ring's unlit dots (dim, dim red from <paramref name="redShare"/>) drawn in; only lit dots are drawn over it.
    /// </summary>
    internal static Sprite DialSprite(int size, float redShare)
    {
        // Held through both lookup and drawing, so two callers with the same key cannot each build
        // a sprite.
        lock (DialSprites)
        {
            if (DialSprites.TryGetValue((size, redShare), out Sprite? known)) return known;
            // Radii in texels from the centre: a size of 200 gives 100 for the edge, 97 for the
            // face and 84 for the ring.
            float outer = size * 0.5f, inner = outer - 3f, ring = outer - 16f;
            // The face is translucent, so its colour is mixed with the bezel once here: the alpha
            // becomes 0.82 + 0.55 * 0.18 = 0.919.
            Color face = Over(Face, Bezel);
            var dots = new Vector2[RingCount];
            for (int i = 0; i < RingCount; i++) dots[i] = DotCentre(i, ring);
            UITexture texture = UITexture.Generate("Dial " + size, size, size, uv =>
            {
                Vector2 p = (uv - new Vector2(0.5f)) * size;
                float d = p.Length();
                // Both edges are softened over one texel. At size 200, rim falls from 1 at
                // distance 99 to 0 at 100, and inside falls from 1 at 96.5 to 0 at 97.5.
                float rim = Math.Clamp(outer - d, 0f, 1f), inside = Math.Clamp(inner - d + 0.5f, 0f, 1f);
                Color c = Color.Lerp(Bezel, face, inside);
                for (int i = 0; i < RingCount; i++)
                {
                    // Full within 4 texels of the dot's centre, half at 4.5 and none from 5 on,
                    // which smooths the dot's edge.
                    float cover = Math.Clamp(RingDot * 0.5f - Vector2.Distance(p, dots[i]) + 0.5f, 0f, 1f);
                    if (cover <= 0f) continue;
                    Color dot = (float)i / (RingCount - 1) >= redShare ? DimRedDot : DimDot;
                    c = Over(dot with { A = dot.A * cover }, c);
                }
                // The rim fade comes last and scales only alpha, so the edge turns transparent
                // without darkening.
                return c with { A = c.A * rim };
            });
            var sprite = new Sprite("Dial " + size, texture);
            DialSprites[(size, redShare)] = sprite;
            return sprite;
        }
    }

    // Where ring dot i sits, from the dial's centre.
    private static Vector2 DotCentre(int i, float radius) =>
        GaugeNeedleDisplay.Direction(ZeroAngle + (MaxAngle - ZeroAngle) * i / (RingCount - 1)) * radius;

    // Colour a blended over colour b, as two stacked panels show.
    private static Color Over(Color a, Color b)
    {
        // Colours are not premultiplied: each channel is weighted by its alpha and divided by the
        // total. Two fully clear colours would divide by zero, hence the early return.
        float alpha = a.A + b.A * (1f - a.A);
        if (alpha <= 0f) return Color.Clear;
        return new Color(
            (a.R * a.A + b.R * b.A * (1f - a.A)) / alpha,
            (a.G * a.A + b.G * b.A * (1f - a.A)) / alpha,
            (a.B * a.A + b.B * b.A * (1f - a.A)) / alpha, alpha);
    }

    /// <summary>A round dot of <paramref name="size"/>: one quad of the disc sprite.</summary>
    private static Image Dot(Component parent, string name, Color color, float size)
    {
        // Starts at the parent's centre; callers move it through AnchoredPosition. It ignores
        // raycasts, so it takes no taps from controls beneath.
        Image dot = Widgets.Image(parent, name, color);
        dot.Sprite = Sprite.Circle;
        dot.RectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(size, size));
        dot.RaycastTarget = false;
        return dot;
    }

    // The ring's dots, unlit (clear: the dial's disc shows them); the needle display lights them.
    private static Image[] RingDots(Component face, string name, float radius, int count, float dot)
    {
        // A node of zero size at the centre, so each dot's position is simply its offset from the
        // middle of the dial.
        RectTransform ringRoot = Widgets.Node(face, name).Place(Anchors.Center, Vector2.Zero, Vector2.Zero);
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            Image d = Dot(ringRoot, "Segment " + i, Color.Clear, dot);
            d.RectTransform.AnchoredPosition = DotCentre(i, radius);
            dots[i] = d;
        }
        return dots;
    }

    /// <summary>
    /// Prints max + 1 marks, both ends included, evenly over the sweep: with max 8, mark 4 lands at
    /// 135 - 270 * 4 / 8 = 0, straight up. Max must be at least 1, as the angle is divided by it.
    /// </summary>
    private static void Numbers(Component face, float radius, int max)
    {
        for (int k = 0; k <= max; k++)
        {
            float angle = ZeroAngle + (MaxAngle - ZeroAngle) * k / max;
            Text n = Widgets.Text(face, "Mark " + k, k.ToString(), 15f, Label, TextAnchor.MiddleCenter, FontStyle.Bold);
            n.RectTransform.Place(Anchors.Center, GaugeNeedleDisplay.Direction(angle) * radius, new Vector2(24f, 18f));
            n.RaycastTarget = false;
        }
    }

    private static Transform NeedleObject(Component face, string name) => Widgets.Node(face, name).Place(Anchors.Center, Vector2.Zero, Vector2.Zero).Transform;

    /// <summary>
    /// The dots sit in a holder beside the needle node, not under it. The display already places
    /// them along the needle's angle, so inheriting its rotation would turn them twice.
    /// </summary>
    private static GaugeNeedleDisplay Needle(Component face, Transform needle, Vector3 axis, float length, int dots)
    {
        RectTransform holder = Widgets.Node(face, needle.GameObject.Name + " Dots").Place(Anchors.Center, Vector2.Zero, Vector2.Zero);
        var rects = new RectTransform[dots];
        for (int i = 0; i < dots; i++)
        {
            // Tapers the needle from 9 at the hub to 5 at the tip. Math.Max keeps a needle of one
            // dot from dividing by zero.
            float s = 9f - 4f * i / Math.Max(1, dots - 1);
            rects[i] = Dot(holder, "Dot " + i, NeedleColor, s).RectTransform;
        }
        Dot(face, "Hub", new Color(0.2f, 0.22f, 0.26f, 1f), 22f);
        GaugeNeedleDisplay display = face.GameObject.AddComponent<GaugeNeedleDisplay>();
        display.Needle = needle;
        display.Axis = axis;
        display.ZeroAngle = ZeroAngle;
        display.MaxAngle = MaxAngle;
        display.Dots = rects;
        // The dots are spread from here to length: 9 dots and a length of 70 stand 7.5 apart. The
        // first centre lies within the hub, whose radius is 11.
        display.InnerRadius = 10f;
        display.OuterRadius = length;
        return display;
    }
}
