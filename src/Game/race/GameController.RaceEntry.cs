using System.Collections;
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>
/// A race scene asked for on the command line: the game boots into the garage as usual and, once the garage has
/// opened its first screen and the menu has read its remote values, starts an endless race on that map as the map
/// selection's Play does.
/// </summary>
public sealed partial class GameController
{
    private static readonly EventGlobal[] FirstScreenEvents =
    [
        EventGlobal.E_GarageSceneStart, EventGlobal.E_GarageSceneStartGarage,
        EventGlobal.E_GarageMainMenuSceneStart, EventGlobal.E_GarageMainMenuCareerStart,
    ];

    private static readonly bool RaceEntryHooked = HookRaceEntry();

    private bool _garageFirstScreenShown;

    /// <summary>The race scene asked for on the command line, once the boot has taken it.</summary>
    public static string? RequestedRace { get; private set; }

    private static bool HookRaceEntry()
    {
        EngineRuntime.Resetting += () => RequestedRace = null;
        return true;
    }

    // A race scene goes through the garage; any other request is left to the caller.
    private bool TryArmRequestedRace(string? scene)
    {
        _ = RaceEntryHooked;
        if (!RaceScenes.IsRaceScene(scene)) return false;
        RequestedRace = scene;
        LoadGarageScene();
        StartRoutine(StartRequestedRace(scene!));
        return true;
    }

    private void OnGarageFirstScreen() => _garageFirstScreenShown = true;

    private IEnumerator StartRequestedRace(string scene)
    {
        while (Dispatcher is null) yield return null;
        foreach (EventGlobal e in FirstScreenEvents) Dispatcher.AddListener(e, OnGarageFirstScreen);
        while (!_garageFirstScreenShown || !UIController.Instance.IsInit) yield return null;
        foreach (EventGlobal e in FirstScreenEvents) Dispatcher.RemoveListener(e, OnGarageFirstScreen);

        UIController ui = UIController.Instance;
        UIController.SetRaceType(RaceType.Endless);
        ui.SelectedMap = scene;
        ui.CurrentGameSceneRaceId = RaceScenes.RaceIdOf(scene);
        void Load() => LoadGameScene(scene);
        if (AdsShower.Instance is { } ads) ads.StartGamePlay(Load);
        else Load();
    }

    /// <summary>The race asked for on the command line is loaded and its status is InGame.</summary>
    public static bool IsRequestedRaceRunning => RequestedRaceInGame() is not null;

    /// <summary>The race asked for on the command line is running and its rider has the controls: the countdown is over.</summary>
    public static bool IsRequestedRaceRidden => RequestedRaceInGame()?.RaceInput() is { BlockInput: false };

    private static GameController? RequestedRaceInGame() =>
        RequestedRace is { } scene && SceneManager.ActiveScene.Name == scene
        && FindFirstObjectByType<GameController>() is { GameModel.GameStatus: GameStatus.InGame } game ? game : null;

    /// <summary>
    /// The end-of-run line of a command-line race, "Race &lt;scene&gt;: &lt;n&gt; road moves, &lt;k&gt; traffic cars,
    /// status &lt;S&gt;"; null when no race was asked for.
    /// </summary>
    public static string? RequestedRaceSummary()
    {
        if (RequestedRace is not { } scene) return null;
        GameController? game = FindFirstObjectByType<GameController>();
        int moves = game?.GameModel?.CountMoveRoad ?? 0;
        int cars = game?.InGameSceneModel?.AllTrafficAIViews.Count ?? 0;
        GameStatus status = game?.GameModel?.GameStatus ?? GameStatus.None;
        return string.Create(CultureInfo.InvariantCulture, $"Race {scene}: {moves} road moves, {cars} traffic cars, status {status}");
    }
}
