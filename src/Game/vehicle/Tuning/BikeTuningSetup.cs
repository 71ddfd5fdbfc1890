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
        WriteDocument(document, view.bikeConfig, view.engineConfig, view.steerConfig, view.gearboxConfig);

    /// <summary>
    /// The document-only set-up: the bike's document (when there is one) into the four assets, then each asset that
    /// is set into the bike's record. No general settings, upgrades or cut-off.
    /// </summary>
    public static void SetupFromDocument(BikeController bike, BikeData? document, BikeConfigAsset? bikeConfig,
        EngineConfigAsset? engineConfig, SteerConfigAsset? steerConfig, GearboxConfigAsset? gearboxConfig)
    {
        if (document is not null) WriteDocument(document, bikeConfig, engineConfig, steerConfig, gearboxConfig);
        InitializeRecords(bike, bikeConfig, engineConfig, steerConfig, gearboxConfig);
    }

    /// <summary>Writes each part the document has into its asset; a missing part or asset is skipped.</summary>
    public static void WriteDocument(BikeData document, BikeConfigAsset? bikeConfig, EngineConfigAsset? engineConfig,
        SteerConfigAsset? steerConfig, GearboxConfigAsset? gearboxConfig)
    {
        if (document.bikeConfig is { } bc && bikeConfig is { } ba) Write(ba.Model, bc);
        if (document.bikeEngineConfig is { } ec && engineConfig is { } ea) Write(ea.Model, ec);
        if (document.bikeGearboxConfig is { } gc && gearboxConfig is { } ga) Write(ga.Model, gc);
        if (document.bikeSteerConfig is { } sc && steerConfig is { } sa) Write(sa.Model, sc);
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

    private static void Write(BikeController.BikeConfig to, BikeConfigData d)
    {
        to.WheelOffsetInMaxRoll = d.wheelOffsetInMaxRoll;
        to.MaxHeightDiffWheelsForChangeCom = d.maxHeightDiffWheelsForChangeCom;
        to.MaxPitchAngularInAir = d.maxPitchAngularInAir;
        to.MaxYawAngularInAir = d.maxYawAngularInAir;
        to.MaxReverseSpeedForCrash = d.maxReverseSpeedForCrash;
        to.MaxSqrGForceForCrash = d.maxSqrGForceForCrash;
        to.TargetReverseSpeed = d.targetReverseSpeed;
        to.UseMinSpeed = d.useMinSpeed;
        to.MinSpeed = d.minSpeed;
    }

    private static void Write(EngineConfig to, BikeEngineData d)
    {
        to.MaxMotorTorque = d.maxMotorTorque;
        to.MaxRPM = d.maxRPM;
        to.MinRPM = d.minRPM;
        to.RPMEngineToRPMWheelsFast = d.rpmEngineToRPMWheelsFast;
        to.RPMEngineToRPMWheelsSlow = d.rpmEngineToRPMWheelsSlow;
        to.SpeedLimit = d.speedLimit;
        to.CutOffRPM = d.cutOffRPM;
        to.TargetCutOffRPM = d.targetCutOffRPM;
        to.CutOffTime = d.cutOffTime;
        to.EnableTurbo = d.enableTurbo;
        to.TurboIncreaseSpeed = d.turboIncreaseSpeed;
        to.TurboDecreaseSpeed = d.turboDecreaseSpeed;
        to.TurboAdditionalTorque = d.turboAdditionalTorque;
        to.EnableBoost = d.enableBoost;
        to.BoostAmount = d.boostAmount;
        to.BoostAdditionalPower = d.boostAdditionalPower;
        to.ProbabilityBackfire = d.probabilityBackfire;
        to.RPMToNextGear = d.rpmToNextGear;
        to.RPMToPrevGearDiff = d.rpmToPrevGearDiff;
    }

    private static void Write(GearboxConfig to, BikeGearboxData d)
    {
        to.ChangeUpGearTime = d.changeUpGearTime;
        to.ChangeDownGearTime = d.changeDownGearTime;
        to.AutomaticGearBox = d.automaticGearBox;
        to.GearsRatio = d.gearsRatio ?? to.GearsRatio;
        to.MainRatio = d.mainRatio;
        to.HasRGear = d.hasRGear;
        to.ReversGearRatio = d.reversGearRatio;
    }

    private static void Write(SteerConfig to, BikeSteerData d)
    {
        to.MaxSteerAngle = d.maxSteerAngle;
        to.EnableSteerLimit = d.enableSteerLimit;
        to.MaxVelocityAngleForHelp = d.maxVelocityAngleForHelp;
        to.MinSpeedForHelp = d.minSpeedForHelp;
        to.HelpDriftIntensity = d.helpDriftIntensity;
        to.MaxSpeedForMaxAngularHelp = d.maxSpeedForMaxAngularHelp;
        to.DriftLimitAngle = d.driftLimitAngle;
        to.ABS = d.abs;
        to.TCS = d.tcs;
    }
}
