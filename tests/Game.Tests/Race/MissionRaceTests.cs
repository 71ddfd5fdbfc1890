/*
 * Runs career and challenge missions from start to end on a booted race and reads the outcome from
 * the HUD logic, the HUD's own texts and flags, and the events collected in Sent and Ends. A test
 * boots its mission first and, where time matters, waits for the timer to run. It then brings the
 * bike forward, either across road moves with RideThroughNextTrigger or to a chosen distance with
 * HoldAt. A road move shifts the world back, so positions taken before and after one are compared
 * with that shift allowed for. The remaining theories check static HUD formulas with plain
 * numbers.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Race;

/// <summary>Career and challenge races started from their screens run the mission: checkpoints, timer, finish and time-out.</summary>
public sealed class MissionRaceTests : BootedMissionRace
{
    [Fact]
    public void A_career_race_from_the_map_lays_out_its_mission_passes_its_checkpoint_once_and_finishes_through_the_race_end()
    {
        BootMission(RaceType.Career);
        // Career mission 1: 1000 long, one checkpoint at 500, 27 s per section.
        float startX = Model.startPosition!.Position.X;
        Assert.Equal(["mode=career"], Sent("action_career_start_1"));
        Assert.True(Hud.missionMenuHolder!.ActiveSelf);
        Assert.False(Hud.distanceHolder!.ActiveSelf);
        Assert.Single(HudLogic.Flags);
        // The finish is the last entry here, which is why one flag goes with two distances and two
        // 3D markers.
        Assert.Equal([500f, 1000f], HudLogic.CheckPointDistances);
        Assert.Equal(2, HudLogic.CheckPoints3d.Count);
        Assert.Equal(startX + 500f, HudLogic.CheckPoints3d[0].Transform.Position.X, 3);
        Assert.Equal(startX + 1000f, HudLogic.CheckPoints3d[1].Transform.Position.X, 3);
        Assert.Equal([GameHUDMediator.RoadIndexOf(startX + 500f), 2], HudLogic.CheckPoints3dRoadIndexes);
        Assert.Equal(("27", "0"), (Hud.timerSecondsTxt!.Value, Hud.timerMilliSecondsTxt!.Value));
        Assert.True(Hud.infoMsgHolder!.ActiveSelf);

        UntilTimerRuns();
        Host.Step(50);
        // Fifty steps take about one second off the 27. The text below then reads 25 while the
        // timer is close to 26, so the fraction is cut off and not rounded.
        Assert.InRange(HudLogic.Timer, 25.9f, 26.1f);
        Assert.Equal("25", Hud.timerSecondsTxt.Value);

        // The first road move, soon after the start: the finish marker of road 2 now stands on that road's path.
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        RideThroughNextTrigger();
        GameObject finish = HudLogic.CheckPoints3d[1];
        // The move took the world back by 512, so the finish marker stands near startX + 488. The
        // 3 either side leaves room for the road's path not giving exactly that X.
        Assert.InRange(finish.Transform.Position.X, startX + 1000f - 512f - 3f, startX + 1000f - 512f + 3f);
        Assert.Empty(Sent("action_career_checkpoint"));

        // The next road move lies past the checkpoint.
        RideThroughNextTrigger();
        Assert.Single(Sent("action_career_checkpoint"));
        Assert.Equal("missionLevel=1, checkpointNumber=1, mode=career", Sent("action_career_checkpoint")[0]);
        Assert.Equal(Color.Black, HudLogic.Flags[0].Color);
        Assert.False(HudLogic.CheckPoints3d[0].ActiveSelf);
        // The checkpoint adds to the time left instead of replacing it: with more than 20 s still
        // on the clock, 27 more must give over 47.
        Assert.True(HudLogic.Timer > 27f + 20f, "a checkpoint grants its section time: " + HudLogic.Timer);
        Assert.True(Hud.timerMsgHolder!.GameObject.ActiveSelf);
        Assert.Equal("+27", Hud.timerMsg!.Value);

        // Read before the last stretch, because the bonus is checked against the seconds still
        // left at the finish. That stretch may cost time, so the bonus may be up to 2 below this
        // value.
        float left = HudLogic.Timer;
        RideThroughNextTrigger();
        Host.Step(2);

        var over = Assert.Single(Ends);
        Assert.Equal(EventGlobal.E_GameOver, over.Event);
        Assert.True(over.Data is { IsMissionComplete: true, IgnoreDelay: true, IsFly: false, IsGameOverComplete: false });
        // Still the one event from the real checkpoint: crossing the finish reports no further
        // checkpoint, though it shares the distance list.
        Assert.Single(Sent("action_career_checkpoint"));
        Assert.InRange(Player.Level.MissionBonus, (int)left - 2, (int)left);
        Assert.Equal(100, Model.missionRateCompleted);
        Assert.Equal(Color.Black, Hud.finishFlag!.Color);
        Assert.True(HudLogic.IsMissionFinished);
        Assert.Equal(GameStatus.GameEnd, State.GameStatus);
    }

    [Fact]
    public void A_challenge_out_of_time_asks_for_a_continue_and_a_paid_revive_refills_the_unfinished_section()
    {
        // 300 long with checkpoints at 100 and 200 (sections of 33 %), 7 s per section.
        BootMission(RaceType.Challenge, """{ "missions_config": { "distance_base": 300, "distance_checkpoint_min": 100 } }""");
        Assert.Equal(["mode=mission"], Sent("action_mission_start_1"));
        // Two flags make three sections, and 100 / 3 is kept as the whole number 33.
        Assert.Equal((2, 33, 7f), (HudLogic.Flags.Count, HudLogic.CheckpointPartPercentage, HudLogic.TimerNextCheckpoint));
        Assert.Equal([100f, 200f, 300f], HudLogic.CheckPointDistances);
        UntilTimerRuns();

        // 150 lies past the checkpoint at 100 and short of the one at 200, and 150 of 300 gives
        // the 50 % expected below.
        HoldAt(150f);
        Host.Step();
        Assert.Equal(["missionLevel=1, checkpointNumber=1, mode=mission"], Sent("action_mission_checkpoint"));
        Assert.Equal(50, Model.missionRateCompleted);
        Assert.True(Hud.bikeIcon!.ActiveSelf && Hud.missionProgressTxt!.GameObject.ActiveSelf);
        Assert.Equal("50%", Hud.missionProgressTxt.Value);
        // The timer and percentage texts change every frame without allocating: the race frames cost no more with them.
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        Host.Step(20);
        (long withTimer, long withoutTimer) = FrameBytesWithAndWithoutTimer();
        // Compared with each other and not with zero, so whatever else the race allocates in a
        // frame counts equally on both sides.
        Assert.True(withTimer <= withoutTimer, $"{withTimer} bytes a frame with the timer, {withoutTimer} without");
        Assert.True(Host.RunUntil(() => HudLogic.Timer <= 3f, 20));
        Host.Step();
        Assert.True(Hud.timerCenter!.ActiveSelf, "the last seconds show in the middle");
        Assert.Equal(GameHUDMediator.RedColor, Hud.timerIcon!.Color);

        Assert.True(Host.RunUntil(() => Ends.Count > 0, 5), "the time runs out");
        var timeOut = Assert.Single(Ends);
        Assert.Equal(EventGlobal.E_Continue, timeOut.Event);
        Assert.True(timeOut.Data is { IgnoreDelay: true, IsFly: false, IsCrashCameraEnable: false, IsMissionComplete: false, IsGameOverComplete: false });
        Assert.Equal(("0", "0", "0"), (Hud.timerSecondsTxt!.Value, Hud.timerMilliSecondsTxt!.Value, Hud.timerCenterSecondsTxt!.Value));
        Assert.True(HudLogic.IsTimeOver);
        ContinueView? popup = null;
        Assert.True(Host.RunUntil(() => (popup = EngineObject.FindFirstObjectByType<ContinueView>()) is { GameObject.ActiveSelf: true }, 1), "the continue popup opens");
        // The popup follows the time-out event by about a tenth of a second. The lower bound would
        // catch it opening at once, the upper one a longer delay.
        Assert.InRange(Host.Elapsed - timeOut.At, 0.09, 0.15);
        Assert.Single(Sent("action_mission_checkpoint"));

        // The coins must be there before the press, as the button pressed below is the one that
        // continues for money.
        Player.TotalCoins = 1000;
        Host.Step(3);
        // Inactive buttons are searched too, and Single fails the test if the name is missing or
        // found twice.
        Assert.Single(popup!.GetComponentsInChildren<Button>(includeInactive: true), b => b.GameObject.Name == "forMoneyBtn").Press();
        Host.Step();

        // ceiling(5 + 7 - 7 x 17 / 33) = 9 seconds at 50 %, the timer having stopped a frame past 0.
        Assert.InRange(HudLogic.Timer, 8.9f, 9f);
        Assert.Equal("+9", Hud.timerMsg!.Value);
        Assert.False(HudLogic.IsTimeOver || HudLogic.IsMissionFinished || Hud.timerCenter.ActiveSelf);
        Assert.Equal(GameStatus.InGame, State.GameStatus);
        Host.Step(50);
        Assert.InRange(HudLogic.Timer, 7.8f, 8.1f);
        // Still only the time-out from before: the revived race has run fifty steps without ending
        // a second time.
        Assert.Single(Ends);
    }

    [Fact]
    public void A_challenge_without_checkpoints_shows_the_bike_from_10_percent_the_percentage_from_18_and_ends_at_its_finish()
    {
        // Challenge 1 by default: 500 long, no checkpoints, one section of 100 %.
        BootMission(RaceType.Challenge);
        // With no flags the whole distance is one section, hence a share of 100.
        Assert.Equal((0, 100), (HudLogic.Flags.Count, HudLogic.CheckpointPartPercentage));
        Assert.Equal([500f], HudLogic.CheckPointDistances);
        Assert.Single(HudLogic.CheckPoints3d);
        UntilTimerRuns();

        // A scored overtake outside endless races adds its seconds and says so where the car was passed.
        float before = HudLogic.Timer;
        var colour = new Color(1f, 0.8f, 0.2f);
        Game.ShowScoreValue(new OneCarScoreModel { color = colour }, new Vector2(300f, 0f));
        Assert.Equal(before + 0.6f, HudLogic.Timer, 4);
        InGameScoreValueView popUp = Assert.Single(EngineObject.FindObjectsByType<InGameScoreValueView>(), p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(("+0.6s", colour), (popUp.textGui!.Value, popUp.textGui.Color));

        (float Progress, bool Bike, bool Percent)[] steps = [(40f, false, false), (55f, true, false), (85f, true, false), (95f, true, true)];
        // The steps are distances out of 500: 40 is 8 %, 55 is 11 %, 85 is 17 % and 95 is 19 %.
        // They fall on either side of the 10 % and 18 % limits, so moving either limit much breaks
        // a row.
        foreach ((float progress, bool bike, bool percent) in steps)
        {
            HoldAt(progress);
            Host.Step();
            Assert.Equal((bike, percent), (Hud.bikeIcon!.ActiveSelf, Hud.missionProgressTxt!.GameObject.ActiveSelf));
        }
        // Just past the finish at 500, so the end does not hang on an exact float comparison.
        HoldAt(501f);
        Host.Step();

        var over = Assert.Single(Ends);
        Assert.True(over.Data is { IsMissionComplete: true, IgnoreDelay: true });
        Assert.Empty(Sent("action_mission_checkpoint"));
        Assert.Equal("100%", Hud.missionProgressTxt!.Value);
    }

    [Fact]
    public void A_road_placed_ahead_stands_every_marker_of_its_index_on_its_path()
    {
        // 1000 long with checkpoints every 250: the third checkpoint and the finish lie on road 2.
        BootMission(RaceType.Challenge, """{ "missions_config": { "distance_base": 1000, "distance_checkpoint_min": 250 } }""");
        float startX = Model.startPosition!.Position.X;
        Assert.Equal([1, 1, 2, 2], HudLogic.CheckPoints3dRoadIndexes);
        // Vector3 is a value type, so this array keeps the positions as they were before the move,
        // whatever happens to the markers later.
        Vector3[] before = HudLogic.CheckPoints3d.Select(m => m.Transform.Position).ToArray();
        AIPath? placed = null;
        // Keeps only the path reported for road 2; reports for other roads leave it alone. It
        // stays null if road 2 is never placed, which the NotNull check below catches.
        Action<int, AIPath?> onRoad = (index, path) => { if (index == 2) placed = path; };
        GameController.OnRoadMoved += onRoad;
        Game.ClearAIPool(Model, Game.TrafficAIPool);
        RideThroughNextTrigger();
        // The event is reached through the GameController type and so outlives this test. A
        // handler left on it would go on being called by later races.
        GameController.OnRoadMoved -= onRoad;

        Assert.NotNull(placed);
        float shift = HudLogic.ResetOffset;
        for (int i = 0; i < 4; i++)
        {
            // Adding the shift back puts the marker into the coordinates used before the move, so
            // it can be compared with the saved position.
            Vector3 now = HudLogic.CheckPoints3d[i].Transform.Position + new Vector3(shift, 0f, 0f);
            if (i < 2)
            {
                // The markers of road 1 must not have moved apart from the world shift, so they
                // are compared without a tolerance.
                Assert.Equal(before[i], now);
                continue;
            }
            // The remainder by 512 turns a world X into a distance along one road: a marker at X
            // 760 belongs 248 along the path. The path point is in shifted coordinates as well and
            // needs the same correction.
            Vector3 onPath = placed!.GetRoutePosition(before[i].X % 512f, out _, out _, out _) + new Vector3(shift, 0f, 0f);
            Assert.True(Vector3.Distance(onPath, now) < 0.01f, $"marker {i} at {now}, its path point {onPath}");
        }
        Assert.Equal(startX + 750f, before[2].X, 3);
    }

    /// <summary>
    /// The bonuses fit acceleration + section - section x (percent mod share) / share, rounded up.
    /// For the third row, 75 mod 50 is 25, so 5 + 27 - 27 x 25 / 50 = 18.5, which gives 19. At 100
    /// % of a single section the remainder is 0 and a full section is granted: 5 + 25 = 30.
    /// </summary>
    [Theory]
    // Two checkpoints: sections of 33 %; half way is 17 % into the second one.
    [InlineData(5f, 7f, 33, 50, 9f)]
    [InlineData(5f, 7f, 33, 0, 12f)]
    [InlineData(5f, 27f, 50, 75, 19f)]
    // No checkpoints: one section of 100 %.
    [InlineData(5f, 25f, 100, 40, 20f)]
    [InlineData(5f, 25f, 100, 100, 30f)]
    public void The_revive_after_a_time_out_grants_the_acceleration_time_and_what_is_left_of_the_section(
        float acceleration, float section, int share, int percent, float bonus) =>
        Assert.Equal(bonus, MathF.Ceiling(GameHUDMediator.TimeOutBonus(acceleration, section, share, percent)));

    /// <summary>
    /// The values sit close to the edges: 4, 6 and 11 come right after reported numbers, 49 and 51
    /// surround a multiple of fifty, and 20 shows that multiples of ten are not enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 5, 10, 50, 100, 150 }, true)]
    [InlineData(new[] { 4, 6, 11, 20, 49, 51 }, false)]
    public void Mission_starts_are_reported_for_the_first_few_and_then_every_fiftieth(int[] numbers, bool reported) =>
        Assert.All(numbers, n => Assert.Equal(reported, GameHUDMediator.IsMissionStartReported(n)));

    /// <summary>
    /// The field is looked up by its name as a string. After a rename GetField returns null, the !
    /// hides that from the compiler, and the first use of this field throws.
    /// </summary>
    private static readonly System.Reflection.FieldInfo MissionFinishedField =
        typeof(GameHUDMediator).GetField("_isMissionFinished", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    /// <summary>
    /// Measured with the log off, as the game runs: the sky's cloud factor is logged every frame while it is on, and
    /// the length of that line moved a few bytes between the two samples.
    /// </summary>
    private (long With, long Without) FrameBytesWithAndWithoutTimer()
    {
        bool log = Log.Enabled;
        Log.Enabled = false;
        try
        {
            long with = MedianFrameBytes();
            // Marking the mission finished is what gives frames without the timer. It is set back
            // to false after the second sample because the calling test still has to run out of
            // time.
            MissionFinishedField.SetValue(HudLogic, true);
            long without = MedianFrameBytes();
            MissionFinishedField.SetValue(HudLogic, false);
            return (with, without);
        }
        finally
        {
            Log.Enabled = log;
        }
    }

    /// <summary>
    /// Takes the median of 21 frames, so a few frames with a one-off allocation do not decide the
    /// result as they would in a mean. Each call moves the race on by 21 steps.
    /// </summary>
    private long MedianFrameBytes()
    {
        var bytes = new long[21];
        for (int f = 0; f < bytes.Length; f++)
        {
            // The counter covers the calling thread alone, so the figure holds for work Host.Step
            // does on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(bytes);
        // The length is odd, so after sorting index 10 is the true middle, with ten values on each
        // side.
        return bytes[bytes.Length / 2];
    }

    /// <summary>
    /// Looked up on each use; it has a value only once a race has been booted.
    /// </summary>
    private PlayerModel Player => Game.PlayersHolderModel.MainPlayer!;
}
