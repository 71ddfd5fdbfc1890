namespace Throttlevale.Game.Data;

public enum MissionDaytime { Undefined = 0, Morning = 1, Day = 2, Evening = 3, Night = 4 }

public enum MissionDescription { Undefined = 0, ReachFinishInTime = 1 }

public enum MissionDifficulty { Undefined = 0, Auto = 1, Easy = 2, Medium = 3, Hard = 4 }

/// <summary>"mission_map_config": the career missions in map order.</summary>
[Serializable]
public class MissionMapDataModel
{
    public MissionData[]? missions;
}

/// <summary>One career mission as the document writes it; every number is whole.</summary>
[Serializable]
public class MissionData
{
    public string? id;
    public string? roadId;
    public MissionDaytime daytime;
    public MissionDescription description;
    public MissionDifficulty difficulty;
    public int rewardCoins;
    public int distance;
    public int amountOfCheckpoints;
    public int baseSpeed;
    public int distanceToCheckpoint;
    public int checkpointTimer;

    /// <summary>Copies a mission back into document form, truncating its measures.</summary>
    public MissionData Initialize(MissionConfig config)
    {
        id = config.id;
        roadId = config.roadId;
        daytime = config.daytime;
        description = config.description;
        difficulty = config.difficulty;
        rewardCoins = config.rewardCoins;
        distance = (int)config.distance;
        amountOfCheckpoints = config.amountOfCheckpoints;
        baseSpeed = (int)config.baseSpeed;
        distanceToCheckpoint = (int)config.distanceToCheckpoint;
        checkpointTimer = (int)config.checkpointTimer;
        return this;
    }
}
