using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game;

/// <summary>What the executable needs from the game: its registrations and the scene it starts from.</summary>
public static class GameEntry
{
    /// <summary>The scene the game starts from.</summary>
    public static string? FirstScene => Content.MainScene.Name;

    /// <summary>The scene asked for with --scene: the start loads it where it would load "Garage".</summary>
    public static string? RequestedScene { get; set; }

    /// <summary>Where the start hands over while the game has no garage scene yet (the executable's test scene).</summary>
    public static string? FallbackScene { get; set; }

    /// <summary>Registers scenes, templates and content. Call after the engine reset that starts the run.</summary>
    public static void Register()
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        Content.GalleryScene.Register();
        Content.SoundContent.Register();
        Content.MainScene.Register();
        Content.BikeTemplates.Register();
        Content.TestRoadScene.Register();
        AppInitializer.Register();
        SceneManager.AfterFirstSceneLoad(HandOverWithoutGarage);
    }

    // Until the start-up loads the garage, the first scene hands over to the asked-for scene, with the loading screen down.
    private static void HandOverWithoutGarage()
    {
        if (SceneManager.IsRegistered(SceneConst.Garage)) return;
        string? next = RequestedScene ?? FallbackScene;
        if (next is null || !SceneManager.IsRegistered(next)) return;
        EngineObject.FindFirstObjectByType<PreloaderView>(includeInactive: true)?.Hide();
        SceneManager.LoadSceneAsync(next);
    }
}
