/*
 * Describes one bike as plain nested data, with a section each for general behaviour, engine,
 * gearbox, steering and upgrades. The classes hold no logic and set no defaults: in a new instance
 * the sections are null, numbers are 0 and flags are false. Code that reads a bike must therefore
 * allow for a section that was not filled.
 */
namespace Throttlevale.Game.Data;

/// <summary>A per-bike document ("bike_1" ... "bike_8"): the bike's tuning and upgrade settings.</summary>
[Serializable]
public class BikeData
{
    public string? bikeName;
    public BikeConfigData? bikeConfig;
    public BikeEngineData? bikeEngineConfig;
    public BikeGearboxData? bikeGearboxConfig;
    public BikeSteerData? bikeSteerConfig;
    public BikeUpgradeData? bikeUpgradeConfig;
}

[Serializable]
public class BikeConfigData
{
    public float wheelOffsetInMaxRoll;
    public float maxHeightDiffWheelsForChangeCom;
    public float maxPitchAngularInAir;
    public float maxYawAngularInAir;
    public float maxReverseSpeedForCrash;
    public float maxSqrGForceForCrash;
    public float targetReverseSpeed;
    public bool useMinSpeed;
    public float minSpeed;
}

[Serializable]
public class BikeEngineData
{
    /// <summary>
    /// No range or order is enforced here, so a minimum above its maximum is held as given.
    /// </summary>
    public float maxMotorTorque;
    public float maxRPM;
    public float minRPM;
    public float rpmEngineToRPMWheelsFast;
    public float rpmEngineToRPMWheelsSlow;
    public float speedLimit;
    public float cutOffRPM;
    public float targetCutOffRPM;
    public float cutOffTime;
    public bool enableTurbo;
    public float turboIncreaseSpeed;
    public float turboDecreaseSpeed;
    public float turboAdditionalTorque;
    public bool enableBoost;
    public float boostAmount;
    public float boostAdditionalPower;
    public float probabilityBackfire;
    public float rpmToNextGear;
    public float rpmToPrevGearDiff;
}

[Serializable]
public class BikeGearboxData
{
    public float changeUpGearTime;
    public float changeDownGearTime;
    public bool automaticGearBox;
    /// <summary>
    /// Null until filled, not empty, so check it before taking a length or an index. The reverse
    /// ratio has its own field and is not an element here.
    /// </summary>
    public float[]? gearsRatio;
    public float mainRatio;
    public bool hasRGear;
    public float reversGearRatio;
}

[Serializable]
public class BikeSteerData
{
    public float maxSteerAngle;
    public bool enableSteerLimit;
    public float maxVelocityAngleForHelp;
    public float minSpeedForHelp;
    public float helpDriftIntensity;
    public float maxSpeedForMaxAngularHelp;
    public float driftLimitAngle;
    public float abs;
    public float tcs;
}

[Serializable]
public class BikeUpgradeData
{
    /// <summary>
    /// The three sections have the same fields but share no base type, so a field added to one must
    /// be added to the others by hand.
    /// </summary>
    public BikeUpgradePowerData? power;
    public BikeUpgradeSpeedData? speed;
    public BikeUpgradeBrakesData? brakes;
}

[Serializable]
public class BikeUpgradePowerData
{
    public float value;
    public float max;
    /// <summary>
    /// A whole number, while the value and its limit may be fractional.
    /// </summary>
    public int price;
}

[Serializable]
public class BikeUpgradeSpeedData
{
    public float value;
    public float max;
    public int price;
}

[Serializable]
public class BikeUpgradeBrakesData
{
    public float value;
    public float max;
    public int price;
}
