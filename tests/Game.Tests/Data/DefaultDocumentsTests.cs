/*
 * Checks the game's default configuration documents against the data classes that read them and
 * against rules that the values must keep across documents. Documents() turns the game's own key
 * and path list into theory rows, ClassOf picks the class for a key, and CompareNames walks the
 * JSON and the class side by side. The content tests load a document through Read, or through
 * FullJson for the level and nitro settings, and then compare prices, ids, speeds and orders. The
 * last two theories use inline input instead, to pin down the defaults of partial documents and
 * the matching of mode names.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Tests.Data;

public sealed class DefaultDocumentsTests : GameDataTest
{
    /// <summary>
    /// Maps a document key to the class that reads it. These fifteen entries and the eight bike
    /// documents, which ClassOf handles by prefix, make up the 23 documents counted below. A new
    /// document needs an entry here unless its key starts with "bike_".
    /// </summary>
    private static readonly Dictionary<string, Type> DataClasses = new()
    {
        ["store_config"] = typeof(StoreRewardData),
        ["economic_config"] = typeof(EconomicModelData),
        ["missions_config"] = typeof(MissionsDataModel),
        ["mission_map_config"] = typeof(MissionMapDataModel),
        ["traffic_config"] = typeof(TrafficModelData),
        ["overtaking_config"] = typeof(OvertakingModelData),
        ["ads_reward"] = typeof(AdsRewardData),
        ["special_offer"] = typeof(SpecialOfferData),
        ["mode_buttons"] = typeof(ModeButtonsModel),
        ["endless_race_maps"] = typeof(RaceMapDataModel),
        ["endless_race_maps_params_config"] = typeof(RaceMapsConfigParamsData),
        ["levels_config"] = typeof(LevelConfig),
        ["nitro_config"] = typeof(NitroConfig),
        ["garage_config"] = typeof(GarageBikesDataModel),
        ["bikes_general_config"] = typeof(BikesGeneralModelData),
    };

    /// <summary>
    /// Builds the rows from the list the game itself loads from, so a document added there is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string, string> Documents()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (key, path) in DefaultConfigPathConst.Documents) rows.Add(key, path);
        return rows;
    }

    /// <summary>
    /// The underscore in the prefix matters: "bike_3" matches, while "bikes_general_config" does
    /// not and is looked up in the table. A key that is in neither group throws
    /// KeyNotFoundException, which fails the theory for that document.
    /// </summary>
    private static Type ClassOf(string key) => key.StartsWith("bike_", StringComparison.Ordinal) ? typeof(BikeData) : DataClasses[key];

    /// <summary>
    /// Finds the path by key and reads the resource directly, so the tests that use it do not
    /// depend on the cache being filled. Single throws when a key is absent or listed twice. The
    /// reader matches fields, so a class whose data sits in properties, such as LevelConfig, has to
    /// go through FullJson instead.
    /// </summary>
    private static T Read<T>(string key) where T : class =>
        FieldJson.FromJson<T>(Resources.LoadText(DefaultConfigPathConst.Documents.Single(d => d.Key == key).Path)!.Text)!;

    [Fact]
    public void The_23_documents_load_into_the_cache_by_key_and_by_path()
    {
        // Fills the static cache that the assertions below read, so it has to run first.
        DefaultConfigPathConst.InitDefaultConfigs();

        // Distinct is applied before counting, so a key listed twice brings the count below 23 and
        // fails.
        Assert.Equal(23, DefaultConfigPathConst.Documents.Select(d => d.Key).Distinct().Count());
        foreach (var (key, path) in DefaultConfigPathConst.Documents)
        {
            Assert.False(string.IsNullOrWhiteSpace(DefaultConfigPathConst.Configs[key]), key);
            // Requires the same string instance under both keys, not merely equal text.
            Assert.Same(DefaultConfigPathConst.Configs[path], DefaultConfigPathConst.Configs[key]);
        }
        // This entry is a bare value kept as text in the same cache. It is not one of the 23
        // documents, as ClassOf would have no class for its key.
        Assert.Equal("3", DefaultConfigPathConst.Configs["show_ads_on_game_play_after_x_counts"]);
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void Each_document_names_exactly_the_fields_of_its_class(string key, string path)
    {
        // A missing resource fails with its path in the message instead of a null reference
        // further down.
        string text = Resources.LoadText(path)?.Text ?? throw new Xunit.Sdk.XunitException("missing resource " + path);
        Type type = ClassOf(key);

        // LevelConfig keeps its thresholds in a property, which the field reader does not fill, so
        // this one key takes the other reader. CompareNames makes the same distinction when it
        // collects member names.
        object? parsed = key == "levels_config" ? FullJson.Deserialize(text, type) : FieldJson.FromJson(text, type);
        Assert.NotNull(parsed);
        using JsonDocument document = JsonDocument.Parse(text);
        // Mismatches are gathered over the whole document and reported together, so one run shows
        // all the names to correct.
        var mismatches = new List<string>();
        CompareNames(document.RootElement, type, key, mismatches);
        Assert.True(mismatches.Count == 0, string.Join("; ", mismatches));
    }

    // The document's names at every level must be the class's (fields for the field-matching reader, properties for
    // the level thresholds), so that a misspelt or a forgotten field fails here instead of reading as a default.
    private static void CompareNames(JsonElement element, Type type, string where, List<string> mismatches)
    {
        // Both lookups take public instance members only, and the dictionary compares names with
        // case, so "Cost" in a document does not match a field named cost.
        Dictionary<string, Type> members = type == typeof(LevelConfig)
            ? type.GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, p => p.PropertyType)
            : type.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType);
        var names = element.EnumerateObject().Select(p => p.Name).ToHashSet();
        // The two set differences cover both directions: names written but not declared, then
        // members declared but not written. A new public field on a data class therefore fails
        // here until the default document writes it.
        foreach (string unknown in names.Except(members.Keys)) mismatches.Add($"{where}: \"{unknown}\" is not a field of {type.Name}");
        foreach (string missing in members.Keys.Except(names)) mismatches.Add($"{where}: field {type.Name}.{missing} is not written");
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // An unknown name was already reported above and has no type to descend into.
            if (!members.TryGetValue(property.Name, out Type? memberType)) continue;
            // Finds the item type of an array or a generic list, and null for anything else. For
            // example, GarageBike[] gives GarageBike and List<RaceMapParamsData> gives
            // RaceMapParamsData.
            Type? itemType = memberType.IsArray ? memberType.GetElementType()
                : memberType.IsGenericType && typeof(IList).IsAssignableFrom(memberType) ? memberType.GetGenericArguments()[0] : null;
            if (property.Value.ValueKind == JsonValueKind.Array && itemType is not null && IsRecord(itemType))
            {
                // The index makes the reported place exact: a wrong name in the third mission is
                // listed under "mission_map_config.missions[2]". An empty array adds nothing, as
                // there are no items to compare.
                int i = 0;
                foreach (JsonElement item in property.Value.EnumerateArray()) CompareNames(item, itemType, $"{where}.{property.Name}[{i++}]", mismatches);
            }
            else if (property.Value.ValueKind == JsonValueKind.Object && IsRecord(memberType))
            {
                CompareNames(property.Value, memberType, where + "." + property.Name, mismatches);
            }
        }
    }

    /// <summary>
    /// Strings are classes too, so they are excluded by hand; otherwise a string array would be
    /// searched for member names. Numbers, booleans and enums are value types and are compared by
    /// name only at the level above.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsClass && type != typeof(string);

    [Fact]
    public void Garage_bikes_are_the_eight_bike_documents_with_prices_climbing_in_garage_order()
    {
        GarageBike[] bikes = Read<GarageBikesDataModel>("garage_config").garageBikes!;

        // Compares the sequence, so the ids must run from bike_1 to bike_8 in this order.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "bike_" + i), bikes.Select(b => b.id));
        Assert.False(bikes[0].isLocked);
        Assert.Equal(0, bikes[0].cost);
        Assert.All(bikes.Skip(1), b => Assert.True(b.isLocked, b.id));
        // Sorting alone would accept equal prices. Together with the distinct count on the next
        // line it demands strictly rising costs, starting from the free first bike.
        Assert.Equal(bikes.Select(b => b.cost).Order(), bikes.Select(b => b.cost));
        Assert.Equal(bikes.Length, bikes.Select(b => b.cost).Distinct().Count());
        Assert.All(bikes, b => Assert.False(string.IsNullOrWhiteSpace(b.name)));

        SpecialOfferData offer = Read<SpecialOfferData>("special_offer");
        // The first bike is skipped because it is unlocked from the start, so an offer for it
        // would give the player nothing.
        Assert.Contains(offer.bike_id, bikes.Skip(1).Select(b => b.id));
        Assert.True(offer.coins_amount > 0 && offer.timer_minutes > 0 && offer.available_on_session_number >= 1);
    }

    [Fact]
    public void Bike_documents_share_one_gear_count_keep_nitro_below_the_rev_ceiling_and_allow_upgrades()
    {
        NitroConfig nitro = FullJson.Deserialize<NitroConfig>(Resources.LoadText(DefaultConfigPathConst.NitroConfigPath)!.Text)!;
        var bikes = Enumerable.Range(1, 8).Select(i => Read<BikeData>("bike_" + i)).ToArray();
        GarageBike[] garage = Read<GarageBikesDataModel>("garage_config").garageBikes!;

        // Collects the gear counts of the eight bikes and allows one distinct value, whatever that
        // value is.
        Assert.Single(bikes.Select(b => b.bikeGearboxConfig!.gearsRatio!.Length).Distinct());
        Assert.All(bikes, b =>
        {
            BikeEngineData engine = b.bikeEngineConfig!;
            // Nitro multiplies the maximum revs, so raising either the engine's limit or the
            // shared multiplier can break this for a bike.
            Assert.True(engine.maxRPM * nitro.max_rpm_multiplier < 9999, b.bikeName);
            // The downshift point is the upshift point less the difference, and it must lie above
            // the minimum revs. With an upshift at 8000 and a difference of 3000, minRPM has to be
            // below 5000 and maxRPM above 8000.
            Assert.True(engine.minRPM < engine.rpmToNextGear - engine.rpmToPrevGearDiff && engine.rpmToNextGear < engine.maxRPM, b.bikeName);
            float[] gears = b.bikeGearboxConfig!.gearsRatio!;
            // Pairs each ratio with the next one, so the ratios must fall strictly from gear to
            // gear.
            Assert.True(gears.Zip(gears.Skip(1)).All(p => p.First > p.Second), b.bikeName);
            BikeUpgradeData upgrades = b.bikeUpgradeConfig!;
            foreach ((float value, float max, int price) in new[]
            {
                (upgrades.power!.value, upgrades.power.max, upgrades.power.price),
                (upgrades.speed!.value, upgrades.speed.max, upgrades.speed.price),
                (upgrades.brakes!.value, upgrades.brakes.max, upgrades.brakes.price),
            })
            {
                Assert.True(max > 0 && max <= BikeUpgradeGlobalConfig.MaxValue && value >= 0 && value <= max && price > 0, b.bikeName);
                // The remainder is compared with exactly zero, so a maximum must be a whole number
                // of upgrade steps in float arithmetic, with no rounding left over.
                Assert.Equal(0f, max % BikeUpgradeGlobalConfig.UpgradeStep);
            }
        });
        // Ties the two sources of a bike's name together by position: entry n of the garage must
        // carry the name written in document bike_n.
        Assert.Equal(garage.Select(g => g.name), bikes.Select(b => b.bikeName));
        Assert.True(nitro.duration > 0 && nitro.cooldown > 0 && nitro.price > 0);
    }

    [Fact]
    public void Career_missions_fill_the_map_with_playable_entries()
    {
        MissionData[] missions = Read<MissionMapDataModel>("mission_map_config").missions!;
        MissionsDataModel formulas = Read<MissionsDataModel>("missions_config");

        Assert.True(missions.Length >= 20, "the career map needs at least 20 missions");
        Assert.Equal(missions.Length, missions.Select(m => m.id).Distinct().Count());
        Assert.All(missions, m =>
        {
            Assert.Equal(MissionDescription.ReachFinishInTime, m.description);
            Assert.Contains(m.roadId, GameConstants.RoadIds);
            Assert.InRange(m.difficulty, MissionDifficulty.Easy, MissionDifficulty.Hard);
            Assert.InRange(m.daytime, MissionDaytime.Morning, MissionDaytime.Night);
            Assert.True(m.distance > 0 && m.baseSpeed > 0 && m.rewardCoins > 0 && m.amountOfCheckpoints >= 0, m.id);
            // Checkpoints split the route into one stretch more than their number, because the
            // finish closes the last one: 3000 m with 2 checkpoints gives 1000 m each. With zero
            // checkpoints the stretch is the whole distance. For the time rule below, a base speed
            // of 72 km/h becomes 72 * 1.1 / 3.6 = 22 m/s, so 1000 m needs a timer of at least
            // about 45.5 seconds.
            Assert.Equal(m.distance / (m.amountOfCheckpoints + 1), m.distanceToCheckpoint);
            // Each stretch can be ridden in its time a little above the mission's base speed (km/h, metres, seconds).
            Assert.True(m.checkpointTimer >= m.distanceToCheckpoint / (m.baseSpeed * 1.1 / 3.6), m.id);
        });
        // Missions must be listed by distance, though neighbours may be equally long.
        Assert.Equal(missions.Select(m => m.distance).Order(), missions.Select(m => m.distance));
        // Works in both directions: each known road is used by some mission, and no mission names
        // a road outside the list.
        Assert.Equal(GameConstants.RoadIds.Order(), missions.Select(m => m.roadId).Distinct().Order());
        Assert.True(formulas.distance_checkpoint_min > 0);
    }

    [Fact]
    public void Menu_documents_name_the_modes_maps_and_packs_the_screens_look_up()
    {
        string[] modes = Read<ModeButtonsModel>("mode_buttons").mode_buttons!;
        Assert.Equal([RaceType.Endless, RaceType.Challenge, RaceType.Career], modes.Select(GameConstants.GetRaceType));
        // The raw names are checked as well because GetRaceType returns Endless for a name it does
        // not know, so a misspelt "endless" would pass the line above.
        Assert.Equal(["endless", "challenge", "career"], modes);

        RaceMapModel[] maps = Read<RaceMapDataModel>("endless_race_maps").raceMaps!;
        Assert.Equal(["desert_road_id", "highway_road_id", "snow_road_id", "city_road_id"], maps.Select(m => m.road_id));
        Assert.Equal([false, false, false, true], maps.Select(m => m.is_coming_soon));
        Assert.Equal(0, maps[0].coins_to_unblock);
        Assert.True(maps[1].coins_to_unblock > 0 && maps[2].coins_to_unblock > maps[1].coins_to_unblock);

        string[] carKinds = ["Pickup_4x4", "Coupe_Stock", "Sport_Race", "Sport_Race_Alt", "Sport_Stock", "Truck"];
        List<RaceMapParamsData> traffic = Read<RaceMapsConfigParamsData>("endless_race_maps_params_config").endless_race_maps!;
        // The traffic entries must follow the open maps in the same order. A map marked as coming
        // soon has no entry, so opening one means adding its traffic settings too.
        Assert.Equal(maps.Where(m => !m.is_coming_soon).Select(m => m.road_id), traffic.Select(t => t.race_id));
        Assert.All(traffic, t =>
        {
            // Later road pieces draw their cars from the second kind on, so one kind alone would stop the traffic.
            Assert.True(t.traffic_types!.Count >= 2, t.race_id);
            Assert.All(t.traffic_types, kind => Assert.Contains(kind, carKinds));
            Assert.True(t.traffic_on_one_segment_road_min > 0 && t.traffic_on_one_segment_road_min <= t.traffic_on_one_segment_road_max, t.race_id);
            // The cast drops the fraction before comparing, so a distance increment of 0.9 counts
            // as 0 and fails.
            Assert.True((int)t.traffic_distance_increment >= 1 && t.traffic_amount_increment >= 1, t.race_id);
        });

        StoreRewardItem[] items = Read<StoreRewardData>("store_config").store_items!;
        Assert.Equal(["small_coins", "medium_coins", "large_coins"], items.Select(i => i.item_id));
        Assert.True(items[0].coins_reward > 0 && items[1].coins_reward > items[0].coins_reward && items[2].coins_reward > items[1].coins_reward);

        AdsRewardData adsReward = Read<AdsRewardData>("ads_reward");
        Assert.True(adsReward.enabled && adsReward.reward_coins_amount > 0);
    }

    [Fact]
    public void Level_thresholds_start_at_zero_and_climb()
    {
        LevelConfig levels = FullJson.Deserialize<LevelConfig>(Resources.LoadText(DefaultConfigPathConst.LevelsConfigPath)!.Text)!;

        // With fewer than two thresholds the pairwise check below would have nothing to compare
        // and would pass.
        Assert.True(levels.LevelThresholds.Count >= 2);
        Assert.Equal(0, levels.LevelThresholds[0]);
        Assert.True(levels.LevelThresholds.Zip(levels.LevelThresholds.Skip(1)).All(p => p.First < p.Second));
    }

    /// <summary>
    /// The first row writes only the maximum car speed, so the minimum stays at its default of 8.
    /// The second writes only the minimum, so the maximum stays at 14, and its unknown field is
    /// ignored rather than refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "car_max_speed": 20 }""", 250f, 400f, 30f, -50f, 8f, 20f)]
    [InlineData("""{ "car_min_speed": 5, "unknown_field": 1 }""", 250f, 400f, 30f, -50f, 5f, 14f)]
    public void A_partial_document_keeps_the_class_defaults_of_the_fields_it_leaves_out(
        string json, float frontSpawn, float frontDespawn, float backSpawn, float backDespawn, float minSpeed, float maxSpeed)
    {
        TrafficModelData traffic = FieldJson.FromJson<TrafficModelData>(json)!;
        Assert.Equal((frontSpawn, frontDespawn, backSpawn, backDespawn, minSpeed, maxSpeed),
            (traffic.front_spawn_distance, traffic.front_despawn_distance, traffic.back_spawn_distance, traffic.back_despawn_distance,
                traffic.car_min_speed, traffic.car_max_speed));

        MissionsDataModel missions = FieldJson.FromJson<MissionsDataModel>("""{ "easy_extra_time": 7 }""")!;
        // Only the easy value is written; 3 and 0 are the class defaults of the other two.
        Assert.Equal((7, 3, 0), (missions.easy_extra_time, missions.medium_extra_time, missions.hard_extra_time));
        // The enum is read from its number, so renumbering MissionDifficulty would change the
        // meaning of existing documents.
        Assert.Equal(MissionDifficulty.Medium, FieldJson.FromJson<MissionData>("""{ "difficulty": 3 }""")!.difficulty);
    }

    /// <summary>
    /// Matching is case-sensitive, and there is no error for an unknown name: "Career",
    /// "competition" and the empty string all fall back to Endless.
    /// </summary>
    [Theory]
    [InlineData("career", RaceType.Career)]
    [InlineData("endless", RaceType.Endless)]
    [InlineData("challenge", RaceType.Challenge)]
    [InlineData("race", RaceType.Race)]
    [InlineData("Career", RaceType.Endless)]
    [InlineData("competition", RaceType.Endless)]
    [InlineData("", RaceType.Endless)]
    public void Mode_names_map_to_race_types_exactly(string mode, RaceType expected) => Assert.Equal(expected, GameConstants.GetRaceType(mode));
}
