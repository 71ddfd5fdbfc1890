using Throttlevale.Engine;
using Throttlevale.Graphics;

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

    public static readonly Material Terrain = new("Terrain", Color.White);
}
