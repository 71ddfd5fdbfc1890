/*
 * Assembles the motorbike test scene in code, once the scene manager calls the registered builder.
 * The build sets light and fog, lays out the field, creates the cameras and both canvases, then
 * the bike, which is put together while inactive. The dashboard comes before the bike because the
 * bike stores a reference to it; the links back from dashboard and chase camera to the bike follow
 * afterwards. Activating the bike is the last step, so its components come alive with their
 * references in place. Nearly every object on the bike goes through the two small helpers at the
 * end, which place a child in its parent's local space.
 */
using System.Numerics;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "motorbike-sample": the stand-alone sample motorcycle with its rider, chase and on-board
/// cameras, dashboard and engine audio on an open field with a road along +X, crates, ramps and wind turbines.
/// Ridden with the named axes: W/S throttle, A/D steer, Space brake, C view, L head light, X/Z indicators.
/// </summary>
public static class MotorbikeSampleScene
{
    public const string Name = "motorbike-sample";
    public const string BikeName = "SampleMotorbike";

    /// <summary>
    /// Z -1.75 is half a 3.5 lane off the road's centre line, the same line as the crate at X 260,
    /// so a straight ride from here runs into that crate.
    /// </summary>
    public static readonly Vector3 BikeStart = new(0f, 0.5f, -1.75f);

    /// <summary>Crates on the road: centre X and Z.</summary>
    public static readonly Vector2[] Crates = [new(140f, 1.75f), new(260f, -1.75f), new(380f, 5.25f)];

    /// <summary>
    /// Distance from the bike's origin to each axle, not between the axles: the wheels sit at Z
    /// +0.72 and -0.72, so they are 1.44 apart.
    /// </summary>
    private const float WheelBase = 0.72f;
    private const float WheelRadius = 0.33f;
    /// <summary>
    /// Local height of the wheel colliders, from which the suspension reaches down. The visual
    /// wheels rest at local height 0, which is 0.25 below it and within the 0.3 of travel.
    /// </summary>
    private const float AnchorHeight = 0.25f;
    /// <summary>
    /// Local height of the seat's upper face. Both the seat mesh and the rider's mount are derived
    /// from it, so changing it moves the two together.
    /// </summary>
    private const float SeatTop = 0.66f;

