using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>Moves its object with the world shift (the race camera, so that its smoothing does not sweep across the jump).</summary>
public sealed class WorldShiftFollower : Component
{
    private readonly Action _shift;

    public WorldShiftFollower() => _shift = Shift;

    protected override void OnEnable() => WorldShift.OnMoveWorld += _shift;

    protected override void OnDisable() => WorldShift.OnMoveWorld -= _shift;

    private void Shift()
    {
        System.Numerics.Vector3 p = Transform.Position;
        p.X -= GameConstants.MOVE_WORLD_DISTANCE;
        Transform.Position = p;
    }
}
