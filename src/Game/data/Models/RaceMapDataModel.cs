namespace Throttlevale.Game.Data;

/// <summary>"endless_race_maps": the endless map cards.</summary>
[Serializable]
public class RaceMapDataModel
{
    public RaceMapModel[]? raceMaps;
}

/// <summary>One endless map: free when <see cref="coins_to_unblock"/> is 0.</summary>
[Serializable]
public class RaceMapModel
{
    public string? road_id;
    public bool is_coming_soon;
    public int coins_to_unblock;
}

/// <summary>"endless_race_maps_params_config": traffic settings per endless map.</summary>
[Serializable]
public class RaceMapsConfigParamsData
{
    public List<RaceMapParamsData>? endless_race_maps;
}

[Serializable]
public class RaceMapParamsData
{
    public string? race_id;
    public int traffic_on_one_segment_road_min;
    public int traffic_on_one_segment_road_max;
    public float traffic_distance_increment;
    public int traffic_amount_increment;
    public List<string>? traffic_types;
}
