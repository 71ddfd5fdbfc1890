using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Race;

/// <summary>The start countdown, the start sequence's commands and the minimum-speed helper on the booted race.</summary>
public sealed class RaceStartTests : BootedRaceHud
{
    [Theory]
    [InlineData(false, -1.0, 3.0, true)] // left alone
    [InlineData(false, 1.5, 3.0, true)]  // a press during "2" with the switch off changes nothing
    [InlineData(true, 1.5, 1.5, false)]  // with the switch on it starts the race at once, without the start word
    [InlineData(true, 3.5, 3.0, true)]   // a press while the start word shows does nothing
    public void The_race_starts_once_three_scaled_seconds_after_3_or_at_an_allowed_press(bool skippable, double pressAt, double startsAt, bool showsGo)
    {
        BootRace();
        SetSkippable(skippable);
        var starts = new List<double>();
        Dispatcher.AddListener(EventGlobal.E_StartGameTimerComplete, () => starts.Add(Host.Elapsed));
        double t0 = Host.Elapsed;
        StartGameTimerView countdown = StartRace();
        var seen = new List<string>();
        bool pressed = false;
        Host.RunUntil(() =>
        {
            if (countdown.GameObject.ActiveSelf && countdown.Text is { } text && (seen.Count == 0 || seen[^1] != text.Value)) seen.Add(text.Value);
            if (!pressed && pressAt >= 0 && Host.Elapsed - t0 >= pressAt)
            {
                pressed = true;
                Hud.customAccelerometerControls!.AccelerationHandlerOne();
            }
            return Host.Elapsed - t0 > 5.5;
        }, 10);

        double start = Assert.Single(starts) - t0;
        Assert.InRange(start, startsAt - 0.03, startsAt + 0.05);
        Assert.False(countdown.GameObject.ActiveSelf);
        Assert.Equal(showsGo ? ["3", "2", "1", "GO!"] : new[] { "3", "2" }, seen);
    }

    [Fact]
    public void The_start_word_shows_for_one_second_and_the_world_waits_at_time_scale_0()
    {
        BootRace();
        StartGameTimerView countdown = StartRace();
        Time.TimeScale = 0f;
        Host.RunSeconds(2);
        Assert.Equal("3", countdown.Text!.Value);
        Time.TimeScale = 1f;
        Assert.True(Host.RunUntil(() => countdown.Text!.Value == "GO!", 4));
        double go = Host.Elapsed;
        Assert.True(Host.RunUntil(() => !countdown.GameObject.ActiveSelf, 3));
        Assert.InRange(Host.Elapsed - go, 0.97, 1.05);
    }

    [Fact]
    public void The_countdown_end_stops_the_rolling_starts_the_helper_unblocks_the_input_and_unlocks_the_controls()
    {
        BootRace();
        int unlocks = 0;
        Dispatcher.AddListener(EventGlobal.E_UnlockAllAcceleration, () => unlocks++);
        StartRace();
        Host.Step(5);
        // Before the end: rolling on its own, input blocked, brakes locked.
        Assert.True(HudLogic.IsAutoMoveActive);
        Assert.Equal(GameHUDMediator.AutoMoveThrottle, Input.Acceleration);
        Assert.True(Input.BlockInput);
        Assert.False(Hud.customButtonControls!.LeftBrakeReverseBtn!.Interactable);

        // The countdown's screen set the HUD up for an endless race on the chosen map.
        Assert.Equal((1, 1), (Count("action_highway_map_endless_started"), Count(MonitoringActions.ActionEndlessStarted)));
        Assert.True(Hud.distanceHolder!.ActiveSelf && !Hud.missionMenuHolder!.ActiveSelf);

        Assert.True(Host.RunUntil(() => unlocks > 0, 4));
        Assert.False(HudLogic.IsAutoMoveActive);
        Assert.False(Input.BlockInput);
        Assert.True(Hud.customButtonControls.LeftBrakeReverseBtn.Interactable && Hud.customButtonControls.RightAccelerationBtn!.Interactable);
        // The helper holds the standing bike's brake at 0.3 only after it has armed its coasting timer.
        Host.Step(10);
        Assert.Equal(1, unlocks);
        Assert.NotEqual(GameHUDMediator.AutoMoveThrottle, Input.Acceleration);
    }

    [Fact]
    public void The_helper_brakes_lightly_above_the_minimum_speed_rolls_the_bike_below_it_gives_way_to_a_full_brake_and_ends_with_the_race()
    {
        BootRace();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Place(new System.Numerics.Vector3(0f, 0.7f, -1.75f));
        Keys.Press(Key.W);
        Assert.True(Host.RunUntil(() => Bike.CurrentSpeed > 15f, 20), "speeds up");
        Dispatcher.Dispatch(EventGlobal.E_StartGameTimerComplete);
        Host.Step();
        Assert.Equal(0f, Input.BrakeReverse); // the player accelerates

        // Coasting above the minimum speed: 0.3 from the step after the release, re-armed every 3 s of unscaled time.
        Bike.Bike.MinSpeed = 5f;
        Keys.Release(Key.W);
        Host.Step();
        var untouched = new List<double>();
        double released = Host.Elapsed;
        Host.RunUntil(() =>
        {
            if (Input.BrakeReverse != StartMinMaxSpeedHelperCommand.RESET_ACCELERATION_VALUE) untouched.Add(Host.Elapsed - released);
            Input.BrakeReverse = 0f; // the layouts would write it back
            return Host.Elapsed - released > 6.5;
        }, 10);
        Assert.Equal(3, untouched.Count);
        Assert.InRange(untouched[1] - untouched[0], 2.95, 3.1);
        Assert.InRange(untouched[2] - untouched[1], 2.95, 3.1);

        // A full brake above the minimum speed is left alone.
        Input.BrakeReverse = 1f;
        Host.Step(5);
        Assert.Equal(1f, Input.BrakeReverse);

        // At or below the minimum speed and moving forward: a little throttle and no brake.
        Bike.Bike.MinSpeed = 100f;
        Host.Step(2);
        Assert.Equal((StartMinMaxSpeedHelperCommand.MIN_SPEED_ACCELERATION, 0f), (Input.Acceleration, Input.BrakeReverse));

        // The end of the run stops it for good, even when the race is revived.
        Game.GameModel.SetGameStatus(GameStatus.GameEnd);
        Host.Step(2);
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Input.Acceleration = 0f;
        Input.BrakeReverse = 0.5f;
        Host.Step(5);
        Assert.Equal((0f, 0.5f), (Input.Acceleration, Input.BrakeReverse));
    }
}
