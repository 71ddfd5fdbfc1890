/*
 * Checks how CareerService builds its mission list and how the race figures are worked out from
 * it. Tests of loading write a remote JSON document, start the remote configuration and call Init,
 * which replaces the list and sets IsMapEnabled. Tests of lookups and formulas skip Init and add
 * missions by hand, so the position in the list is the index they pass. Career methods read the
 * entry's own values, while challenge methods compute from the index, the tuning model and the
 * entry's base speed. The last test covers Randomize, which fills a mission in place from an
 * index.
 */
using Throttlevale.Game.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Data;

public sealed class CareerServiceTests : GameDataTest
{
    /// <summary>
    /// Builds one entry by plain concatenation, so the id must not contain quotes. A null
    /// description leaves the key out altogether, while 0 writes it with the undefined value, which
    /// lets a test tell the two cases apart.
    /// </summary>
    private static string Entry(string id, int? description = 1, int difficulty = 2, int baseSpeed = 80) =>
        "{ \"id\": \"" + id + "\", \"roadId\": \"snow\", \"daytime\": 4" + (description is null ? "" : ", \"description\": " + description)
        + ", \"difficulty\": " + difficulty + ", \"rewardCoins\": 60, \"distance\": 1200, \"amountOfCheckpoints\": 2, \"baseSpeed\": "
        + baseSpeed + ", \"distanceToCheckpoint\": 400, \"checkpointTimer\": 21 }";

    private static string MissionMap(params string[] entries) => "{ \"missions\": [" + string.Join(", ", entries) + "] }";

    /// <summary>
    /// Order matters here: the document is written before the remote configuration starts, and that
    /// start comes before Init, which takes the missions from it.
    /// </summary>
    private CareerService InitWithRemote(string remoteJson)
    {
        WriteFile(RemoteConfigService.RemoteFileName, remoteJson);
        StartRemoteConfig();
        var service = new CareerService(new MissionConfigsAsset());
        service.Init();
        return service;
    }

    /// <summary>
    /// Leaves Init out, so the list holds just these missions in argument order and the formulas
    /// run on the default tuning.
    /// </summary>
    private static CareerService ServiceWith(params MissionConfig[] missions)
    {
        var service = new CareerService(new MissionConfigsAsset());
        foreach (MissionConfig mission in missions) service.AddMissionConfig(mission);
        return service;
    }

    // ---- Init ----

    [Fact]
    public void The_built_in_mission_map_fills_the_list_in_order_with_the_entries_values()
    {
        StartRemoteConfig();
        var asset = new MissionConfigsAsset();
        // This mission sits in the asset before loading, so the failed lookup of its id further
        // down proves that Init replaces the list instead of appending to it.
        asset.MissionConfigs.Add(new MissionConfig { id = "editor" });
        var service = new CareerService(asset);

        service.Init();

        Assert.Same(service, CareerService.Instance);
        Assert.True(service.IsMapEnabled);
        Assert.NotEmpty(service.MissionConfigs);
        Assert.Null(service.GetMissionById("editor"));
        MissionConfig first = service.MissionConfigs[0];
        // Pins each value read for the first entry, so a field mapped to the wrong key shows up
        // here.
        Assert.Equal(("career_01", "desert", MissionDaytime.Morning, MissionDifficulty.Easy, 50, 1000f, 1, 80f, 500f, 27f),
            (first.id, first.roadId, first.daytime, first.difficulty, first.rewardCoins, first.distance, first.amountOfCheckpoints,
                first.baseSpeed, first.distanceToCheckpoint, first.checkpointTimer));
        Assert.All(service.MissionConfigs, m => Assert.Equal(m.difficulty, m.difficultyCalculated));
        Assert.Equal(service.MissionConfigs.Select(m => m.id), service.MissionConfigs.Select(m => service.GetMissionById(m.id)!.id));
        Assert.Equal(500, service.MissionFormulaDataModel.distance_base);
    }

