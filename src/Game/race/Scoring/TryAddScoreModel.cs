using Throttlevale.Engine;

namespace Throttlevale.Game.Race;

/// <summary>A close-overtake report: the passed traffic car and the sideways gap to it. One is reused for every call.</summary>
public class TryAddScoreModel
{
    public GameObject? Car { get; set; }

    public float Distance { get; set; }
}
