/*
 * Follows the start of a race from the garage set-up to the running scene through the breadcrumbs
 * it leaves, and breaks it at different points to see it return to the garage. The step order is
 * recorded, and most failures are caused, in end-of-frame hooks installed before the game boots,
 * because those moments lie inside the boot. Other tests boot normally, then inspect the race or
 * call single set-up steps on it. The failure test changes static state, such as the template
 * table, and restores it whatever the outcome.
 */
using System.Reflection;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race start's steps on a booted race: their breadcrumbs one frame apart, and every failure back to the garage.</summary>
public sealed class RaceStartFlowTests : BootedRace
{
    /// <summary>
    /// Shared start of the race set-up's breadcrumbs: it filters them out of the log and is cut off
    /// before the names are compared.
    /// </summary>
    private const string Crumb = "Prepare Game - ";

    [Fact]
    public void The_set_up_steps_leave_their_breadcrumbs_once_each_in_order_with_a_frame_after_each_waiting_step()
    {
        var frames = new List<(string Crumb, int Frame)>();
        int frame = 0, seen = 0;
        RecordedAnalytics? analytics = null;
        using IDisposable hook = EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
        {
            frame++;
            string[] recent = Breadcrumbs.Recent();
            // Entries before seen were stamped in an earlier frame, so only new ones get the
            // current number. This relies on Recent keeping its entries in place and adding at the
            // end.
            for (int i = seen; i < recent.Length; i++) frames.Add((recent[i], frame));
            seen = recent.Length;
            // Recorded from the race scene's load on, before its set-up reports anything.
            if (analytics is null && SceneManager.ActiveScene.Name == "desert") analytics = RecordedAnalytics.Install();
        });
        Boot("desert");

        int services = frames.FindLastIndex(f => f.Crumb == GameController.BreadcrumbGameServices);
        List<(string Crumb, int Frame)> steps = frames.Where(f => f.Crumb.StartsWith(Crumb, StringComparison.Ordinal)).ToList();
        Assert.True(services >= 0 && services < frames.IndexOf(steps[0]), "the garage set-up ends before the race set-up starts");
        Assert.Equal(
            ["Start", "SetupPlayer", "SetMapTime", "SetupRoads", "SetupTerrain", "SetupSecondSegmentRoad", "LockHUD",
                "StartAutoMove", "SetupPool", "SetupTraffic", "SetupCamera", "EnableRotationCamera", "BlockBikeInput",
                "UIStartGameTimeShow", "GameStatus", "Finish"],
            steps.Select(s => s.Crumb[Crumb.Length..]));
        // Frames count from the first step. Start and SetupPlayer share frame 0, each step from
        // SetMapTime to EnableRotationCamera takes the next frame, the three after it stay in
        // frame 10, and Finish follows in frame 11.
        Assert.Equal([0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10, 11], steps.Select(s => s.Frame - steps[0].Frame));

