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
        // The daily gift the home asks for, while its screen is not registered: closes as it opens.
        string gift = UIScreenShowCommand.TemplatePath + DialogNamesConst.DAILY_GIFT;
        if (!Resources.Exists(gift))
            Resources.RegisterTemplate(gift, () =>
            {
                Canvas canvas = Widgets.Canvas(DialogNamesConst.DAILY_GIFT, 0);
                canvas.GameObject.AddComponent<ClosedStandIn>();
                return canvas.GameObject;
            });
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

/// <summary>A stand-in screen that closes as soon as it opens.</summary>
public sealed class ClosedStandIn : Component
{
    protected override void OnEnable() => GameObject.SetActive(false);
}
