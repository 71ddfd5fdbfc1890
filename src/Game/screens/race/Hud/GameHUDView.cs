using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Screens;

/// <summary>The race HUD's widgets; its mediator drives them.</summary>
public class GameHUDView : BaseView
{
    public GameObject? accelerometerControl;
    public GameObject? buttonsControl;
    public CustomButtonControls? customButtonControls;
    public CustomAccelerometerControls? customAccelerometerControls;
}
