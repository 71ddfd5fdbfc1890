namespace Throttlevale.Game.Race;

/// <summary>One player: saved totals and the counters of the current race.</summary>
public class PlayerModel
{
    public bool Main { get; set; }

    /// <summary>Accumulated score.</summary>
    public int TotalScore { get; set; }

    /// <summary>The coin balance.</summary>
    public int TotalCoins { get; set; }

    public PlayerCurrentLevelModel Level { get; set; } = new();
}
