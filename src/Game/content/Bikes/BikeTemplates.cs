/*
 * Builds the race bikes in code from a fixed list of descriptions and registers a factory for each
 * one under its id. Such a factory calls Build, which works in a set order: an inactive root, the
 * body, wheels, fork and handlebar, the markers, the tuning assets, then the controller, sensor,
 * player view and lights, and last the activation. BuildBody picks the bodywork by style and
 * returns a Layout that tells Build where the lights go. The record methods turn a description
 * into tuning assets, and the controller's own records are filled from those assets. Marker and
 * Part create the child objects.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The race bike templates "bike_1" … "bike_8": a low-poly model on a <see cref="BikeController"/>, facing +Z, with
/// its tuning assets (<see cref="BikeTemplateTuning"/>) and empty marker objects for the rider, the hands and the lights.
/// </summary>
public static class BikeTemplates
{
    /// <summary>
    /// Must equal the Id written out in the first entry of Bikes, because Find and the registered
    /// template go by that string.
    /// </summary>
    public const string Bike1 = "bike_1";
    public const string PlayerTag = "Player";

    /// <summary>Marker names: where the rider sits, the first-person hands, the grips (children of the handlebar) and the lights.</summary>
    public const string RiderSeat = "RiderSeat";
    public const string FirstHandsHolder = "FirstHandsHolder";
    public const string RightGrip = "RightGrip";
    public const string LeftGrip = "LeftGrip";
    /// <summary>
    /// BikeLights looks up these four light names from the bike's root. A marker it can't find gets
    /// no light and raises no error, so a renamed or moved marker shows up only as a missing lamp.
    /// </summary>
    public const string HeadLight = "HeadLight";
    public const string BrakeLight = "BrakeLight";
    public const string LeftIndicator = "LeftIndicator";
    public const string RightIndicator = "RightIndicator";

    /// <summary>
    /// Build creates one object for each of these names. The two grips hang below the handlebar and
    /// turn with it; the other six sit directly under the root.
    /// </summary>
    public static readonly IReadOnlyList<string> MarkerNames =
        [RiderSeat, FirstHandsHolder, RightGrip, LeftGrip, HeadLight, BrakeLight, LeftIndicator, RightIndicator];

    /// <summary>Every race bike, in id order.</summary>
    public static readonly IReadOnlyList<BikeDescription> Bikes =
    [
        new()
        {
            // Whatever an entry leaves out keeps the record's default: this bike has a half
            // wheelbase of 0.7, a mass of 200 and radii of 0.32. No entry sets GearsRatio, so all
            // bikes use the default six gears. From one bike to the next the torque rises by 20,
            // the top rpm by 100, and the main ratio falls by 0.1.
            Id = "bike_1", Style = BikeStyle.Roadster, Paint = new Color(0.86f, 0.16f, 0.12f), Accent = new Color(0.95f, 0.95f, 0.95f),
            MaxMotorTorque = 150f, MaxRPM = 7000f, MainRatio = 3.6f, LowTorque = 0.8f, PeakTorqueKrpm = 4.5f, MaxLean = 38f,
        },
        new()
        {
            Id = "bike_2", Style = BikeStyle.Sport, Paint = new Color(0.12f, 0.32f, 0.86f), Accent = new Color(0.96f, 0.96f, 0.98f),
            HalfWheelBase = 0.68f, Mass = 190f, SeatHeight = 0.34f, BarHeight = 0.4f, BarWidth = 0.5f,
            MaxMotorTorque = 170f, MaxRPM = 7100f, MainRatio = 3.5f, LowTorque = 0.7f, PeakTorqueKrpm = 5.5f, MaxLean = 44f,
        },
        new()
        {
            Id = "bike_3", Style = BikeStyle.Chopper, Paint = new Color(0.10f, 0.10f, 0.12f), Accent = new Color(0.85f, 0.86f, 0.90f),
            HalfWheelBase = 0.92f, FrontRadius = 0.33f, RearRadius = 0.33f, TyreWidth = 0.16f, Mass = 250f, SeatHeight = 0.14f,
            BarHeight = 0.85f, BarWidth = 0.74f,
            MaxMotorTorque = 190f, MaxRPM = 7200f, MainRatio = 3.4f, LowTorque = 0.95f, PeakTorqueKrpm = 3f, MaxLean = 30f,
            SteerAtSpeed = 0.13f,
        },
        new()
        {
            Id = "bike_4", Style = BikeStyle.Naked, Paint = new Color(0.96f, 0.76f, 0.10f), Accent = new Color(0.12f, 0.12f, 0.14f),
            HalfWheelBase = 0.66f, Mass = 195f, SeatHeight = 0.32f, BarHeight = 0.55f, BarWidth = 0.72f,
            MaxMotorTorque = 210f, MaxRPM = 7300f, MainRatio = 3.3f, LowTorque = 0.85f, PeakTorqueKrpm = 4.5f, MaxLean = 42f,
        },
        new()
        {
            Id = "bike_5", Style = BikeStyle.Tourer, Paint = new Color(0.16f, 0.36f, 0.26f), Accent = new Color(0.72f, 0.74f, 0.76f),
            HalfWheelBase = 0.78f, FrontRadius = 0.33f, RearRadius = 0.33f, TyreWidth = 0.14f, Mass = 260f, SeatHeight = 0.3f,
            BarHeight = 0.58f, BarWidth = 0.66f,
            MaxMotorTorque = 230f, MaxRPM = 7400f, MainRatio = 3.2f, LowTorque = 0.9f, PeakTorqueKrpm = 4f, MaxLean = 34f,
            SteerAtSpeed = 0.12f,
        },
        new()
        {
            Id = "bike_6", Style = BikeStyle.Superbike, Paint = new Color(0.18f, 0.70f, 0.22f), Accent = new Color(0.08f, 0.08f, 0.09f),
            HalfWheelBase = 0.7f, Mass = 185f, SeatHeight = 0.38f, BarHeight = 0.38f, BarWidth = 0.48f,
            MaxMotorTorque = 250f, MaxRPM = 7500f, MainRatio = 3.1f, LowTorque = 0.65f, PeakTorqueKrpm = 6f, MaxLean = 46f,
            SteerAtSpeed = 0.09f,
        },
        new()
        {
            Id = "bike_7", Style = BikeStyle.Supermoto, Paint = new Color(0.96f, 0.96f, 0.96f), Accent = new Color(0.95f, 0.42f, 0.08f),
            HalfWheelBase = 0.68f, FrontRadius = 0.34f, RearRadius = 0.34f, TyreWidth = 0.11f, Mass = 170f, SeatHeight = 0.46f,
            BarHeight = 0.62f, BarWidth = 0.78f,
            MaxMotorTorque = 270f, MaxRPM = 7600f, MainRatio = 3.0f, LowTorque = 0.85f, PeakTorqueKrpm = 5f, MaxLean = 44f,
            SteerAtSpeed = 0.12f,
        },
        new()
        {
            Id = "bike_8", Style = BikeStyle.CafeRacer, Paint = new Color(0.14f, 0.14f, 0.16f), Accent = new Color(0.85f, 0.66f, 0.22f),
            HalfWheelBase = 0.72f, Mass = 200f, SeatHeight = 0.3f, BarHeight = 0.36f, BarWidth = 0.56f,
            MaxMotorTorque = 290f, MaxRPM = 7700f, MainRatio = 2.9f, LowTorque = 0.8f, PeakTorqueKrpm = 5f, MaxLean = 42f,
        },
    ];

    /// <summary>
    /// Makes the templates available to Resources under their ids; the ids in Bikes therefore have
    /// to be unique.
    /// </summary>
    public static void Register()
    {
        // Passes a factory instead of a finished object. The loop variable is new in each pass, so
        // each lambda keeps its own description, and each call of a factory builds a separate
        // bike.
        foreach (BikeDescription d in Bikes) Resources.RegisterTemplate(d.Id, () => Build(d));
    }

    /// <summary>The description of a bike id, or null for an unknown id.</summary>
    public static BikeDescription? Find(string? id)
    {
        // Plain string equality, so the case of the id counts. A null id matches no entry, since
        // every description has an Id, and falls through to the null below.
        foreach (BikeDescription d in Bikes)
            if (d.Id == id) return d;
        return null;
    }

    /// <summary>The upgrade mapping shared by all bikes: progress 0, 100 and 200 give Min, Base and Max.</summary>
    public static BikeUpgradeGlobalConfig UpgradeMapping() => new()
    {
        EMaxTorque = new EngineTorqueUpgradeConfig { Min = 150f, Base = 220f, Max = 320f },
        // Nitro multiplies the top by 1.2: 7800 x 1.2 stays below the race cut-off of 9999.
        EMaxRpm = new EngineRpmUpgradeConfig { Min = 7000f, Base = 7400f, Max = 7800f },
        // Below the torque that locks a wheel, so that better brakes stop shorter.
        WMaxBrakeTorque = new WheelsMaxBrakeTorqueUpgradeConfig { Min = 200f, Base = StockBrakeTorque, Max = 450f },
    };

    /// <summary>The overtake trigger: a child box reaching this far to each side, past the largest counted gap.</summary>
    public const string OvertakeSensor = "OvertakeSensor";
    /// <summary>
    /// Measured from the bike's centre line to one side; Build doubles it, which gives a box 8
    /// wide.
    /// </summary>
    public const float OvertakeSensorHalfWidth = 4f;

    /// <summary>Yaw range of the player view: 60 degrees either side of the road's heading +X (yaw 90), clear of 0/360.</summary>
    public static readonly Vector2 ClampRotation = new(30f, 150f);

    /// <summary>Brake torque of each wheel while upgrades are off: the mapping's base.</summary>
    public const float StockBrakeTorque = 300f;

    // ---- tuning ----

    private static BikeController.BikeConfig BikeRecord(BikeDescription d) => new()
    {
        SpeedRollAngle = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(8f, d.MaxLean * 0.6f), new Keyframe(25f, d.MaxLean), new Keyframe(90f, d.MaxLean)),
        // 0 at gap 0 and growing with the gap: this is what keeps the bike upright.
        RollAngualrLimit = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(3f, 1f), new Keyframe(45f, 6f)),
    };

    /// <summary>Grip of the rear (drive) tyre; the front keeps the kit's default.</summary>
    private const float RearForwardFriction = 1.6f;

    /// <summary>Share of the rear tyre's grip the peak drive force takes in top gear at the document's torque.</summary>
    private const float TopGearGripShare = 0.45f;

    /// <summary>
    /// Peak of the torque factor: scaled so that top gear pulls with <see cref="TopGearGripShare"/> of the rear grip,
    /// so the tyre spins only in the low gears.
    /// </summary>
    public static float TorqueScale(BikeDescription d)
    {
        // Grip force of the rear tyre with half the bike's weight on it. For bike_1: 1.6 x 200 x
        // 9.81 x 0.5 = 1569.6.
        float rearGrip = RearForwardFriction * d.Mass * 9.81f * 0.5f;
        // Drive force at the rear tyre's edge in top gear. The last ratio is taken as the top
        // gear, so GearsRatio must not be empty and must end with the tallest gear. For bike_1:
        // 150 x 0.85 x 3.6 / 0.32 = about 1434.
        float topForce = d.MaxMotorTorque * d.GearsRatio[^1] * d.MainRatio / d.RearRadius;
        // For bike_1: 0.45 x 1569.6 / 1434 = about 0.49. First gear multiplies the force by 2.6 /
        // 0.85, so it asks for about 1.38 times the grip and spins, while third asks for about
        // 0.79 and holds. The torque cancels out: raising MaxMotorTorque in a description lowers
        // this factor in the same proportion and leaves the peak top-gear force as it was. The cap
        // at 1 stops a weak engine from being scaled up.
        return MathF.Min(1f, TopGearGripShare * rearGrip / topForce);
    }

    /// <summary>
    /// Builds the engine record with its torque curve scaled by TorqueScale. For bike_1 the factor
    /// runs from about 0.39 at idle to 0.49 at 4.5 krpm, then 0.45 at 7 and 0.42 at 10. The keys
    /// are written in rising order only while PeakTorqueKrpm is below MaxRPM / 1000 and that is
    /// below 10. The rpm limits hang on MaxRPM and keep their order: for 7000 they are 6400 for the
    /// cut-off target, 6500 for the next gear and 6800 for the cut-off, so the shift point is
    /// reached before the cut-off.
    /// </summary>
    private static EngineConfig EngineRecord(BikeDescription d)
    {
        float k = TorqueScale(d);
        return new EngineConfig
        {
            MaxMotorTorque = d.MaxMotorTorque,
            // Factor over krpm: rises from idle to the peak, eases off past it and still pulls at the nitro top (x 1.2).
            MotorTorqueFromRpmCurve = new AnimationCurve(
                new Keyframe(0f, d.LowTorque * k), new Keyframe(d.PeakTorqueKrpm, k),
                new Keyframe(d.MaxRPM * 0.001f, 0.92f * k), new Keyframe(10f, 0.85f * k)),
        MaxRPM = d.MaxRPM,
            MinRPM = 700f,
            CutOffRPM = d.MaxRPM - 200f,
            TargetCutOffRPM = d.MaxRPM - 600f,
            RPMToNextGear = d.MaxRPM - 500f,
        };
    }

    /// <summary>
    /// Clones the ratios because the descriptions are static and shared by all builds: without the
    /// copy, a change to one bike's gears would reach every later bike with that id.
    /// </summary>
    private static GearboxConfig GearboxRecord(BikeDescription d) => new()
    {
        GearsRatio = (float[])d.GearsRatio.Clone(),
        MainRatio = d.MainRatio,
        ReversGearRatio = d.ReversGearRatio,
    };

    /// <summary>
    /// Builds the steering record, whose limit falls with speed: 0.45 at standstill, SteerAtSpeed
    /// at 30 and 60 percent of that at 90. With the default of 0.1 and a range of 25 degrees, that
    /// leaves 2.5 degrees at 30 and 1.5 degrees at 90.
    /// </summary>
    private static SteerConfig SteerRecord(BikeDescription d) => new()
    {
        MaxSteerAngle = 25f,
        SteerLimitCurve = new AnimationCurve(new Keyframe(0f, 0.45f), new Keyframe(30f, d.SteerAtSpeed), new Keyframe(90f, d.SteerAtSpeed * 0.6f)),
    };

    // ---- model ----

    private sealed class Palette(BikeDescription d)
    {
        /// <summary>
        /// Only the paint and accent colours come from the description; the other materials look
        /// the same on all bikes. A palette is made once per Build and its materials are shared by
        /// the parts of that bike, so recolouring one of them changes each part that uses it, but
        /// not another bike.
        /// </summary>
        public readonly Material Paint = new(d.Id + " Paint", d.Paint);
        public readonly Material Accent = new(d.Id + " Accent", d.Accent);
        public readonly Material Metal = new(d.Id + " Metal", new Color(0.62f, 0.64f, 0.68f));
        public readonly Material Chrome = new(d.Id + " Chrome", new Color(0.86f, 0.87f, 0.90f));
        public readonly Material Dark = new(d.Id + " Dark", new Color(0.08f, 0.08f, 0.09f));
        public readonly Material Glass = new(d.Id + " Glass", new Color(0.55f, 0.68f, 0.78f));
        /// <summary>
        /// The lamp and the tail material carry a faint emission of their own, separate from the
        /// glow lenses BikeLights switches on and off, so they don't go dark when a light is off.
        /// </summary>
        public readonly Material Lamp = new(d.Id + " Lamp", new Color(1f, 0.97f, 0.86f)) { EmissionColor = new Color(0.5f, 0.48f, 0.4f) };
        public readonly Material Tail = new(d.Id + " Tail", new Color(0.8f, 0.08f, 0.06f)) { EmissionColor = new Color(0.3f, 0.02f, 0.02f) };
        public readonly Material Amber = new(d.Id + " Amber", new Color(1f, 0.6f, 0.1f));
    }

    /// <summary>Where the style puts its lights and tail: positions along Z and heights.</summary>
    private readonly record struct Layout(float HeadZ, float HeadY, float TailZ, float TailY);

    /// <summary>
    /// Assembles one complete bike and returns it active. The body centre is the origin: +Z points
    /// forward, the axles lie at plus and minus HalfWheelBase, and heights count from the axle
    /// line.
    /// </summary>
    private static GameObject Build(BikeDescription d)
    {
        var go = new GameObject(d.Id) { Tag = PlayerTag };
        // Kept inactive until the end, so that the components added below aren't live while their
        // fields are still unset.
        go.SetActive(false);
        float wb = d.HalfWheelBase;
        // The box reaches 0.2 past each axle: with a half wheelbase of 0.7 it is 1.8 long.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 2f * wb + 0.4f);
        go.AddComponent<Rigidbody>().Mass = d.Mass;
        var p = new Palette(d);

        Transform model = Marker(go.Transform, "Model", Vector3.Zero);
        // Has to come before the light markers are placed, because their positions depend on the
        // style and are returned here.
        Layout layout = BuildBody(model, d, p);

        Transform com = Marker(go.Transform, "COM", new Vector3(0f, -0.1f, 0f));
        var wheels = new Wheel[2];
        // Spring and damper grow with the mass, so that heavy and light bikes sit and settle
        // alike. The 250 chopper gets 1.25 times the base values: a spring of 11250 and a damper
        // of 1125.
        float springScale = d.Mass / 200f;
        // The index fixes the order in the Wheels array, front at 0 and rear at 1. The sign of z
        // then decides the role of each wheel below, which works only while HalfWheelBase is above
        // zero.
        foreach ((int index, string name, float z, float radius) in new[] { (0, "Front", wb, d.FrontRadius), (1, "Rear", -wb, d.RearRadius) })
        {
            Wheel wheel = Marker(go.Transform, name, new Vector3(0f, 0f, z)).GameObject.AddComponent<Wheel>();
            wheel.Radius = radius;
            wheel.Spring = 9000f * springScale;
            wheel.Damper = 900f * springScale;
            wheel.MaxBrakeTorque = StockBrakeTorque;
            // Only the rear tyre gets the raised grip, the same constant TorqueScale reckons with.
            // Change the grip here alone and the torque scaling no longer fits the tyre.
            if (z < 0f) wheel.ForwardFriction = RearForwardFriction;
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
            wheel.HandBrakeWheel = z < 0f;
            // The visible wheel is a sibling of the physics wheel, not its child, and is linked
            // through Wheel.Visual.
            Transform visual = Marker(go.Transform, name + " Visual", new Vector3(0f, 0f, z));
            // The 90 degree turn about Z lays the cylinder's axis across the bike. The rim and the
            // disc below are 0.01 and 0.03 wider than the tyre, so they stand out at its sides
            // instead of being hidden inside it.
            Part(visual, "Tyre", MeshBuilder.Cylinder(radius, d.TyreWidth, 18), p.Dark, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
            Part(visual, "Rim", MeshBuilder.Cylinder(radius * 0.62f, d.TyreWidth + 0.01f, 12), d.Style is BikeStyle.Chopper or BikeStyle.CafeRacer ? p.Chrome : p.Metal, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
            Part(visual, "Disc", MeshBuilder.Cylinder(radius * 0.45f, d.TyreWidth + 0.03f, 10), p.Accent, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
            wheel.Visual = visual;
            wheels[index] = wheel;
        }

        // The fork runs from the front axle up to the bar; a chopper rakes it back.
        float forkLength = d.BarHeight + 0.1f;
        // Used twice: to tilt the legs and, through its sine, to find the bar's position. Both
        // have to use the same angle or the handlebar comes away from the fork.
        float rake = d.Style == BikeStyle.Chopper ? -30f : -22f;
        Transform frontFork = Marker(go.Transform, "FrontFork", new Vector3(0f, 0.1f, wb));
        Transform legs = Marker(frontFork, "Legs", Vector3.Zero);
        legs.LocalEulerAngles = new Vector3(rake, 0f, 0f);
        Material forkMaterial = d.Style is BikeStyle.Chopper or BikeStyle.Tourer ? p.Chrome : p.Metal;
        // The box is shifted so that 0.1 of it hangs below the pivot. The pivot sits 0.1 above the
        // axle, so the lower end of the leg comes out close to the axle.
        Part(legs, "Fork Left", MeshBuilder.Box(new Vector3(0.045f, forkLength, 0.045f)), forkMaterial, new Vector3(-0.09f, forkLength * 0.5f - 0.1f, 0f));
        Part(legs, "Fork Right", MeshBuilder.Box(new Vector3(0.045f, forkLength, 0.045f)), forkMaterial, new Vector3(0.09f, forkLength * 0.5f - 0.1f, 0f));
        // The fender hangs on the fork object and not on the tilted legs, so it stays level while
        // still following the fork. With a radius of 0.32 its centre is 0.4 above the axle line,
        // clear of the tyre's top at 0.32. The chopper goes without one.
        if (d.Style != BikeStyle.Chopper)
            Part(frontFork, "Fender", MeshBuilder.Box(new Vector3(0.14f, 0.03f, d.FrontRadius * 1.3f)), d.Style == BikeStyle.Supermoto ? p.Accent : p.Paint, new Vector3(0f, d.FrontRadius - 0.02f, 0f));

        // Moves the bar back by the fork's lean. For bike_1: 0.7 + sin(-22°) x 0.6 = about 0.475;
        // for the chopper: 0.92 - 0.5 x 0.95 = 0.445.
        float barZ = wb + MathF.Sin(rake * Mathx.Deg2Rad) * forkLength;
        Transform handlebar = Marker(go.Transform, "Handlebar", new Vector3(0f, d.BarHeight, barZ));
        Part(handlebar, "Bar", MeshBuilder.Box(new Vector3(d.BarWidth, 0.035f, 0.035f)), d.Style == BikeStyle.Chopper ? p.Chrome : p.Dark, Vector3.Zero);
        if (d.Style == BikeStyle.Chopper)
        {
            Part(handlebar, "Riser Left", MeshBuilder.Box(new Vector3(0.03f, 0.3f, 0.03f)), p.Chrome, new Vector3(-0.12f, -0.15f, 0f));
            Part(handlebar, "Riser Right", MeshBuilder.Box(new Vector3(0.03f, 0.3f, 0.03f)), p.Chrome, new Vector3(0.12f, -0.15f, 0f));
        }
        // The grip is 0.1 wide, so a centre 0.05 inside the bar's end makes both end flush. A bar
        // of 0.62 puts the centre at 0.26 and the grip from 0.21 to 0.31.
        float gripX = d.BarWidth * 0.5f - 0.05f;
        Transform rightGrip = Marker(handlebar, RightGrip, new Vector3(gripX, 0f, 0f));
        Transform leftGrip = Marker(handlebar, LeftGrip, new Vector3(-gripX, 0f, 0f));
        Part(rightGrip, "Grip", MeshBuilder.Box(new Vector3(0.1f, 0.045f, 0.045f)), p.Dark, Vector3.Zero);
        Part(leftGrip, "Grip", MeshBuilder.Box(new Vector3(0.1f, 0.045f, 0.045f)), p.Dark, Vector3.Zero);
        // The hand targets are made from the grips, which hang on the handlebar, and are passed to
        // the player view further down.
        Transform rightHand = RiderRig.HandTarget(rightGrip, right: true);
        Transform leftHand = RiderRig.HandTarget(leftGrip, right: false);

        Transform rearFork = Marker(go.Transform, "RearFork", new Vector3(0f, 0f, -0.2f));
        // Length from the pivot at -0.2 to the rear axle. With a half wheelbase of 0.7 it is 0.5,
        // and the box centred at -0.25 from the pivot ends exactly at the axle. A half wheelbase
        // of 0.2 or less would leave no arm.
        float arm = wb - 0.2f;
        Part(rearFork, "Swingarm", MeshBuilder.Box(new Vector3(0.22f, 0.06f, arm)), d.Style == BikeStyle.Chopper ? p.Chrome : p.Metal, new Vector3(0f, 0f, -arm * 0.5f));

        // Markers for the rider, the first-person hands and the lights.
        float seatZ = SeatZ(d);
        Transform seat = Marker(go.Transform, RiderSeat, new Vector3(0f, d.SeatHeight, seatZ));
        // Placed 0.3 above the bar and 0.1 ahead of the midpoint between seat and bar. For bike_1
        // that is a height of 0.8 and a Z of about 0.2.
        Transform handsHolder = Marker(go.Transform, FirstHandsHolder, new Vector3(0f, d.BarHeight + 0.3f, (seatZ + barZ) * 0.5f + 0.1f));
        Part(Marker(go.Transform, HeadLight, new Vector3(0f, layout.HeadY, layout.HeadZ)), "Lamp", MeshBuilder.Box(new Vector3(0.16f, 0.1f, 0.03f)), p.Lamp, Vector3.Zero);
        Part(Marker(go.Transform, BrakeLight, new Vector3(0f, layout.TailY, layout.TailZ)), "Lamp", MeshBuilder.Box(new Vector3(0.12f, 0.05f, 0.03f)), p.Tail, Vector3.Zero);
        // Both indicators take their place from the tail light: 0.14 to the side, 0.03 lower and
        // 0.02 further forward, so they move along when a style changes its Layout.
        Part(Marker(go.Transform, LeftIndicator, new Vector3(-0.14f, layout.TailY - 0.03f, layout.TailZ + 0.02f)), "Lamp", MeshBuilder.Box(new Vector3(0.05f, 0.03f, 0.04f)), p.Amber, Vector3.Zero);
        Part(Marker(go.Transform, RightIndicator, new Vector3(0.14f, layout.TailY - 0.03f, layout.TailZ + 0.02f)), "Lamp", MeshBuilder.Box(new Vector3(0.05f, 0.03f, 0.04f)), p.Amber, Vector3.Zero);

        var fireworks = new GameObject("Fireworks");
        fireworks.Transform.SetParent(go.Transform, false);
        fireworks.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        // Its own inactive flag outlasts the activation of the root at the end, so the fireworks
        // stay off until something turns them on through the controller's reference.
        fireworks.SetActive(false);
        FireworksTemplate.Build(fireworks);

        BikeTemplateTuning tuning = go.AddComponent<BikeTemplateTuning>();
        // Replaces the empty default assets and must happen before FillView, which hands over the
        // references it finds at that moment. The two upgrade assets keep the defaults from
        // BikeTemplateTuning.
        tuning.bikeConfig = new BikeConfigAsset(BikeRecord(d));
        tuning.engineConfig = new EngineConfigAsset(EngineRecord(d));
        tuning.gearboxConfig = new GearboxConfigAsset(GearboxRecord(d));
        tuning.steerConfig = new SteerConfigAsset(SteerRecord(d));

        BikeController bike = go.AddComponent<BikeController>();
        bike.VehicleName = d.Id;
        bike.fireworks = fireworks;
        bike.StartEngineInAwake = true;
        bike.Wheels = wheels;
        // The records are copies of the assets, so the race set-up may write either.
        bike.Bike.Initialize(tuning.bikeConfig.Model);
        // A second record next to bike.Bike, filled from the same asset, so a later change to one
        // of the two objects has to be made in the other as well if they are to agree.
        bike.Config = new BikeController.BikeConfig();
        bike.Config.Initialize(tuning.bikeConfig.Model);
        bike.Engine.Initialize(tuning.engineConfig.Model);
        bike.Gearbox.Initialize(tuning.gearboxConfig.Model);
        // An array is a reference, so it gets a copy of its own: a ratio changed on the controller
        // must not change the asset, nor the other way round.
        bike.Gearbox.GearsRatio = (float[])tuning.gearboxConfig.Model.GearsRatio.Clone();
        bike.Steer.Initialize(tuning.steerConfig.Model);
        // Scales the forward and backward centre-of-mass points with the wheelbase: 0.4 at a half
        // wheelbase of 0.7, about 0.53 at the chopper's 0.92.
        float comZ = 0.4f * wb / 0.7f;
        bike.FrontComPosition = Marker(go.Transform, "FrontCom", new Vector3(0f, -0.1f, comZ));
        bike.RearComPosition = Marker(go.Transform, "RearCom", new Vector3(0f, -0.1f, -comZ));
        bike.Handlebar = handlebar;
        bike.FrontFork = frontFork;
        bike.RearFork = rearFork;
        // Wide sideways trigger: traffic cars passed beside the bike leave it, and the player view measures the gap.
        GameObject sensor = Marker(go.Transform, OvertakeSensor, Vector3.Zero).GameObject;
        // Keeps the wide box out of ray casts that leave this layer out; otherwise they would hit
        // the sensor several units beside the bike.
        sensor.Layer = LayerMask.IgnoreRaycast;
        BoxCollider sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.Size = new Vector3(2f * OvertakeSensorHalfWidth, 1f, 1f);
        sensorBox.IsTrigger = true;
        VehicleSound sound = Marker(go.Transform, "Sound", Vector3.Zero).GameObject.AddComponent<VehicleSound>();
        PlayerControllerView view = go.AddComponent<PlayerControllerView>();
        // Passes the finished assets and the controller to the view. The lines after it add the
        // scene objects, which the tuning component doesn't know.
        tuning.FillView(view, bike);
        view.clampRotation = ClampRotation;
        view.bikeBody = seat.GameObject;
        view.firstHandsHolder = handsHolder.GameObject;
        view.riderRightHand = rightHand.GameObject;
        view.riderLeftHand = leftHand.GameObject;
        view.carSfx = sound;
        // Needs the light markers from above, and places the reverse lamp relative to the brake
        // light. The call keeps the default for playerKeys, so the template also gets the light
        // keys.
        BikeLights.Add(go);
        EngineSoundBridge.Attach(go.Transform);
        // Comes after the wiring, so that whatever runs on activation finds the wheels, records,
        // view and lights in place. Set new references above this line.
        go.SetActive(true);
        // The one controller member set after activation; code that runs during activation doesn't
        // see this marker yet.
        bike.COM = com;
        return go;
    }

    /// <summary>
    /// Shared by the rider's seat marker and the seat mesh, so the rider and the visible seat can't
    /// drift apart. Styles not named here use -0.28.
    /// </summary>
    private static float SeatZ(BikeDescription d) => d.Style switch
    {
        BikeStyle.Chopper => -0.3f,
        BikeStyle.Supermoto => -0.15f,
        _ => -0.28f,
    };

    /// <summary>Frame, engine, tank, seat, tail and the style's bodywork.</summary>
    private static Layout BuildBody(Transform model, BikeDescription d, Palette p)
    {
        // The frame scales with the wheelbase, and the chopper also places its fender, lamp
        // housing and lights by it. The other styles use fixed positions, so a new HalfWheelBase
        // moves their wheels but not their bodywork.
        float wb = d.HalfWheelBase;
        float seatZ = SeatZ(d);
        // Centre of the seat box, chosen so that a box 0.1 thick has its top at SeatHeight.
        // Thinner or thicker seats miss it slightly: at 0.08 the top lies 0.01 lower, at 0.12 it
        // lies 0.01 higher.
        float seatY = d.SeatHeight - 0.05f;
        Part(model, "Frame", MeshBuilder.Box(new Vector3(0.14f, 0.12f, 2f * wb * 0.75f)), d.Style == BikeStyle.Chopper ? p.Chrome : p.Metal, new Vector3(0f, 0.05f, 0f));
        Part(model, "Engine", MeshBuilder.Box(new Vector3(0.32f, 0.3f, 0.42f)), p.Dark, new Vector3(0f, -0.1f, 0.02f));
        Part(model, "Cylinders", MeshBuilder.Box(new Vector3(0.26f, 0.14f, 0.2f)), p.Metal, new Vector3(0f, 0.1f, 0.12f));
        Part(model, "Exhaust", MeshBuilder.Cylinder(0.05f, 0.55f, 10), p.Chrome, new Vector3(0.16f, -0.2f, -0.3f)).LocalEulerAngles = new Vector3(80f, 0f, 0f);

        switch (d.Style)
        {
            case BikeStyle.Roadster:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.22f, 0.5f)), p.Paint, new Vector3(0f, 0.28f, 0.2f));
                // Slightly larger than the tank it runs through, so it stands 0.0025 proud; faces
                // at the same depth would flicker.
                Part(model, "Stripe", MeshBuilder.Box(new Vector3(0.08f, 0.225f, 0.505f)), p.Accent, new Vector3(0f, 0.28f, 0.2f));
                Part(model, "Cowl", MeshBuilder.Box(new Vector3(0.3f, 0.26f, 0.18f)), p.Paint, new Vector3(0f, 0.36f, 0.6f));
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.28f, 0.1f, 0.5f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Tail", MeshBuilder.Box(new Vector3(0.24f, 0.14f, 0.3f)), p.Paint, new Vector3(0f, 0.26f, -0.62f));
                // The lights sit just at the surface of the bodywork: the cowl ends at 0.69 and
                // the lamp is centred at 0.7, the tail ends at -0.77 and its lamp at -0.78. Move
                // the cowl or the tail and these numbers have to follow.
                return new Layout(0.7f, 0.36f, -0.78f, 0.27f);

            case BikeStyle.Sport:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.2f, 0.42f)), p.Paint, new Vector3(0f, 0.3f, 0.12f));
                Part(model, "Fairing Lower", MeshBuilder.Box(new Vector3(0.4f, 0.34f, 0.5f)), p.Paint, new Vector3(0f, -0.02f, 0.26f));
                Part(model, "Fairing Upper", MeshBuilder.Box(new Vector3(0.36f, 0.24f, 0.32f)), p.Accent, new Vector3(0f, 0.3f, 0.52f));
                Part(model, "Screen", MeshBuilder.Box(new Vector3(0.28f, 0.02f, 0.22f)), p.Glass, new Vector3(0f, 0.44f, 0.48f)).LocalEulerAngles = new Vector3(-35f, 0f, 0f);
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.26f, 0.08f, 0.36f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Tail", MeshBuilder.Box(new Vector3(0.22f, 0.16f, 0.4f)), p.Paint, new Vector3(0f, 0.38f, -0.6f)).LocalEulerAngles = new Vector3(-10f, 0f, 0f);
                return new Layout(0.69f, 0.28f, -0.8f, 0.4f);

            case BikeStyle.Chopper:
                // The scale stretches the sphere into a long, flat tank: a radius of 0.2 becomes
                // half sizes of 0.17, 0.14 and 0.3.
                Part(model, "Tank", MeshBuilder.Sphere(0.2f, 12, 8), p.Paint, new Vector3(0f, 0.28f, 0.3f)).LocalScale = new Vector3(0.85f, 0.7f, 1.5f);
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.34f, 0.08f, 0.42f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Fender", MeshBuilder.Box(new Vector3(0.24f, 0.05f, 0.55f)), p.Paint, new Vector3(0f, 0.2f, -wb - 0.02f)).LocalEulerAngles = new Vector3(15f, 0f, 0f);
                Part(model, "Sissy Bar", MeshBuilder.Box(new Vector3(0.03f, 0.45f, 0.03f)), p.Chrome, new Vector3(0f, 0.4f, -0.62f));
                Part(model, "Exhaust Upper", MeshBuilder.Cylinder(0.045f, 0.9f, 10), p.Chrome, new Vector3(0.17f, -0.08f, -0.4f)).LocalEulerAngles = new Vector3(86f, 0f, 0f);
                Part(model, "Lamp Housing", MeshBuilder.Sphere(0.1f, 10, 8), p.Chrome, new Vector3(0f, 0.5f, wb - 0.28f));
                // Tied to the wheelbase like the housing above: at 0.92 the housing reaches to
                // 0.74 and the lamp sits at 0.73.
                return new Layout(wb - 0.19f, 0.5f, -wb - 0.28f, 0.22f);

            case BikeStyle.Naked:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.38f, 0.24f, 0.46f)), p.Paint, new Vector3(0f, 0.3f, 0.16f));
                Part(model, "Shroud Left", MeshBuilder.Box(new Vector3(0.04f, 0.2f, 0.24f)), p.Accent, new Vector3(-0.2f, 0.2f, 0.34f));
                Part(model, "Shroud Right", MeshBuilder.Box(new Vector3(0.04f, 0.2f, 0.24f)), p.Accent, new Vector3(0.2f, 0.2f, 0.34f));
                Part(model, "Radiator", MeshBuilder.Box(new Vector3(0.3f, 0.26f, 0.05f)), p.Dark, new Vector3(0f, 0.04f, 0.34f));
                Part(model, "Lamp Housing", MeshBuilder.Sphere(0.1f, 10, 8), p.Dark, new Vector3(0f, 0.42f, 0.6f));
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.28f, 0.1f, 0.46f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Tail", MeshBuilder.Box(new Vector3(0.18f, 0.1f, 0.3f)), p.Paint, new Vector3(0f, 0.32f, -0.6f)).LocalEulerAngles = new Vector3(-12f, 0f, 0f);
                return new Layout(0.69f, 0.42f, -0.76f, 0.36f);

            case BikeStyle.Tourer:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.4f, 0.22f, 0.42f)), p.Paint, new Vector3(0f, 0.3f, 0.18f));
                Part(model, "Fairing", MeshBuilder.Box(new Vector3(0.56f, 0.42f, 0.34f)), p.Paint, new Vector3(0f, 0.22f, 0.56f));
                Part(model, "Screen", MeshBuilder.Box(new Vector3(0.44f, 0.02f, 0.36f)), p.Glass, new Vector3(0f, 0.58f, 0.56f)).LocalEulerAngles = new Vector3(-55f, 0f, 0f);
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.34f, 0.12f, 0.66f)), p.Dark, new Vector3(0f, seatY, seatZ - 0.06f));
                Part(model, "Pannier Left", MeshBuilder.Box(new Vector3(0.16f, 0.3f, 0.46f)), p.Accent, new Vector3(-0.3f, 0.08f, -0.58f));
                Part(model, "Pannier Right", MeshBuilder.Box(new Vector3(0.16f, 0.3f, 0.46f)), p.Accent, new Vector3(0.3f, 0.08f, -0.58f));
                Part(model, "Top Box", MeshBuilder.Box(new Vector3(0.4f, 0.28f, 0.36f)), p.Paint, new Vector3(0f, 0.46f, -0.8f));
                // The tail light sits on the back of the top box, which ends at -0.98, and not on
                // the seat or the panniers.
                return new Layout(0.74f, 0.26f, -0.99f, 0.42f);

            case BikeStyle.Superbike:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.2f, 0.4f)), p.Paint, new Vector3(0f, 0.32f, 0.1f));
                Part(model, "Belly Pan", MeshBuilder.Box(new Vector3(0.36f, 0.16f, 0.64f)), p.Accent, new Vector3(0f, -0.24f, 0.06f));
                Part(model, "Fairing", MeshBuilder.Box(new Vector3(0.38f, 0.3f, 0.5f)), p.Paint, new Vector3(0f, 0.08f, 0.34f));
                Part(model, "Nose", MeshBuilder.Box(new Vector3(0.3f, 0.16f, 0.3f)), p.Paint, new Vector3(0f, 0.3f, 0.58f)).LocalEulerAngles = new Vector3(12f, 0f, 0f);
                Part(model, "Screen", MeshBuilder.Box(new Vector3(0.24f, 0.02f, 0.2f)), p.Glass, new Vector3(0f, 0.42f, 0.46f)).LocalEulerAngles = new Vector3(-28f, 0f, 0f);
                // Starts where the fairing's side ends, at 0.19 from the centre, and reaches out
                // to 0.31.
                Part(model, "Winglet Left", MeshBuilder.Box(new Vector3(0.12f, 0.02f, 0.14f)), p.Accent, new Vector3(-0.25f, 0.22f, 0.5f));
                Part(model, "Winglet Right", MeshBuilder.Box(new Vector3(0.12f, 0.02f, 0.14f)), p.Accent, new Vector3(0.25f, 0.22f, 0.5f));
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.24f, 0.07f, 0.3f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Tail", MeshBuilder.Box(new Vector3(0.2f, 0.18f, 0.46f)), p.Paint, new Vector3(0f, 0.44f, -0.62f)).LocalEulerAngles = new Vector3(-14f, 0f, 0f);
                return new Layout(0.72f, 0.28f, -0.85f, 0.5f);

            case BikeStyle.Supermoto:
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.3f, 0.2f, 0.36f)), p.Paint, new Vector3(0f, 0.34f, 0.18f));
                Part(model, "Side Plate Left", MeshBuilder.Box(new Vector3(0.03f, 0.22f, 0.3f)), p.Accent, new Vector3(-0.16f, 0.26f, -0.34f));
                Part(model, "Side Plate Right", MeshBuilder.Box(new Vector3(0.03f, 0.22f, 0.3f)), p.Accent, new Vector3(0.16f, 0.26f, -0.34f));
                Part(model, "Number Plate", MeshBuilder.Box(new Vector3(0.26f, 0.24f, 0.03f)), p.Accent, new Vector3(0f, 0.48f, 0.62f)).LocalEulerAngles = new Vector3(-20f, 0f, 0f);
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.22f, 0.08f, 0.8f)), p.Dark, new Vector3(0f, seatY, seatZ - 0.1f));
                // Follows SeatHeight, as the café racer's hump does, so that raising the seat
                // lifts the tail with it. The tail light's height in the Layout is a fixed number
                // and does not follow.
                Part(model, "Tail", MeshBuilder.Box(new Vector3(0.16f, 0.06f, 0.32f)), p.Paint, new Vector3(0f, d.SeatHeight - 0.02f, -0.68f)).LocalEulerAngles = new Vector3(-10f, 0f, 0f);
                return new Layout(0.64f, 0.42f, -0.84f, 0.48f);

            // Also catches any style without a case of its own, so a value added to BikeStyle gets
            // this body without an error.
            default: // CafeRacer
                Part(model, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.22f, 0.6f)), p.Paint, new Vector3(0f, 0.3f, 0.16f));
                Part(model, "Stripe Left", MeshBuilder.Box(new Vector3(0.02f, 0.05f, 0.6f)), p.Accent, new Vector3(-0.175f, 0.3f, 0.16f));
                Part(model, "Stripe Right", MeshBuilder.Box(new Vector3(0.02f, 0.05f, 0.6f)), p.Accent, new Vector3(0.175f, 0.3f, 0.16f));
                Part(model, "Bubble", MeshBuilder.Sphere(0.16f, 12, 8), p.Paint, new Vector3(0f, 0.34f, 0.62f)).LocalScale = new Vector3(1f, 1f, 0.8f);
                Part(model, "Seat", MeshBuilder.Box(new Vector3(0.26f, 0.08f, 0.34f)), p.Dark, new Vector3(0f, seatY, seatZ));
                Part(model, "Hump", MeshBuilder.Box(new Vector3(0.26f, 0.16f, 0.2f)), p.Paint, new Vector3(0f, d.SeatHeight + 0.02f, -0.56f));
                Part(model, "Hump Stripe", MeshBuilder.Box(new Vector3(0.265f, 0.04f, 0.205f)), p.Accent, new Vector3(0f, d.SeatHeight + 0.04f, -0.56f));
                return new Layout(0.78f, 0.32f, -0.67f, 0.3f);
        }
    }

    /// <summary>
    /// Creates an empty child object. It is parented first and positioned afterwards, so the
    /// position counts in the parent's space.
    /// </summary>
    private static Transform Marker(Transform parent, string name, Vector3 local)
    {
        var m = new GameObject(name);
        m.Transform.SetParent(parent, false);
        m.Transform.LocalPosition = local;
        return m.Transform;
    }

    /// <summary>
    /// A Marker with a mesh on it. Returns the transform so that the caller can turn or scale the
    /// part; a collider is not added, so the bodywork adds nothing to the bike's collision shape.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        Transform t = Marker(parent, name, local);
        MeshRenderer r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return t;
    }
}
