using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>A track zone in which hard impacts do not crash the player.</summary>
public class CrashSafeZone : Component
{
    static CrashSafeZone() => EngineRuntime.Resetting += () => IsInSafeZone = false;

    /// <summary>True while the player is inside a safe zone.</summary>
    public static bool IsInSafeZone { get; set; }
}
