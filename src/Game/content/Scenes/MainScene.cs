using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Content;

/// <summary>
/// The first scene: the project context with the project installer, which makes the run's long-lived objects, and
/// the context view, which builds the MVCS context on its first frame. Both objects are kept for the run.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        // The installer sits beside the context so that the context installs it as it wakes.
        var project = new GameObject(nameof(ProjectContext));
        ProjectInstaller installer = project.AddComponent<ProjectInstaller>();
        installer.preloaderView = new Template(nameof(PreloaderView), LoadingScreen.Build);
        installer.missionConfigsAsset = new MissionConfigsAsset();
        project.AddComponent<ProjectContext>();

        new GameObject(nameof(MainContextView)).AddComponent<MainContextView>();

        // Sound and music for the whole run; its mixers load with this scene.
        SoundContent.CreateSoundController();
    }
}
