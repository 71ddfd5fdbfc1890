/*
 * Owns the mission list that CareerService clears, refills and searches by index, and offers two
 * Randomize helpers that overwrite a mission in place. The longer one derives distance, speed,
 * timer and reward from the index; the shorter one sets fixed defaults and leaves the distance and
 * timing fields alone.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Data;

/// <summary>The editor-set list of career missions; refilled from the remote mission map at run time.</summary>
public class MissionConfigsAsset
{
    private static readonly MissionDaytime[] RandomDaytimes = [MissionDaytime.Morning, MissionDaytime.Day, MissionDaytime.Evening];

    private readonly List<MissionConfig> _missions = [];
    private readonly MissionsDataModel _missionsDataModel = new();

    /// <summary>
    /// Hands out the live list, not a copy, so callers' additions and clearing change this asset.
    /// </summary>
    public List<MissionConfig> MissionConfigs => _missions;

    /// <summary>Editor helper: fills a mission from the formulas for its place in the list.</summary>
    public void Randomize(MissionConfig model, int index, MissionsDataModel dataModel)
    {
        // The mission's amountOfCheckpoints and difficulty are inputs here and must be set before
        // the call.
        MissionsDataModel s = _missionsDataModel;
        model.roadId = RandomRoadId();
        model.daytime = RandomDaytime();
        model.description = MissionDescription.ReachFinishInTime;
        model.distance = dataModel.distance_base + index * dataModel.distance_increase;
        model.baseSpeed = Math.Min(s.start_base_speed + index * s.speed_increase, s.speed_base_max);
        // N checkpoints split the road into N + 1 stretches: 5000 with 3 checkpoints gives 1250.
        // Needs the distance set above.
        model.distanceToCheckpoint = MathF.Truncate(model.distance / MissionFormula.NonZero(model.amountOfCheckpoints + 1));
        // Base speed is in km/h, so times 1000 and 3600 give seconds: 1250 m at 70 km/h takes
        // 64.3, floored to 64 before the extra time.
        model.checkpointTimer = MathF.Floor(model.distanceToCheckpoint / MissionFormula.NonZero(model.baseSpeed * 1000f) * 3600f)
                                + ExtraTime(model.difficulty, s);
        model.rewardCoins = Reward(model.difficulty, s) + index * s.mission_number_reward;
    }

    /// <summary>Editor helper: a random road and time of day with the default goal, difficulty and reward.</summary>
    public void Randomize(MissionConfig model)
    {
        model.roadId = RandomRoadId();
        model.daytime = RandomDaytime();
        model.description = MissionDescription.ReachFinishInTime;
        model.difficulty = MissionDifficulty.Auto;
        model.rewardCoins = 200;
    }

    /// <summary>
    /// Undefined and Auto count as easy; a value outside the enum throws, whereas Reward falls back
    /// to the easy amount.
    /// </summary>
    private static int ExtraTime(MissionDifficulty difficulty, MissionsDataModel s) => difficulty switch
    {
        MissionDifficulty.Medium => s.medium_extra_time,
        MissionDifficulty.Hard => s.hard_extra_time,
        MissionDifficulty.Undefined or MissionDifficulty.Auto or MissionDifficulty.Easy => s.easy_extra_time,
        _ => throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, null),
    };

    private static int Reward(MissionDifficulty difficulty, MissionsDataModel s) => difficulty switch
    {
        MissionDifficulty.Medium => s.medium_mission_reward,
        MissionDifficulty.Hard => s.hard_mission_reward,
        _ => s.easy_mission_reward,
    };

    private static string RandomRoadId() => GameConstants.RoadIds[EngineRandom.Range(0, GameConstants.RoadIds.Length)];

    private static MissionDaytime RandomDaytime() => RandomDaytimes[EngineRandom.Range(0, RandomDaytimes.Length)];
}
