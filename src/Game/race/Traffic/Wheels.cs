/*
 * Rolls the wheels a little further each frame, in proportion to the driver's speed, and leaves
 * them still while the driver is missing, destroyed or stopped.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>Turns a traffic car's wheel models with its lane driver's speed.</summary>
public class Wheels : Component
{
    public TrafficAIController? trafficAIController;
    public Transform[] leftWheels = [];
    public Transform[] rightWheels = [];

    protected override void Update()
    {
        if (trafficAIController is not { IsDestroyed: false } driver) return;
        // At speed 20 and a 0.02 s frame this gives 20 * 10 * 0.02 = 4 degrees.
        float degrees = driver.speed * 10f * Time.DeltaTime;
        if (degrees == 0f) return;
        Spin(leftWheels, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathx.Deg2Rad));
        Spin(rightWheels, Quaternion.CreateFromAxisAngle(-Vector3.UnitX, degrees * Mathx.Deg2Rad));
    }

    private static void Spin(Transform[] wheels, Quaternion turn)
    {
        // The turn is multiplied on the right, so it is about the wheel's own X axis, whatever its
        // present rotation.
        foreach (Transform wheel in wheels)
            if (wheel is { IsDestroyed: false }) wheel.LocalRotation *= turn;
    }
}
