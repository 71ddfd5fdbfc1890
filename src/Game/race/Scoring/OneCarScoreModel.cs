namespace Throttlevale.Game.Race;

/// <summary>The close-overtake rule: how near a passed car must be and what it scores.</summary>
[Serializable]
public class OneCarScoreModel
{
    /// <summary>The largest gap to the car that still counts.</summary>
    public float sqrDistanceToCar;

    public int score;
}
