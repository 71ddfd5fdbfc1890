using Throttlevale.Engine;

namespace Throttlevale.Game;

/// <summary>What the executable needs from the game: its registrations and the scene it starts from.</summary>
public static class GameEntry
{
    /// <summary>The scene the game starts from.</summary>
    public static string? FirstScene => Content.MainScene.Name;

    /// <summary>The scene asked for with --scene: the start loads it where it would load "Garage".</summary>
    public static string? RequestedScene { get; set; }

    /// <summary>Registers scenes, templates and content. Call after the engine reset that starts the run.</summary>
    public static void Register()
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        Content.GalleryScene.Register();
        Content.MainScene.Register();
    }
}