    [Fact]
    public void Entries_without_a_goal_or_with_a_repeated_id_are_skipped_with_one_error_each()
    {
        // Five entries go in and two survive: c has no description, d has it as 0, and the second
        // a repeats an id. The errors come in document order.
        CareerService service = InitWithRemote("{ \"mission_map_config\": " + MissionMap(
            Entry("a", difficulty: 3), Entry("c", description: null), Entry("d", description: 0), Entry("b"), Entry("a", difficulty: 4)) + " }");

        Assert.Equal(["a", "b"], service.MissionConfigs.Select(m => m.id));
        // The first a has difficulty 3, which reads as Medium, and the second has 4. Medium here
        // means that the first entry with an id wins and the later one does not overwrite it.
        Assert.Equal(MissionDifficulty.Medium, service.GetMissionById("a")!.difficultyCalculated);
        Assert.Equal(
            ["missionData.description Undefined: c", "missionData.description Undefined: d", "MissionConfig duplicate: a"],
            TakeErrors());
    }

    /// <summary>
    /// The three cases are a string that is not JSON, a mission list with no entries, and an object
    /// without the missions key. They end the same way.
    /// </summary>
    [Theory]
    [InlineData("\"{ not json\"")]
    [InlineData("{ \"missions\": [] }")]
    [InlineData("{ }")]
    public void An_unusable_mission_map_disables_the_map_keeps_the_list_and_is_tried_again(string mapJson)
    {
        WriteFile(RemoteConfigService.RemoteFileName, "{ \"mission_map_config\": " + mapJson + " }");
        StartRemoteConfig();
        var asset = new MissionConfigsAsset();
        var editorMission = new MissionConfig { id = "editor" };
        asset.MissionConfigs.Add(editorMission);
        var service = new CareerService(asset);

        service.Init();
        // The second call logs the error again, which shows that a failed Init does not count as
        // done. After a success the next call returns without effect.
        service.Init();

        Assert.False(service.IsMapEnabled);
        Assert.Same(service, CareerService.Instance);
        // The list taken from the asset stays as it was, so a failed load must not clear it first.
        Assert.Equal([editorMission], service.MissionConfigs);
        Assert.Equal(["No mission configs. Disabling mission map feature", "No mission configs. Disabling mission map feature"], TakeErrors());
    }

    [Fact]
    public void A_second_init_after_success_changes_nothing()
    {
        CareerService service = InitWithRemote("{ \"mission_map_config\": " + MissionMap(Entry("a")) + " }");
        // Both changes are ones a reload would undo: the flag would return to true and the added
        // mission would vanish from the list.
        service.IsMapEnabled = false;
        var added = new MissionConfig { id = "later" };
        service.AddMissionConfig(added);

        service.Init();

        Assert.False(service.IsMapEnabled);
        Assert.Equal(["a", "later"], service.MissionConfigs.Select(m => m.id));
    }

    [Fact]
    public void Ids_added_before_init_do_not_turn_the_documents_entries_into_duplicates()
    {
        WriteFile(RemoteConfigService.RemoteFileName, "{ \"mission_map_config\": " + MissionMap(Entry("a"), Entry("b")) + " }");
        StartRemoteConfig();
        // The id a is already registered when Init runs. Were the lookup by id not emptied
        // together with the list, the document's own a would be rejected as a duplicate.
        CareerService service = ServiceWith(new MissionConfig { id = "a" });

        service.Init();

        Assert.Equal(["a", "b"], service.MissionConfigs.Select(m => m.id));
        // The lookup has to return the object loaded from the document, not the earlier mission
        // with the same id.
        Assert.Same(service.MissionConfigs[0], service.GetMissionById("a"));
    }

    [Fact]
    public void Without_remote_configuration_the_map_is_off_and_the_built_in_tuning_is_used()
    {
        // The remote configuration is not started here, so Init finds no missions and logs the
        // error, yet the tuning model is still filled.
        var service = new CareerService(new MissionConfigsAsset());

        service.Init();

        Assert.False(service.IsMapEnabled);
        Assert.Equal(["No mission configs. Disabling mission map feature"], TakeErrors());
        Assert.Equal(80, service.MissionFormulaDataModel.distance_increase);
    }

    // ---- lookups ----

    [Fact]
    public void Lookups_by_index_id_and_identity()
    {
        var a = new MissionConfig { id = "a" };
        var b = new MissionConfig { id = "b" };
        CareerService service = ServiceWith(a, b);

        Assert.Null(service.GetMissionByIndex(-1));
        Assert.Null(service.GetMissionByIndex(2));
        Assert.Same(b, service.GetMissionByIndex(1));
        Assert.Same(a, service.GetMissionById("a"));
        Assert.Null(service.GetMissionById("z"));
        Assert.Equal(1, service.GetMissionIndex(b));
        // A different object with an equal id gives -1, so the index is found by the object itself
        // and not by its id.
        Assert.Equal(-1, service.GetMissionIndex(new MissionConfig { id = "b" }));
    }

