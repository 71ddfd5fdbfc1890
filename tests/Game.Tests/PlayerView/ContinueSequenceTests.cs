/*
 * Times the continue popup by dispatching E_Continue with a hand-built payload, with no real
 * crash. Each test boots first, then sets the delay sources or the player's state and puts the
 * game in InGame, and dispatches last, because the validation and the wait work from that state.
 * Two tests measure Host.Elapsed from the dispatch until a ContinueView exists; the third checks
 * what is skipped when the payload is already validated.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.PlayerView;

/// <summary>The continue sequence on the booted "test-road": the end-of-run validation, the wait, then the popup.</summary>
public sealed class ContinueSequenceTests : BootedTestRoad
{
    [Theory]
    [InlineData(-1L, false, 1.5)] // a negative remote value takes the race settings' wait
    [InlineData(3L, false, 3.0)]
    [InlineData(3L, true, 0.1)]   // the payload ignores the delay
    [InlineData(0L, false, 0.0)]  // no wait at all
    public void The_continue_popup_opens_after_the_delay_the_payload_and_settings_give(long remoteDelay, bool ignoreDelay, double expected)
    {
        Boot();
        PlatformServices.RemoteConfig.SetDefault(GameConstants.DelayBeforeContinueScreen, remoteDelay);
        Game.GameSettingsModel.waitForSecondBeforeGameOverScreen = 1.5f;
        Game.GameModel.SetGameStatus(GameStatus.InGame);

        double start = Host.Elapsed;
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, ignoreDelay));
        // No step runs between the dispatch and these two checks, so the run must end and the
        // rider be thrown inside Dispatch, before the wait begins.
        Assert.Equal(GameStatus.GameEnd, Game.GameModel.GameStatus);
        Assert.True(View.Ragdoll!.IsCrashed);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<ContinueView>() is not null, 6), "the popup opens");
        // Frames last 0.02 s, so the popup may open about two frames late: an expected 1.5 accepts
        // 1.499 to 1.55.
        Assert.InRange(Host.Elapsed - start, expected - 0.001, expected + 0.05);
    }

    [Fact]
    public void A_negative_remote_delay_waits_the_race_settings_2_seconds()
    {
        Boot();
        PlatformServices.RemoteConfig.SetDefault(GameConstants.DelayBeforeContinueScreen, -1L);
        Assert.Equal(2f, Game.GameSettingsModel.WaitForSecondBeforeGameOverScreen);
        Game.GameModel.SetGameStatus(GameStatus.InGame);

        double start = Host.Elapsed;
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, false, false));
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<ContinueView>() is not null, 6), "the popup opens");
        Assert.InRange(Host.Elapsed - start, 1.999, 2.05);
    }

    [Fact]
    public void An_end_already_validated_passes_the_validation_without_ending_the_run_again()
    {
        Boot();
        Game.GameModel.SetGameStatus(GameStatus.InGame);
        Player.EndlessModeContinueLeft = 2;
        Dispatcher.Dispatch(EventGlobal.E_Continue, new EndGameData(true, true, false, true, true));
        // Longer than the 0.1 s that a payload ignoring the delay waits, so the popup step has run
        // before the checks.
        Host.RunSeconds(0.5);
        Assert.Equal(GameStatus.InGame, Game.GameModel.GameStatus);
        Assert.False(View.Ragdoll!.IsCrashed);
        // The popup step ran: one continue used, but no popup outside an ended run.
        Assert.Equal(1, Player.EndlessModeContinueLeft);
        Assert.Null(EngineObject.FindFirstObjectByType<ContinueView>());
    }
}
