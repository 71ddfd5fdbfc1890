using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The terrain tile's mediator; it has no behaviour of its own.</summary>
public class TerrainSegmentMediator : BaseMediator
{
}
