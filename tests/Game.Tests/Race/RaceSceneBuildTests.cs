/*
 * Boots the game into a named race scene, with or without remote settings, and reads what the
 * scene build left behind: road segments, ground tiles, the bike and the logs. One class checks
 * the finished result map by map, the bare road templates, and a map that has nothing to build.
 * The other takes a sample at the end of each frame to pin down the pace of the build. Both get
 * Boot and Host from BootedRace, and a scene has to be loaded before its objects can be read.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race scene build on the real templates: which segments and tiles each map gets, in which order, and where they start.</summary>
public sealed class RaceSceneBuildTests : BootedRace
{
    /// <summary>
    /// Switches on four desert parts at once, which gives the longest row below: six segments, so
    /// the last is expected at 512 * 5 = 2560.
    /// </summary>
    private const string AllDesertParts = """
        { "is_desert_wildwest_part_enabled": true, "is_desert_grand_canyon_part_enabled": true,
          "is_curved_roads_long_enabled": true, "is_curved_roads_outer_desert_enabled": true }
        """;

    /// <summary>
    /// A row holds the scene, the remote settings (null keeps the defaults), then the expected
    /// segments and tiles in order. Segments added by a switch come after Motorway_1 and
    /// Motorway_2, while the tiles depend on the scene alone.
    /// </summary>
    public static TheoryData<string, string?, string[], string[]> Maps => new()
    {
        // Remote defaults: the long curve is on, which only the desert has.
        { "desert", null, ["Motorway_1", "Motorway_2", "Motorway_4"], ["Terrain_1", "Terrain_3"] },
        { "highway", null, ["Motorway_1", "Motorway_2"], ["Terrain_1", "Terrain_2"] },
        { "snow", null, ["Motorway_1", "Motorway_2"], ["Terrain_1", "Terrain_2"] },
        { "desert", AllDesertParts, ["Motorway_1", "Motorway_2", "Motorway_2_wildwest", "Motorway_4_GrandCanyon", "Motorway_4", "Motorway_6"], ["Terrain_1", "Terrain_3"] },
        { "desert", """{ "is_curved_roads_long_enabled": false }""", ["Motorway_1", "Motorway_2"], ["Terrain_1", "Terrain_3"] },
        { "highway", """{ "is_curved_roads_long_enabled": true, "is_curved_roads_outer_highway_enabled": false }""", ["Motorway_1", "Motorway_2"], ["Terrain_1", "Terrain_2"] },
        { "highway", """{ "is_highway_tunnel_part_enabled": true, "is_curved_roads_outer_highway_enabled": true }""", ["Motorway_1", "Motorway_2", "Motorway_1_tunnel", "Motorway_3"], ["Terrain_1", "Terrain_2"] },
        { "snow", """{ "is_snow_mountain_part_enabled": true }""", ["Motorway_1", "Motorway_2", "Motorway_1_mountain_road"], ["Terrain_1", "Terrain_2"] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_map_builds_its_segments_in_order_and_lays_them_out_512_apart(string scene, string? remote, string[] segments, string[] tiles)
    {
        Boot(scene, remote);

        Assert.Equal(RaceScenes.RaceIdOf(scene), Model.raceId);
        // The view sits on a child of the segment's root, so the template's name is read off the
        // parent, without the suffix of an instantiated copy.
        Assert.Equal(segments, Roads.Select(r => r.Transform.Parent!.GameObject.Name.Replace(" (Clone)", "")).ToArray());
        Assert.Equal(Enumerable.Range(1, segments.Length), Roads.Select(r => r.Model.roadIndex));
        Assert.Equal(tiles, Model.terrainSegmentView.Select(t => t!.GameObject.Name.Replace(" (Clone)", "")).ToArray());

        // Laid out by the race start: segment i at 512 i, the tiles at 0 with only the first on.
        Assert.Equal(Enumerable.Range(0, segments.Length).Select(i => 512f * i), Roads.Select(RootX));
        Assert.Equal(512f * (segments.Length - 1), State.LastSegmentXPos);
        Assert.Same(Roads[^1], Model.lastRoadSegmentView);
        // The segments form a chain in list order. The loop stops one short, so what the last one
        // points to is left open.
        for (int i = 0; i + 1 < Roads.Count; i++) Assert.Same(Roads[i + 1], Roads[i].nexRoadSegmentView);
        Assert.True(Roads[0].Model.triggerCollider!.Enabled);
        Assert.False(Roads[1].Model.triggerCollider!.Enabled);
        Assert.All(Model.terrainSegmentView, t => Assert.Equal(0f, t!.Transform.Position.X));
        Assert.True(Model.terrainSegmentView[0]!.GameObject.ActiveSelf);
        Assert.False(Model.terrainSegmentView[1]!.GameObject.ActiveSelf);

        // Only the desert's segments hang under the road holder.
        bool desert = scene == "desert";
        // A segment root without a parent fails the pattern and counts as not under the holder,
        // which is what the other maps expect.
        Assert.All(Roads, r => Assert.Equal(desert, r.Transform.Parent!.Parent is { } p && p.GameObject.Name == "RoadHolder"));

        // The bike starts before the first trigger, on the first segment, and the map's traffic kinds are read.
        Assert.True(Bike.Transform.Position.X < Roads[0].Model.triggerCollider!.Transform.Position.X);
        Assert.Same(Roads[0], Model.player!.currentRoadSegmentView);
        Assert.NotEmpty(Model.carAITypes);

        // The gameplay screen is reported with the scene's name as the road.
        Assert.Contains(ReadLines("analytics-app.jsonl"), e => e.GetProperty("name").GetString() == "scr_gameplay"
            && e.GetProperty("params").GetProperty("road").GetString() == scene
            && e.GetProperty("params").GetProperty("mode").GetString() == "endless");
    }

    [Fact]
    public void Every_road_template_has_variants_with_four_open_lanes_and_a_reference_path()
    {
        Boot("highway");
        foreach (string path in RoadTemplates.Paths)
        {
            GameObject root = EngineObject.Instantiate(Resources.LoadTemplate(path)!);
            RoadSegmentView view = root.GetComponentInChildren<RoadSegmentView>(includeInactive: true)!;
            Assert.NotSame(root, view.GameObject);
            Assert.Same(root.Transform, view.Model.road);
            RoadSegmentModel m = view.Model;
            Assert.True(m.triggerCollider!.IsTrigger);
            Assert.True(m.triggerCollider.Transform.LocalPosition.X > RaceScenes.StartPosition.X, "the start lies before the trigger");
            Assert.InRange(m.roadViews!.Length, 2, 3);
            // The three arrays run in parallel, one entry for each variant, so adding a variant to
            // a template means extending all of them.
            Assert.Equal(m.roadViews.Length, m.allTrafficLines!.Length);
            Assert.Equal(m.roadViews.Length, m.systemRoadPaths!.Length);
            foreach (RoadSegmentModel.AllLines lines in m.allTrafficLines)
            {
                Assert.Equal(4, lines.lines.Length);
                Assert.All(lines.lines, l => Assert.False(l.path!.LoopedPath));
                // Lanes run from the start of the segment to its end, higher lanes to the left (+z).
                Assert.All(lines.lines, l => Assert.Equal(0f, l.PathPointStart!.LocalPosition.X));
                Assert.All(lines.lines, l => Assert.Equal(512f, l.path!.GetLastPoint!.LocalPosition.X));
                for (int lane = 1; lane < 4; lane++)
                    Assert.True(lines.lines[lane].PathPointStart!.Position.Z > lines.lines[lane - 1].PathPointStart!.Position.Z);
            }
            // Removed at once, since no frame runs inside the loop and the copies would otherwise
            // pile up.
            EngineObject.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Starts the game with Register and LoadScene directly. The map yields no segments, so the
    /// test waits for two scene changes instead: to the city within 30 s, then to the garage within
    /// 10 s.
    /// </summary>
    [Fact]
    public void The_city_builds_nothing_and_goes_back_to_the_garage_within_ten_seconds()
    {
        Host.FrameSeconds = 0.02;
        GameEntry.RequestedScene = SceneNamesHelper.GAME_SCENE_CITY;
        try
        {
            GameEntry.Register();
            Host.LoadScene(MainScene.Name);
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNamesHelper.GAME_SCENE_CITY, 30), "the city loads");
            double loaded = Host.Elapsed;
            Assert.Empty(EngineObject.FindObjectsByType<RoadSegmentView>());
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 10), "back in the garage within 10 s");
            Assert.InRange(Host.Elapsed - loaded, 0, 10);
            Host.Step(30);
        }
        finally
        {
            // RequestedScene is static, so it is cleared even after a failed assert; otherwise the
            // city would leak into the next test.
            GameEntry.RequestedScene = null;
        }
        Assert.Contains(GameController.LogNoMapEntry, TakeErrors());
        // Two garage entries are expected: the one on the way to the city and the one after the
        // return.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(Folder, "breadcrumbs.log")).Count(l => l.EndsWith(" " + GameController.BreadcrumbGarage, StringComparison.Ordinal)));
        Assert.Equal("Race city: 0 road moves, 0 traffic cars, status None", GameController.RequestedRaceSummary());
    }
}

/// <summary>The frame-by-frame pace of the scene build.</summary>
public sealed class RaceSceneBuildPaceTests : BootedRace
{
    /// <summary>
    /// The state at the end of one frame. The counts stay 0 and HandedOver stays false until the
    /// desert is the active scene.
    /// </summary>
    private readonly record struct Frame(bool InDesert, int Segments, int Tiles, bool HandedOver, double Time);

    [Fact]
    public void Objects_appear_one_per_frame_from_the_third_frame_and_the_hand_over_follows_0_3_s_later()
    {
        var frames = new List<Frame>();
        using IDisposable hook = EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
        {
            bool desert = SceneManager.ActiveScene.Name == "desert";
            InGameSceneStartView? view = desert ? EngineObject.FindFirstObjectByType<InGameSceneStartView>() : null;
            frames.Add(new Frame(desert,
                desert ? EngineObject.FindObjectsByType<RoadSegmentView>(includeInactive: true).Count : 0,
                desert ? EngineObject.FindObjectsByType<TerrainSegmentView>(includeInactive: true).Count : 0,
                view is not null && EngineObject.FindFirstObjectByType<GameController>()?.InGameSceneModel == view.model,
                Time.GameTime));
        });
        // With the long curve off the desert has two segments and two tiles, so four objects
        // appear: the segments in frames 3 and 4, the tiles in frames 5 and 6.
        Boot("desert", """{ "is_curved_roads_long_enabled": false }""");

        List<Frame> race = frames.SkipWhile(f => !f.InDesert).ToList();
        // Frame 1 is the view's first frame.
        Assert.Equal([0, 0, 1, 2, 2, 2], race.Take(6).Select(f => f.Segments));
        Assert.Equal([0, 0, 0, 0, 1, 2], race.Take(6).Select(f => f.Tiles));
        // Handed over means that the controller holds the very model of the scene's start view. If
        // that never happens the index is -1 and the next line throws.
        int handOver = race.FindIndex(f => f.HandedOver);
        // Index 5 is the frame of the last tile. The wait can only end on a frame, so up to one
        // frame length beyond 0.3 s is accepted, and 1e-6 absorbs rounding.
        Assert.InRange(race[handOver].Time - race[5].Time, 0.3 - 1e-6, 0.3 + Host.FrameSeconds + 1e-6);
        Assert.False(race[handOver - 1].HandedOver);
        Assert.True(race[handOver - 1].Time - race[5].Time < 0.3 + 1e-6);
    }
}
