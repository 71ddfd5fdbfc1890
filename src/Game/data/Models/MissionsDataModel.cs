/*
 * Holds the tunable numbers for missions and competitions, whose initial values apply until
 * something overwrites them.
 */
namespace Throttlevale.Game.Data;

/// <summary>"missions_config": the challenge-mission formulas and the mission economy.</summary>
[Serializable]
public class MissionsDataModel
{
    public int distance_base = 500;
    public int distance_checkpoint_min = 500;
    public int amount_checkpoints_max = 4;
    public int distance_increase = 80;
    public int start_base_speed = 80;
    public int speed_increase = 2;
    public int speed_base_max = 140;
    public float add_seconds_by_overtaking = 0.6f;
    /// <summary>
    /// Read by BuyContinueCommand as the price of a continue: at 100, a balance of 100 pays and 99
    /// opens the store.
    /// </summary>
    public int amount_coins_for_missions_continue = 100;
    public float acceleration_time = 5f;
    public int easy_extra_time = 5;
    public int medium_extra_time = 3;
    /// <summary>
    /// Has no initial value and so starts at 0, against 5 for easy and 3 for medium.
    /// </summary>
    public int hard_extra_time;
    public int easy_mission_reward = 50;
    public int medium_mission_reward = 100;
    public int hard_mission_reward = 150;
    public int mission_number_reward = 5;
}

/// <summary>The competition formulas; no remote key names them.</summary>
[Serializable]
public class CompetitionDataModel
{
    /// <summary>
    /// These fields repeat the first ten of MissionsDataModel with their own values and no shared
    /// base, so a change in one class does not reach the other.
    /// </summary>
    public int distance_base = 1500;
    public int distance_checkpoint_min = 700;
    public int amount_checkpoints_max = 5;
    public int distance_increase = 200;
    public int start_base_speed = 100;
    public int speed_increase = 6;
    public int speed_base_max = 190;
    public float add_seconds_by_overtaking = 0.1f;
    public int amount_coins_for_missions_continue = 200;
    public float acceleration_time = 5f;
}

[Serializable]
public class EndGameModel
{
}
