using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Race;

/// <summary>One player: saved totals and the counters of the current race.</summary>
public class PlayerModel
{
    public string? Name { get; set; }

    public bool Main { get; set; }

    /// <summary>Accumulated score.</summary>
    public int TotalScore { get; set; }

    /// <summary>The coin balance.</summary>
    public int TotalCoins { get; set; }

    /// <summary>Lifetime close overtakes.</summary>
    public int TotalOvertaking { get; set; }

    /// <summary>Continues still allowed in this race.</summary>
    public int EndlessModeContinueLeft { get; set; }

    /// <summary>Vehicle name of the bike ridden.</summary>
    public string? CurrentBikeName { get; set; }

    /// <summary>The rider view of this player in the running race.</summary>
    public PlayerControllerView? ControllerView { get; set; }

    public PlayerCurrentLevelModel Level { get; set; } = new();
}
