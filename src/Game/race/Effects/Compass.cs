using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Turns its object to face a target, each rotation angle scaled per axis; once, or every frame.</summary>
public sealed class Compass : Component
{
    public Transform? Target;
    public Vector3 RotationIntensity = Vector3.One;
    public bool continuous = true;

    protected override void Start()
    {
        if (!continuous) Turn();
    }

    protected override void Update()
    {
        if (continuous) Turn();
    }

    /// <summary>Looks at the target, then scales the angles (degrees, 0 to 360) per axis.</summary>
    public void Turn()
    {
        if (!Target.IsAlive()) return;
        Transform.LookAt(Target!.Position);
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X * RotationIntensity.X, e.Y * RotationIntensity.Y, e.Z * RotationIntensity.Z);
    }
}
