namespace Throttlevale.Game.Race;

/// <summary>The counters of the current race.</summary>
public class PlayerCurrentLevelModel
{
    public int TotalScore { get; set; }
    public int TotalCoins { get; set; }
    public int CloseOvertakesScore { get; set; }
    public int TotalDistanceScore { get; set; }
    public int HightSpeedScore { get; set; }
    public int OppositeDirectionsScore { get; set; }

    /// <summary>Sets each negative score to 0.</summary>
    public void FixScore()
    {
        if (CloseOvertakesScore < 0) CloseOvertakesScore = 0;
        if (TotalDistanceScore < 0) TotalDistanceScore = 0;
        if (HightSpeedScore < 0) HightSpeedScore = 0;
        if (OppositeDirectionsScore < 0) OppositeDirectionsScore = 0;
    }
}