    // ---- career formulas ----

    [Theory]
    [InlineData(1200f, 2, 400f, 30f, MissionDifficulty.Medium, 0, 2, 300)]
    [InlineData(900f, -2, 450f, 25f, MissionDifficulty.Hard, 0, 0, 700)]
    [InlineData(1000f, 1, 500f, 27f, MissionDifficulty.Easy, 55, 1, 55)]
    [InlineData(1500f, 0, 1500f, 60f, MissionDifficulty.Auto, 0, 0, 100)]
    public void Career_formulas_read_the_entry(float distance, int checkpoints, float stretch, float timer, MissionDifficulty difficulty,
        int reward, int expectedCheckpoints, int expectedReward)
    {
        var mission = new MissionConfig
        {
            id = "m", distance = distance, amountOfCheckpoints = checkpoints, distanceToCheckpoint = stretch, checkpointTimer = timer,
            difficulty = difficulty, rewardCoins = reward,
        };
        // The mission under test is at index 1 behind another one, so a formula that ignored its
        // index would read the wrong entry.
        CareerService service = ServiceWith(new MissionConfig { id = "first" }, mission);
        var formula = new MissionFormula(new MissionsDataModel(), service);

        Assert.Equal((distance, expectedCheckpoints, stretch, timer, difficulty),
            (service.CalcDistanceCareer(1), service.CalcAmountOfCheckPointsCareer(1), service.CalcDistanceCheckpointCareer(1),
                service.CalcTimerNextCheckpointCareer(1), service.CalcDifficultyCareer(1)));
        // A positive rewardCoins is returned as it stands, as with 55. With 0 the reward falls
        // back to 300 in the Medium row, 700 in the Hard row and 100 in the Auto row.
        Assert.Equal(expectedReward, formula.CalcRewardCareer(1));
        Assert.Equal(0, formula.CalcRewardMission(1));
    }

    [Fact]
    public void A_career_entry_without_a_positive_distance_gives_0_and_logs_the_entry()
    {
        var mission = new MissionConfig
        {
            id = "m7", roadId = "desert", difficulty = MissionDifficulty.Hard, rewardCoins = 40, distance = -5f, amountOfCheckpoints = 3,
        };
        CareerService service = ServiceWith(new MissionConfig { id = "first", distance = 100f }, mission);

        Assert.Equal(0f, service.CalcDistanceCareer(1));
        // The message lists index, id, road, description, difficulty, reward, distance and
        // checkpoints. The description was not set above, so ReachFinishInTime is its default.
        Assert.Equal(["Distance is not set for mission: 1 m7 desert ReachFinishInTime Hard 40 -5 3"], TakeErrors());
    }

    // ---- challenge formulas ----

    /// <summary>Class defaults: distance_base 500, distance_increase 80, distance_checkpoint_min 500, amount_checkpoints_max 4.</summary>
    [Theory]
    [InlineData(0, 80f, 500f, 0, 500f, 25f)]
    [InlineData(3, 90f, 740f, 0, 740f, 32f)]
    [InlineData(10, 100f, 1300f, 1, 650f, 26f)]
    [InlineData(20, 120f, 2100f, 3, 525f, 18f)]
    [InlineData(50, 140f, 4500f, 4, 900f, 26f)]
    public void Challenge_formulas_with_the_default_tuning(int index, float baseSpeed, float distance, int checkpoints, float stretch, float timer)
    {
        // Creates index + 1 missions so that the index exists. For index 20 the distance is 500 +
        // 20 * 80 = 2100, the checkpoints are 2100 / 500 - 1 = 3 in whole numbers, and the stretch
        // is 2100 / 4 = 525. At 120 km/h that takes 15.75 seconds, cut to 15, and 3 more give 18.
        // Index 50 would have 8 checkpoints but is capped at 4.
        CareerService service = ServiceWith(Enumerable.Range(0, index + 1).Select(i => new MissionConfig { id = "m" + i, baseSpeed = baseSpeed }).ToArray());

        Assert.Equal((distance, checkpoints, stretch, baseSpeed, timer, MissionDifficulty.Easy),
            (service.CalcDistanceMission(index), service.CalcAmountOfCheckPointsMission(index), service.CalcDistanceCheckpointMission(index),
                service.CalcBaseSpeed(index), service.CalcTimerNextCheckpointMission(index), service.CalcDifficultyMission(index)));
    }

