namespace Throttlevale.Game.Race;

/// <summary>The race scene's objects.</summary>
public class InGameSceneModel
{
}
