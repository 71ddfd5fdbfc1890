using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>The rider's ragdoll.</summary>
public class Ragdoll : Component
{
    /// <summary>"crash_config": impulse or throw mode and the throw settings.</summary>
    [Serializable]
    public struct CrashConfig
    {
        public bool enabled;
        public float ragdollThrowAngle;
        public float ragdollThrowVelocityMagnitude;
        public float ragdollFriction;
        public float ragdollBounce;
        public float ragdollMinRotatationPower;
        public float ragdollMaxRotatationPower;
    }
}
