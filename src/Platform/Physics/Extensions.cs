using Throttlevale.Engine;

namespace Throttlevale.Physics;

/// <summary>Physics members on the engine's collider type, which the trigger callbacks pass.</summary>
public static class ColliderExtensions
{
    extension(Collider collider)
    {
        /// <summary>The body the collider belongs to; null when it is static.</summary>
        public Rigidbody? AttachedRigidbody => (collider as PhysicsCollider)?.AttachedRigidbody;

        public PhysicMaterial? Material => (collider as PhysicsCollider)?.Material;

        /// <summary>The nearest hit of a ray on this collider alone.</summary>
        public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        {
            if (collider is PhysicsCollider c) return c.Raycast(ray, out hit, maxDistance);
            hit = default;
            return false;
        }
    }
}
