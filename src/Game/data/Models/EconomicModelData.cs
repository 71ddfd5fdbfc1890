namespace Throttlevale.Game.Data;

/// <summary>"economic_config": the run's coin factor and the trampoline rewards.</summary>
[Serializable]
public class EconomicModelData
{
    public int coins_factor = 5;
    public int trampoline_reward = 50;
    public float trampoline_bonus_time = 1.6f;
}

/// <summary>"bikes_general_config": settings shared by every race bike.</summary>
[Serializable]
public class BikesGeneralModelData
{
    public float bike_health = 70f;
    public float max_damage_power = 30f;
}
