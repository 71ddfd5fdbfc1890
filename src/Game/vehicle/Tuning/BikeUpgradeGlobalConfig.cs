namespace Throttlevale.Game.Vehicle;

/// <summary>The upgrade mapping shared by all bikes: progress 0..200 maps Min, Base, Max.</summary>
[Serializable]
public class BikeUpgradeGlobalConfig
{
    public const float MaxValue = 200f;
    public const float UpgradeStep = 5f;

    public EngineTorqueUpgradeConfig EMaxTorque = new();
    public EngineRpmUpgradeConfig EMaxRpm = new();
    public WheelsMaxBrakeTorqueUpgradeConfig WMaxBrakeTorque = new();
}

[Serializable]
public class EngineTorqueUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;
}

[Serializable]
public class EngineRpmUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;
}

[Serializable]
public class WheelsMaxBrakeTorqueUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;
}
