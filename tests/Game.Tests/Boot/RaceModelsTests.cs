/*
 * Pins the rules of the plain race models by writing values, calling one operation and reading the
 * results back. The cases cover which fields a clear resets, when a looked-up player is kept, how
 * scores and coins add up, and how the traffic target moves between its bounds. Several inputs are
 * static, such as the race type, the last-win flag and the status event, so a test has to set the
 * ones it depends on and detach its own listener.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Boot;

/// <summary>The race models: status events, clears, the end-of-race payload, the players holder and the traffic target.</summary>
public sealed class RaceModelsTests : Data.GameDataTest
{
    [Fact]
    public void A_fresh_game_model_is_empty_and_every_status_write_raises_the_event_but_a_clear_raises_nothing()
    {
        var model = new GameModel();
        Assert.Equal((GameStatus.None, 0, 0, 0, 0), (model.GameStatus, model.CountMoveRoad, model.ResetOffset, model.CountMoveTerrain, model.CarIndex));
        Assert.Null(model.CurrentRoad);
        Assert.Null(model.LastTerrain);

        var heard = new List<GameStatus>();
        // The event is static, so the listener must be removed again or it would go on receiving
        // status changes from other tests. It stays attached until after the clear, which is what
        // proves the clear silent.
        GameModel.OnGameStatusChanged += heard.Add;
        model.SetGameStatus(GameStatus.InGame);
        // Writing the same status again still raises the event, so listeners hear two InGame
        // entries and not one.
        model.SetGameStatus(GameStatus.InGame);
        model.CountMoveRoad = 5;
        model.CarIndex = 9;
        model.LastSegmentXPos = 1024f;
        model.LastTriggerPosition = Vector3.One;
        model.Clear();
        GameModel.OnGameStatusChanged -= heard.Add;

        Assert.Equal([GameStatus.InGame, GameStatus.InGame], heard);
        Assert.Equal((GameStatus.None, 0, 0, Vector3.Zero), (model.GameStatus, model.CountMoveRoad, model.CarIndex, model.LastTriggerPosition));
        // The clear leaves this one field alone: 1024 survives, while the trigger position set
        // beside it returns to zero.
        Assert.Equal(1024f, model.LastSegmentXPos);
    }

    [Fact]
    public void The_end_game_data_keeps_its_five_flags_in_order_and_a_fresh_scene_model_names_the_first_scene()
    {
        // The alternating values make a swap of any two neighbouring arguments fail.
        var data = new EndGameData(true, false, true, false, true);
        Assert.Equal((true, false, true, false, true), (data.IsFly, data.IsCrashCameraEnable, data.IsMissionComplete, data.IsGameOverComplete, data.IgnoreDelay));

        var scene = new SceneModel();
        Assert.Equal(("MainScene", "MainScene"), (scene.Last, scene.Current));
        scene.Last = "Garage";
        scene.Current = "desert";
        scene.Clear();
        Assert.Equal(("MainScene", "MainScene"), (scene.Last, scene.Current));
        Assert.Null(scene.Operation);
    }

    [Fact]
    public void The_players_holder_caches_a_found_player_and_looks_again_while_none_is_found()
    {
        var holder = new PlayersHolderModel();
        // This read comes before any player is added. A missing player must not be remembered, or
        // the lookup after the additions would still give null.
        Assert.Null(holder.MainPlayer);
        var enemy = new PlayerModel { Name = "AI" };
        var main = new PlayerModel { Name = "Player", Main = true };
        holder.Players.Add(enemy);
        holder.Players.Add(main);
        Assert.Same(main, holder.MainPlayer);
        Assert.Same(enemy, holder.EnemyPlayer);

        holder.Players.Remove(main);
        // The found player is held apart from the list, so removing it from the list does not
        // change the answer. Only the clear below drops it.
        Assert.Same(main, holder.MainPlayer);

        holder.Clear();
        Assert.Empty(holder.Players);
        Assert.Null(holder.MainPlayer);
    }

    [Fact]
    public void The_race_counters_derive_totals_and_a_clear_zeroes_them_and_stamps_the_time()
    {
        UIController.RaceType = RaceType.Endless;
        var level = new PlayerCurrentLevelModel
        {
            TotalDistanceScore = 10, CloseOvertakesScore = 20, HightSpeedScore = 30, OppositeDirectionsScore = 40,
            TotalDistanceCoins = 1, CloseOvertakesCoins = 2, HightSpeedCoins = 3, OppositeDirectionsCoins = 4,
            TrampolineJumpCountCoins = 5, MissionBonus = 6, TotalUnitDistance = 1250f, MaxSpeedInHour = 99.9f,
            HightSpeedTimerSecondCount = 2.7f,
        };
        // The four scores add up to 100. The mission bonus of 6 counts as 18 coins, three times
        // its value, on top of 15 coins from the other five sources, which makes 33.
        Assert.Equal((100, 1 + 2 + 3 + 4 + 5 + 18, 18), (level.TotalScore, level.TotalCoins, level.MissionBonusCoins));
        // Whole numbers are cut, not rounded: 2.7 gives 2 and 99.9 gives 99. The distance of 1250
        // units is 1.25 km, and its one-decimal form is 1.2, not 1.3.
        Assert.Equal((2, 99, 1.25f, 1.2f), (level.HightSpeedTimerSecondCountInt, level.MaxSpeedInHourInt, level.TotalKmDistance, level.TotalKmDistanceRangeOne));

        // The local wall-clock time, counted in seconds as if it were UTC.
        TestClock.Set("2026-03-15T23:59:59").SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2"));
        level.Clear();
        Assert.Equal((0, 0, 0f), (level.TotalScore, level.TotalCoins, level.TotalUnitDistance));
        // Two hours on from 23:59:59 passes midnight, so the stamp must carry into the next day as
        // well as change the hour.
        Assert.Equal(TestClock.At("2026-03-16T01:59:59").ToUnixTimeSeconds(), level.TotalTimerSecondInt);
    }

    [Fact]
    public void The_mission_reward_counts_only_for_a_won_new_challenge_mission_with_the_map_on()
    {
        var missions = new MissionConfigsAsset();
        var career = new CareerService(missions);
        career.Init();
        TakeErrors(); // no mission documents here
        var mission = new MissionConfig { rewardCoins = 70 };
        career.AddMissionConfig(mission);
        career.IsMapEnabled = true;
        career.LastPlayedMission = mission;
        UIController.RaceType = RaceType.Challenge;
        UIController.LastMissionIsWin = true;
        var level = new PlayerCurrentLevelModel();
        // The three calls change one condition at a time: a won challenge pays 70, a lost one 0,
        // and a won endless race 0.
        int won = level.GetMissionRewardCoins();
        UIController.LastMissionIsWin = false;
        int lost = level.GetMissionRewardCoins();
        UIController.LastMissionIsWin = true;
        UIController.RaceType = RaceType.Endless;
        int endless = level.GetMissionRewardCoins();
        // The flag is static, so it is put back to false to keep this win out of later tests.
        UIController.LastMissionIsWin = false;

        Assert.Equal((70, 0, 0), (won, lost, endless));
    }

    /// <summary>
    /// The sum is held to the bounds: 19 + 3 = 22 becomes 20, and 5 + 1 = 6 becomes 10. The last
    /// two rows have a minimum above the maximum, and just one bound is applied: 10 + 5 = 15 drops
    /// to 8 and is not lifted to 12, while 2 + 5 = 7 rises to 12 and is not cut to 8. Math.Clamp
    /// would throw for such bounds.
    /// </summary>
    [Theory]
    // target, increment, min, max, expected
    [InlineData(10, 3, 10, 20, 13)]
    [InlineData(19, 3, 10, 20, 20)]
    [InlineData(5, 1, 10, 20, 10)]
    [InlineData(10, 5, 12, 8, 8)]
    [InlineData(2, 5, 12, 8, 12)]
    public void Raising_the_traffic_keeps_the_target_within_its_bounds(int target, int increment, int min, int max, int expected)
    {
        var settings = new GameSettingsModel
        {
            countTrafficForOneSegmentRoad = target, trafficAmountIncrement = increment,
            countTrafficForOneSegmentRoadMin = min, countTrafficForOneSegmentRoadMax = max,
        };
        settings.IncreaseTraffic();
        Assert.Equal(expected, settings.CountTrafficForOneSegmentRoad);
    }

    [Fact]
    public void The_race_config_sets_the_overtake_rule_and_the_traffic_range_and_a_reset_returns_to_the_minimum()
    {
        var settings = new GameSettingsModel();
        settings.Initialize(new GameSettingsModel { waitForSecondBeforeGameOverScreen = 3f, minDistanceBetweenCar = 30, trafficAmountIncrement = 99 });
        // The delay and the distance are taken over from the given settings, but the increment of
        // 99 is not: it reads 1 here.
        Assert.Equal((3f, 30, 1), (settings.WaitForSecondBeforeGameOverScreen, settings.MinDistanceBetweenCar, settings.trafficAmountIncrement));

        settings.SetConfig(
            new RaceMapParamsData { traffic_amount_increment = 2, traffic_distance_increment = 3.7f, traffic_on_one_segment_road_min = 6, traffic_on_one_segment_road_max = 14 },
            new OvertakingModelData { overtaking_distance = 3.5f, overtaking_reward = 150 });
        // The distance is stored as given, 3.5, and not as its square, whatever the field's name
        // suggests.
        Assert.Equal((3.5f, 150), (settings.OneCarScoreModel!.sqrDistanceToCar, settings.OneCarScoreModel.score));
        Assert.Equal((2, 6, 6, 14, 6), (settings.trafficAmountIncrement, settings.TrafficDistanceIncrement,
            settings.countTrafficForOneSegmentRoadMin, settings.countTrafficForOneSegmentRoadMax, settings.CountTrafficForOneSegmentRoad));
        // The raise moves the target from 6 to 8, so the reset has something to undo.
        settings.IncreaseTraffic();
        settings.ResetTrafficComplexity();
        Assert.Equal(6, settings.CountTrafficForOneSegmentRoad);

        // The opponent count is held between 1 and 3, so 7 gives 3 and 0 gives 1.
        settings.SetOpponentsCount(7);
        Assert.Equal(3, settings.OpponentsCount);
        settings.SetOpponentsCount(0);
        Assert.Equal(1, settings.OpponentsCount);
    }

    [Fact]
    public void A_traffic_template_is_found_by_its_kind_and_none_is_found_for_no_kind()
    {
        var truck = new Template(nameof(TrafficAIType.Truck), () => new GameObject("t"));
        // A null entry stands before the truck, so the search has to step over empty slots. The
        // match goes by the template's name, which equals the name of the enum value.
        var settings = new GameSettingsModel { traficAITemplate = [null, truck] };
        Assert.Same(truck, settings.GetTrafficAIViewByType(TrafficAIType.Truck));
        Assert.Null(settings.GetTrafficAIViewByType(TrafficAIType.Coupe_Stock));
        Assert.Null(settings.GetTrafficAIViewByType(TrafficAIType.None));
    }
}
