/*
 * Turns upgrade progress into engine and brake settings on a bike. The static Apply methods take
 * the race scene's model, find the player's mapping and bike through Target, and pass them to the
 * instance methods, which evaluate one Min/Base/Max curve and write the result to the bike. The
 * three curves share Map, so a given progress means the same on each. Results are assigned rather
 * than added up, so repeating a call with the same progress changes nothing further.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Vehicles;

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

    /// <summary>Progress clamped to [0, 200] (NaN as 0): Min..Base over 0..100, Base..Max over 100..200.</summary>
    public static float Map(float min, float @base, float max, float progress)
    {
        // NaN needs its own test because Math.Clamp passes it through, and it would then reach the
        // bike's settings.
        float p = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, MaxValue);
        // Both halves meet at Base, so there is no jump at 100. With 100, 200 and 400, progress 50
        // gives 150, 100 gives 200 and 150 gives 300.
        return p < 100f
            ? Mathx.Lerp(min, @base, Mathx.Clamp01(p / 100f))
            : Mathx.Lerp(@base, max, Mathx.Clamp01((p - 100f) / 100f));
    }

    public static void ApplyUpgradeEMaxTorque(InGameSceneModel model, float progress)
    {
        if (Target(model, out BikeUpgradeGlobalConfig? mapping, out CarController? bike))
            mapping.ApplyEMaxTorque(bike, progress);
    }

    public static void ApplyUpgradeERpm(InGameSceneModel model, float progress)
    {
        if (Target(model, out BikeUpgradeGlobalConfig? mapping, out CarController? bike))
            mapping.ApplyERpm(bike, progress);
    }

    public static void ApplyUpgradeWMaxBrakeTorque(InGameSceneModel model, float progress)
    {
        if (Target(model, out BikeUpgradeGlobalConfig? mapping, out CarController? bike))
            mapping.ApplyWMaxBrakeTorque(bike, progress);
    }

    /// <summary>Sets the engine record's total torque; the drive takes it when the per-wheel torque is derived again.</summary>
    public void ApplyEMaxTorque(CarController bike, float progress) =>
        bike.Engine.MaxMotorTorque = EMaxTorque.Evaluate(progress);

    /// <summary>Sets the rev limit and the cut-off, target cut-off and up-shift speeds below it.</summary>
    public void ApplyERpm(CarController bike, float progress)
    {
        float f = EMaxRpm.Evaluate(progress);
        EngineConfig e = bike.Engine;
        // The other speeds hang off this limit by fixed offsets, so they must be rewritten with
        // it. For 8000 the cut-off is 7980, the up-shift 7920 and the target cut-off 7550, which
        // keeps the up-shift below the cut-off.
        e.MaxRPM = f;
        e.CutOffRPM = f - 20f;
        e.TargetCutOffRPM = f - 450f;
        e.RPMToNextGear = f - 80f;
    }

    /// <summary>Every wheel brakes with the mapped torque and takes the hand brake.</summary>
    public void ApplyWMaxBrakeTorque(CarController bike, float progress)
    {
        float b = WMaxBrakeTorque.Evaluate(progress);
        foreach (Wheel w in bike.Wheels)
        {
            // Empty wheel slots are skipped, so the remaining wheels still get the torque.
            if (w is null) continue;
            w.MaxBrakeTorque = b;
            w.HandBrakeWheel = true;
        }
    }

    /// <summary>
    /// Returns true only when both the mapping and the bike were found; otherwise the static Apply
    /// methods silently do nothing.
    /// </summary>
    private static bool Target(InGameSceneModel model,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BikeUpgradeGlobalConfig? mapping,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CarController? bike)
    {
        PlayerControllerView? view = model.player;
        mapping = view?.bikeUpgradeGlobalConfig?.Model;
        bike = view?.bikeController;
        return mapping is not null && bike is not null;
    }
}

[Serializable]
public class EngineTorqueUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;

    public float Evaluate(float progress) => BikeUpgradeGlobalConfig.Map(Min, Base, Max, progress);
}

[Serializable]
public class EngineRpmUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;

    public float Evaluate(float progress) => BikeUpgradeGlobalConfig.Map(Min, Base, Max, progress);
}

[Serializable]
public class WheelsMaxBrakeTorqueUpgradeConfig
{
    public float Min;
    public float Base;
    public float Max;

    public float Evaluate(float progress) => BikeUpgradeGlobalConfig.Map(Min, Base, Max, progress);
}
