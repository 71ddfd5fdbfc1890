using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>A part that can be damaged; the engine's throttle scales with its health.</summary>
public class DamageableObject : Component
{
    /// <summary>0..1.</summary>
    public float HealthPercent { get; set; } = 1f;
}
