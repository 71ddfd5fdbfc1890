using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>Anchors the garage scene start's mediator in the garage scene.</summary>
public class InGarageSceneStartView : BaseView
{
}
