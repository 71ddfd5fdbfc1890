using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>The floating-origin shift of the race world: everything moves by -512 on X.</summary>
public static class WorldShift
{
    static WorldShift() => EngineRuntime.Resetting += () => OnMoveWorld = null;

    /// <summary>Raised when the world moves back toward the origin.</summary>
    public static event Action? OnMoveWorld;

    public static void MoveWorld() => OnMoveWorld?.Invoke();
}
