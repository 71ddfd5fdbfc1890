/*
 * Carries one mission's values as plain mutable fields; Initialize copies them from a document
 * entry and returns the same object, so creating and filling fit in one expression.
 */
namespace Throttlevale.Game.Data;

/// <summary>One career mission.</summary>
[Serializable]
public class MissionConfig
{
    public const int Auto = -1;

    public string? id;
    public string? roadId;
    public MissionDaytime daytime;
    public MissionDescription description = MissionDescription.ReachFinishInTime;
    public MissionDifficulty difficulty = MissionDifficulty.Auto;
    public int rewardCoins;
    public float distance;
    public int amountOfCheckpoints;
    public float baseSpeed;
    public float distanceToCheckpoint;
    public float checkpointTimer;

    /// <summary>
    /// Not filled by Initialize: CareerService.Init sets it once the mission is in the list,
    /// because the formula finds the entry by its list index.
    /// </summary>
    public MissionDifficulty difficultyCalculated { get; set; }

    /// <summary>Takes the values of a document entry.</summary>
    public MissionConfig Initialize(MissionData data)
    {
        id = data.id;
        roadId = data.roadId;
        daytime = data.daytime;
        description = data.description;
        difficulty = data.difficulty;
        rewardCoins = data.rewardCoins;
        distance = data.distance;
        amountOfCheckpoints = data.amountOfCheckpoints;
        baseSpeed = data.baseSpeed;
        distanceToCheckpoint = data.distanceToCheckpoint;
        checkpointTimer = data.checkpointTimer;
        return this;
    }
}