        Assert.NotNull(analytics);
        AnalyticsEvent gameplay = Assert.Single(analytics!.Events, e => e.EventID == "scr_gameplay");
        Assert.Equal("road=desert, mode=endless", RecordedAnalytics.ParametersOf(gameplay));
        Assert.Contains("action_desert_map_endless_started", analytics.Names);
        Assert.Contains("action_endless_started", analytics.Names);
        Assert.False(PreloaderShown(), "the loading screen is gone");
    }

    [Fact]
    public void The_race_rides_the_selected_garage_bike_from_the_list_kept_after_the_garage()
    {
        // Stored before Boot, so that the selection is there when the garage bikes are set up. The
        // index counts from 0, so 2 is the third bike.
        Prefs.SetInt(PrefsConst.GARAGE_SELECTED_BIKE, 2);
        Boot("highway");
        GarageBike selected = Game.BikesGarageModel.GarageBikes[2];
        Assert.Equal(2, Game.BikesGarageModel.SelectedBikeIndex);
        Assert.Equal(selected.id, Game.PlayersHolderModel.MainPlayer!.CurrentBikeName);
        Assert.Same(Bike, Assert.Single(EngineObject.FindObjectsByType<Throttlevale.Game.Vehicle.BikeController>()));
    }

    [Fact]
    public void Four_segments_a_segment_length_apart_stand_at_0_512_1024_and_1536()
    {
        Boot("highway", """{ "is_highway_tunnel_part_enabled": true, "is_curved_roads_outer_highway_enabled": true }""");
        Assert.Equal(4, Roads.Count);
        foreach (RoadSegmentView road in Roads) road.Model.offset = System.Numerics.Vector3.Zero; // each is 512 long
        // Boot has laid the road out once already; both steps run again, in their usual order, to
        // apply the zero offsets. Three gaps of 512 put the fourth segment at 1536.
        Game.SetupRoads(Model);
        Game.SetupSecondSegmentRoad(Model);
        Assert.Equal([0f, 512f, 1024f, 1536f], Roads.Select(RootX));
        Assert.Equal(1536f, State.LastSegmentXPos);
        Assert.Same(Roads[^1], Model.lastRoadSegmentView);
        Assert.Equal(Roads.Skip(1), Roads.Take(3).Select(r => r.nexRoadSegmentView));
    }

    [Fact]
    public void A_pop_up_template_of_kind_0_gets_no_pool()
    {
        Boot("highway");
        Template none = Resources.RegisterTemplate("Tests/PopUpOfKind0", () =>
        {
            var go = new GameObject("PopUpOfKind0");
            go.AddComponent<InGameCanvasObjectView>().id = InGameCanvasObjectId.None;
            return go;
        });
        // Empties the pools first, so one found afterwards can only come from the call below.
        Game.InGameCanvasPool.Clear();
        Game.SetupTrafficAI(none, 5, Model);
        Assert.Empty(Game.InGameCanvasPool.pools);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<InGameCanvasObjectView>(includeInactive: true), v => v.GameObject.Name.StartsWith("PopUpOfKind0"));
    }

    /// <summary>
    /// The first string picks the failure to cause and must match the comparisons in the test
    /// letter for letter, or nothing gets broken. The second is a part of the expected error.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "unreadable map document", GameController.LogNoMapEntry },
        { "one road segment", GameController.LogTooFewSegments },
        { "no bike template at the index", GameController.LogNoBikeTemplate + "0" },
        { "bike load fails", GameController.LogBikeLoadFailed },
        { "a step throws", GameController.LogStartStepFailed + "InvalidOperationException: step broke" },
        { "road template missing", "Missing template " + GameTemplateConst.MotorwayDesert2 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_that_cannot_go_on_logs_why_and_returns_to_the_garage(string failure, string error)
    {
        // The template is fetched while it is still in the table, so the finally block can put it
        // back. The handler is kept in a variable because it has to be removed again there.
        Action throwing = () => throw new InvalidOperationException("step broke");
        (Dictionary<string, Template> templates, Template road) = (Templates(), Resources.LoadTemplate(GameTemplateConst.MotorwayDesert2)!);
        bool broken = false, leftGarage = false;
        using IDisposable hook = EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
        {
            if (broken) return;
            string scene = SceneManager.ActiveScene.Name;
            // This failure has to be caused in the garage, before the race scene asks for the
            // template. broken stays false until an entry was really removed.
            if (failure == "road template missing" && scene == SceneConst.Garage)
            {
                broken = templates.Remove(GameTemplateConst.MotorwayDesert2);
                return;
            }
            if (scene != "desert" || EngineObject.FindFirstObjectByType<InGameSceneStartView>() is not { } start) return;
            GameController game = GameController.Instance;
            // The cases below wait until the controller and the start view share one model, so the
            // build is over and the damage meets the start steps.
            if (game.InGameSceneModel != start.model) return; // not handed over yet
            broken = true;
            switch (failure)
            {
                case "one road segment": start.model.roadsSegmentViews.RemoveRange(1, start.model.roadsSegmentViews.Count - 1); break;
                case "no bike template at the index": game.GameSettingsModel.gameBikeRefs = []; break;
                case "bike load fails": game.GameSettingsModel.gameBikeRefs = game.GameSettingsModel.gameBikeRefs!.Select(_ => "Prefabs/NoSuchBike").ToArray(); break;
                case "a step throws": GameController.OnStartBikeAutoMoveHandler += throwing; break;
            }
        });
        if (failure == "unreadable map document") WriteFile("remote-config.json", """{ "endless_race_maps_params_config": "not a document" }""");
        Host.FrameSeconds = 0.02;
        GameEntry.RequestedScene = "desert";
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Assert.True(Host.RunUntil(() => leftGarage |= SceneManager.ActiveScene.Name == "desert", 40), "the race scene loads");
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 10), "back in the garage");
            // Three more seconds give a start that kept running the chance to show itself in the
            // checks below.
            Host.RunSeconds(3);
        }
        finally
        {
            GameEntry.RequestedScene = null;
            GameController.OnStartBikeAutoMoveHandler -= throwing;
            templates[GameTemplateConst.MotorwayDesert2] = road;
            Log.Enabled = true;
        }
        Assert.Contains(TakeErrors(), e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(SceneConst.Garage, SceneManager.ActiveScene.Name);
        Assert.False(PreloaderShown(), "no loading screen stays");
        Assert.Equal(GameStatus.None, GameController.Instance.GameModel.GameStatus);
        // Only the throwing step counts as a caught exception; the other failures are logged
        // without one.
        Assert.Equal(failure == "a step throws" ? 1 : 0, CaughtExceptions.Count);
    }

    private static bool PreloaderShown() => EngineObject.FindFirstObjectByType<PreloaderView>(includeInactive: true) is { IsShown: true };

    /// <summary>
    /// Reaches the live table behind Resources by reflection, so removing an entry affects later
    /// loads. Renaming the private field would break this only at run time.
    /// </summary>
    private static Dictionary<string, Template> Templates() =>
        (Dictionary<string, Template>)typeof(Resources).GetField("_templates", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
}
