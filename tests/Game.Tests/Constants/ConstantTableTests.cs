/*
 * Holds the expected value of each listed constant as a literal, so changing a constant means
 * changing its row too. One table feeds a single comparison test for strings and depths. Separate
 * tests pin the order of the traffic paints, the mapping from car template names to enum values,
 * and the set of scenes a random race can pick.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Constants;

/// <summary>
/// The constant holders' values, each written here as the game's own text (tag, scene, resource path, store or
/// string key), so a typo in the code fails. <see cref="ConstantContentTests"/> checks what they name in the game.
/// </summary>
public sealed class ConstantTableTests
{
    /// <summary>
    /// Each row holds a label, the constant and its literal. The values are typed as object so that
    /// strings and floats share one table, which is why the depths need the f suffix: a boxed 0
    /// does not equal a boxed 0f. Letter case matters too: SceneNamesHelper has "desert" where
    /// SceneConst has "Desert", and their main scenes differ as "MainScene" and "Main".
    /// </summary>
    public static TheoryData<string, object, object> Values => new()
    {
        { "TagConst.PLAYER", TagConst.PLAYER, "Player" },
        { "TagConst.TRAFFIC_AI", TagConst.TRAFFIC_AI, "TrafficAI" },
        { "TagConst.CRASH_CAMERA", TagConst.CRASH_CAMERA, "CrashCamera" },
        { "TagHolder.GROUND", TagHolder.GROUND, "Ground" },
        { "AudioConst.Master", AudioConst.Master, "Master" },

        { "SceneNamesHelper.MAIN", SceneNamesHelper.MAIN, "MainScene" },
        { "SceneNamesHelper.GARAGE", SceneNamesHelper.GARAGE, "Garage" },
        { "SceneNamesHelper.GAME_SCENE_DESERT", SceneNamesHelper.GAME_SCENE_DESERT, "desert" },
        { "SceneNamesHelper.GAME_SCENE_HIGHWAY", SceneNamesHelper.GAME_SCENE_HIGHWAY, "highway" },
        { "SceneNamesHelper.GAME_SCENE_SNOW", SceneNamesHelper.GAME_SCENE_SNOW, "snow" },
        { "SceneNamesHelper.GAME_SCENE_CITY", SceneNamesHelper.GAME_SCENE_CITY, "city" },
        { "SceneConst.Garage", SceneConst.Garage, "Garage" },
        { "SceneConst.Main", SceneConst.Main, "Main" },
        { "SceneConst.Desert", SceneConst.Desert, "Desert" },
        { "SceneConst.Highway", SceneConst.Highway, "Highway" },
        { "SceneConst.Snow", SceneConst.Snow, "Snow" },
        { "SceneConst.City", SceneConst.City, "City" },

        { "CarTypeConst.Sport_Race", CarTypeConst.Sport_Race, "Sport_Race" },
        { "CarTypeConst.Pickup_4x4", CarTypeConst.Pickup_4x4, "Pickup_4x4" },
        { "CarTypeConst.Coupe_Stock", CarTypeConst.Coupe_Stock, "Coupe_Stock" },
        { "CarTypeConst.Sport_Stock", CarTypeConst.Sport_Stock, "Sport_Stock" },
        { "CarTypeConst.Sport_Race_Alt", CarTypeConst.Sport_Race_Alt, "Sport_Race_Alt" },
        { "CarTypeConst.Truck", CarTypeConst.Truck, "Truck" },

        { "GameTemplateConst.DesertRoadId", GameTemplateConst.DesertRoadId, "desert_road_id" },
        { "GameTemplateConst.HighwayRoadId", GameTemplateConst.HighwayRoadId, "highway_road_id" },
        { "GameTemplateConst.SnowRoadId", GameTemplateConst.SnowRoadId, "snow_road_id" },
        { "GameTemplateConst.TerrainDesert1", GameTemplateConst.TerrainDesert1, "Prefabs/GameScenePrefabs/Desert/Terrain_1" },
        { "GameTemplateConst.TerrainDesert2", GameTemplateConst.TerrainDesert2, "Prefabs/GameScenePrefabs/Desert/Terrain_2" },
        { "GameTemplateConst.TerrainDesertCurved1", GameTemplateConst.TerrainDesertCurved1, "Prefabs/GameScenePrefabs/Desert/Terrain_3" },
        { "GameTemplateConst.MotorwayDesert1", GameTemplateConst.MotorwayDesert1, "Prefabs/GameScenePrefabs/Desert/Motorway_1" },
        { "GameTemplateConst.MotorwayDesert2", GameTemplateConst.MotorwayDesert2, "Prefabs/GameScenePrefabs/Desert/Motorway_2" },
        { "GameTemplateConst.MotorwayDesert3", GameTemplateConst.MotorwayDesert3, "Prefabs/GameScenePrefabs/Desert/Motorway_2_wildwest" },
        { "GameTemplateConst.MotorwayDesertGC", GameTemplateConst.MotorwayDesertGC, "Prefabs/GameScenePrefabs/Desert/Motorway_4_GrandCanyon" },
        { "GameTemplateConst.MotorwayDesertCurved1", GameTemplateConst.MotorwayDesertCurved1, "Prefabs/GameScenePrefabs/Desert/Motorway_4" },
        { "GameTemplateConst.MotorwayDesertCurvedRoadsOuter1", GameTemplateConst.MotorwayDesertCurvedRoadsOuter1, "Prefabs/GameScenePrefabs/Desert/Motorway_6" },
        { "GameTemplateConst.TerrainHighway1", GameTemplateConst.TerrainHighway1, "Prefabs/GameScenePrefabs/Highway/Terrain_1" },
        { "GameTemplateConst.TerrainHighway2", GameTemplateConst.TerrainHighway2, "Prefabs/GameScenePrefabs/Highway/Terrain_2" },
        { "GameTemplateConst.TerrainHighwayCurved1", GameTemplateConst.TerrainHighwayCurved1, "Prefabs/GameScenePrefabs/Highway/Terrain_3" },
        { "GameTemplateConst.MotorwayHighway1", GameTemplateConst.MotorwayHighway1, "Prefabs/GameScenePrefabs/Highway/Motorway_1" },
        { "GameTemplateConst.MotorwayHighwayTunnel", GameTemplateConst.MotorwayHighwayTunnel, "Prefabs/GameScenePrefabs/Highway/Motorway_1_tunnel" },
        { "GameTemplateConst.MotorwayHighway2", GameTemplateConst.MotorwayHighway2, "Prefabs/GameScenePrefabs/Highway/Motorway_2" },
        { "GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1", GameTemplateConst.MotorwayHighwayCurvedRoadsOuter1, "Prefabs/GameScenePrefabs/Highway/Motorway_3" },
        { "GameTemplateConst.TerrainSnow1", GameTemplateConst.TerrainSnow1, "Prefabs/GameScenePrefabs/Snow/Terrain_1" },
        { "GameTemplateConst.TerrainSnow2", GameTemplateConst.TerrainSnow2, "Prefabs/GameScenePrefabs/Snow/Terrain_2" },
        { "GameTemplateConst.TerrainSnowCurved1", GameTemplateConst.TerrainSnowCurved1, "Prefabs/GameScenePrefabs/Snow/Terrain_3" },
        { "GameTemplateConst.MotorwaySnow1", GameTemplateConst.MotorwaySnow1, "Prefabs/GameScenePrefabs/Snow/Motorway_1" },
        { "GameTemplateConst.MotorwaySnow2", GameTemplateConst.MotorwaySnow2, "Prefabs/GameScenePrefabs/Snow/Motorway_2" },
        { "GameTemplateConst.MotorwaySnow3", GameTemplateConst.MotorwaySnow3, "Prefabs/GameScenePrefabs/Snow/Motorway_1_mountain_road" },
        { "GameTemplateConst.MotorwaySnowCurvedRoadsOuter1", GameTemplateConst.MotorwaySnowCurvedRoadsOuter1, "Prefabs/GameScenePrefabs/Snow/Motorway_3" },

        { "StoreConst.SmallCoins", StoreConst.SmallCoins, "small_coins" },
        { "StoreConst.MediumCoins", StoreConst.MediumCoins, "medium_coins" },
        { "StoreConst.LargeCoins", StoreConst.LargeCoins, "large_coins" },

        { "TextSettingsConst.TextCoinsFormat", TextSettingsConst.TextCoinsFormat, "N0" },
        { "TextSettingsConst.LocalizationTable", TextSettingsConst.LocalizationTable, "TextLocalization" },
        { "TextSettingsConst.LocalizationKey_Low", TextSettingsConst.LocalizationKey_Low, "low" },
        { "TextSettingsConst.LocalizationKey_Medium", TextSettingsConst.LocalizationKey_Medium, "medium" },
        { "TextSettingsConst.LocalizationKey_High", TextSettingsConst.LocalizationKey_High, "high" },
        { "TextSettingsConst.LocalizationKey_Claim", TextSettingsConst.LocalizationKey_Claim, "claim" },
        { "TextSettingsConst.LocalizationKey_Sec", TextSettingsConst.LocalizationKey_Sec, "sec" },
        { "TextSettingsConst.LocalizationKey_MissionFailed", TextSettingsConst.LocalizationKey_MissionFailed, "mission_failed" },
        { "TextSettingsConst.LocalizationKey_MissionCompleted", TextSettingsConst.LocalizationKey_MissionCompleted, "mission_completed" },
        { "TextSettingsConst.Param_MissionNumber", TextSettingsConst.Param_MissionNumber, "MissionNumber" },

        { "ViewDepth.BALL", ViewDepth.BALL, 0f },
        { "ViewDepth.VFX", ViewDepth.VFX, -2f },
        { "ViewDepth.SPLASH", ViewDepth.SPLASH, -9f },
        { "ViewDepth.GROUND", ViewDepth.GROUND, 0f },
        { "ViewDepth.TARGET", ViewDepth.TARGET, -1f },

        { "PathHelper.GameSettings", PathHelper.GameSettings, "Settings/GameSettings" },
    };

    /// <summary>
    /// Every row runs as its own case, so one wrong constant does not hide another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Each_constant_has_its_value(string name, object actual, object expected)
    {
        // Equals is called on the expected literal, which is never null, so a null constant gives
        // a normal failure. The label is needed in the message because the value alone does not
        // tell which constant is wrong.
        Assert.True(expected.Equals(actual), $"{name}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row ties a paint to its index, so swapping two paints fails even though the set of
    /// colours stays the same. All thirteen are opaque, with an alpha of 255.
    /// </summary>
    [Theory]
    [InlineData(0, 255, 255, 255, 255)]
    [InlineData(1, 17, 255, 0, 255)]
    [InlineData(2, 255, 9, 0, 255)]
    [InlineData(3, 0, 211, 255, 255)]
    [InlineData(4, 255, 201, 0, 255)]
    [InlineData(5, 255, 75, 220, 255)]
    [InlineData(6, 75, 75, 255, 255)]
    [InlineData(7, 150, 150, 255, 255)]
    [InlineData(8, 200, 255, 30, 255)]
    [InlineData(9, 16, 160, 180, 255)]
    [InlineData(10, 160, 75, 75, 255)]
    [InlineData(11, 75, 75, 75, 255)]
    [InlineData(12, 150, 150, 150, 255)]
    public void Traffic_paints_are_in_their_order(int index, byte r, byte g, byte b, byte a)
    {
        // The count is checked before the index is used, so a list that is too short fails with
        // its length and not with a range error. A paint added at the end would pass every colour
        // check and is caught only here.
        Assert.Equal(13, ColorsConst.CarColors.Count);
        Assert.Equal(new Color32(r, g, b, a), ColorsConst.CarColors[index]);
    }

    /// <summary>
    /// Names must match exactly: "truck" in lower case, "Truck " with a trailing space, the empty
    /// string and null all give None and do not throw. The numbers do not follow the order of the
    /// rows, since Sport_Race_Alt is 4 and Sport_Stock is 5.
    /// </summary>
    [Theory]
    [InlineData("Sport_Race", TrafficAIType.Sport_Race, 3)]
    [InlineData("Pickup_4x4", TrafficAIType.Pickup_4x4, 1)]
    [InlineData("Coupe_Stock", TrafficAIType.Coupe_Stock, 2)]
    [InlineData("Sport_Stock", TrafficAIType.Sport_Stock, 5)]
    [InlineData("Sport_Race_Alt", TrafficAIType.Sport_Race_Alt, 4)]
    [InlineData("Truck", TrafficAIType.Truck, 6)]
    [InlineData("truck", TrafficAIType.None, 0)]
    [InlineData("Sport_race", TrafficAIType.None, 0)]
    [InlineData("Truck ", TrafficAIType.None, 0)]
    [InlineData("", TrafficAIType.None, 0)]
    [InlineData(null, TrafficAIType.None, 0)]
    public void Car_template_names_map_to_their_kind(string? name, TrafficAIType kind, int number)
    {
        TrafficAIType got = CarTypeConst.GetCarTypeEnum(name);

        Assert.Equal(kind, got);
        // The number is checked apart from the enum value, because the comparison above would
        // still pass if the enum were renumbered.
        Assert.Equal(number, (int)got);
    }

    [Fact]
    public void A_random_race_map_is_one_of_the_three_endless_scenes()
    {
        // A fixed seed makes the 300 draws the same on every run, so the test cannot fail now and
        // then by chance.
        EngineRandom.Seed(3);
        // ToArray makes all the draws happen here, while the seed is in force. Without it the
        // query would run lazily inside the assertion, after the seed has been taken off.
        string[] maps = Enumerable.Range(0, 300).Select(_ => SceneConst.GetRandomRaceMap()).ToArray();
        // The generator is shared, so the seed is taken off before the assertion; a failed check
        // then does not leave it seeded for other tests.
        EngineRandom.Unseed();

        // Removing duplicates and sorting makes the order of the draws irrelevant. The exact list
        // requires that all three scenes turn up and that no other one does, such as "city". The
        // names are the lower-case ones, as in SceneNamesHelper.
        Assert.Equal(["desert", "highway", "snow"], maps.Distinct().Order());
    }
}
