using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>The race HUD's small drawn icons: the two camera views and the clock, made once.</summary>
internal static class RaceHudIcons
{
    private const int Size = 64;

    private static readonly Lazy<Sprite> First = new(() => Make("FirstViewIcon", FirstView));
    private static readonly Lazy<Sprite> Third = new(() => Make("ThirdViewIcon", ThirdView));
    private static readonly Lazy<Sprite> ClockSprite = new(() => Make("ClockIcon", Clock));

    /// <summary>A helmet visor seen from inside: the rider's own view.</summary>
    public static Sprite FirstViewIcon => First.Value;

    /// <summary>A bike seen from behind and above: the chase view.</summary>
    public static Sprite ThirdViewIcon => Third.Value;

    public static Sprite ClockIcon => ClockSprite.Value;

    private static Sprite Make(string name, Func<Vector2, float> coverage)
    {
        UITexture texture = UITexture.Generate(name, Size, Size, uv => Color.White with { A = Math.Clamp(coverage(uv * 2f - Vector2.One), 0f, 1f) });
        return new Sprite(name, texture);
    }

    // Soft edge of a signed distance (negative inside), about one pixel wide.
    private static float Edge(float distance) => 0.5f - distance * Size * 0.5f;

    private static float Ring(Vector2 p, Vector2 centre, float radius, float width) =>
        Edge(MathF.Abs((p - centre).Length() - radius) - width);

    private static float Disc(Vector2 p, Vector2 centre, float radius) => Edge((p - centre).Length() - radius);

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        Vector2 d = Vector2.Abs(p - centre) - half;
        return Edge(MathF.Max(d.X, d.Y));
    }

    private static float FirstView(Vector2 p)
    {
        // The visor's opening with the road's vanishing lines inside.
        float visor = MathF.Max(Ring(p, Vector2.Zero, 0.78f, 0.09f), 0f);
        float slot = Box(p, new Vector2(0f, 0.12f), new Vector2(0.55f, 0.08f));
        float road = MathF.Max(Box(p, new Vector2(-0.22f, -0.35f), new Vector2(0.05f, 0.22f)), Box(p, new Vector2(0.22f, -0.35f), new Vector2(0.05f, 0.22f)));
        return MathF.Max(visor, MathF.Max(slot, road));
    }

    private static float ThirdView(Vector2 p)
    {
        // Two wheels, the frame between them and the rider's head above.
        float wheels = MathF.Max(Ring(p, new Vector2(-0.5f, -0.35f), 0.26f, 0.07f), Ring(p, new Vector2(0.5f, -0.35f), 0.26f, 0.07f));
        float frame = Box(p, new Vector2(0f, -0.12f), new Vector2(0.42f, 0.08f));
        float body = Box(p, new Vector2(-0.05f, 0.2f), new Vector2(0.14f, 0.22f));
        float head = Disc(p, new Vector2(0.02f, 0.58f), 0.17f);
        return MathF.Max(MathF.Max(wheels, frame), MathF.Max(body, head));
    }

    private static float Clock(Vector2 p)
    {
        float ring = Ring(p, Vector2.Zero, 0.72f, 0.11f);
        float minute = Box(p, new Vector2(0f, 0.25f), new Vector2(0.07f, 0.3f));
        float hour = Box(p, new Vector2(0.2f, 0f), new Vector2(0.24f, 0.07f));
        float crown = Box(p, new Vector2(0f, 0.93f), new Vector2(0.16f, 0.07f));
        return MathF.Max(MathF.Max(ring, crown), MathF.Max(minute, hour));
    }
}
