using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// The development scene "race-menus": a dim room that opens one of the menus on the way to a race, through the
/// game's own screen command, half a second after it loads and once the menus have read their remote switches. <see cref="MenuVariable"/> picks it: "race-type" (the
/// default), "select-map", "career-map" or "settings".
/// </summary>
public static class RaceMenusScene
{
    public const string Name = "race-menus";

    /// <summary>Environment variable naming the menu to open.</summary>
    public const string MenuVariable = "THROTTLEVALE_RACE_MENU";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.12f, 0.14f, 0.19f);
        new GameObject("Menu Opener").AddComponent<MenuOpener>();
        // The menus read their remote switches and the career its missions, as the garage start has them do.
        UIController.Instance.UpdateMainMenuType(GameController.Instance.SettingsModel);
        GameController.Instance.CareerService?.Init();
    }

    private sealed class MenuOpener : Component
    {
        private float _wait = 0.5f;

        protected override void Update()
        {
            if (_wait < 0f) return;
            _wait -= Time.UnscaledDeltaTime;
            if (_wait >= 0f || !UIController.Instance.IsInit) return;
            if (MainContextView.Instance?.Context is not MainContextInput { Dispatcher: { } dispatcher }) return;
            _wait = -1f;
            dispatcher.Dispatch(Environment.GetEnvironmentVariable(MenuVariable) switch
            {
                "select-map" => EventGlobal.E_SelectMap,
                "career-map" => EventGlobal.E_CareerMap,
                "settings" => EventGlobal.E_Settings,
                _ => EventGlobal.E_RaceType,
            });
        }
    }
}
