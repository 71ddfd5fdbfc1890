using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The garage's bike carousel.</summary>
public class GarageBikesHolderView : BaseView
{
    public GarageBikesHolder garageBikesHolder = new();

    /// <summary>The carousel's bike objects, in carousel order.</summary>
    public List<GameObject> Bikes { get; } = [];
}
