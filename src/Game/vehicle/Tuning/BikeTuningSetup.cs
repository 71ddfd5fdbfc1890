using Throttlevale.Engine;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Vehicle;

/// <summary>Upgrade progress of one bike: power, speed and brakes, each 0..200.</summary>
public readonly record struct BikeUpgradeProgress(float Power, float Speed, float Brakes)
{
    /// <summary>The progress bought for the bike.</summary>
    public static BikeUpgradeProgress Of(BikeUpgradeService service, string bikeId) =>
        new(service.GetBikeUpgradePower(bikeId), service.GetBikeUpgradeSpeed(bikeId), service.GetBikeUpgradeBrakes(bikeId));
}

/// <summary>
/// Race set-up of the player's bike: the bike's remote document into its tuning assets, the assets into the bike's
/// records, the bought upgrades, the cut-off out of reach, and the per-wheel drive torque derived again.
/// </summary>
public static class BikeTuningSetup
{
    /// <summary>Cut-off speed after the set-up: out of reach, so the rev limiter never cuts in a race.</summary>
    public const float RaceCutOffRPM = 9999f;

    /// <summary>Reads "bikes_general_config" and the bike's own document, then runs the set-up.</summary>
    /// <param name="upgrades">The bought progress, or null when upgrades are switched off.</param>
    public static void SetupConfigs(PlayerControllerView view, RemoteConfigController? remote, BikeUpgradeProgress? upgrades)
    {
        BikesGeneralModelData? general = remote?.GetJSON<BikesGeneralModelData>(GameConstants.BikesGeneralConfig);
        string? name = view.bikeController?.VehicleName;
        BikeData? document = remote is not null && !string.IsNullOrEmpty(name) ? remote.GetJSON<BikeData>(name) : null;
        SetupConfigs(view, general, document, upgrades);
    }

    /// <param name="general">Shared bike settings; null keeps the vehicle's own.</param>
    /// <param name="document">The bike's document; null leaves the assets as they are.</param>
    /// <param name="upgrades">The bought progress, or null when upgrades are switched off.</param>
    public static void SetupConfigs(PlayerControllerView view, BikesGeneralModelData? general, BikeData? document,
        BikeUpgradeProgress? upgrades)
    {
        BikeController? bike = view.bikeController;
        if (bike is null)
        {
            if (view.carController is { } car && general is not null) car.SetupGeneralSettings(general);
            return;
        }

        if (document is not null) WriteDocument(view, document);
        if (general is not null) bike.SetupGeneralSettings(general);

        InitializeRecords(bike, view.bikeConfig, view.engineConfig, view.steerConfig, view.gearboxConfig);

        if (upgrades is { } p && view.bikeUpgradeGlobalConfig?.Model is { } mapping)
        {
            mapping.ApplyEMaxTorque(bike, p.Power);
            mapping.ApplyERpm(bike, p.Speed);
            mapping.ApplyWMaxBrakeTorque(bike, p.Brakes);
        }

        bike.Engine.CutOffRPM = RaceCutOffRPM;
        DeriveDriveTorque(bike);
    }

    /// <summary>Per-wheel drive torque from the engine record's total; none without drive wheels.</summary>
    public static void DeriveDriveTorque(CarController vehicle)
    {
        int n = vehicle.DriveWheels.Length;
        vehicle.MaxMotorTorque = n > 0 ? vehicle.Engine.MaxMotorTorque / n : 0f;
    }

    /// <summary>Writes each part the document has into its asset; a missing part leaves the asset's values.</summary>
    public static void WriteDocument(PlayerControllerView view, BikeData document) =>
        WriteDocument(document, view.bikeConfig, view.engineConfig, view.steerConfig, view.gearboxConfig, view.bikeController?.VehicleName);

    /// <summary>
    /// The document-only set-up: the bike's document (when there is one) into the four assets, then each asset that
    /// is set into the bike's record. No general settings, upgrades or cut-off.
    /// </summary>
    public static void SetupFromDocument(BikeController bike, BikeData? document, BikeConfigAsset? bikeConfig,
        EngineConfigAsset? engineConfig, SteerConfigAsset? steerConfig, GearboxConfigAsset? gearboxConfig)
    {
        if (document is not null) WriteDocument(document, bikeConfig, engineConfig, steerConfig, gearboxConfig, bike.VehicleName);
        InitializeRecords(bike, bikeConfig, engineConfig, steerConfig, gearboxConfig);
    }

