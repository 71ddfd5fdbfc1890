using Throttlevale.Engine;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Data;

/// <summary>
/// The per-bike power, speed and brakes upgrades bought. A stored value wins over the bike's settings; the first
/// purchase of a kind freezes that kind's maximum in the preferences.
/// </summary>
public class BikeUpgradeService
{
    private const float DefaultSpeedAndBrakesMax = 100f;

    private BikeUpgradeGlobalConfig? _globalConfig;
    private readonly Dictionary<string, BikeUpgradeConfig> _configsById = new();

    /// <summary>The upgrade mapping shared by all bikes; null before <see cref="Init()"/>.</summary>
    public BikeUpgradeGlobalConfig? GlobalConfig => _globalConfig;

    /// <summary>
    /// Run once by the service locator when it starts: reads the start-up object's garage asset; without the start-up
    /// object every bike stays without settings.
    /// </summary>
    public void Init() => Init(Shell.AppInitializer.Instance?.GarageBikesHolder);

    /// <summary>Takes each garage bike's upgrade settings by its id; a bike without an entry gets none.</summary>
    public void Init(GarageBikesHolder? holder)
    {
        if (holder is null) return;
        BikeUpgradesAsset upgrades = holder.BikeUpgrades;
        _globalConfig = upgrades.globalConfig.Model;
        foreach (GarageBike? bike in holder.GarageBikes)
            if (upgrades.ConfigFor(bike?.id) is { } config) _configsById[bike!.id!] = config;
    }

    public float GetBikeUpgradePower(string bikeId) =>
        Value(PrefsConst.BikeUpgradePowerKey(bikeId), Config(bikeId)?.power.value ?? 0f);

    public float GetBikeUpgradeSpeed(string bikeId) =>
        Value(PrefsConst.BikeUpgradeSpeedKey(bikeId), Config(bikeId)?.speed.value ?? 0f);

    public float GetBikeUpgradeBrakes(string bikeId) =>
        Value(PrefsConst.BikeUpgradeBrakesKey(bikeId), Config(bikeId)?.brakes.value ?? 0f);

    public float GetBikeUpgradePowerMax(string bikeId) =>
        Value(PrefsConst.BikeUpgradePowerMaxKey(bikeId), Config(bikeId)?.power.max ?? 0f);

    public float GetBikeUpgradeSpeedMax(string bikeId) =>
        Value(PrefsConst.BikeUpgradeSpeedMaxKey(bikeId), Config(bikeId)?.speed.max ?? DefaultSpeedAndBrakesMax);

    public float GetBikeUpgradeBrakesMax(string bikeId) =>
        Value(PrefsConst.BikeUpgradeBrakesMaxKey(bikeId), Config(bikeId)?.brakes.max ?? DefaultSpeedAndBrakesMax);

    public void SetBikeUpgradePower(string bikeId, float value) =>
        Store(PrefsConst.BikeUpgradePowerKey(bikeId), PrefsConst.BikeUpgradePowerMaxKey(bikeId), GetBikeUpgradePowerMax(bikeId), value);

    public void SetBikeUpgradeSpeed(string bikeId, float value) =>
        Store(PrefsConst.BikeUpgradeSpeedKey(bikeId), PrefsConst.BikeUpgradeSpeedMaxKey(bikeId), GetBikeUpgradeSpeedMax(bikeId), value);

    public void SetBikeUpgradeBrakes(string bikeId, float value) =>
        Store(PrefsConst.BikeUpgradeBrakesKey(bikeId), PrefsConst.BikeUpgradeBrakesMaxKey(bikeId), GetBikeUpgradeBrakesMax(bikeId), value);

    /// <summary>The bike's upgrade settings, or null when it has none.</summary>
    public BikeUpgradeConfig? GetBikeUpgradeConfig(string bikeId) => Config(bikeId);

    private BikeUpgradeConfig? Config(string bikeId) =>
        bikeId is not null && _configsById.TryGetValue(bikeId, out BikeUpgradeConfig? config) ? config : null;

    private static float Value(string key, float fallback) => Prefs.HasKey(key) ? Prefs.GetFloat(key) : fallback;

    private static void Store(string valueKey, string maxKey, float currentMax, float value)
    {
        if (!Prefs.HasKey(valueKey)) Prefs.SetFloat(maxKey, currentMax);
        Prefs.SetFloat(valueKey, value);
    }
}
