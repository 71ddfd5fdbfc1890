using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The bike holder's mediator; the screens drive the holder themselves.</summary>
public class BikeVisualizerMediator : BaseMediator
{
}
