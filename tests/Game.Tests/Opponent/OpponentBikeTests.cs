/*
 * Tests an opponent's bike in two set-ups. The first class loads a small road scene in which Load
 * turns a player's bike into an opponent with a rider, view, mediator and input; its tests then
 * ride into objects or call the view's handlers directly, and read the crash flags, ragdoll
 * velocities, yaw and overtake notes. Where a test needs a value to stay as set, it removes the
 * mediator first, because that one updates the view every frame. The second class builds a bare
 * bike without a road and checks which configuration LoadView gives it.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Opponent;

/// <summary>An AI opponent on "bike_1" with its rider, on a short road: rider throws, top speed, overtakes, yaw range.</summary>
public sealed class OpponentBikeTests : HostedTest
{
    private const string FixtureScene = "opponent-fixture";

    /// <summary>
    /// These stay unset until Load has run the scene builder, so a test has to call Load before
    /// using them.
    /// </summary>
    private BikeController _bike = null!;
    private OpponentControllerView _view = null!;
    private OpponentControllerMediator _mediator = null!;
    private InputHolder _input = null!;
    private RiderRig _rig;

    public OpponentBikeTests()
    {
        // With frames of 0.02 seconds, the 50 steps at the end of Load amount to one second.
        Host.FrameSeconds = 0.02;
        // The flag is static, so it is cleared here in case an earlier test left it on.
        CrashSafeZone.IsInSafeZone = false;
        BikeTemplates.Register();
        RiderTemplates.Register();
    }

    private Ragdoll Ragdoll => _rig.Rider.Ragdoll!;

    /// <summary>
    /// The gap is handed to the view's overtake rule, so it must be chosen before the scene is
    /// built.
    /// </summary>
    private void Load(float closeOvertakeGap = 3f)
    {
        RiderTestScene.EnsureCrashDefaults();
        // The builder runs when the scene is loaded further down, not here, and it fills the
        // fields that the tests use.
        SceneManager.Register(FixtureScene, () =>
        {
            RiderTestScene.BuildRoad(300f);
            _bike = RiderTestScene.SpawnBike(RiderTestScene.BikeStart);
            BikeTemplateTuning tuning = _bike.GetComponent<BikeTemplateTuning>()!;
            _rig = RiderRig.Attach(_bike);
            _view = _bike.GameObject.AddComponent<OpponentControllerView>();
            // The template's player view hands over its parts and goes.
            PlayerControllerView player = _bike.GetComponent<PlayerControllerView>()!;
            _view.bikeBody = player.bikeBody;
            _view.riderLeftHand = player.riderLeftHand;
            _view.riderRightHand = player.riderRightHand;
            _view.carSfx = player.carSfx;
            _view.clampRotation = player.clampRotation;
            // The parts are copied first, then the player view is removed at once, so it is
            // already gone when the bike is switched to its opponent view.
            EngineObject.DestroyImmediate(player);
            _view.bikeController = _bike;
            _view.bikeConfig = tuning.bikeConfig;
            _view.engineConfig = tuning.engineConfig;
            _view.steerConfig = tuning.steerConfig;
            _view.gearboxConfig = tuning.gearboxConfig;
            _view.GameSettingsModel = new GameSettingsModel { oneCarScoreModel = new OneCarScoreModel { sqrDistanceToCar = closeOvertakeGap } };
            _bike.SetOpponentView();

            CustomRaceAIController driver = new GameObject("Opponent Driver").AddComponent<CustomRaceAIController>();
            _rig.Rider.SetupRider(_rig.RightGrip, _rig.LeftGrip, _bike, driver, true);
            _view.SetupRagdoll(_rig.Rider.Ragdoll);
            _view.SetupCustomRaceAIController(driver);

            _input = new GameObject("InputHolder").AddComponent<InputHolder>();
            _input.Vehicle = _bike;
            // The bike takes its input from this holder rather than from the driver object, which
            // is how Ride controls the throttle.
            _bike.CarControl = _input;

            _mediator = _bike.GameObject.AddComponent<OpponentControllerMediator>();
            // The mediator is registered by hand here and needs its view before OnRegister.
            _mediator.ViewLoader = _view;
            _mediator.OnRegister();
        });
        SceneLoadOperation load = Host.LoadScene(FixtureScene);
        Assert.True(Host.RunUntil(() => load.IsDone, 5), "scene loads");
        Host.Step(50);
    }

    /// <summary>
    /// The throttle stays at the given value after the call, so frames stepped later go on
    /// accelerating.
    /// </summary>
    private void Ride(float seconds, float acceleration = 1f)
    {
        _input.Acceleration = acceleration;
        Host.RunSeconds(seconds);
    }

    /// <summary>
    /// Without a mass the box gets no rigidbody and stands as a fixed obstacle; with one it can be
    /// knocked away.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger, float mass = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (mass > 0f) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>
    /// Copies the velocities into a new array, so the snapshot stays as it was while the bodies
    /// move on.
    /// </summary>
    private Vector3[] Velocities() => Ragdoll.rigidbodies.Select(rb => rb.Velocity).ToArray();

    /// <summary>
    /// Checks that the bodies carry exactly one throw: the crash force divided by the body's mass,
    /// so a mass of 2 gets half the speed of a mass of 1. Speed left from an earlier throw would
    /// show as a difference. It has to be called straight after the throw, before a step lets
    /// physics change the velocities.
    /// </summary>
    private void AssertFreshThrow()
    {
        Vector3 d = Vector3.Normalize(_view.Transform.Forward);
        foreach (Rigidbody rb in Ragdoll.rigidbodies)
        {
            Vector3 expected = new Vector3(d.X * Ragdoll.CrashPower, Ragdoll.HeightCrashPower, d.Z * Ragdoll.CrashPower) / rb.Mass;
            Assert.True(Vector3.Distance(rb.Velocity, expected) < 0.01f, $"{rb.Name}: {rb.Velocity} vs {expected}");
        }
    }

    [Fact]
    public void A_light_bump_the_bike_survives_still_throws_the_rider()
    {
        Load();
        Ride(1.5f, 0.4f);
        Assert.False(Ragdoll.IsCrashed, "riding on the road throws nobody");
        Vector3 p = _bike.Transform.Position;
        // The bike rides along +X, so the light cone stands 3 units ahead on its line.
        Box("Cone", new Vector3(p.X + 3f, 0.3f, p.Z), new Vector3(0.3f, 0.6f, 0.3f), trigger: false, mass: 2f);

        Assert.True(Host.RunUntil(() => Ragdoll.IsCrashed, 4), "the bump throws the rider");
        // Three separate crash flags are involved: the ragdoll's is set by the contact, while
        // those of the bike and the view stay off.
        Assert.False(_bike.IsCrash, "the bike itself did not crash");
        Assert.False(_view.IsCrashed, "a collision is not the crash path");
        Assert.All(Ragdoll.rigidbodies, rb => Assert.False(rb.IsKinematic));
    }

    [Fact]
    public void Collisions_throw_afresh_each_time_while_a_crash_throws_once_until_the_ragdoll_is_off()
    {
        Load();
        _view.CollisionHandler(_bike, null!);
        AssertFreshThrow();
        Vector3[] fresh = Velocities();
        Host.Step(10);
        // Proves that the bodies have moved away from their starting speed, so the second check
        // can pass just if the throw resets it.
        Assert.NotEqual(fresh, Velocities());
        _view.CollisionHandler(_bike, null!); // the next contact throws again from scratch
        AssertFreshThrow();

        // Ends the throws caused by collisions, so the crash below starts with the rider seated.
        _view.SetRugdoll(false);
        // Nullable so that three cases can be told apart: no notice, a notice of true and a notice
        // of false.
        bool? notice = null;
        Action<bool> listener = v => notice = v;
        OpponentControllerView.OnPlayerCrashed += listener;
        try
        {
            // The bike's reverse crash reaches the view through its crash event.
            _bike.BikeRigidbody.Velocity = -_bike.Transform.Forward * (_bike.Bike.MaxReverseSpeedForCrash + 4f);
            Assert.True(Host.RunUntil(() => _view.IsCrashed, 1), "the bike's crash is handled");
            Assert.True(_bike.IsCrash);
            Assert.True(Ragdoll.IsCrashed);
            Assert.Null(notice); // no crash notice is raised for an opponent

            Host.Step(10);
            // No step lies between the snapshot and the second report, so another throw is the one
            // thing that could alter the velocities.
            Vector3[] before = Velocities();
            _view.DispatchLoss(); // reported again: no second throw
            Assert.Equal(before, Velocities());

            _view.SetRugdoll(false);
            Assert.False(_view.IsCrashed);
            Assert.False(Ragdoll.IsCrashed);
            // Assert.False fails on null, so this also proves that switching the ragdoll off did
            // raise the notice.
            Assert.False(notice);
            _view.DispatchLoss();
            Assert.True(_view.IsCrashed, "after the ragdoll is off a crash throws again");
            AssertFreshThrow();
        }
        finally
        {
            // The event is static, so the listener is removed even if an assertion fails.
            OpponentControllerView.OnPlayerCrashed -= listener;
        }
    }

    [Theory]
    // gear, rpm below MaxRPM, top speed
    [InlineData(3, 600f, true)]
    [InlineData(3, 750f, true)]
    [InlineData(3, 800f, false)]
    [InlineData(1, 0f, true)]
    public void Top_speed_is_within_750_rpm_of_the_maximum_in_any_gear(int gear, float below, bool expected)
    {
        Load();
        // Gear and rpm are set and the view is updated directly, with no engine frame in between
        // that could recalculate them. The limit is inclusive: 750 below the maximum still counts,
        // 800 does not.
        _bike.CurrentGear = gear;
        _bike.EngineRPM = _bike.MaxRPM - below;
        _view.CustomUpdate(0.02f);
        Assert.Equal(expected, _view.IsMaxSpeed);
    }

    [Fact]
    public void The_mediator_keeps_top_speed_and_the_yaw_range_each_frame_until_removed()
    {
        Load();
        Assert.True(_mediator.isEnable);
        Host.Step(2);
        Assert.False(_view.IsMaxSpeed, "idling is not top speed");

        // The upper limit is put just under the bike's heading, so the next frame must turn it
        // back to 80.
        _view.clampRotation = new Vector2(60f, 80f);
        Host.Step(1);
        Assert.Equal(80f, _view.Transform.EulerAngles.Y, 0.05f);

        _mediator.OnRemove();
        Assert.False(_mediator.isEnable);
        // A clamp still at work would now pull the yaw to 70, so a reading above 75 shows that it
        // has stopped.
        _view.clampRotation = new Vector2(60f, 70f);
        Host.Step(1);
        Assert.True(_view.Transform.EulerAngles.Y > 75f, "no clamp once removed");
        // A direct call still throws the rider after removal. The ragdoll therefore works, and the
        // quiet ride into the wall below means that the subscription is gone.
        _view.CollisionHandler(_bike, null!);
        Assert.True(Ragdoll.IsCrashed);
        _view.SetRugdoll(false);
        Box("Wall", _bike.Transform.Position + new Vector3(2f, 0.5f, 0f), new Vector3(0.5f, 1f, 4f), trigger: false);
        Ride(1f);
        Assert.False(Ragdoll.IsCrashed, "the removed view no longer listens to collisions");
    }

    [Theory]
    // lower, upper, start yaw, clamped yaw
    [InlineData(60f, 120f, 150f, 120f)]
    [InlineData(60f, 120f, 30f, 60f)]
    [InlineData(-130f, 130f, 350f, 130f)]
    [InlineData(-130f, 130f, 90f, 90f)]
    public void The_yaw_clamp_turns_the_transform_only(float lower, float upper, float yaw, float clamped)
    {
        Load();
        // Stops the mediator's own clamping, so the single call below is the one being measured.
        _mediator.OnRemove();
        _view.clampRotation = new Vector2(lower, upper);
        _bike.BikeRigidbody.Rotation = Mathx.Euler(0f, yaw, 0f);
        Assert.Equal(yaw, Mathx.ToEuler(_bike.BikeRigidbody.Rotation).Y, 0.05f);

        // Yaw is taken as 0 to 360 and not wrapped: 350 against -130 to 130 ends at 130, although
        // the same heading read as -10 would already lie inside.
        _view.ClampRotation();
        Assert.Equal(clamped, _view.Transform.EulerAngles.Y, 0.05f);
        Assert.Equal(yaw, Mathx.ToEuler(_bike.BikeRigidbody.Rotation).Y, 0.05f);
    }

    [Theory]
    // top speed, tag, rule's gap, noted
    [InlineData(true, "TrafficAI", 3f, true)]
    [InlineData(true, "TrafficAI", 2f, false)]
    [InlineData(false, "TrafficAI", 3f, false)]
    [InlineData(true, "Untagged", 3f, false)]
    public void A_close_overtake_at_top_speed_notes_the_car_and_the_gap(bool topSpeed, string tag, float rule, bool noted)
    {
        // The bike passes about 2.5 from the car's far edge, so a rule of 3 notes the overtake and
        // a rule of 2 does not. The gap is compared as it is, not squared, since 6.25 would exceed
        // 3.
        Load(closeOvertakeGap: rule);
        _mediator.OnRemove(); // top speed held by the test
        _view.IsMaxSpeed = topSpeed;
        int reports = 0;
        _view.CloseOvertake += _ => reports++;
        Vector3 p = _bike.Transform.Position;
        // A car-sized trigger 3 units deep across the road, its far edge 2.5 beyond the bike's line.
        GameObject car = Box("Car", new Vector3(p.X + 8f, 0.8f, p.Z - 1f), new Vector3(4f, 1.5f, 3f), trigger: true);
        car.Tag = tag;
        Ride(3f);
        // Makes a count of zero meaningful: the car ends 10 units ahead of the start, so the bike
        // is well past it here.
        Assert.True(_bike.Transform.Position.X > p.X + 14f, "passed the car");

        Assert.Equal(noted ? 1 : 0, reports);
        if (!noted)
        {
            Assert.Null(_view.TryAddScoreModel.Car);
            return;
        }
        Assert.Same(car, _view.TryAddScoreModel.Car);
        // The bike may drift sideways during the ride, so the expected gap is worked out from
        // where it ended.
        float z = _bike.Transform.Position.Z;
        Assert.Equal(z - (p.Z - 2.5f), _view.TryAddScoreModel.Distance, 0.1f);
    }

    [Fact]
    public void The_road_segment_event_sets_the_current_segment_until_the_view_is_removed()
    {
        Load();
        RoadSegmentView first = new GameObject("Segment 1").AddComponent<RoadSegmentView>();
        RoadSegmentView second = new GameObject("Segment 2").AddComponent<RoadSegmentView>();
        RoadSegmentView.RaiseSetCurrentRoadSegmentView(first);
        Assert.Same(first, _view.CurrentRoadSegmentView);
        _view.RemoveView();
        RoadSegmentView.RaiseSetCurrentRoadSegmentView(second);
        // Removal stops the updates but keeps the last segment instead of clearing it.
        Assert.Same(first, _view.CurrentRoadSegmentView);
    }
}

/// <summary>The opponent's set-up reads only the bike's own document: no general settings, upgrades or cut-off.</summary>
public sealed class OpponentSetupTests : HostedTest
{
    /// <summary>
    /// Exists to expose the inherited _isInit, which the test reads as the sign that the general
    /// settings were applied.
    /// </summary>
    private sealed class ProbeBike : BikeController
    {
        public bool GeneralSettingsApplied => _isInit;
    }

    private static OpponentControllerView Rig(string name)
    {
        var go = new GameObject("Opponent");
        // Kept inactive until the wheels, engine and gearbox are in place, so that the bike starts
        // up with them when it is activated below.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 100f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.6f);
        go.AddComponent<Rigidbody>().Mass = 200f;
        foreach ((string wheelName, float z) in new[] { ("Front", 0.7f), ("Rear", -0.7f) })
        {
            var w = new GameObject(wheelName);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(0f, 0f, z);
            Wheel wheel = w.AddComponent<Wheel>();
            // The wheel at z = -0.7 is the rear one and the only one that drives.
            wheel.DriveWheel = z < 0f;
        }
        ProbeBike bike = go.AddComponent<ProbeBike>();
        bike.Wheels = go.GetComponentsInChildren<Wheel>(true);
        bike.VehicleName = name;
        bike.Engine.MaxMotorTorque = 120f;
        bike.Gearbox.GearsRatio = [3f, 2f, 1.4f, 1f];
        go.SetActive(true);

        OpponentControllerView view = go.AddComponent<OpponentControllerView>();
        view.bikeController = bike;
        // These asset values differ from those in the test's document, so each assertion can tell
        // where a value came from. LoadView is left to the caller.
        view.bikeConfig = new BikeConfigAsset(new BikeController.BikeConfig { MinSpeed = 2f });
        view.engineConfig = new EngineConfigAsset(new EngineConfig { MaxMotorTorque = 120f, MaxRPM = 7500f, CutOffRPM = 7300f });
        view.gearboxConfig = new GearboxConfigAsset(new GearboxConfig { GearsRatio = [3f, 2f, 1.4f, 1f], MainRatio = 3f });
        view.steerConfig = new SteerConfigAsset(new SteerConfig { MaxSteerAngle = 22f });
        return view;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bike_takes_its_document_and_nothing_else(bool withDocument)
    {
        RemoteConfigService remote = PlatformServices.RemoteConfig;
        const string name = "bike_opponent_probe";
        var document = new BikeData
        {
            bikeConfig = new BikeConfigData { minSpeed = 4f },
            bikeEngineConfig = new BikeEngineData { maxMotorTorque = 180f, maxRPM = 8000f, cutOffRPM = 7800f },
            bikeGearboxConfig = new BikeGearboxData { gearsRatio = [2.8f, 1.9f, 1.3f, 0.9f, 0.7f], mainRatio = 3.5f },
            bikeSteerConfig = new BikeSteerData { maxSteerAngle = 28f },
        };
        remote.SetDefault(name, withDocument ? FieldJson.ToJson(document)! : "");
        // General settings and upgrades are made available on purpose, so the test shows that the
        // opponent leaves them aside rather than failing to find them.
        remote.SetDefault(GameConstants.BikesGeneralConfig, FieldJson.ToJson(new BikesGeneralModelData { bike_health = 5f, max_damage_power = 9f })!);
        remote.SetDefault(GameConstants.IsBikeUpgradeEnabled, true);

        OpponentControllerView view = Rig(name);
        var bike = (ProbeBike)view.bikeController!;
        // Read before LoadView, which raises the engine's own torque from 120 to 180 when there is
        // a document but must leave this derived figure alone.
        float driveTorque = bike.MaxMotorTorque;
        view.LoadView();

        Assert.Equal(withDocument ? 8000f : 7500f, bike.Engine.MaxRPM);
        Assert.Equal(withDocument ? 7800f : 7300f, bike.Engine.CutOffRPM); // no fixed race cut-off
        Assert.Equal(withDocument ? 180f : 120f, bike.Engine.MaxMotorTorque);
        Assert.Equal(withDocument ? 5 : 4, bike.Gearbox.GearsRatio.Length);
        Assert.Equal(withDocument ? 4f : 2f, bike.Bike.MinSpeed);
        Assert.Equal(withDocument ? 28f : 22f, bike.Steer.MaxSteerAngle);
        Assert.Equal(withDocument ? 8000f : 7500f, view.engineConfig!.Model.MaxRPM); // written into the asset
        Assert.False(bike.GeneralSettingsApplied);
        Assert.Equal(driveTorque, bike.MaxMotorTorque); // the drive keeps what the creation step derived
        // Removing the view ends its listening to the static road segment event, which would
        // otherwise outlast the test.
        view.RemoveView();
    }
}
