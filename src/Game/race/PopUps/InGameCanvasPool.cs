namespace Throttlevale.Game.Race;

/// <summary>The per-kind pools of in-race pop-ups.</summary>
public class InGameCanvasPool
{
}
