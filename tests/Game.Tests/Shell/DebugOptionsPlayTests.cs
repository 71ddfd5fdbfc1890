/*
 * Runs the debug console's play options against a booted game and checks the outcome in stored
 * preferences, the scene model and the UI state. The constructor brings each test to the garage
 * with the career missions built, and Options then adds the options component and opens the
 * console. A play call stores the progress at once or in the frames that follow, so the tests step
 * a few frames before they check the loaded scene. An open console afterwards marks a call that
 * was turned down.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The debug console's "Play" options on a booted game.</summary>
public sealed class DebugOptionsPlayTests : ShellTest
{
    /// <summary>
    /// The play options need the career missions and a finished garage load, so the constructor
    /// waits up to 30 seconds for both and fails with a message if they do not come.
    /// </summary>
    public DebugOptionsPlayTests()
    {
        Boot();
        // The maps are registered with empty builders so that loading them succeeds without their
        // content. A map that is already registered is left alone.
        foreach (string map in new[] { SceneNamesHelper.GAME_SCENE_DESERT, SceneNamesHelper.GAME_SCENE_HIGHWAY, SceneNamesHelper.GAME_SCENE_SNOW })
            if (!SceneManager.IsRegistered(map)) SceneManager.Register(map, () => { });
        // The start-up reaches the garage with the career missions built.
        Assert.True(Host.RunUntil(() => GameController.Instance.SceneModel is { Current: SceneConst.Garage, Operation.IsDone: true }
            && ServiceManager.Instance.CareerService?.MissionConfigs.Count > 0, 30), "the start-up did not reach the garage");
    }

    private static DebugConsoleOptions Options()
    {
        var options = new GameObject("Options").AddComponent<DebugConsoleOptions>();
        // Opened on purpose: the tests tell an accepted call from a refused one by whether the
        // console is closed afterwards.
        DebugConsole.Instance.Show();
        return options;
    }

    [Fact]
    public void Career_level_1_plays_the_first_career_mission_and_stores_progress_2()
    {
        CareerService career = ServiceManager.Instance.CareerService!;
        MissionConfig first = career.MissionConfigs[0];
        // The road of the first mission comes from the configuration and may not be among the
        // three maps registered above.
        if (!SceneManager.IsRegistered(first.roadId!)) SceneManager.Register(first.roadId!, () => { });
        DebugConsoleOptions options = Options();

        // CareerLevelID is not set here, so the test relies on the component starting at level 1,
        // which is index 0 of the mission list.
        options.PlayCareer();
        Host.Step(3);

        Assert.Equal(RaceType.Career, UIController.RaceType);
        Assert.Equal(career.GetMissionIndex(first), UIController.UiSelectedCareerIndex);
        // Stored progress is the level after the one played, so level 1 gives 2.
        Assert.Equal(2, Prefs.GetInt(PrefsConst.PlAYER_CAREER_NUMBER));
        Assert.Equal(first.roadId, GameController.Instance.SceneModel.Current);
        Assert.Equal(first.roadId, UIController.Instance.CurrentGameScene);
        Assert.False(DebugConsole.Instance.IsOpen);
    }

    [Fact]
    public void Mission_level_n_stores_progress_n_plus_1_and_loads_an_endless_map()
    {
        DebugConsoleOptions options = Options();
        options.MissionLevelID = 4;

        options.PlayMission();
        Host.Step(3);

        Assert.Equal(RaceType.Challenge, UIController.RaceType);
        // The same rule as for the career: level 4 stores 5.
        Assert.Equal(5, Prefs.GetInt(PrefsConst.PlAYER_MISSION_NUMBER));
        // Which endless map gets loaded is left open, so each of the three is accepted.
        Assert.Contains(GameController.Instance.SceneModel.Current,
            new[] { SceneNamesHelper.GAME_SCENE_DESERT, SceneNamesHelper.GAME_SCENE_HIGHWAY, SceneNamesHelper.GAME_SCENE_SNOW });
        Assert.False(DebugConsole.Instance.IsOpen);
    }

    [Fact]
    public void A_career_level_outside_the_list_changes_nothing()
    {
        DebugConsoleOptions options = Options();
        // Levels count from 1, so 0 lies just below the list.
        options.CareerLevelID = 0;
        int stored = Prefs.GetInt(PrefsConst.PlAYER_CAREER_NUMBER);
        string? scene = GameController.Instance.SceneModel.Current;

        options.PlayCareer();

        Assert.Equal(stored, Prefs.GetInt(PrefsConst.PlAYER_CAREER_NUMBER));
        Assert.Equal(scene, GameController.Instance.SceneModel.Current);
        Assert.True(DebugConsole.Instance.IsOpen);
    }

    [Fact]
    public void The_home_debug_handler_opens_the_hidden_remote_config_panel_of_the_garage()
    {
        // The panel starts inactive, and the search would skip it without includeInactive.
        RemoteConfigDebugger panel = EngineObject.FindFirstObjectByType<RemoteConfigDebugger>(includeInactive: true)!;
        Assert.NotNull(panel);
        Assert.False(panel.GameObject.ActiveSelf);

        // The mediator sits on a fresh object and is given no reference to the panel, so the
        // handler has to find the hidden panel by itself.
        new GameObject("Home").AddComponent<Throttlevale.Game.Screens.GarageMainMenuMediator>().DebugHandler();

        Assert.True(panel.GameObject.ActiveSelf);
    }
}
