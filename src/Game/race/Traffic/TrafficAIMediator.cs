using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The traffic car's mediator; it has nothing to do.</summary>
public class TrafficAIMediator : BaseMediator
{
}
