/*
 * Drives the race HUD's logic with a bike that the tests place by hand, and reads the results from
 * the player's level model, the HUD texts and the recorded analytics. Arrange boots the race and,
 * by default, makes the bike kinematic; Hold then puts it where a test wants it. About once a
 * second the HUD tick takes the distance from the last stored position, so tests set
 * TotalUnitDistance and LastPositionBySecond and step the host until a tick has run. Within a tick
 * the scores are worked out before the new distance is added, which is why the distance score lags
 * one tick behind.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The race HUD's one-second tick, its distance steps and analytics, and its camera and pause buttons.</summary>
public sealed class RaceHudLogicTests : BootedRaceHud
{
    /// <summary>
    /// With held set, the body is kinematic, so gravity and the engine cannot move it and the
    /// distance comes from Hold alone. A test that needs the bike to ride passes false.
    /// </summary>
    private void Arrange(bool thirdPersonView = false, bool held = true)
    {
        BootRace(thirdPersonView: thirdPersonView);
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        HudLogic.SetupView();
        Bike.BikeRigidbody.IsKinematic = held;
    }

    /// <summary>
    /// Transform and rigidbody are written together and then synchronised, so that game code and
    /// physics agree on the position within the same frame.
    /// </summary>
    private void Hold(Vector3 at)
    {
        Bike.Transform.Position = at;
        Bike.BikeRigidbody.Position = at;
        PhysicsWorld.SyncTransforms();
    }

    /// <summary>
    /// The ride starts at 300 and passes 512 after 212 units, about 7.1 seconds in, so the jump
    /// back by 512 falls between two ticks. Counted naively that second would read as a large step
    /// backwards; the total must still come to about 300.
    /// </summary>
    [Fact]
    public void Ten_seconds_at_30_a_second_read_0_3_km_even_when_a_world_shift_falls_inside_a_second()
    {
        Arrange();
        const float start = 300f;
        Hold(new Vector3(start, 0.7f, -1.75f));
        Player.Level.LastPositionBySecond = Bike.Transform.Position;
        double t0 = Host.Elapsed;
        float ridden = 0f, atLastTick = 0f;
        bool shifted = false;
        Vector3 lastTick = Player.Level.LastPositionBySecond;
        int ticks = 0;
        Host.RunUntil(() =>
        {
            // A changed LastPositionBySecond is the sign that a tick has run. This check comes
            // before ridden is updated, so atLastTick is the distance at which the bike stood when
            // the tick read it.
            if (Player.Level.LastPositionBySecond != lastTick)
            {
                lastTick = Player.Level.LastPositionBySecond;
                atLastTick = ridden;
                ticks++;
            }
            if (ticks == 10) return true;
            ridden = 30f * (float)(Host.Elapsed - t0);
            // The position is worked out from the whole ride each frame, so one subtraction of 512
            // is enough for every frame after the shift.
            float x = start + ridden;
            // The floating origin moves everything back by 512 once the rider passes 512.
            if (x > GameConstants.MOVE_WORLD_DISTANCE)
            {
                x -= GameConstants.MOVE_WORLD_DISTANCE;
                shifted = true;
            }
            Hold(new Vector3(x, 0.7f, -1.75f));
            return false;
        }, 15);

        Assert.True(shifted);
        Assert.Equal(atLastTick, Player.Level.TotalUnitDistance, 1);
        Assert.InRange(Player.Level.TotalUnitDistance, 295f, 315f);
        Assert.Equal("0.3km", Hud.totalDistanceTxt!.Value);
        // The distance score trails the distance by one tick.
        Assert.InRange(Player.Level.TotalDistanceScore, 26, 29);
        // Ten units give one point, so nine ticks of about 30 units score about 27, and integer
        // division by 5 leaves 5 coins.
        Assert.Equal(Player.Level.TotalDistanceScore / 5, Player.Level.TotalDistanceCoins);
    }

    /// <summary>
    /// The first tick finds 12.4 seconds at top speed: 12 whole seconds times 5 gives 60 points and
    /// 60 / 5 = 12 coins. The 200 units are scored by the second tick: 200 / 10 = 20 points and 4
    /// coins, for a total of 80.
    /// </summary>
    [Fact]
    public void A_tick_scores_the_distance_one_tick_late_and_five_points_per_whole_second_at_top_speed()
    {
        Arrange();
        PlayerCurrentLevelModel level = Player.Level;
        level.TotalUnitDistance = 0f;
        level.LastPositionBySecond = Bike.Transform.Position;
        Hold(Bike.Transform.Position + new Vector3(200f, 0f, 0f));
        level.HightSpeedTimerSecondCount = 12.4f;
        level.MaxSpeedInHour = 50f;
        // The distance starts at 0 and is added last, so its first rise marks a finished tick.
        Assert.True(Host.RunUntil(() => level.TotalUnitDistance > 0f, 2), "a tick");
        // The distance step comes after the distance score: this tick scored the distance before it.
        Assert.Equal((0, 60, 12), (level.TotalDistanceScore, level.HightSpeedScore, level.HightSpeedCoins));
        Assert.Equal("60", Hud.scoreTxt!.Value);
        Assert.Equal(50f, level.MaxSpeedInHour); // standing still is no top speed
        Assert.True(Host.RunUntil(() => level.TotalDistanceScore > 0, 2), "the next tick");
        Assert.Equal((20, 4), (level.TotalDistanceScore, level.TotalDistanceCoins));
        Assert.Equal("80", Hud.scoreTxt.Value);
    }

    /// <summary>
    /// The cap rises past 0.5, 1, 2 and 3 km, not on them: 0.5 and 1.0 leave it unchanged, while
    /// 0.6 and 1.1 raise it. The event comes five times although the cap stops at 4, so listeners
    /// must accept a repeated value. The frame rate is reported five times as well.
    /// </summary>
    [Fact]
    public void The_lane_change_cap_frame_rate_and_distance_milestones_follow_the_kilometres()
    {
        Arrange();
        var caps = new List<int>();
        Action<int> onCap = caps.Add;
        GameHUDMediator.OnOvertakeCarsChanged += onCap;
        var capAt = new List<int>();
        foreach (float km in new[] { 0.1f, 0.5f, 0.6f, 1.0f, 1.1f, 2.1f, 3.1f, 4.1f, 5.1f })
        {
            Player.Level.TotalUnitDistance = km * 1000f;
            // The last position is set to where the bike stands, so the tick adds nothing and the
            // distance just written stays exact.
            Player.Level.LastPositionBySecond = Bike.Transform.Position;
            // 60 frames of 0.02 s make 1.2 seconds, enough for one tick to fall inside.
            Host.Step(60);
            capAt.Add(Cars.maxOvertakeCars);
        }
        GameHUDMediator.OnOvertakeCarsChanged -= onCap;

        Assert.Equal([1, 2, 3, 4, 4], caps);
        Assert.Equal([0, 0, 1, 1, 2, 3, 4, 4, 4], capAt);
        AnalyticsEvent[] milestones = Analytics.Events.Where(e => e.EventID.StartsWith(MonitoringActions.ActionDistanceAchived)).ToArray();
        Assert.Equal(["_100m", "_500m", "_1000m", "_2000m", "_3000m", "_4000m", "_5000m"],
            milestones.Select(e => e.EventID[MonitoringActions.ActionDistanceAchived.Length..]));
        Assert.All(milestones, e => Assert.Equal("bike=bike_1, mode=endless", RecordedAnalytics.ParametersOf(e)));
        AnalyticsEvent[] fps = Analytics.Events.Where(e => e.EventID == MonitoringActions.ActionGameplayFPS).ToArray();
        Assert.Equal(5, fps.Length);
        // The measured rate depends on the machine, so only the form of the text is checked.
        Assert.All(fps, e => Assert.Matches("^fps=[0-9]+, mode=endless$", RecordedAnalytics.ParametersOf(e)));
    }

    [Fact]
    public void A_restart_clears_the_texts_and_the_milestones_start_again_from_100_m()
    {
        Arrange();
        foreach (float km in new[] { 0.1f, 0.5f })
        {
            Player.Level.TotalUnitDistance = km * 1000f;
            Player.Level.LastPositionBySecond = Bike.Transform.Position;
            Host.Step(60);
        }
        Assert.Equal("0.5km", Hud.totalDistanceTxt!.Value);
        // Raises the event alone, without a full restart of the race, so the level model keeps its
        // old distance until the test clears it below.
        GameController.RaiseGameRestart();
        Assert.Equal(("0", "0km"), (Hud.scoreTxt!.Value, Hud.totalDistanceTxt.Value));

        Player.Level.Clear();
        Player.Level.TotalUnitDistance = 100f;
        Player.Level.LastPositionBySecond = Bike.Transform.Position;
        Host.Step(60);
        // One report from before the restart and one after it; a milestone position that survived
        // the restart would leave the count at 1.
        Assert.Equal(2, Analytics.Names.Count(n => n == MonitoringActions.ActionDistanceAchived + "_100m"));
    }

    /// <summary>
    /// The starting view is read rather than assumed, and everything after is compared with its
    /// opposite. The preference holds 1 for first person and 0 for third, and the event names the
    /// view switched to, not the one left.
    /// </summary>
    [Fact]
    public void C_flips_the_camera_view_stores_it_and_reports_the_new_view_but_not_while_crashed()
    {
        Arrange(thirdPersonView: true, held: false);
        VehicleCameraController camera = Game.InGameSceneModel.CameraController!;
        Assert.True(Hud.changeView!.GameObject.ActiveSelf);
        bool first = Game.SettingsModel.IsPlayerFirstView;
        Assert.Equal(first, camera.IsFirstPersonView);

        Keys.Tap(Key.C);
        Host.Step(2);
        Assert.Equal(!first, Game.SettingsModel.IsPlayerFirstView);
        Assert.Equal(!first, camera.IsFirstPersonView);
        Assert.Equal(first ? 0 : 1, Prefs.GetInt(PrefsConst.MAIN_PLAYER_VIEW));
        AnalyticsEvent changed = Assert.Single(Analytics.Events, e => e.EventID == MonitoringActions.ActionUserCameraViewChanged);
        Assert.Equal($"view_type={(first ? "third_view" : "first_view")}, mode=endless", RecordedAnalytics.ParametersOf(changed));

        // While the rider lies crashed the button does nothing.
        RideIntoObstacle();
        Assert.True(HudLogic.IsCrashed);
        Keys.Tap(Key.C);
        Host.Step(2);
        Assert.Equal(!first, Game.SettingsModel.IsPlayerFirstView);
        Assert.Single(Analytics.Events, e => e.EventID == MonitoringActions.ActionUserCameraViewChanged);
    }

    /// <summary>
    /// Pausing depends on the InGame status: after the end it sends no event and leaves time
    /// running. The bike setup ignores that status and stops time at once, so the scale is put back
    /// to 1 by hand before the next check.
    /// </summary>
    [Fact]
    public void Pausing_after_the_run_ended_does_nothing_while_the_bike_setup_still_opens()
    {
        Arrange();
        int pauses = 0, setups = 0;
        Dispatcher.AddListener(EventGlobal.E_PauseGame, () => pauses++);
        Dispatcher.AddListener(EventGlobal.E_BikeSetup, () => setups++);
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        HudLogic.PauseHandler();
        Assert.Equal((0, 1f), (pauses, Time.TimeScale));
        HudLogic.BikeSetupHandler();
        Assert.Equal((1, 0f), (setups, Time.TimeScale));
        Time.TimeScale = 1f;
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        HudLogic.PauseHandler();
        Assert.Equal((1, 0f), (pauses, Time.TimeScale));
        Time.TimeScale = 1f;
        // "test-road" has no pause or bike-setup screen to open.
        Assert.All(TakeErrors(), e => Assert.EndsWith("Screen template is null", e));
    }

    /// <summary>
    /// The window of 150 frames covers about three ticks, so the cost of updating the texts is
    /// weighed along with the plain frames. The distance check afterwards proves that the ticks did
    /// run: 50 frames of 0.1 add 5 units each second.
    /// </summary>
    [Fact]
    public void Riding_on_after_the_start_with_the_tick_and_the_helper_running_allocates_nothing_per_frame()
    {
        Arrange();
        Dispatcher.Dispatch(EventGlobal.E_StartGameTimerComplete);
        Player.Level.TotalUnitDistance = 150f; // between two milestones: no analytics in the window
        float x = 0f;
        void Ride(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                x += 0.1f;
                Hold(new Vector3(x, 0.7f, -1.75f));
                Host.Step();
            }
        }
        Ride(120); // two ticks: every text and cache warmed

        long before = GC.GetAllocatedBytesForCurrentThread();
        Ride(150);
        // An average below 64 means less than 9600 bytes over the 150 frames, which leaves room
        // for a rare small allocation but not for one in each frame.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 150;

        Assert.InRange(Player.Level.TotalUnitDistance, 170f, 180f);
        Assert.True(perFrame < 64, $"{perFrame} bytes allocated per frame");
    }
}
