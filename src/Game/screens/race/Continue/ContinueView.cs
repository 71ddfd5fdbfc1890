using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>The continue popup's widgets, carried by "CanvasContinue".</summary>
public class ContinueView : BaseView
{
}
