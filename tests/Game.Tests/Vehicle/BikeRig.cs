/*
 * Builds the scene pieces the bike tests share: a floor whose top is at y 0 and a rideable bike
 * assembled in code. Bike creates the object inactive, adds body, wheels, driver and markers, lets
 * the caller adjust it and only then activates it. It returns the controller together with the
 * TestDriver, through which a test steers. Lean reads the roll of a finished bike.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

/// <summary>A long floor and a 200 kg two-wheel race bike with its visual parts, one physics step per frame.</summary>
internal static class BikeRig
{
    public static GameObject Floor(float length = 9000f, float x = 0f)
    {
        var go = new GameObject("Floor");
        // The box is one unit thick, so a centre at -0.5 puts its surface at y 0. A bike placed at
        // 0.7 starts just above its resting height.
        go.Transform.Position = new Vector3(x, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, length);
        return go;
    }

    /// <summary>Front wheel steers, rear wheel drives; configure runs before creation.</summary>
    public static (BikeController bike, TestDriver driver) Bike(Vector3 position, Action<BikeController>? configure = null)
    {
        var go = new GameObject("Bike");
        // The object stays inactive while it is built, so start-up code in its components runs
        // only once the fields below and the caller's changes are in place.
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.8f);
        go.AddComponent<Rigidbody>().Mass = 200f;
        Transform Marker(string name, Vector3 local, Transform? parent = null)
        {
            var m = new GameObject(name);
            // Passing false keeps the local values instead of the world position, and the offset
            // is then set relative to the parent.
            m.Transform.SetParent(parent ?? go.Transform, false);
            m.Transform.LocalPosition = local;
            return m.Transform;
        }
        Transform com = Marker("COM", new Vector3(0f, -0.1f, 0f));
        var wheels = new List<Wheel>();
        // The front wheel comes first, so Wheels[0] steers and Wheels[1] drives. The roles follow
        // from the sign of z: 0.7 is the steering wheel, -0.7 the drive and hand brake wheel.
        foreach ((string name, float z) in new[] { ("Front", 0.7f), ("Rear", -0.7f) })
        {
            Wheel wheel = Marker(name, new Vector3(0f, 0f, z)).GameObject.AddComponent<Wheel>();
            wheel.Radius = 0.32f;
            wheel.Spring = 9000f;
            wheel.Damper = 900f;
            wheel.MaxBrakeTorque = 600f;
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
            wheel.HandBrakeWheel = z < 0f;
            wheels.Add(wheel);
        }
        TestDriver driver = go.AddComponent<TestDriver>();
        BikeController bike = go.AddComponent<BikeController>();
        bike.StartEngineInAwake = true;
        bike.Wheels = wheels.ToArray();
        bike.Steer.MaxSteerAngle = 10f;
        bike.Steer.SteerLimitCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(30f, 0.15f));
        // These two markers lie 0.4 ahead of and behind COM at the same height. The centre of mass
        // tests expect exactly these offsets, so change them together.
        bike.FrontComPosition = Marker("FrontCom", new Vector3(0f, -0.1f, 0.4f));
        bike.RearComPosition = Marker("RearCom", new Vector3(0f, -0.1f, -0.4f));
        bike.Handlebar = Marker("Handlebar", new Vector3(0f, 0.5f, 0.6f));
        bike.FrontFork = Marker("FrontFork", new Vector3(0f, 0.1f, 0.7f));
        bike.RearFork = Marker("RearFork", new Vector3(0f, 0f, -0.2f));
        configure?.Invoke(bike);
        go.SetActive(true);
        // This happens after configure and activation, so a COM chosen in configure is replaced
        // here.
        bike.COM = com;
        return (bike, driver);
    }

    /// <summary>The lean against the ground in degrees: positive to the left.</summary>
    public static float Lean(BikeController bike)
    {
        Transform t = bike.Transform;
        // The angle is taken about the bike's forward axis. For a bike facing +Z, an up vector
        // tipped towards -X gives a positive value.
        return Mathx.SignedAngle(Vector3.UnitY, t.Up, t.Forward);
    }
}