    /// <summary>
    /// Shared by both canvases; the widget offsets and sizes below are chosen for a layout of this
    /// size.
    /// </summary>
    private static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>
    /// Hands over the builder as a delegate; no object exists until the scene manager runs it.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.50f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0.70f, 0.78f, 0.86f);
        RenderSettings.FogStart = 80f;
        // Linear fog is half dense at 250 and complete at 420, short of the cameras' far clip of
        // 500, so geometry has already faded into the fog colour where the clip plane cuts it.
        // Keep this value below the far clip.
        RenderSettings.FogEnd = 420f;

        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);

        BuildField();

        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.52f, 0.68f, 0.88f);
        camera.FarClip = 500f;
        // Starts 4 behind and 2 above the bike, which faces +X. The follow component gets its
        // controller and target only after the bike is built.
        cameraObject.Transform.Position = BikeStart + new Vector3(-4f, 2f, 0f);
        CameraFollow follow = cameraObject.AddComponent<CameraFollow>();

        var free = new GameObject("FreeflightCamera");
        // Switched off before its camera is added, so this second view does not compete with the
        // chase camera when the scene opens.
        free.SetActive(false);
        free.AddComponent<Camera>().FarClip = 500f;
        free.AddComponent<CameraFreeflight>();
        free.Transform.Position = new Vector3(-10f, 6f, -10f);

        BuildScreenCanvas();
        Display display = BuildDashboard();

        // The bike comes back still inactive. The next lines need it: the look target is found
        // through the rider that the bike build attached, so it cannot be looked up earlier.
        MotorcycleController bike = BuildBike(display);
        follow.controller = bike;
        follow.target = RiderTarget(bike);
        display.controller = bike;
        // Must stay last: the chase camera, dashboard and bike now refer to one another, and the
        // silent engine loops start playing on activation.
        bike.GameObject.SetActive(true);
    }

    // ---- environment ----

    private static void BuildField()
    {
        var grass = new GameObject("Ground");
        grass.Transform.Position = new Vector3(400f, 0f, 0f);
        MeshRenderer g = grass.AddComponent<MeshRenderer>();
        g.Mesh = MeshBuilder.Plane(1400f, 1400f);
        g.SharedMaterial = new Material("Grass", new Color(0.36f, 0.52f, 0.28f));
        var slab = new GameObject("Ground Collider");
        slab.Transform.SetParent(grass.Transform, false);
        // The slab is 1 thick, so lowering its centre by 0.5 puts its upper face exactly at height
        // 0, level with the grass. It spans X -300 to 1100 and Z -700 to 700; past those edges
        // nothing holds the bike up.
        slab.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(1400f, 1f, 1400f);

        var shape = new RoadStripShape { Lanes = 4, LaneWidth = 3.5f, Length = 900f };
        var road = new GameObject("Road");
        // Raised by 0.01 so that asphalt and grass do not flicker in the same plane. The road has
        // no collider of its own; the wheels roll on the ground slab just below it.
        road.Transform.Position = new Vector3(400f, 0.01f, 0f);
        MeshRenderer r = road.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoadStrip(shape);
        // Materials are matched to the parts of the strip mesh by position, so the order of this
        // array matters.
        r.SharedMaterials =
        [
            new Material("Asphalt", new Color(0.22f, 0.22f, 0.24f)),
            new Material("Marking", new Color(0.92f, 0.92f, 0.88f)),
            new Material("Shoulder", new Color(0.42f, 0.40f, 0.36f)),
        ];

        var crate = new Material("Crate", new Color(0.80f, 0.52f, 0.22f));
        // The Y of each entry is used as world Z. A centre height of 0.6 is half the crate's 1.2,
        // so it stands on the ground.
        foreach (Vector2 at in Crates) Block("Crate", new Vector3(at.X, 0.6f, at.Y), new Vector3(1.2f, 1.2f, 1.2f), Quaternion.Identity, crate);

        var ramp = new Material("Ramp", new Color(0.55f, 0.55f, 0.60f));
        // The 8 degree tilt raises the +X end, towards which the bike rides. Half the length times
        // sin 8° is about 0.56, so the upper face runs from about 0.06 below the ground to 1.06
        // above it; the buried edge lets a wheel roll on without a step. At Z 14 to 18 it lies
        // beside the four lanes, which end at 7.
        Block("Ramp", new Vector3(90f, 0.35f, 16f), new Vector3(8f, 0.3f, 4f), Mathx.Euler(0f, 0f, 8f), ramp);
        Block("Ramp", new Vector3(200f, 0.5f, -16f), new Vector3(10f, 0.3f, 5f), Mathx.Euler(0f, 0f, 10f), ramp);

        // Turbines stand at X 60, 180, 300, 420, 540 and 660, alternating between Z 70 and Z -80.
        for (int i = 0; i < 6; i++) WindTurbine(new Vector3(60f + i * 120f, 0f, i % 2 == 0 ? 70f : -80f));
    }

    /// <summary>
    /// Mesh and collider take the same size, so what is seen is what is hit. No rigidbody is added,
    /// so the box stays put when struck.
    /// </summary>
    private static void Block(string name, Vector3 position, Vector3 size, Quaternion rotation, Material material)
    {
        var box = new GameObject(name);
        box.Transform.SetPositionAndRotation(position, rotation);
        MeshRenderer mr = box.AddComponent<MeshRenderer>();
        mr.Mesh = MeshBuilder.Box(size);
        mr.SharedMaterial = material;
        box.AddComponent<BoxCollider>().Size = size;
    }

    private static void WindTurbine(Vector3 at)
    {
        var white = new Material("Turbine", new Color(0.92f, 0.93f, 0.95f));
        var tower = new GameObject("Windturbine");
        tower.Transform.Position = at;
        // The cylinder is centred on its own middle, so half of its 40 height brings the foot to
        // the ground.
        Part(tower.Transform, "Tower", MeshBuilder.Cylinder(0.9f, 40f, 12), white, new Vector3(0f, 20f, 0f));
        Part(tower.Transform, "Nacelle", MeshBuilder.Box(new Vector3(2f, 2f, 5f)), white, new Vector3(0f, 40.5f, 0f));
        // The rotor faces the road (-X), its blades turning about its forward axis.
        var rotor = new GameObject("Rotor");
        rotor.Transform.SetParent(tower.Transform, false);
        rotor.Transform.LocalPosition = new Vector3(-1.5f, 40.5f, 0f);
        rotor.Transform.LocalRotation = Mathx.Euler(0f, -90f, 0f);
        rotor.AddComponent<Windturbine>();
        for (int b = 0; b < 3; b++)
        {
            var blade = new GameObject("Blade");
            blade.Transform.SetParent(rotor.Transform, false);
            // The empty blade object stays at the hub and carries the angle (0, 120 or 240
            // degrees), so the mesh offset below it swings round the hub. The 17 long box centred
            // at 9 reaches from 0.5 to 17.5.
            blade.Transform.LocalRotation = Mathx.Euler(0f, 0f, b * 120f);
            Part(blade.Transform, "Mesh", MeshBuilder.Box(new Vector3(1.1f, 17f, 0.3f)), white, new Vector3(0f, 9f, 0f));
        }
    }

    // ---- canvases ----

    private static void BuildScreenCanvas()
    {
        // The canvas name is the controller's own constant; keep using it here so that both sides
        // agree on the name.
        Canvas canvas = Widgets.Canvas(MotorcycleController.CanvasScreenName, 0, Reference);
        Text help = Widgets.Text(canvas, "Help", "W/S throttle  A/D steer  Space brake  C view  L light  Z/X indicators", 22f,
            Color.White, TextAnchor.MiddleLeft);
        help.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        help.RectTransform.Place(Anchors.BottomLeft, new Vector2(440f, 28f), new Vector2(860f, 36f));
    }

    /// <summary>
    /// Creates the widgets and stores those that change in the display's fields. The display's
    /// controller is still unset on return; the scene build fills it in once the bike exists.
    /// </summary>
    private static Display BuildDashboard()
    {
        Canvas canvas = Widgets.Canvas("Display", 1, Reference);
        Display display = canvas.GameObject.AddComponent<Display>();
        Image panel = Widgets.Image(canvas, "Dash", new Color(0.05f, 0.06f, 0.08f, 0.85f), 16f);
        panel.RectTransform.Place(Anchors.Bottom, new Vector2(0f, 90f), new Vector2(460f, 150f));

        Image track = Widgets.Image(panel, "RpmTrack", new Color(0.2f, 0.22f, 0.26f), 6f);
        track.RectTransform.Place(Anchors.Top, new Vector2(0f, -22f), new Vector2(420f, 20f));
        // The bar is stretched over its track and its visible length comes from the fill amount,
        // which begins at 0. The rev lights below work the same way.
        display.Rpm = Widgets.Image(track, "Rpm", Widgets.Accent, 6f).SetFill(FillMethod.Horizontal, 0f);
        display.Rpm.RectTransform.Stretch();
        display.Leds_Display = Widgets.Image(panel, "Leds", new Color(1f, 0.2f, 0.15f), 4f).SetFill(FillMethod.Horizontal, 0f);
        display.Leds_Display.RectTransform.Place(Anchors.Top, new Vector2(0f, -44f), new Vector2(420f, 8f));

        display.speed = Widgets.Text(panel, "Speed", "0", 54f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        display.speed.RectTransform.Place(Anchors.Center, new Vector2(0f, -14f), new Vector2(160f, 64f));
        Widgets.Text(panel, "Unit", "km/h", 18f, Widgets.MutedTextColor).RectTransform.Place(Anchors.Bottom, new Vector2(0f, 16f), new Vector2(80f, 22f));
        display.gear = Widgets.Text(panel, "Gear", "N", 44f, Widgets.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        display.gear.RectTransform.Place(Anchors.Right, new Vector2(-60f, -14f), new Vector2(70f, 60f));
        display.shifterMode = Widgets.Text(panel, "Shifter", "A", 22f, Widgets.MutedTextColor);
        display.shifterMode.RectTransform.Place(Anchors.Right, new Vector2(-60f, -52f), new Vector2(40f, 24f));

        var amber = new Color(1f, 0.7f, 0.1f);
        display.turnLeft = Widgets.Image(panel, "TurnLeft", amber, 8f);
        display.turnLeft.RectTransform.Place(Anchors.Left, new Vector2(36f, -14f), new Vector2(28f, 28f));
        display.turnRight = Widgets.Image(panel, "TurnRight", amber, 8f);
        display.turnRight.RectTransform.Place(Anchors.Left, new Vector2(76f, -14f), new Vector2(28f, 28f));
        display.Head_Light = Widgets.Image(panel, "HeadLight", new Color(0.3f, 0.6f, 1f), 8f);
        display.Head_Light.RectTransform.Place(Anchors.Left, new Vector2(56f, -52f), new Vector2(34f, 20f));
        return display;
    }

    // ---- the bike ----

    private static MotorcycleController BuildBike(Display display)
    {
        var go = new GameObject(BikeName);
        // Deactivated before any component is added, so that none of them starts while the
        // controller's references are still empty. The scene build activates it at the end.
        go.SetActive(false);
        // A yaw of 90 degrees turns the bike's local +Z, its forward direction, onto world +X,
        // along the road.
        go.Transform.SetPositionAndRotation(BikeStart, Mathx.Euler(0f, 90f, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 0.42f, 1.3f);
        // The box covers local heights 0.25 to 0.67, leaving room beneath it so that the wheels
        // carry the bike, not the hull.
        go.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.46f, 0f);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 180f;
        // Set by hand, per local axis: pitch 60, yaw 40, roll 25. The bike therefore rolls into a
        // lean more readily than it pitches, whatever the shape of its collider.
        rb.InertiaTensor = new Vector3(60f, 40f, 25f);
        rb.MaxAngularVelocity = 14f;

        var paint = new Material("SamplePaint", new Color(0.10f, 0.42f, 0.78f));
        var dark = new Material("SampleDark", new Color(0.09f, 0.09f, 0.10f));
        var metal = new Material("SampleMetal", new Color(0.62f, 0.64f, 0.68f));
        var seat = new Material("SampleSeat", new Color(0.16f, 0.13f, 0.12f));

        MotorcycleController c = go.AddComponent<MotorcycleController>();
        c.rb = rb;
        c.frontWheelCollider = WheelMarker(go.Transform, "FrontWheelCollider", WheelBase);
        c.rearWheelCollider = WheelMarker(go.Transform, "RearWheelCollider", -WheelBase);

        Transform body = Marker(go.Transform, "Body", Vector3.Zero);
        // The painted parts, handlebar, forks and lamps hang below this node, while the colliders,
        // rider seat and on-board camera hang from the root. Moving the body alone leaves the
        // physics untouched.
        c.motorcycleMesh = body;
        Part(body, "Tank", MeshBuilder.Box(new Vector3(0.34f, 0.24f, 0.5f)), paint, new Vector3(0f, 0.66f, 0.2f));
        Part(body, "Fairing", MeshBuilder.Box(new Vector3(0.38f, 0.36f, 0.28f)), paint, new Vector3(0f, 0.72f, 0.56f)).LocalEulerAngles = new Vector3(-25f, 0f, 0f);
        // The cushion is 0.08 thick, so a centre 0.04 lower puts its upper face at the seat
        // height.
        Part(body, "Seat", MeshBuilder.Box(new Vector3(0.28f, 0.08f, 0.5f)), seat, new Vector3(0f, SeatTop - 0.04f, -0.22f));
        Part(body, "Tail", MeshBuilder.Box(new Vector3(0.24f, 0.14f, 0.4f)), paint, new Vector3(0f, 0.66f, -0.55f)).LocalEulerAngles = new Vector3(12f, 0f, 0f);
        Part(body, "Engine", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.42f)), metal, new Vector3(0f, 0.36f, 0.06f));
        Part(body, "Frame", MeshBuilder.Box(new Vector3(0.3f, 0.08f, 0.9f)), dark, new Vector3(0f, 0.5f, 0.1f)).LocalEulerAngles = new Vector3(10f, 0f, 0f);
        Part(body, "Exhaust", MeshBuilder.Cylinder(0.05f, 0.7f, 8), metal, new Vector3(0.16f, 0.32f, -0.35f)).LocalEulerAngles = new Vector3(75f, 0f, 0f);

        // Handlebar with the grips the rider's hands hold.
        Transform bar = Marker(body, "Handlebar", new Vector3(0f, 0.86f, 0.44f));
        c.handlebar = bar;
        Part(bar, "Bar", MeshBuilder.Cylinder(0.018f, 0.62f, 8), metal, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Grips are children of the bar, so the hand targets turn with the steering. At 0.27 they
        // lie just inside the bar's ends at 0.31.
        Transform rightGrip = Marker(bar, "RightGrip", new Vector3(0.27f, 0f, 0f));
        Transform leftGrip = Marker(bar, "LeftGrip", new Vector3(-0.27f, 0f, 0f));

        // Front fork: the hinge carries the upper legs, the suspension the lower legs and the wheel.
        Transform hingeFront = Marker(body, "hinge_Front", new Vector3(0f, 0.7f, WheelBase - 0.12f));
        c.hinge_Front = hingeFront;
        Part(hingeFront, "Stanchions", MeshBuilder.Box(new Vector3(0.16f, 0.4f, 0.05f)), metal, new Vector3(0f, -0.2f, 0.05f)).LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        // Undoes the hinge's offset: 0.7 - 0.7 gives height 0, and 0.60 + 0.12 gives Z 0.72,
        // directly under the front wheel collider. Change hinge and suspension together or the
        // drawn wheel leaves its collider.
        Transform suspFront = Marker(hingeFront, "susp_Front", new Vector3(0f, -0.7f, 0.12f));
        c.susp_Front = suspFront;
        Part(suspFront, "Legs", MeshBuilder.Box(new Vector3(0.16f, 0.3f, 0.06f)), dark, new Vector3(0f, 0.15f, -0.02f));
        c.wheel_Front = WheelVisual(suspFront, dark, metal);

        // Rear swing arm: pivots at its hinge, the wheel at its end.
        Transform hingeRear = Marker(body, "hinge_Rear", new Vector3(0f, 0.32f, -0.12f));
        c.hinge_Rear = hingeRear;
        Part(hingeRear, "Arm", MeshBuilder.Box(new Vector3(0.22f, 0.06f, WheelBase - 0.12f)), dark, new Vector3(0f, -0.16f, -(WheelBase - 0.12f) * 0.5f)).LocalEulerAngles = new Vector3(-15f, 0f, 0f);
        // Same sum as at the front: 0.32 - 0.32 gives height 0 and -0.12 - 0.60 gives Z -0.72,
        // under the rear wheel collider.
        Transform suspRear = Marker(hingeRear, "susp_Rear", new Vector3(0f, -0.32f, -(WheelBase - 0.12f)));
        c.susp_Rear = suspRear;
        c.wheel_Rear = WheelVisual(suspRear, dark, metal);

        c.headLight = Lamp(body, "HeadLight", new Vector3(0f, 0.74f, 0.72f), new Color(1f, 0.97f, 0.85f), 2.2f, 14f);
        // Switching the whole object hides the glowing lens and its light together. Head, brake
        // and indicator lamps begin off; day and tail lamps stay on and, with intensity 0, are
        // only glowing boxes.
        c.headLight.SetActive(false);
        c.dayLight = Lamp(body, "DayLight", new Vector3(0f, 0.64f, 0.72f), new Color(0.85f, 0.92f, 1f), 0f, 0f);
        c.tailLight = Lamp(body, "TailLight", new Vector3(0f, 0.7f, -0.76f), new Color(0.7f, 0.05f, 0.05f), 0f, 0f);
        c.brakeLight = Lamp(body, "BrakeLight", new Vector3(0f, 0.63f, -0.76f), new Color(1f, 0.1f, 0.08f), 1.2f, 3f);
        c.brakeLight.SetActive(false);
        c.turnLeftLight = Lamp(body, "TurnLeftLight", new Vector3(-0.16f, 0.68f, 0.68f), new Color(1f, 0.65f, 0.08f), 0.8f, 2f);
        c.turnRightLight = Lamp(body, "TurnRightLight", new Vector3(0.16f, 0.68f, 0.68f), new Color(1f, 0.65f, 0.08f), 0.8f, 2f);
        c.turnLeftLight.SetActive(false);
        c.turnRightLight.SetActive(false);

        // On-board camera: the camera first, the point it looks at second.
        Transform onBoard = Marker(go.Transform, "OnBoardCam", new Vector3(0f, 1.3f, 0.02f));
        Transform onBoardCamera = Marker(onBoard, "Camera", new Vector3(0f, 0f, -0.2f));
        onBoardCamera.GameObject.Tag = Camera.MainCameraTag;
        Camera cockpit = onBoardCamera.GameObject.AddComponent<Camera>();
        // The camera sits where the rider's head would be, close to bar and rider, so a small near
        // distance keeps them from being cut away.
        cockpit.NearClip = 0.05f;
        cockpit.FarClip = 500f;
        cockpit.ClearColor = new Color(0.52f, 0.68f, 0.88f);
        // Lies 3.2 ahead of the camera and 0.15 below it, a downward view of a little under 3
        // degrees.
        Marker(onBoard, "LookAt", new Vector3(0f, -0.15f, 3f));
        onBoard.GameObject.AddComponent<OnBoardCam>().controller = c;
        c.cam_OnBoard = onBoard.GetComponent<OnBoardCam>();
        c.canvas_OnBoard = display;

        BuildAudio(go.Transform, c);
        AddRider(go.Transform, c, rightGrip, leftGrip);
        return c;
    }

    /// <summary>
    /// The sign of the offset decides the wheel's role: the front one at +0.72 steers, the rear one
    /// at -0.72 drives and takes the hand brake. An offset of 0 would do none of these.
    /// </summary>
    private static WheelCollider WheelMarker(Transform parent, string name, float z)
    {
        WheelCollider wheel = Marker(parent, name, new Vector3(0f, AnchorHeight, z)).GameObject.AddComponent<WheelCollider>();
        wheel.Radius = WheelRadius;
        wheel.SuspensionDistance = 0.3f;
        wheel.Spring = 22000f;
        wheel.Damper = 2200f;
        wheel.MaxBrakeTorque = 900f;
        wheel.IsSteeringWheel = z > 0f;
        wheel.DriveWheel = z < 0f;
        wheel.HandBrakeWheel = z < 0f;
        return wheel;
    }

    /// <summary>
    /// The round parts are laid on their side individually and the wheel node stays unrotated, so
    /// its local X is the axle. Widths grow from tyre 0.13 to rim 0.14 to spoke 0.15, so each shows
    /// 0.005 beyond the last, and the spoke makes the spin visible.
    /// </summary>
    private static Transform WheelVisual(Transform parent, Material tyre, Material rim)
    {
        Transform wheel = Marker(parent, "Wheel", Vector3.Zero);
        Part(wheel, "Tyre", MeshBuilder.Cylinder(WheelRadius, 0.13f, 18), tyre, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Part(wheel, "Rim", MeshBuilder.Cylinder(WheelRadius * 0.64f, 0.14f, 10), rim, Vector3.Zero).LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Part(wheel, "Spoke", MeshBuilder.Box(new Vector3(0.15f, WheelRadius * 1.2f, 0.05f)), tyre, Vector3.Zero);
        return wheel;
    }

    private static GameObject Lamp(Transform parent, string name, Vector3 at, Color color, float intensity, float range)
    {
        var material = new Material(name, color) { EmissionColor = color };
        Transform lamp = Part(parent, name, MeshBuilder.Box(new Vector3(0.09f, 0.05f, 0.03f)), material, at);
        // Zero intensity means no light component at all, just the emissive box.
        if (intensity > 0f)
        {
            Light light = lamp.GameObject.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = color;
            light.Intensity = intensity;
            light.Range = range;
        }
        return lamp.GameObject;
    }

    private static void BuildAudio(Transform bike, MotorcycleController c)
    {
        Transform holder = Marker(bike, "AudioEngine", new Vector3(0f, 0.4f, 0f));
        AudioEngine audio = holder.GameObject.AddComponent<AudioEngine>();
        audio.controller = c;
        audio.idle = Loop(holder, "Idle", ClipSynth.Tone("sample_engine_idle", 50f, 1f, Waveform.Sawtooth, null, 0.5f));
        audio.midOn = Loop(holder, "MidOn", ClipSynth.Tone("sample_engine_on", 100f, 1f, Waveform.Sawtooth, null, 0.6f));
        audio.midOff = Loop(holder, "MidOff", ClipSynth.Tone("sample_engine_off", 80f, 1f, Waveform.Square, null, 0.35f));
        AudioSource down = holder.GameObject.AddComponent<AudioSource>();
        // Only the loops should sound from the start; this one-shot must wait until it is
        // triggered.
        down.PlayOnAwake = false;
        down.Clip = ClipSynth.Noise("sample_down_gear", 0.18f, 1200f, Envelope.Hit, 0.8f);
        audio.downGear = down;
        c.cmpAudio = audio;
    }

    /// <summary>
    /// Each loop gets its own child object and runs from activation at volume 0, so it can be faded
    /// in by volume alone without being started.
    /// </summary>
    private static AudioSource Loop(Transform holder, string name, AudioClip clip)
    {
        AudioSource source = Marker(holder, name, Vector3.Zero).GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.PlayOnAwake = true;
        return source;
    }

    private static void AddRider(Transform bike, MotorcycleController c, Transform rightGrip, Transform leftGrip)
    {
        // Without the template the bike stays riderless and the controller's ragdoll is left
        // unset, which sends the chase camera to its fallback point.
        if (Resources.LoadTemplate(RiderTemplates.Rider) is not { } template) return;
        // The mount is lowered by the height of the hips above the rider's origin, so that the
        // hips, not the feet, come to rest at the seat height.
        Transform seat = Marker(bike, "Seat", new Vector3(0f, SeatTop - RiderTemplates.HipsAboveOrigin, -0.2f));
        GameObject rider = EngineObject.Instantiate(template, seat);
        rider.Transform.LocalPosition = Vector3.Zero;
        rider.Transform.LocalRotation = Quaternion.Identity;
        // The true argument includes inactive objects; it is needed because the bike above the
        // rider is still switched off at this moment.
        c.cmpRagdollRider = rider.GetComponentInChildren<Ragdoll>(true);
        RiderAnimController anim = rider.AddComponent<RiderAnimController>();
        anim.cmpAnimator = rider.GetComponentInChildren<Animator>(true);
        anim.motorcycleController = c;
        anim.rightHandIk = rightGrip;
        anim.LeftHandIk = leftGrip;
    }

    /// <summary>The chase camera looks at the rider's first grandchild, or a point above the seat.</summary>
    private static Transform RiderTarget(MotorcycleController bike)
    {
        // Both child counts are tested before the lookup, as a rig with fewer levels has no such
        // grandchild to return.
        if (bike.cmpRagdollRider is { } ragdoll && ragdoll.Transform.ChildCount > 0 && ragdoll.Transform.GetChild(0).ChildCount > 0)
            return ragdoll.Transform.GetChild(0).GetChild(0);
        // Placed 1 above the bike's origin, which is 0.34 higher than the seat; it is a child of
        // the bike and so travels with it.
        return Marker(bike.Transform, "LookTarget", new Vector3(0f, 1f, 0f));
    }

    /// <summary>
    /// Parenting without keeping the world pose leaves the new object in its parent's frame, so
    /// position, rotation and scale all follow the parent from the outset.
    /// </summary>
    private static Transform Marker(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// Adds a renderer but no collider, so these pieces never affect the physics. The transform is
    /// returned so that callers can tilt the part or add a light.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        Transform t = Marker(parent, name, localPosition);
        MeshRenderer r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return t;
    }
}
