namespace Throttlevale.Game.Race;

/// <summary>One streamed terrain tile.</summary>
public class TerrainSegmentModel
{
}
