/*
 * Joins a folder per map with template names to give the full resource paths of road and terrain
 * pieces. The three folder prefixes are private, so moving a map's templates means changing one
 * prefix here. The race ids are separate constants and play no part in building the paths.
 */
namespace Throttlevale.Game.Shell;

/// <summary>Race ids of the endless maps and the resource paths of their road and terrain templates.</summary>
public static class GameTemplateConst
{
    public const string DesertRoadId = "desert_road_id";
    public const string HighwayRoadId = "highway_road_id";
    public const string SnowRoadId = "snow_road_id";

    private const string Desert = "Prefabs/GameScenePrefabs/Desert/";
    private const string Highway = "Prefabs/GameScenePrefabs/Highway/";
    private const string Snow = "Prefabs/GameScenePrefabs/Snow/";

    public static readonly string TerrainDesert1 = Desert + "Terrain_1";
    public static readonly string TerrainDesert2 = Desert + "Terrain_2";
    /// <summary>
    /// The curved terrain is "Terrain_3" in all three folders.
    /// </summary>
    public static readonly string TerrainDesertCurved1 = Desert + "Terrain_3";
    public static readonly string MotorwayDesert1 = Desert + "Motorway_1";
    public static readonly string MotorwayDesert2 = Desert + "Motorway_2";
    /// <summary>
    /// Field numbers do not always follow template numbers: this third desert road loads
    /// "Motorway_2_wildwest", so check the text before renaming either side.
    /// </summary>
    public static readonly string MotorwayDesert3 = Desert + "Motorway_2_wildwest";
    public static readonly string MotorwayDesertGC = Desert + "Motorway_4_GrandCanyon";
    /// <summary>
    /// Shares the number 4 with the Grand Canyon template above, but it is a different resource,
    /// without the suffix.
    /// </summary>
    public static readonly string MotorwayDesertCurved1 = Desert + "Motorway_4";
    /// <summary>
    /// The outer curved road is "Motorway_6" here, but "Motorway_3" for the highway and snow maps.
    /// </summary>
    public static readonly string MotorwayDesertCurvedRoadsOuter1 = Desert + "Motorway_6";

    public static readonly string TerrainHighway1 = Highway + "Terrain_1";
    public static readonly string TerrainHighway2 = Highway + "Terrain_2";
    public static readonly string TerrainHighwayCurved1 = Highway + "Terrain_3";
    public static readonly string MotorwayHighway1 = Highway + "Motorway_1";
    public static readonly string MotorwayHighwayTunnel = Highway + "Motorway_1_tunnel";
    public static readonly string MotorwayHighway2 = Highway + "Motorway_2";
    public static readonly string MotorwayHighwayCurvedRoadsOuter1 = Highway + "Motorway_3";

    public static readonly string TerrainSnow1 = Snow + "Terrain_1";
    public static readonly string TerrainSnow2 = Snow + "Terrain_2";
    public static readonly string TerrainSnowCurved1 = Snow + "Terrain_3";
    public static readonly string MotorwaySnow1 = Snow + "Motorway_1";
    public static readonly string MotorwaySnow2 = Snow + "Motorway_2";
    /// <summary>
    /// Resolves to "Prefabs/GameScenePrefabs/Snow/Motorway_1_mountain_road", a variant name of the
    /// first road, not a "Motorway_3".
    /// </summary>
    public static readonly string MotorwaySnow3 = Snow + "Motorway_1_mountain_road";
    public static readonly string MotorwaySnowCurvedRoadsOuter1 = Snow + "Motorway_3";
}
