/*
 * Builds the physics objects the vehicle tests drive: a floor, a four-wheeled car and a driver
 * whose inputs a test sets by hand. Car assembles the parts while inactive and activation then
 * creates the vehicle, so settings that shape creation belong in the configure callback. Floating
 * wraps Car for tests that want neither ground contact nor gravity.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

/// <summary>A scripted driver.</summary>
internal sealed class TestDriver : Component, ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }
}

/// <summary>A floor and a 1200 kg rear-driven car, one physics step per frame.</summary>
internal static class CarRig
{
    public static GameObject Floor()
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0.
        go.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 4000f);
        return go;
    }

    /// <summary>Front wheels steer, rear wheels drive and take the hand brake; configure runs before creation.</summary>
    public static (CarController car, TestDriver driver) Car(Vector3 position, Action<CarController>? configure = null)
    {
        var go = new GameObject("Car");
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        go.AddComponent<Rigidbody>().Mass = 1200f;
        var com = new GameObject("COM");
        com.Transform.SetParent(go.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        foreach ((string name, float x, float z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
        {
            var w = new GameObject(name);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            Wheel wheel = w.AddComponent<Wheel>();
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
            wheel.HandBrakeWheel = z < 0f;
        }
        TestDriver driver = go.AddComponent<TestDriver>();
        CarController car = go.AddComponent<CarController>();
        car.StartEngineInAwake = true;
        car.Wheels = go.GetComponentsInChildren<Wheel>(true);
        // Runs once Wheels is filled but before activation, so a callback can change wheel flags
        // and still affect what creation derives, such as the torque share per drive wheel.
        configure?.Invoke(car);
        go.SetActive(true);
        car.COM = com.Transform;
        return (car, driver);
    }

    /// <summary>A car without gravity, far from any ground.</summary>
    public static (CarController car, TestDriver driver) Floating(Action<CarController>? configure = null)
    {
        (CarController car, TestDriver driver) rig = Car(new Vector3(0f, 100f, 0f), configure);
        rig.car.RB.UseGravity = false;
        return rig;
    }

    /// <summary>
    /// Two equal keys hold the value constant from 0 to 1000.
    /// </summary>
    public static AnimationCurve Flat(float value) => new(new Keyframe(0f, value), new Keyframe(1000f, value));

    public static void SpinDriveWheels(CarController car, float rpm)
    {
        // Turns rpm into radians per second: 60 rpm gives 2 pi. A negative rpm spins the wheels
        // backwards.
        foreach (Wheel w in car.DriveWheels) w.AngularVelocity = rpm * (2f * MathF.PI / 60f);
    }
}
