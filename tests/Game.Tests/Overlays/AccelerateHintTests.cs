/*
 * Runs the highway race and checks that it stands still once the countdown ends, until an
 * accelerate input arrives by key, pad or on-screen pedal. The constructor clears the stored
 * completion before any boot, then BootAndCountStarts boots the race and counts countdown ends in
 * _starts, which the tests wait on before they look at the hint. A second race, and a boot with
 * the remote switch off, must go straight into riding.
 */
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Race;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The first-run accelerate hint on a fresh install, in the real race scene.</summary>
public sealed class AccelerateHintTests : BootedRace
{
    /// <summary>
    /// Starts at 0 in every case, because xUnit builds a new instance of the class for each one.
    /// </summary>
    private int _starts;

    /// <summary>
    /// The key has to be absent, not just 0, since the tests assert HasKey is false until the
    /// press.
    /// </summary>
    public AccelerateHintTests() => Prefs.DeleteKey(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE);

    public enum Press { W, Up, PadA, Pedal }

    private void BootAndCountStarts(string? remoteJson = null)
    {
        Boot("highway", remoteJson);
        IEventDispatcher<EventGlobal> dispatcher = ((MainContextInput)MainContextView.Instance!.Context!).Dispatcher!;
        dispatcher.AddListener(EventGlobal.E_StartGameTimerComplete, () => _starts++);
    }

    /// <summary>
    /// Searched afresh on each read, so null means the search no longer finds the view.
    /// </summary>
    private DriveHintsAccelerateView? Hint => EngineObject.FindFirstObjectByType<DriveHintsAccelerateView>();

    [Theory]
    [InlineData(Press.W, true)]
    [InlineData(Press.Up, false)]
    [InlineData(Press.PadA, false)]
    [InlineData(Press.Pedal, false)]
    public void The_race_freezes_at_the_countdown_end_until_the_first_accelerate_press_and_never_asks_again(Press press, bool nextRace)
    {
        BootAndCountStarts();
        Assert.True(Host.RunUntil(() => _starts > 0, 8), "the countdown ends");
        Host.Step();
        DriveHintsAccelerateView hint = Hint!;
        Assert.True(hint.HasShown);
        Assert.Equal(1f, hint._ui!.Alpha);
        float x = Bike.Transform.Position.X;
        // With the time scale at 0 these 40 steps must not move the bike, which is compared with x
        // to three decimals.
        Host.Step(40);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(x, Bike.Transform.Position.X, 3);
        Assert.False(Prefs.HasKey(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE));
        Assert.Null(UIFocus.Current); // the race interface takes no keyboard focus

        switch (press)
        {
            case Press.W: Keys.Press(Key.W); break;
            case Press.Up: Keys.Press(Key.UpArrow); break;
            case Press.PadA:
                Keys.GamepadConnected = true;
                Keys.PressButton(GamepadButton.A);
                break;
            case Press.Pedal: ClickPedal(); break;
        }
        Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE));
        Assert.Equal(0f, hint._ui.Alpha);
        Assert.False(hint.HasShown);
        // The top-speed hint counts its ten seconds from this time.
        Assert.True(EngineObject.FindFirstObjectByType<DriveHintsView>()!.AccelerateTime > 0f);
        Host.Step(20);
        Keys.ReleaseAll();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Bike.Transform.Position.X > x + 0.1f, "the bike rides on");
        if (!nextRace) return;

        // The next race starts straight into riding.
        Game.RestartGame();
        // The first countdown left the count at 1, so only a second one satisfies this.
        Assert.True(Host.RunUntil(() => _starts > 1, 20), "the next countdown ends");
        Host.Step(30);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Hint);
    }

    [Fact]
    public void With_the_remote_switch_off_the_countdown_ends_straight_into_the_race()
    {
        BootAndCountStarts("""{ "is_drive_hints_part1_enabled": false }""");
        Assert.Null(Hint);
        Assert.True(Host.RunUntil(() => _starts > 0, 8), "the countdown ends");
        Host.Step(20);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Prefs.HasKey(PrefsConst.DRIVE_HINTS_ACCELERATE_COMPLETE));
    }

    // A click on the shown layout's accelerate pedal.
    private void ClickPedal()
    {
        GameHUDView hud = EngineObject.FindFirstObjectByType<GameHUDView>()!;
        Selectable pedal = hud.buttonsControl!.ActiveSelf ? hud.customButtonControls!.RightAccelerationBtn! : hud.customAccelerometerControls!.RightAccelerationBtn!;
        System.Numerics.Vector2 at = pedal.RectTransform.WorldRect.Center;
        // The pointer's Y runs opposite to the layout's: a centre at 100 on a screen 720 high is
        // pressed at 620.
        Keys.MovePointer(at.X, Screen.Height - at.Y);
        // Left down, so the pedal stays held until the test calls ReleaseAll.
        Keys.PointerDown();
    }
}
