using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>The close-overtake rule: how near a passed car must be, what it scores and the colour of its pop-up.</summary>
[Serializable]
public class OneCarScoreModel : IScoreCase
{
    public int score;
    public Color color = Color.White;
    public float distanceToCar;

    /// <summary>The largest sideways gap to the car that still counts (a plain distance).</summary>
    public float sqrDistanceToCar;

    public ScoreCaseId id = ScoreCaseId.OneCar;

    public ScoreCaseId Id => id;
    public int Score => score;
    public Color Color => color;

    public void SetScore(int value) => score = value;

    public void SetCarDistanceAndScore(float distance, int value)
    {
        sqrDistanceToCar = distance;
        score = value;
    }
}
