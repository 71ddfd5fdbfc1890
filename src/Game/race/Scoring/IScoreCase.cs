using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>A score rule: its kind, its score and the colour of its pop-up.</summary>
public interface IScoreCase
{
    ScoreCaseId Id { get; }
    int Score { get; }
    Color Color { get; }
}

public enum ScoreCaseId
{
    None = 0,
    OneCar = 1,
    CountCarByMaxSpeed = 2,
    OneCarType = 3,
}
