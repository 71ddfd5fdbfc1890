namespace Throttlevale.Game.Race;

/// <summary>The race status and the streaming counters.</summary>
public class GameModel
{
    /// <summary>Base of the screens' sorting orders; never changed.</summary>
    public int CounterSortingOrder { get; set; }
}
