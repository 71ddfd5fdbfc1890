/*
 * Checks how tuning values reach a running bike: from template assets, a loaded BikeData document,
 * upgrade progress or direct writes through a scene model. Rig builds a live bike and a view whose
 * assets hold the template values, while Document supplies different numbers, so an assertion can
 * tell which source won. BikeTuningSetup.SetupConfigs then combines them, and the tests read the
 * bike's own records. Where sources overlap, upgrades beat the document and the document beats the
 * template. The last test needs no bike and feeds upgrade parts directly.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Vehicle;

public sealed class BikeTuningTests : HostedTest
{
    /// <summary>
    /// Held as shared instances so tests can assert by reference that set-up kept the template's
    /// own object. An equal copy would fail Assert.Same.
    /// </summary>
    private static readonly AnimationCurve TemplateTorqueCurve = CarRig.Flat(0.9f);
    private static readonly AnimationCurve TemplateRollCurve = CarRig.Flat(30f);
    private static readonly AnimationCurve TemplateSteerCurve = CarRig.Flat(0.7f);
    private static readonly float[] TemplateGears = [3f, 2f, 1.4f, 1f];

    /// <summary>A two-wheeled bike (rear wheel drives) and its view with template assets; torque 120, 4 gears.</summary>
    private static PlayerControllerView Rig()
    {
        var go = new GameObject("Bike");
        // Kept inactive while parts are added, so the bike is created at SetActive(true) with its
        // wheels, torque and gears already in place.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 100f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.6f);
        go.AddComponent<Rigidbody>().Mass = 200f;
        foreach ((string name, float z) in new[] { ("Front", 0.7f), ("Rear", -0.7f) })
        {
            var w = new GameObject(name);
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(0f, 0f, z);
            Wheel wheel = w.AddComponent<Wheel>();
            // The sign of z picks the role: the front wheel steers and the rear one drives. With a
            // single drive wheel, the torque per wheel equals the engine's whole torque.
            wheel.IsSteeringWheel = z > 0f;
            wheel.DriveWheel = z < 0f;
        }
        BikeController bike = go.AddComponent<BikeController>();
        bike.Wheels = go.GetComponentsInChildren<Wheel>(true);
        bike.VehicleName = "bike_3";
        bike.Engine.MaxMotorTorque = 120f;
        bike.Gearbox.GearsRatio = TemplateGears;
        go.SetActive(true);

        PlayerControllerView view = new GameObject("View").AddComponent<PlayerControllerView>();
        view.bikeController = bike;
        view.bikeConfig = new BikeConfigAsset(new BikeController.BikeConfig { MinSpeed = 2f, MaxSqrGForceForCrash = 90f, SpeedRollAngle = TemplateRollCurve });
        view.engineConfig = new EngineConfigAsset(new EngineConfig { MaxMotorTorque = 120f, MaxRPM = 7500f, MotorTorqueFromRpmCurve = TemplateTorqueCurve });
        view.gearboxConfig = new GearboxConfigAsset(new GearboxConfig { GearsRatio = TemplateGears, MainRatio = 3f });
        view.steerConfig = new SteerConfigAsset(new SteerConfig { MaxSteerAngle = 22f, ABS = 0.5f, SteerLimitCurve = TemplateSteerCurve });
        // Base lies closer to Min than to Max, so a single straight line from Min to Max would
        // miss the values expected at 50, 100 and 150 progress.
        view.bikeUpgradeGlobalConfig = new BikeUpgradeGlobalConfigAsset(new BikeUpgradeGlobalConfig
        {
            EMaxTorque = new EngineTorqueUpgradeConfig { Min = 100f, Base = 200f, Max = 400f },
            EMaxRpm = new EngineRpmUpgradeConfig { Min = 6000f, Base = 7000f, Max = 9000f },
            WMaxBrakeTorque = new WheelsMaxBrakeTorqueUpgradeConfig { Min = 1000f, Base = 1500f, Max = 3000f },
        });
        return view;
    }

    /// <summary>
    /// Builds a fresh object on each call because one test nulls its parts. It carries no curves,
    /// so those can only come from the template.
    /// </summary>
    private static BikeData Document() => new()
    {
        bikeConfig = new BikeConfigData { minSpeed = 4f, maxSqrGForceForCrash = 150f, useMinSpeed = true, targetReverseSpeed = 2.5f },
        bikeEngineConfig = new BikeEngineData { maxMotorTorque = 180f, maxRPM = 8000f, minRPM = 900f, cutOffRPM = 7800f, targetCutOffRPM = 7400f, rpmToNextGear = 7600f, enableTurbo = true },
        bikeGearboxConfig = new BikeGearboxData { gearsRatio = [2.8f, 1.9f, 1.3f, 0.9f], mainRatio = 3.5f, automaticGearBox = true, hasRGear = true, changeUpGearTime = 0.25f },
        bikeSteerConfig = new BikeSteerData { maxSteerAngle = 28f, abs = 0.8f, tcs = 0.3f },
    };

    /// <summary>
    /// Progress 0 gives Min, 100 Base and 200 Max, with straight lines between: 50 gives 100 + 0.5
    /// x (200 - 100) = 150 torque, and 150 gives 200 + 0.5 x (400 - 200) = 300. Outside 0 to 200
    /// the nearer end holds, and NaN falls to Min.
    /// </summary>
    [Theory]
    // progress, torque, rpm, brake torque
    [InlineData(0f, 100f, 6000f, 1000f)]
    [InlineData(50f, 150f, 6500f, 1250f)]
    [InlineData(100f, 200f, 7000f, 1500f)]
    [InlineData(150f, 300f, 8000f, 2250f)]
    [InlineData(200f, 400f, 9000f, 3000f)]
    [InlineData(260f, 400f, 9000f, 3000f)]
    [InlineData(-20f, 100f, 6000f, 1000f)]
    [InlineData(float.NaN, 100f, 6000f, 1000f)]
    public void Upgrades_map_progress_through_min_base_max(float progress, float torque, float rpm, float brake)
    {
        PlayerControllerView view = Rig();
        BikeController bike = view.bikeController!;

        BikeTuningSetup.SetupConfigs(view, null, Document(), new BikeUpgradeProgress(progress, progress, progress));

        // The float third argument is an absolute tolerance of 3, not a number of decimals.
        Assert.Equal(torque, bike.Engine.MaxMotorTorque, 3f);
        Assert.Equal(torque, bike.MaxMotorTorque, 3f); // one drive wheel takes it all
        Assert.Equal(rpm, bike.Engine.MaxRPM, 3f);
        // Both follow the upgraded limit and replace the document's 7400 and 7600: at 6000 rpm
        // they become 5550 and 5920.
        Assert.Equal(rpm - 450f, bike.Engine.TargetCutOffRPM, 3f);
        Assert.Equal(rpm - 80f, bike.Engine.RPMToNextGear, 3f);
        Assert.Equal(BikeTuningSetup.RaceCutOffRPM, bike.Engine.CutOffRPM);
        Assert.All(bike.Wheels, w =>
        {
            Assert.Equal(brake, w.MaxBrakeTorque, 3f);
            Assert.True(w.HandBrakeWheel);
        });
    }

    /// <summary>
    /// The null row removes nothing and covers the complete document. The others drop one part and
    /// expect the template there, while the rest still comes from the document.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("bikeConfig")]
    [InlineData("bikeEngineConfig")]
    [InlineData("bikeGearboxConfig")]
    [InlineData("bikeSteerConfig")]
    public void Set_up_copies_the_document_into_assets_and_records_and_a_missing_part_keeps_the_template(string? missing)
    {
        PlayerControllerView view = Rig();
        BikeController bike = view.bikeController!;
        BikeData doc = Document();
        // Taken before the part may be nulled below, since the later assertion needs this very
        // array.
        float[] docGears = doc.bikeGearboxConfig!.gearsRatio!;
        if (missing == "bikeConfig") doc.bikeConfig = null;
        if (missing == "bikeEngineConfig") doc.bikeEngineConfig = null;
        if (missing == "bikeGearboxConfig") doc.bikeGearboxConfig = null;
        if (missing == "bikeSteerConfig") doc.bikeSteerConfig = null;

        BikeTuningSetup.SetupConfigs(view, new BikesGeneralModelData(), doc, upgrades: null);

        bool has(string part) => missing != part;
        Assert.Equal(has("bikeConfig") ? 4f : 2f, view.bikeConfig!.Model.MinSpeed);
        Assert.Equal(has("bikeConfig") ? 150f : 90f, bike.Bike.MaxSqrGForceForCrash);
        Assert.Equal(has("bikeConfig"), bike.Bike.UseMinSpeed);
        Assert.Same(TemplateRollCurve, bike.Bike.SpeedRollAngle);

        Assert.Equal(has("bikeEngineConfig") ? 8000f : 7500f, bike.Engine.MaxRPM);
        Assert.Equal(has("bikeEngineConfig") ? 180f : 120f, bike.MaxMotorTorque);
        Assert.Equal(has("bikeEngineConfig"), bike.Engine.EnableTurbo);
        Assert.Same(TemplateTorqueCurve, bike.Engine.MotorTorqueFromRpmCurve);

        // Compared by reference: the gearbox record ends up sharing the document's or the
        // template's array.
        Assert.Same(has("bikeGearboxConfig") ? docGears : TemplateGears, bike.Gearbox.GearsRatio);
        Assert.Equal(has("bikeGearboxConfig") ? 3.5f : 3f, bike.Gearbox.MainRatio);

        Assert.Equal(has("bikeSteerConfig") ? 28f : 22f, bike.Steer.MaxSteerAngle);
        Assert.Equal(has("bikeSteerConfig") ? 0.8f : 0.5f, bike.Steer.ABS);
        Assert.Same(TemplateSteerCurve, bike.Steer.SteerLimitCurve);

        // The gear table derived at creation stays the template's.
        Assert.Equal(TemplateGears.Length + 2, bike.AllGearsRatio.Length);
        // Two entries precede the forward gears, so first gear sits at index 2. Its value uses the
        // default main ratio because Rig sets no other before creation; the document's 3.5 does
        // not reach this table.
        Assert.Equal(TemplateGears[0] * new GearboxConfig().MainRatio, bike.AllGearsRatio[2], 3f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Cut_off_is_out_of_reach_after_every_set_up(bool withDocument, bool withUpgrades)
    {
        PlayerControllerView view = Rig();
        BikeController bike = view.bikeController!;
        // Full power and brakes but zero rpm progress, so the limit must land on Min, 6000, and
        // not on the document's 8000.
        BikeUpgradeProgress? upgrades = withUpgrades ? new BikeUpgradeProgress(100f, 0f, 100f) : null;

        BikeTuningSetup.SetupConfigs(view, null, withDocument ? Document() : null, upgrades);

        // This lies above the highest MaxRPM in these cases, 8000, whichever sources were given.
        Assert.Equal(9999f, bike.Engine.CutOffRPM);
        float maxRpm = withUpgrades ? 6000f : withDocument ? 8000f : 7500f;
        Assert.Equal(maxRpm, bike.Engine.MaxRPM);
        // Upgrades derive the target from the new limit, 6000 - 450 = 5550. The document brings
        // 7400, and with neither the EngineConfig default remains because the template asset sets
        // none.
        Assert.Equal(withUpgrades ? maxRpm - 450f : withDocument ? 7400f : new EngineConfig().TargetCutOffRPM, bike.Engine.TargetCutOffRPM);
    }

    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 200f)]
    [InlineData(200f, 400f)]
    public void Power_upgrade_reaches_the_drive(float power, float perWheel)
    {
        PlayerControllerView view = Rig();
        BikeController bike = view.bikeController!;
        // Pins the torque from creation, so the last assertion shows that set-up also refreshes
        // the per-wheel figure.
        Assert.Equal(120f, bike.MaxMotorTorque);

        BikeTuningSetup.SetupConfigs(view, null, Document(), new BikeUpgradeProgress(power, 100f, 100f));

        Assert.Equal(perWheel, bike.MaxMotorTorque, 3f);
    }

    [Fact]
    public void Scene_model_apply_writes_into_the_player_bike_and_skips_without_one()
    {
        PlayerControllerView view = Rig();
        BikeController bike = view.bikeController!;
        var model = new InGameSceneModel { player = view };

        // The calls get only the scene model and a progress number, and reach the bike and its
        // upgrade ranges through the player view.
        BikeUpgradeGlobalConfig.ApplyUpgradeERpm(model, 150f);
        BikeUpgradeGlobalConfig.ApplyUpgradeEMaxTorque(model, 50f);
        BikeUpgradeGlobalConfig.ApplyUpgradeWMaxBrakeTorque(model, 200f);

        Assert.Equal(8000f, bike.Engine.MaxRPM);
        // This path puts the cut-off 20 below the new limit, 8000 - 20 = 7980, whereas
        // SetupConfigs leaves it at 9999.
        Assert.Equal(7980f, bike.Engine.CutOffRPM);
        Assert.Equal(150f, bike.Engine.MaxMotorTorque);
        Assert.All(bike.Wheels, w => Assert.Equal(3000f, w.MaxBrakeTorque));

        // Without a player the calls have nothing to write to; the test passes as long as none of
        // them throws.
        var empty = new InGameSceneModel();
        BikeUpgradeGlobalConfig.ApplyUpgradeERpm(empty, 0f);
        BikeUpgradeGlobalConfig.ApplyUpgradeEMaxTorque(empty, 0f);
        BikeUpgradeGlobalConfig.ApplyUpgradeWMaxBrakeTorque(empty, 0f);
    }

    /// <summary>
    /// A zero or negative max rejects the whole part, so the old value 5, max 100 and price 20
    /// stay, even though the new price is positive.
    /// </summary>
    [Theory]
    [InlineData(150f, 7, 150f, 7)]
    [InlineData(0f, 7, 100f, 20)]
    [InlineData(-5f, 7, 100f, 20)]
    public void Upgrade_part_with_no_maximum_is_logged_and_ignored(float max, int price, float expectedMax, int expectedPrice)
    {
        var config = new BikeUpgradeConfig
        {
            power = { value = 5f, max = 100f, price = 20 },
            speed = { value = 5f, max = 100f, price = 20 },
            brakes = { value = 5f, max = 100f, price = 20 },
        };

        config.power.Initialize(new BikeUpgradePowerData { value = 40f, max = max, price = price });
        config.speed.Initialize(new BikeUpgradeSpeedData { value = 40f, max = max, price = price });
        config.brakes.Initialize(new BikeUpgradeBrakesData { value = 40f, max = max, price = price });

        float expectedValue = max > 0f ? 40f : 5f;
        foreach ((float value, float m, int p) in new[] { (config.power.value, config.power.max, config.power.price), (config.speed.value, config.speed.max, config.speed.price), (config.brakes.value, config.brakes.max, config.brakes.price) })
        {
            Assert.Equal(expectedValue, value);
            Assert.Equal(expectedMax, m);
            Assert.Equal(expectedPrice, p);
        }
        // Each rejected part logs this exact message once, hence 3 for the three parts.
        Assert.Equal(max > 0f ? 0 : 3, TakeErrors().Count(e => e == "other.max <= 0"));
    }
}
