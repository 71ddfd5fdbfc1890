/*
 * Loads the default configuration documents from the game's resources and keeps their texts in one
 * shared cache. InitDefaultConfigs walks the Documents table and calls LoadConfig for each path,
 * so a document that was found ends up under both its resource path and its remote key.
 * RemoteConfigController runs this before it builds its defaults table, which looks the texts up
 * by remote key. An engine reset swaps in an empty cache, after which InitDefaultConfigs has to
 * run again before lookups by remote key succeed.
 */
using System.Collections.Concurrent;
using Throttlevale.Engine;

namespace Throttlevale.Game.Data;

/// <summary>The built-in default documents: their resource paths and the text cache, by path and by remote key.</summary>
public static class DefaultConfigPathConst
{
    /// <summary>
    /// Paths are relative to the resource root and carry no file extension. They also serve as
    /// cache keys, and their folder prefix keeps them apart from the remote keys in the same
    /// dictionary.
    /// </summary>
    public const string StoreConfigPath = "DefaultConfigs/Store/store_config";
    public const string EconomicConfigPath = "DefaultConfigs/Economic/economic_config";
    public const string MissionsConfigPath = "DefaultConfigs/Missions/missions_config";
    public const string MissionMapConfigPath = "DefaultConfigs/Missions/mission_map_config";
    public const string TrafficConfigPath = "DefaultConfigs/Traffic/traffic_config";
    public const string OvertakingConfigPath = "DefaultConfigs/Traffic/overtaking_config";
    public const string AdsRewardPath = "DefaultConfigs/Offers/ads_reward";
    public const string SpecialOfferPath = "DefaultConfigs/Offers/special_offer";
    public const string ModeButtonsPath = "DefaultConfigs/RaceMaps/mode_buttons";
    public const string EndlessRaceMapsPath = "DefaultConfigs/RaceMaps/endless_race_maps";
    public const string EndlessRaceMapsParamsConfigPath = "DefaultConfigs/RaceMaps/endless_race_maps_params_config";
    public const string LevelsConfigPath = "DefaultConfigs/Player/levels_config";
    public const string NitroConfigPath = "DefaultConfigs/Nitro/nitro_config";
    public const string GarageConfigPath = "DefaultConfigs/Garage/garage_config";
    public const string BikesGeneralConfigPath = "DefaultConfigs/BikeConfigs/bikes_general_config";
    /// <summary>
    /// Each bike has its own document. A further bike needs a path here and a row in Documents, or
    /// InitDefaultConfigs will not load it.
    /// </summary>
    public const string Bike1Path = "DefaultConfigs/BikeConfigs/bike_1";
    public const string Bike2Path = "DefaultConfigs/BikeConfigs/bike_2";
    public const string Bike3Path = "DefaultConfigs/BikeConfigs/bike_3";
    public const string Bike4Path = "DefaultConfigs/BikeConfigs/bike_4";
    public const string Bike5Path = "DefaultConfigs/BikeConfigs/bike_5";
    public const string Bike6Path = "DefaultConfigs/BikeConfigs/bike_6";
    public const string Bike7Path = "DefaultConfigs/BikeConfigs/bike_7";
    public const string Bike8Path = "DefaultConfigs/BikeConfigs/bike_8";

    /// <summary>The 23 documents in load order: remote key and resource path.</summary>
    public static readonly IReadOnlyList<(string Key, string Path)> Documents =
    [
        ("store_config", StoreConfigPath),
        ("economic_config", EconomicConfigPath),
        ("missions_config", MissionsConfigPath),
        ("mission_map_config", MissionMapConfigPath),
        ("traffic_config", TrafficConfigPath),
        ("overtaking_config", OvertakingConfigPath),
        ("ads_reward", AdsRewardPath),
        ("special_offer", SpecialOfferPath),
        ("mode_buttons", ModeButtonsPath),
        ("endless_race_maps", EndlessRaceMapsPath),
        ("endless_race_maps_params_config", EndlessRaceMapsParamsConfigPath),
        ("levels_config", LevelsConfigPath),
        ("nitro_config", NitroConfigPath),
        ("garage_config", GarageConfigPath),
        ("bikes_general_config", BikesGeneralConfigPath),
        ("bike_1", Bike1Path),
        ("bike_2", Bike2Path),
        ("bike_3", Bike3Path),
        ("bike_4", Bike4Path),
        ("bike_5", Bike5Path),
        ("bike_6", Bike6Path),
        ("bike_7", Bike7Path),
        ("bike_8", Bike8Path),
    ];

    /// <summary>Document texts by resource path and by remote key, plus the numeric default of the ad pacing.</summary>
    public static ConcurrentDictionary<string, string> Configs { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, on the first use of a static member other than the constants, so the handler is
    /// subscribed a single time. It assigns a new dictionary instead of clearing the old one, so
    /// code still holding the earlier dictionary keeps its contents.
    /// </summary>
    static DefaultConfigPathConst()
    {
        // A fresh engine run loads its resources afresh.
        EngineRuntime.Resetting += () => Configs = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>The text of the resource at <paramref name="path"/>, loaded once and cached; empty when it is missing.</summary>
    public static string LoadConfig(string path)
    {
        // The lookup is by path only. Two threads that miss together may both load the resource,
        // and the later one overwrites the entry.
        if (Configs.TryGetValue(path, out string? cached)) return cached;
        TextAsset? asset = Resources.LoadText(path);
        if (asset is null)
        {
            // A missing resource is logged and not cached under its path, so each later call tries
            // to load it again. The caller gets empty text rather than an exception.
            Log.Error("Default config is missing: " + path);
            return "";
        }
        // Only a found resource is stored, so under a path an entry means that the resource
        // exists.
        Configs[path] = asset.Text;
        return asset.Text;
    }

    /// <summary>Loads every document into the cache under its remote key.</summary>
    public static void InitDefaultConfigs()
    {
        // A missing document still gets an entry under its remote key, holding empty text. A
        // repeated run takes the found texts from the cache by path.
        foreach (var (key, path) in Documents) Configs[key] = LoadConfig(path);
        // This entry has no resource behind it. It is the text "3" because the cache holds only
        // strings, and it is registered as text and read back later through GetInt.
        Configs[GameConstants.ShowAdsGamePlayAfterXCounts] = "3";
    }
}
