/*
 * Checks when the top-speed hint appears and how it is dismissed. BootWithHint turns its remote
 * switch on, boots the race, stops the bike and starts the hint's waiting time; Hold then sets
 * gear and revs by hand, so each test decides whether the hint qualifies. Its completion is stored
 * in the preferences, which a later qualifying frame or the next start reads to remove the hint.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Tests.Race;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Overlays;

/// <summary>The top-speed hint with its remote switch on: the bike's gear and revs held by hand, its own physics off.</summary>
public sealed class MaxSpeedHintTests : BootedRaceHud
{
    private DriveHintsView _holder = null!;

    private DriveHintsMaxSpeedView? Hint => EngineObject.FindFirstObjectByType<DriveHintsMaxSpeedView>();

    private void BootWithHint()
    {
        WriteFile("remote-config.json", """{ "is_drive_hints_part2_enabled": true }""");
        BootRace();
        // The dev road's own overlay of controls would sit above any race interface.
        GameObject.Find("Controls Canvas")?.SetActive(false);
        _holder = EngineObject.FindFirstObjectByType<DriveHintsView>()!;
        // Stopped before Hold writes to it, so that the running bike does not replace the gear and
        // revs.
        Bike.Enabled = false;
        // Marks the accelerate hint as answered now; the ten-second wait runs from here.
        _holder.AccelerateTime = Time.GameTime;
    }

    /// <summary>
    /// With six gears, 0 selects gear 6 and 1 selects gear 5. A share of 0.6 of a 12000 limit gives
    /// 7200 revs.
    /// </summary>
    private void Hold(int gearsBelowTop, float rpmShare)
    {
        Bike.CurrentGear = Bike.Gearbox.GearsRatio.Length - gearsBelowTop;
        Bike.EngineRPM = Bike.MaxRPM * rpmShare;
    }

    [Theory]
    [InlineData(0, 0.60f, true)]
    [InlineData(0, 0.95f, true)]
    [InlineData(0, 0.59f, false)]
    [InlineData(1, 0.95f, false)]
    public void It_shows_only_in_top_gear_from_60_percent_of_the_rev_limit_10_seconds_after_the_accelerate_hint(int belowTop, float share, bool shows)
    {
        BootWithHint();
        Hold(belowTop, share);
        double t0 = Host.Elapsed;
        // The limit of 12 outlasts the ten-second wait, so a hint still unshown afterwards is
        // really being held back.
        Host.RunUntil(() => Hint is { HasShown: true }, 12);
        if (!shows)
        {
            Assert.False(Hint!.HasShown);
            Assert.Equal(1f, Time.TimeScale);
            return;
        }
        // The small margin either side allows for whole frames and for the steps around the boot.
        Assert.InRange(Host.Elapsed - t0, 9.95, 10.1);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Shown_it_holds_the_race_blocks_everything_but_OK_and_OK_by_key_stores_it_and_lets_the_race_run()
    {
        BootWithHint();
        Hold(0, 0.9f);
        Assert.True(Host.RunUntil(() => Hint is { HasShown: true }, 12), "the hint shows");
        DriveHintsMaxSpeedView hint = Hint!;
        Host.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hint._inputBlocker!.ActiveSelf);
        Assert.Equal(1f, hint._ui!.Alpha);
        // Taps anywhere else land on the blocker: the HUD's pause button is out of reach.
        GameObject? hit = EventSystem.Raycast(Hud.pauseBtn!.RectTransform.WorldRect.Center);
        Assert.Same(hint._inputBlocker, hit);
        // OK holds the focus, which is why the Enter tap below presses it without a pointer.
        Assert.Same(hint._buttonOk, UIFocus.Current);

        Keys.Tap(Key.Enter);
        Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt(PrefsConst.DRIVE_HINTS_MAX_SPEED_COMPLETE));
        Assert.False(hint._inputBlocker.ActiveSelf);
        Assert.Equal(0f, hint._ui.Alpha);
        // The next frame that qualifies finds it stored and removes the hint.
        Host.Step(3);
        Assert.Null(Hint);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_hint_already_stored_removes_itself_when_the_race_interface_starts()
    {
        // Stored before the boot, because the check under test happens as the race interface
        // starts.
        Prefs.SetInt(PrefsConst.DRIVE_HINTS_MAX_SPEED_COMPLETE, 1);
        BootWithHint();
        Assert.Null(Hint);
    }
}
