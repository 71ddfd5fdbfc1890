using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game;

/// <summary>What the executable needs from the game: its registrations and the scene it starts from.</summary>
public static class GameEntry
{
    /// <summary>The scene the game starts from.</summary>
    public static string? FirstScene => Content.MainScene.Name;

    /// <summary>The scene asked for with --scene: the boot loads it, without the loading screen, instead of "Garage".</summary>
    public static string? RequestedScene { get; set; }

    /// <summary>The executable's test scene; the boot always reaches a scene of the game, so it is not loaded from here.</summary>
    public static string? FallbackScene { get; set; }

    /// <summary>Whether the scene is one of the race scenes, which start through the garage.</summary>
    public static bool IsRaceScene(string? scene) => Content.RaceScenes.IsRaceScene(scene);

    /// <summary>The race asked for with --scene is loaded and running.</summary>
    public static bool RaceRunning => Race.GameController.IsRequestedRaceRunning;

    /// <summary>The race asked for with --scene is running past its countdown, its rider in control.</summary>
    public static bool RaceRidden => Race.GameController.IsRequestedRaceRidden;

    /// <summary>A result screen (endless, career or challenge) is open over the race asked for with --scene.</summary>
    public static bool RaceResultOpen =>
        Screens.OpenResultScreens.Any && Race.GameController.RequestedRace is { } scene && SceneManager.ActiveScene.Name == scene;

    /// <summary>Races start with their map's most traffic (the drawing benchmark).</summary>
    public static bool RaceAtMaximumTraffic
    {
        get => Race.GameSettingsModel.StartAtMaximumTraffic;
        set => Race.GameSettingsModel.StartAtMaximumTraffic = value;
    }

    /// <summary>The menu scene the boot loads.</summary>
    public const string GarageScene = Content.GarageScene.Name;

    /// <summary>The garage home is open with all its bikes loaded and at rest.</summary>
    public static bool GarageHomeSettled => Screens.GarageMainMenuMediator.IsSettled;

    /// <summary>The end-of-run line of a race asked for with --scene; null when none was.</summary>
    public static string? RaceSummary() => Race.GameController.RequestedRaceSummary();

    /// <summary>Registers scenes, templates and content. Call after the engine reset that starts the run.</summary>
    public static void Register()
    {
        Throttlevale.Services.PlatformServices.Install();
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        Content.GalleryScene.Register();
        Content.MenuSkinScene.Register();
        Content.MenuPopupsScene.Register();
        Content.SoundContent.Register();
        Content.MainScene.Register();
        Content.BikeTemplates.Register();
        Content.TestRoadScene.Register();
        Content.RoadLookScene.Register();
        Content.MotorbikeSampleScene.Register();
        Content.GaugesTestScene.Register();
        Content.RiderTemplates.Register();
        Content.ScreenTemplates.Register();
        Content.GarageHomeTemplates.Register();
        Content.GarageScreenTemplates.Register();
        Content.ProfileTemplates.Register();
        Content.RaceMenuTemplates.Register();
        Content.RaceMenusScene.Register();
        Content.ResultsScene.Register();
        Content.GarageScene.Register();
        Content.ScoreValueTemplate.Register();
        Content.TrafficContent.Register();
        Content.GameSettingsContent.Register();
        Content.RaceScenes.Register();
        AppInitializer.Register();
    }
}
