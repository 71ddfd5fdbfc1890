using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>One traffic car's view.</summary>
public class TrafficAIView : BaseView
{
}
