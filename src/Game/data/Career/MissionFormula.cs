using System.Globalization;
using Throttlevale.Engine;

namespace Throttlevale.Game.Data;

/// <summary>
/// Distances, checkpoints, timers and rewards of career missions (from their entries) and of challenges (from the
/// tuning document and the challenge index). The index must name an entry of the mission list.
/// </summary>
public class MissionFormula
{
    private readonly MissionsDataModel _missionsDataModel;
    private readonly CareerService _careerService;

    public MissionFormula(MissionsDataModel missionsDataModel, CareerService careerService)
    {
        _missionsDataModel = missionsDataModel;
        _careerService = careerService;
    }

    // ---- career ----

    public float CalcDistanceCareer(int index)
    {
        MissionConfig e = Entry(index);
        if (e.distance > 0) return e.distance;
        Log.Error(string.Join(" ", "Distance is not set for mission:", Text(index), e.id, e.roadId, e.description.ToString(),
            e.difficulty.ToString(), Text(e.rewardCoins), Text(e.distance), Text(e.amountOfCheckpoints)));
        return 0f;
    }

    public int CalcAmountOfCheckpointsCareer(int index) => Math.Max(Entry(index).amountOfCheckpoints, 0);

    public float CalcDistanceCheckpointCareer(int index) => Entry(index).distanceToCheckpoint;

    public float CalcTimerNextCheckpointCareer(int index) => Entry(index).checkpointTimer;

    public MissionDifficulty CalcDifficultyCareer(int index) => Entry(index).difficulty;

    public int CalcRewardCareer(int index)
    {
        MissionConfig e = Entry(index);
        if (e.rewardCoins > 0) return e.rewardCoins;
        return e.difficulty switch
        {
            MissionDifficulty.Medium => 300,
            MissionDifficulty.Hard => 700,
            _ => 100,
        };
    }

    // ---- challenge ----

    public float CalcDistanceMission(int index) => DistanceMission(_missionsDataModel, index);

    public int CalcAmountOfCheckpointsMission(int index)
    {
        MissionsDataModel d = _missionsDataModel;
        int distance = (int)CalcDistanceMission(index);
        return Math.Min(distance / NonZero(d.distance_checkpoint_min) - 1, d.amount_checkpoints_max);
    }

    public float CalcDistanceCheckpointMission(int index) =>
        CalcDistanceMission(index) / NonZero(CalcAmountOfCheckpointsMission(index) + 1);

    /// <summary>The career entry's base speed at the same index, in km/h.</summary>
    public float CalcBaseSpeed(int index) => Entry(index).baseSpeed;

    /// <summary>Seconds to drive one checkpoint stretch at the base speed, rounded down, plus 3.</summary>
    public float CalcTimerNextCheckpointMission(int index) =>
        MathF.Floor(CalcDistanceCheckpointMission(index) / NonZero(CalcBaseSpeed(index) * 1000f) * 60f * 60f) + 3f;

    public MissionDifficulty CalcDifficultyMission(int index) => MissionDifficulty.Easy;

    public int CalcRewardMission(int index) => 0;

    internal static float DistanceMission(MissionsDataModel d, int index) => d.distance_base + index * d.distance_increase;

    /// <summary>A zero divisor from a bad document counts as 1.</summary>
    internal static int NonZero(int divisor) => divisor == 0 ? 1 : divisor;

    internal static float NonZero(float divisor) => divisor == 0f ? 1f : divisor;

    private MissionConfig Entry(int index) =>
        _careerService.GetMissionByIndex(index)
        ?? throw new ArgumentOutOfRangeException(nameof(index), index, "No mission at this index");

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