    /// <summary>Zero divisors from a bad document count as 1.</summary>
    [Theory]
    [InlineData(500, 0, 80f, 4, 100f, 7f)]      // distance_checkpoint_min 0: 500 / 1 - 1, capped at 4
    [InlineData(300, 500, 80f, -1, 300f, 16f)]  // a stretch shorter than the minimum: -1 checkpoints, divisor 0
    [InlineData(500, 500, 0f, 0, 500f, 1800003f)] // base speed 0
    public void Challenge_formulas_survive_zero_divisors(int distanceBase, int checkpointMin, float baseSpeed, int checkpoints, float stretch, float timer)
    {
        CareerService service = ServiceWith(new MissionConfig { id = "m", baseSpeed = baseSpeed });
        // The formula gets its own tuning here instead of the service's. In the first row 4
        // checkpoints make 5 stretches of 100. In the last, 500 * 3600 is divided by 1 in place of
        // the zero speed, and adding 3 gives 1800003.
        var formula = new MissionFormula(new MissionsDataModel { distance_base = distanceBase, distance_checkpoint_min = checkpointMin }, service);

        Assert.Equal((checkpoints, stretch, timer),
            (formula.CalcAmountOfCheckpointsMission(0), formula.CalcDistanceCheckpointMission(0), formula.CalcTimerNextCheckpointMission(0)));
    }

    /// <summary>
    /// With the remote tuning, index 2 gives 1000 + 2 * 100 = 1200, then 1200 / 400 - 1 = 2
    /// checkpoints and stretches of 400. Unreadable tuning falls back to 500 + 2 * 80 = 660, too
    /// short for a checkpoint.
    /// </summary>
    [Theory]
    [InlineData("{ \"distance_base\": 1000, \"distance_increase\": 100, \"distance_checkpoint_min\": 400, \"amount_checkpoints_max\": 2 }", 1200f, 2, 400f, 17f)]
    [InlineData("\"{ not json\"", 660f, 0, 660f, 26f)]
    public void Challenges_use_the_remote_tuning_or_else_the_built_in_one(string missionsConfig, float distance, int checkpoints, float stretch,
        float timer)
    {
        // Just the third entry has base speed 100, so the timers of 17 and 26 also prove that the
        // speed comes from the mission at the index.
        CareerService service = InitWithRemote("{ \"missions_config\": " + missionsConfig + ", \"mission_map_config\": "
                                               + MissionMap(Entry("a"), Entry("b"), Entry("c", baseSpeed: 100)) + " }");

        Assert.Equal((distance, checkpoints, stretch, timer), (service.CalcDistanceMission(2), service.CalcAmountOfCheckPointsMission(2),
            service.CalcDistanceCheckpointMission(2), service.CalcTimerNextCheckpointMission(2)));
    }

    // ---- editor helper ----

    [Theory]
    [InlineData(MissionDifficulty.Easy, 28f, 100)]
    [InlineData(MissionDifficulty.Auto, 28f, 100)]
    [InlineData(MissionDifficulty.Medium, 26f, 150)]
    [InlineData(MissionDifficulty.Hard, 23f, 200)]
    public void Randomize_fills_a_mission_from_its_index(MissionDifficulty difficulty, float timer, int reward)
    {
        var model = new MissionConfig { amountOfCheckpoints = 1, difficulty = difficulty };

        new MissionConfigsAsset().Randomize(model, 10, new MissionsDataModel());

        Assert.Contains(model.roadId, GameConstants.RoadIds);
        Assert.Contains(model.daytime, new[] { MissionDaytime.Morning, MissionDaytime.Day, MissionDaytime.Evening });
        // Index 10 gives 500 + 10 * 80 = 1300, split in two by one checkpoint. A stretch of 650 at
        // 100 km/h takes 23 whole seconds, to which Easy and Auto add 5, Medium 3 and Hard
        // nothing.
        Assert.Equal((MissionDescription.ReachFinishInTime, 1300f, 100f, 650f, timer, reward),
            (model.description, model.distance, model.baseSpeed, model.distanceToCheckpoint, model.checkpointTimer, model.rewardCoins));
        // A difficulty outside the enum throws instead of being treated like Auto.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new MissionConfigsAsset().Randomize(new MissionConfig { difficulty = (MissionDifficulty)9 }, 0, new MissionsDataModel()));
    }
}
