namespace Throttlevale.Game.Data;

/// <summary>"traffic_config": spawn and despawn distances around the player and the traffic speed range.</summary>
[Serializable]
public class TrafficModelData
{
    public float front_spawn_distance = 250f;
    public float front_despawn_distance = 400f;
    public float back_spawn_distance = 30f;
    public float back_despawn_distance = -50f;
    public float car_min_speed = 8f;
    public float car_max_speed = 14f;
}

/// <summary>"overtaking_config": the close-overtake distance and its score.</summary>
[Serializable]
public class OvertakingModelData
{
    public float overtaking_distance = 2.8f;
    public int overtaking_reward = 100;
}
