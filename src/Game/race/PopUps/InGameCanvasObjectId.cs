namespace Throttlevale.Game.Race;

/// <summary>Kinds of in-race pop-ups.</summary>
public enum InGameCanvasObjectId
{
    None = 0,
    ScoreValue = 1,
}
