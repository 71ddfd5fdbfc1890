/*
 * Boots the highway race and checks its turning points: muting, the race end with its payout, the
 * paid revive, the restart in place and the way to the garage. A test sets up state by hand, such
 * as scores or a crash flag, calls the game or the player view, and then asserts. Where the effect
 * has to happen inside the call, the assert follows at once; where it needs frames, the host is
 * run until it shows. The private helpers read through the booted Model and Game, so Boot must
 * come before any of them. The mission finish flag and the restart event are put back by the tests
 * that touch them.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Game.Vehicle;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race end, the revive, the restart in place and the way to the garage on a booted highway race.</summary>
public sealed class RaceEndRestartTests : BootedRace
{
    /// <summary>
    /// Looked up anew on each use, so it follows whatever player the model holds; before Boot there
    /// is none to return.
    /// </summary>
    private PlayerControllerView View => Model.player!;

    /// <summary>
    /// The spawner's model shares its parent with the cars, so that parent is the one place from
    /// which all of them can be found.
    /// </summary>
    private Transform TrafficRoot => Model.traficSpawner!.model.parent!;

    /// <summary>
    /// Inactive cars are included, so a car that is switched off at the moment is still checked.
    /// The list is a fresh snapshot: call again after the traffic changes.
    /// </summary>
    private List<VehicleSound> TrafficSounds() => TrafficRoot.GameObject.GetComponentsInChildren<VehicleSound>(includeInactive: true).ToList();

    /// <summary>
    /// Waits until at least three traffic sounds exist. Assert.All passes on an empty list, so
    /// without this wait the mute checks could succeed with no car on the road.
    /// </summary>
    private void BootWithTraffic()
    {
        Boot("highway");
        Assert.True(Host.RunUntil(() => TrafficSounds().Count >= 3, 5), "the first segment gets its traffic");
    }

    /// <summary>
    /// Both directions are asserted straight after the call with no frame in between, so muting has
    /// to reach each sound at once rather than on a later update.
    /// </summary>
    [Fact]
    public void Muting_silences_the_bike_and_every_traffic_car_and_unmuting_gives_each_its_sound_back()
    {
        BootWithTraffic();
        Game.MuteVehicles();
        Assert.All(TrafficSounds(), s => Assert.True(s.IsMuted));
        Assert.True(View.GetComponentInChildren<VehicleSound>(includeInactive: true)!.IsMuted);

        Game.UnMuteVehicles();
        Assert.All(TrafficSounds(), s => Assert.False(s.IsMuted));
        Assert.False(View.GetComponentInChildren<VehicleSound>(includeInactive: true)!.IsMuted);
    }

    /// <summary>
    /// The sounds fall silent in both cases. The mesh colliders depend on the flag: with true the
    /// collider ends up disabled, with false it stays enabled.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_race_end_mutes_the_traffic_and_switches_its_mesh_colliders_off_with_the_mission_finish(bool missionFinish)
    {
        BootWithTraffic();
        // The flag lives on the shared UIController instance, so the last line of the test sets it
        // back to false for whatever runs next.
        UIController.Instance.IsMissionFinishEnabled = missionFinish;
        // A car body with a mesh collider, as a car template may carry.
        GameObject body = new("MeshBody");
        body.Transform.SetParent(TrafficRoot.GetChild(0), false);
        MeshCollider mesh = body.AddComponent<MeshCollider>();
        // Switched on beforehand, so that finding it off afterwards shows the race end did it.
        View.SetCrashCamera(true);
        var overs = new List<EndGameData?>();
        // The cast yields null for any other payload type, so each dispatch is counted whatever it
        // carries, and Assert.Single catches a second one.
        Dispatcher().AddListener(EventGlobal.E_GameOver, e => overs.Add(e.Data as EndGameData));

        Game.GameEnd(new EndGameData(false, false, false, true, true), Game.PlayersHolderModel, Model, Game.TrafficAIPool);

        Assert.Equal(GameStatus.GameEnd, State.GameStatus);
        Assert.All(TrafficSounds(), s => Assert.True(s.IsMuted));
        Assert.Equal(!missionFinish, mesh.Enabled);
        Assert.False(View.CrashCamera!.Enabled, "the crash camera follows the payload");
        Assert.Single(overs);
        UIController.Instance.IsMissionFinishEnabled = false;
    }

    /// <summary>
    /// All four scores get the same value, so one call shows which of them is treated differently.
    /// With factor 5 and score 1234 the division gives 246 coins, and the overtakes get 246 / 2 =
    /// 123. With -7 it gives -1, and -1 / 2 is 0. Factor 0 must give 0 instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(5, -7, -1, 0)]  // truncated toward zero; the overtakes halved once more
    [InlineData(5, 1234, 246, 123)]
    [InlineData(0, 1234, 0, 0)] // no factor, no coins
    public void The_race_end_turns_each_score_into_coins_over_the_factor(int factor, int score, int coins, int overtakeCoins)
    {
        Boot("highway");
        UIController.Instance.EconomyConfig = new EconomicModelData { coins_factor = factor };
        PlayerCurrentLevelModel level = Player().Level;
        (level.TotalDistanceScore, level.CloseOvertakesScore, level.HightSpeedScore, level.OppositeDirectionsScore) = (score, score, score, score);

        Game.GameEnd(new EndGameData(false, false, false, true, true), Game.PlayersHolderModel, Model, Game.TrafficAIPool);

        Assert.Equal((coins, overtakeCoins, coins, coins),
            (level.TotalDistanceCoins, level.CloseOvertakesCoins, level.HightSpeedCoins, level.OppositeDirectionsCoins));
    }

    /// <summary>
    /// A stored best score of 0 counts the same as no stored score: of the values 10, 0 and 3, two
    /// maps count as played.
    /// </summary>
    [Fact]
    public void The_played_maps_are_those_with_a_best_score_above_0()
    {
        Boot("highway");
        string[] ids = Game.GameSettingsModel.raceMapHolder!.endlessRaceMaps.raceMaps!.Select(m => m.road_id!).ToArray();
        Assert.True(ids.Length >= 3);
        Assert.Equal(0, Game.CountPlayedMaps());
        Prefs.SetInt(PrefsConst.GetRaceMaxScoreKey(ids[0]), 10);
        Prefs.SetInt(PrefsConst.GetRaceMaxScoreKey(ids[1]), 0);
        Prefs.SetInt(PrefsConst.GetRaceMaxScoreKey(ids[2]), 3);
        Assert.Equal(2, Game.CountPlayedMaps());
    }

    /// <summary>
    /// Walks the whole revive: ride, crash, popup, payment, back on the road, ride on. The payment
    /// and the repositioning are asserted right after the button press without a step, so they must
    /// be complete when Press returns.
    /// </summary>
    [Fact]
    public void A_crash_paid_with_coins_puts_the_bike_back_on_the_road_and_it_rides_on()
    {
        Boot("highway");
        // An empty road and no added cars at the road moves keep a chance collision from ending
        // either ride.
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Game.GameSettingsModel.trafficDistanceIncrement = 0;
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
        Keys.Press(Key.W);
        Host.RunSeconds(3);
        Player().TotalCoins = 1000;
        Quaternion startRotation = Model.startPosition!.Rotation;

        Bike.InCrash = true; // as a collision leaves it
        View.DispatchLoss();
        Keys.Release(Key.W);
        // The bike may roll on while the popup is on its way, so the place of the crash and the
        // place at the press are both kept; together they bound where the revive may put it.
        float crashedAt = Bike.Transform.Position.X;
        ContinueView? popup = null;
        Assert.True(Host.RunUntil(() => (popup = EngineObject.FindFirstObjectByType<ContinueView>()) is not null, 4), "the popup opens");
        Host.Step(3);
        // The open popup holds game time at 0. The ride at the end needs it back at 1, which the
        // last assert checks.
        Assert.Equal(0f, Time.TimeScale);
        Button pay = Assert.Single(popup!.GetComponentsInChildren<Button>(includeInactive: true), b => b.GameObject.Name == "forMoneyBtn");
        float rolledTo = Bike.Transform.Position.X;
        pay.Press();

        // The continue costs 100 coins: 1000 - 100 = 900.
        Assert.Equal(900, Player().TotalCoins);
        Assert.Equal(GameStatus.InGame, State.GameStatus);
        Assert.False(View.Ragdoll!.IsCrashed);
        Assert.False(Bike.IsCrash);
        Vector3 at = Bike.Transform.Position;
        // Back on the road between where it crashed and where it rolled to, at the lanes' middle.
        Assert.InRange(at.X, crashedAt - 1f, rolledTo + 1f);
        RoadSegmentModel.TrafficLine[] lanes = View.currentRoadSegmentView!.Model.traficLines!;
        // As high above the road as at the start, not with its wheels in the road.
        Assert.InRange(at.Y - lanes[0].PathPointStart!.Position.Y, 0.65f, 0.75f);
        Assert.InRange(at.Z, lanes.Min(l => l.PathPointStart!.Position.Z), lanes.Max(l => l.PathPointStart!.Position.Z));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // above 0.999 means less than about 5 degrees off the start heading.
        Assert.True(Quaternion.Dot(startRotation, Bike.Transform.Rotation) > 0.999f, "heading down the road");

        Keys.Press(Key.W);
        Host.RunSeconds(4);
        Keys.Release(Key.W);
        Assert.False(Bike.IsCrash);
        Assert.Equal(GameStatus.InGame, State.GameStatus);
        Assert.True(Bike.CurrentSpeed > 5f, "rides on at " + Bike.CurrentSpeed);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Dirties each thing a restart has to reset, restarts, and then compares. The bike must be the
    /// same object, not a new one, and the number of riders must not change.
    /// </summary>
    [Fact]
    public void A_restart_lays_the_race_out_again_with_the_same_bike_full_continues_zero_counters_and_the_countdown()
    {
        Boot("highway");
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 4), "the countdown ends");
        // Moves the road on before the restart, so the checks for zero road moves and the first
        // segment back at X 0 have something to undo.
        RideThroughNextTrigger();
        PlayerCurrentLevelModel level = Player().Level;
        (level.TotalDistanceScore, level.CloseOvertakesScore, level.TotalUnitDistance) = (500, 200, 900f);
        Player().EndlessModeContinueLeft = 3;
        Bike.InCrash = true;
        View.DispatchLoss();
        Host.Step(5);
        // Counted after the crash and with inactive ones included, so a rider that is hidden
        // rather than removed cannot slip past the comparison.
        int riders = EngineObject.FindObjectsByType<CustomRiderAnimController>(includeInactive: true).Count;
        int restarts = 0;
        Action onRestart = () => restarts++;
        GameController.OnGameRestartHandler += onRestart;
        RecordedAnalytics analytics = RecordedAnalytics.Install();
        // A value far from the minimum, so the later comparison with
        // countTrafficForOneSegmentRoadMin shows that the restart wrote it back.
        Game.GameSettingsModel.countTrafficForOneSegmentRoad = 99;

        Game.RestartGame();
        // The event is static and would hold on to this test's closure, so the handler comes off
        // right after the one call it should count.
        GameController.OnGameRestartHandler -= onRestart;

        Assert.Equal(1, restarts);
        Assert.Same(Bike, Assert.Single(EngineObject.FindObjectsByType<BikeController>()));
        Assert.Equal(riders, EngineObject.FindObjectsByType<CustomRiderAnimController>(includeInactive: true).Count);
        // Refilled from the 3 set above to the full 20.
        Assert.Equal(20, Player().EndlessModeContinueLeft);
        Assert.Equal((0, 0, 0f), (level.TotalDistanceScore, level.CloseOvertakesScore, level.TotalUnitDistance));
        Assert.Equal(GameStatus.InGame, State.GameStatus);
        Assert.Equal(0, State.CountMoveRoad);
        Assert.Equal(Game.GameSettingsModel.countTrafficForOneSegmentRoadMin, Game.GameSettingsModel.countTrafficForOneSegmentRoad);
        Assert.Equal(0f, RootX(Roads[0]));
        Assert.True(Vector3.Distance(Model.startPosition!.Position, Bike.Transform.Position) < 1e-4f, "at the start point");
        Assert.False(View.Ragdoll!.IsCrashed);
        // Input is held again until the new countdown ends, just as after a first start.
        Assert.True(Model.inputController!.BlockInput);
        AnalyticsEvent gameplay = Assert.Single(analytics.Events, e => e.EventID == "scr_gameplay");
        Assert.Equal("road=highway, mode=endless", RecordedAnalytics.ParametersOf(gameplay));
        Assert.True(EngineObject.FindFirstObjectByType<StartGameTimerView>() is { GameObject.ActiveSelf: true }, "the countdown shows again");

        // The countdown hands the bike over once more and it rides.
        Assert.True(Host.RunUntil(() => !Model.inputController.BlockInput, 4), "the countdown ends again");
        Assert.True(TrafficRoot.ChildCount > 0, "the traffic is back");
        // The crash before the restart opens no continue popup afterwards.
        Assert.False(EngineObject.FindFirstObjectByType<ContinueView>() is { GameObject.ActiveSelf: true });
        // The traffic has just been shown to be back; it is removed again so that the final ride
        // meets no car.
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Keys.Press(Key.W);
        Host.RunSeconds(3);
        Assert.True(Bike.CurrentSpeed > 5f && !Bike.IsCrash, "the restarted race rides");
    }

    /// <summary>
    /// The call is due in 30 seconds and no frame runs before the first assert, so it can only have
    /// fired because LoadGarage completes pending tweens itself.
    /// </summary>
    [Fact]
    public void Leaving_for_the_garage_finishes_every_tween_clears_the_race_and_loads_the_garage()
    {
        BootWithTraffic();
        bool completed = false;
        Tween.DelayedCall(30f, () => completed = true);
        Game.LoadGarage();

        Assert.True(completed, "a pending delayed call fires once");
        Assert.Equal(GameStatus.None, State.GameStatus);
        // The links between segments are cut within the call, before the garage scene has loaded.
        Assert.All(Roads, r => Assert.Null(r.nexRoadSegmentView));
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == SceneConst.Garage, 10), "the garage loads");
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<PreloaderView>(includeInactive: true) is { IsShown: false }, 10),
            "the loading screen goes");
        // Inactive cars count too, so pooled traffic must be gone as well, not just hidden.
        Assert.Empty(EngineObject.FindObjectsByType<TrafficAIView>(includeInactive: true));
    }

    private PlayerModel Player() => Game.PlayersHolderModel.MainPlayer!;

    /// <summary>
    /// Goes through the main context singleton, the same dispatcher that the game's own events pass
    /// through.
    /// </summary>
    private static Throttlevale.Framework.IEventDispatcher<EventGlobal> Dispatcher() =>
        ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
}
