namespace Throttlevale.Game.Race;

/// <summary>The in-race pop-up kinds.</summary>
public enum InGameCanvasObjectId
{
    None = 0,
    ScoreValue = 1,
}
