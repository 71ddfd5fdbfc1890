/*
 * Tests the pieces the traffic is built from, mostly one at a time and without driving. The cap
 * tests use a bare cars manager and call its start, finish and cap handlers directly, as cars and
 * the HUD would. The pool tests pass the game controller's own get and release callbacks, so they
 * also cover the flags and active state those set. The template tests register the real traffic
 * content and inspect fresh copies. Only the tests that need a road or the game call the fixture's
 * Build first.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Traffic;

/// <summary>The cars manager's cap, the vision trigger, a light's switch, the pools and the car templates.</summary>
public sealed class TrafficPartsTests : TrafficRoad
{
    /// <summary>
    /// A change is allowed while the count is strictly below the cap: 1 of 2 leaves room, 2 of 2
    /// does not, and a cap of 0 allows none even with no car changing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(4, 3, true)]
    public void The_cap_allows_a_lane_change_only_below_it(int cap, int changing, bool allowed)
    {
        CarsManager manager = new GameObject("CarsManager").AddComponent<CarsManager>();
        manager.OvertakeCarsChangedHandler(cap);
        // Starting takes a slot without asking, so the rows can set up any count; callers have to
        // ask CanChangePath first.
        for (int i = 0; i < changing; i++) manager.CarStartOvertake();
        Assert.Equal(allowed, manager.CanChangePath());
    }

    [Fact]
    public void A_third_car_waits_until_one_of_two_signalling_cars_has_finished()
    {
        CarsManager manager = new GameObject("CarsManager").AddComponent<CarsManager>();
        manager.OvertakeCarsChangedHandler(2);
        manager.CarStartOvertake();
        manager.CarStartOvertake();
        Assert.False(manager.CanChangePath());
        manager.CarFinishOvertake();
        Assert.True(manager.CanChangePath());
    }

    [Fact]
    public void The_cars_manager_follows_the_hud_cap_from_Init_and_stops_when_disabled()
    {
        var hud = new GameObject("HUD");
        // The HUD object stays inactive; the mediator is only there to be passed to Init, and the
        // cap changes are raised through its static method.
        hud.SetActive(false);
        GameHUDMediator mediator = hud.AddComponent<GameHUDMediator>();
        CarsManager manager = new GameObject("CarsManager").AddComponent<CarsManager>();
        // A leftover count that Init has to clear, or slots from an earlier race would stay taken.
        manager.carOvertakeCount = 3;
        manager.Init(mediator);
        Assert.Equal(0, manager.carOvertakeCount);
        GameHUDMediator.RaiseOvertakeCarsChanged(3);
        Assert.Equal(3, manager.maxOvertakeCars);
        // Disabling has to end the subscription: the event is static and outlives the manager, so
        // the cap must stay 3 when 1 is raised.
        manager.Enabled = false;
        GameHUDMediator.RaiseOvertakeCarsChanged(1);
        Assert.Equal(3, manager.maxOvertakeCars);
    }

    /// <summary>
    /// All visitors have the same name and shape, so the layer is the only thing that can decide
    /// the last flag of a report.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Rider, true)]
    [InlineData(LayerMask.Car, false)]
    [InlineData(LayerMask.Default, false)]
    public void The_vision_trigger_tells_the_rider_apart_by_layer_15(int layer, bool isPlayer)
    {
        Build([TrafficAIType.Coupe_Stock]);
        TrafficAIView car = PlaceCar(TrafficAIType.Coupe_Stock, 1, 100f);
        // With its driver off the car stands still, so the visitor's offsets from it hold through
        // the test.
        car.controller!.Enabled = false;
        var reports = new List<(bool, string, bool)>();
        ((CarVision)car.controller.carVision!).OnObstacleDetected += (d, n, p) => reports.Add((d, n, p));
        var other = new GameObject("Visitor") { Layer = layer };
        // Starts 200 away, so no contact exists before the move and the first report is the entry.
        other.Transform.Position = car.Position + new Vector3(200f, 1f, 0f);
        Rigidbody body = other.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        other.AddComponent<BoxCollider>().Size = Vector3.One;
        Host.Step(2);
        body.Position = car.Position + new Vector3(6f, 1f, 0f);
        Host.Step(2);
        body.Position = car.Position + new Vector3(200f, 1f, 0f);
        Host.Step(2);
        // Compares the whole list, so exactly one entry and one exit must arrive, in that order.
        // The exit carries the rider flag too, which the driver needs to know what has left.
        Assert.Equal([(true, "Visitor", isPlayer), (false, "Visitor", isPlayer)], reports);
    }

    [Fact]
    public void HardSwitch_shows_and_hides_the_light_object_and_does_nothing_without_one()
    {
        CarLight bare = new GameObject("Lamp").AddComponent<CarLight>();
        // A lamp without a light object must accept both calls without throwing and still read as
        // off.
        bare.HardSwitch(true);
        bare.Switch(true, true);
        Assert.False(bare.IsOn);

        var glow = new GameObject("Glow");
        CarLight lamp = new GameObject("Lamp").AddComponent<CarLight>();
        lamp.lightObject = glow;
        lamp.HardSwitch(false);
        Assert.False(glow.ActiveSelf);
        // Checked without a step, so this switch must act at once.
        lamp.Switch(true, false);
        Assert.True(glow.ActiveSelf);
    }

    [Fact]
    public void A_pool_replaces_the_kind_s_pool_and_hands_out_the_last_released_car_first()
    {
        var pool = new TrafficAIPool();
        int made = 0;
        // The running number gives each made car its own name.
        TrafficAIView Make() => new GameObject("Car " + made++).AddComponent<TrafficAIView>();
        pool.Create(TrafficAIType.Truck, Make, GameController.OnGetObjectWithPool, GameController.OnRealiseObjectWithPool, 2);
        var pooled = pool.GetPoolByType(TrafficAIType.Truck)!;
        TrafficAIView a = pooled.Get(), b = pooled.Get();
        pooled.Release(a);
        // Released last, so it comes back first: the pool works as a stack. The release callback
        // sets PoolRelease and switches the object off, and the get callback clears the flag.
        pooled.Release(b);
        Assert.True(a.PoolRelease);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(b, pooled.Get());
        Assert.False(b.PoolRelease);
        // A second Create for the same kind must give a new pool in place of the old one. A kind
        // that was never created reads as null, as does each kind after Clear.
        pool.Create(TrafficAIType.Truck, Make, GameController.OnGetObjectWithPool, GameController.OnRealiseObjectWithPool, 1);
        Assert.NotSame(pooled, pool.GetPoolByType(TrafficAIType.Truck));
        Assert.Null(pool.GetPoolByType(TrafficAIType.Coupe_Stock));
        pool.Clear();
        Assert.Null(pool.GetPoolByType(TrafficAIType.Truck));
    }

    [Fact]
    public void The_pop_up_pool_is_filled_with_five_copies_switched_off_under_the_hud()
    {
        Build([TrafficAIType.Coupe_Stock]);
        // The copies are parented to the model's HUD, so it has to exist before the pool is
        // filled.
        Model._hud = Throttlevale.UI.Widgets.Canvas("HUD", 0, new Vector2(1280f, 720f));
        Template popUp = Resources.RegisterTemplate("Test/PopUp", () =>
        {
            var go = new GameObject("PopUp");
            go.AddComponent<InGameCanvasObjectView>().id = InGameCanvasObjectId.ScoreValue;
            return go;
        });
        Game.SetupTrafficAI(InGameCanvasObjectId.ScoreValue, popUp, 5, Model);
        // Inactive objects have to be included, as the pooled copies are all switched off. Exactly
        // five also means that no other object carries this component.
        InGameCanvasObjectView[] made = [.. EngineObject.FindObjectsByType<InGameCanvasObjectView>(includeInactive: true)];
        Assert.Equal(5, made.Length);
        Assert.All(made, v => Assert.True(v.PoolRelease && !v.GameObject.ActiveSelf && v.Transform.Parent == Model.Hud!.Transform));
        InGameCanvasObjectView taken = Game.InGameCanvasPool.GetPoolByType(InGameCanvasObjectId.ScoreValue)!.Get();
        Assert.True(taken.GameObject.ActiveSelf);
        Assert.False(taken.PoolRelease);
    }

    [Fact]
    public void The_six_templates_are_distinct_kinematic_cars_with_lit_main_lamps_and_a_TrafficAI_collider()
    {
        TrafficContent.Register();
        var sizes = new HashSet<Vector3>();
        foreach (TrafficCarShape shape in TrafficCarShape.All)
        {
            GameObject car = EngineObject.Instantiate(Resources.LoadTemplate(shape.Kind.ToString())!, Vector3.Zero, Quaternion.Identity);
            TrafficAIView view = car.GetComponent<TrafficAIView>()!;
            Assert.Equal(shape.Kind, view.Id);
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(car.GetComponent<CarControllerTrafficAI>());
            Assert.Same(car.GetComponent<TrafficAIController>(), view.controller);
            GameObject collider = view.carCollider!;
            Assert.Equal(TrafficTemplates.ColliderName, collider.Name);
            Assert.Equal(TagConst.TRAFFIC_AI, collider.Tag);
            Assert.Equal(LayerMask.Car, collider.Layer);
            // Add returns false for a size already in the set, so two kinds sharing a collider
            // size fail here.
            Assert.True(sizes.Add(collider.GetComponent<BoxCollider>()!.Size));
            Assert.IsType<CarVision>(view.controller!.carVision);
            Assert.Single(view.carBodyRenderers);
            // The material has to sit in slot matIndex of the body renderer, because the repaint
            // writes its colour to that slot.
            Assert.All(view.carBodyRenderers, r => Assert.Same(view.carMaterial, r.GetSharedMaterial(view.matIndex)));
            CarLight[] lights = car.GetComponentsInChildren<CarLight>();
            // Each count takes in the lamp's state as well, so a dark main lamp or a brake or turn
            // lamp that starts lit changes the number and fails.
            Assert.Equal(4, lights.Count(l => l.carLightType == CarLightType.Main && l.IsOn));
            Assert.Equal(2, lights.Count(l => l.carLightType == CarLightType.Brake && !l.IsOn));
            Assert.Equal(2, lights.Count(l => l.carLightType == CarLightType.TurnLeft && !l.IsOn));
            Assert.Equal(2, lights.Count(l => l.carLightType == CarLightType.TurnRight && !l.IsOn));
            Assert.True(car.GetComponent<Wheels>()!.leftWheels.Length >= 2);
            Assert.NotNull(car.GetComponentInChildren<VehicleSound>());
        }
    }

    [Fact]
    public void A_repaint_takes_one_of_the_thirteen_colours_on_the_body_slot_only()
    {
        TrafficContent.Register();
        TrafficAIView car = EngineObject.Instantiate(Resources.LoadTemplate(CarTypeConst.Sport_Race)!, Vector3.Zero, Quaternion.Identity)
            .GetComponent<TrafficAIView>()!;
        // Bytes are turned into 0 to 1 floats, so 255 becomes 1. The painted colour is compared
        // exactly, so both sides need the same division.
        var colours = ColorsConst.CarColors.Select(c => new Color(c.R / 255f, c.G / 255f, c.B / 255f, 1f)).ToArray();
        var block = new MaterialPropertyBlock();
        var seen = new HashSet<Color>();
        for (int i = 0; i < 200; i++)
        {
            car.SetTrafficColor();
            // Reads back the block of the body slot only, which is where the colour must have been
            // written.
            car.carBodyRenderers[0].GetPropertyBlock(block, car.matIndex);
            Color painted = block.GetColor(TrafficAIView.COLOR);
            Assert.Contains(painted, colours);
            seen.Add(painted);
        }
        // If the draw is even, a given colour is missed in 200 tries with a chance of about one in
        // nine million; asking for 10 of 13 leaves further slack.
        Assert.True(seen.Count >= 10);
        car.carMaterial = null;
        // Removes the last paint first, so that a block found afterwards could only come from the
        // next call, which must do nothing without a body material.
        car.carBodyRenderers[0].SetPropertyBlock(null, car.matIndex);
        car.SetTrafficColor();
        Assert.False(car.carBodyRenderers[0].HasPropertyBlock());
    }
}
