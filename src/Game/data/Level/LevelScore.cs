using Throttlevale.Engine;

namespace Throttlevale.Game.Data;

/// <summary>Where the result screens report the score of a finished race.</summary>
public static class LevelScore
{
    static LevelScore()
    {
        // A fresh engine run starts without listeners.
        EngineRuntime.Resetting += () => ScoreAdded = null;
    }

    public static event Action<int>? ScoreAdded;

    public static void AddScore(int score) => ScoreAdded?.Invoke(score);
}
