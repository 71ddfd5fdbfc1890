using Throttlevale.Engine;

namespace Throttlevale.Game.Content;

/// <summary>Keeps this object turned as its target is, so the turntable deck spins with the bike holder.</summary>
public sealed class FollowRotation : Component
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target is not null && target.IsAlive()) Transform.Rotation = target.Rotation;
    }
}
