using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;

namespace Throttlevale.Game.Content;

/// <summary>The few materials the roads, roadside and terrain share; their colours come from the vertices.</summary>
internal static class RaceMaterials
{
    /// <summary>Lit, white: everything painted by vertex colours.</summary>
    public static readonly Material Painted = new("Painted", Color.White);

    /// <summary>Lamp heads and lit signs: glowing warm, the same by day and night.</summary>
    public static readonly Material LampGlow = new("Lamp Glow", new Color(1f, 0.86f, 0.6f)) { EmissionColor = new Color(0.95f, 0.75f, 0.45f) };

    /// <summary>The tunnel's strip lights: a cooler white.</summary>
    public static readonly Material TunnelGlow = new("Tunnel Glow", new Color(0.9f, 0.95f, 1f)) { EmissionColor = new Color(0.85f, 0.9f, 0.95f) };

    /// <summary>
    /// The light the street lamps throw on the road: blended over it, soft at the edge (vertex alpha), and as strong as
    /// the night is dark (<see cref="SkySync"/> sets the colour's alpha; by day nothing shows).
    /// </summary>
    public static readonly Material LampPool = new("Lamp Pool", new Color(0f, 0f, 0f, 0f))
    {
        EmissionColor = new Color(1f, 0.8f, 0.52f),
        Transparent = true,
        DoubleSided = true,
    };

    /// <summary>The layer of the lamp pools, which the race camera leaves out while they show nothing.</summary>
    public const int LampPoolLayer = LayerMask.TransparentFX;

    public static readonly Material Terrain = new("Terrain", Color.White);
}
