using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The landscape panel's mediator: its score stays at the 0 the view loads with.</summary>
public class LandscapeInGameMediator : InGameMediator<LandscapeInGameView>
{
}
