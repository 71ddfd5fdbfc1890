/*
 * Builds the scenes that the vehicle tests share and sets torque, brakes and steering on all
 * wheels of a vehicle at once. Car and Bike put the body together first, then hang the centre of
 * mass and the wheels under it, and add the VehicleController last. A value given through Drive,
 * Brake or Steer stays in force until it is set again, so a test sets it once and then runs the
 * host.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Physics;

namespace Throttlevale.Vehicles.Tests;

/// <summary>Small scenes: a flat floor, a four-wheel car, a two-wheel bike.</summary>
internal static class Rigs
{
    /// <summary>
    /// Seconds per step, handed to each HeadlessHost in these tests: 50 steps make one second.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A static 400 x 1 x 400 box whose top is at y = 0.</summary>
    public static GameObject Floor()
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The edges lie 200 from the origin along X and Z, which is why long rides start at a
        // negative z.
        go.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        return go;
    }

    /// <summary>
    /// The position is the centre of the box and the size its full extent, so a box 2 high stands
    /// on the floor at y = 1. The mass is left for the caller to set.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool kinematic)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return go;
    }

    /// <summary>A 1200 kg car facing +Z, rear-wheel drive, front steering, rear hand brake.</summary>
    public static VehicleController Car(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Car");
        go.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        var com = new GameObject("COM");
        com.Transform.SetParent(go.Transform, false);
        // Below the middle of the body, which makes the car harder to tip over in turns.
        com.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        (string name, float x, float z)[] corners = [("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f)];
        // Tests rely on this order through car.Wheels: index 0 is a front wheel and index 2 a
        // driven rear one.
        foreach ((string name, float x, float z) in corners)
        {
            var w = new GameObject(name);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            Wheel wheel = w.AddComponent<Wheel>();
            // The sign of z decides the role: wheels ahead of the centre steer, those behind it
            // drive and take the hand brake.
            bool front = z > 0f;
            wheel.IsSteeringWheel = front;
            wheel.DriveWheel = !front;
            wheel.HandBrakeWheel = !front;
        }
        var car = go.AddComponent<VehicleController>();
        car.COM = com.Transform;
        return car;
    }

    /// <summary>A 200 kg bike facing +Z: wheel [0] front (steering), [1] rear (drive).</summary>
    public static VehicleController Bike(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Bike");
        go.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 200f;
        var com = new GameObject("COM");
        com.Transform.SetParent(go.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        foreach ((string name, float z) in new[] { ("Front", 0.7f), ("Rear", -0.7f) })
        {
            var w = new GameObject(name);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(0f, 0f, z);
            Wheel wheel = w.AddComponent<Wheel>();
            wheel.Radius = 0.32f;
            wheel.Spring = 9000f;
            wheel.Damper = 900f;
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
            wheel.MaxBrakeTorque = 600f;
        }
        var bike = go.AddComponent<VehicleController>();
        bike.COM = com.Transform;
        return bike;
    }

    /// <summary>
    /// Every wheel gets the call, but the wheelspin test expects wheels without DriveWheel to go on
    /// rolling freely.
    /// </summary>
    public static void Drive(VehicleController v, float torque)
    {
        foreach (Wheel w in v.Wheels) w.SetMotorTorque(torque);
    }

    /// <summary>
    /// The value is a share of each wheel's MaxBrakeTorque: 1 is full braking and 0 lets go.
    /// </summary>
    public static void Brake(VehicleController v, float fraction)
    {
        foreach (Wheel w in v.Wheels) w.SetBrakeTorque(fraction);
    }

    /// <summary>
    /// Positive degrees turn to the right. Wheels that do not steer are skipped and keep their
    /// angle.
    /// </summary>
    public static void Steer(VehicleController v, float degrees)
    {
        foreach (Wheel w in v.Wheels)
            if (w.IsSteeringWheel) w.SetSteerAngle(degrees);
    }
}
