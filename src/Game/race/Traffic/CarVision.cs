using Throttlevale.Engine;
using Throttlevale.Physics;

namespace Throttlevale.Game.Race;

/// <summary>The trigger ahead of a traffic car: reports what enters and leaves it, telling the rider (layer 15) apart.</summary>
public class CarVision : Component
{
    /// <summary>The layer of the vision triggers; it meets neither the road, the terrain nor another car's vision.</summary>
    public const int VisionLayer = 12;

    /// <summary>(is detected, name of the other collider's transform, is the rider).</summary>
    public event Action<bool, string, bool>? OnObstacleDetected;

    public LayerMask _layerMask;

    protected override void Awake()
    {
        PhysicsWorld.IgnoreLayerCollision(VisionLayer, VisionLayer);
        PhysicsWorld.IgnoreLayerCollision(VisionLayer, LayerMask.MiddleCulling);
        PhysicsWorld.IgnoreLayerCollision(VisionLayer, LayerMask.Road);
        PhysicsWorld.IgnoreLayerCollision(VisionLayer, LayerMask.Terrain);
        PhysicsWorld.IgnoreLayerCollision(VisionLayer, LayerMask.FarCulling);
    }

    protected override void OnTriggerEnter(Collider other) => Report(true, other);

    protected override void OnTriggerExit(Collider other) => Report(false, other);

    private void Report(bool isDetected, Collider other)
    {
        Action<bool, string, bool>? handler = OnObstacleDetected;
        if (handler is null) return;
        GameObject go = other.GameObject;
        handler(isDetected, go.Name, go.Layer == LayerMask.Rider);
    }
}
