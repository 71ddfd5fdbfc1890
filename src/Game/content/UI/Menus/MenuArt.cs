/*
 * Computes the menu pictures pixel by pixel. Each shade function maps a position (0..1 on both
 * axes, y up) to a colour, and Paint wraps it with a name and size in a lazy sprite that a public
 * property unwraps. The functions paint back to front: later tests overwrite the colour of earlier
 * ones, so the order of the statements is the order of the layers. The variation comes from Hash
 * and Noise, which depend on position alone and keep no state. CareerRoadY is shared by the
 * painted road, the thumbnail's pins and the pins of the career screen, so a change to it moves
 * them all.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The painted pictures of the race menus, generated once: the four map cards, the mode pictures and the career map
/// with its desert, highway and snow regions along one road.
/// </summary>
public static class MenuArt
{
    private static readonly Lazy<Sprite> DunesCard = Paint("card_desert", 320, 200, Dunes);
    private static readonly Lazy<Sprite> HighwayCard = Paint("card_highway", 320, 200, Skyline);
    private static readonly Lazy<Sprite> SnowCard = Paint("card_snow", 320, 200, Peaks);
    private static readonly Lazy<Sprite> CityCard = Paint("card_city", 320, 200, GreyCity);
    private static readonly Lazy<Sprite> EndlessPicture = Paint("mode_endless", 320, 200, EndlessRoad);
    private static readonly Lazy<Sprite> ChallengeOldPicture = Paint("mode_challenge_old", 320, 200, uv => Stopwatch(uv, false));
    private static readonly Lazy<Sprite> ChallengeNewPicture = Paint("mode_challenge_new", 320, 200, uv => Stopwatch(uv, true));
    private static readonly Lazy<Sprite> CareerPicture = Paint("mode_career", 320, 200, CareerThumb);
    private static readonly Lazy<Sprite> CareerMapPicture = Paint("career_map", 960, 400, CareerRegions);
    private static readonly Lazy<Sprite> GoldTrophyIcon = Paint("trophy_gold", 96, 96, uv => Trophy(uv, Rgb(0xFFC933), Rgb(0xB9791A)));
    private static readonly Lazy<Sprite> GreyTrophyIcon = Paint("trophy_grey", 96, 96, uv => Trophy(uv, Rgb(0xA7ADB8), Rgb(0x5E636E)));

    public static Sprite Desert => DunesCard.Value;
    public static Sprite Highway => HighwayCard.Value;
    public static Sprite Snow => SnowCard.Value;
    public static Sprite City => CityCard.Value;
    public static Sprite Endless => EndlessPicture.Value;
    public static Sprite ChallengeOld => ChallengeOldPicture.Value;
    public static Sprite ChallengeNew => ChallengeNewPicture.Value;
    public static Sprite Career => CareerPicture.Value;
    public static Sprite CareerMap => CareerMapPicture.Value;
    public static Sprite GoldTrophy => GoldTrophyIcon.Value;
    public static Sprite GreyTrophy => GreyTrophyIcon.Value;

    /// <summary>Height (0..1, up) of the career road at x (0..1): the same curve the pins sit on.</summary>
    public static float CareerRoadY(float x) => 0.5f + 0.26f * MathF.Sin(x * 9.4f + 0.6f) * (0.75f + 0.25f * MathF.Cos(x * 3.1f));

    /// <summary>
    /// The pixels are computed when the property is first read, and later reads share that sprite.
    /// Lazy also keeps an exception from the factory and throws it again on later reads.
    /// </summary>
    private static Lazy<Sprite> Paint(string name, int w, int h, Func<Vector2, Color> shade) =>
        new(() => new Sprite(name, UITexture.Generate(name, w, h, shade)));

    // ---- Helpers ----

    private static Color Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>
    /// Clamps the weight, so callers can pass rough sums that run below 0 or above 1.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 with flat ends; a quarter of the way gives about 0.16, halfway
    /// 0.5. The edges must differ, or the division breaks down.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Repeatable pseudo-random value between 0 and 1. Callers mostly pass floored coordinates, so
    /// that a whole cell gets one value.
    /// </summary>
    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f;
        return h - MathF.Floor(h);
    }

    /// <summary>
    /// Blends the hashes of the four surrounding grid corners. Neighbouring cells share corners and
    /// the eased fractions are flat there, so no seams show.
    /// </summary>
    private static float Noise(float x, float y)
    {
        float ix = MathF.Floor(x), iy = MathF.Floor(y), fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1f, iy), c = Hash(ix, iy + 1f), d = Hash(ix + 1f, iy + 1f);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static Color Sky(Vector2 uv, Color low, Color high) => Mix(low, high, Smooth(0.3f, 1f, uv.Y));

    private static Color Sun(Color c, Vector2 uv, Vector2 at, float r, Color sun)
    {
        // X is scaled by 1.6, the shape of a 320 by 200 picture, to keep the sun round. The disc
        // is solid up to r, and a halo of at most 35% fades out at three times r.
        float d = Vector2.Distance(new Vector2(uv.X * 1.6f, uv.Y), new Vector2(at.X * 1.6f, at.Y));
        c = Mix(c, sun, 1f - Smooth(r * 0.9f, r, d));
        return Mix(c, sun, 0.35f * (1f - Smooth(r, r * 3f, d)));
    }

    // ---- Icons ----

    private static Color Trophy(Vector2 uv, Color metal, Color shade)
    {
        float x = uv.X - 0.5f, y = uv.Y;
        // The cup's half width grows with the square root of height, from 0.1 at the bottom to 0.3
        // at the rim. The stem reaches up to 0.44, past the cup's base at 0.42, so no gap opens
        // between them.
        bool cup = y > 0.42f && y < 0.9f && MathF.Abs(x) < 0.3f * MathF.Sqrt(Math.Clamp((y - 0.36f) / 0.54f, 0f, 1f));
        bool handles = y > 0.55f && y < 0.82f && MathF.Abs(MathF.Abs(x) - 0.3f) < 0.06f;
        bool stem = y > 0.24f && y <= 0.44f && MathF.Abs(x) < 0.06f;
        bool foot = y > 0.1f && y <= 0.24f && MathF.Abs(x) < 0.24f;
        if (!(cup || handles || stem || foot)) return Color.Clear;
        // Lightens towards the right and adds 0.3 near the rim; Mix caps the sum.
        return Mix(shade, metal, 0.5f + x * 1.6f + (y > 0.8f ? 0.3f : 0f));
    }

    // ---- Map cards ----

    private static Color Dunes(Vector2 uv)
    {
        Color c = Sun(Sky(uv, Rgb(0xF6C27A), Rgb(0x4A86C8)), uv, new Vector2(0.72f, 0.74f), 0.08f, Rgb(0xFFF3C4));
        // Two dune outlines: the far one stays between 0.39 and 0.57, the near one between 0.23
        // and 0.43. The near one is tested second and so covers the far one.
        float far = 0.48f + 0.06f * MathF.Sin(uv.X * 7f + 1f) + 0.03f * MathF.Sin(uv.X * 17f);
        float near = 0.32f + 0.09f * MathF.Sin(uv.X * 4.5f + 2.2f) + 0.02f * Noise(uv.X * 30f, 0f);
        if (uv.Y < far) c = Mix(Rgb(0xD9934A), Rgb(0xE8AE62), (far - uv.Y) * 3f);
        if (uv.Y < near)
        {
            float ridge = MathF.Abs(MathF.Sin(uv.X * 9f + uv.Y * 14f));
            c = Mix(Rgb(0xC0703A), Rgb(0xF2C27C), 0.55f + 0.45f * ridge - (near - uv.Y) * 1.2f);
        }
        return c;
    }

    private static Color Skyline(Vector2 uv)
    {
        Color c = Sun(Sky(uv, Rgb(0xF08A5D), Rgb(0x2B2D6E)), uv, new Vector2(0.3f, 0.55f), 0.1f, Rgb(0xFFD27F));
        float col = MathF.Floor(uv.X * 22f);
        // Multiplying two hashes makes tall towers rare. The lowest tower is 0.38, above the
        // road's top edge at 0.3, so every column shows a building.
        float tower = 0.38f + 0.35f * Hash(col, 3f) * Hash(col, 7f) + 0.08f * Hash(col, 1f);
        if (uv.Y < tower && uv.Y > 0.3f)
        {
            c = Mix(Rgb(0x1B1C3A), Rgb(0x2C2F5A), Hash(col, 9f));
            // Four window columns per tower and 60 rows over the picture's height. A window fills
            // part of its cell, and the hash lights a little under half of them.
            float wx = uv.X * 22f * 4f, wy = uv.Y * 60f;
            if (wx - MathF.Floor(wx) > 0.45f && wy - MathF.Floor(wy) > 0.5f && Hash(MathF.Floor(wx), MathF.Floor(wy)) > 0.55f)
                c = Rgb(0xFFD66B);
        }
        if (uv.Y <= 0.3f)
        {
            c = Mix(Rgb(0x3A3D48), Rgb(0x23252C), uv.Y / 0.3f);
            float lane = uv.Y * 40f;
            if (MathF.Abs(uv.Y - 0.15f) < 0.008f && (uv.X * 12f) - MathF.Floor(uv.X * 12f) < 0.55f) c = Rgb(0xF2F2F2);
            if (MathF.Abs(uv.Y - 0.28f) < 0.006f) c = Rgb(0xE5B93A);
            _ = lane;
        }
        return c;
    }

    private static Color Peaks(Vector2 uv)
    {
        Color c = Sky(uv, Rgb(0xCFE6F7), Rgb(0x4C7FB8));
        float far = 0.55f + 0.28f * MathF.Abs(MathF.Sin(uv.X * 4.2f + 0.7f)) - 0.12f * Noise(uv.X * 12f, 2f);
        float near = 0.4f + 0.22f * MathF.Abs(MathF.Sin(uv.X * 3.1f + 2.5f)) - 0.06f * Noise(uv.X * 18f, 5f);
        if (uv.Y < far) c = Mix(Rgb(0x7F95B5), Color.White, Smooth(far - 0.12f, far - 0.02f, uv.Y));
        // Measured down from the outline: snow just below the ridge, turning to rock 0.16 further
        // down. The noise breaks up the slope.
        if (uv.Y < near) c = Mix(Rgb(0x5C6F8F), Rgb(0xF4F8FF), Smooth(near - 0.16f, near - 0.03f, uv.Y) + 0.15f * Noise(uv.X * 40f, uv.Y * 40f));
        if (uv.Y < 0.22f)
        {
            c = Mix(Rgb(0xE9F1FA), Color.White, Noise(uv.X * 50f, uv.Y * 50f));
            float tx = uv.X * 14f - MathF.Floor(uv.X * 14f);
            // Fir trees as triangles in 14 cells: the half width is 0.22 of a cell at height 0.1
            // and shrinks to nothing at 0.2. The hash leaves about a third of the cells empty.
            if (uv.Y > 0.08f && uv.Y < 0.2f && MathF.Abs(tx - 0.5f) < (0.2f - uv.Y) * 2.2f && Hash(MathF.Floor(uv.X * 14f), 4f) > 0.35f)
                c = Rgb(0x2E5A45);
        }
        return c;
    }

    private static Color GreyCity(Vector2 uv)
    {
        // Recolours Skyline, so changes there show on this card too. The brightness is squeezed
        // from 0..1 to 0.08..0.88, with blue slightly higher for a cold tint.
        Color c = Skyline(uv);
        float grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(grey * 0.8f + 0.08f, grey * 0.8f + 0.08f, grey * 0.85f + 0.1f);
    }

    // ---- Mode pictures ----

    private static Color EndlessRoad(Vector2 uv)
    {
        Color c = Sun(Sky(uv, Rgb(0xFFB36B), Rgb(0x3E6FB0)), uv, new Vector2(0.5f, 0.55f), 0.07f, Rgb(0xFFF0B0));
        if (uv.Y < 0.52f) c = Mix(Rgb(0x6D8F3E), Rgb(0x9AB85A), uv.Y * 2f);
        // The road narrows in a straight line to zero at the horizon, 0.52; at the bottom edge the
        // half width is 0.468.
        float half = (0.52f - uv.Y) * 0.9f;
        float dx = MathF.Abs(uv.X - 0.5f);
        if (uv.Y < 0.52f && dx < half + 0.005f)
        {
            c = Rgb(0x34363D);
            if (dx > half - 0.02f) c = Rgb(0xEDEDED);
            // The reciprocal crowds the dashes towards the horizon: about 1.4 at the bottom and
            // 13.3 at height 0.5. Using 0.56 instead of 0.52 keeps the divisor above zero on the
            // whole road.
            float dash = (1f / (0.56f - uv.Y)) * 0.8f;
            if (dx < half * 0.035f + 0.002f && dash - MathF.Floor(dash) < 0.5f) c = Rgb(0xF3C93C);
        }
        return c;
    }

    private static Color Stopwatch(Vector2 uv, bool fresh)
    {
        Color c = Mix(fresh ? Rgb(0x8A1E3C) : Rgb(0x1E3A6E), fresh ? Rgb(0xF0564A) : Rgb(0x3A78C8), uv.Y);
        // Twelve rays round the dial's centre. The multiplier must be a whole number, or a seam
        // appears where the angle wraps.
        float rays = MathF.Sin(MathF.Atan2(uv.Y - 0.45f, (uv.X - 0.5f) * 1.6f) * 12f);
        c = Mix(c, Color.White, rays > 0.6f ? 0.08f : 0f);
        Vector2 p = new((uv.X - 0.5f) * 1.6f, uv.Y - 0.45f);
        float d = p.Length();
        if (d < 0.3f) c = d > 0.26f ? Rgb(0x2A2A2E) : Rgb(0xF4F4F0);
        if (MathF.Abs(p.X) < 0.035f && p.Y > 0.29f && p.Y < 0.38f) c = Rgb(0x2A2A2E);
        // Distance to a line through the centre in direction (0.6, 0.8). Requiring a positive X
        // below keeps only the upper right half as the hand.
        float hand = MathF.Abs(p.X * 0.8f - p.Y * 0.6f);
        if (d < 0.2f && hand < 0.012f && p.X > 0f) c = Rgb(0xD8322A);
        if (d < 0.025f) c = Rgb(0x2A2A2E);
        // Hour marks every 30 degrees, 0.22 from the centre, inside the rim that starts at 0.26.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            if (Vector2.Distance(p, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.22f) < 0.012f) c = Rgb(0x2A2A2E);
        }
        return c;
    }

    private static Color CareerThumb(Vector2 uv)
    {
        Color c = CareerRegions(uv);
        float y = CareerRoadY(uv.X);
        for (int i = 0; i < 5; i++)
        {
            // Five pins from 0.12 to 0.88, each 0.06 above the road at its own x. Distances use
            // the 1.6 shape to keep the pins round.
            float px = 0.12f + i * 0.19f;
            Vector2 pin = new(px * 1.6f, CareerRoadY(px) + 0.06f);
            float d = Vector2.Distance(new Vector2(uv.X * 1.6f, uv.Y), pin);
            if (d < 0.045f) c = d > 0.032f ? Color.White : Rgb(0xE8483B);
        }
        _ = y;
        return c;
    }

    // ---- Career map ----

    private static Color CareerRegions(Vector2 uv)
    {
        // Bends both region borders by up to 0.03. Sand fades out around 0.3 to 0.38 and snow
        // fades in around 0.64 to 0.72, so the two never mix and grass lies between; halfway
        // through the first band the ground is half sand, half grass.
        float wobble = 0.03f * MathF.Sin(uv.Y * 11f);
        float desert = 1f - Smooth(0.3f + wobble, 0.38f + wobble, uv.X);
        float snow = Smooth(0.64f + wobble, 0.72f + wobble, uv.X);
        float n = Noise(uv.X * 28f, uv.Y * 12f), n2 = Noise(uv.X * 90f, uv.Y * 40f);

        float dune = MathF.Sin(uv.X * 60f + uv.Y * 25f + n * 4f) * 0.5f + 0.5f;
        Color sand = Mix(Rgb(0xD79A55), Rgb(0xF3CB86), dune * 0.7f + n2 * 0.3f);
        float cx = uv.X * 80f, cy = uv.Y * 34f;
        // Roughly 3 cells in 100 get a round green spot, well inside the cell so that it isn't cut
        // at the border.
        if (Hash(MathF.Floor(cx), MathF.Floor(cy)) > 0.97f && Vector2.Distance(new Vector2(cx - MathF.Floor(cx), cy - MathF.Floor(cy)), new Vector2(0.5f)) < 0.22f)
            sand = Rgb(0x6E8B3D);

        Color grass = Mix(Rgb(0x5E8F3E), Rgb(0x86B356), n);
        float bx = uv.X * 70f, by = uv.Y * 30f;
        float fx = bx - MathF.Floor(bx), fy = by - MathF.Floor(by);
        // Groups of 3 by 3 cells share one decision, which clusters the houses into towns. Inside
        // a town each cell may hold a house, and the strips along cell edges become streets.
        bool block = Hash(MathF.Floor(bx / 3f), MathF.Floor(by / 3f)) > 0.55f;
        // The swapped hash arguments give the roof tint a different value from the one that
        // decided whether a house stands here.
        if (block && fx > 0.18f && fx < 0.82f && fy > 0.18f && fy < 0.82f && Hash(MathF.Floor(bx), MathF.Floor(by)) > 0.35f)
            grass = Mix(Rgb(0x9CA3AE), Rgb(0xB9674F), Hash(MathF.Floor(by), MathF.Floor(bx)) * 0.6f);
        else if (block && (fx < 0.1f || fy < 0.1f)) grass = Mix(grass, Rgb(0x6F737C), 0.6f);

        float ridge = MathF.Abs(MathF.Sin(uv.X * 40f + n * 3f) * MathF.Cos(uv.Y * 16f));
        Color snowy = Mix(Rgb(0x8FA4C0), Color.White, Smooth(0.2f, 0.7f, ridge + n2 * 0.3f));
        float tx = uv.X * 90f, ty = uv.Y * 38f;
        float tfx = tx - MathF.Floor(tx), tfy = ty - MathF.Floor(ty);
        // Trees again as triangles, widest at 0.1 of the cell and closing at 0.8.
        if (Hash(MathF.Floor(tx), MathF.Floor(ty)) > 0.9f && MathF.Abs(tfx - 0.5f) < (0.8f - tfy) * 0.35f && tfy > 0.1f) snowy = Rgb(0x2F5E48);

        Color c = Mix(Mix(grass, sand, desert), snowy, snow);

        float road = CareerRoadY(uv.X);
        // The distance is vertical, so steep stretches of road look narrower. Verge, asphalt and
        // dashes follow from wide to narrow, each over the last; 120 dash periods over 960 pixels
        // make 4 on and 4 off.
        float d = MathF.Abs(uv.Y - road);
        if (d < 0.03f) c = Mix(c, Rgb(0x2A2B30), 0.6f);
        if (d < 0.022f) c = Rgb(0x3B3D44);
        float dash = uv.X * 120f;
        if (d < 0.003f && dash - MathF.Floor(dash) < 0.5f) c = Rgb(0xF1D25A);
        // A soft vignette frames the painting.
        float edge = MathF.Min(MathF.Min(uv.X, 1f - uv.X) * 3f, MathF.Min(uv.Y, 1f - uv.Y) * 2f);
        // At the border 40% of the painting remains over the dark tone. Full strength returns 0.04
        // in from the sides and 0.06 from the top and bottom.
        return Mix(Rgb(0x1A1C22), c, Smooth(0f, 0.12f, edge) * 0.6f + 0.4f);
    }
}