    /// <summary>
    /// Writes each part the document has into its asset; a missing part or asset is skipped. A value that is not
    /// finite, or a range whose ends are the wrong way round, keeps the asset's value, with one warning naming the
    /// fields, so physics never sees it.
    /// </summary>
    /// <param name="name">The document's name for the warning.</param>
    public static void WriteDocument(BikeData document, BikeConfigAsset? bikeConfig, EngineConfigAsset? engineConfig,
        SteerConfigAsset? steerConfig, GearboxConfigAsset? gearboxConfig, string? name = null)
    {
        var held = new List<string>();
        if (document.bikeConfig is { } bc && bikeConfig is { } ba) Write(ba.Model, bc, held);
        if (document.bikeEngineConfig is { } ec && engineConfig is { } ea) Write(ea.Model, ec, held);
        if (document.bikeGearboxConfig is { } gc && gearboxConfig is { } ga) Write(ga.Model, gc, held);
        if (document.bikeSteerConfig is { } sc && steerConfig is { } sa) Write(sa.Model, sc, held);
        if (held.Count > 0)
            Log.Warning($"Bike document \"{name ?? document.bikeName}\": {string.Join(", ", held)} not usable; the bike's own values are kept.");
    }

    /// <summary>The bike's records from each asset that is set.</summary>
    public static void InitializeRecords(BikeController bike, BikeConfigAsset? bikeConfig, EngineConfigAsset? engineConfig,
        SteerConfigAsset? steerConfig, GearboxConfigAsset? gearboxConfig)
    {
        if (bikeConfig is { } b) bike.Bike.Initialize(b.Model);
        if (engineConfig is { } e) bike.Engine.Initialize(e.Model);
        if (steerConfig is { } s) bike.Steer.Initialize(s.Model);
        if (gearboxConfig is { } g) bike.Gearbox.Initialize(g.Model);
    }

    /// <summary>The document's value when finite, else the current one (and the field is noted).</summary>
    private static float Finite(float value, float current, string field, List<string> held)
    {
        if (float.IsFinite(value)) return value;
        held.Add(field);
        return current;
    }

    private static void Write(BikeController.BikeConfig to, BikeConfigData d, List<string> held)
    {
        to.WheelOffsetInMaxRoll = Finite(d.wheelOffsetInMaxRoll, to.WheelOffsetInMaxRoll, "wheelOffsetInMaxRoll", held);
        to.MaxHeightDiffWheelsForChangeCom = Finite(d.maxHeightDiffWheelsForChangeCom, to.MaxHeightDiffWheelsForChangeCom, "maxHeightDiffWheelsForChangeCom", held);
        to.MaxPitchAngularInAir = Finite(d.maxPitchAngularInAir, to.MaxPitchAngularInAir, "maxPitchAngularInAir", held);
        to.MaxYawAngularInAir = Finite(d.maxYawAngularInAir, to.MaxYawAngularInAir, "maxYawAngularInAir", held);
        to.MaxReverseSpeedForCrash = Finite(d.maxReverseSpeedForCrash, to.MaxReverseSpeedForCrash, "maxReverseSpeedForCrash", held);
        to.MaxSqrGForceForCrash = Finite(d.maxSqrGForceForCrash, to.MaxSqrGForceForCrash, "maxSqrGForceForCrash", held);
        to.TargetReverseSpeed = Finite(d.targetReverseSpeed, to.TargetReverseSpeed, "targetReverseSpeed", held);
        to.UseMinSpeed = d.useMinSpeed;
        to.MinSpeed = Finite(d.minSpeed, to.MinSpeed, "minSpeed", held);
    }

