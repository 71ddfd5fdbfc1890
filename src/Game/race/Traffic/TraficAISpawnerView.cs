using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The race scene's traffic container.</summary>
public class TraficAISpawnerView : BaseView
{
}
