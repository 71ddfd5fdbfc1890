/*
 * Rides the real race bikes in a straight line under full throttle and checks that they stay
 * upright, keep their lane and shift cleanly. The constructor installs scripted keys and registers
 * the templates and the test road, which must happen before a bike or scene is loaded. A bike
 * comes either from the loaded road scene or from SpawnForRace, and RideStraight then drives it
 * and returns the time and end position. One separate test checks the RollAngle calculation that
 * RideStraight relies on for its lean limit.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

/// <summary>
/// Straight full-throttle rides of every race bike, keyboard through the tilt layout and no steering: on "test-road"
/// (along +X) and on a flat floor at other headings. Each must shift through every gear, hold top gear near the rev
/// limit, stay in its lane and upright.
/// </summary>
public sealed class BikeStabilityTests : GameDataTest
{
    /// <summary>
    /// Largest sideways distance from the starting line, in world units, allowed at any step of a
    /// ride.
    /// </summary>
    private const float MaxDrift = 1.5f;
    private const float MaxLean = 2f;
    private const int HoldSteps = 100; // 2 s

    private readonly ScriptedInput _keys = new();

    public BikeStabilityTests()
    {
        Host.FrameSeconds = 0.02;
        CrashSafeZone.IsInSafeZone = false;
        InputSystem.Install(_keys);
        Screen.SetHeadlessSize(1280, 720);
        BikeTemplates.Register();
        TestRoadScene.Register();
    }

    public static TheoryData<string> Ids => new(BikeTemplates.Bikes.Select(b => b.Id));

    public static TheoryData<string, float> IdsAndHeadings()
    {
        // Pairs each bike with heading 0 and with 37, a direction along neither world axis, so an
        // error tied to the axes would show.
        var data = new TheoryData<string, float>();
        foreach (BikeDescription d in BikeTemplates.Bikes)
            foreach (float heading in new[] { 0f, 37f }) data.Add(d.Id, heading);
        return data;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void On_test_road_holding_W_reaches_and_holds_top_gear_near_the_rev_limit_in_its_lane(string id)
    {
        // The bike is chosen before the load starts, and the search below then expects exactly one
        // bike in the scene.
        TestRoadScene.BikeName = id;
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        Host.Step();
        BikeController bike = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        // One second of rest lets the bike settle, so the ride starts from a steady position.
        Host.Step(50);

        Ride ride = RideStraight(bike);
        // The ride has to finish before the road does, otherwise its result would say nothing
        // about a straight ride.
        Assert.True(ride.EndX < TestRoadScene.RoadEndX, $"{id} still on the straight at x {ride.EndX:0}");
    }

    [Theory]
    [MemberData(nameof(IdsAndHeadings))]
    public void On_a_flat_floor_the_ride_does_not_depend_on_the_heading(string id, float heading)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);
        BikeController bike = SpawnForRace(id, new Vector3(0f, 0.7f, 0f), heading);
        Host.Step(50);

        Ride onFloor = RideStraight(bike);

        // The same bike on the road (heading +X) gets there at the same time.
        TestRoadScene.BikeName = id;
        SceneLoadOperation load = Host.LoadScene(TestRoadScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        Host.Step();
        _keys.Release(Key.W);
        // Finding a single bike also confirms that the one from the floor did not survive the
        // scene load.
        BikeController onRoad = Assert.Single(EngineObject.FindObjectsByType<BikeController>());
        Host.Step(50);
        Ride road = RideStraight(onRoad);
        // The times come from counted steps, not from a clock. Half a second allows a difference
        // of 25 steps between floor and road.
        Assert.InRange(onFloor.Seconds, road.Seconds - 0.5f, road.Seconds + 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 4f)]
    [InlineData(90f, 0f, 4f)]
    [InlineData(90f, 10f, -3f)]
    [InlineData(37f, -25f, 6f)]
    [InlineData(-120f, 40f, -8f)]
    public void The_lean_the_roll_control_reads_is_the_roll_alone_at_any_heading_and_pitch(float heading, float roll, float pitch)
    {
        static float Read(float heading, float roll, float pitch)
        {
            // The rotated up and forward vectors are the only input RollAngle gets from the bike,
            // so this helper reproduces a bike's attitude without building one.
            Quaternion q = Mathx.Euler(pitch, heading, roll);
            return BikeController.RollAngle(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
        }

        // The reference has the same roll with no heading or pitch. Only its size is fixed, not
        // its sign; the last check demands that the opposite roll gives the opposite sign.
        float reference = Read(0f, roll, 0f);
        Assert.Equal(MathF.Abs(roll), MathF.Abs(reference), 3);
        Assert.Equal(reference, Read(heading, roll, pitch), 2);
        Assert.Equal(-reference, Read(heading, -roll, pitch), 2);
    }

    private readonly record struct Ride(float Seconds, float EndX);

    /// <summary>Holds W from rest until top gear at MaxRPM - 350, then 2 s more, checking lane, lean and gears all along.</summary>
    private Ride RideStraight(BikeController bike)
    {
        Transform t = bike.Transform;
        Vector3 start = t.Position;
        // The direction is flattened to the ground plane, so a slight pitch at the start does not
        // tilt the line that drift is measured from.
        Vector3 along = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        var changes = new List<int>();
        bike.OnChangeGearAction += changes.Add;
        int top = bike.Gearbox.GearsRatio.Length;
        float high = bike.MaxRPM - 350f;
        // Both are running maxima, so a single bad step fails the ride even if the bike recovers.
        float drift = 0f, lean = 0f;
        int steps = 0, held = 0;

        _keys.Press(Key.W);
        while (held < HoldSteps)
        {
            Host.Step();
            steps++;
            Vector3 d = t.Position - start;
            // Travel along the heading and height are removed, which leaves the sideways part.
            // With heading +X, a displacement of (100, 0.2, 0.5) gives a drift of 0.5.
            drift = MathF.Max(drift, (d - along * Vector3.Dot(d, along) - Vector3.UnitY * d.Y).Length());
            lean = MathF.Max(lean, MathF.Abs(BikeController.RollAngle(Vector3.UnitY, t.Up, t.Forward)));
            // The text is built anew at each step so that whichever check fails reports the values
            // of that moment.
            string state = $"{bike.VehicleName} after {steps * 0.02f:0.0} s: gear {bike.CurrentGear}, {bike.EngineRPM:0} rpm, " +
                           $"{bike.CurrentSpeed:0.0} u/s, drift {drift:0.00}, lean {lean:0.0}";
            Assert.False(bike.IsCrash, state);
            Assert.True(drift < MaxDrift, state);
            Assert.True(lean < MaxLean, state);
            // 3000 steps are 60 s: a bike that never reaches the goal fails here instead of
            // looping forever.
            Assert.True(steps < 3000, state);
            // While held is 0 the bike is still working up to top gear. The first step that meets
            // the goal sets it to 1, and from then on gear and revs must hold at each step until
            // 100 are counted; a drop fails and does not restart the count.
            if (held > 0)
            {
                Assert.True(bike.CurrentGear == top && bike.EngineRPM >= high, "held top gear: " + state);
                held++;
            }
            else if (bike.CurrentGear == top && bike.EngineRPM >= high)
            {
                held = 1;
            }
        }
        _keys.Release(Key.W);
        // The list must be exactly 1 up to the top gear, in order. With five gears that is 1, 2,
        // 3, 4, 5, so a skipped gear, a downshift or a repeated shift fails.
        Assert.Equal(Enumerable.Range(1, top), changes);
        Assert.True(bike.VehicleIsGrounded && t.Up.Y > 0.99f);
        return new Ride(steps * 0.02f, t.Position.X);
    }

    /// <summary>A race bike set up from its default documents, driven by the keyboard through the tilt layout, as on "test-road".</summary>
    private static BikeController SpawnForRace(string id, Vector3 position, float heading)
    {
        GameObject go = EngineObject.Instantiate(Resources.LoadTemplate(id)!, position, Mathx.Euler(0f, heading, 0f));
        BikeController bike = go.GetComponent<BikeController>()!;
        var viewHolder = new GameObject("Bike Tuning View");
        // The holder is inactive because the view is needed only as a carrier for tuning values.
        // FillView has to run first, since SetupConfigs then works on the view it filled.
        viewHolder.SetActive(false);
        PlayerControllerView view = viewHolder.AddComponent<PlayerControllerView>();
        go.GetComponent<BikeTemplateTuning>()!.FillView(view, bike);
        BikeTuningSetup.SetupConfigs(view, Document<BikesGeneralModelData>(GameConstants.BikesGeneralConfig), Document<BikeData>(id), null);

        var holderObject = new GameObject("InputHolder");
        InputHolder holder = holderObject.AddComponent<InputHolder>();
        // The holder and the bike refer to each other: the holder knows its vehicle, and the bike
        // takes its controls from the holder.
        holder.Vehicle = bike;
        bike.CarControl = holder;
        // The canvas has the same 1280 x 720 size as the headless screen set in the constructor.
        Canvas canvas = Widgets.Canvas("Controls Canvas", 0, new Vector2(1280f, 720f), 0.5f);
        ControlLayoutsTemplate.Build(canvas, holder);
        return bike;
    }

    /// <summary>
    /// Looks the key up among the default documents and parses the first match. An unknown key
    /// gives null, not an exception.
    /// </summary>
    private static T? Document<T>(string key) where T : class
    {
        foreach ((string k, string path) in DefaultConfigPathConst.Documents)
            if (k == key) return FieldJson.FromJson<T>(DefaultConfigPathConst.LoadConfig(path));
        return null;
    }
}
