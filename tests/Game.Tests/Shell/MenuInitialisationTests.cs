/*
 * Checks when UIController's menu flags take their remote values. The constructor boots the game
 * and waits until the remote configuration is ready. Two tests then call UpdateMainMenuType and
 * step the host frame by frame, because the call returns before the flags have changed. The third
 * reads values that are already there without that call.
 */
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The first menu initialisation reads the remote flags one per frame behind the caller's back.</summary>
public sealed class MenuInitialisationTests : ShellTest
{
    public MenuInitialisationTests()
    {
        Boot();
        Assert.True(Host.RunUntil(() => RemoteConfigController.appController?.RemoteConfigInitialized == true, 10d));
    }

    private static UIController UI => UIController.Instance;

    [Fact]
    public void The_remote_values_arrive_one_frame_apart_from_the_third_frame_on()
    {
        SettingsModel settings = GameController.Instance.SettingsModel;
        UI.UpdateMainMenuType(settings);
        // The caller's own frame still sees the initial values.
        Assert.True(UI.IsHomeAsGarage);
        Assert.False(UI.IsMissionsEnabled);

        // -1 means not seen yet, so each variable keeps the first frame on which its flag was true
        // and a later frame can't overwrite it. A flag that never turns on stays at -1 and fails
        // the comparison with (3, 13, 17).
        int missionsFrame = -1, continueFrame = -1, initFrame = -1;
        for (int frame = 1; frame <= 20; frame++)
        {
            Host.Step();
            if (missionsFrame < 0 && UI.IsMissionsEnabled) missionsFrame = frame;
            if (continueFrame < 0 && UI.IsContinueEndlessEnabled) continueFrame = frame;
            if (initFrame < 0 && UI.IsInit) initFrame = frame;
        }
        Assert.Equal((3, 13, 17), (missionsFrame, continueFrame, initFrame));
        Assert.NotNull(UI.EconomyConfig);
        Assert.NotNull(UI.ModeButtonsModel);
        Assert.NotNull(MonitoringActions.GetActualScreenName);
    }

    [Fact]
    public void A_second_call_reads_no_remote_value()
    {
        SettingsModel settings = GameController.Instance.SettingsModel;
        UI.UpdateMainMenuType(settings);
        Host.Step(20);
        Assert.True(UI.IsInit);

        // Drops the lines of the first call, so an is_missions_enabled entry found below can come
        // only from the second.
        LogSink.Clear();
        UI.UpdateMainMenuType(settings);
        Host.Step(20);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("is_missions_enabled"));
    }

    [Fact]
    public void The_ready_event_has_copied_its_values_by_the_time_the_configuration_is_ready()
    {
        Assert.Equal(80f, UI.CarChangeLineDistanceFromPlayer);
        Assert.True(UI.IsMissionFinishEnabled);
    }
}
