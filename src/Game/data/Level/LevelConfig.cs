namespace Throttlevale.Game.Data;

/// <summary>The accumulated score at which each level starts, ascending.</summary>
[Serializable]
public class LevelConfig
{
    public List<int> LevelThresholds { get; set; } = [];
}
