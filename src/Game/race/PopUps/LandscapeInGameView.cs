namespace Throttlevale.Game.Race;

/// <summary>The landscape score panel.</summary>
public class LandscapeInGameView : InGameView
{
}
