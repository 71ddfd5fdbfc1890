using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Content;

/// <summary>
/// The first scene: the project context with the project installer, which makes the run's long-lived objects, and
/// the context view, which builds the MVCS context on its first frame. Both objects are kept for the run.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>Above every screen and the loading screen.</summary>
    public const int UIBlockerSortingOrder = 1000;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        // The installer sits beside the context so that the context installs it as it wakes.
        var project = new GameObject(nameof(ProjectContext));
        ProjectInstaller installer = project.AddComponent<ProjectInstaller>();
        installer.preloaderView = new Template(nameof(PreloaderView), LoadingScreen.Build);
        installer.missionConfigsAsset = new MissionConfigsAsset();
        ProjectContext context = project.AddComponent<ProjectContext>();
        context.AssetInstallers.Add(new LevelSystemInstaller());
        context.AssetInstallers.Add(new Screens.PlayerProfilePanelInstaller());

        new GameObject(nameof(MainContextView)).AddComponent<MainContextView>();

        // Sound and music for the whole run; its mixers load with this scene.
        SoundContent.CreateSoundController();

        CreateUIBlocker();
    }

    /// <summary>The input blocker over every screen, hidden until a scene change switches it on; kept for the run.</summary>
    private static void CreateUIBlocker()
    {
        var root = new GameObject(nameof(UIBlocker));
        UIBlocker blocker = root.AddComponent<UIBlocker>();
        Canvas canvas = Widgets.Canvas("UIBlockerCanvas", UIBlockerSortingOrder);
        canvas.Transform.SetParent(root.Transform, false);
        Image image = Widgets.Blocker(canvas, "Blocker");
        image.GameObject.SetActive(false);
        blocker._blocker = image.GameObject;
    }
}