    private static void Write(EngineConfig to, BikeEngineData d, List<string> held)
    {
        to.MaxMotorTorque = Finite(d.maxMotorTorque, to.MaxMotorTorque, "maxMotorTorque", held);
        // The engine's speed is clamped between the two.
        float max = Finite(d.maxRPM, to.MaxRPM, "maxRPM", held), min = Finite(d.minRPM, to.MinRPM, "minRPM", held);
        if (min <= max)
        {
            to.MaxRPM = max;
            to.MinRPM = min;
        }
        else
        {
            held.Add("minRPM above maxRPM");
        }
        to.RPMEngineToRPMWheelsFast = Finite(d.rpmEngineToRPMWheelsFast, to.RPMEngineToRPMWheelsFast, "rpmEngineToRPMWheelsFast", held);
        to.RPMEngineToRPMWheelsSlow = Finite(d.rpmEngineToRPMWheelsSlow, to.RPMEngineToRPMWheelsSlow, "rpmEngineToRPMWheelsSlow", held);
        to.SpeedLimit = Finite(d.speedLimit, to.SpeedLimit, "speedLimit", held);
        to.CutOffRPM = Finite(d.cutOffRPM, to.CutOffRPM, "cutOffRPM", held);
        to.TargetCutOffRPM = Finite(d.targetCutOffRPM, to.TargetCutOffRPM, "targetCutOffRPM", held);
        to.CutOffTime = Finite(d.cutOffTime, to.CutOffTime, "cutOffTime", held);
        to.EnableTurbo = d.enableTurbo;
        to.TurboIncreaseSpeed = Finite(d.turboIncreaseSpeed, to.TurboIncreaseSpeed, "turboIncreaseSpeed", held);
        to.TurboDecreaseSpeed = Finite(d.turboDecreaseSpeed, to.TurboDecreaseSpeed, "turboDecreaseSpeed", held);
        to.TurboAdditionalTorque = Finite(d.turboAdditionalTorque, to.TurboAdditionalTorque, "turboAdditionalTorque", held);
        to.EnableBoost = d.enableBoost;
        to.BoostAmount = Finite(d.boostAmount, to.BoostAmount, "boostAmount", held);
        to.BoostAdditionalPower = Finite(d.boostAdditionalPower, to.BoostAdditionalPower, "boostAdditionalPower", held);
        to.ProbabilityBackfire = Finite(d.probabilityBackfire, to.ProbabilityBackfire, "probabilityBackfire", held);
        to.RPMToNextGear = Finite(d.rpmToNextGear, to.RPMToNextGear, "rpmToNextGear", held);
        to.RPMToPrevGearDiff = Finite(d.rpmToPrevGearDiff, to.RPMToPrevGearDiff, "rpmToPrevGearDiff", held);
    }

    private static void Write(GearboxConfig to, BikeGearboxData d, List<string> held)
    {
        to.ChangeUpGearTime = Finite(d.changeUpGearTime, to.ChangeUpGearTime, "changeUpGearTime", held);
        to.ChangeDownGearTime = Finite(d.changeDownGearTime, to.ChangeDownGearTime, "changeDownGearTime", held);
        to.AutomaticGearBox = d.automaticGearBox;
        if (d.gearsRatio is { } gears)
        {
            if (gears.Length > 0 && Array.TrueForAll(gears, float.IsFinite)) to.GearsRatio = gears;
            else held.Add("gearsRatio");
        }
        to.MainRatio = Finite(d.mainRatio, to.MainRatio, "mainRatio", held);
        to.HasRGear = d.hasRGear;
        to.ReversGearRatio = Finite(d.reversGearRatio, to.ReversGearRatio, "reversGearRatio", held);
    }

    private static void Write(SteerConfig to, BikeSteerData d, List<string> held)
    {
        // The steering range is -max..max.
        float maxSteer = Finite(d.maxSteerAngle, to.MaxSteerAngle, "maxSteerAngle", held);
        if (maxSteer >= 0f) to.MaxSteerAngle = maxSteer;
        else held.Add("maxSteerAngle below 0");
        to.EnableSteerLimit = d.enableSteerLimit;
        to.MaxVelocityAngleForHelp = Finite(d.maxVelocityAngleForHelp, to.MaxVelocityAngleForHelp, "maxVelocityAngleForHelp", held);
        to.MinSpeedForHelp = Finite(d.minSpeedForHelp, to.MinSpeedForHelp, "minSpeedForHelp", held);
        to.HelpDriftIntensity = Finite(d.helpDriftIntensity, to.HelpDriftIntensity, "helpDriftIntensity", held);
        to.MaxSpeedForMaxAngularHelp = Finite(d.maxSpeedForMaxAngularHelp, to.MaxSpeedForMaxAngularHelp, "maxSpeedForMaxAngularHelp", held);
        to.DriftLimitAngle = Finite(d.driftLimitAngle, to.DriftLimitAngle, "driftLimitAngle", held);
        to.ABS = Finite(d.abs, to.ABS, "abs", held);
        to.TCS = Finite(d.tcs, to.TCS, "tcs", held);
    }
}
