/*
 * Crashes the booted bike, drops it off the road or calls the view's handlers directly, and
 * follows what a loss sets off. Arrange boots and fixes the race type, the continue flag and the
 * continues left; Losses, filled by listeners added in Boot, then shows which event was dispatched
 * and how often. An E_Continue loss goes through a validation that ends the run and throws the
 * rider, then a wait, then the popup, while E_GameOver leads to the result screen. ContinueDelay
 * sets that wait, so durations in the tests depend on it.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>Crashes and falls on "test-road" with the game booted: the loss event, the thrown rider and the crash camera.</summary>
public sealed class PlayerCrashTests : BootedTestRoad
{
    // Long enough for the rider to come to rest before the continue popup.
    private const long ContinueDelay = 5;

    /// <summary>
    /// Boot has to come first, since it sets View and the Game that Player reads from. LoadView
    /// comes last, so that it runs with the race type and the continue settings already in place.
    /// </summary>
    private void Arrange(RaceType raceType, bool continueFlag, int continuesLeft)
    {
        Boot();
        PlatformServices.RemoteConfig.SetDefault(GameConstants.DelayBeforeContinueScreen, ContinueDelay);
        UIController.RaceType = raceType;
        UIController.Instance.IsContinueEndlessEnabled = continueFlag;
        Player.EndlessModeContinueLeft = continuesLeft;
        View.LoadView();
    }

    /// <summary>
    /// Only the endless rows depend on the flag and the count: they need both the flag and a
    /// continue left for E_Continue, so (true, 0) and (false, 1) give E_GameOver. The challenge and
    /// career rows give E_Continue even with the flag off or no continue left.
    /// </summary>
    public static TheoryData<RaceType, bool, int, EventGlobal> LossTable => new()
    {
        { RaceType.Endless, true, 1, EventGlobal.E_Continue },
        { RaceType.Endless, true, 0, EventGlobal.E_GameOver },
        { RaceType.Endless, false, 1, EventGlobal.E_GameOver },
        { RaceType.Endless, false, 0, EventGlobal.E_GameOver },
        { RaceType.Challenge, true, 1, EventGlobal.E_Continue },
        { RaceType.Challenge, true, 0, EventGlobal.E_Continue },
        { RaceType.Challenge, false, 0, EventGlobal.E_Continue },
        { RaceType.Career, true, 0, EventGlobal.E_Continue },
        { RaceType.Career, false, 1, EventGlobal.E_Continue },
    };

    [Theory]
    [MemberData(nameof(LossTable))]
    public void A_crash_at_speed_dispatches_one_loss_and_the_continue_path_throws_the_rider(
        RaceType raceType, bool continueFlag, int continuesLeft, EventGlobal expected)
    {
        Arrange(raceType, continueFlag, continuesLeft);
        // Taken before the crash, because the throw clears the rider's parent and disables this
        // camera.
        Camera main = Camera.Main!;
        Transform riderParent = View.rider!.Transform.Parent!;
        float speed = RideIntoObstacle();
        Assert.True(speed > 8f, $"crashed at speed: {speed:0.0} u/s");

        (EventGlobal evt, EndGameData? data) = Assert.Single(Losses);
        Assert.Equal(expected, evt);
        Assert.NotNull(data);
        Assert.Equal((true, true, false, false, false),
            (data!.IsFly, data.IsCrashCameraEnable, data.IsMissionComplete, data.IsGameOverComplete, data.IgnoreDelay));
        Assert.True(View.IsCrashed);

        Ragdoll ragdoll = View.Ragdoll!;
        if (expected == EventGlobal.E_GameOver)
        {
            // The result screen only: the run is not validated, the rider stays on the bike and the race camera on.
            Host.RunSeconds(2);
            Assert.Single(Losses);
            Assert.NotEqual(GameStatus.GameEnd, Game.GameModel.GameStatus);
            Assert.False(ragdoll.IsCrashed);
            Assert.Same(riderParent, View.rider.Transform.Parent);
            Assert.False(CrashCamera.Enabled);
            Assert.True(main.Enabled);
            Assert.NotNull(EngineObject.FindFirstObjectByType<GameOverScreenView>());
            return;
        }

        // The validation ends the run and throws the rider off the bike; the crash camera takes over.
        Assert.Equal(GameStatus.GameEnd, Game.GameModel.GameStatus);
        Assert.True(ragdoll.IsCrashed);
        Assert.Null(View.rider.Transform.Parent);
        Assert.True(CrashCamera.Enabled);
        Assert.False(main.Enabled);

        // He tumbles away and comes to rest on the road; the camera stays with him.
        Vector3 thrownFrom = ragdoll.Hips!.Position;
        float peak = 0f;
        // 200 steps of 0.02 s make 4 s, which stays inside the 5 s delay: the popup is still
        // closed after the loop, and the further 1.5 s below carry the run past the delay.
        for (int i = 0; i < 200; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, ragdoll.Hips.Position.Y);
        }
        Assert.True(Vector3.Distance(ragdoll.Hips.Position, thrownFrom) > 1f, "the rider was thrown");
        float fastest = ragdoll.rigidbodies.Max(rb => rb.Velocity.Length());
        Assert.True(fastest < 0.5f, $"at rest: {fastest:0.00}");
        Assert.InRange(ragdoll.Hips.Position.Y, -0.1f, 0.6f);
        Vector3 head = ragdoll.Head!.Position, cam = CrashCamera.Transform.Position;
        // Level at the crash height, 3 units behind the head along its own (horizontal) view.
        Vector3 f = CrashCamera.Transform.Forward;
        // With the camera facing +X and the head at X 10, cam.X must be 7; the difference is then
        // 0, and 0.05 is the limit for the horizontal miss.
        Assert.True(new Vector2(head.X - cam.X - 3f * f.X, head.Z - cam.Z - 3f * f.Z).Length() < 0.05f, $"head {head} camera {cam} forward {f}");
        Assert.Equal(View.CrashCameraView!.CrashHeight, cam.Y, 3);
        Assert.True(Vector3.Dot(CrashCamera.Transform.Forward, Vector3.Normalize(head - cam)) > 0.99f, "looks at the head");

        // After the delay the continue popup opens, one continue used; still one loss.
        Assert.False(ContinueMediator.ContinueOpened);
        Host.RunSeconds(1.5);
        // The count is not held at zero: rows that start with 0 continues end at -1.
        Assert.Equal(continuesLeft - 1, Player.EndlessModeContinueLeft);
        Assert.NotNull(EngineObject.FindFirstObjectByType<ContinueView>());
        Assert.Single(Losses);
    }

    [Fact]
    public void A_fall_below_the_road_is_reported_as_a_crash_is()
    {
        Arrange(RaceType.Career, false, 0);
        // Starts 30 units past the end of the road with no key pressed, so the loss comes from the
        // fall and not from an obstacle.
        Place(new Vector3(TestRoadScene.RoadEndX + 30f, 2f, -1.75f));
        Assert.True(Host.RunUntil(() => Losses.Count > 0, 10), "the fall is reported");
        Assert.True(Bike.Transform.Position.Y < -49f);
        (EventGlobal evt, EndGameData? data) = Assert.Single(Losses);
        Assert.Equal(EventGlobal.E_Continue, evt);
        Assert.True(data!.IsFly);
        Assert.Equal(GameStatus.GameEnd, Game.GameModel.GameStatus);
        Assert.True(View.Ragdoll!.IsCrashed);
        Host.RunSeconds(1);
        Assert.Single(Losses);
    }

    [Fact]
    public void The_world_shift_moves_a_thrown_rider_with_the_bike()
    {
        Arrange(RaceType.Challenge, false, 0);
        RideIntoObstacle();
        Host.RunSeconds(0.5);
        Assert.Null(View.rider!.Transform.Parent);
        // Both positions are taken and compared with no step in between, so physics cannot move
        // the bodies and the difference is the shift alone.
        Vector3 rider = View.rider.Transform.Position, bike = Bike.Transform.Position;
        int heard = 0;
        Action listener = () => heard++;
        GameController.OnMoveWorld += listener;
        WorldShift.MoveWorld();
        GameController.OnMoveWorld -= listener;
        Assert.Equal(1, heard);
        Assert.Equal(rider.X - GameConstants.MOVE_WORLD_DISTANCE, View.rider.Transform.Position.X, 3);
        Assert.Equal(bike.X - GameConstants.MOVE_WORLD_DISTANCE, Bike.Transform.Position.X, 3);
        Assert.Equal(rider.Z, View.rider.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_collision_after_a_time_out_opens_no_second_continue_popup()
    {
        Arrange(RaceType.Challenge, false, 0);
        // The time-out has ended the run already (the race HUD's validation).
        Game.GameEnd(new EndGameData(false, false, false, false, false));
        Bike.SetGameOver();
        Player.EndlessModeContinueLeft = 3;

        Place(TestRoadRider.CrashStart);
        Keys.Press(Key.W); // the bike rides on: a time-out blocks no input
        Assert.True(Host.RunUntil(() => Losses.Count > 0, 20), "the next collision dispatches the loss");
        // One second more than the delay, so a popup that was still waiting would have opened by
        // now.
        Host.RunSeconds(ContinueDelay + 1);

        Assert.Equal(EventGlobal.E_Continue, Assert.Single(Losses).Event);
        // The validation failed the sequence: no wait, no continue used, no popup, no throw.
        Assert.Equal(3, Player.EndlessModeContinueLeft);
        Assert.Null(EngineObject.FindFirstObjectByType<ContinueView>());
        Assert.False(View.Ragdoll!.IsCrashed);
    }

    [Fact]
    public void Two_collisions_after_a_crash_dispatch_one_loss_and_a_revive_arms_the_next()
    {
        Arrange(RaceType.Career, false, 0);
        var crashes = new List<bool>();
        PlayerControllerView.OnPlayerCrashed += crashes.Add;
        // InCrash is set by hand so the handlers can be called without a physical collision; the
        // first call reports the loss and the two after it must add none.
        Bike.InCrash = true;
        View.CrashHandler();
        View.CollisionHandler(Bike, null!);
        View.CollisionStayHandler(Bike, null!);
        Assert.Single(Losses);
        Assert.Equal([true], crashes);

        // The revive raises the event with false and clears IsCrashed, after which the next crash
        // counts again. The first loss ended the run, so the status is put back by hand.
        View.SetRugdoll(false, 0f);
        Assert.Equal([true, false], crashes);
        Assert.False(View.IsCrashed);
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        View.CrashHandler();
        Assert.Equal(2, Losses.Count);

        // Riding normally, a collision is no loss.
        View.SetRugdoll(false, 0f);
        Bike.InCrash = false;
        View.CollisionHandler(Bike, null!);
        Assert.Equal(2, Losses.Count);
        // Removal works although crashes.Add is written anew, because delegates with the same
        // target and method are equal; the event is static and would otherwise keep the list.
        PlayerControllerView.OnPlayerCrashed -= crashes.Add;
    }
}
