using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// Stands in for the garage home screen "CanvasGarageMainMenu" while no real one is registered: an empty screen that,
/// as the home screen does, fades the loading screen out when it opens, so the garage shows.
/// </summary>
public sealed class GarageHomeFallback : Component
{
    public static void RegisterIfMissing()
    {
        string path = UIScreenShowCommand.TemplatePath + DialogNamesConst.GARAGE_MAIN_MENU;
        if (Resources.Exists(path)) return;
        Resources.RegisterTemplate(path, () =>
        {
            Canvas canvas = Widgets.Canvas(DialogNamesConst.GARAGE_MAIN_MENU, 0);
            canvas.GameObject.AddComponent<GarageHomeFallback>();
            return canvas.GameObject;
        });
    }

    protected override void OnEnable()
    {
        if (EngineObject.FindFirstObjectByType<GameController>() is { } controller) controller.HidePreloader();
    }
}
